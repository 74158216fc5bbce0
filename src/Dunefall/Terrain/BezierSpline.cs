using System.Numerics;

namespace Dunefall.Terrain;

/// <summary>How the handles around a joint of a spline follow each other while the curve is edited.</summary>
public enum BezierControlPointMode
{
    Free = 0,
    Aligned = 1,
    Mirrored = 2,
}

/// <summary>
/// A chain of cubic Bézier curves in the local space of the object that carries it: 3n + 1 control points for
/// n curves, each curve sharing its end point with the next. The parameter t in [0, 1] is spread evenly over
/// the curves by index, not by length.
/// </summary>
public class BezierSpline
{
    internal Vector3[] points;
    internal BezierControlPointMode[] modes;
    internal bool loop;

    public BezierSpline(Vector3[] points, BezierControlPointMode[]? modes = null, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        this.points = points;
        this.modes = modes ?? new BezierControlPointMode[points.Length / 3 + 1];
        this.loop = loop;
    }

    /// <summary>An empty spline for content to fill through <see cref="ControlPoints"/>.</summary>
    public BezierSpline() : this([]) { }

    /// <summary>
    /// The control points, as content writes them: three per curve and one more (4, 7, 10, …); setting them starts
    /// every joint free again.
    /// </summary>
    public Vector3[] ControlPoints
    {
        get => (Vector3[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 4 || (value.Length - 1) % 3 != 0)
                throw new ArgumentException($"a spline needs 4, 7, 10, … control points (three per curve and one), not {value.Length}", nameof(value));
            points = (Vector3[])value.Clone();
            modes = new BezierControlPointMode[points.Length / 3 + 1];
        }
    }

    /// <summary>Maps the spline's local space to world space; follows the owning object's transform.</summary>
    public Matrix4x4 LocalToWorldMatrix { get; set; } = Matrix4x4.Identity;

    public bool Loop => loop;
    public int ControlPointCount => points.Length;
    public int CurveCount => (points.Length - 1) / 3;
    public Vector3 GetControlPoint(int index) => points[index];
    public BezierControlPointMode GetControlPointMode(int jointIndex) => modes[jointIndex];

    /// <summary>The world-space point at <paramref name="t"/>; t ≥ 1 gives the end of the last curve.</summary>
    public Vector3 GetPoint(float t)
    {
        if (points.Length < 4)
            throw new InvalidOperationException($"BezierSpline needs at least 4 control points, it has {points.Length}");
        int i;
        if (t >= 1f)
        {
            t = 1f;
            i = points.Length - 4;
        }
        else
        {
            t = Math.Clamp(t, 0f, 1f) * CurveCount;
            int k = (int)t;
            t -= k;
            i = k * 3;
        }
        return Vector3.Transform(Evaluate(points[i], points[i + 1], points[i + 2], points[i + 3], t), LocalToWorldMatrix);
    }

    private static Vector3 Evaluate(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        float v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }
}
