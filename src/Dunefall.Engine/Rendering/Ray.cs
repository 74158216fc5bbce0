using System.Numerics;

namespace Dunefall.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (kept normalised).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} → {Direction})";
}

/// <summary>Ray tests against <see cref="System.Numerics.Plane"/> (points p with Normal·p + D = 0).</summary>
public static class PlaneExtensions
{
    /// <summary>The plane through <paramref name="point"/> with normal <paramref name="normal"/>.</summary>
    public static Plane PlaneFrom(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>The plane z = 0 that the game's world lies in.</summary>
    public static Plane WorldPlane => new(Vector3.UnitZ, 0);

    /// <summary>
    /// Distance along the ray to the plane. False when the ray runs parallel to it or the plane lies behind the
    /// ray's origin (<paramref name="enter"/> is then 0 or negative).
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float enter)
    {
        float denom = Vector3.Dot(plane.Normal, ray.Direction);
        float dist = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D);
        if (MathF.Abs(denom) < 1e-7f)
        {
            enter = 0;
            return false;
        }
        enter = dist / denom;
        return enter > 0;
    }
}
