namespace Dunefall.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, object? context);
}

/// <summary>One captured log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>
/// Plain-text log at three levels. Lines go to every registered sink; a failing sink never
/// breaks the caller.
/// </summary>
public static class Log
{
    private static ILogSink[] sinks = [];
    private static readonly object gate = new();

    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    public static void ClearSinks()
    {
        lock (gate) sinks = [];
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Logs an exception as an error line with its type, message and stack.</summary>
    public static void Exception(Exception e, object? context = null) => Write(LogLevel.Error, e.ToString(), context);

    public static void Write(LogLevel level, string message, object? context)
    {
        var current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(level, message, context); }
            catch { /* a broken sink must not take the game down */ }
        }
    }
}

/// <summary>Writes lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message, object? context)
    {
        if (level < MinimumLevel) return;
        var line = context is null ? $"[{level}] {message}" : $"[{level}] {message} ({context})";
        if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
    }
}

/// <summary>Keeps lines in memory so tests can assert on exact messages.</summary>
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();

    /// <summary>Creates the sink and registers it with <see cref="Log"/> until disposed.</summary>
    public CaptureLogSink() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public void Clear() { lock (entries) entries.Clear(); }

    public void Write(LogLevel level, string message, object? context)
    {
        lock (entries) entries.Add(new LogEntry(level, message, context));
    }

    public void Dispose() => Log.RemoveSink(this);
}
