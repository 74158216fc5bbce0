/*
 * Checks the map's tutorial finger and the introduction of the bottom buttons as levels are
 * completed. The constructor builds a map with its bars on a fresh store; each test then writes
 * its progress and opens the map, which decides from that stored data what to introduce. Stored
 * keys mark a button as introduced, and the finger follows after a wait. The tests therefore look
 * at the keys right after opening and at the finger only once simulated time has passed.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Meta;
using Dunefall.Meta.Map;
using Dunefall.Meta.Tutorials;

namespace Dunefall.Tests.Meta.Tutorials;

public sealed class MapTutorialTests : IDisposable
{
    private readonly MemoryStorage storage = new();
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly BaseController manager;
    private readonly StateMap map;
    private readonly UiController ui;
    private readonly StateMapTutorial tutorial;

    /// <summary>
    /// The store is swapped and the old game data instance dropped before any object is made, so
    /// that data is read from the empty store. The town button starts at its hidden position, which
    /// the slide tests depend on, and the tutorial is fetched only after the map is built.
    /// </summary>
    public MapTutorialTests()
    {
        KeyValueStorage.Current = storage;
        GameDataManager.Loader = GameDataManager.LoadShipped;
        GameDataManager.SetInstance(null);
        manager = new SceneObject("Root").AddComponent<BaseController>();
        ui = new SceneObject("UiController").AddComponent<UiController>();
        var bar = UiKit.Canvas("Bars", 50).Transform;
        ui.ButtonMission = UiKit.Rect(bar, "Missions", UiKit.BottomLeft, new Vector2(120, 120), new Vector2(160, 160));
        ui.ButtonCookieShop = UiKit.Rect(bar, "Cookie Shop", UiKit.Bottom, new Vector2(-100, 120), new Vector2(160, 160));
        ui.ButtonSodaShop = UiKit.Rect(bar, "Soda Shop", UiKit.Bottom, new Vector2(100, 120), new Vector2(160, 160));
        ui.ButtonTown = UiKit.Rect(bar, "Town", UiKit.Right, new Vector2(UiController.TownButtonHiddenX, 0), new Vector2(160, 160));
        map = new SceneObject("StateMap").AddComponent<StateMap>();
        MapBuilder.Build(map, ui);
        tutorial = map.GetComponent<StateMapTutorial>()!;
    }

    public void Dispose()
    {
        GameDataManager.SetInstance(null);
        KeyValueStorage.Current = new MemoryStorage();
    }

    /// <summary>
    /// Progress and consent are written before the map becomes active, because it acts on them when
    /// it opens. Without consent the terms screen comes up over the map.
    /// </summary>
    private void Open(int levelsCompleted, bool consent = true)
    {
        GameDataManager.Instance.LevelsCompleted = levelsCompleted;
        if (consent) DataStore.SetBoolean(DataKeys.Consent, true);
        manager.SetActiveState(map);
        host.Step();
    }

    [Fact]
    public void A_new_player_is_asked_for_consent_first_and_then_shown_the_next_level_with_no_bottom_button()
    {
        Open(0, consent: false);
        var terms = Assert.IsType<StateTerms>(manager.ActiveState);
        Assert.False(tutorial.tutorialFinger!.ActiveSelf);
        // A full second passes under the terms screen to show that the finger stays away for as
        // long as the question is open.
        host.RunSeconds(1f);
        Assert.False(tutorial.tutorialFinger.ActiveSelf);

        terms.OnAcceptClicked();
        host.RunSeconds(0.25f);
        Assert.Same(map, manager.ActiveState);
        // the next level to play, which is the last open one: the levels after it are locked
        Assert.Same(map.viewMap!.FindNode(GameDataManager.Instance.GetCurrentLevel(0))!.Transform, tutorial.FingerTarget);
        Assert.Same(map.viewMap.GetLastNode()!.Transform, tutorial.FingerTarget);
        Assert.True(tutorial.tutorialFinger.ActiveSelf);
        Assert.False(ui.TopBar!.ActiveSelf); // nothing to count yet
        foreach (var key in new[] { DataKeys.MissionButtonShown, DataKeys.TownButtonShown, DataKeys.CookieButtonShown, DataKeys.SodaButtonShown })
            Assert.False(DataStore.HasKey(key), key);
        Assert.Equal(UiController.TownButtonHiddenX, ui.ButtonTown!.AnchoredPosition.X);
    }

    /// <summary>
    /// A null key marks a case where nothing may be introduced. For example, 6 levels point at the
    /// soda shop, but not when the soda tutorial is already done.
    /// </summary>
    public static TheoryData<int, string, string?, string?, float> Introductions => new()
    {
        // levels completed, what the player has, key stored, button pointed at, seconds until the finger gets there
        { 2, "", DataKeys.MissionButtonShown, "Missions", 1.5f },
        { 2, "claimed", null, null, 0 },
        { 3, "", DataKeys.TownButtonShown, "Town", 1.5f },
        { 3, "coffeeshop", null, null, 0 },
        { 4, "full circle", DataKeys.CookieButtonShown, "Cookie Shop", 1.5f },
        { 5, "", null, null, 0 }, // the circle cookie is not ready for its first upgrade
        { 6, "", DataKeys.SodaButtonShown, "Soda Shop", 4.5f },
        { 6, "soda tutorial", null, null, 0 },
        { 7, "", null, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Introductions))]
    public void At_fixed_level_counts_one_button_is_introduced_and_the_finger_reaches_it_after_its_wait(
        int levels, string has, string? key, string? button, float seconds)
    {
        // Each word in the case is turned into stored progress here, before the map opens. An
        // empty word adds nothing.
        if (has == "claimed") DataStore.SetBoolean(DataKeys.MissionClaimed(StateMissionsTutorial.targetMissionId), true);
        if (has == "coffeeshop") DataStore.SetInt(DataKeys.BuildingLevel("coffeeshop"), 0);
        if (has == "soda tutorial") DataStore.SetBoolean(DataKeys.SodaTutorial, true);
        if (has == "full circle")
        {
            GameDataManager.Instance.Inventory.GetItem(CookieIds.Circle).Count = 15;
            GameDataManager.Instance.Inventory.SaveData();
        }
        Open(levels);
        Assert.True(ui.TopBar!.ActiveSelf);

        if (key is null)
        {
            // Five seconds outlast the longest wait in the table, 4.5 s, so a late finger would be
            // caught as well.
            host.RunSeconds(5f);
            Assert.Null(tutorial.FingerTarget);
            foreach (var k in new[] { DataKeys.MissionButtonShown, DataKeys.TownButtonShown, DataKeys.CookieButtonShown, DataKeys.SodaButtonShown })
                Assert.False(DataStore.HasKey(k), k);
            return;
        }
        // The key is stored as soon as the map opens, well before the finger arrives.
        Assert.Equal(1, DataStore.GetInt(key, 0));
        // Brackets the wait from both sides. For 1.5 s, the opening frame of 0.05 s and 1.4 s more
        // give 1.45 s with no target, and another 0.15 s gives 1.6 s with the finger on its
        // button.
        host.RunSeconds(seconds - 0.1f);
        Assert.Null(tutorial.FingerTarget);
        host.RunSeconds(0.15f);
        Assert.Equal(button, tutorial.FingerTarget?.Name);
    }

    [Theory]
    [InlineData(3, 0, 1, false)] // the coffee shop is built: the button is simply there
    [InlineData(4, -1, 1, false)]
    [InlineData(3, -1, 0, true)] // introduced: it slides in
    public void The_town_button_comes_back_without_a_slide_once_its_introduction_lies_behind(int levels, int coffeeShop, int shownBefore, bool slides)
    {
        DataStore.SetInt(DataKeys.BuildingLevel("coffeeshop"), coffeeShop);
        DataStore.SetInt(DataKeys.TownButtonShown, shownBefore);
        Open(levels);
        // One frame after opening, a button that does not slide is already at its shown position,
        // while a sliding one is still on its way. Both must be there once the slide time is over.
        Assert.Equal(!slides, ui.ButtonTown!.AnchoredPosition.X == UiController.TownButtonShownX);
        host.RunSeconds(UiController.SlideTime + 0.1f);
        Assert.Equal(UiController.TownButtonShownX, ui.ButtonTown.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void The_finger_goes_away_when_a_screen_covers_the_map()
    {
        Open(1);
        Assert.True(tutorial.tutorialFinger!.ActiveSelf);
        manager.SetActiveState(new SceneObject("Shop").AddComponent<Cover>());
        // The finger is not required to vanish in the same frame as the cover appears; it has a
        // quarter of a second to do so.
        host.RunSeconds(0.25f);
        Assert.False(tutorial.tutorialFinger.ActiveSelf);
        Assert.Null(tutorial.FingerTarget);
    }

    private sealed class Cover : StateBase { }
}
