using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Town;

/// <summary>A box in its object's local space that a tap on the town can hit.</summary>
public class TownCollider : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    /// <summary>
    /// Distance along <paramref name="ray"/> to where it enters the box, the box turned and scaled with its object.
    /// False when the ray misses or the box lies behind the ray's origin.
    /// </summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal)) return false;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Size * 0.5f;
        if (!TownPicking.RayBox(origin, direction, Center - half, Center + half, out var t)) return false;
        // t is in local units of the transformed direction, so it measures along the world ray as well
        distance = t;
        return true;
    }
}

/// <summary>Picks the nearest <see cref="TownCollider"/> under a ray.</summary>
public static class TownPicking
{
    public static TownCollider? Raycast(Ray ray, IEnumerable<TownCollider> colliders)
    {
        TownCollider? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in colliders)
        {
            if (c is null || !c || !c.IsActiveAndEnabled) continue;
            if (c.Raycast(ray, out var d) && d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Slab test of a ray (any direction length) against an axis-aligned box; t ≥ 0 along the direction.</summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float t)
    {
        float near = 0f, far = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) { t = 0; return false; }
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) { t = 0; return false; }
        }
        t = near;
        return true;
    }
}
