using System.Numerics;
using Clipper2Lib;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Terrain;

/// <summary>
/// The sand behind the diggable slab: one flat wall just behind the back of a set of tiles, covering their
/// outline before any digging. Where the player digs through the slab this wall shows, darker than the face, so a
/// channel reads as cut into a block of sand instead of as a hole into the sky. It has no colliders.
/// It is not tagged as a background: a world's background material is its sky. Instead it takes on the tint of
/// the ground material the world's theme gives the tiles, so every world's channels are its own sand in shadow.
/// </summary>
public class DirtBacking : Component
{
    /// <summary>How far behind the tiles' back face the wall sits, so the two never fight over depth.</summary>
    public float gap = 0.02f;

    /// <summary>Multiply the wall's colour by the tint of the tiles' ground material.</summary>
    public bool followGroundTint = true;

    [NonSerialized] private Material? own;
    [NonSerialized] private Color ownColor;
    [NonSerialized] private Texture2DData? ownTexture;
    [NonSerialized] private Material? seenGround;
    [NonSerialized] private MeshRenderer? wallRenderer, groundRenderer;

    /// <summary>Makes a backing for <paramref name="tiles"/> under <paramref name="parent"/>, placed with the first tile.</summary>
    public static DirtBacking Create(IReadOnlyList<DirtArea> tiles, Transform? parent, Material? material = null, string name = "Dirt Backing")
    {
        ArgumentNullException.ThrowIfNull(tiles);
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        // its own copy, since following the ground's tint changes its colour
        renderer.Material = material is null ? SandLook.CreateBackingMaterial() : new Material(material);
        var backing = obj.AddComponent<DirtBacking>();
        backing.own = renderer.Material;
        backing.ownColor = renderer.Material.Color;
        backing.ownTexture = renderer.Material.Texture;
        backing.Build(tiles);
        return backing;
    }

    /// <summary>Rebuilds the wall from the tiles' undug outlines. No tiles, or tiles without dirt, leave it empty.</summary>
    public void Build(IReadOnlyList<DirtArea> tiles)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        var live = tiles.Where(t => t).ToList();
        wallRenderer = renderer;
        groundRenderer = live.Count > 0 ? live[0].GetComponentInChildren<MeshRenderer>(includeInactive: true) : null;
        seenGround = null;
        FollowGround();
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

    protected override void LateUpdate() => FollowGround();

    /// <summary>
    /// Takes the tint of the first tile's ground material when it changes (a theme is applied after the tiles
    /// are made). A material put on the wall by someone else is left alone.
    /// </summary>
    public void FollowGround()
    {
        if (!followGroundTint || own is null || !groundRenderer || !wallRenderer) return;
        if (!ReferenceEquals(wallRenderer!.Material, own)) return;
        Material? ground = groundRenderer!.Material;
        if (ReferenceEquals(ground, seenGround)) return;
        seenGround = ground;
        // the wall's material is shared by nobody else, so it can be tinted in place
        own.Color = ground is null ? ownColor : ownColor * ground.Color;
        // snow in shadow behind snow, so a glacier's channels are not sand
        own.Texture = ground?.Texture?.Name == SandLook.SnowName ? SandLook.SharedSnowBackingTexture : ownTexture;
    }
}
