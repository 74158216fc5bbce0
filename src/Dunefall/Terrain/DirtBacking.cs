using System.Numerics;
using Clipper2Lib;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Terrain;

/// <summary>
/// The sand behind the diggable slab: one flat wall just behind the back of a set of tiles, covering their
/// outline before any digging. Where the player digs through the slab this wall shows, darker than the face, so a
/// channel reads as cut into a block of sand instead of as a hole into the sky. It has no colliders.
/// </summary>
public class DirtBacking : Component
{
    /// <summary>Themes give objects with this tag their background material.</summary>
    public const string BackgroundTag = "Background";

    /// <summary>How far behind the tiles' back face the wall sits, so the two never fight over depth.</summary>
    public float gap = 0.02f;

    /// <summary>Makes a backing for <paramref name="tiles"/> under <paramref name="parent"/>, placed with the first tile.</summary>
    public static DirtBacking Create(IReadOnlyList<DirtArea> tiles, Transform? parent, Material? material = null, string name = "Dirt Backing")
    {
        ArgumentNullException.ThrowIfNull(tiles);
        var obj = new SceneObject(name, parent) { Tag = BackgroundTag };
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = material ?? SandLook.CreateBackingMaterial();
        var backing = obj.AddComponent<DirtBacking>();
        backing.Build(tiles);
        return backing;
    }

    /// <summary>Rebuilds the wall from the tiles' undug outlines. No tiles, or tiles without dirt, leave it empty.</summary>
    public void Build(IReadOnlyList<DirtArea> tiles)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        var live = tiles.Where(t => t).ToList();
        if (live.Count == 0)
        {
            renderer.Mesh = null;
            return;
        }

        // tiles share one frame in a grid; any other tile is moved into the first one's
        Vector3 origin = live[0].Transform.Position;
        Transform.Position = origin;
        var outline = new Paths64();
        float back = float.NegativeInfinity;
        foreach (DirtArea tile in live)
        {
            Vector3 shift = tile.Transform.Position - origin;
            Point64 d = PolygonExtensions.ToIntPoint(shift.X, shift.Y);
            foreach (Path64 ring in tile.OriginalShape)
            {
                var moved = new Path64(ring.Count);
                foreach (Point64 p in ring) moved.Add(new Point64(p.X + d.X, p.Y + d.Y));
                outline.Add(moved);
            }
            back = MathF.Max(back, shift.Z + MathF.Max(tile.extrudeFrom.Z, tile.extrudeTo.Z));
        }
        // neighbouring tiles overlap by their margins; the union is one wall
        Paths64 merged = Clipper.Union(outline, FillRule.NonZero);
        Mesh? mesh = MeshCreator.Create(merged.ToVector2Shapes());
        if (mesh is null)
        {
            renderer.Mesh = null;
            return;
        }
        Vector3[] vertices = mesh.Vertices;
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i].Z = back + gap;
            // mapped like the tiles, so the strata behind line up with those of the face
            uv[i] = new Vector2(vertices[i].X, vertices[i].Y);
        }
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Name = Name;
        mesh.RecalculateBounds();
        renderer.Mesh = mesh;
    }
}
