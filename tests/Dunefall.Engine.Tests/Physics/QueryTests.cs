/*
 * Checks the spatial queries of Physics2D, the named layers that filter them, and how colliders
 * refuse bad input. Most tests place boxes and balls through Build and then ask which collider
 * lies at a point or within a circle. Queries are expected to reflect a moved object at once,
 * without a step. Steps are taken only where something has to fall, collide or be simulated first.
 */
using System.Numerics;
using Dunefall.Engine.Physics;

namespace Dunefall.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(0, PhysicsLayers.NameToLayer("Default"));
        Assert.Equal(PhysicsLayers.Interactive, PhysicsLayers.NameToLayer("Interactive"));
        Assert.Equal(PhysicsLayers.Drops, PhysicsLayers.NameToLayer("Drops"));
        // An unknown name gives -1 here, while GetMask throws and names it. Shifting by -1 would
        // otherwise put a wrong bit into the mask without notice.
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Nope"));
        Assert.Equal((1 << PhysicsLayers.Interactive) | (1 << PhysicsLayers.Drops), PhysicsLayers.GetMask("Interactive", "Drops"));
        var e = Assert.Throws<ArgumentException>(() => PhysicsLayers.GetMask("Default", "Nope"));
        Assert.Contains("\"Nope\"", e.Message);
    }

    [Fact]
    public void Overlap_queries_honour_the_layer_mask()
    {
        Build.Host();
        var handle = Build.Box(new Vector2(0, 0), new Vector2(1, 1), name: "handle");
        handle.SceneObject.Layer = PhysicsLayers.Interactive;
        // The ball covers x from 0.1 to 0.5 and lies inside the handle box. Both colliders contain
        // the query point, so only the mask decides which one is returned.
        var drop = Build.Ball(new Vector2(0.3f, 0), 0.2f).Collider;
        drop.SceneObject.Layer = PhysicsLayers.Drops;
        var ground = Build.Box(new Vector2(5, 0), new Vector2(1, 1), name: "ground");

        int interactive = PhysicsLayers.GetMask("Interactive");
        Assert.Same(handle, Physics2D.OverlapPoint(new Vector2(0.3f, 0), interactive));
        Assert.Same(drop, Physics2D.OverlapPoint(new Vector2(0.3f, 0), PhysicsLayers.GetMask("Drops")));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.3f, 0), PhysicsLayers.GetMask("Default")));
        // The results are compared as sets, since their order is not part of what is checked.
        Assert.Equal(new Collider2D[] { handle, drop }.ToHashSet(), Physics2D.OverlapCircleAll(new Vector2(0.3f, 0), 0.1f).ToHashSet());
        // the circle reaches the ground box only when it is wide enough
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3.5f, 0), 0.9f, PhysicsLayers.GetMask("Default")));
        // The ground's left face is at x = 4.5, exactly 1 from the circle's centre: 0.9 falls
        // short and 1.1 reaches it.
        Assert.Same(ground, Physics2D.OverlapCircle(new Vector2(3.5f, 0), 1.1f, PhysicsLayers.GetMask("Default")));

        var results = new Collider2D[1];
        // Two colliders are in reach but the array holds one. The result is the number written,
        // not the number found.
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(new Vector2(0.3f, 0), 0.1f, results, PhysicsLayers.AllLayers));
    }

    [Fact]
    public void Queries_see_a_scaled_circle_and_follow_a_moved_body()
    {
        var host = Build.Host();
        Build.Physics().Gravity = Vector2.Zero;
        var (o, _, c) = Build.Ball(new Vector2(0, 0), 0.5f);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Step();
        // The scale doubles the radius from 0.5 to 1, so 0.9 is inside only if the scale was
        // applied.
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
        Assert.Equal(new Vector3(-1, -1, 0), c.Bounds.Min, new Vec3Tolerance(1e-3f));
        // The two checks after this run without a step: the old place must be empty and the new
        // one filled straight away.
        o.Transform.Position = new Vector3(10, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
        Assert.True(c.OverlapPoint(new Vector2(10.9f, 0)));
    }

    [Fact]
    public void A_static_polygon_with_a_hole_is_solid_by_the_even_odd_rule_and_collides_on_its_inner_ring()
    {
        var host = Build.Host();
        var o = new SceneObject("ring");
        var poly = o.AddComponent<PolygonCollider2D>();
        // The count is set first, because SetPath refuses an index beyond the existing paths.
        poly.PathCount = 2;
        poly.SetPath(0, new[] { new Vector2(-3, -3), new Vector2(3, -3), new Vector2(3, 3), new Vector2(-3, 3) });
        poly.SetPath(1, new[] { new Vector2(-1, -1), new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, -1) });
        // The point (2, 0) is inside one ring, which is odd and so solid. (0, 0) is inside two,
        // which is even and so a hole, and (4, 0) is inside none.
        Assert.True(poly.OverlapPoint(new Vector2(2, 0)));
        Assert.False(poly.OverlapPoint(new Vector2(0, 0)));
        Assert.False(poly.OverlapPoint(new Vector2(4, 0)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // The hole's edge is 1 from the centre, so a circle of 1.1 touches the solid part although
        // its centre is empty.
        Assert.Same(poly, Physics2D.OverlapCircle(Vector2.Zero, 1.1f));

        var (ball, _, _) = Build.Ball(new Vector2(0, 0.5f), 0.2f);
        host.Step(100);
        // The hole's lower edge is at y = -1, and the radius of 0.2 puts the resting centre at
        // -0.8.
        Assert.Equal(-0.8f, ball.Transform.Position.Y, 0.03f); // resting on the hole's floor
    }

    [Fact]
    public void Ignored_layer_pairs_neither_collide_nor_trigger()
    {
        var host = Build.Host();
        var world = Build.Physics();
        world.IgnoreLayerCollision(PhysicsLayers.Drops, PhysicsLayers.Interactive);
        // The layers are asked for in the opposite order to show that the pair has no direction.
        Assert.True(world.GetIgnoreLayerCollision(PhysicsLayers.Interactive, PhysicsLayers.Drops));
        var floor = Build.Box(new Vector2(0, -0.5f), new Vector2(10, 1));
        floor.SceneObject.Layer = PhysicsLayers.Interactive;
        var (ball, _, _) = Build.Ball(new Vector2(0, 0.5f));
        ball.Layer = PhysicsLayers.Drops;
        host.Step(40);
        // Forty steps of free fall are about 3.2 units, which takes the ball from 0.5 to about
        // -2.7. A working floor would have held it near 0.12.
        Assert.True(ball.Transform.Position.Y < -1, "fell through the ignored floor");

        // Passing false makes the pair collide again. A second ball is dropped at x = 2, as the
        // first is already below the floor.
        world.IgnoreLayerCollision(PhysicsLayers.Drops, PhysicsLayers.Interactive, false);
        var (ball2, _, _) = Build.Ball(new Vector2(2, 0.5f));
        ball2.Layer = PhysicsLayers.Drops;
        host.Step(40);
        Assert.Equal(0.12f, ball2.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Bad_sizes_and_points_are_refused_with_the_object_named()
    {
        Build.Host();
        var o = new SceneObject("lamp");
        var c = o.AddComponent<CircleCollider2D>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => c.Radius = -1);
        Assert.Contains("'lamp'", e.Message);
        var p = o.AddComponent<PolygonCollider2D>();
        // The polygon has no path at index 3 yet. The three points are acceptable in number, so
        // the index is what gets refused.
        var e2 = Assert.Throws<ArgumentOutOfRangeException>(() => p.SetPath(3, new Vector2[3]));
        Assert.Contains("'lamp'", e2.Message);
        var rb = o.AddComponent<Rigidbody2D>();
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
    }
}

internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors within the tolerance count as equal and must share a hash code. A constant is a
    /// simple way to guarantee that for any pair.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
