using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Dunefall.Terrain;
using EndType = Dunefall.Terrain.EndType;
using JoinType = Dunefall.Terrain.JoinType;

namespace Dunefall.Bench.Terrain;

/// <summary>
/// A 6 × 6 tile that a player keeps digging: gestures run along a few channels through the tile, a little off
/// the previous passes each time, cut into pieces of six touches as the dig controller does. The scenario
/// holds <c>strokes</c> pieces, the last one still open, and one more touch for it.
/// </summary>
public sealed class DigScenario
{
    public const float TileSize = 6f;
    public const float TouchRadius = 0.3f;
    private const float Margin = 0.05f;
    private const int TouchesPerPath = 6;

    public readonly Paths64 Outline;
    public readonly List<DigPath> Paths = new();
    /// <summary>The open piece's band before and after its newest touch.</summary>
    public readonly Paths64 OpenBand, OpenBandGrown;

    public DigScenario(int strokes, int seed = 7)
    {
        var rect = new List<Vector2>
        {
            new(-Margin, -Margin), new(TileSize + Margin, -Margin), new(TileSize + Margin, TileSize + Margin), new(-Margin, TileSize + Margin),
        };
        Outline = new Paths64 { rect.ToClipperPoly() };
        var rng = new Random(seed);
        List<Vector2>? lastTouches = null;
        while (Paths.Count < strokes - 1)
        {
            // one gesture along one channel, from a random place on it, forwards or backwards
            int channel = rng.Next(Channels);
            float s = (float)rng.NextDouble();
            float dir = rng.Next(2) == 0 ? -1f : 1f;
            // later passes wander off the earlier ones and keep widening the channel
            float jitter = (float)(rng.NextDouble() - 0.5) * 0.6f;
            var touches = new List<Vector2> { ChannelPoint(channel, s, jitter) + new Vector2(0, 0.05f) };
            int count = rng.Next(4, 40);
            for (int i = 0; i < count && Paths.Count < strokes - 1; i++)
            {
                s = Math.Clamp(s + dir * 0.2f / ChannelLength, -0.05f, 1.05f);
                jitter = Math.Clamp(jitter + (float)(rng.NextDouble() - 0.5) * 0.1f, -0.35f, 0.35f);
                touches.Add(ChannelPoint(channel, s, jitter));
                if (touches.Count == 2) Paths.Add(new DigPath());
                DigPath piece = Paths[^1];
                piece.TouchPath = touches.ToClipperPoly();
                piece.OffsetPath = Band(touches);
                lastTouches = new List<Vector2>(touches);
                if (touches.Count >= TouchesPerPath)
                {
                    touches.RemoveRange(0, touches.Count - 1);
                }
            }
        }
        // The newest piece starts a fresh channel into the dirt and stays open: its band with one touch less,
        // and with the touch.
        var start = new Vector2(0.4f + (float)rng.NextDouble() * (TileSize - 0.8f), 0.4f + (float)rng.NextDouble() * (TileSize - 0.8f));
        float heading = (float)(rng.NextDouble() * Math.PI * 2);
        lastTouches = new List<Vector2> { start + new Vector2(0, 0.05f), start };
        while (lastTouches.Count < TouchesPerPath)
        {
            heading += (float)(rng.NextDouble() - 0.5) * 0.6f;
            lastTouches.Add(lastTouches[^1] + 0.2f * new Vector2(MathF.Cos(heading), MathF.Sin(heading)));
        }
        Paths.Add(new DigPath { TouchPath = lastTouches.ToClipperPoly() });
        var shorter = lastTouches!.Count > 1 ? lastTouches.GetRange(0, lastTouches.Count - 1) : lastTouches;
        OpenBand = Band(shorter);
        OpenBandGrown = Paths[^1].OffsetPath = Band(lastTouches);
    }

    public static Paths64 Band(List<Vector2> touches) =>
        PolygonMath.CreateOffsetShape(touches.ToClipperPoly(), TouchRadius * PolygonExtensions.ClipperScale, JoinType.jtRound, EndType.etOpenRound);

    private const int Channels = 5;
    private const float ChannelLength = 7f;

    /// <summary>Five wavy channels: three across the tile, two down through it.</summary>
    private static Vector2 ChannelPoint(int channel, float s, float offset)
    {
        float t = -0.3f + s * (TileSize + 0.6f);
        return channel switch
        {
            0 => new Vector2(t, 4.8f + 0.4f * MathF.Sin(t * 2.1f) + offset),
            1 => new Vector2(t, 1.0f + 0.35f * MathF.Sin(t * 1.7f + 1f) + 0.3f * t + offset),
            2 => new Vector2(t, 3.2f + 0.5f * MathF.Sin(t * 1.1f + 2f) + offset),
            3 => new Vector2(1.5f + 0.4f * MathF.Sin(t * 1.3f) + offset, TileSize + 0.3f - t),
            _ => new Vector2(4.4f + 0.5f * MathF.Sin(t * 0.9f + 0.5f) + offset, TileSize + 0.3f - t),
        };
    }
}

/// <summary>
/// One tile rebuild while a stroke is being dug: the newest touch has grown the open piece, and the tile's
/// dirt is brought up to date. Baseline: the whole outline minus every piece the tile holds, from scratch.
/// </summary>
[MemoryDiagnoser]
public class DirtRebuildBench
{
    [Params(1, 10, 100, 400)]
    public int Strokes;

    // Several plays of the same length, so the figure is not one lucky last touch.
    private const int Plays = 8;
    private DigScenario[] scenarios = null!;
    private DirtCarver[] carvers = null!;
    private bool[] grown = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        scenarios = new DigScenario[Plays];
        carvers = new DirtCarver[Plays];
        grown = new bool[Plays];
        for (int i = 0; i < Plays; i++)
        {
            scenarios[i] = new DigScenario(Strokes, seed: 7 + i);
            carvers[i] = new DirtCarver(scenarios[i].Outline);
            carvers[i].Update(scenarios[i].Paths);
            grown[i] = true;
        }
    }

    [Benchmark(Baseline = true)]
    public List<List<Vector2>> Full()
    {
        DigScenario scenario = scenarios[next = (next + 1) % Plays];
        return DirtCarver.SubtractAll(scenario.Outline, scenario.Paths).ToVector2Shapes();
    }

    [Benchmark]
    public List<List<Vector2>> Incremental()
    {
        int i = next = (next + 1) % Plays;
        // alternate the open piece between its last two bands so every call has a changed band to cut
        grown[i] = !grown[i];
        scenarios[i].Paths[^1].OffsetPath = grown[i] ? scenarios[i].OpenBandGrown : scenarios[i].OpenBand;
        carvers[i].Update(scenarios[i].Paths);
        return carvers[i].Current.ToVector2Shapes();
    }
}

/// <summary>The quick form: one "name: value" line per figure, in a few seconds.</summary>
public static class DirtRebuildQuick
{
    public static void Run(TextWriter output)
    {
        var figures = new Dictionary<int, (double ours, double full)>();
        var warm = new DirtRebuildBench { Strokes = 50 };
        warm.Setup();
        Measure(() => warm.Incremental());
        Measure(() => warm.Full());
        foreach (int n in new[] { 1, 10, 100, 400 })
        {
            var bench = new DirtRebuildBench { Strokes = n };
            bench.Setup();
            double ours = Measure(() => bench.Incremental());
            double full = Measure(() => bench.Full());
            figures[n] = (ours, full);
            output.WriteLine($"terrain.rebuild_ms.{n}: {ours:0.0000}");
            output.WriteLine($"terrain.full_ms.{n}: {full:0.0000}");
            output.WriteLine($"terrain.dirt_vertices.{n}: {CountVertices(bench)}");
        }
        output.WriteLine($"terrain.rebuild_ratio_400_to_10: {figures[400].ours / figures[10].ours:0.00}");
        output.WriteLine($"terrain.full_over_ours.400: {figures[400].full / figures[400].ours:0.0}");
    }

    private static int CountVertices(DirtRebuildBench bench)
    {
        int count = 0;
        for (int play = 0; play < 8; play++)
            foreach (var ring in bench.Incremental()) count += ring.Count;
        return count / 8;
    }

    private static double Measure(Action action) => QuickTiming.MedianMs(action, warmupMs: 150, batchDivisor: 3);
}
