/*
 * Checks how LiftGem turns the drops touching it into a push on its body. Rig builds the lift and
 * feeds OnTriggerStay2D directly, and one host step then lets the component act on its recorded
 * drops. The tests cover the three outcomes of that step: too few drops, a push along the summed
 * drop velocities, and no push because a drop falls or the body is already fast. They also pin
 * down when the oldest record is removed.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class LiftGemTests
{
    /// <summary>
    /// Differs from the lift's own drag of 2, so a test can tell thinned drag from lifting drag.
    /// </summary>
    private const float StartDrag = 0.4f;

    /// <summary>A lift on a free body with gravity, and drops far away whose velocities the test sets.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new(Time.FixedStep);
        public readonly LiftGem Lift;
        public readonly Rigidbody2D Body;

        public Rig()
        {
            Host.Scene.RethrowExceptions = true;
            var o = new SceneObject("Lift");
            Body = o.AddComponent<Rigidbody2D>();
            Body.Mass = 1f;
            Body.Drag = StartDrag;
            o.AddComponent<CircleCollider2D>().Radius = 0.3f;
            Lift = o.AddComponent<LiftGem>();
            Lift.body = Body;
            Lift.liftForce = 40f;
            Lift.moveForce = 10f;
            Lift.drag = 2f;
            Lift.useDrag = true;
            Lift.useGravityScale = true;
        }

        /// <summary>
        /// Makes an active water drop with gravity off, so that the velocity given here is still
        /// the one the lift reads during the step. At y = 50 it cannot touch the lift by itself.
        /// </summary>
        public Collider2D Drop(float x, Vector2 velocity)
        {
            var ball = Templates.Drop(DropMaterial.Water);
            ball.SceneObject.SetActive(true);
            ball.Transform.Position = new Vector3(x, 50, 0);
            var rb = ball.GetComponent<Rigidbody2D>()!;
            rb.GravityScale = 0;
            rb.Velocity = velocity;
            return ball.GetComponent<Collider2D>()!;
        }

        /// <summary>
        /// Stands in for physics contact; the argument order becomes the record order, which
        /// decides which drop ages out first.
        /// </summary>
        public void Stay(params Collider2D[] colliders)
        {
            foreach (var c in colliders) Lift.OnTriggerStay2D(c);
        }
    }

    [Fact]
    public void Records_each_drop_once_and_ignores_bodies_that_are_not_drops()
    {
        var r = new Rig();
        var a = r.Drop(10, Vector2.Zero);
        var wall = new SceneObject("Wall").AddComponent<BoxCollider2D>();
        // The drop is passed twice and the wall has no drop component, so one record must remain.
        r.Stay(a, wall, a);
        Assert.Equal(new[] { a }, r.Lift.sodaCollisions);
    }

    [Fact]
    public void Too_few_drops_let_the_body_rest_and_thin_its_drag_without_ageing_the_record()
    {
        var r = new Rig();
        var a = r.Drop(10, new Vector2(0, 1));
        r.Stay(a);
        r.Host.Step();
        Assert.Equal(LiftGem.RestingGravityScale, r.Body.GravityScale);
        // One step thins the drag by the fixed step times dragChangeSpeed, a gradual change,
        // unlike the direct switch to Lift.drag when lifting starts.
        Assert.Equal(StartDrag - Time.FixedDeltaTime * r.Lift.dragChangeSpeed, r.Body.Drag, 4);
        Assert.True(r.Body.Velocity.Y < 0); // falling under (half) gravity
        Assert.Equal(new[] { a }, r.Lift.sodaCollisions);
    }

    [Fact]
    public void A_second_rising_drop_starts_the_push_along_the_drops_and_the_oldest_record_ages_out()
    {
        var r = new Rig();
        var a = r.Drop(10, new Vector2(3, 0.5f));
        var b = r.Drop(12, new Vector2(1, 0.5f));
        r.Stay(a, b);
        r.Host.Step();

        Assert.Equal(0f, r.Body.GravityScale);
        Assert.Equal(r.Lift.drag, r.Body.Drag);
        // The velocities are summed, not averaged: (3, 0.5) + (1, 0.5) = (4, 1).
        Assert.Equal(new Vector2(4, 1), r.Lift.sodaVel);
        Assert.Equal(Vector2.Normalize(new Vector2(4, 1)), r.Lift.sodaVelNorm);
        Assert.True(r.Body.Velocity.Y > 0);
        Assert.True(r.Body.Velocity.X > 0);
        // One step removes one record, the oldest, so drop a goes and b stays.
        Assert.Equal(new[] { b }, r.Lift.sodaCollisions);
    }

    [Theory]
    [InlineData(-0.5f, 0f)] // one recorded drop is falling
    [InlineData(0.5f, 5f)]  // the body already rises faster than maxYVelocity
    public void No_push_while_a_recorded_drop_falls_or_the_body_rises_fast_but_records_still_age(float fallingDropVy, float bodyVy)
    {
        var r = new Rig();
        // With gravity and drag at zero nothing else alters the speed, so an unchanged velocity
        // proves that no push was applied.
        r.Body.GravityScale = 0;
        r.Body.Drag = 0;
        r.Body.Velocity = new Vector2(0, bodyVy);
        var a = r.Drop(10, new Vector2(0, 0.5f));
        var b = r.Drop(12, new Vector2(0, fallingDropVy));
        r.Stay(a, b);
        r.Host.Step();

        Assert.Equal(bodyVy, r.Body.Velocity.Y, 4);
        Assert.Equal(0f, r.Body.Drag); // not switched to the lifting drag
        // sodaVel is still zero, so the sum is not stored when the push is refused, yet the record
        // list below has aged.
        Assert.Equal(Vector2.Zero, r.Lift.sodaVel);
        Assert.Equal(new[] { b }, r.Lift.sodaCollisions);
    }

    [Fact]
    public void Records_of_drops_that_are_gone_are_skipped()
    {
        var r = new Rig();
        var a = r.Drop(10, new Vector2(0, 0.5f));
        var b = r.Drop(12, new Vector2(2, 0.5f));
        var c = r.Drop(14, new Vector2(0, -3f)); // falling, but destroyed before the step
        r.Stay(a, b, c);
        // If the destroyed drop were still read, its speed of -3 would block the push as in the
        // test above. Skipping it leaves (0, 0.5) + (2, 0.5) = (2, 1).
        EngineObject.DestroyImmediate(c.SceneObject);
        r.Host.Step();

        Assert.Equal(new Vector2(2, 1), r.Lift.sodaVel);
        Assert.True(r.Body.Velocity.Y > 0);
    }
}
