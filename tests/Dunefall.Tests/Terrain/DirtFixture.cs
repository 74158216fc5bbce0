/*
 * Builds tiles and strokes for the terrain tests and measures what comes out. Tile assembles the
 * scene objects and components and then initializes the tile, and Stroke turns world touches into
 * the paths a tile digs with. The two area methods both answer in square world units, so the area
 * of a tile's rings can be compared directly with the area of its mesh.
 */
using System.Numerics;
using Clipper2Lib;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Terrain;
using EndType = Dunefall.Terrain.EndType;
using JoinType = Dunefall.Terrain.JoinType;

namespace Dunefall.Tests.Terrain;

/// <summary>Tiles on a fresh headless scene, set up the way a level's template tile is.</summary>
internal static class DirtFixture
{
    /// <summary>
    /// The rectangle, renderer and colliders are in place before Initialize runs. Pass initialize:
    /// false to set more first, such as a ground shape, or to get a template for a grid.
    /// </summary>
    public static DirtArea Tile(float x, float y, float w, float h, int edgeColliders = 4, bool polygonCollider = false, Vector2? margin = null, bool initialize = true)
    {
        var obj = new SceneObject("Tile");
        var tile = obj.AddComponent<DirtArea>();
        tile.X = x; tile.Y = y; tile.Width = w; tile.Height = h;
        // Without a margin the component keeps its own default.
        if (margin is { } m) tile.margin = m;
        // The renderer sits on a child object, which is why MeshOf searches the children.
        var mesh = new SceneObject("Mesh", obj.Transform);
        mesh.AddComponent<MeshRenderer>();
        tile.UsePolygonColliders = polygonCollider;
        if (polygonCollider) obj.AddComponent<PolygonCollider2D>();
        else for (int i = 0; i < edgeColliders; i++) obj.AddComponent<EdgeCollider2D>();
        if (initialize) tile.Initialize();
        return tile;
    }

    /// <summary>
    /// Both paths are in integer units, so a radius of 0.5 becomes 20.
    /// </summary>
    public static DigPath Stroke(float radius, params Vector2[] touches)
    {
        Path64 t = touches.ToClipperPoly();
        return new DigPath
        {
            TouchPath = t,
            OffsetPath = PolygonMath.CreateOffsetShape(t, radius * PolygonExtensions.ClipperScale, JoinType.jtRound, EndType.etOpenRound),
        };
    }

    /// <summary>
    /// The renderer exists on every tile built here, but its mesh is null as long as the tile has
    /// drawn nothing.
    /// </summary>
    public static Mesh? MeshOf(DirtArea tile) => tile.GetComponentInChildren<MeshRenderer>(true)!.Mesh;

    public static double DirtArea(DirtArea tile)
    {
        double a = 0;
        // Outer rings count positive and holes negative, so no absolute value may be taken per
        // ring.
        foreach (var ring in tile.Shapes!) a += Clipper.Area(ring.ToClipperPoly());
        return a / (PolygonExtensions.ClipperScale * PolygonExtensions.ClipperScale);
    }

    /// <summary>Area of the slab's front cap (the triangles at the front depth).</summary>
    public static double FrontArea(Mesh mesh, float z)
    {
        double a = 0;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 p = v[t[i]], q = v[t[i + 1]], r = v[t[i + 2]];
            // Walls have corners at both depths and drop out here. The comparison is exact, so z
            // must be the very value the mesh was built with.
            if (p.Z != z || q.Z != z || r.Z != z) continue;
            a += Math.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X)) / 2;
        }
        return a;
    }
}
