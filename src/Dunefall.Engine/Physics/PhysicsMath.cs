using System.Numerics;
using System.Runtime.CompilerServices;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunefall.Engine.Physics;

/// <summary>Conversions between the engine's numerics types and the physics library's.</summary>
internal static class PhysicsMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVec ToA(this Vector2 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 ToN(this AVec v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>Angle about z in radians of a rotation (read from where it takes the x axis).</summary>
    public static float AngleOf(Quaternion q)
    {
        // x axis rotated by q, without building a matrix
        float x = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        float y = 2f * (q.X * q.Y + q.W * q.Z);
        return MathF.Atan2(y, x);
    }

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>Squared distance from <paramref name="p"/> to segment ab.</summary>
    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Flips <paramref name="inside"/> when a ray from p to +x crosses segment ab (even-odd rule).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Crosses(Vector2 p, Vector2 a, Vector2 b) =>
        (a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X;
}
