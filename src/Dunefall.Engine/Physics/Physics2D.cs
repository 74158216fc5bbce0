/*
 * Answers point, circle and ray questions about the active physics world. An overlap query runs in
 * two stages: Gather has the library report fixtures near a box, Collect reduces them to distinct
 * colliders in a shared list, and the calling method applies the exact shape test and empties the
 * list. Raycast skips that list and keeps its nearest hit in a local. The overlap queries share
 * static state, so one must finish before another starts.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunefall.Engine.Physics;

/// <summary>A ray hit: the collider, the point and normal, and the distance along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>
    /// A default hit has no collider, so a miss converts to false.
    /// </summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>Queries and settings of the active scene's physics world.</summary>
public static class Physics2D
{
    /// <summary>
    /// Holds candidates during one overlap query; clearing it afterwards keeps its capacity but
    /// drops the collider references.
    /// </summary>
    private static readonly List<Collider2D> found = new();
    private static PhysicsWorld2D? queryWorld;
    /// <summary>
    /// Inputs for Collect, which receives nothing but a fixture from the library.
    /// </summary>
    private static int stamp, mask;
    private static bool includeTriggers;
    private static readonly QueryReportFixtureDelegate collect = Collect;

    /// <summary>Whether queries report trigger colliders (on by default).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static Vector2 Gravity
    {
        get => PhysicsWorld2D.Active.Gravity;
        set => PhysicsWorld2D.Active.Gravity = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        PhysicsWorld2D.Active.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        PhysicsWorld2D.Active.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>A collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        Gather(point, point, layerMask);
        // Clearing the list invalidates the enumerator, so the return must follow at once. With
        // several matches, the library's report order decides which one wins.
        foreach (var c in found)
            if (c.ContainsPoint(point)) { found.Clear(); return c; }
        found.Clear();
        return null;
    }

    /// <summary>Every collider containing the point.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        Gather(point, point, layerMask);
        found.RemoveAll(c => !c.ContainsPoint(point));
        var r = found.ToArray();
        found.Clear();
        return r;
    }

    /// <summary>A collider within <paramref name="radius"/> of the point, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        CheckRadius(radius);
        // Point (3, 2) with radius 0.5 gives the box (2.5, 1.5) to (3.5, 2.5). Its corners lie
        // outside the circle, hence the exact test below.
        Gather(point - new Vector2(radius), point + new Vector2(radius), layerMask);
        foreach (var c in found)
            if (c.OverlapsCircle(point, radius)) { found.Clear(); return c; }
        found.Clear();
        return null;
    }

    /// <summary>Every collider within <paramref name="radius"/> of the point.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        CheckRadius(radius);
        Gather(point - new Vector2(radius), point + new Vector2(radius), layerMask);
        found.RemoveAll(c => !c.OverlapsCircle(point, radius));
        var r = found.ToArray();
        found.Clear();
        return r;
    }

    /// <summary>Fills <paramref name="results"/> with colliders within the circle; returns how many (at most its length).</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckRadius(radius);
        Gather(point - new Vector2(radius), point + new Vector2(radius), layerMask);
        int n = 0;
        foreach (var c in found)
        {
            // Tested before the write, so an empty array yields 0; slots past the returned count
            // keep their old contents.
            if (n == results.Length) break;
            if (c.OverlapsCircle(point, radius)) results[n++] = c;
        }
        found.Clear();
        return n;
    }

    /// <summary>The first collider along a ray from <paramref name="origin"/>, not counting one the ray starts inside.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = 1000f, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        // Normalizing a zero direction would give NaN; the negated comparison also turns away a
        // NaN distance.
        if (direction == Vector2.Zero || !(distance > 0)) return default;
        var w = PhysicsWorld2D.Active;
        w.PrepareQuery();
        var dir = Vector2.Normalize(direction);
        var end = origin + dir * distance;
        RaycastHit2D best = default;
        bool hitTriggers = QueriesHitTriggers;
        w.world.RayCast((f, p, n, fraction) =>
        {
            // Returning -1 makes the library ignore this fixture and carry on with the ray at its
            // present length.
            if (f.Tag is not Collider2D c || !LayerMatches(c, layerMask) || (f.IsSensor && !hitTriggers)) return -1;
            // The direction has unit length, so fraction 0.25 of a 20 unit ray is a distance of 5.
            best = new RaycastHit2D(c, p.ToN(), n.ToN(), fraction * distance, fraction);
            // Hits do not arrive in order of distance. Returning the fraction shortens the ray to
            // this hit, so a later report can only replace it with one no farther away.
            return fraction;
        }, origin.ToA(), end.ToA());
        return best;
    }

    /// <summary>
    /// Zero passes; the negated comparison catches NaN as well as negative values.
    /// </summary>
    private static void CheckRadius(float radius)
    {
        if (!(radius >= 0) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), $"Query radius must be zero or more, not {radius}");
    }

    /// <summary>
    /// Layer 3 tests bit 8, so mask 10 matches it and mask 2 does not.
    /// </summary>
    private static bool LayerMatches(Collider2D c, int layerMask) => (layerMask & (1 << c.builtLayer)) != 0;

    private static void Gather(Vector2 min, Vector2 max, int layerMask)
    {
        var w = PhysicsWorld2D.Active;
        w.PrepareQuery();
        found.Clear();
        // These fields must be set before QueryAABB, which calls Collect while it runs.
        queryWorld = w;
        stamp = w.NextQueryStamp();
        mask = layerMask;
        includeTriggers = QueriesHitTriggers;
        // The margin gives a point query a box 0.002 wide instead of an empty one.
        var box = new AABB(new AVec(min.X - 0.001f, min.Y - 0.001f), new AVec(max.X + 0.001f, max.Y + 0.001f));
        w.world.QueryAABB(collect, ref box);
        queryWorld = null;
    }

    private static bool Collect(Fixture f)
    {
        // A collider can own several fixtures; the stamp lets it in once per query without
        // searching the list. Returning true continues the query.
        if (f.Tag is not Collider2D c || c.queryStamp == stamp || c.world != queryWorld) return true;
        if (!LayerMatches(c, mask) || (f.IsSensor && !includeTriggers)) return true;
        // Stamped only on acceptance, so a rejected fixture does not rule out the collider's
        // others.
        c.queryStamp = stamp;
        found.Add(c);
        return true;
    }
}
