/*
 * Checks how Rigidbody2D moves and how it stays in step with its Transform: gravity, speed limit,
 * body types, constraints, forces, drag, sleep, teleporting and copying. Each test creates a host
 * through Build before its objects, changes the body, then steps the host, where one frame is one
 * physics step of 0.02 s. Expected positions are worked out from the step count. Where the
 * solver's exact result does not matter, a loose bound is used instead.
 */
using System.Numerics;
using Dunefall.Engine.Physics;

namespace Dunefall.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_body_falls_under_gravity_and_drives_its_transform()
    {
        var host = Build.Host();
        var (o, rb, _) = Build.Ball(new Vector2(0, 10));
        host.Step(25); // 0.5 s, below the speed limit
        // semi-implicit Euler: y drop = g dt^2 n(n+1)/2
        float expected = 9.81f * 0.02f * 0.02f * 25 * 26 / 2;
        // With n = 25 the drop is 9.81 * 0.0004 * 325 = 1.275, so the ball ends near 8.725. The
        // continuous formula gives 1.226, far outside the tolerance, so the number of steps and
        // the order of integration both matter.
        Assert.Equal(10 - expected, o.Transform.Position.Y, 1e-3f);
        Assert.Equal(-9.81f * 0.5f, rb.Velocity.Y, 1e-3f);
        Assert.Equal(o.Transform.XY(), rb.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Gravity_scale_scales_the_fall(float scale)
    {
        var host = Build.Host();
        var (o, rb, _) = Build.Ball(new Vector2(0, 10));
        // Scale 0 must leave the ball exactly where it was, and 0.5 halves both the drop and the
        // speed, as both are linear in gravity.
        rb.GravityScale = scale;
        host.Step(25);
        float expected = scale * 9.81f * 0.02f * 0.02f * 25 * 26 / 2;
        Assert.Equal(10 - expected, o.Transform.Position.Y, 1e-3f);
        Assert.Equal(-9.81f * 0.5f * scale, rb.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void Dynamic_bodies_are_held_to_the_world_speed_limit()
    {
        var host = Build.Host();
        var world = Build.Physics();
        var (_, rb, _) = Build.Ball(new Vector2(0, 100));
        host.Step(150);
        // The upper bound leaves room for one step of gravity, about 0.196, on top of the limit.
        Assert.InRange(-rb.Velocity.Y, world.Settings.MaxSpeed, world.Settings.MaxSpeed + 9.81f * Time.FixedStep + 1e-3f);
        // Zero turns the limit off rather than stopping the body. One more second of fall then
        // adds about 9.8 to the speed.
        world.Settings.MaxSpeed = 0;
        host.Step(50);
        Assert.True(-rb.Velocity.Y > 10, $"unlimited fall speed {rb.Velocity.Y}");
    }

    [Fact]
    public void A_kinematic_body_stays_put_until_made_dynamic_then_falls()
    {
        var host = Build.Host();
        var (o, rb, _) = Build.Ball(new Vector2(0, 5));
        rb.BodyType = RigidbodyType2D.Kinematic;
        host.Step(25);
        Assert.Equal(5f, o.Transform.Position.Y, 4);
        // The type is changed on a live body. In 25 steps it drops about 1.275, from 5 to 3.7,
        // which clears the bound of 4.
        rb.BodyType = RigidbodyType2D.Dynamic;
        host.Step(25);
        Assert.True(o.Transform.Position.Y < 4f, $"y = {o.Transform.Position.Y}");
    }

    [Fact]
    public void Kinematic_move_position_arrives_in_one_step_and_pushes_dynamic_bodies()
    {
        var host = Build.Host();
        var pusher = new SceneObject("pusher");
        var rb = pusher.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        pusher.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        Build.Physics().Gravity = Vector2.Zero;
        var (ball, _, _) = Build.Ball(new Vector2(1.2f, 0), 0.25f);
        for (int i = 1; i <= 20; i++)
        {
            // The target moves 0.05 per step and the host steps after each call, so the pusher has
            // to arrive every time to end at 1.0.
            rb.MovePosition(new Vector2(0.05f * i, 0));
            host.Step();
        }
        Assert.Equal(1.0f, pusher.Transform.Position.X, 3);
        // The pusher's right face ends at x = 1.5. A ball centre beyond that was pushed along and
        // not passed through.
        Assert.True(ball.Transform.Position.X > 1.5f, $"ball x = {ball.Transform.Position.X}");
    }

    [Fact]
    public void Frozen_axes_hold_while_the_free_axis_moves_and_freeing_releases()
    {
        var host = Build.Host();
        var (o, rb, _) = Build.Ball(new Vector2(0, 5));
        rb.Constraints = RigidbodyConstraints2D.FreezePositionX;
        // The velocity is set along the frozen axis on purpose: it must have no effect while
        // gravity still moves the body along Y.
        rb.Velocity = new Vector2(3, 0);
        host.Step(20);
        Assert.Equal(0f, o.Transform.Position.X, 4);
        Assert.True(o.Transform.Position.Y < 4.9f);

        var (gem, grb, _) = Build.Ball(new Vector2(3, 5), name: "gem");
        grb.Constraints = RigidbodyConstraints2D.FreezeAll;
        host.Step(20);
        Assert.Equal(new Vector2(3, 5), gem.Transform.XY());
        // Assigning constraints replaces the whole set, so this frees both position axes and keeps
        // only rotation locked. The gem has been still for 20 steps and must start to fall again.
        grb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        host.Step(20);
        Assert.True(gem.Transform.Position.Y < 4.8f, $"freed gem y = {gem.Transform.Position.Y}");
        Assert.Equal(0f, grb.AngularVelocity);
    }

    [Fact]
    public void Forces_impulses_and_forces_at_a_point()
    {
        var host = Build.Host();
        Build.Physics().Gravity = Vector2.Zero;
        var (a, ra, _) = Build.Ball(new Vector2(0, 0), 0.5f, "a");
        ra.Mass = 2;
        ra.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        // An impulse changes the velocity at once, before a step is taken: 4 / 2 = 2.
        Assert.Equal(2f, ra.Velocity.X, 3); // impulse / mass
        host.Step();
        var (b, rb2, _) = Build.Ball(new Vector2(0, 5), 0.5f, "b");
        // The force is added again before each step, because it acts for one step only. Fifty
        // steps of 0.02 s make up the full second.
        for (int i = 0; i < 50; i++) { rb2.AddForce(new Vector2(0, 1)); host.Step(); }
        Assert.Equal(1f, rb2.Velocity.Y, 2); // 1 N for 1 s on 1 kg

        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(5, 0, 0);
        var rbb = box.AddComponent<Rigidbody2D>();
        box.AddComponent<BoxCollider2D>();
        // The point lies 0.5 to the right of the centre, so an upward push turns the box
        // counter-clockwise, the positive direction.
        rbb.AddForceAtPosition(new Vector2(0, 1), new Vector2(5.5f, 0), ForceMode2D.Impulse);
        host.Step(5);
        Assert.True(rbb.AngularVelocity > 0, "an off-centre push turns the body");
        Assert.True(rbb.Rotation > 0 && box.Transform.EulerAngles.Z > 0);
    }

    [Fact]
    public void Drag_slows_a_moving_body()
    {
        var host = Build.Host();
        Build.Physics().Gravity = Vector2.Zero;
        var (_, rb, _) = Build.Ball(Vector2.Zero);
        rb.Drag = 2;
        rb.Velocity = new Vector2(4, 0);
        host.Step(50);
        // The range is wide around 4 e^-2 = 0.54 because the result depends on how drag is applied
        // per step.
        Assert.InRange(rb.Velocity.X, 0.3f, 1.0f); // ~4 e^-2
    }

    [Fact]
    public void A_resting_body_sleeps_and_wakes_up_on_request()
    {
        var host = Build.Host();
        Build.Box(new Vector2(0, -0.5f), new Vector2(10, 1));
        // The floor's top is at y = 0 and the radius is 0.12, so the ball starts in contact and
        // has no fall to recover from before it can sleep.
        var (_, rb, _) = Build.Ball(new Vector2(0, 0.12f));
        host.Step(100);
        Assert.False(rb.IsAwake);
        rb.WakeUp();
        Assert.True(rb.IsAwake);
    }

    [Fact]
    public void Moving_a_transform_teleports_the_body_and_a_static_collider_follows_its_transform()
    {
        var host = Build.Host();
        var (o, rb, _) = Build.Ball(new Vector2(0, 0));
        rb.BodyType = RigidbodyType2D.Kinematic;
        o.Transform.Position = new Vector3(4, 4, 0);
        // The body takes over a position written to the transform during the step. Being
        // kinematic, it does not also fall, so the comparison can be exact.
        host.Step();
        Assert.Equal(new Vector2(4, 4), rb.Position);

        var wall = Build.Box(new Vector2(0, 0), new Vector2(1, 1));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.4f, 0)));
        wall.Transform.Position = new Vector3(10, 0, 0);
        wall.Transform.LocalScale = new Vector3(3, 1, 1);
        // No step is taken after the wall is moved, so the query itself has to take in the new
        // transform.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.4f, 0)));
        // Scaled to a width of 3 around x = 10, the wall covers 8.5 to 11.5. The point 11.4 is
        // inside only if position and scale were both applied.
        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(11.4f, 0)));
    }

    [Fact]
    public void A_copied_drop_template_keeps_its_settings_and_simulates_on_its_own()
    {
        var host = Build.Host();
        var (template, rb, c) = Build.Ball(new Vector2(0, 5), 0.3f, "template");
        rb.GravityScale = 0;
        rb.Mass = 3;
        c.Bounciness = 0.5f;
        c.IsTrigger = true;
        var copy = EngineObject.Instantiate(template);
        copy.Transform.Position = new Vector3(4, 5, 0);
        var crb = copy.GetComponent<Rigidbody2D>()!;
        var cc = copy.GetComponent<CircleCollider2D>()!;
        Assert.Equal((0f, 3f, 0.3f, 0.5f, true), (crb.GravityScale, crb.Mass, cc.Radius, cc.Bounciness, cc.IsTrigger));
        // The copied collider must belong to the copied body. Were it still tied to the
        // template's, moving one would disturb the other.
        Assert.Same(crb, cc.AttachedRigidbody);
        crb.Velocity = new Vector2(1, 0);
        host.Step(50);
        // With gravity scale 0 the copy drifts at 1 per second for one second, from x = 4 to 5.
        Assert.Equal(5f, copy.Transform.Position.X, 0.01f);
        Assert.Equal(0f, template.Transform.Position.X, 1e-4f);
    }
}
