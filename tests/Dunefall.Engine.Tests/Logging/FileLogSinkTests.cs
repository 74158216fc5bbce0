/*
 * Checks what FileLogSink writes to disk: the line format, flushing while open, rotation by size
 * and reuse after a restart. The constructor replaces the global Clock with a fixed one so
 * timestamps can be compared exactly, and Dispose puts the old clock back before removing the
 * temporary folder. One test logs through the static Log, the other writes to the sink directly.
 */
using Dunefall.Engine.Tests.Support;

namespace Dunefall.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder dir = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the clock that was in
    /// place before the fixed one.
    /// </summary>
    private readonly IClock previousClock = Clock.Current;

    /// <summary>
    /// Single-digit parts and 42 ms show that the format pads with zeros.
    /// </summary>
    public FileLogSinkTests() => Clock.Current = new FixedLocalClock(new DateTime(2024, 3, 9, 7, 5, 3, 42));

    public void Dispose()
    {
        Clock.Current = previousClock;
        dir.Dispose();
    }

    private sealed class FixedLocalClock(DateTime now) : IClock
    {
        public DateTime Now => now;
        public DateTime UtcNow => now.ToUniversalTime();
    }

    private sealed class Named(string name)
    {
        public override string ToString() => name;
    }

    [Fact]
    public void Lines_are_formatted_and_on_disk_before_the_sink_is_closed()
    {
        using var sink = new FileLogSink(Path.Combine(dir.Path, "new"));
        Log.AddSink(sink);
        // Log is static, so the sink is removed even when a call throws. Otherwise later tests
        // would write to a closed sink.
        try
        {
            Log.Info("started");
            Log.Warning("low energy", new Named("Player"));
            Log.Error("two\nlines", null);
        }
        finally { Log.RemoveSink(sink); }

        // Read while the sink is still open: every line was flushed as written.
        using var reader = new StreamReader(new FileStream(sink.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // The context object appears in brackets through its ToString, and a null context adds
        // nothing. A line break inside a message is followed by four spaces, so a continuation
        // cannot be taken for a new entry.
        Assert.Equal(
            "2024-03-09 07:05:03.042 INFO started\n" +
            "2024-03-09 07:05:03.042 WARNING low energy [Player]\n" +
            "2024-03-09 07:05:03.042 ERROR two\n    lines\n",
            reader.ReadToEnd());
        Assert.Equal(Path.Combine(dir.Path, "new", "dunefall.log"), sink.FilePath);
    }

    [Fact]
    public void The_log_is_rotated_so_it_stays_bounded_and_a_reopen_appends()
    {
        const int max = 4096;
        using (var sink = new FileLogSink(dir.Path, max))
        {
            // Each entry is 80 bytes with its newline, so 500 of them are 40000 bytes and force
            // several rotations. 51 entries, 4080 bytes, fit in one file.
            for (var i = 0; i < 500; i++) sink.Write(LogLevel.Info, $"line {i:D4} " + new string('.', 40), null);
        }
        var current = new FileInfo(dir.File("dunefall.log"));
        var previous = new FileInfo(dir.File("dunefall.log.1"));
        Assert.InRange(current.Length, 1, max);
        Assert.InRange(previous.Length, max - 100, max);
        Assert.EndsWith("line 0499 " + new string('.', 40), File.ReadAllText(current.FullName).TrimEnd('\n'));
        // Only one older file is kept, which bounds the log at twice the maximum.
        Assert.Equal(new[] { "dunefall.log", "dunefall.log.1" }, dir.Names());

        // Lines of the rotated file directly precede those of the current one.
        var lines = File.ReadAllLines(previous.FullName).Concat(File.ReadAllLines(current.FullName)).ToArray();
        // Split at spaces, an entry reads date, time, level, "line", number, so the number is
        // field 4.
        var numbers = lines.Select(l => int.Parse(l.Split(' ')[4])).ToArray();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);

        using (var sink = new FileLogSink(dir.Path, max)) sink.Write(LogLevel.Error, "after restart", null);
        Assert.EndsWith("ERROR after restart", File.ReadAllLines(dir.File("dunefall.log")).Last());
    }
}
