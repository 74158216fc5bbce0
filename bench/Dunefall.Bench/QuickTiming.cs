using System.Diagnostics;

namespace Dunefall.Bench;

/// <summary>Timing for the quick figures: medians, so one slow batch on a busy machine does not move a figure.</summary>
internal static class QuickTiming
{
    /// <summary>
    /// Median of nine timed batches, in milliseconds per call, after <paramref name="warmupMs"/> of warm-up calls;
    /// each batch is the warm-up's call count divided by <paramref name="batchDivisor"/>.
    /// </summary>
    public static double MedianMs(Action action, int warmupMs, int batchDivisor)
    {
        var sw = Stopwatch.StartNew();
        int calls = 0;
        while (sw.ElapsedMilliseconds < warmupMs) { action(); calls++; }
        int batch = Math.Max(1, calls / batchDivisor);
        var samples = new double[9];
        for (int s = 0; s < samples.Length; s++)
        {
            sw.Restart();
            for (int i = 0; i < batch; i++) action();
            samples[s] = sw.Elapsed.TotalMilliseconds / batch;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }
}
