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
