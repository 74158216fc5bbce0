using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Tests.Gameplay.Play;

/// <summary>The pause dialog over a level, and the lost level that opens when no star is left to earn.</summary>
public sealed class PauseAndFailureTests : IDisposable
{
    private readonly PlayFixture f = new(levelIndex: 0, maxPoints: 10); // first star above 0.2, that is 2 points

    public PauseAndFailureTests()
    {
        var canvas = UiKit.Canvas("Dialogs", 60).Transform;
        f.Play.dialogCanvas = canvas;
        f.Play.pausePrefab = LevelDialogs.Pause(DialogTemplates.Settings());
        f.Play.gameOverPrefab = LevelDialogs.GameOver();
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        f.Dispose();
    }

    [Fact]
    public void The_back_key_pauses_game_time_until_it_is_pressed_again()
    {
        f.Start();
        f.Host.Step(10);
        f.Deliver(5); // a star: the level would end 3 s after this delivery
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        var pause = Assert.IsType<StatePause>(f.Root.ActiveState);
        Assert.Same(f.Play, pause.ParentState);
        var frozen = Time.TimeSinceStart;
        f.Host.RunSeconds(5f);
        Assert.Equal(frozen, Time.TimeSinceStart);
        Assert.Empty(f.Finished);
        Assert.True(pause.popup!.IsOpen); // the dialog itself still moves

        // the settings open over the pause and close back onto it; time stays still
        pause.settingsButton!.Click();
        Assert.IsType<StateSettings>(f.Root.ActiveState);
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.Same(pause, f.Root.ActiveState);
        Assert.Equal(0f, Time.TimeScale);

        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.Same(f.Play, f.Root.ActiveState);
        Assert.Equal(1f, Time.TimeScale);
        f.Host.RunSeconds(2.5f);
        Assert.Empty(f.Finished); // the pause did not count toward the 3 s
        f.Host.RunSeconds(2f);
        Assert.Null(f.Root.ActiveState); // ended; the finished game is handed over 1.35 s later
    }

    [Fact]
    public void Leaving_the_window_pauses_the_level_once_and_coming_back_keeps_it_paused()
    {
        f.Start();
        f.Host.Step(10);
        Dunefall.Engine.App.Application.NotifyFocusChanged(false);
        f.Host.Step();
        var pause = Assert.IsType<StatePause>(f.Root.ActiveState);
        Assert.Equal(0f, Time.TimeScale);
        Dunefall.Engine.App.Application.NotifyFocusChanged(true);
        Dunefall.Engine.App.Application.NotifyFocusChanged(false); // a second loss opens no second dialog
        f.Host.Step();
        Assert.Same(pause, f.Root.ActiveState);
        Assert.Same(f.Play, pause.ParentState);

        // back in play; once the level is left, a lost focus pauses nothing
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.Same(f.Play, f.Root.ActiveState);
        f.Root.EndAllChildStates();
        Dunefall.Engine.App.Application.NotifyFocusChanged(false);
        f.Host.Step();
        Assert.Null(f.Root.ActiveState);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Every_way_off_the_pause_lets_time_run_again()
    {
        f.Start();
        f.Play.OnPauseClicked();
        Assert.Equal(0f, Time.TimeScale);
        f.Root.EndAllChildStates(); // what a restart or the way out does
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(f.Root.ActiveState);
    }

    [Theory]
    // drops the emitter still has to give, drops left in play, deliveries before: lost or not
    [InlineData(3, 0, 0, false)] // the emitter is not done
    [InlineData(0, 5, 0, false)] // five drops could still bring 2.5 points: a star is in reach
    [InlineData(0, 4, 0, true)]  // four bring 2 points, not above the limit
    [InlineData(0, 0, 0, true)]  // every drop gone
    [InlineData(0, 0, 5, false)] // a star is earned: the level ends as won
    public void The_lost_level_opens_only_when_no_star_is_left_to_earn(int toEmit, int drops, int delivered, bool lost)
    {
        var emitter = new SceneObject("Emitter", f.Level.Transform).AddComponent<Emitter>();
        (emitter.BallsToEmit, emitter.ballsEmitted) = (3, 3 - toEmit);
        for (var i = 0; i < drops; i++) new SceneObject("Drop " + i, f.Level.Transform).AddComponent<Ball>().DropMaterial = DropMaterial.Oil;
        new SceneObject("Rock", f.Level.Transform).AddComponent<Ball>().DropMaterial = DropMaterial.Stuff; // inert: never soda
        f.Start();
        f.Deliver(delivered);
        f.Host.RunSeconds(StarReach.SettleSeconds - 0.5f);
        Assert.Same(f.Play, f.Root.ActiveState); // a hopeless level is given time to settle first
        f.Host.RunSeconds(10f);
        if (!lost)
        {
            Assert.IsNotType<StateGameOver>(f.Root.ActiveState);
            return;
        }
        var over = Assert.IsType<StateGameOver>(f.Root.ActiveState);
        Assert.Same(f.Game, over.Game);
        Assert.Same(f.Play, over.ParentState);
        Assert.Empty(f.Finished);
    }

    /// <summary>The window is closed at some point of a play: is the play handed over as finished (once)?</summary>
    [Theory]
    [InlineData("won, still playing", true)]
    [InlineData("won, paused", true)]
    [InlineData("won, waiting for its end", true)]
    [InlineData("won, already handed over", true)]
    [InlineData("won, then restarted or left", false)]
    [InlineData("no star yet", false)]
    public void Closing_the_game_on_a_won_level_hands_it_over_once_and_a_level_given_up_never(string when, bool handedOver)
    {
        f.Start();
        if (when != "no star yet") f.Deliver(5); // two points: the first star
        switch (when)
        {
            case "won, paused":
                f.Play.OnPauseClicked();
                break;
            case "won, waiting for its end":
                f.Host.RunSeconds(StatePlay.EndAfterLastDelivery + 0.3f);
                Assert.Empty(f.Finished);
                break;
            case "won, already handed over":
                f.Host.RunSeconds(StatePlay.EndAfterLastDelivery + 2f);
                Assert.Single(f.Finished);
                break;
            case "won, then restarted or left":
                f.Play.EndState();
                break;
        }
        Engine.App.Application.NotifyQuitting();
        Assert.Equal(handedOver ? 1 : 0, f.Finished.Count); // at once: no frame follows a quit
        Engine.App.Application.NotifyQuitting();
        f.Host.RunSeconds(2f); // the delayed hand-over of a finishing level does not come on top
        Assert.Equal(handedOver ? 1 : 0, f.Finished.Count);
    }

    [Fact]
    public void Drops_that_fall_out_under_the_sand_are_taken_out_and_the_level_is_lost()
    {
        var bottom = f.Level.GetCameraBottomY();
        var drops = new List<Ball>();
        for (var i = 0; i < 5; i++)
        {
            // dug out through the bottom beside the goal: nothing below ever stops them
            var drop = new SceneObject("Drop " + i, f.Level.Transform).AddComponent<Ball>();
            drop.DropMaterial = DropMaterial.Oil;
            drop.Transform.Position = new System.Numerics.Vector3(i, bottom - 1f, 0);
            drop.SceneObject.AddComponent<Engine.Physics.Rigidbody2D>();
            drop.SceneObject.AddComponent<Engine.Physics.CircleCollider2D>().Radius = 0.2f;
            drops.Add(drop);
        }
        var kept = new SceneObject("Kept", f.Level.Transform).AddComponent<Ball>(); // in the sand, still in play
        kept.DropMaterial = DropMaterial.Oil;
        kept.Transform.Position = new System.Numerics.Vector3(0, bottom + 5f, 0);
        f.Start();
        f.Host.RunSeconds(StarReach.SettleSeconds + 4f);
        Assert.All(drops, d => Assert.True(!d || d.destroyed, d.Name + " still falls"));
        Assert.False(kept.destroyed);
        Assert.IsType<StateGameOver>(f.Root.ActiveState);
    }

    [Fact]
    public void A_recent_delivery_holds_the_verdict_back_for_the_settle_time()
    {
        var reach = new StarReach();
        f.Game.LastGoaledBallTime = 10f;
        reach.Reset(0f);
        var none = Array.Empty<Ball>();
        Assert.False(reach.IsLost(f.Game, 11f, none, destroyMode: true)); // 1 s after a delivery that earned nothing
        Assert.False(reach.IsLost(f.Game, 13.5f, none, destroyMode: true));
        Assert.True(reach.IsLost(f.Game, 16.6f, none, destroyMode: true));
    }

    [Fact]
    public void Something_that_never_rests_holds_a_hopeless_verdict_back_only_so_long()
    {
        var reach = new StarReach();
        f.Game.LastGoaledBallTime = -100f;
        reach.Reset(0f);
        var house = new SceneObject("House", f.Level.Transform);
        house.AddComponent<DestructibleObject>();
        house.AddComponent<BuildingObject>().onFire = true; // burns on and on, worth nothing towards a star
        var none = Array.Empty<Ball>();
        for (var t = 0f; t < StarReach.StuckSeconds - 0.5f; t += 0.5f)
            Assert.False(reach.IsLost(f.Game, t, none, destroyMode: true));
        Assert.True(reach.IsLost(f.Game, StarReach.StuckSeconds + 0.5f, none, destroyMode: true));
    }
}
