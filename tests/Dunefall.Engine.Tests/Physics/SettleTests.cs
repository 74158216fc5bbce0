using System.Numerics;
using Dunefall.Engine.Physics;

namespace Dunefall.Engine.Tests.Physics;

/// <summary>Still bodies settle on their own, even touching moving ones, and wake when something near them changes.</summary>
public class SettleTests
{
    /// <summary>Keeps its body awake with a small nudge every step, too slow to wake what it touches.</summary>
    private sealed class Fidget : Component
    {
        protected internal override void FixedUpdate() => GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 0.05f);
    }

    // steps until a body still from the start has settled, with time for what rests on it to fall asleep after
    private static readonly int Settle = (int)MathF.Ceiling(PhysicsWorld2D.SettleTime / Time.FixedStep) + 40;

    private static HeadlessHost Host()
    {
        var host = Build.Host();
        Build.Physics().Settings.SettleStill = true;
        Build.Physics().Settings.SettleFromBodies = 0; // these scenes are a handful of bodies
        return host;
    }

    /// <summary>A ball that never sleeps, so what touches it cannot sleep the library's way (as a whole island).</summary>
    private static Rigidbody2D Fidgeting(Vector2 at)
    {
        var (o, rb, _) = Build.Ball(at, name: "fidget");
        o.AddComponent<Fidget>();
        return rb;
    }

    [Fact]
    public void A_still_body_touching_a_moving_one_settles_and_its_contacts_carry_on_unbroken()
    {
        var host = Host();
        var floor = Build.Box(new Vector2(0, -0.5f), new Vector2(10, 1));
        var floorCounter = floor.SceneObject.AddComponent<Counter>();
        var (a, still, _) = Build.Ball(new Vector2(0, 0.12f), name: "still");
        var counter = a.AddComponent<Counter>();
        var moving = Fidgeting(new Vector2(0.24f, 0.12f));
        host.Step(Settle + 30);
        Assert.True(still.IsSleeping);
        Assert.True(moving.IsAwake);
        Assert.Equal(1, Build.Physics().SettledBodyCount);
        // touching the floor and the fidgeting ball all along: one enter each, no exits, stays every step
        Assert.Equal((2, 0), (counter.CollisionEnter, counter.CollisionExit));
        Assert.Equal((2, 0), (floorCounter.CollisionEnter, floorCounter.CollisionExit));
        int stays = counter.CollisionStay;
        host.Step(10);
        Assert.Equal(stays + 20, counter.CollisionStay);
        Assert.True(Vector2.Distance(new Vector2(0, 0.12f), a.Transform.XY()) < 0.02f);

        // waking it through the API keeps the contacts as they are too
        still.WakeUp();
        Assert.True(still.IsAwake);
        host.Step(3);
        Assert.Equal((2, 0), (counter.CollisionEnter, counter.CollisionExit));
    }

    [Fact]
    public void A_settled_body_wakes_for_a_drop_landing_on_it_and_the_drop_rests_on_top()
    {
        var host = Host();
        Build.Box(new Vector2(0, -0.5f), new Vector2(10, 1));
        var (a, still, _) = Build.Ball(new Vector2(0, 0.12f));
        Fidgeting(new Vector2(0.24f, 0.12f));
        host.Step(Settle);
        Assert.Equal(1, Build.Physics().SettledBodyCount);
        var (c, _, _) = Build.Ball(new Vector2(0.05f, 1.5f), name: "falling");
        bool woke = false;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            woke |= still.IsAwake;
        }
        Assert.True(woke);
        Assert.True(c.Transform.Position.Y > a.Transform.Position.Y, "the landing drop passed through the settled one");
    }

    [Theory]
    [InlineData(false)] // the ground is destroyed (a dig through the pile)
    [InlineData(true)] // the ground is rebuilt elsewhere (a dig reshaping it)
    public void A_settled_stack_falls_when_its_ground_goes(bool reshape)
    {
        var host = Host();
        var ground = Build.Box(new Vector2(0, -0.5f), new Vector2(4, 1));
        var groundCounter = ground.SceneObject.AddComponent<Counter>();
        Build.Box(new Vector2(0, -20.5f), new Vector2(40, 1)); // far floor
        var stack = new List<Rigidbody2D>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("crate");
            o.Transform.Position = new Vector3(0, 0.25f + 0.5f * i, 0);
            stack.Add(o.AddComponent<Rigidbody2D>());
            o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        }
        Fidgeting(new Vector2(0.37f, 0.12f));
        host.Step(Settle + 30);
        // the stack settles beside the fidgeting ball
        Assert.All(stack, rb => Assert.True(rb.IsSleeping));
        Assert.Equal(3, Build.Physics().SettledBodyCount);
        if (reshape)
        {
            ground.Size = new Vector2(0.2f, 1);
            ground.Offset = new Vector2(3, 0);
        }
        else EngineObject.Destroy(ground.SceneObject);
        host.Step(120);
        Assert.All(stack, rb => Assert.True(rb.Position.Y < -5, $"a crate stayed up at {rb.Position.Y}"));
        // the bottom crate and the fidgeting ball: each met the ground once and left it once
        if (reshape) Assert.Equal((2, 2), (groundCounter.CollisionEnter, groundCounter.CollisionExit));
    }

    [Fact]
    public void What_rests_on_a_moving_part_does_not_settle_and_rides_it()
    {
        var host = Host();
        var o = new SceneObject("platform");
        var platform = o.AddComponent<Rigidbody2D>();
        platform.BodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.5f);
        var (ball, rb, _) = Build.Ball(new Vector2(0, 0.37f));
        Fidgeting(new Vector2(0.24f, 0.37f));
        host.Step(Settle);
        Assert.Equal(0, Build.Physics().SettledBodyCount);
        for (int i = 1; i <= 50; i++)
        {
            platform.MovePosition(new Vector2(0, 0.02f * i));
            host.Step();
        }
        Assert.InRange(ball.Transform.Position.Y, 1.2f, 1.5f);
    }

    [Fact]
    public void A_settled_row_a_slow_cart_pushes_into_gives_way_as_a_whole()
    {
        var host = Host();
        Build.Box(new Vector2(0, -0.5f), new Vector2(20, 1));
        var row = new List<Rigidbody2D>();
        for (int i = 0; i < 4; i++)
        {
            var crate = new SceneObject("crate");
            crate.Transform.Position = new Vector3(-0.5f * i, 0.25f, 0);
            row.Add(crate.AddComponent<Rigidbody2D>());
            crate.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        }
        Fidgeting(new Vector2(-1.87f, 0.12f)); // keeps the row from sleeping the library's way
        host.Step(Settle);
        // the crate beside the fidgeting ball may be jostled awake; the three nearer the cart have settled
        Assert.All(row.Take(3), rb => Assert.True(rb.IsSleeping));
        Assert.InRange(Build.Physics().SettledBodyCount, 3, 4);
        // a heavy cart on frictionless skids, under its own gravity so it never settles, creeps into the row at
        // 0.05 u/s (slower than a drop must move to wake what it nears) and keeps pushing
        var cart = new SceneObject("cart");
        cart.Transform.Position = new Vector3(row[0].Position.X + 0.55f, 0.25f, 0);
        var cartBody = cart.AddComponent<Rigidbody2D>();
        var skids = cart.AddComponent<BoxCollider2D>();
        skids.Size = new Vector2(0.5f, 0.5f);
        skids.Friction = 0;
        cartBody.GravityScale = 2f;
        cartBody.Mass = 10f;
        float start = row[^1].Position.X, cartStart = cartBody.Position.X;
        for (int i = 0; i < 150; i++)
        {
            cartBody.Velocity = new Vector2(-0.05f, cartBody.Velocity.Y);
            host.Step();
        }
        // as without settling: the cart shoves the row along, the far end too (a settled row would stop it dead)
        Assert.True(cartBody.Position.X < cartStart - 0.05f, $"the cart stopped at {cartBody.Position.X} (from {cartStart})");
        Assert.True(row[^1].Position.X < start - 0.02f, $"the far end of the row stayed at {row[^1].Position.X} (from {start})");
    }

    [Fact]
    public void Neighbours_that_settle_in_the_same_step_wake_together()
    {
        var host = Host();
        Build.Box(new Vector2(0, -20.5f), new Vector2(40, 1)); // far floor
        // two crates side by side, each on a ledge of its own
        Build.Box(new Vector2(0.505f, -0.5f), new Vector2(0.4f, 1));
        var leftLedge = Build.Box(new Vector2(0, -0.5f), new Vector2(0.4f, 1));
        Rigidbody2D Crate(float x, string name)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0.25f, 0);
            var rb = o.AddComponent<Rigidbody2D>();
            rb.Mass = 20f; // too heavy for the fidgeting ball to jostle
            o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            return rb;
        }
        var right = Crate(0.505f, "right");
        var left = Crate(0, "left");
        Fidgeting(new Vector2(0.2525f, 0.64f)); // on the seam of the two, keeping them from sleeping the library's way
        host.Step(Settle);
        Assert.Equal(2, Build.Physics().SettledBodyCount);
        // the left ledge goes: the left ball wakes, and the right one beside it with it, as a sleeping pair would
        EngineObject.Destroy(leftLedge.SceneObject);
        host.Step();
        Assert.True(left.IsAwake);
        Assert.True(right.IsAwake, "the right crate stayed settled");
    }

    [Fact]
    public void A_world_of_few_bodies_sleeps_the_library_way()
    {
        var host = Build.Host();
        var settings = Build.Physics().Settings;
        Assert.True(settings.SettleStill);
        Build.Box(new Vector2(0, -0.5f), new Vector2(10, 1));
        var still = Build.Ball(new Vector2(0, 0.12f), name: "still").Body;
        Fidgeting(new Vector2(0.24f, 0.12f));
        host.Step(Settle);
        // two bodies, far fewer than it takes: the still ball stays awake beside the fidgeting one, as it always did
        Assert.Equal(0, Build.Physics().SettledBodyCount);
        Assert.True(still.IsAwake);
        // the same scene counted as a crowd settles
        settings.SettleFromBodies = 2;
        host.Step(Settle);
        Assert.Equal(1, Build.Physics().SettledBodyCount);
        Assert.True(still.IsSleeping);
    }

    [Fact]
    public void Destroying_a_settled_body_ends_its_contacts_once_and_bodies_with_other_gravity_do_not_settle()
    {
        var host = Host();
        var floor = Build.Box(new Vector2(0, -0.5f), new Vector2(10, 1));
        var floorCounter = floor.SceneObject.AddComponent<Counter>();
        var (a, _, _) = Build.Ball(new Vector2(0, 0.12f));
        Fidgeting(new Vector2(0.24f, 0.12f));
        var (_, light, _) = Build.Ball(new Vector2(2, 0.12f), name: "light");
        light.GravityScale = 0.5f;
        Fidgeting(new Vector2(2.24f, 0.12f));
        host.Step(Settle + 30);
        Assert.Equal(1, Build.Physics().SettledBodyCount);
        EngineObject.Destroy(a);
        host.Step(2);
        Assert.Equal(0, Build.Physics().SettledBodyCount);
        Assert.Equal((4, 1), (floorCounter.CollisionEnter, floorCounter.CollisionExit));
    }
}
