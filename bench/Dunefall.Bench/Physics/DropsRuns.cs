using System.Diagnostics;
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ASettings = nkast.Aether.Physics2D.Settings;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Transform = Dunefall.Engine.Transform;

namespace Dunefall.Bench.Physics;

/// <summary>Figures of one run: ms per step while flowing and at rest, drops lost, bytes allocated per step.</summary>
internal readonly record struct DropFigures(double FlowMs, double RestMs, int Lost, double AllocPerStep, int AwakeAtRest, double SecondsToRest, double RestAllocPerStep, double LibraryFlowMs = 0);

/// <summary>
/// Runs the drop scene on the engine's physics layer and on the raw library, timing each 0.02 s step.
/// Flow: the first 10 s after release (the pile pours through the channel); lost drops are counted then.
/// Rest: once (nearly) everything sleeps, or after 40 s, the mean of 50 further steps.
/// </summary>
internal static class DropsRuns
{
    private const float Dt = 0.02f;
    public const int FlowSteps = 500;
    private const int WarmSteps = 10;
    private const int MaxSettleSteps = 1500;
    private const int RestSteps = 50;

    /// <summary>Counts contacts between drops like a reacting drop would.</summary>
    private sealed class DropProbe : Component, ICollisionEnter2D
    {
        public static int Contacts;
        public void OnCollisionEnter2D(Collision2D collision) { if (collision.Rigidbody is not null) Contacts++; }
    }

    public static DropFigures Layer(int count, Action<PhysicsSettings2D>? configure = null)
    {
        var scene = Scene.CreateActive();
        var world = PhysicsWorld2D.For(scene);
        configure?.Invoke(world.Settings);
        var sand = DropScene.SandLoops();
        var level = new SceneObject("level");
        foreach (var loop in sand)
        {
            var tile = new SceneObject("tile", level.Transform);
            tile.AddComponent<PolygonCollider2D>().Points = loop;
        }
        new SceneObject("wall", level.Transform).AddComponent<PolygonCollider2D>().Points = DropScene.Wall();
        var drops = new Transform[count];
        var starts = DropScene.DropStarts(count);
        for (int i = 0; i < count; i++)
        {
            var d = new SceneObject("drop", level.Transform) { Layer = PhysicsLayers.Drops };
            d.Transform.Position = new Vector3(starts[i], 0);
            // no angular drag, like the raw scene's bodies, so both runs simulate the same thing
            d.AddComponent<Rigidbody2D>().AngularDrag = 0;
            d.AddComponent<CircleCollider2D>().Radius = DropScene.Radius;
            d.AddComponent<DropProbe>();
            drops[i] = d.Transform;
        }
        double libraryMs = 0;
        var figures = Run(() => world.Step(Dt), () => world.AwakeBodyCount, () =>
        {
            var pts = new Vector2[count];
            for (int i = 0; i < count; i++) pts[i] = new Vector2(drops[i].Position.X, drops[i].Position.Y);
            return pts;
        }, sand, flowStart: () => world.LibraryTicks = 0,
            flowEnd: () => libraryMs = world.LibraryTicks * 1000.0 / Stopwatch.Frequency / (FlowSteps - WarmSteps));
        scene.Clear();
        return figures with { LibraryFlowMs = libraryMs };
    }

    /// <summary>The same scene straight on the library; <paramref name="librarySettings"/> false keeps its defaults.</summary>
    public static DropFigures Raw(int count, bool sameSettings, bool settle = true)
    {
        var defaults = PhysicsWorld2D.LibraryDefaults;
        defaults.Apply();
        var ours = new PhysicsSettings2D();
        if (sameSettings)
        {
            ASettings.ContinuousPhysics = ours.ContinuousCollision;
            ASettings.AllowSleep = ours.AllowSleep;
        }
        var world = new World(new AVec(0, -9.81f));
        var sand = DropScene.SandLoops();
        foreach (var loop in sand) AddLoop(world, loop);
        AddLoop(world, DropScene.Wall());
        var bodies = new ABody[count];
        var starts = DropScene.DropStarts(count);
        float density = 1f / (MathF.PI * DropScene.Radius * DropScene.Radius); // 1 kg drops, as on the layer
        for (int i = 0; i < count; i++)
        {
            var b = world.CreateBody(new AVec(starts[i].X, starts[i].Y), 0, BodyType.Dynamic);
            var f = b.CreateCircle(DropScene.Radius, density);
            f.Friction = 0.4f;
            bodies[i] = b;
        }
        var iterations = new SolverIterations
        {
            VelocityIterations = sameSettings ? ours.VelocityIterations : ASettings.VelocityIterations,
            PositionIterations = sameSettings ? ours.PositionIterations : ASettings.PositionIterations,
            TOIVelocityIterations = ASettings.TOIVelocityIterations,
            TOIPositionIterations = ASettings.TOIPositionIterations,
            AutoClearForces = true,
        };
        float max2 = ours.MaxSpeed * ours.MaxSpeed;
        var figures = Run(() =>
        {
            if (sameSettings)
                foreach (var b in bodies)
                {
                    if (!b.Awake) continue;
                    var v = b.LinearVelocity;
                    float s2 = v.LengthSquared();
                    if (s2 > max2) b.LinearVelocity = v * MathF.Sqrt(max2 / s2);
                }
            world.Step(Dt, ref iterations);
        }, () => bodies.Count(b => b.Awake), () => bodies.Select(b => new Vector2(b.Position.X, b.Position.Y)).ToArray(), sand,
            settle: settle);
        defaults.Apply();
        return figures;
    }

    private static void AddLoop(World world, Vector2[] loop)
    {
        var v = new Vertices(loop.Length);
        foreach (var p in loop) v.Add(new AVec(p.X, p.Y));
        var body = world.CreateBody(AVec.Zero, 0, BodyType.Static);
        body.CreateLoopShape(v);
    }

    private static DropFigures Run(Action step, Func<int> awake, Func<Vector2[]> positions, List<Vector2[]> sand,
        Action? flowStart = null, Action? flowEnd = null, bool settle = true)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch();
        for (int i = 0; i < WarmSteps; i++) step();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        flowStart?.Invoke();
        sw.Start();
        for (int i = WarmSteps; i < FlowSteps; i++) step();
        sw.Stop();
        flowEnd?.Invoke();
        double allocPerStep = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)(FlowSteps - WarmSteps);
        double flow = sw.Elapsed.TotalMilliseconds / (FlowSteps - WarmSteps);
        int lost = DropScene.CountLost(positions(), sand);
        // a pile on the library's defaults takes most of a minute to sleep; quick mode only needs its flow
        if (!settle) return new DropFigures(flow, double.NaN, lost, allocPerStep, -1, double.NaN, double.NaN);

        int settled = 0;
        int count = positions().Length;
        while (settled < MaxSettleSteps && awake() > count / 100)
        {
            for (int i = 0; i < 25; i++) step();
            settled += 25;
        }
        int awakeAtRest = awake();
        bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < RestSteps; i++) step();
        sw.Stop();
        double restAlloc = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)RestSteps;
        return new DropFigures(flow, sw.Elapsed.TotalMilliseconds / RestSteps, lost, allocPerStep, awakeAtRest,
            (FlowSteps + settled) * Dt, restAlloc);
    }
}

/// <summary>Quick figures of the drops benchmark, one "name: value" line each.</summary>
internal static class PhysicsQuick
{
    public static void Run(TextWriter output, int count = 1000)
    {
        var layer = DropsRuns.Layer(count);
        var raw = DropsRuns.Raw(count, sameSettings: true);
        var lib = DropsRuns.Raw(count, sameSettings: false, settle: false);
        output.WriteLine($"physics.flow_ms.{count}: {layer.FlowMs:0.000}");
        output.WriteLine($"physics.rest_ms.{count}: {layer.RestMs:0.000}");
        output.WriteLine($"physics.raw_flow_ms.{count}: {raw.FlowMs:0.000}");
        output.WriteLine($"physics.raw_rest_ms.{count}: {raw.RestMs:0.000}");
        output.WriteLine($"physics.default_flow_ms.{count}: {lib.FlowMs:0.000}");
        output.WriteLine($"physics.layer_over_raw_pct.{count}: {(layer.FlowMs / raw.FlowMs - 1) * 100:0.0}");
        // same run, same trajectory: the layer's own work beside the time spent in the library's step
        output.WriteLine($"physics.layer_overhead_pct.{count}: {(layer.FlowMs / layer.LibraryFlowMs - 1) * 100:0.0}");
        output.WriteLine($"physics.lost_drops.{count}: {layer.Lost}");
        output.WriteLine($"physics.raw_lost_drops.{count}: {raw.Lost}");
        output.WriteLine($"physics.default_lost_drops.{count}: {lib.Lost}");
        output.WriteLine($"physics.alloc_bytes_per_step.{count}: {layer.AllocPerStep:0}");
        output.WriteLine($"physics.raw_alloc_bytes_per_step.{count}: {raw.AllocPerStep:0}");
        output.WriteLine($"physics.rest_alloc_bytes_per_step.{count}: {layer.RestAllocPerStep:0}");
        output.WriteLine($"physics.raw_rest_alloc_bytes_per_step.{count}: {raw.RestAllocPerStep:0}");
        output.WriteLine($"physics.awake_at_rest.{count}: {layer.AwakeAtRest}");
        output.WriteLine($"physics.raw_awake_at_rest.{count}: {raw.AwakeAtRest}");
        output.WriteLine($"physics.raw_seconds_to_rest.{count}: {raw.SecondsToRest:0.0}");
        output.WriteLine($"physics.seconds_to_rest.{count}: {layer.SecondsToRest:0.0}");
    }

    /// <summary>The layer at 1000 drops under the candidate settings.</summary>
    public static void Settings(TextWriter output)
    {
        var cases = new (string Name, Action<PhysicsSettings2D> Set)[]
        {
            ("ccd on, no cap, 8/3", s => { s.ContinuousCollision = true; s.MaxSpeed = 0; }),
            ("ccd off, no cap, 8/3", s => { s.MaxSpeed = 0; }),
            ("ccd off, cap 5.5, 8/3", s => { }),
            ("ccd off, cap 5.5, 6/2", s => { s.VelocityIterations = 6; s.PositionIterations = 2; }),
            ("ccd off, cap 5.5, 4/2", s => { s.VelocityIterations = 4; s.PositionIterations = 2; }),
            ("ccd off, 2 substeps, cap 11, 4/2", s => { s.Substeps = 2; s.MaxSpeed = 11; s.VelocityIterations = 4; s.PositionIterations = 2; }),
            ("ccd off, cap 5.5, 8/3, no sleep", s => { s.AllowSleep = false; }),
        };
        output.WriteLine("| settings (1000 drops) | flow ms | rest ms | lost after 10 s | awake at rest | s to rest |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var (name, set) in cases)
        {
            var f = DropsRuns.Layer(1000, set);
            output.WriteLine($"| {name} | {f.FlowMs:0.00} | {f.RestMs:0.00} | {f.Lost} | {f.AwakeAtRest} | {f.SecondsToRest:0.0} |");
        }
    }

    /// <summary>The full table: every count, the layer, raw with the same settings and raw with the library defaults.</summary>
    public static void Table(TextWriter output)
    {
        output.WriteLine("| drops | flow ms | rest ms | raw flow ms | raw rest ms | default flow ms | default rest ms | lost | default lost | alloc B/step | layer overhead % |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (int n in new[] { 250, 500, 1000, 2000 })
        {
            var layer = DropsRuns.Layer(n);
            var raw = DropsRuns.Raw(n, true);
            var lib = DropsRuns.Raw(n, false);
            output.WriteLine($"| {n} | {layer.FlowMs:0.00} | {layer.RestMs:0.00} | {raw.FlowMs:0.00} | {raw.RestMs:0.00} | {lib.FlowMs:0.00} | {lib.RestMs:0.00} | {layer.Lost} | {lib.Lost} | {layer.AllocPerStep:0} | {(layer.FlowMs / layer.LibraryFlowMs - 1) * 100:0.0} |");
        }
    }
}
