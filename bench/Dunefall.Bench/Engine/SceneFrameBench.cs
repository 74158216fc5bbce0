using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunefall.Engine;

namespace Dunefall.Bench.Engine;

// Three typical per-frame components: one moves its object, one works in the physics step, one reads the
// world placement after everything moved.
public sealed class BenchMover : Component
{
    public float Speed = 1f;
    protected internal override void Update()
    {
        var p = Transform.LocalPosition;
        p.X += Speed * Time.DeltaTime;
        if (p.X > 10f) p.X = -10f;
        Transform.LocalPosition = p;
    }
}

public sealed class BenchStepper : Component
{
    public int Steps;
    protected internal override void FixedUpdate() => Steps++;
}

public sealed class BenchReader : Component
{
    public Transform? Other;
    public List<Transform> Extra = new();
    public Vector3 Last;
    protected internal override void LateUpdate() => Last = Transform.Position;
}

/// <summary>
/// Frame cost of a scene of 5 000 objects with three components each (500 roots of 9 children), beside a
/// baseline of the same work on plain objects in an array; and Instantiate of a 200-object template beside
/// building the same tree by hand.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBench
{
    public const int Objects = 5000;
    public const int TemplateObjects = 200;
    private const float FrameTime = 1f / 60f;

    private Scene scene = null!;
    private PlainObject[] plain = null!;
    private SceneObject template = null!;

    private sealed class PlainObject
    {
        public Vector3 Position;
        public float Speed = 1f;
        public int Steps;
        public Vector3 Last;
        public PlainObject? Parent;
        public Vector3 World => Parent is null ? Position : Position + Parent.World;
    }

    [GlobalSetup]
    public void Setup()
    {
        scene = Scene.CreateActive();
        for (int r = 0; r < Objects / 10; r++)
        {
            var root = Make($"root {r}", null, r);
            for (int c = 0; c < 9; c++) Make($"child {c}", root.Transform, c);
        }
        scene.Tick(FrameTime); // Awake and Start out of the way

        plain = new PlainObject[Objects];
        for (int i = 0; i < Objects; i++)
            plain[i] = new PlainObject { Position = new Vector3(i % 7, 0, 0), Parent = i % 10 == 0 ? null : plain[i - i % 10] };

        // an active template kept in a scene that never ticks, so copies wake up like spawned objects
        template = BuildTemplate(new Scene());
        Scene.Active = scene;
    }

    private static SceneObject Make(string name, Transform? parent, int i)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(i % 7, i % 3, 0);
        o.AddComponent<BenchMover>().Speed = 0.5f + i % 4;
        o.AddComponent<BenchStepper>();
        o.AddComponent<BenchReader>();
        return o;
    }

    /// <summary>1 root, 19 children, 9 grandchildren each: 200 objects whose readers point at their parents.</summary>
    public static SceneObject BuildTemplate(Scene scene)
    {
        Scene.Active = scene;
        var root = new SceneObject("template");
        root.AddComponent<BenchReader>();
        for (int c = 0; c < 19; c++)
        {
            var child = new SceneObject($"part {c}", root.Transform);
            var reader = child.AddComponent<BenchReader>();
            reader.Other = root.Transform;
            for (int g = 0; g < 9; g++)
            {
                var leaf = new SceneObject($"leaf {g}", child.Transform);
                leaf.AddComponent<BenchMover>();
                var r = leaf.AddComponent<BenchReader>();
                r.Other = child.Transform;
                r.Extra.Add(root.Transform);
                reader.Extra.Add(leaf.Transform);
            }
        }
        return root;
    }

    [Benchmark(Baseline = true)]
    public Vector3 PlainLoop()
    {
        float dt = FrameTime;
        var items = plain;
        for (int i = 0; i < items.Length; i++)
        {
            var p = items[i];
            p.Position.X += p.Speed * dt;
            if (p.Position.X > 10f) p.Position.X = -10f;
        }
        for (int i = 0; i < items.Length; i++) items[i].Steps++;
        for (int i = 0; i < items.Length; i++) items[i].Last = items[i].World;
        return items[^1].Last;
    }

    [Benchmark]
    public void SceneFrame()
    {
        Scene.Active = scene;
        scene.Tick(FrameTime);
    }

    [Benchmark]
    public SceneObject BuildByHand()
    {
        var copy = BuildTemplate(scene);
        EngineObject.DestroyImmediate(copy);
        return copy;
    }

    [Benchmark]
    public SceneObject Instantiate()
    {
        Scene.Active = scene;
        var copy = EngineObject.Instantiate(template, null);
        EngineObject.DestroyImmediate(copy);
        return copy;
    }

    /// <summary>Bytes allocated by one frame, averaged over many.</summary>
    public double FrameAllocatedBytes(int frames = 100)
    {
        SceneFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) SceneFrame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}

/// <summary>The engine figures without the full BenchmarkDotNet run.</summary>
public static class EngineQuick
{
    public static void Run(TextWriter output)
    {
        var bench = new SceneFrameBench();
        bench.Setup();
        double plain = Measure(() => bench.PlainLoop());
        double frame = Measure(bench.SceneFrame);
        double byHand = Measure(() => bench.BuildByHand());
        double copy = Measure(() => bench.Instantiate());
        output.WriteLine($"engine.frame_ms.{SceneFrameBench.Objects}: {frame:0.000}");
        output.WriteLine($"engine.frame_over_plain_loop.{SceneFrameBench.Objects}: {frame / plain:0.0}");
        output.WriteLine($"engine.frame_alloc_bytes.{SceneFrameBench.Objects}: {bench.FrameAllocatedBytes():0}");
        output.WriteLine($"engine.instantiate_ms.{SceneFrameBench.TemplateObjects}: {copy:0.000}");
        output.WriteLine($"engine.instantiate_over_build.{SceneFrameBench.TemplateObjects}: {copy / byHand:0.00}");
    }

    private static double Measure(Action action) => QuickTiming.MedianMs(action, warmupMs: 200, batchDivisor: 4);
}
