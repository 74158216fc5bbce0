using System.Diagnostics;
using System.Globalization;

namespace Dunefall.Engine;

/// <summary>
/// Start-up timing for the bench: with DUNEFALL_STARTUP_TRACE=1 each phase of start-up writes one line to standard
/// output ("startup: PHASE @ MS ms, jit N methods J ms": milliseconds since the trace was first touched, and the
/// methods compiled so far with the time spent compiling them), and the first presented frame writes
/// <see cref="FirstFrameMarker"/> the same way. Off, it costs one flag test a call.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "DUNEFALL_STARTUP_TRACE";

    /// <summary>The line written once the first frame has been handed to the screen.</summary>
    public const string FirstFrameMarker = "startup: first frame presented";

    private static readonly long origin = Stopwatch.GetTimestamp();

    public static bool On { get; } = Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Touches the trace so its clock starts here (the first line of the program).</summary>
    public static void Begin() => Mark("main");

    public static void Mark(string phase) => Write("startup: " + phase);

    public static void FirstFramePresented() => Write(FirstFrameMarker);

    private static void Write(string what)
    {
        if (!On) return;
        var ms = Stopwatch.GetElapsedTime(origin).TotalMilliseconds;
        var jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what} @ {ms:0.0} ms, jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods {jit:0.0} ms"));
    }
}
