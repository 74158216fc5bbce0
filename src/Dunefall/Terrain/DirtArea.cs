using System.Numerics;
using Clipper2Lib;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Content;

namespace Dunefall.Terrain;

/// <summary>
/// One rectangular tile of diggable sand: its untouched outline, the strokes that reached it and the dirt that
/// is left, drawn as an extruded slab and collided through its 2D colliders. The tile keeps its current dirt
/// between rebuilds and cuts only strokes that changed since (see <see cref="DirtCarver"/>).
/// </summary>
public class DirtArea : Component, IContentChecked
{
    /// <summary>Themes give the tile's mesh object with this tag their ground material.</summary>
    public const string GroundRenderTag = "DiggableGroundRender";

    public float X, Y, Width, Height;
    public Vector2 margin = new(0.05f, 0.05f);
    public Vector3 extrudeFrom = new(0, 0, -0.1f);
    public Vector3 extrudeTo = new(0, 0, 0.1f);
    public GroundShape? intersectGroundShape;

    /// <summary>The current dirt as closed rings in world units; null until the first rebuild.</summary>
    public List<List<Vector2>>? Shapes;

    public bool IsDiggable = true;
    public bool UsePolygonColliders;
    public GroundTileAlignment Alignment;
    public float BottomUvOffset, TopUvOffset, MiddleUvOffset;

    internal Paths64 originalShape = new();
    internal readonly List<DigPath> digPaths = new();
    private readonly HashSet<DigPath> registered = new(ReferenceEqualityComparer.Instance);
    private EdgeCollider2D[]? edgeColliders;
    private PolygonCollider2D[]? polyColliders;
    internal long minX, maxX, minY, maxY;
    private float left, bottom, right, top;
    internal bool updateArea;
    internal bool updateCollider;
    private MeshRenderer? mf;
    private readonly DirtCarver carver = new();

    public IReadOnlyList<DigPath> DigPaths => digPaths;
    public Paths64 OriginalShape => originalShape;
    public bool NeedsAreaUpdate => updateArea;
    public bool NeedsColliderUpdate => updateCollider;

    /// <summary>Builds the outline, the bounds and the collider arrays, then rebuilds at once.</summary>
    public void Initialize()
    {
        float mx = margin.X, my = margin.Y;
        left = X - mx;
        bottom = Y - my;
        right = left + (mx * 2f + Width);
        top = bottom + (my * 2f + Height);
        var rect = new Path64
        {
            PolygonExtensions.ToIntPoint(left, bottom),
            PolygonExtensions.ToIntPoint(right, bottom),
            PolygonExtensions.ToIntPoint(right, top),
            PolygonExtensions.ToIntPoint(left, top),
        };
        originalShape = new Paths64 { rect };
        minX = rect[0].X;
        minY = rect[0].Y;
        maxX = rect[2].X;
        maxY = rect[2].Y;
        carver.Reset(originalShape);

        if (intersectGroundShape is not null)
        {
            Paths64 cut = PolygonMath.Intersect(intersectGroundShape.GetShape(this), originalShape);
            if (cut.Count != 1)
            {
                Log.Error("Intersection returned " + cut.Count + " shapes. Should have one", this);
                return;
            }
            originalShape = cut;
            carver.Reset(originalShape);
        }

        if (UsePolygonColliders) polyColliders = GetComponents<PolygonCollider2D>();
        else edgeColliders = GetComponents<EdgeCollider2D>();
        UpdateArea();
        UpdateColliders();
    }

    internal void SetIntersectionShape(GroundShape? shape) => intersectGroundShape = shape;

    /// <summary>Registers a finger stroke whose touches come near the tile, and marks the tile.</summary>
    internal void UpdateDigPath(DigPath path, bool doUpdateImmediately)
    {
        if (!registered.Contains(path))
        {
            if (!FastContains(path.TouchPath, 0.3f)) return;
            Register(path);
        }
        updateArea = true;
        if (doUpdateImmediately)
        {
            UpdateArea();
            UpdateColliders();
        }
    }

    /// <summary>Registers a fixed dig shape whose band overlaps the tile's area, and marks the tile.</summary>
    internal void UpdateDigPathAlt(DigPath path, bool doUpdateImmediately)
    {
        if (!registered.Contains(path))
        {
            if (!Overlaps(path)) return;
            Register(path);
        }
        updateArea = true;
        if (doUpdateImmediately)
        {
            UpdateArea();
            UpdateColliders();
        }
    }

    private bool Overlaps(DigPath path)
    {
        Paths64 band = path.OffsetPath;
        if (band.Count > 0 && originalShape.Count > 0)
        {
            foreach (Path64 poly in originalShape)
                foreach (Point64 p in poly)
                    if (PolygonMath.PointInPolygon(p, band[0]) != 0)
                        return true;
        }
        if (Contains(band)) return true;
        // A straight band can cross the tile with no corner of either inside the other: only the shared area tells.
        return band.Count > 0 && originalShape.Count > 0 && SharesArea(band);
    }

    private bool SharesArea(Paths64 band)
    {
        foreach (Path64 poly in PolygonMath.Intersect(band, originalShape))
            if (Math.Abs(Clipper.Area(poly)) > 0) return true;
        return false;
    }

    private void Register(DigPath path)
    {
        registered.Add(path);
        digPaths.Add(path);
    }

    /// <summary>Rebuilds the dirt and the mesh.</summary>
    public void UpdateArea()
    {
        updateArea = false;
        bool changed = carver.Update(digPaths);
        MeshRenderer? holder = MeshHolder();
        // Nothing new was cut: the dirt, its mesh and its rings are the ones already shown.
        if (!changed && Shapes is not null && holder?.Mesh is not null && Shapes.Count > 0)
        {
            updateCollider = true;
            return;
        }
        Shapes = carver.Current.ToVector2Shapes();
        var mesh = new Mesh { Name = Name };
        if (!MeshCreator.BuildSlab(Shapes, extrudeFrom, extrudeTo, mesh))
        {
            if (holder is not null) holder.Mesh = new Mesh { Name = Name };
            Shapes = new List<List<Vector2>>();
            foreach (Collider2D c in GetComponents<Collider2D>())
                EngineObject.DestroyImmediate(c);
            return;
        }
        // planar mapping by world position
        Vector3[] vertices = mesh.Vertices;
        var uv = mesh.Uv.Length == vertices.Length ? mesh.Uv : new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) uv[i] = new Vector2(vertices[i].X, vertices[i].Y);
        mesh.Uv = uv;
        if (holder is not null) holder.Mesh = mesh;
        updateCollider = true;
    }

    /// <summary>Copies the rings into the colliders after the mesh changed.</summary>
    public void UpdateColliders()
    {
        if (!updateCollider) return;
        updateCollider = false;
        List<List<Vector2>> rings = Shapes ?? new List<List<Vector2>>();
        try
        {
            if (UsePolygonColliders)
            {
                PolygonCollider2D poly = polyColliders![0];
                poly.PathCount = rings.Count;
                for (int i = 0; i < rings.Count; i++) poly.SetPath(i, rings[i].ToArray());
            }
            else if (edgeColliders is not null)
            {
                for (int i = 0; i < edgeColliders.Length; i++)
                {
                    EdgeCollider2D edge = edgeColliders[i];
                    if (i < rings.Count)
                    {
                        edge.Points = rings[i].ToArray();
                        if (!edge.Enabled) edge.Enabled = true;
                    }
                    else if (edge.Enabled)
                    {
                        edge.Enabled = false;
                    }
                }
            }
            else
            {
                Log.Error("Not initialized ", this);
            }
        }
        catch (Exception)
        {
            // a tile without the colliders its data asks for keeps whatever state they reached
        }
    }

    /// <summary><paramref name="fromWhat"/> minus <paramref name="what"/> with the non-zero fill rule.</summary>
    internal static Paths64 Substract(Paths64 what, Paths64 fromWhat) => DirtCarver.Substract(what, fromWhat);

    private MeshRenderer? MeshHolder() => mf ??= GetComponentInChildren<MeshRenderer>(includeInactive: true);

    private bool Contains(Vector2 p) => p.X > left && p.X < right && p.Y > bottom && p.Y < top;

    private bool Contains(Paths64 shape)
    {
        foreach (Path64 poly in shape)
            foreach (Point64 p in poly)
                if (Contains(p.ToVector2())) return true;
        return false;
    }

    /// <summary>Whether a raw touch point comes within <paramref name="digPathRadius"/> of the rectangle.</summary>
    private bool FastContains(Path64 unoffsetPath, float digPathRadius)
    {
        long r = (int)(PolygonExtensions.ClipperScale * digPathRadius);
        foreach (Point64 p in unoffsetPath)
        {
            if (p.X + r >= minX && p.X - r <= maxX && p.Y + r >= minY && p.Y - r <= maxY)
                return true;
        }
        return false;
    }

    /// <summary>The largest side of one tile, world units.</summary>
    public const float MaxSize = 100f;

    public void CheckContent(Action<string, string> report)
    {
        if (!(Width > 0 && Width <= MaxSize)) report(nameof(Width), $"{Width}: above 0 and at most {MaxSize}");
        if (!(Height > 0 && Height <= MaxSize)) report(nameof(Height), $"{Height}: above 0 and at most {MaxSize}");
    }
}
