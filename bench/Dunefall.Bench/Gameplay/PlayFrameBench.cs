using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Bench.Gameplay;

/// <summary>
/// The whole game frame while playing (every component, physics, digging; nothing drawn): the composed main scene
/// on a generated level whose emitters release 300 drops, the pointer held and moving back and forth across the
/// sand so a stroke is being dug all the time.
/// </summary>
public sealed class PlayScenario
{
    public const int Drops = 300;
    public const int GeneratedLevel = 30;
    public const float FrameTime = 1f / 60f;

    public HeadlessHost Host = null!;
    public MainController Controller = null!;
    private Camera camera = null!;
    private int frame;

    public void Build()
    {
        KeyValueStorage.Current = new MemoryStorage();
        Dunefall.Engine.App.Application.DataFolder = Directory.CreateTempSubdirectory("dunefall-bench-").FullName;
        Host = new HeadlessHost(FrameTime);
        new GameOptionsStart(GeneratedLevel).Apply();
        Controller = GameBootstrap.CreateMainScene();
        // a fresh data folder asks for the terms first
        if (Host.RunUntil(() => Controller.ActiveState is StateTerms or StateMenu, 2000) && Controller.ActiveState is StateTerms terms)
            terms.OnAcceptClicked();
        if (!Host.RunUntil(() => Controller.ActiveState is StateMenu && !Controller.fader!.IsFading, 2000))
            throw new InvalidOperationException("the level menu did not come up");
        var level = Controller.activeGame!.Level!;
        var emitters = level.GetComponentsInChildren<Emitter>().Where(e => e.dropMaterial != DropMaterial.Stuff).ToArray();
        if (emitters.Length == 0) throw new InvalidOperationException("the generated level has no emitter");
        // every emitter pours its share of the drops, soon after play starts
        for (int i = 0; i < emitters.Length; i++)
        {
            emitters[i].BallsToEmit = Drops / emitters.Length + (i < Drops % emitters.Length ? 1 : 0);
            emitters[i].EmitInterval = 0.01f;
        }
        camera = Controller.statePlay!.gameCamera!.Camera!;
        Host.PointerDown(Pointer());
        Host.Step();
        if (Controller.ActiveState is not StatePlay) throw new InvalidOperationException("the press did not start play");
    }

    /// <summary>A finger sweeping left and right across the middle of the screen, slowly going down.</summary>
    private Vector2 Pointer()
    {
        var t = frame * FrameTime;
        var x = MathF.Sin(t * 2.3f) * 3.4f;
        var y = 2.5f - (t % 8f) * 0.6f;
        var cam = camera.Transform.Position;
        var s = camera.WorldToScreenPoint(new Vector3(x, cam.Y + y, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>One frame with the stroke going on.</summary>
    public void DigFrame()
    {
        frame++;
        Host.PointerMove(Pointer());
        Host.Step();
    }

    /// <summary>One frame of the same play with the finger lifted, for the baseline.</summary>
    public void IdleFrame()
    {
        Host.PointerUp();
        Host.Step();
    }

    public int LiveDrops => DropRegistry.For(Host.Scene).Drops.Count;

    /// <summary>Where the game starts: world 0, destroy mode, a generated level index.</summary>
    private sealed class GameOptionsStart(int level)
    {
        public void Apply()
        {
            Data.DataStore.SetInt(Data.DataKeys.ActiveWorld, 0);
            Data.DataStore.SetInt(Data.DataKeys.GameMode, MainController.DESTROY);
            Data.DataStore.SetInt(Data.DataKeys.WorldCurrent(0), level);
        }
    }
}

[MemoryDiagnoser]
public class PlayFrameBench
{
    private PlayScenario scenario = null!;

    [GlobalSetup]
    public void Setup()
    {
        scenario = new PlayScenario();
        scenario.Build();
        for (int i = 0; i < 300; i++) scenario.DigFrame();
    }

    [Benchmark(Baseline = true)]
    public void FrameWhileDigging() => scenario.DigFrame();
}

/// <summary>The quick form: median and 99th percentile of the frame, and what a frame allocates.</summary>
public static class PlayQuick
{
    public static void Run(TextWriter output)
    {
        var s = new PlayScenario();
        s.Build();
        for (int i = 0; i < 300; i++) s.DigFrame(); // the drops pour out: every one is in play before timing starts
        const int frames = 900;
        var times = new double[frames];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            s.DigFrame();
            times[i] = sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // the same play with the finger lifted: what a frame allocates when nothing is dug
        for (int i = 0; i < 60; i++) s.IdleFrame();
        long idleBefore = GC.GetAllocatedBytesForCurrentThread();
        const int idleFrames = 300;
        for (int i = 0; i < idleFrames; i++) s.IdleFrame();
        long idleAllocated = GC.GetAllocatedBytesForCurrentThread() - idleBefore;

        var slowest = times.Select((t, i) => (t, i)).OrderByDescending(p => p.t).Take(12).Select(p => $"{p.i}:{p.t:0.0}");
        if (Environment.GetEnvironmentVariable("DUNEFALL_BENCH_DETAIL") == "1")
            output.WriteLine("slowest frames: " + string.Join(" ", slowest) + $"; gen0 collections {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
        Array.Sort(times);
        output.WriteLine($"play.frame_median_ms.{PlayScenario.Drops}: {times[frames / 2]:0.000}");
        output.WriteLine($"play.frame_p99_ms.{PlayScenario.Drops}: {times[(int)(frames * 0.99)]:0.000}");
        output.WriteLine($"play.frame_alloc_bytes_digging.{PlayScenario.Drops}: {allocated / (double)frames:0}");
        output.WriteLine($"play.frame_alloc_bytes_idle.{PlayScenario.Drops}: {idleAllocated / (double)idleFrames:0}");
        output.WriteLine($"play.live_drops.{PlayScenario.Drops}: {s.LiveDrops}");
    }
}

/// <summary>Which kind of component allocates in an idle play frame: each kind switched off in turn.</summary>
public static class PlayAllocationProbe
{
    public static void Run(TextWriter output)
    {
        var s = new PlayScenario();
        s.Build();
        for (int i = 0; i < 400; i++) s.IdleFrame();
        long Measure()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) s.IdleFrame();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 200;
        }
        output.WriteLine($"all: {Measure()}");
        var all = s.Host.Scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Component>(true)).ToList();
        foreach (var group in all.GroupBy(c => c.GetType()))
        {
            foreach (var c in group) c.Enabled = false;
            output.WriteLine($"without {group.Key.Name} ({group.Count()}): {Measure()}");
            foreach (var c in group) c.Enabled = true;
        }
    }
}
