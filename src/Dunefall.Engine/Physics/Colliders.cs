using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Dunefall.Engine.Physics;

/// <summary>A circle around the offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Radius of '{Name}' must be zero or more, not {value}");
            if (radius == value) return;
            radius = value;
            Changed();
        }
    }

    internal override void BuildShapes(ShapeSink sink) => sink.AddCircle(Offset, radius);
}

/// <summary>An axis-aligned box (in the collider's local space) around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"Size of '{Name}' must not be negative, not {value}");
            if (size == value) return;
            size = value;
            Changed();
        }
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        var h = size * 0.5f;
        var o = Offset;
        Span<Vector2> corners = stackalloc Vector2[]
        {
            o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y),
        };
        sink.AddPolygon(corners);
    }
}

/// <summary>
/// One or more closed paths. On a static collider every path is an outline of its own and a point is inside by
/// the even-odd rule, so rings with holes collide and answer queries correctly; on a moving body each path is a
/// filled polygon split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private List<Vector2[]> paths = new();

    public int PathCount
    {
        get => paths.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"Path count of '{Name}' cannot be negative ({value})");
            if (value == paths.Count) return;
            while (paths.Count > value) paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value) paths.Add(Array.Empty<Vector2>());
            Changed();
        }
    }

    /// <summary>The points of path 0 (setting replaces every path by this one).</summary>
    public Vector2[] Points
    {
        get => paths.Count > 0 ? (Vector2[])paths[0].Clone() : Array.Empty<Vector2>();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            paths.Clear();
            paths.Add((Vector2[])value.Clone());
            Changed();
        }
    }

    /// <summary>Replaces path <paramref name="index"/> by a copy of <paramref name="points"/> (local space).</summary>
    public void SetPath(int index, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if ((uint)index >= (uint)paths.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Path {index} of '{Name}' does not exist; it has {paths.Count}");
        paths[index] = (Vector2[])points.Clone();
        Changed();
    }

    public Vector2[] GetPath(int index)
    {
        if ((uint)index >= (uint)paths.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Path {index} of '{Name}' does not exist; it has {paths.Count}");
        return (Vector2[])paths[index].Clone();
    }

    /// <summary>Total number of points over all paths.</summary>
    public int TotalPointCount
    {
        get
        {
            int n = 0;
            foreach (var p in paths) n += p.Length;
            return n;
        }
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        var o = Offset;
        foreach (var path in paths)
        {
            if (path.Length < 3) continue;
            var pts = path;
            if (o != Vector2.Zero)
            {
                pts = new Vector2[path.Length];
                for (int i = 0; i < path.Length; i++) pts[i] = path[i] + o;
            }
            if (sink.SolidPolygons) sink.AddPolygon(pts);
            else sink.AddLoop(pts);
        }
    }

    internal override bool ContainsPoint(Vector2 point)
    {
        var body = BodyOf();
        if (body is null) return false;
        bool anyLoop = false, inside = false;
        body.GetTransform(out ATransform xf);
        foreach (var f in fixtures)
        {
            if (f.Shape is ChainShape chain)
            {
                anyLoop = true;
                var v = chain.Vertices;
                for (int i = 0; i + 1 < v.Count; i++)
                {
                    var a = ATransform.Multiply(v[i], ref xf).ToN();
                    var b = ATransform.Multiply(v[i + 1], ref xf).ToN();
                    if (PhysicsMath.Crosses(point, a, b)) inside = !inside;
                }
            }
        }
        return anyLoop ? inside : base.ContainsPoint(point);
    }
}

/// <summary>A line of edges through its points; it is a closed outline when the first point is repeated at the end.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] private Vector2[] points = { new(-0.5f, 0), new(0.5f, 0) };

    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            points = (Vector2[])value.Clone();
            Changed();
        }
    }

    public int PointCount => points.Length;

    /// <summary>True when the first point repeats at the end.</summary>
    public bool IsClosed => points.Length > 3 && points[0] == points[^1];

    internal override void BuildShapes(ShapeSink sink)
    {
        var o = Offset;
        var pts = points;
        if (o != Vector2.Zero)
        {
            pts = new Vector2[points.Length];
            for (int i = 0; i < points.Length; i++) pts[i] = points[i] + o;
        }
        if (IsClosed) sink.AddLoop(pts.AsSpan(0, pts.Length - 1));
        else sink.AddChain(pts);
    }

    // an edge has no inside
    internal override bool ContainsPoint(Vector2 point) => false;
}
