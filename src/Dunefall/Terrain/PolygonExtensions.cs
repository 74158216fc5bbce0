using System.Numerics;
using Clipper2Lib;

namespace Dunefall.Terrain;

/// <summary>
/// Conversions between world-unit float geometry and the integer geometry the clipper works in, and outlines
/// sampled from colliders and splines. Inputs are never modified.
/// </summary>
public static class PolygonExtensions
{
    /// <summary>Integer units per world unit.</summary>
    public static readonly float ClipperScale = 40f;

    /// <summary>Scales in float, then truncates toward zero: 0.3 gives 12, -0.01 gives 0.</summary>
    public static Point64 ToIntPoint(this Vector2 p) => ToIntPoint(p.X, p.Y);

    public static Point64 ToIntPoint(float x, float y)
    {
        float sx = x * ClipperScale;
        float sy = y * ClipperScale;
        // Point64's double constructor rounds; the game's geometry relies on truncation.
        return new Point64((long)(double)sx, (long)(double)sy);
    }

    public static Vector2 ToVector2(this Point64 p) => new((float)p.X / ClipperScale, (float)p.Y / ClipperScale);

    public static Path64 ToClipperPoly(this IReadOnlyList<Vector2> poly)
    {
        ArgumentNullException.ThrowIfNull(poly);
        var path = new Path64(poly.Count);
        for (int i = 0; i < poly.Count; i++)
            path.Add(poly[i].ToIntPoint());
        return path;
    }

    public static Paths64 ToClipperPolys(this IReadOnlyList<IReadOnlyList<Vector2>> shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var paths = new Paths64(shape.Count);
        for (int i = 0; i < shape.Count; i++)
            paths.Add(shape[i].ToClipperPoly());
        return paths;
    }

    /// <summary>The float ring of an integer polygon, closed by repeating its first point.</summary>
    public static List<Vector2> ToVector2s(this Path64 poly)
    {
        var ring = new List<Vector2>(poly.Count + 1);
        ToVector2s(poly, ring);
        return ring;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the closed float ring of an integer polygon.</summary>
    public static void ToVector2s(this Path64 poly, List<Vector2> into)
    {
        ArgumentNullException.ThrowIfNull(poly);
        if (poly.Count == 0)
            throw new ArgumentException("Cannot make a ring from an empty polygon", nameof(poly));
        into.Clear();
        if (into.Capacity < poly.Count + 1)
            into.Capacity = poly.Count + 1;
        for (int i = 0; i < poly.Count; i++)
            into.Add(poly[i].ToVector2());
        into.Add(poly[0].ToVector2());
    }

    public static List<List<Vector2>> ToVector2Shapes(this Paths64 shape)
    {
        var rings = new List<List<Vector2>>(shape.Count);
        ToVector2Shapes(shape, rings);
        return rings;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the closed rings of <paramref name="shape"/>, reusing the ring lists it
    /// already holds so a tile rebuilt while digging does not allocate its rings again.
    /// </summary>
    public static void ToVector2Shapes(this Paths64 shape, List<List<Vector2>> into)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(into);
        if (into.Count > shape.Count)
            into.RemoveRange(shape.Count, into.Count - shape.Count);
        for (int i = 0; i < shape.Count; i++)
        {
            if (i == into.Count)
                into.Add(new List<Vector2>(shape[i].Count + 1));
            shape[i].ToVector2s(into[i]);
        }
    }

    /// <summary>
    /// World outline of a polygon collider, closed by its first point. Each local point (plus the collider's
    /// offset) is rotated about the object's origin, then scaled per axis, then moved to the object's position.
    /// </summary>
    public static Path64 GetPolyPoints(IReadOnlyList<Vector2> points, Vector2 offset, Vector3 position, float rotationZDegrees, Vector2 scale)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
            throw new ArgumentException("The polygon collider has no points", nameof(points));
        var path = new Path64(points.Count + 1);
        for (int i = 0; i < points.Count; i++)
            path.Add(ColliderPointToWorld(points[i] + offset, position, rotationZDegrees, scale));
        path.Add(ColliderPointToWorld(points[0] + offset, position, rotationZDegrees, scale));
        return path;
    }

    /// <summary>Collider form for a collider with several paths: its outline is its first path.</summary>
    public static Path64 GetPolyPoints(IReadOnlyList<IReadOnlyList<Vector2>> paths, Vector2 offset, Vector3 position, float rotationZDegrees, Vector2 scale)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Count == 0)
            throw new ArgumentException("The polygon collider has no paths", nameof(paths));
        return GetPolyPoints(paths[0], offset, position, rotationZDegrees, scale);
    }

    /// <summary>
    /// Samples the spline at t = 0, step, 2·step, … while t &lt; 1 (float accumulation), so t = 1 itself is
    /// normally not sampled; the result is an open polyline.
    /// </summary>
    public static Path64 GetPolyPoints(BezierSpline spline, float step)
    {
        ArgumentNullException.ThrowIfNull(spline);
        // A non-positive or NaN step would never reach 1.
        if (!(step > 0f))
            throw new ArgumentOutOfRangeException(nameof(step), step, "The spline sampling step must be greater than 0");
        var path = new Path64();
        for (float t = 0f; t < 1f; t += step)
        {
            Vector3 p = spline.GetPoint(t);
            path.Add(ToIntPoint(p.X, p.Y));
        }
        return path;
    }

    private static Point64 ColliderPointToWorld(Vector2 local, Vector3 position, float rotationZDegrees, Vector2 scale)
    {
        Vector3 r = RotatePoint(new Vector3(local, 0f), Vector3.Zero, rotationZDegrees);
        return ToIntPoint(r.X * scale.X + position.X, r.Y * scale.Y + position.Y);
    }

    private static Vector3 RotatePoint(Vector3 pointToRotate, Vector3 centerPoint, double angleInDegrees)
    {
        double a = angleInDegrees * (Math.PI / 180.0);
        double c = Math.Cos(a);
        double s = Math.Sin(a);
        double dx = pointToRotate.X - centerPoint.X;
        double dy = pointToRotate.Y - centerPoint.Y;
        return new Vector3(
            (float)(c * dx - s * dy + centerPoint.X),
            (float)(s * dx + c * dy + centerPoint.Y),
            0f);
    }
}
