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
internal readonly record struct DropFigures(double FlowMs, double RestMs, int Lost, double AllocPerStep, int AwakeAtRest, double SecondsToRest, double RestAllocPerStep, double LibraryFlowMs = 0, double PourSeconds = double.NaN)
{
    /// <summary>Seconds from the end of the pour (no drop faster than a crawl) until (nearly) everything sleeps.</summary>
    public double SecondsToRestAfterPour => SecondsToRest - PourSeconds;
}

/// <summary>
/// What both runs of the drop scene are built from, so the layer and the raw library simulate the same thing:
/// the outlines, the drops, their friction, mass and damping, and the solver settings.
/// </summary>
internal sealed class DropSceneSpec
{
    public required int Count { get; init; }
    public List<Vector2[]> Sand { get; } = DropScene.SandLoops();
    public Vector2[] Wall { get; } = DropScene.Wall();
    public Vector2[] Starts => DropScene.DropStarts(Count);
    public float Radius => DropScene.Radius;
    /// <summary>The layer's collider default, for sand, wall and drops alike.</summary>
    public float Friction { get; } = new CircleCollider2D().Friction;
    public float DropMass => 1f;
    public float AngularDrag => 0f;
    public PhysicsSettings2D Settings { get; } = new();
}

/// <summary>One scene that can be stepped: on the layer or straight on the library.</summary>
internal interface IDropStepper
{
    void Step();
    int Awake { get; }
    Vector2[] Positions();
    /// <summary>Speed of the fastest drop.</summary>
    float Fastest();
}

/// <summary>The drop scene on the engine's physics layer.</summary>
internal sealed class LayerDrops : IDropStepper, IDisposable
{
    /// <summary>Counts contacts between drops like a reacting drop would.</summary>
    private sealed class DropProbe : Component, ICollisionEnter2D
    {
        public static int Contacts;
        public void OnCollisionEnter2D(Collision2D collision) { if (collision.Rigidbody is not null) Contacts++; }
    }

    private readonly Scene scene;
    private readonly Transform[] drops;
    public readonly PhysicsWorld2D World;

    public LayerDrops(DropSceneSpec spec, Action<PhysicsSettings2D>? configure = null)
    {
        scene = Scene.CreateActive();
        World = PhysicsWorld2D.For(scene);
        Copy(spec.Settings, World.Settings);
        configure?.Invoke(World.Settings);
        var level = new SceneObject("level");
        foreach (var loop in spec.Sand)
        {
            var tile = new SceneObject("tile", level.Transform);
            var c = tile.AddComponent<PolygonCollider2D>();
            c.Friction = spec.Friction;
            c.Points = loop;
        }
        var wall = new SceneObject("wall", level.Transform).AddComponent<PolygonCollider2D>();
        wall.Friction = spec.Friction;
        wall.Points = spec.Wall;
        drops = new Transform[spec.Count];
        var starts = spec.Starts;
        for (int i = 0; i < spec.Count; i++)
        {
            var d = new SceneObject("drop", level.Transform) { Layer = PhysicsLayers.Drops };
            d.Transform.Position = new Vector3(starts[i], 0);
            var rb = d.AddComponent<Rigidbody2D>();
            rb.AngularDrag = spec.AngularDrag;
            rb.Mass = spec.DropMass;
            var c = d.AddComponent<CircleCollider2D>();
            c.Radius = spec.Radius;
            c.Friction = spec.Friction;
            d.AddComponent<DropProbe>();
            drops[i] = d.Transform;
        }
    }

    private static void Copy(PhysicsSettings2D from, PhysicsSettings2D to)
    {
        to.ContinuousCollision = from.ContinuousCollision;
        to.VelocityIterations = from.VelocityIterations;
        to.PositionIterations = from.PositionIterations;
        to.Substeps = from.Substeps;
        to.MaxSpeed = from.MaxSpeed;
        to.AllowSleep = from.AllowSleep;
        to.SettleStill = from.SettleStill;
    }

    public void Step() => World.Step(DropsRuns.Dt);

    /// <summary>The contacts the library keeps (its boxes overlap) and those whose shapes touch.</summary>
    public (int All, int Touching) CountContacts()
    {
        int all = 0, touching = 0;
        foreach (var c in World.world.ContactList)
        {
            all++;
            if (c.IsTouching) touching++;
        }
        return (all, touching);
    }

    public int Awake => World.AwakeBodyCount;

    public Vector2[] Positions()
    {
        var pts = new Vector2[drops.Length];
        for (int i = 0; i < drops.Length; i++) pts[i] = new Vector2(drops[i].Position.X, drops[i].Position.Y);
        return pts;
    }

    public float Fastest()
    {
        float max = 0;
        foreach (var t in drops)
            if (t.SceneObject.GetComponent<Rigidbody2D>() is { } rb) max = MathF.Max(max, rb.Velocity.Length());
        return max;
    }

    public void Dispose() => scene.Clear();
}

/// <summary>The same scene straight on the library, from the same description.</summary>
internal sealed class RawDrops : IDropStepper
{
    private readonly World world;
    private readonly ABody[] bodies;
    private readonly PhysicsSettings2D settings;
    private readonly float max2;
    private SolverIterations iterations;

    /// <summary><paramref name="sameSettings"/> false keeps the library's defaults (solver, sleep, no speed cap).</summary>
    public RawDrops(DropSceneSpec spec, bool sameSettings = true)
    {
        settings = spec.Settings;
        PhysicsWorld2D.LibraryDefaults.Apply();
        world = new World(new AVec(0, -9.81f));
        foreach (var loop in spec.Sand) AddLoop(loop, spec.Friction);
        AddLoop(spec.Wall, spec.Friction);
        bodies = new ABody[spec.Count];
        var starts = spec.Starts;
        float density = spec.DropMass / (MathF.PI * spec.Radius * spec.Radius);
        for (int i = 0; i < spec.Count; i++)
        {
            var b = world.CreateBody(new AVec(starts[i].X, starts[i].Y), 0, BodyType.Dynamic);
            b.AngularDamping = spec.AngularDrag;
            var f = b.CreateCircle(spec.Radius, density);
            f.Friction = spec.Friction;
            bodies[i] = b;
        }
        var d = PhysicsWorld2D.LibraryDefaults;
        iterations = new SolverIterations
        {
            VelocityIterations = sameSettings ? settings.VelocityIterations : d.VelocityIterations,
            PositionIterations = sameSettings ? settings.PositionIterations : d.PositionIterations,
            TOIVelocityIterations = ASettings.TOIVelocityIterations,
            TOIPositionIterations = ASettings.TOIPositionIterations,
            AutoClearForces = true,
        };
        max2 = sameSettings ? settings.MaxSpeed * settings.MaxSpeed : 0;
        SameSettings = sameSettings;
    }

    public bool SameSettings { get; }

    private void AddLoop(Vector2[] loop, float friction)
    {
        var v = new Vertices(loop.Length);
        foreach (var p in loop) v.Add(new AVec(p.X, p.Y));
        var body = world.CreateBody(AVec.Zero, 0, BodyType.Static);
        body.CreateLoopShape(v).Friction = friction;
    }

    public void Step()
    {
        // the library's settings are global: each step runs under its own scene's
        if (SameSettings)
        {
            ASettings.ContinuousPhysics = settings.ContinuousCollision;
            ASettings.AllowSleep = settings.AllowSleep;
        }
        else PhysicsWorld2D.LibraryDefaults.Apply();
        if (max2 > 0)
            foreach (var b in bodies)
            {
                if (!b.Awake) continue;
                var v = b.LinearVelocity;
                float s2 = v.LengthSquared();
                if (s2 > max2) b.LinearVelocity = v * MathF.Sqrt(max2 / s2);
            }
        world.Step(DropsRuns.Dt, ref iterations);
    }

    public int Awake => bodies.Count(b => b.Awake);

    public Vector2[] Positions() => bodies.Select(b => new Vector2(b.Position.X, b.Position.Y)).ToArray();

    public float Fastest() => bodies.Max(b => b.LinearVelocity.Length());
}

/// <summary>Figures of the layer and the raw scene stepped in turn in one process.</summary>
/// <summary>Two drop counts poured in turn: ms per step of each, and the smaller scene's contacts per step.</summary>
internal readonly record struct FlowPairFigures(double SmallMs, double LargeMs, double Contacts, double Touching);

internal readonly record struct LockstepFigures(double LayerMs, double RawMs, double LibraryMs, double CallbackMs, int LayerLost, int RawLost)
{
    public double Ratio => LayerMs / RawMs;
    /// <summary>The layer's own work per step: its time outside the library plus its callbacks inside it.</summary>
    public double OwnMs => LayerMs - LibraryMs + CallbackMs;
}

/// <summary>
/// Runs the drop scene, timing each 0.02 s step.
/// Flow: the first 10 s after release (the pile pours through the channel); lost drops are counted then.
/// Rest: once (nearly) everything sleeps, or after 40 s, the mean of 50 further steps.
/// </summary>
internal static class DropsRuns
{
    public const float Dt = 0.02f;
    public const int FlowSteps = 500;
    private const int WarmSteps = 10;
    private const int MaxSettleSteps = 1500;
    private const int RestSteps = 50;
    // the pour is over once no drop moves faster than this (units per second)
    private const float PourEndSpeed = 0.5f;

    public static DropFigures Layer(int count, Action<PhysicsSettings2D>? configure = null)
    {
        using var layer = new LayerDrops(new DropSceneSpec { Count = count }, configure);
        var world = layer.World;
        double libraryMs = 0;
        return Run(layer, flowStart: () => world.LibraryTicks = 0,
            flowEnd: () => libraryMs = world.LibraryTicks * 1000.0 / Stopwatch.Frequency / (FlowSteps - WarmSteps))
            with { LibraryFlowMs = libraryMs };
    }

    public static DropFigures Raw(int count, bool sameSettings, bool settle = true)
    {
        var figures = Run(new RawDrops(new DropSceneSpec { Count = count }, sameSettings), settle: settle);
        PhysicsWorld2D.LibraryDefaults.Apply();
        return figures;
    }

    /// <summary>
    /// Both scenes warmed up (a short run of each, so neither pays the JIT in its timing), then built afresh and
    /// stepped alternately, each step timed on its own. Still drops do not settle on the layer here: the raw
    /// library has no such thing, so both do the same work.
    /// </summary>
    public static LockstepFigures Lockstep(int count)
    {
        static void NoSettle(PhysicsSettings2D s) => s.SettleStill = false;
        {
            var warmSpec = new DropSceneSpec { Count = Math.Min(count, 500) };
            using var warmLayer = new LayerDrops(warmSpec, NoSettle);
            var warmRaw = new RawDrops(warmSpec);
            for (int i = 0; i < 150; i++) { warmLayer.Step(); warmRaw.Step(); }
        }
        var spec = new DropSceneSpec { Count = count };
        using var layer = new LayerDrops(spec, NoSettle);
        var raw = new RawDrops(spec);
        layer.World.Contacts.TimeCallbacks = true;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < WarmSteps; i++) { layer.Step(); raw.Step(); }
        layer.World.LibraryTicks = 0;
        layer.World.Contacts.CallbackTicks = 0;
        long layerTicks = 0, rawTicks = 0;
        for (int i = WarmSteps; i < FlowSteps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            layer.Step();
            long t1 = Stopwatch.GetTimestamp();
            raw.Step();
            long t2 = Stopwatch.GetTimestamp();
            layerTicks += t1 - t0;
            rawTicks += t2 - t1;
        }
        PhysicsWorld2D.LibraryDefaults.Apply();
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / (FlowSteps - WarmSteps);
        return new LockstepFigures(Ms(layerTicks), Ms(rawTicks), Ms(layer.World.LibraryTicks), Ms(layer.World.Contacts.CallbackTicks),
            DropScene.CountLost(layer.Positions(), spec.Sand), DropScene.CountLost(raw.Positions(), spec.Sand));
    }

    /// <summary>
    /// Two drop counts poured side by side, their steps taken in turn and timed one by one, so both see the same load
    /// on a shared machine; with the contacts the library keeps and those touching, per step, averaged over the pour.
    /// </summary>
    public static FlowPairFigures FlowPair(int small, int large, Action<PhysicsSettings2D>? configure = null)
    {
        {
            using var warm = new LayerDrops(new DropSceneSpec { Count = Math.Min(small, 500) }, configure);
            for (int i = 0; i < 150; i++) warm.Step();
        }
        using var a = new LayerDrops(new DropSceneSpec { Count = small }, configure);
        using var b = new LayerDrops(new DropSceneSpec { Count = large }, configure);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < WarmSteps; i++) { a.Step(); b.Step(); }
        long ta = 0, tb = 0;
        double contacts = 0, touching = 0;
        for (int i = WarmSteps; i < FlowSteps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            a.Step();
            long t1 = Stopwatch.GetTimestamp();
            b.Step();
            ta += t1 - t0;
            tb += Stopwatch.GetTimestamp() - t1;
            var (all, touch) = a.CountContacts();
            contacts += all;
            touching += touch;
        }
        int n = FlowSteps - WarmSteps;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / n;
        return new FlowPairFigures(Ms(ta), Ms(tb), contacts / n, touching / n);
    }

    /// <summary>Contacts the library keeps, and those touching, once a poured pile has had time to come to rest.</summary>
    public static (int All, int Touching) RestContacts(int count, Action<PhysicsSettings2D>? configure = null)
    {
        using var layer = new LayerDrops(new DropSceneSpec { Count = count }, configure);
        for (int i = 0; i < FlowSteps + 500; i++) layer.Step();
        return layer.CountContacts();
    }

    private static DropFigures Run(IDropStepper scene, Action? flowStart = null, Action? flowEnd = null, bool settle = true)
    {
        var sand = DropScene.SandLoops();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch();
        for (int i = 0; i < WarmSteps; i++) scene.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        flowStart?.Invoke();
        sw.Start();
        for (int i = WarmSteps; i < FlowSteps; i++) scene.Step();
        sw.Stop();
        flowEnd?.Invoke();
        double allocPerStep = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)(FlowSteps - WarmSteps);
        double flow = sw.Elapsed.TotalMilliseconds / (FlowSteps - WarmSteps);
        int lost = DropScene.CountLost(scene.Positions(), sand);
        // a pile on the library's defaults takes most of a minute to sleep; quick mode only needs its flow
        if (!settle) return new DropFigures(flow, double.NaN, lost, allocPerStep, -1, double.NaN, double.NaN);

        int settled = 0;
        int count = scene.Positions().Length;
        double pour = scene.Fastest() < PourEndSpeed ? FlowSteps * Dt : double.NaN;
        while (settled < MaxSettleSteps && scene.Awake > count / 100)
        {
            for (int i = 0; i < 25; i++) scene.Step();
            settled += 25;
            if (double.IsNaN(pour) && scene.Fastest() < PourEndSpeed) pour = (FlowSteps + settled) * Dt;
        }
        if (double.IsNaN(pour)) pour = (FlowSteps + settled) * Dt;
        int awakeAtRest = scene.Awake;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < RestSteps; i++) scene.Step();
        sw.Stop();
        double restAlloc = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)RestSteps;
        return new DropFigures(flow, sw.Elapsed.TotalMilliseconds / RestSteps, lost, allocPerStep, awakeAtRest,
            (FlowSteps + settled) * Dt, restAlloc, PourSeconds: pour);
    }
}

/// <summary>Quick figures of the drops benchmark, one "name: value" line each.</summary>
internal static class PhysicsQuick
{
    public static void Run(TextWriter output)
    {
        foreach (int n in new[] { 1000, 4000 })
        {
            var l = DropsRuns.Lockstep(n);
            // layer and raw stepped in turn, same scene description: the ratio is the layer's cost over the library's
            output.WriteLine($"physics.layer_over_raw.{n}: {l.Ratio:0.000}");
            output.WriteLine($"physics.layer_own_ms.{n}: {l.OwnMs:0.000}");
            output.WriteLine($"physics.layer_callbacks_ms.{n}: {l.CallbackMs:0.000}");
            output.WriteLine($"physics.lockstep_lost_drops.{n}: {l.LayerLost} (raw {l.RawLost})");
        }
        var layer = DropsRuns.Layer(1000);
        var pair = DropsRuns.FlowPair(1000, 2000);
        var settling = DropsRuns.Layer(1000, s => s.SettleStill = true);
        var lib = DropsRuns.Raw(1000, sameSettings: false, settle: false);
        // 1000 and 2000 drops poured in turn, step by step: their ratio does not depend on what else the machine runs
        output.WriteLine($"physics.flow_ms.1000: {pair.SmallMs:0.000}");
        output.WriteLine($"physics.flow_ms.2000: {pair.LargeMs:0.000}");
        output.WriteLine($"physics.flow_2000_over_1000: {pair.LargeMs / pair.SmallMs:0.00}");
        output.WriteLine($"physics.contacts_per_step.1000: {pair.Contacts:0}");
        output.WriteLine($"physics.touching_contacts_per_step.1000: {pair.Touching:0}");
        output.WriteLine($"physics.rest_ms.1000: {layer.RestMs:0.000}");
        output.WriteLine($"physics.default_flow_ms.1000: {lib.FlowMs:0.000}");
        output.WriteLine($"physics.lost_drops.1000: {layer.Lost}");
        output.WriteLine($"physics.default_lost_drops.1000: {lib.Lost}");
        output.WriteLine($"physics.alloc_bytes_per_step.1000: {layer.AllocPerStep:0}");
        output.WriteLine($"physics.rest_alloc_bytes_per_step.1000: {layer.RestAllocPerStep:0}");
        output.WriteLine($"physics.awake_at_rest.1000: {layer.AwakeAtRest}");
        // the pour itself takes about twenty seconds; the figure is the time after it that the pile stays awake
        output.WriteLine($"physics.pour_seconds.1000: {layer.PourSeconds:0.0}");
        output.WriteLine($"physics.seconds_to_rest.1000: {layer.SecondsToRestAfterPour:0.0}");
        output.WriteLine($"physics.seconds_to_rest_from_release.1000: {layer.SecondsToRest:0.0}");
        // the same, settling asked for outright (in play it is on, from 200 dynamic bodies)
        output.WriteLine($"physics.settling_flow_ms.1000: {settling.FlowMs:0.000}");
        output.WriteLine($"physics.settling_seconds_to_rest.1000: {settling.SecondsToRestAfterPour:0.0}");
        // a settled drop is static to the library, so it keeps no contact with the settled drops around it
        var (restAll, restTouching) = DropsRuns.RestContacts(1000, s => s.SettleStill = false);
        var (settledAll, settledTouching) = DropsRuns.RestContacts(1000, s => s.SettleStill = true);
        output.WriteLine($"physics.rest_contacts.1000: {restAll} ({restTouching} touching)");
        output.WriteLine($"physics.settling_rest_contacts.1000: {settledAll} ({settledTouching} touching)");
    }

    /// <summary>Awake and settled bodies and the fastest drop, every half second of a 1000-drop pour.</summary>
    public static void Trace(TextWriter output)
    {
        using var layer = new LayerDrops(new DropSceneSpec { Count = 1000 });
        for (int step = 1; step <= 2000; step++)
        {
            layer.Step();
            if (step % 25 != 0) continue;
            float vmax = 0;
            int moving = 0;
            foreach (var rb in layer.World.Scene.FindObjectsOfType<Rigidbody2D>())
            {
                float v = rb.Velocity.Length();
                vmax = MathF.Max(vmax, v);
                if (v > 0.05f) moving++;
            }
            output.WriteLine($"{step * DropsRuns.Dt,5:0.0} s  awake {layer.Awake,4}  settled {layer.World.SettledBodyCount,4}  moving {moving,4}  fastest {vmax:0.00}");
            if (layer.Awake == 0) break;
        }
    }

    /// <summary>The layer at 1000 drops under the candidate settings.</summary>
    public static void Settings(TextWriter output)
    {
        var cases = new (string Name, Action<PhysicsSettings2D> Set)[]
        {
            ("ccd on, no cap, 8/3", s => { s.ContinuousCollision = true; s.MaxSpeed = 0; }),
            ("ccd off, no cap, 8/3", s => { s.MaxSpeed = 0; }),
            ("ccd off, cap 5.5, 8/3", s => { }),
            ("ccd off, cap 5.5, 8/3, still bodies settle", s => { s.SettleStill = true; }),
            ("ccd off, cap 5.5, 6/2", s => { s.VelocityIterations = 6; s.PositionIterations = 2; }),
            ("ccd off, cap 5.5, 4/2", s => { s.VelocityIterations = 4; s.PositionIterations = 2; }),
            ("ccd off, 2 substeps, cap 11, 4/2", s => { s.Substeps = 2; s.MaxSpeed = 11; s.VelocityIterations = 4; s.PositionIterations = 2; }),
            ("ccd off, cap 5.5, 8/3, no sleep", s => { s.AllowSleep = false; }),
        };
        output.WriteLine("| settings (1000 drops) | flow ms | rest ms | lost after 10 s | awake at rest | s to rest after pour |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var (name, set) in cases)
        {
            // each case on its own terms: settling only where it says so
            var f = DropsRuns.Layer(1000, s => { s.SettleStill = false; set(s); });
            output.WriteLine($"| {name} | {f.FlowMs:0.00} | {f.RestMs:0.00} | {f.Lost} | {f.AwakeAtRest} | {f.SecondsToRestAfterPour:0.0} |");
        }
    }

    /// <summary>The full table: every count, the layer against raw stepped in turn, and the layer on its own to rest.</summary>
    public static void Table(TextWriter output)
    {
        output.WriteLine("| drops | layer/raw (lockstep) | layer own ms | flow ms | rest ms | s to rest after pour | lost | default flow ms | default lost | alloc B/step |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (int n in new[] { 250, 500, 1000, 2000, 4000 })
        {
            var l = DropsRuns.Lockstep(n);
            var layer = DropsRuns.Layer(n);
            var lib = DropsRuns.Raw(n, false, settle: false);
            output.WriteLine($"| {n} | {l.Ratio:0.000} | {l.OwnMs:0.00} | {layer.FlowMs:0.00} | {layer.RestMs:0.00} | {layer.SecondsToRestAfterPour:0.0} | {layer.Lost} | {lib.FlowMs:0.00} | {lib.Lost} | {layer.AllocPerStep:0} |");
        }
    }
}
