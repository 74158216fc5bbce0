using System.Diagnostics;
using Dunefall.Engine;

namespace Dunefall.Desktop;

/// <summary>With DUNEFALL_FRAME_STATS=1: every 10 s, the frame rate and the time spent updating and drawing.</summary>
internal sealed class FrameStats
{
    private long windowStart = Stopwatch.GetTimestamp(), updateStart, drawStart;
    private double updateSeconds, drawSeconds;
    private int frames;

    public void BeginUpdate() => updateStart = Stopwatch.GetTimestamp();

    public void BeginDraw()
    {
        drawStart = Stopwatch.GetTimestamp();
        updateSeconds += Stopwatch.GetElapsedTime(updateStart, drawStart).TotalSeconds;
    }

    public void EndDraw()
    {
        long now = Stopwatch.GetTimestamp();
        drawSeconds += Stopwatch.GetElapsedTime(drawStart, now).TotalSeconds;
        frames++;
        double window = Stopwatch.GetElapsedTime(windowStart, now).TotalSeconds;
        if (window < 10) return;
        Log.Info($"frames: {frames / window:F1}/s, update {updateSeconds / frames * 1000:F2} ms, draw and present {drawSeconds / frames * 1000:F2} ms, process CPU {CpuSeconds() / window:F2} cores");
        windowStart = now;
        frames = 0;
        updateSeconds = drawSeconds = 0;
        lastCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }

    private double lastCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;

    private double CpuSeconds() => Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - lastCpu;
}
