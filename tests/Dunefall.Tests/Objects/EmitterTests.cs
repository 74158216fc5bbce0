/*
 * Checks when, where and how many drops an emitter releases in its line, timed, manual and
 * continuous modes, and how a drop grows in and vanishes. An emitter stays idle until Initialize
 * is called; after that the line mode lays everything at once, while the others release as the
 * host steps through frames. The tests advance time with Step or RunSeconds and compare f.Drops(),
 * which loses vanished drops, with f.SodaDrops, which keeps counting them.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class EmitterTests
{
    [Fact]
    public void Line_emitter_lays_its_drops_evenly_from_start_toward_end_at_once_and_nothing_later()
    {
        using var f = new DropFixture();
        var emitter = f.MakeEmitter(DropMaterial.Oil, new Vector3(0, 5, 0), EmitType.Line, count: 4);
        var end = new SceneObject("End", f.Level.Transform);
        end.Transform.Position = new Vector3(4, 9, 0.5f);
        emitter.emitTo = end.Transform;

        emitter.Initialize(f.Game);

        var xs = f.Drops().Select(d => d.Transform.Position).ToList();
        // The spacing is the distance divided by the count, (4 - 0) / 4 = 1, so the last drop lies
        // one step short of the end point. Heights run from 5 to 8 in the same way.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, xs.Select(p => p.X));
        Assert.Equal(new[] { 5f, 6f, 7f, 8f }, xs.Select(p => p.Y));
        // The end point's depth of 0.5 is ignored.
        Assert.All(xs, p => Assert.Equal(0f, p.Z));
        Assert.All(f.Drops(), d => Assert.Equal(Vector3.One, d.dropModel!.LocalScale)); // no show animation
        Assert.Equal(4, f.SodaDrops.Count);

        f.Host.RunSeconds(3);
        Assert.Equal(4, f.Drops().Count);
    }

    [Fact]
    public void Point_emitter_releases_at_the_first_frame_then_every_interval_until_spent()
    {
        using var f = new DropFixture();
        var emitter = f.MakeEmitter(DropMaterial.Water, new Vector3(2, 3, 0), count: 3, interval: 0.5f);
        var releases = new List<float>();
        f.Host.Step(5);
        Assert.Empty(f.Drops()); // nothing before the level initializes it
        emitter.Initialize(f.Game);
        var start = Time.TimeSinceStart;
        // With frames of 1/60 s this covers 3 s, while three drops need only about 1 s, so a
        // fourth release would show up in the count.
        for (var i = 0; i < 180; i++)
        {
            var before = f.Drops().Count;
            f.Host.Step();
            if (f.Drops().Count > before) releases.Add(Time.TimeSinceStart - start);
        }
        Assert.Equal(3, releases.Count);
        Assert.InRange(releases[0], 0f, 1 / 60f + 1e-4f);
        // A release can only happen on a frame, so a gap may exceed the interval by up to one
        // frame but may not fall short of it beyond rounding.
        Assert.InRange(releases[1] - releases[0], 0.5f - 1e-3f, 0.5f + 1 / 60f + 1e-4f);
        Assert.InRange(releases[2] - releases[1], 0.5f - 1e-3f, 0.5f + 1 / 60f + 1e-4f);
        foreach (var d in f.Drops())
        {
            var p = d.Transform.Position;
            // Distance is measured in the plane only, because the depth is set separately to
            // EmitDepth.
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(2, 3)), 0f, Emitter.EmitJitter + 1e-5f);
            Assert.Equal(Emitter.EmitDepth, p.Z);
            Assert.Same(f.Level.Transform, d.Transform.Parent);
        }
        Assert.Empty(f.SodaDrops); // water is not soda
    }

    [Fact]
    public void New_drops_grow_into_view_except_lava_which_appears_at_full_size()
    {
        using var f = new DropFixture();
        var water = f.MakeEmitter(DropMaterial.Water, Vector3.Zero, count: 1);
        var lava = f.MakeEmitter(DropMaterial.Lava, new Vector3(3, 0, 0), count: 1);
        water.Initialize(f.Game);
        lava.Initialize(f.Game);
        f.Host.Step();
        var w = f.Drops().Single(d => d.DropMaterial == DropMaterial.Water);
        var l = f.Drops().Single(d => d.DropMaterial == DropMaterial.Lava);
        // The first frame shows water at a tenth of its size; it is still growing after another
        // 0.15 s and complete after 0.35 s.
        Assert.Equal(new Vector3(0.1f), w.dropModel!.LocalScale);
        Assert.Equal(Vector3.One, l.dropModel!.LocalScale);
        f.Host.RunSeconds(0.15f);
        Assert.InRange(w.dropModel.LocalScale.X, 0.3f, 0.99f);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(Vector3.One, w.dropModel.LocalScale);
    }

    [Fact]
    public void Manual_emitter_releases_only_while_triggered_and_keeps_its_count()
    {
        using var f = new DropFixture();
        var emitter = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero, EmitType.Manual, count: 2, interval: 0.1f);
        emitter.Initialize(f.Game);
        f.Host.RunSeconds(1);
        Assert.Empty(f.Drops());
        emitter.IsTriggered = true;
        f.Host.Step();
        Assert.Single(f.Drops());
        emitter.IsTriggered = false;
        // A second is ten intervals, so a release that ignored the trigger would be noticed.
        f.Host.RunSeconds(1);
        Assert.Single(f.Drops());
        emitter.IsTriggered = true;
        f.Host.RunSeconds(1);
        // The count of 2 includes the drop released before the pause, so triggering again yields
        // just one more.
        Assert.Equal(2, f.Drops().Count);
    }

    [Fact]
    public void Continuous_emitter_never_runs_out_and_each_drop_shrinks_away_after_its_life()
    {
        using var f = new DropFixture();
        // A count of 1 would stop a normal emitter after its first drop; continuous overrides it.
        var emitter = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero, count: 1, interval: 0.25f);
        emitter.continuous = true;
        emitter.dropLifeTime = 1f;
        emitter.Initialize(f.Game);
        f.Host.Step();
        var first = f.Drops().Single();
        Assert.True(first.LimitedTime);

        // Including the first step, this is just under the 1 s life, and the next run goes just
        // past it.
        f.Host.RunSeconds(0.98f);
        Assert.False(first.destroyed);
        f.Host.RunSeconds(0.05f);
        Assert.True(first.destroyed);
        Assert.True(first); // still shrinking
        f.Host.RunSeconds(Ball.VanishTime + 0.05f);
        Assert.False(first);

        f.Host.RunSeconds(10);
        // one release every 0.25 s for over 12 s, with at most life + vanish worth of drops alive at once
        Assert.True(f.SodaDrops.Count >= 45, $"released {f.SodaDrops.Count}");
        // The last test below brackets the vanish between 0.5 and 0.85 s, so a drop exists for 1.5
        // to 1.85 s, or roughly 6 to 7.4 intervals of 0.25 s.
        Assert.InRange(f.Drops().Count, 6, 9);
    }

    [Fact]
    public void DestroyDrop_twice_runs_the_vanish_once()
    {
        using var f = new DropFixture();
        var drop = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()!;
        drop.DestroyDrop();
        f.Host.RunSeconds(0.5f);
        var midway = drop.dropModel!.LocalScale.X;
        Assert.InRange(midway, 0.011f, 0.9f);
        drop.DestroyDrop();
        Assert.Equal(midway, drop.dropModel.LocalScale.X); // not reset to full size
        // This is 0.85 s after the first call. A vanish restarted by the second call would still
        // be running, as it takes more than 0.5 s.
        f.Host.RunSeconds(0.35f);
        Assert.False(drop);
    }
}
