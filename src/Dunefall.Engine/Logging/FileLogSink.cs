using System.Globalization;
using System.Text;

namespace Dunefall.Engine;

/// <summary>
/// Appends log lines to "dunefall.log" in the data folder as "yyyy-MM-dd HH:mm:ss.fff LEVEL message [context]".
/// Every line is flushed at once so a crash keeps what led to it. Past <see cref="MaxBytes"/> the file is
/// rotated to "dunefall.log.1" (replacing the older one), so the log never grows without bound.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "dunefall.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object gate = new();
    private StreamWriter? writer;
    private long size;

    /// <summary>Opens (appending) the log in <paramref name="dataFolder"/>, creating the folder when missing.</summary>
    public FileLogSink(string dataFolder, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        MaxBytes = maxBytes;
        Open();
    }

    /// <summary>Full path of the current log file.</summary>
    public string FilePath { get; }

    /// <summary>Size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message, object? context)
    {
        if (level < MinimumLevel) return;
        var line = Format(Clock.Current.Now, level, message, context);
        var bytes = Utf8.GetByteCount(line) + 1;
        lock (gate)
        {
            if (writer is null) return;
            if (size > 0 && size + bytes > MaxBytes) Rotate();
            writer!.Write(line);
            writer.Write('\n');
            size += bytes;
        }
    }

    /// <summary>One log line without its line break. Continuation lines of a multi-line message are indented
    /// so no message can pass itself off as a line of its own.</summary>
    public static string Format(DateTime time, LogLevel level, string message, object? context)
    {
        var sb = new StringBuilder(48 + message.Length);
        sb.Append(time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ');
        sb.Append(level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARNING", _ => "ERROR" }).Append(' ');
        AppendIndented(sb, message);
        if (context is not null)
        {
            string text;
            try { text = context.ToString() ?? ""; }
            catch (Exception e) { text = $"<{context.GetType().Name}: {e.GetType().Name}>"; }
            sb.Append(" [");
            AppendIndented(sb, text);
            sb.Append(']');
        }
        return sb.ToString();
    }

    private static void AppendIndented(StringBuilder sb, string text)
    {
        foreach (var c in text)
        {
            if (c == '\r') continue;
            if (c == '\n') sb.Append("\n    ");
            else sb.Append(c);
        }
    }

    private void Open()
    {
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        size = stream.Length;
        writer = new StreamWriter(stream, Utf8) { AutoFlush = true };
    }

    private void Rotate()
    {
        writer!.Dispose();
        writer = null;
        try { File.Move(FilePath, FilePath + ".1", overwrite: true); }
        finally { Open(); } // if the rename failed, keep appending to the current file
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
