/*
 * Checks the enter, stay and exit notifications that 2D physics sends for triggers and solid
 * contacts, and what a listener may change while it receives them. Each test builds a host first,
 * then boxes and balls through Build, puts Counter components on the objects that should hear, and
 * advances with host.Step before reading the counts. One host step runs one physics step here, so
 * stay counts can be worked out from step counts. A change made between steps is followed by
 * another Step before its notification is asserted.
 */
using System.Numerics;
using Dunefall.Engine.Physics;

namespace Dunefall.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_falling_through_a_trigger_enters_stays_and_exits_once()
    {
        var host = Build.Host();
        // The zone spans y from -0.5 to 0.5, so a ball starting at y 2 begins outside it and must
        // cross both edges to get below -1.
        var zone = Build.Box(new Vector2(0, 0), new Vector2(2, 1), trigger: true);
        var counter = zone.SceneObject.AddComponent<Counter>();
        var (ball, _, ballCollider) = Build.Ball(new Vector2(0, 2));
        var ballCounter = ball.AddComponent<Counter>();
        host.Step(100);
        Assert.True(ball.Transform.Position.Y < -1);
        Assert.Equal((1, 1), (counter.TriggerEnter, counter.TriggerExit));
        Assert.InRange(counter.TriggerStay, 3, 20); // ~1.24 units at up to 5.5 u/s
        // Single fails on a second entry as well as on none, so the stays and the exit must not
        // record the ball again.
        Assert.Same(ballCollider, counter.Others.Single());
        // the body's own components hear it too, with the trigger as the other
        Assert.Equal((1, 1), (ballCounter.TriggerEnter, ballCounter.TriggerExit));
        Assert.Same(zone, ballCounter.Others.Single());
        Assert.Equal(0, counter.CollisionEnter);
    }

    [Fact]
    public void Bodies_resting_in_a_trigger_stay_every_step_and_leaving_deactivated_or_destroyed_sends_exit()
    {
        var host = Build.Host();
        Build.Box(new Vector2(0, -0.5f), new Vector2(10, 1)); // floor
        // The floor's top is at y 0 and the zone covers 0 to 1, so balls dropped from 0.3 are
        // inside from the start and come to rest there.
        var zone = Build.Box(new Vector2(0, 0.5f), new Vector2(10, 1), trigger: true);
        var counter = zone.SceneObject.AddComponent<Counter>();
        var balls = Enumerable.Range(0, 3).Select(i => Build.Ball(new Vector2(-2 + 2 * i, 0.3f)).Obj).ToArray();
        host.Step(5);
        Assert.Equal(3, counter.TriggerEnter);
        // The count is taken once all three are inside, so the next ten steps add exactly 3 × 10
        // stays however many came before.
        int stays = counter.TriggerStay;
        host.Step(10);
        Assert.Equal(stays + 30, counter.TriggerStay); // three bodies, ten steps, asleep or not

        balls[0].SetActive(false);
        host.Step();
        Assert.Equal(1, counter.TriggerExit);
        EngineObject.Destroy(balls[1]);
        host.Step(2);
        Assert.Equal(2, counter.TriggerExit);
        // The last ball leaves by moving, not by being removed. 25 steps must carry it over the
        // zone's top at y 1 without letting it fall back in, or the enter count below would
        // already be 4.
        balls[2].GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 5);
        host.Step(25);
        Assert.Equal(3, counter.TriggerExit);
        Assert.Equal(3, counter.TriggerEnter);

        // reactivating a body inside counts it in again
        balls[0].SetActive(true);
        host.Step();
        Assert.Equal(4, counter.TriggerEnter);
    }

    [Fact]
    public void Disabling_the_trigger_collider_itself_sends_exits_to_the_bodies_inside()
    {
        var host = Build.Host();
        // Without gravity the ball stays at the zone's centre, so the exit can only come from
        // disabling the collider.
        Build.Physics().Gravity = Vector2.Zero;
        var zone = Build.Box(Vector2.Zero, new Vector2(4, 4), trigger: true);
        var (ball, _, _) = Build.Ball(Vector2.Zero);
        // The counter sits on the ball because the zone is the side being switched off; the exit
        // must still reach the body that remains.
        var ballCounter = ball.AddComponent<Counter>();
        host.Step();
        Assert.Equal(1, ballCounter.TriggerEnter);
        zone.Enabled = false;
        host.Step();
        Assert.Equal(1, ballCounter.TriggerExit);
    }

    [Fact]
    public void Two_drops_colliding_both_hear_the_contact_with_the_other_side()
    {
        var host = Build.Host();
        Build.Physics().Gravity = Vector2.Zero;
        var (a, ra, ca) = Build.Ball(new Vector2(-1, 0), name: "a");
        var (b, rb, cb) = Build.Ball(new Vector2(1, 0), name: "b");
        var na = a.AddComponent<Counter>();
        var nb = b.AddComponent<Counter>();
        ra.Velocity = new Vector2(3, 0);
        rb.Velocity = new Vector2(-3, 0);
        // The centres are 2 units apart and close at 6 u/s, so the balls touch in under a third of
        // a second, well before the steps run out.
        host.Step(30);
        Assert.Equal(1, na.CollisionEnter);
        Assert.Equal(1, nb.CollisionEnter);
        Assert.Same(cb, na.Others.Single());
        Assert.Same(ca, nb.Others.Single());
        Assert.Same(ca, na.LastOwn);
        // b comes at a from the right at 6 u/s; the normal points from the receiver to the other
        Assert.Equal(-6f, na.LastRelativeVelocity.X, 0.5f);
        // Relative velocity is the other's velocity minus the receiver's: for a it is -3 - 3 = -6,
        // for b 3 - (-3) = 6. The wide tolerance of 0.5 leaves room for what the solver does to
        // the speeds.
        Assert.Equal(6f, nb.LastRelativeVelocity.X, 0.5f);
        Assert.Equal(1f, na.LastNormal.X, 1e-3f);
        Assert.Equal(-1f, nb.LastNormal.X, 1e-3f);
        // Neither collider is a trigger, so the contact must raise collision messages only.
        Assert.Equal(0, na.TriggerEnter);
    }

    /// <summary>
    /// The rigidbody is on the parent and the collider on the child. The enter must reach enabled
    /// counters on both objects, once each, and skip the disabled one although it shares the parent
    /// with a listening counter.
    /// </summary>
    [Fact]
    public void Notifications_reach_components_of_the_body_object_for_a_child_collider_and_only_live_ones()
    {
        var host = Build.Host();
        var zone = Build.Box(new Vector2(0, 0), new Vector2(2, 1), trigger: true);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 2, 0);
        parent.AddComponent<Rigidbody2D>();
        var onParent = parent.AddComponent<Counter>();
        var disabled = parent.AddComponent<Counter>();
        disabled.Enabled = false;
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var onChild = child.AddComponent<Counter>();
        host.Step(60);
        Assert.Equal(1, onParent.TriggerEnter);
        Assert.Equal(1, onChild.TriggerEnter);
        Assert.Equal(0, disabled.TriggerEnter);
        Assert.True(child.Transform.Position.Y < -1, "the child collider moved with its body");
    }

    [Fact]
    public void Changes_made_inside_a_callback_apply_after_the_step_without_error()
    {
        var host = Build.Host();
        var zone = Build.Box(new Vector2(0, 0), new Vector2(4, 1), trigger: true);
        var counter = zone.SceneObject.AddComponent<Counter>();
        var (ball, rb, _) = Build.Ball(new Vector2(0, 1));
        SceneObject? spawned = null;
        // This runs in the middle of a physics step, as the IsStepping check shows, so the
        // deactivation, the new body and the type change all arrive while the simulation is busy.
        counter.OnEnter = other =>
        {
            other.SceneObject.SetActive(false);
            // a new body with a collider, and a body type change, from inside the notification
            spawned = Build.Ball(new Vector2(5, 5), name: "spawned").Obj;
            spawned.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
            Assert.True(Build.Physics().IsStepping);
        };
        host.Step(20);
        Assert.Equal(1, counter.TriggerEnter);
        Assert.Equal(1, counter.TriggerExit); // the deactivation counted the ball out
        Assert.False(ball.ActiveSelf);
        Assert.NotNull(spawned);
        Assert.Equal(5f, spawned!.Transform.Position.Y, 1e-4f); // kinematic: did not fall
        // The overlap query finds the collider by its shape, which proves that a body created
        // during the step was really added to the physics world and not only to the scene.
        Assert.Same(spawned.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(5, 5)));
    }

    // A body taken out, moved and put back (or given a new shape) in a callback keeps its shape on it: the shape
    // is rebuilt around the body after the body has gone to the transform, not around where the body was.
    [Theory]
    [InlineData("reactivate")]
    [InlineData("reshape")]
    public void A_body_moved_inside_a_callback_with_a_queued_rebuild_collides_where_it_was_put(string change)
    {
        var host = Build.Host();
        var zone = Build.Box(new Vector2(0, 0), new Vector2(2, 1), trigger: true);
        var counter = zone.SceneObject.AddComponent<Counter>();
        Build.Box(new Vector2(10, 3), new Vector2(2, 0.2f), name: "ledge"); // far from the zone and from the fall below it
        var (ball, rb, collider) = Build.Ball(new Vector2(0, 1.5f));
        // Both cases queue a shape rebuild and then move the ball: one by switching it off and on
        // around the move, the other by changing the radius before it. Moving first would not test
        // the same order.
        counter.OnEnter = other =>
        {
            if (change == "reactivate") other.SceneObject.SetActive(false);
            else collider.Radius = 0.15f;
            other.Transform.Position = new Vector3(10, 4, 0);
            if (change == "reactivate") other.SceneObject.SetActive(true);
        };
        host.Step(100);

        // The count stays at 1 because the ball now falls at x 10, clear of the zone, and putting
        // it back must not count it in again at its old place.
        Assert.Equal(1, counter.TriggerEnter);
        Assert.Equal(10f, ball.Transform.Position.X, 1e-3f);
        // The ledge's top is at 3 + 0.1 = 3.1, so the reshaped ball with radius 0.15 rests near
        // 3.25. A shape left behind at the zone would let the ball drop past the ledge.
        Assert.InRange(ball.Transform.Position.Y, 3.05f, 3.3f); // resting on the ledge, not fallen past it
        var centre = collider.Bounds.Center;
        Assert.True(Vector2.Distance(ball.Transform.XY(), new Vector2(centre.X, centre.Y)) < 1e-3f, $"shape at {centre}, body at {rb.Position}");
    }
}
