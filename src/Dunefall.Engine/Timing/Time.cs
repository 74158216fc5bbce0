namespace Dunefall.Engine;

/// <summary>
/// Frame and game time of the running scene. Written by the scene's frame loop, read by game code.
/// </summary>
public static class Time
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Scaled seconds since the previous frame (inside a fixed step: the fixed step).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Seconds since the previous frame, not scaled.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of a physics step in seconds.</summary>
    public static float FixedDeltaTime { get; internal set; } = FixedStep;

    /// <summary>Scaled game time in seconds since the scene started.</summary>
    public static float TimeSinceStart { get; internal set; }

    /// <summary>Unscaled seconds since the scene started.</summary>
    public static float RealTimeSinceStart { get; internal set; }

    /// <summary>Multiplier on game time; 0 pauses it.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Frames run since the scene started.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Most fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>True while the fixed-step phase runs.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = 0; UnscaledDeltaTime = 0; FixedDeltaTime = FixedStep; TimeSinceStart = 0;
        RealTimeSinceStart = 0; TimeScale = 1f; FrameCount = 0; MaxFixedStepsPerFrame = 8; InFixedStep = false;
    }
}

/// <summary>Wall clock, replaceable in tests.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

/// <summary>The clock game code reads local and UTC time from.</summary>
public static class Clock
{
    public static IClock Current { get; set; } = new SystemClock();
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow) { UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc); }
    public DateTime UtcNow { get; set; }
    public DateTime Now => UtcNow.ToLocalTime();
    public void Advance(TimeSpan span) => UtcNow += span;
}
