using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Bench.Objects;

/// <summary>
/// 1 000 soda drops of one material pouring through a funnel onto a floor: contacts start and end all the time
/// but nothing reacts and nothing is goaled, so whatever the frame allocates here is per-frame work, not
/// replacements or events.
/// </summary>
public sealed class DropsFlowScenario
{
    public const int Drops = 1000;
    /// <summary>By this frame the first drops are through the funnel and the contact count has peaked.</summary>
    public const int WarmUpFrames = 125;
    /// <summary>Frames measured after the warm-up; most drops are still moving at the end (about 430 of 1 000).</summary>
    public const int MeasuredFrames = 300;
    private const float Width = 9f, Height = 16f;

    public HeadlessHost Host = null!;

    /// <param name="withBall">false leaves the drop component off: bodies and colliders only, the physics layer's share.</param>
    public void Build(bool withBall = true)
    {
        Host = new HeadlessHost(Time.FixedStep);
        var game = new SceneObject("Game").AddComponent<Game>();
        var level = new SceneObject("Level", game.Transform);
        level.AddComponent<LiquidRenderer>();
        var walls = new SceneObject("Walls", level.Transform) { Layer = PhysicsLayers.Ground };
        foreach (var path in WallPaths()) walls.AddComponent<EdgeCollider2D>().Points = path;

        var template = Templates.Drop(DropMaterial.Oil);
        var source = template.SceneObject;
        if (!withBall) EngineObject.DestroyImmediate(template);
        for (int i = 0; i < Drops; i++)
        {
            var o = EngineObject.Instantiate(source, level.Transform);
            o.Transform.Position = new Vector3(-4.1f + (i % 34) * 0.24f, 1f + (i / 34) * 0.24f, 0);
            o.SetActive(true);
        }
        // spent point emitters still run their frame step
        for (int i = 0; i < 4; i++)
        {
            var e = new SceneObject("Emitter", level.Transform).AddComponent<Emitter>();
            e.oilDrop = withBall ? template : null;
            e.emitFrom = e.Transform;
            e.Initialize(game);
        }
    }

    private static Vector2[][] WallPaths() =>
    [
        [new(-Width / 2, Height / 2), new(-Width / 2, -Height / 2), new(Width / 2, -Height / 2), new(Width / 2, Height / 2)],
        [new(-Width / 2, -1f), new(-0.6f, -4f)],
        [new(Width / 2, -1f), new(0.6f, -4f)],
    ];

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The same drops and walls in a bare library world, to tell the library's own allocation from ours.</summary>
    public static double RawAllocatedPerDropFrame(int warmUp, int frames)
    {
        var world = new nkast.Aether.Physics2D.Dynamics.World(new nkast.Aether.Physics2D.Common.Vector2(0, -9.81f));
        var ground = world.CreateBody(default, 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        foreach (var path in WallPaths())
            for (int i = 0; i + 1 < path.Length; i++)
                ground.CreateEdge(new(path[i].X, path[i].Y), new(path[i + 1].X, path[i + 1].Y));
        for (int i = 0; i < Drops; i++)
        {
            var body = world.CreateBody(new(-4.1f + (i % 34) * 0.24f, 1f + (i / 34) * 0.24f), 0, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            body.FixedRotation = true;
            body.CreateCircle(Templates.DropRadius, 1f);
        }
        for (int i = 0; i < warmUp; i++) world.Step(Time.FixedStep);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) world.Step(Time.FixedStep);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames / Drops;
    }

    /// <summary>Bytes allocated per drop per frame over <paramref name="frames"/> frames.</summary>
    public double AllocatedPerDropFrame(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Host.Step();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames / Drops;
    }
}

[MemoryDiagnoser]
public class DropsFlowBench
{
    private DropsFlowScenario scenario = null!;

    [GlobalSetup]
    public void Setup()
    {
        scenario = new DropsFlowScenario();
        scenario.Build();
        scenario.Step(DropsFlowScenario.WarmUpFrames);
    }

    [Benchmark]
    public void FlowStep() => scenario.Step();
}
