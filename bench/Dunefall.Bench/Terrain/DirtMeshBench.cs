using System.Numerics;
using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Dunefall.Engine.Rendering;
using Dunefall.Terrain;
using EndType = Dunefall.Terrain.EndType;
using JoinType = Dunefall.Terrain.JoinType;

namespace Dunefall.Bench.Terrain;

/// <summary>One tile rebuild's mesh step: the two-step form that makes new meshes beside the in-place slab build.</summary>
[MemoryDiagnoser]
public class DirtMeshBench
{
    private static readonly Vector3 Front = new(0, 0, -0.1f);
    private static readonly Vector3 Back = new(0, 0, 0.1f);
    private List<List<Vector2>> rings = new();
    private readonly Mesh target = new();

    [GlobalSetup]
    public void Setup()
    {
        // a 4×4 tile crossed by a wavy stroke and pocked by touches, as after some digging
        var tile = new Paths64 { new List<Vector2> { new(0, 0), new(4, 0), new(4, 4), new(0, 4) }.ToClipperPoly() };
        var cuts = new Paths64();
        var stroke = new Path64();
        for (int i = 0; i <= 12; i++)
            stroke.Add(new Point64(-20 + i * 16, 80 + (i % 2 == 0 ? 20 : -20)));
        cuts.AddRange(PolygonMath.CreateOffsetShape(stroke, 14f, JoinType.jtRound, EndType.etOpenRound));
        for (int i = 0; i < 6; i++)
            cuts.AddRange(PolygonMath.CreateOffsetShape(new Path64 { new(20 + i * 25, 130 + (i % 3) * 8) }, 9f, JoinType.jtRound, EndType.etOpenRound));
        rings = PolygonMath.Substract(cuts, tile).ToVector2Shapes();
    }

    [Benchmark(Baseline = true)]
    public Mesh CreateThenExtrude() => MeshCreator.ExtrudeMesh(MeshCreator.Create(rings)!, Front, Back);

    [Benchmark]
    public Mesh BuildSlabInPlace()
    {
        MeshCreator.BuildSlab(rings, Front, Back, target);
        return target;
    }
}
