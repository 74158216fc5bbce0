/*
 * Checks the pieces that act on drops entering their area: cannon, fan, teleporter, near trigger
 * and brick. Each test creates a MoverFixture first, places the piece and some bodies, and then
 * takes one of two routes. Either it calls OnTriggerEnter2D by hand, which fixes the order of
 * entry exactly, or it lets bodies move under stepped physics so that the engine raises the
 * contact itself. Plain bodies named Pebble stand beside the drops where a piece has to ignore
 * everything else.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects.Movers;

public class DropHandlerTests
{
    /// <summary>
    /// Builds a cannon with a 1 × 1 catching area. The barrel fires along its right axis, so its
    /// turn of 90 degrees about z decides the direction.
    /// </summary>
    private static Cannon MakeCannon(float interval, Vector2 at = default)
    {
        var mouth = MoverFixture.Area(at, new Vector2(1, 1), "Cannon");
        var cannon = mouth.SceneObject.AddComponent<Cannon>();
        var barrel = new SceneObject("Barrel", cannon.Transform);
        barrel.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // fires straight up
        cannon.barrel = barrel.Transform;
        cannon.emitInterval = interval;
        return cannon;
    }

    [Fact]
    public void Cannon_fires_drops_caught_together_one_interval_apart_in_catching_order_and_never_catches_one_twice()
    {
        var f = new MoverFixture();
        var cannon = MakeCannon(1f);
        // The drops sit at x = 3 to 5, outside the catching area, and have no gravity, so they
        // enter only through the calls below.
        var drops = new[] { MoverFixture.Drop(new(3, 0)), MoverFixture.Drop(new(4, 0)), MoverFixture.Drop(new(5, 0)) };
        foreach (var d in drops) d.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        f.Host.Step(); // bodies built
        foreach (var d in drops) cannon.OnTriggerEnter2D(d.GetComponent<Collider2D>()!);
        // A caught drop is switched off and queued; becoming active again is therefore the sign
        // that it was fired.
        Assert.All(drops, d => Assert.False(d.SceneObject.ActiveSelf));
        Assert.Equal(drops, cannon.balls);

        var firedAt = new Dictionary<Ball, float>();
        // Notes the time at which each drop is first seen active. The limit of 400 steps ends the
        // wait if a drop never comes out, and the count below then fails.
        f.Host.RunUntil(() =>
        {
            foreach (var d in drops)
                if (d.SceneObject.ActiveSelf && !firedAt.ContainsKey(d)) firedAt[d] = Time.TimeSinceStart;
            return firedAt.Count == 3;
        }, 400);

        Assert.Equal(3, firedAt.Count);
        Assert.True(firedAt[drops[0]] < firedAt[drops[1]] && firedAt[drops[1]] < firedAt[drops[2]]);
        // The moment is sampled once per frame, so the interval of 1 s is checked with a margin of
        // 0.03 s.
        Assert.InRange(firedAt[drops[1]] - firedAt[drops[0]], 0.97f, 1.03f);
        Assert.InRange(firedAt[drops[2]] - firedAt[drops[1]], 0.97f, 1.03f);
        // fired where it was caught, along the barrel's right axis (up here)
        f.Host.Step();
        var v = drops[0].GetComponent<Rigidbody2D>()!.Velocity;
        Assert.True(v.Y > 1f && MathF.Abs(v.X) < 0.01f, $"velocity {v}");

        // usedBalls still remembers the drop after it was fired, so a second entry leaves it
        // active, queues nothing and keeps the count at 3. Without that memory a drop falling back
        // into the mouth would be fired again and again.
        cannon.OnTriggerEnter2D(drops[0].GetComponent<Collider2D>()!);
        Assert.True(drops[0].SceneObject.ActiveSelf);
        Assert.Empty(cannon.balls);
        Assert.Equal(3, cannon.usedBalls.Count);
    }

    [Fact]
    public void Cannon_catches_a_falling_drop_through_its_trigger_and_fires_the_next_step_after_a_pause()
    {
        var f = new MoverFixture();
        // The interval is far longer than the single step allowed after the catch, so a cannon
        // that started a new wait at the catch would fail here.
        var cannon = MakeCannon(5f);
        f.Host.RunSeconds(1f); // idle: the timer has run down well below zero
        var drop = MoverFixture.Drop(new(0, 1.5f));
        // The pebble falls through the same area beside the drop and must come out untouched.
        var stranger = MoverFixture.Body<Rigidbody2D>(new(0.2f, 1.5f), "Pebble");
        stranger.Body.GravityScale = 1;

        Assert.True(f.Host.RunUntil(() => !drop.SceneObject.ActiveSelf, 200), "the drop was never caught");
        Assert.Single(cannon.usedBalls);
        f.Host.Step();
        Assert.True(drop.SceneObject.ActiveSelf);
        Assert.Empty(cannon.balls);
        Assert.True(stranger.Obj.ActiveSelf); // only drops are caught
    }

    [Fact]
    public void Cannon_skips_a_queued_drop_that_was_destroyed_while_waiting()
    {
        var f = new MoverFixture();
        var cannon = MakeCannon(0.5f);
        var gone = MoverFixture.Drop(new(3, 0));
        var kept = MoverFixture.Drop(new(4, 0));
        f.Host.Step();
        cannon.OnTriggerEnter2D(gone.GetComponent<Collider2D>()!);
        cannon.OnTriggerEnter2D(kept.GetComponent<Collider2D>()!);
        // The destroyed drop is still first in the queue when the cannon gets to it.
        gone.DestroyDrop(); // inactive: it goes at the end of the frame

        f.Host.Step(2);
        // An engine object converts to false once it is destroyed, which is what this checks.
        Assert.False(gone);
        // The second drop is out after just two steps, so passing over the dead entry does not use
        // up a firing interval.
        Assert.True(kept.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Fan_pushes_along_its_up_axis_and_gives_a_gem_half_the_push_of_a_drop()
    {
        var f = new MoverFixture();
        var area = MoverFixture.Area(new(0, 0), new Vector2(4, 4), "Fan");
        area.Transform.LocalEulerAngles = new Vector3(0, 0, -90); // up axis points to +x
        area.SceneObject.AddComponent<Fan>().Force = 2f;
        // Both bodies start at the same x and are pushed for the same ten steps, so the ratio of
        // their speeds shows the ratio of the pushes.
        var drop = MoverFixture.Body<Ball>(new(-1, 0.5f), "Drop");
        var gem = MoverFixture.Body<Gem>(new(-1, -0.5f), "Gem");
        var wall = MoverFixture.Area(new(0, 1.5f), new Vector2(0.5f, 0.5f), "Wall", trigger: false); // static, not pushed

        f.Host.Step(10);
        var vd = drop.Body.Velocity;
        var vg = gem.Body.Velocity;
        // A push along +x must leave no sideways speed, which also confirms that the fan follows
        // its own rotation and not the world's up.
        Assert.True(vd.X > 0.1f && MathF.Abs(vd.Y) < 1e-3f, $"drop velocity {vd}");
        Assert.Equal(0.5f, vg.X / vd.X, 2);
        Assert.True(wall.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Teleporter_sends_bodies_to_its_exits_in_turn_and_lets_other_bodies_pass()
    {
        var f = new MoverFixture();
        var entry = MoverFixture.Area(new(0, 0), new Vector2(1, 1), "Teleport");
        var tp = entry.SceneObject.AddComponent<TeleportIn>();
        var exit0 = new SceneObject("Out0"); exit0.Transform.Position = new Vector3(-3, 5, 0);
        var exit1 = new SceneObject("Out1"); exit1.Transform.Position = new Vector3(3, 5, 0);
        tp.teleportOuts = [exit0.Transform, exit1.Transform];
        var pebble = MoverFixture.Body<Rigidbody2D>(new(0, -3), "Pebble");
        var bodies = new List<SceneObject>();
        // The third body is a gem, placed among the drops to show that it takes its turn in the
        // same sequence.
        for (int i = 0; i < 5; i++)
            bodies.Add(i == 2 ? MoverFixture.Body<Gem>(new(2, -3), "Gem").Obj : MoverFixture.Drop(new(-2 + 0.3f * i, -3)).SceneObject);
        foreach (var b in bodies) b.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        f.Host.Step();

        // The pebble goes first: had it used up an exit, the index would have moved and the
        // sequence below would start at the wrong side.
        tp.OnTriggerEnter2D(pebble.Obj.GetComponent<Collider2D>()!);
        Assert.Equal(0, tp.currentOutIndex);
        foreach (var b in bodies) tp.OnTriggerEnter2D(b.GetComponent<Collider2D>()!);

        // Exits at x = -3 and 3 are used alternately, so five bodies end at -3, 3, -3, 3, -3.
        var xs = bodies.Select(b => b.Transform.Position.X).ToArray();
        Assert.Equal(new float[] { -3, 3, -3, 3, -3 }, xs);
        Assert.All(bodies, b => Assert.True(b.ActiveSelf));
        // A physics step could pull the transform back to a body left behind, so the body's own
        // position is read after one.
        f.Host.Step();
        Assert.Equal(5f, bodies[0].GetComponent<Rigidbody2D>()!.Position.Y, 1); // the body went with it
    }

    // Each exit sits in a closed chamber of static walls; drops fall into the portal under the real step, so the
    // teleport happens inside the trigger callback. A drop that is not in its chamber afterwards left through a
    // wall, which is what happens in sand when its shape is left behind its picture.
    [Fact]
    public void Drops_falling_into_a_placed_teleporter_come_to_rest_in_the_chambers_around_its_exits()
    {
        var f = new MoverFixture();
        var level = new SceneObject("Level");
        level.Transform.Position = new Vector3(0, -6, 0);
        // The teleporter is a copy of the template, placed under a level that is itself shifted to
        // y = -6. It is switched on only after it has been moved.
        var tp = EngineObject.Instantiate(MoverTemplates.Create(MoverTemplates.TeleporterName), level.Transform);
        tp.Transform.Position = new Vector3(1, -9, 0);
        tp.SetActive(true);
        // Exit positions are read after the move, since they are world positions and the chambers
        // are built around them.
        var exits = tp.GetComponent<TeleportIn>()!.teleportOuts.Select(e => e.Position).ToArray();
        foreach (var e in exits)
        {
            // Floor and side walls are 0.1 thick, so the inside runs from -0.45 to 0.45 in y and
            // from -0.65 to 0.65 in x around the exit.
            Wall(level, e + new Vector3(0, -0.5f, 0), new Vector2(1.4f, 0.1f));
            Wall(level, e + new Vector3(0, 0.5f, 0), new Vector2(1.4f, 0.1f));
            Wall(level, e + new Vector3(-0.7f, 0, 0), new Vector2(0.1f, 1.1f));
            Wall(level, e + new Vector3(0.7f, 0, 0), new Vector2(0.1f, 1.1f));
        }
        // One drop starts a unit above the other, so they arrive one after the other and drop i
        // belongs to exit i.
        var drops = new[] { MoverFixture.Drop(new(1, -7.5f)), MoverFixture.Drop(new(1.05f, -6.5f)) };
        foreach (var d in drops) d.Transform.SetParent(level.Transform);

        f.Host.RunSeconds(3f);

        // Two drops move the index from 0 to 2, so neither was sent through twice.
        Assert.Equal(2, tp.GetComponent<TeleportIn>()!.currentOutIndex);
        for (int i = 0; i < drops.Length; i++)
        {
            var p = drops[i].Transform.Position;
            // The lower bound is the top of the floor, and y must also lie below the exit: the
            // drop has fallen inside the chamber and has not gone through it.
            Assert.True(MathF.Abs(p.X - exits[i].X) < 0.6f && p.Y > exits[i].Y - 0.45f && p.Y < exits[i].Y, $"drop {i} at {p}, exit at {exits[i]}");
            // Compares the collider's centre with the transform, since a drop can look right while
            // its shape is somewhere else.
            var shape = drops[i].GetComponent<Collider2D>()!.Bounds.Center;
            Assert.True(Vector2.Distance(new Vector2(shape.X, shape.Y), new Vector2(p.X, p.Y)) < 1e-3f, $"drop {i}: shape at {shape}, drop at {p}");
        }
    }

    /// <summary>
    /// With a collider and no rigidbody the wall stays fixed. Its position is given in world space,
    /// whatever the level's own offset.
    /// </summary>
    private static void Wall(SceneObject level, Vector3 at, Vector2 size)
    {
        var o = new SceneObject("Wall", level.Transform);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider2D>().Size = size;
    }

    [Fact]
    public void Near_trigger_brings_a_drops_picture_forward_and_runs_its_wired_calls_for_drops_and_gems()
    {
        // No step is run in this test; the bodies overlap the area from the start, and each entry
        // is a direct call.
        var f = new MoverFixture();
        var area = MoverFixture.Area(new(0, 0), new Vector2(1, 1), "Near");
        var near = area.SceneObject.AddComponent<NearTrigger>();
        var counter = new SceneObject("Counter").AddComponent<CallCounter>();
        // The call is wired by method name, so nameof keeps it in line with the method if that is
        // renamed.
        near.OnDropEnter.Add(new WiredCall(counter, nameof(CallCounter.Hit)));
        var drop = MoverFixture.Drop(new(0, 0));
        var gem = MoverFixture.Body<Gem>(new(0, 0), "Gem");
        var pebble = MoverFixture.Body<Rigidbody2D>(new(0, 0), "Pebble");

        // A plain body must not run the wired calls, so the two hits counted below belong to the
        // drop and the gem.
        near.OnTriggerEnter2D(pebble.Obj.GetComponent<Collider2D>()!);
        Assert.Equal(0, counter.Hits);
        near.OnTriggerEnter2D(drop.GetComponent<Collider2D>()!);
        near.OnTriggerEnter2D(gem.Obj.GetComponent<Collider2D>()!);
        Assert.Equal(2, counter.Hits);
        Assert.Equal(NearTrigger.NearDepth, drop.dropModel!.Position.Z, 4);

        // A name that matches no method must fail loudly, with that name in the message, rather
        // than being skipped.
        near.OnDropEnter.Add(new WiredCall(counter, "Missing"));
        var e = Assert.Throws<InvalidOperationException>(() => near.OnTriggerEnter2D(drop.GetComponent<Collider2D>()!));
        Assert.Contains("Missing", e.Message);
        _ = f;
    }

    [Fact]
    public void Brick_breaks_on_the_touch_that_uses_up_its_hits_and_shows_the_count_meanwhile()
    {
        var f = new MoverFixture();
        var box = MoverFixture.Area(new(0, 0), new Vector2(3, 0.5f), "Brick", trigger: false);
        var brick = box.SceneObject.AddComponent<Brick>();
        brick.RequiredHits = 3;
        var label = new SceneObject("Hits", box.Transform).AddComponent<Engine.Rendering.TextMesh>();
        brick.hitsLeftText = label;
        // The label is filled in by the first step, from the required hits set before it.
        f.Host.Step();
        Assert.Equal("3", label.Text);

        for (int i = 0; i < 3; i++)
        {
            // The balls start at x = -1, 0 and 1, all above the brick, which is 3 wide.
            var ball = MoverFixture.Body<Rigidbody2D>(new(-1 + i, 1f), "Ball" + i);
            ball.Body.GravityScale = 1;
            // Touch i leaves 2 - i hits: 2, then 1, then 0. The last touch may also destroy the
            // brick, so its disappearance ends the wait as well.
            Assert.True(f.Host.RunUntil(() => brick.HitsLeft == 2 - i || !brick, 200), $"touch {i + 1} not seen");
            if (i < 2)
            {
                Assert.Equal((2 - i).ToString(), label.Text);
                EngineObject.Destroy(ball.Obj); // each body touches once
                Assert.True(brick);
            }
        }
        // One further step lets the destruction take effect before the brick is tested.
        f.Host.Step();
        Assert.False(brick);
    }
}

/// <summary>
/// Receiver for the calls wired up in the near-trigger test. Hit is found by its name and raises
/// Hits by one per call, so Hits tells how many entries got through.
/// </summary>
public sealed class CallCounter : Component
{
    public int Hits;
    public void Hit() => Hits++;
}
