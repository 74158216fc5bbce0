/*
 * Builds the level-completed screen with its world panel from the shipped worlds and checks the
 * order, locking, buying, selecting and translation of worlds. Each test first sets the played
 * levels, coins or stored world state, then calls Open, and then reads the widgets or presses a
 * world through OnClicked. Progress and coins live in shared player data, while the translations
 * are a static instance that the constructor and Dispose both reset.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Services;
using Dunefall.Tests.Data;

namespace Dunefall.Tests.App.Screens;

/// <summary>The world panel as the game builds it, over the shipped worlds and texts.</summary>
public sealed class WorldPanelTests : PlayerDataFixture
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly BaseController root;
    private readonly StateLevelCompleted screen;
    private readonly Game game;

    public WorldPanelTests()
    {
        // The instance is static, so a language chosen by one test would otherwise carry over into
        // the next.
        Translations.SetInstance(null);
        root = new SceneObject("Root").AddComponent<BaseController>();
        screen = new SceneObject("Completed", root.Transform).AddComponent<StateLevelCompleted>();
        LevelCompletedBuilder.Build(screen, Data.Worlds);
        game = new SceneObject("Game").AddComponent<Game>();
        host.Step();
    }

    public override void Dispose()
    {
        Translations.SetInstance(null);
        base.Dispose();
    }

    /// <summary>
    /// Call this after the player data is set up. It runs 26 frames of 0.1 s before returning, so
    /// the tests look at a panel that has had time to open.
    /// </summary>
    private void Open()
    {
        screen.Initialize(game, false);
        root.SetActiveState(screen);
        host.RunSeconds(2.6f);
    }

    /// <summary>
    /// Looks a world up by its id, not by its place in the list, and throws if the id is missing or
    /// occurs twice.
    /// </summary>
    private GameWorld World(int id) => screen.worlds.Single(w => w.Id == id);

    private static string TextUnder(SceneObject badge) => badge.GetComponentInChildren<Text>(true)!.Value;

    [Fact]
    public void Worlds_are_listed_as_their_levels_are_numbered_and_a_locked_one_shows_how_far_the_player_is()
    {
        Data.LevelsPlayed = 3;
        Open();
        // Ids do not follow the panel order: the world with id 2 comes second and carries the
        // number 2, while id 1 comes last and carries the number 3.
        Assert.Equal(new[] { 0, 2, 1 }, screen.worlds.Select(w => w.Id)); // levels "1-…", "2-…", "3-…"
        Assert.Equal(new[] { "1", "2", "3" }, screen.worlds.Select(w => w.Transform.Find("Picture/Number/Text")!.SceneObject.GetComponent<Text>()!.Value));
        // the second world is the cheaper, earlier unlock
        Assert.True(World(2).VisibleAfterLevel < World(1).VisibleAfterLevel && World(2).PriceToUnlock < World(1).PriceToUnlock);
        Assert.Equal(("Play 5 levels to open", "3 / 5"), (World(2).lockedText!.Value, World(2).lockedProgressText!.Value));
        Assert.Equal("3 / 12", World(1).lockedProgressText!.Value);
        // The bar's width is compared with its full width: 3 of 12 levels is 0.25, checked to
        // three decimals.
        Assert.Equal(0.25f, World(1).lockedProgress!.progress!.SizeDelta.X / World(1).lockedProgress!.maxWidth, 3);
        Assert.True(World(1).locked!.ActiveSelf);

        World(2).OnClicked(); // still locked: it says what is missing and opens nothing
        // Five levels are needed and three are played, which leaves 2.
        Assert.Equal("Play 2 more levels first", World(2).ReasonShown);
        Assert.True(World(2).reason!.ActiveSelf);
        Assert.Equal(GameWorld.Locked, World(2).State);
    }

    /// <summary>The shipped price of the second world on the panel.</summary>
    private static int PeaksPrice => GameDataManager.Instance.Worlds.First(w => w.Id == 2).PriceToUnlock;

    [Fact]
    public void An_unlock_the_player_cannot_afford_looks_disabled_and_says_why_when_pressed()
    {
        Data.LevelsPlayed = 5;
        var price = PeaksPrice;
        // Exactly 6000 short, which is the number the note must name below.
        MainController.Coins = price - 6000;
        Open();
        var oasis = World(2);
        Assert.Equal(GameWorld.Available, oasis.State);
        Assert.Equal(oasis.unaffordableColor, oasis.availableBadge!.Color);
        Assert.False(oasis.priceTagAnim!.Enabled);

        oasis.OnClicked();
        // A refused press leaves the state, the coins and the active world as they were.
        Assert.Equal((GameWorld.Available, price - 6000, 0), (oasis.State, MainController.Coins, MainController.ActiveWorld));
        Assert.Equal("6000 more coins needed", oasis.ReasonShown);
        host.RunSeconds(2.6f);
        Assert.False(oasis.reason!.ActiveSelf); // the note goes by itself

        MainController.Coins = price;
        // The coins were changed while the panel was open, so the view is refreshed before its
        // colour is checked.
        screen.RefreshView();
        Assert.Equal(oasis.affordableColor, oasis.availableBadge.Color);
        oasis.OnClicked();
        // Having exactly the price is enough: one press spends it all, unlocks the world and makes
        // it the active one.
        Assert.Equal((GameWorld.Unlocked, 0, 2), (oasis.State, MainController.Coins, MainController.ActiveWorld));
        Assert.Equal("", oasis.ReasonShown);
    }

    [Fact]
    public void The_world_being_played_says_so_and_the_others_invite_to_play_there()
    {
        // Stored before the panel opens, so world 2 appears as already unlocked without a
        // purchase.
        Storage.SetInt("site2state", GameWorld.Unlocked);
        Open();
        Assert.Equal((true, false), (World(0).activeMarker!.ActiveSelf, World(0).selectLabel!.ActiveSelf));
        Assert.Equal((false, true), (World(2).activeMarker!.ActiveSelf, World(2).selectLabel!.ActiveSelf));
        Assert.Equal("\u2714  Playing", TextUnder(World(0).activeMarker!));
        Assert.True(World(0).activeFrame!.ActiveSelf);
        Assert.False(World(2).activeFrame!.ActiveSelf);

        // Pressing an unlocked world moves the player there, and both worlds' markers must swap
        // without a refresh from the test.
        World(2).OnClicked();
        Assert.Equal((false, true), (World(0).activeMarker!.ActiveSelf, World(0).selectLabel!.ActiveSelf));
        Assert.True(World(2).activeMarker!.ActiveSelf);
        Assert.Equal(2, MainController.ActiveWorld);
    }

    [Fact]
    public void A_language_switch_rewrites_the_open_panel()
    {
        // Five levels make world 2 available but 100 coins cannot pay for it, so the press below
        // puts up a note that the language switch must rewrite. World 1 needs 12 levels and stays
        // locked.
        Data.LevelsPlayed = 5;
        MainController.Coins = 100;
        Open();
        World(2).OnClicked();
        var title = screen.view!.Transform.Find("Header/Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("WORLDS", title.Value);

        // The panel is neither reopened nor refreshed after this; the texts on show have to change
        // by themselves.
        Translations.SetLanguageNum(1);
        Assert.Equal("MONDES", title.Value);
        Assert.Equal("Pics gelés", World(2).Transform.Find("Name")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("Ouvert dès 12 niveaux", World(1).lockedText!.Value);
        Assert.Equal("Débloquer", TextUnder(World(2).available!));
        Assert.Equal("\u2714  En cours", TextUnder(World(0).activeMarker!));
        Assert.Equal($"Il manque {PeaksPrice - 100} pièces", World(2).ReasonShown); // the note that is up, too
    }
}
