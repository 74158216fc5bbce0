using System.Diagnostics;

namespace Dunefall.Desktop;

/// <summary>
/// Holds the frame rate at a cap whether or not the driver waits for the display (a virtual screen or some drivers
/// never do, and the game would otherwise draw as fast as the processor allows). Frames are due at a steady rhythm;
/// a frame that comes late starts the rhythm afresh instead of rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly Func<long> clock;
    private readonly long ticksPerSecond;
    private long next = -1;

    public FramePacer(int framesPerSecond) : this(framesPerSecond, Stopwatch.GetTimestamp, Stopwatch.Frequency) { }

    internal FramePacer(int framesPerSecond, Func<long> clock, long ticksPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSecond, 1);
        Cap = framesPerSecond;
        this.clock = clock;
        this.ticksPerSecond = ticksPerSecond;
        FramesPerSecond = framesPerSecond;
    }

    public int FramesPerSecond { get; set; }

    /// <summary>The rate while the player is at the game.</summary>
    public int Cap { get; }

    /// <summary>The rate once nobody has touched anything for <see cref="IdleAfter"/> on a screen that waits for the player.</summary>
    public const int IdleFramesPerSecond = 15;

    public static readonly TimeSpan IdleAfter = TimeSpan.FromSeconds(6);

    /// <summary>Chooses the cap or the idle rate for how long the player has left the game alone.</summary>
    public void Idle(TimeSpan sinceInput, bool keepFullRate) =>
        FramesPerSecond = !keepFullRate && sinceInput >= IdleAfter ? Math.Min(Cap, IdleFramesPerSecond) : Cap;

    private long Interval => ticksPerSecond / Math.Max(1, FramesPerSecond);

    /// <summary>How long the frame starting now must wait for its turn (zero when it is due), and books the next turn.</summary>
    public TimeSpan NextWait()
    {
        long now = clock();
        long wait = 0;
        if (next < 0 || now - next > Interval) next = now; // first frame, or a frame late by a whole interval
        else if (now < next) wait = next - now;
        next += Interval;
        return TimeSpan.FromSeconds(wait / (double)ticksPerSecond);
    }

    /// <summary>Waits for the frame's turn: sleeps most of it and yields the last moment, which sleeping overshoots.</summary>
    public void WaitForTurn()
    {
        var wait = NextWait();
        if (wait <= TimeSpan.Zero) return;
        long until = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        if (wait.TotalMilliseconds > 1.5) Thread.Sleep(TimeSpan.FromMilliseconds(wait.TotalMilliseconds - 1.0));
        while (Stopwatch.GetTimestamp() < until) Thread.Yield();
    }
}
