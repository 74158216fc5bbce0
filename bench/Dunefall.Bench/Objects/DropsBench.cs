using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Gameplay;
using Dunefall.Gameplay.Effects;
using Dunefall.Objects;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunefall.Bench.Objects;

/// <summary>
/// A level-sized box with 1 000 drops from four emitters (soda, water, acid, lava) that fall together, react and
/// pour into two goals; the game's step (components, physics layer, reactions, events, effects) beside the raw
/// physics of the same bodies in a bare world.
/// </summary>
public sealed class DropsScenario
{
    public const int Drops = 1000;
    private const float Width = 9f, Height = 16f;

    public HeadlessHost Host = null!;
    public World Raw = null!;

    public void Build()
    {
        Host = new HeadlessHost(Time.FixedStep);
        var game = new SceneObject("Game").AddComponent<Game>();
        var level = new SceneObject("Level", game.Transform);
        var effects = new SceneObject("Effects").AddComponent<EffectManager>();
        effects.waterVapeEffect = Templates.Steam();
        effects.darkSmokeEffect = Templates.DarkSmoke();
        var walls = new SceneObject("Walls", level.Transform) { Layer = PhysicsLayers.Ground };
        foreach (var path in WallPaths()) walls.AddComponent<EdgeCollider2D>().Points = path;
        foreach (var x in new[] { -2.6f, 2.6f })
        {
            var goal = EngineObject.Instantiate(Templates.Goal(new Vector2(2.4f, 0.8f)), level.Transform);
            goal.Transform.Position = new Vector3(x, -Height / 2 + 0.6f, 0);
            goal.SceneObject.SetActive(true);
        }
        var drops = Templates.AllDrops();
        var materials = new[] { DropMaterial.Oil, DropMaterial.Water, DropMaterial.Acid, DropMaterial.Lava };
        for (int i = 0; i < materials.Length; i++)
        {
            var o = new SceneObject("Emitter", level.Transform);
            var from = new Vector3(-4.2f + i * 2.15f, 1f, 0);
            o.Transform.Position = from;
            var to = new SceneObject("To", o.Transform);
            to.Transform.Position = from + new Vector3(1.9f, 6.5f, 0);
            var e = o.AddComponent<Emitter>();
            Templates.WireDrops(e, drops);
            e.emitFrom = o.Transform;
            e.emitTo = to.Transform;
            e.emitType = EmitType.Line;
            e.dropMaterial = materials[i];
            e.BallsToEmit = Drops / materials.Length;
            e.Initialize(game);
        }
        // spread each emitter's line into a block so the drops do not start overlapping
        int k = 0;
        foreach (var b in DropRegistry.For(Host.Scene).Drops)
        {
            var p = b.Transform.Position;
            b.Transform.Position = p + new Vector3((k % 4) * 0.06f, 0, 0);
            k++;
        }

        Raw = new World(new AVec(0, -9.81f));
        var ground = Raw.CreateBody(AVec.Zero, 0, BodyType.Static);
        foreach (var path in WallPaths())
            for (int i = 0; i + 1 < path.Length; i++)
                ground.CreateEdge(new AVec(path[i].X, path[i].Y), new AVec(path[i + 1].X, path[i + 1].Y));
        foreach (var b in DropRegistry.For(Host.Scene).Drops)
        {
            var p = b.Transform.Position;
            var body = Raw.CreateBody(new AVec(p.X, p.Y), 0, BodyType.Dynamic);
            body.FixedRotation = true;
            body.CreateCircle(Templates.DropRadius, 1f);
        }
    }

    /// <summary>The outer box and a funnel that brings the four flows together over the goals.</summary>
    private static Vector2[][] WallPaths() =>
    [
        [new(-Width / 2, Height / 2), new(-Width / 2, -Height / 2), new(Width / 2, -Height / 2), new(Width / 2, Height / 2)],
        [new(-Width / 2, -1f), new(-0.6f, -4f)],
        [new(Width / 2, -1f), new(0.6f, -4f)],
    ];

    public void GameStep() => Host.Step();

    public void RawStep() => Raw.Step(Time.FixedStep);

    public int LiveDrops => DropRegistry.For(Host.Scene).Drops.Count;
}

[MemoryDiagnoser]
public class DropsBench
{
    private DropsScenario scenario = null!;

    [GlobalSetup]
    public void Setup()
    {
        scenario = new DropsScenario();
        scenario.Build();
        for (int i = 0; i < 25; i++) { scenario.GameStep(); scenario.RawStep(); }
    }

    [Benchmark(Baseline = true)]
    public void RawPhysicsStep() => scenario.RawStep();

    [Benchmark]
    public void GameStep() => scenario.GameStep();
}

/// <summary>The quick form: one "name: value" line per figure.</summary>
public static class DropsQuick
{
    public static void Run(TextWriter output)
    {
        var s = new DropsScenario();
        s.Build();
        for (int i = 0; i < 25; i++) { s.GameStep(); s.RawStep(); } // warm up while the drops start to fall
        const int steps = 100;
        var game = new double[steps];
        var raw = new double[steps];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart(); s.RawStep(); raw[i] = sw.Elapsed.TotalMilliseconds;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart(); s.GameStep(); game[i] = sw.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double g = Median(game), r = Median(raw);
        output.WriteLine($"drops.step_ms.{DropsScenario.Drops}: {g:0.000}");
        output.WriteLine($"drops.raw_step_ms.{DropsScenario.Drops}: {r:0.000}");
        output.WriteLine($"drops.step_over_raw.{DropsScenario.Drops}: {g / r:0.00}");
        output.WriteLine($"drops.step_alloc_bytes_per_drop.{DropsScenario.Drops}: {allocated / (double)steps / DropsScenario.Drops:0.00}");
        output.WriteLine($"drops.live_after_steps.{DropsScenario.Drops}: {s.LiveDrops}");

        FlowLines(output);
    }

    /// <summary>
    /// Allocation of flowing drops that never react. The first frames after the drops land grow the physics
    /// library's contact and solver arrays and the contact tracker's pools to their peak (reported apart as the
    /// warm-up); after that the flow itself should allocate nothing.
    /// </summary>
    private static void FlowLines(TextWriter output)
    {
        const int n = DropsFlowScenario.Drops;
        var flow = new DropsFlowScenario();
        flow.Build();
        for (int i = 0; i < 25; i++) flow.Step();
        var warmUp = flow.AllocatedPerDropFrame(DropsFlowScenario.WarmUpFrames - 25);
        var steady = flow.AllocatedPerDropFrame(DropsFlowScenario.MeasuredFrames);
        output.WriteLine($"drops.flow_alloc_bytes_per_drop_frame.{n}: {steady:0.00}");
        output.WriteLine($"drops.flow_warmup_alloc_bytes_per_drop_frame.{n}: {warmUp:0.00}");

        // the same bodies without the drop component, and in a bare library world: whose allocation it is
        var bare = new DropsFlowScenario();
        bare.Build(withBall: false);
        bare.Step(DropsFlowScenario.WarmUpFrames);
        output.WriteLine($"drops.flow_bodies_only_alloc_bytes_per_drop_frame.{n}: {bare.AllocatedPerDropFrame(DropsFlowScenario.MeasuredFrames):0.00}");
        output.WriteLine($"drops.flow_raw_warmup_alloc_bytes_per_drop_frame.{n}: {DropsFlowScenario.RawAllocatedPerDropFrame(25, DropsFlowScenario.WarmUpFrames - 25):0.00}");
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
