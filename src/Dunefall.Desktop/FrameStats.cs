using System.Diagnostics;
using Dunefall.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Dunefall.Desktop;

/// <summary>
/// With DUNEFALL_FRAME_STATS=1: every 10 s, the frame rate and the main thread's time spent updating the game,
/// drawing, and drawing the liquid within that. With DUNEFALL_FRAME_STATS=fenced the liquid's time also holds the
/// rendering it queued: the GPU is drained before and after each liquid call (by reading a pixel back), and the
/// cost of such a read on an idle GPU is taken off. The fences slow the frame; use it to weigh, not to play.
/// </summary>
internal sealed class FrameStats
{
    private long windowStart = Stopwatch.GetTimestamp(), updateStart, drawStart;
    private double updateSeconds, drawSeconds, liquidSeconds, prepareSeconds, fenceSeconds;
    private int frames, liquidCalls;
    private long drops;
    private readonly bool fenced;
    private readonly Microsoft.Xna.Framework.Color[] pixel = new Microsoft.Xna.Framework.Color[1];

    private FrameStats(bool fenced) => this.fenced = fenced;

    /// <summary>The stats the environment asks for, or null.</summary>
    public static FrameStats? FromEnvironment() => Environment.GetEnvironmentVariable("DUNEFALL_FRAME_STATS") switch
    {
        "1" => Current = new FrameStats(false),
        "fenced" => Current = new FrameStats(true),
        _ => null,
    };

    /// <summary>The running stats, for the drawing code to time the liquid with.</summary>
    public static FrameStats? Current { get; private set; }

    /// <summary>Counts the drops in the scene this frame, to say how busy the measured frames were.</summary>
    public void CountDrops(int count) => drops += count;

    public void BeginUpdate() => updateStart = Stopwatch.GetTimestamp();

    public void BeginDraw()
    {
        drawStart = Stopwatch.GetTimestamp();
        updateSeconds += Stopwatch.GetElapsedTime(updateStart, drawStart).TotalSeconds;
    }

    public long BeginLiquid(GraphicsDevice device)
    {
        if (fenced) Fence(device);
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a liquid call begun with <see cref="BeginLiquid"/>; <paramref name="prepare"/> for the layers, else the composite.</summary>
    public void EndLiquid(GraphicsDevice device, long start, bool prepare)
    {
        var before = liquidSeconds;
        if (fenced)
        {
            Fence(device);
            var end = Stopwatch.GetTimestamp();
            // what the closing read costs by itself, the GPU being idle now
            Fence(device);
            var fence = Stopwatch.GetElapsedTime(end).TotalSeconds;
            fenceSeconds += fence;
            liquidSeconds += Stopwatch.GetElapsedTime(start, end).TotalSeconds - fence;
        }
        else liquidSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (prepare) prepareSeconds += liquidSeconds - before;
        liquidCalls++;
    }

    private void Fence(GraphicsDevice device) => device.GetBackBufferData(new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), pixel, 0, 1);

    public void EndDraw()
    {
        long now = Stopwatch.GetTimestamp();
        drawSeconds += Stopwatch.GetElapsedTime(drawStart, now).TotalSeconds;
        frames++;
        double window = Stopwatch.GetElapsedTime(windowStart, now).TotalSeconds;
        if (window < 10) return;
        var fence = fenced ? $" (fenced; a read on an idle GPU {fenceSeconds / Math.Max(1, liquidCalls) * 1000:F2} ms, taken off)" : "";
        Log.Info($"frames: {frames / window:F1}/s, update {updateSeconds / frames * 1000:F2} ms, draw {drawSeconds / frames * 1000:F2} ms, " +
            $"of which liquid {liquidSeconds / frames * 1000:F2} ms (layers {prepareSeconds / frames * 1000:F2}){fence}, frame {window / frames * 1000:F2} ms, drops {drops / (double)frames:F0}, process CPU {CpuSeconds() / window:F2} cores");
        windowStart = now;
        frames = liquidCalls = 0;
        drops = 0;
        updateSeconds = drawSeconds = liquidSeconds = prepareSeconds = fenceSeconds = 0;
        lastCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }

    private double lastCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;

    private double CpuSeconds() => Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - lastCpu;
}
