/*
 * Checks a play's scoring, ending, touch handling and camera; star limits and rounding are tested
 * as plain functions. The other tests build a PlayFixture, set up drops, objects or labels, and
 * make the play active. Deliver then fires goal events, and host steps advance the frames on which
 * strokes, camera and end timer act. Touches come from the fixture's Pointer, 60 px to a world
 * unit, and the pointer counts as held until OnPointerUp. Game events are static, so each fixture
 * must be disposed to clear its subscribers.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Tests.Gameplay.Play;

/// <summary>
/// Keeps only the order and number of the calls it gets; the touch points are dropped.
/// </summary>
public sealed class TouchRecorder : InteractiveObjectBase
{
    public List<string> Touches = new();
    public override void OnTouchDown(Vector3 p) => Touches.Add("down");
    public override void OnTouchMove(Vector3 p) => Touches.Add("move");
    public override void OnTouchUp(Vector3 p) => Touches.Add("up");
}

public sealed class PlayStateTests
{
    /// <summary>
    /// Limits are fractions of the level's maximum points. Index 20 lies midway between 0 and 40,
    /// such as 0.775 between 0.6 and 0.95; 81 still matches 40, 151 raises only the third limit,
    /// and a negative index counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f, 0.4f, 0.6f)]
    [InlineData(20, 0.4f, 0.6f, 0.775f)]
    [InlineData(40, 0.6f, 0.8f, 0.95f)]
    [InlineData(81, 0.6f, 0.8f, 0.95f)]
    [InlineData(151, 0.6f, 0.8f, 0.98f)]
    [InlineData(-3, 0.2f, 0.4f, 0.6f)]
    public void Star_limits_follow_the_level_index(int index, float one, float two, float three)
    {
        var limits = new float[3];
        StatePreparePlay.SetStarLimits(limits, index);
        Assert.Equal(one, limits[0], 4);
        Assert.Equal(two, limits[1], 4);
        Assert.Equal(three, limits[2], 4);
    }

    /// <summary>
    /// A delivery brings 0.5 points and 10 coins. Four make 2 of 10 points, exactly the 0.2 limit,
    /// which must be exceeded and not just met. The fifth earns the first star: 50 + 500 = 550
    /// coins. Nine deliveries have passed 0.4 as well: 90 + 500 + 2000 = 2590.
    /// </summary>
    [Fact]
    public void Deliveries_earn_points_stars_and_coins_as_in_the_worked_example()
    {
        using var f = new PlayFixture(levelIndex: 0, maxPoints: 10);
        f.Level.TotalBalls = 20;
        f.Start();
        f.Deliver(4);
        Assert.Equal((0, GameResult.None, 40), (f.Game.Stars, f.Game.Result, f.Game.Reward));
        f.Deliver(); // 2.5 of 10 points: above the first limit
        Assert.Equal((1, GameResult.Completed, 550), (f.Game.Stars, f.Game.Result, f.Game.Reward));
        Assert.True(f.Log.Contains("Currentstars 1"));
        f.Deliver(4); // 4.5 of 10 points
        Assert.Equal((2, 9, 2590), (f.Game.Stars, f.Game.GoaledBalls, f.Game.Reward));
        Assert.Equal(45, f.Game.SodaPercentage);
        Assert.Equal(4.5f, f.Game.DestructionPoints);
        // the star count is logged when it changes, not on every delivery
        Assert.Equal(new[] { "Currentstars 0", "Currentstars 1", "Currentstars 2" },
            f.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Currentstars", StringComparison.Ordinal)).ToArray());
    }

    /// <summary>
    /// One StatePlay and one label serve both games, so starting the second must reset the text;
    /// otherwise +550 would stay.
    /// </summary>
    [Fact]
    public void A_new_play_shows_its_own_coins_not_the_last_levels()
    {
        using var f = new PlayFixture(levelIndex: 0, maxPoints: 10);
        f.Play.collectedCoinsText = new SceneObject("Coins Earned").AddComponent<Dunefall.Engine.UI.Text>();
        f.Start();
        f.Deliver(5);
        Assert.Equal("+550", f.Play.collectedCoinsText.Value);
        f.Play.EndState();

        var next = new SceneObject("Game").AddComponent<Game>();
        var level = TestLevels.Create(next, new LevelInfo(LevelType.Normal, 1), 10, -30);
        level.MaxDestructionPoints = 10;
        next.Level = level;
        f.Play.Initialize(next, _ => { });
        f.Root.SetActiveState(f.Play);
        Assert.Equal("+0", f.Play.collectedCoinsText.Value);
    }

    /// <summary>
    /// The first coin's event is fired twice but adds its 100 only once; the second coin's 250
    /// makes 350.
    /// </summary>
    [Fact]
    public void A_balloon_levels_bar_counts_the_coins_its_balloon_picks_up_once_each()
    {
        using var f = new PlayFixture();
        f.Play.collectedCoinsText = new SceneObject("Coins Earned").AddComponent<Dunefall.Engine.UI.Text>();
        f.Play.progress = new SceneObject("Progress Track").AddComponent<Dunefall.App.ProgressBar>();
        var balloon = new SceneObject("Game").AddComponent<Game>();
        balloon.Level = TestLevels.Create(balloon, new LevelInfo(LevelType.Balloon, 0), 10, -30);
        f.Play.Initialize(balloon, _ => { });
        f.Root.SetActiveState(f.Play);
        Assert.Equal("+0", f.Play.collectedCoinsText.Value);
        var first = new SceneObject("Coin 1").AddComponent<Coin>();
        var second = new SceneObject("Coin 2").AddComponent<Coin>();
        second.CoinValue = 250;
        foreach (var coin in new[] { first, first, second })
            Game.Events.FireGameEvent(new Game.Events.GameEvent(Game.CoinCollected, "coin", coin));
        Assert.Equal("+350", f.Play.collectedCoinsText.Value);
        Assert.Equal(0, balloon.Reward); // the rewards screen pays them, not the play
        Assert.False(f.Play.progress.SceneObject.ActiveSelf); // no stars to earn, no star bar
    }

    /// <summary>
    /// A skipped star's bonus is not paid: 10 for the drop plus 2000 for the second star give 2010,
    /// where earning both stars one by one would add 500 more.
    /// </summary>
    [Fact]
    public void Two_stars_at_once_pay_only_the_second_stars_coins_and_coins_collected_change_nothing()
    {
        using var f = new PlayFixture(levelIndex: 0, maxPoints: 1);
        f.Start();
        Game.Events.FireGameEvent(new Game.Events.GameEvent(Game.CoinCollected, "coin", null));
        Assert.Equal((0, 0, 0f), (f.Game.Reward, f.Game.GoaledBalls, f.Game.DestructionPoints));
        f.Deliver(); // 0.5 of 1: past 0.2 and 0.4 together
        Assert.Equal((2, 2010), (f.Game.Stars, f.Game.Reward));
    }

    /// <summary>
    /// 30 of 100 points lies above the first limit of 0.2, yet the star count must stay at 0 until
    /// a drop is delivered.
    /// </summary>
    [Fact]
    public void A_destroyed_object_adds_its_points_and_coins()
    {
        using var f = new PlayFixture(levelIndex: 0, maxPoints: 100);
        f.Start();
        var house = new SceneObject("House").AddComponent<DestructibleObject>();
        house.DesctructionPoints = 30;
        house.Reward = 250;
        house.OnDestruction();
        Assert.Equal((30f, 250), (f.Game.DestructionPoints, f.Game.Reward));
        Assert.Equal(0, f.Game.Stars); // stars come with deliveries only
    }

    /// <summary>
    /// Five deliveries make 2.5 of 10 points, two make 1 of 1. The checks sit 0.1 s either side of
    /// each deadline, leaving room for the 0.02 s frames: the play is active at wait − 0.1 and over
    /// at wait + 0.1, and the hand-over falls between 1.25 and 1.45 s after the end.
    /// </summary>
    [Theory]
    [InlineData(10f, 5, 3.0f)]  // one star: 3 s after the last delivery
    [InlineData(1f, 2, 1.0f)]   // three stars: 1 s after
    public void The_level_ends_a_while_after_the_last_delivery(float maxPoints, int deliveries, float wait)
    {
        using var f = new PlayFixture(levelIndex: 0, maxPoints: maxPoints);
        f.Start();
        f.Host.Step(10);
        f.Deliver(deliveries);
        f.Host.RunSeconds(wait - 0.1f);
        Assert.Same(f.Play, f.Root.ActiveState);
        f.Host.RunSeconds(0.2f);
        Assert.Null(f.Root.ActiveState);
        Assert.Empty(f.Finished);
        f.Host.RunSeconds(1.15f); // handed over 1.35 s after the end
        Assert.Empty(f.Finished);
        f.Host.RunSeconds(0.2f);
        Assert.Same(f.Game, Assert.Single(f.Finished));
    }

    /// <summary>
    /// Three deliveries make 1.5 of 100 points, a share of 0.015. Without a star, even ten quiet
    /// seconds must not start the end.
    /// </summary>
    [Fact]
    public void Deliveries_without_a_star_never_end_the_level()
    {
        using var f = new PlayFixture(levelIndex: 0, maxPoints: 100);
        f.Start();
        f.Deliver(3);
        f.Host.RunSeconds(10);
        Assert.Same(f.Play, f.Root.ActiveState);
        Assert.Empty(f.Finished);
    }

    [Fact]
    public void The_held_pointer_digs_a_stroke_that_starts_with_a_point_just_above_it()
    {
        using var f = new PlayFixture();
        f.Start();
        f.Host.Step();
        // Held in a local because the play clears its own reference on release, while the finished
        // stroke is still to be read.
        var dig = f.Play.Dig!;
        Assert.Equal(new[] { new Vector2(0, 0.05f), Vector2.Zero }, dig.Touches);
        f.Pointer = new Vector2(270, 480 + 3); // 0.05 units: closer than the least touch distance
        f.Host.Step();
        Assert.Equal(2, dig.Touches.Count);
        f.Pointer = new Vector2(270 + 60, 480); // one unit to the right
        f.Host.Step();
        Assert.Equal(new Vector2(1, 0), dig.Touches[^1]);
        // moved on and lifted before the next step: the stroke still reaches the point of release
        f.Pointer = new Vector2(270 + 120, 480);
        f.Play.OnPointerUp(new Dunefall.App.PointerEventData(f.Pointer));
        f.Host.Step();
        Assert.Null(f.Play.Dig);
        Assert.Equal(new Vector2(2, 0), dig.Touches[^1]);
        // The two opening points plus x = 1 and x = 2; the 3 px move added none.
        Assert.Equal(4, dig.Touches.Count);
    }

    /// <summary>
    /// The handle needs the Interactive layer and a collider under the resting pointer to be found.
    /// What the touch meets at its start keeps it until release, so leaving the 1 × 1 box neither
    /// frees the handle nor starts a stroke.
    /// </summary>
    [Fact]
    public void A_touch_that_starts_on_an_interactive_object_moves_it_and_never_digs()
    {
        using var f = new PlayFixture();
        var handle = new SceneObject("Handle", f.Level.Transform) { Layer = PhysicsLayers.Interactive };
        handle.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var recorder = handle.AddComponent<TouchRecorder>();
        f.Start();
        f.Host.Step();
        Assert.Same(recorder, f.Play.ActiveObject);
        f.Pointer = new Vector2(270, 480 - 240); // four units down, over plain ground
        f.Host.Step(3);
        Assert.Null(f.Play.Dig);
        f.Play.OnPointerUp(new Dunefall.App.PointerEventData(f.Pointer));
        f.Host.Step();
        Assert.Equal(new[] { "down", "move", "move", "move", "move", "up" }, recorder.Touches);
        Assert.Null(f.Play.ActiveObject);
    }

    /// <summary>
    /// The marker stands 1.5 units above the lowest drop: −5 gives −3.5 and −60 gives −58.5. The
    /// target is held between 2 and −22, but the marker is not, and a drop back at 0 does not raise
    /// it to 1.5.
    /// </summary>
    [Fact]
    public void The_camera_follows_the_lowest_drop_within_the_level_and_the_marker_never_goes_back()
    {
        using var f = new PlayFixture(top: 10, bottom: -30);
        var drop = new SceneObject("Drop").AddComponent<Ball>();
        drop.Transform.Position = new Vector3(0, 1, 0);
        f.Level.SodaDrops.Add(drop);
        f.Start();
        var target = f.Camera.CameraPosition!;
        Assert.Equal(2f, target.Position.Y); // top marker 10 less the half view height
        // A held pointer would dig, and the target would then go only part of the way.
        f.Play.OnPointerUp(new Dunefall.App.PointerEventData(f.Pointer));
        f.Host.Step();
        Assert.Equal(2f, target.Position.Y); // the marker (2.5) is above the target: no move
        drop.Transform.Position = new Vector3(0, -5, 0);
        f.Host.Step();
        Assert.Equal(-3.5f, f.Play.LowestDropLocation!.Position.Y);
        Assert.Equal(-3.5f, target.Position.Y);
        drop.Transform.Position = new Vector3(0, -60, 0);
        f.Host.Step();
        Assert.Equal(-22f, target.Position.Y); // bottom marker −30 plus the half view height
        drop.Transform.Position = new Vector3(0, 0, 0);
        f.Host.Step();
        Assert.Equal(-58.5f, f.Play.LowestDropLocation.Position.Y);
    }

    /// <summary>
    /// The pointer is never released, so a stroke is under way. The share counts from the target's
    /// height when the stroke began: −8.5 × 0.4 = −3.4, which gives −1.4. Taking it anew from the
    /// current height on each frame would creep on towards the marker.
    /// </summary>
    [Fact]
    public void While_digging_the_camera_goes_four_tenths_of_the_way_to_the_drops()
    {
        using var f = new PlayFixture(top: 10, bottom: -30);
        var drop = new SceneObject("Drop").AddComponent<Ball>();
        drop.Transform.Position = new Vector3(0, -8, 0);
        f.Level.SodaDrops.Add(drop);
        f.Start();
        f.Host.Step(2);
        // stroke began with the target at 2; marker at −6.5
        Assert.Equal(2 + (-6.5f - 2) * 0.4f, f.Camera.CameraPosition!.Position.Y, 4);
    }

    /// <summary>
    /// Rounding goes towards minus infinity, so −0.001 becomes −0.01 and not 0. A value already on
    /// the step must not slip to the one below, and a step of 0 returns the value unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.239f, 0.01f, 1.23f)]
    [InlineData(-0.001f, 0.01f, -0.01f)]
    [InlineData(1.23f, 0.01f, 1.23f)]
    [InlineData(7.5f, 0f, 7.5f)]
    public void RoundDownToNearest_floors_to_the_step(float x, float step, float expected)
        => Assert.Equal(expected, StatePlay.RoundDownToNearest(x, step), 5);
}
