using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Meta;
using Dunefall.Meta.Map;
using Dunefall.Meta.Missions;
using Dunefall.Meta.Shops;
using Dunefall.Town;

namespace Dunefall.Tests.App;

/// <summary>
/// The game walked the way a new player would, through the pointer and the back key alone: from a fresh start over
/// the levels, the screens after them and every button of the map.
/// </summary>
public sealed class RoadWalkTests() : FreshGameData("walk")
{
    private HeadlessHost host = null!;
    private MainController controller = null!;

    private void Boot()
    {
        host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        controller = GameBootstrap.CreateMainScene();
    }

    private bool Settled => controller.fader is { IsFading: false };

    /// <summary>Presses and releases the pointer on the middle of the button found in <paramref name="holder"/>.</summary>
    private void Tap(Component holder)
    {
        var button = holder.GetComponent<Button>() ?? holder.GetComponentInChildren<Button>();
        Assert.NotNull(button);
        var rt = Assert.IsAssignableFrom<RectTransform>(button!.Transform);
        var at = rt.ScreenRect.Center;
        // nothing else may sit over it: the press has to reach this button
        Assert.Same(button.SceneObject, PointerRouter.For(host.Scene).Raycast(at)?.SceneObject.GetComponentInParent<Button>()?.SceneObject);
        host.PointerDown(at);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    private void Back()
    {
        host.PressKey(Key.Escape);
        host.Step();
    }

    private void AcceptTermsIfAsked()
    {
        host.Step(30);
        if (controller.ActiveState is StateTerms terms)
        {
            Tap(terms.acceptButton!);
            host.Step(20);
        }
    }

    /// <summary>Plays the level whose menu is up with the autoplayer's finger; <paramref name="during"/> runs once play has begun.</summary>
    private LevelReport PlayOne(Action? during = null)
    {
        using var player = new Autoplayer(controller, levels: 1);
        var held = false;
        var done = false;
        for (var i = 0; i < 40_000 && !player.Done; i++)
        {
            if (!done && during is not null && controller.ActiveState is StatePlay && i > 40)
            {
                done = true;
                if (held) host.PointerUp();
                held = false;
                during();
            }
            held = HeadlessAutoplay.StepFrame(host, player, held);
        }
        Assert.True(player.Done);
        var level = Assert.Single(player.Report.Levels);
        Assert.Null(level.Error);
        return level;
    }

    private StateMap WaitForMap()
    {
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMap or StateTerms && Settled, 2000));
        AcceptTermsIfAsked();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMap && Settled, 500));
        host.RunSeconds(3f); // the marker walks on to the next level
        return controller.stateMap!;
    }

    private static bool[] StarsOn(LevelMapNode node) => node.stars.Select(s => s!.ActiveSelf).ToArray();

    [Fact]
    public void On_the_map_road_every_screen_is_reached_by_pointer_and_back_key_alone()
    {
        Boot();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu or StateTerms && Settled, 2000));
        AcceptTermsIfAsked();
        var first = PlayOne();

        // rewards, Continue, then the map: the first node shows its stars, the second is next, the third locked
        var map = WaitForMap();
        var view = map.viewMap!;
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < first.Stars).ToArray(), StarsOn(view.FindNode(0)!));
        Assert.Equal(Level.LevelStatus.Played, view.FindNode(0)!.status);
        Assert.Equal(Level.LevelStatus.Available, view.FindNode(1)!.status);
        Assert.Equal(Level.LevelStatus.Locked, view.FindNode(2)!.status);

        // a player further on, with the coffee shop built: after this level every bar button is up
        GameDataManager.Instance.LevelsCompleted = 9;
        DataStore.SetInt(DataKeys.BuildingLevel("coffeeshop"), 0);

        // the next node plays its level through the menu; the back key pauses it and the pause resumes it
        Tap(view.FindNode(1)!);
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && Settled, 500));
        Assert.Equal(1, controller.activeGame!.Level!.LevelInfo!.LevelIndex);
        var second = PlayOne(during: () =>
        {
            Back();
            var pause = Assert.IsType<StatePause>(controller.ActiveState);
            host.RunSeconds(0.5f);
            var frozen = Time.TimeSinceStart;
            host.RunSeconds(1f);
            Assert.Equal(frozen, Time.TimeSinceStart);
            Tap(pause.resumeButton!);
            Assert.IsType<StatePlay>(controller.ActiveState);
        });
        Assert.Equal(1, second.Index);
        map = WaitForMap();
        Assert.Equal(Level.LevelStatus.Played, view.FindNode(1)!.status);
        Assert.Equal(Level.LevelStatus.Available, view.FindNode(2)!.status);

        // the world panel over the map: the back key and its Back button return to the map
        Tap(map.worldsButton!.GetComponentInChildren<Button>()!);
        var panel = Assert.IsType<StateLevelCompleted>(controller.ActiveState);
        Assert.True(host.RunUntil(() => panel.view!.IsShown, 50));
        Back();
        Assert.Same(map, controller.ActiveState);
        Tap(map.worldsButton!.GetComponentInChildren<Button>()!);
        Tap(controller.ActiveState!.SceneObject.Scene.FindObjectsOfType<Button>().First(b => b.SceneObject.Name == "Secondary"));
        Assert.Same(map, controller.ActiveState); // its Back button does the same

        // the town, away and back
        Assert.Equal(UiController.TownButtonShownX, controller.Ui!.ButtonTown!.AnchoredPosition.X);
        Tap(controller.Ui.ButtonTown);
        Assert.True(host.RunUntil(() => controller.ActiveState is StateTown && Settled, 500));
        Back();
        map = WaitForMap();

        foreach (var (button, screen) in new (Component, Type)[]
                 {
                     (controller.Ui.ButtonMission!, typeof(StateMissions)),
                     (controller.Ui.ButtonCookieShop!, typeof(StateItemShop)),
                     (controller.Ui.ButtonSodaShop!, typeof(StateSodaShop)),
                     (controller.Ui.TopBar!.Transform.Find("Settings")!, typeof(StateSettings)),
                 })
        {
            host.Step(30);
            Tap(button);
            Assert.IsType(screen, controller.ActiveState);
            host.Step(20);
            Back();
            Assert.Same(map, controller.ActiveState);
        }

        // the balloon: a balloon level through its menu, and the back key there leads to the map again
        var balloon = map.viewMap!.Canvas!.GetComponentInChildren<Dunefall.Town.Balloon.BalloonGameController>()!;
        Assert.Equal(1, balloon.Notifications);
        Tap(balloon);
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && Settled, 500));
        Assert.True(controller.activeGame!.Level!.IsBalloonLevel);
        Back();
        WaitForMap();
    }

    [Fact]
    public void On_the_worlds_road_a_level_leads_to_the_world_panel_and_its_button_to_the_next_level()
    {
        using var road = RoadScope.Worlds();
        Boot();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu or StateTerms && Settled, 2000));
        AcceptTermsIfAsked();
        using (var player = new Autoplayer(controller, levels: 2))
        {
            HeadlessAutoplay.Drive(host, player, 80_000);
            Assert.True(player.Done);
            Assert.Equal(new[] { 0, 1 }, player.Report.Levels.Select(l => l.Index));
            Assert.All(player.Report.Levels, l => Assert.Null(l.Error));
        }
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && Settled, 1000));
        Assert.Equal(2, controller.activeGame!.Level!.LevelInfo!.LevelIndex);
        Assert.Equal(2, DataStore.GetInt(DataKeys.WorldCurrent(0), -1));

        // the menu's way out is the world panel here, and its Back button returns to the menu
        Tap(controller.stateMenu!.viewMenu!.Canvas!.Transform.Find("Worlds Button")!);
        var panel = Assert.IsType<StateLevelCompleted>(controller.ActiveState);
        Assert.True(host.RunUntil(() => panel.view!.IsShown, 200));
        Tap(panel.view!.Canvas!.Transform.Find("Secondary")!);
        Assert.IsType<StateMenu>(controller.ActiveState);
    }

    [Fact]
    public void A_real_level_waits_for_the_digging_and_is_lost_only_when_its_soda_is_gone()
    {
        DataStore.SetBoolean(DataKeys.Consent, true);
        Boot();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && Settled, 2000));
        host.PointerDown(new Vector2(270, 700));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.IsType<StatePlay>(controller.ActiveState);

        // the drops lie on the sand while the player thinks: nothing is lost
        host.RunSeconds(20f);
        Assert.IsType<StatePlay>(controller.ActiveState);

        // the soda burnt away: no star is left to earn, and the level says so once it has settled
        foreach (var drop in Dunefall.Objects.DropRegistry.For(host.Scene).Drops.ToArray()) drop.DestroyDrop();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateGameOver, 1000));
        var over = (StateGameOver)controller.ActiveState!;
        Assert.Equal(0, controller.activeGame!.Stars);
        host.Step(20);
        Tap(over.tryAgainButton!);
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && Settled, 500));
        Assert.Equal(0, controller.activeGame!.Level!.LevelInfo!.LevelIndex);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Retry_on_the_rewards_banks_the_pot_and_plays_the_level_again_keeping_its_best()
    {
        DataStore.SetBoolean(DataKeys.Consent, true);
        Boot();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && Settled, 2000));
        var rewards = controller.stateRewards!;
        bool Offered() => controller.ActiveState == rewards && rewards is { IsRewarding: false, viewRewards.RetryButton.ActiveSelf: true };
        using (var player = new Autoplayer(controller, levels: 1))
        {
            var held = false;
            for (var i = 0; i < 40_000 && !Offered(); i++) held = HeadlessAutoplay.StepFrame(host, player, held);
        }
        Assert.True(Offered());
        var stars = controller.activeGame!.Stars;
        host.Step(30);
        Tap(rewards.viewRewards!.RetryButton!.GetComponentInChildren<Button>()!);
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && Settled, 500));
        Assert.Equal(0, controller.activeGame!.Level!.LevelInfo!.LevelIndex);
        Assert.Equal(Wallet.StartingCoins + rewards.totalCoins, DataStore.GetInt(DataKeys.Coins, -1));
        Assert.False(controller.Ui!.TopBar!.ActiveSelf); // the level's own bar is not covered by the wallet's

        // a worse replay keeps the best stars and moves nothing on
        Level.SetStars(new LevelInfo(LevelType.Normal, 0), 3);
        var replay = PlayOne();
        Assert.Equal(0, replay.Index);
        Assert.Equal(3, Level.GetStars(new LevelInfo(LevelType.Normal, 0)));
        Assert.Equal((1, 1, 2), (DataStore.GetInt(DataKeys.WorldCurrent(0), -1), GameDataManager.Instance.LevelsCompleted, GameDataManager.Instance.LevelsPlayed));
        Assert.Equal(stars, DataStore.GetInt(DataKeys.WorldStars(0), -1)); // nothing above the best of 3
    }
}
