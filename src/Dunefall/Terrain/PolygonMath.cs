using System.Numerics;
using Clipper2Lib;

namespace Dunefall.Terrain;

/// <summary>Offsets and boolean operations over integer shapes. Inputs are never modified.</summary>
public static class PolygonMath
{
    public const double MiterLimit = 2.0;
    public const double ArcTolerance = 0.25;

    /// <summary>
    /// Grows <paramref name="pts"/> by <paramref name="margin"/> integer units. An open polyline with round
    /// joins and ends becomes the band of every point within the margin of it; a single point becomes a disc.
    /// </summary>
    public static Paths64 CreateOffsetShape(Path64 pts, float margin, JoinType join, EndType end)
    {
        ArgumentNullException.ThrowIfNull(pts);
        var offset = new ClipperOffset(MiterLimit, ArcTolerance);
        offset.AddPath(pts, join.ToClipper(), end.ToClipper());
        var result = new Paths64();
        offset.Execute(margin, result);
        return result;
    }

    /// <summary>The offset shape as unscaled 3D points in the x/z plane, each (X, 0, Y).</summary>
    public static List<List<Vector3>> CreateOffsetShapeVectors(Path64 pts, float margin, JoinType join, EndType end)
    {
        Paths64 shape = CreateOffsetShape(pts, margin, join, end);
        var result = new List<List<Vector3>>(shape.Count);
        foreach (Path64 path in shape)
        {
            var ring = new List<Vector3>(path.Count);
            foreach (Point64 p in path)
                ring.Add(ToVector3(p));
            result.Add(ring);
        }
        return result;
    }

    /// <summary><paramref name="fromWhat"/> minus <paramref name="what"/>, even-odd fill.</summary>
    internal static Paths64 Substract(Paths64 what, Paths64 fromWhat) => Boolean(ClipType.Difference, what, fromWhat);

    /// <summary><paramref name="withWhat"/> intersected with <paramref name="what"/>, even-odd fill.</summary>
    internal static Paths64 Intersect(Paths64 what, Paths64 withWhat) => Boolean(ClipType.Intersection, what, withWhat);

    private static Paths64 Boolean(ClipType op, Paths64 clip, Paths64 subject)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(subject);
        var clipper = new Clipper64();
        clipper.AddSubject(subject);
        clipper.AddClip(clip);
        var result = new Paths64();
        clipper.Execute(op, FillRule.EvenOdd, result);
        return result;
    }

    /// <summary>Unscaled (x, z) of a 3D point, each truncated to a 32-bit integer.</summary>
    public static Point64 ToIntPoint(Vector3 p) => new Point64((long)(int)p.X, (long)(int)p.Z);

    public static Vector3 ToVector3(Point64 p) => new(p.X, 0f, p.Y);

    /// <summary>0 when the point is outside the polygon, 1 inside, -1 on its boundary.</summary>
    public static int PointInPolygon(Point64 point, Path64 polygon) => Clipper.PointInPolygon(point, polygon) switch
    {
        PointInPolygonResult.IsOutside => 0,
        PointInPolygonResult.IsInside => 1,
        _ => -1,
    };
}
