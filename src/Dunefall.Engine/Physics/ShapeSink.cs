using System.Numerics;
using Dunefall.Engine;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Dunefall.Engine.Physics;

/// <summary>
/// Turns a collider's local outline into physics shapes in the space of the body it rides on: the collider's
/// full world matrix (scale included) is applied, then the body's position and rotation are taken out.
/// </summary>
internal sealed class ShapeSink
{
    // consecutive points closer than this are merged; the physics library rejects them
    private const float MinPointDistance = 0.006f;

    private Matrix4x4 toWorld;
    private Vector2 bodyPosition;
    private float cos, sin;
    private float radiusScale;
    private readonly List<Vector2> scratch = new();

    public readonly List<Shape> Shapes = new();
    public Collider2D Collider = null!;

    /// <summary>True when polygons are filled (split into convex pieces); false for static outlines (loops).</summary>
    public bool SolidPolygons;

    public void Begin(Collider2D collider, ABody body, bool solid)
    {
        Collider = collider;
        SolidPolygons = solid;
        Shapes.Clear();
        var t = collider.Transform;
        toWorld = t.LocalToWorldMatrix;
        var s = t.LossyScale;
        radiusScale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        bodyPosition = body.Position.ToN();
        (sin, cos) = MathF.SinCos(-body.Rotation);
    }

    public Vector2 ToBody(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), toWorld);
        float x = w.X - bodyPosition.X, y = w.Y - bodyPosition.Y;
        return new Vector2(cos * x - sin * y, sin * x + cos * y);
    }

    public void AddCircle(Vector2 localCenter, float radius)
    {
        float r = radius * radiusScale;
        if (!(r > 0)) return;
        var c = new CircleShape(r, 1f) { Position = ToBody(localCenter).ToA() };
        Shapes.Add(c);
    }

    /// <summary>A filled polygon; concave ones are split into convex pieces.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> local)
    {
        var v = Clean(local, closed: true);
        if (v is null) return;
        if (v.IsConvex() && v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            TryAdd(v);
            return;
        }
        List<Vertices> pieces;
        try { pieces = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception)
        {
            try { pieces = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, true); }
            catch (Exception e)
            {
                Log.Warning($"Polygon of '{Collider.Name}' could not be split into convex pieces ({e.Message}); it is left out", Collider);
                return;
            }
        }
        foreach (var piece in pieces) TryAdd(piece);
    }

    /// <summary>A closed outline (edges only, two-sided).</summary>
    public void AddLoop(ReadOnlySpan<Vector2> local)
    {
        var v = Clean(local, closed: true);
        if (v is null) return;
        Shapes.Add(new ChainShape(v, true));
    }

    /// <summary>An open line of edges.</summary>
    public void AddChain(ReadOnlySpan<Vector2> local)
    {
        var v = Clean(local, closed: false);
        if (v is null) return;
        if (v.Count == 2) Shapes.Add(new EdgeShape(v[0], v[1]));
        else Shapes.Add(new ChainShape(v, false));
    }

    private void TryAdd(Vertices v)
    {
        try
        {
            if (v.Count < 3) return;
            v.ForceCounterClockWise();
            Shapes.Add(new PolygonShape(v, 1f));
        }
        catch (Exception e)
        {
            Log.Warning($"A polygon piece of '{Collider.Name}' is degenerate ({e.Message}); it is left out", Collider);
        }
    }

    /// <summary>Body-space points with near duplicates merged; null when too few remain.</summary>
    private Vertices? Clean(ReadOnlySpan<Vector2> local, bool closed)
    {
        scratch.Clear();
        const float min2 = MinPointDistance * MinPointDistance;
        foreach (var p in local)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"Collider '{Collider.Name}' has a point that is not a finite number: {p}");
            var b = ToBody(p);
            if (scratch.Count > 0 && Vector2.DistanceSquared(scratch[^1], b) < min2) continue;
            scratch.Add(b);
        }
        if (closed)
            while (scratch.Count > 1 && Vector2.DistanceSquared(scratch[0], scratch[^1]) < min2) scratch.RemoveAt(scratch.Count - 1);
        if (scratch.Count < (closed ? 3 : 2)) return null;
        var v = new Vertices(scratch.Count);
        foreach (var p in scratch) v.Add(p.ToA());
        return v;
    }
}
