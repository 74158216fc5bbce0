/*
 * Checks the bars around the map at two levels. MapBarsTests builds the map and its UiController
 * under a plain BaseController, opens the map with a chosen number of completed levels and
 * inspects layout, visibility, opened screens and badges. MapBarsMainSceneTests boots the composed
 * main scene and follows the town button to the town and back. Both replace process-wide state
 * such as KeyValueStorage.Current, so it is set before anything is built and replaced on Dispose.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Meta;
using Dunefall.Meta.Badges;
using Dunefall.Meta.Map;
using Dunefall.Meta.Missions;
using Dunefall.Meta.Shops;
using Dunefall.Town;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.Meta.Map;

/// <summary>The map's bottom bar as the map builds it: which buttons show, what they open and the badges on them.</summary>
public sealed class MapBarsTests : IDisposable
{
    private readonly MemoryStorage storage = new();
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly BaseController manager;
    private readonly StateMap map;
    private readonly UiController ui;

    /// <summary>
    /// The storage is swapped first, and the shared GameDataManager instance is dropped so that no
    /// data of an earlier test carries over. Consent is stored before the map is opened. The ui is
    /// passed to MapBuilder.Build, which wires the bar buttons the tests press.
    /// </summary>
    public MapBarsTests()
    {
        KeyValueStorage.Current = storage;
        GameDataManager.Loader = GameDataManager.LoadShipped;
        GameDataManager.SetInstance(null);
        DataStore.SetBoolean(DataKeys.Consent, true);
        manager = new SceneObject("Root").AddComponent<BaseController>();
        ui = new SceneObject("UiController").AddComponent<UiController>();
        map = new SceneObject("StateMap").AddComponent<StateMap>();
        MapBuilder.Build(map, ui);
    }

    public void Dispose()
    {
        GameDataManager.SetInstance(null);
        KeyValueStorage.Current = new MemoryStorage();
    }

    /// <summary>
    /// Sets the progress before entering the map, because the buttons shown depend on it, then runs
    /// one frame. The bars are still sliding afterwards; tests that measure positions run on past
    /// SlideTime.
    /// </summary>
    private void Open(int levelsCompleted)
    {
        GameDataManager.Instance.LevelsCompleted = levelsCompleted;
        manager.SetActiveState(map);
        host.Step();
    }

    /// <summary>
    /// The clickable Button sits on the child named "Face", not on the rect that UiController
    /// exposes.
    /// </summary>
    private static Button Press(RectTransform button) => button.Find("Face")!.GetComponent<Button>()!;

    /// <summary>
    /// Takes the draw order as a list in which a later entry is painted over an earlier one. A node
    /// image whose centre lies within a bar must come before that bar's image, and the bar must be
    /// practically opaque.
    /// </summary>
    [Fact]
    public void Nodes_scrolled_under_the_bars_do_not_show_through_them()
    {
        Open(7);
        host.RunSeconds(UiController.SlideTime + 0.1f);
        var drawn = new List<Graphic>();
        PointerRouter.For(host.Scene).CollectDrawOrder(drawn);
        var bars = new[] { ui.TopBar!, ui.BottomBar! }.Select(b => b.GetComponentInChildren<Image>()!).ToList();
        int under = 0;
        for (int i = 0; i < drawn.Count; i++)
        {
            // Only images that belong to a map node matter; texts and the bars' own graphics are
            // skipped.
            if (drawn[i] is not Image face || face.SceneObject.GetComponentInParent<LevelMapNode>() is null) continue;
            var c = face.RectTransform.ScreenRect.Center;
            var bar = bars.FirstOrDefault(b => b.RectTransform.ScreenRect.Contains(c));
            if (bar is null) continue;
            under++;
            Assert.True(drawn.IndexOf(bar) > i && bar.DrawColor.A >= 0.99f, $"{face.SceneObject.Name} shows through {bar.SceneObject.Name}");
        }
        // Without this count the test would pass when the scroll position happened to put no node
        // beneath a bar.
        Assert.True(under > 0, "no node lies under a bar");
    }

    /// <summary>
    /// The sizes run from tall and narrow to very flat, such as 1920 by 200, to stress the scaling
    /// of the bars.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(300, 1000)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 500)]
    [InlineData(1100, 300)]
    [InlineData(1920, 200)]
    public void Each_bar_runs_edge_to_edge_with_its_buttons_on_it(int width, int height)
    {
        // The size is set before the map opens, so the bars slide in under the size being tested.
        Screen.Width = width;
        Screen.Height = height;
        Open(7);
        host.RunSeconds(UiController.SlideTime + 0.1f);
        // Pairs the object whose buttons are collected with the graphic that forms the bar's
        // background. For the bottom bar the search starts at the parent of BottomBar, so buttons
        // placed beside it are checked too.
        var bars = new[]
        {
            (ui.TopBar!, ui.TopBar!.Transform.Find("Bar")!),
            (ui.BottomBar!.Transform.Parent!.SceneObject, ui.BottomBar!.Transform.Find("Back")!),
        };
        foreach (var (canvas, backTransform) in bars)
        {
            var back = ((RectTransform)backTransform).ScreenRect;
            // Strict comparisons: the background must overshoot the screen on both sides. For a
            // width of 540 it has to begin below 0 and end beyond 540.
            Assert.True(back.XMin < 0 && back.XMax > width, $"{width}×{height}: {canvas.Name} spans {back.XMin:0}..{back.XMax:0}");
            var buttons = canvas.GetComponentsInChildren<Button>();
            Assert.NotEmpty(buttons);
            foreach (var button in buttons)
            {
                var r = ((RectTransform)button.Transform).ScreenRect;
                // Horizontally the whole button must fit on the bar, but vertically only its
                // centre, so a button may stick out above or below.
                Assert.True(r.XMin >= back.XMin && r.XMax <= back.XMax && r.Center.Y >= back.YMin && r.Center.Y <= back.YMax,
                    $"{width}×{height}: {button.SceneObject.Parent?.Name}/{button.SceneObject.Name} at {r.XMin:0}..{r.XMax:0} is off its bar ({back.XMin:0}..{back.XMax:0})");
            }
        }
    }

    [Theory]
    [InlineData(0, false, false, false, false, false)]
    [InlineData(2, true, true, false, false, false)]  // the missions button is introduced with the bar
    [InlineData(4, true, true, false, false, true)]   // the first cookie kind is not ready yet: no cookie shop
    [InlineData(7, true, true, true, true, true)]
    public void The_bar_shows_the_buttons_the_player_has_reached(int levels, bool bar, bool missions, bool cookies, bool sodas, bool town)
    {
        Open(levels);
        Assert.Equal(bar, ui.BottomBar!.ActiveSelf);
        Assert.Equal(missions, ui.ButtonMission!.SceneObject.ActiveSelf);
        Assert.Equal(cookies, ui.ButtonCookieShop!.SceneObject.ActiveSelf);
        Assert.Equal(sodas, ui.ButtonSodaShop!.SceneObject.ActiveSelf);
        host.RunSeconds(UiController.SlideTime + 0.1f);
        // The town button is judged by its position, not by ActiveSelf, since it slides between a
        // shown and a hidden X. The tolerance covers the end of the slide.
        Assert.Equal(town ? UiController.TownButtonShownX : UiController.TownButtonHiddenX, ui.ButtonTown!.AnchoredPosition.X, 0.01f);

        // leaving the map takes its bars along
        map.EndState();
        Assert.False(ui.BottomBar.ActiveSelf);
        Assert.False(ui.TopBar!.ActiveSelf);
        // No frame has run since EndState, so the button must jump to its hidden place rather than
        // slide there.
        Assert.Equal(UiController.TownButtonHiddenX, ui.ButtonTown.AnchoredPosition.X);
    }

    /// <summary>
    /// The names are matched against the Name of the bar's rects, so renaming a button in the
    /// builder breaks the lookup.
    /// </summary>
    public static TheoryData<string, Type> Buttons => new()
    {
        { "Missions", typeof(StateMissions) },
        { "Cookie Shop", typeof(StateItemShop) },
        { "Soda Shop", typeof(StateSodaShop) },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_bar_button_opens_its_screen_over_the_map_and_a_covered_map_ignores_the_bar(string name, Type screen)
    {
        Open(7);
        var buttons = new[] { ui.ButtonMission!, ui.ButtonCookieShop!, ui.ButtonSodaShop! };
        var button = Array.Find(buttons, b => b.Name == name)!;
        Press(button).Click();
        var opened = manager.ActiveState!;
        // The opened screen has the map as its parent state and hangs under the map's canvas. That
        // link is what returns control to the map when the screen closes.
        Assert.IsType(screen, opened);
        Assert.Same(map, opened.ParentState);
        Assert.Same(map.canvas!.Transform, opened.Transform.Parent);
        host.RunSeconds(0.5f);
        Assert.Equal(1f, opened.Transform.LocalScale.X, 3); // grown in from its spawn at scale 0

        // Clicks the three bar buttons, including the one that opened the screen, and then the
        // town button. The active state must stay the same object, so no second copy may be
        // opened.
        foreach (var other in buttons) Press(other).Click();
        Press(ui.ButtonTown!).Click();
        Assert.Same(opened, manager.ActiveState);

        host.PressKey(Key.Escape);
        host.Step();
        Assert.Same(map, manager.ActiveState);
        host.RunSeconds(1f);
        // Tests the engine object's own truth value, which turns false once it is destroyed; the
        // C# reference itself is still set.
        Assert.False(opened); // the spawned copy removes itself once closed
    }

    /// <summary>
    /// Prepares one ready cookie, two found sodas and one finished mission, which gives the badges
    /// 1, 2 and 1. Claiming the mission and unlocking one soda then lowers them to hidden and 1.
    /// </summary>
    [Fact]
    public void Each_button_shows_the_count_of_its_screen_and_hides_the_badge_at_zero()
    {
        var inventory = GameDataManager.Instance.Inventory;
        var circle = inventory.GetItem(CookieIds.Circle);
        // Bringing the count up to the target makes this cookie kind the one that the cookie shop
        // badge reports.
        circle.Count = circle.GetTargetCount();
        inventory.SaveData();
        inventory.SetSodaFound(SodaIds.Orange);
        inventory.SetSodaFound(SodaIds.Green);
        Open(7); // the mission to complete 2 levels is done and not claimed

        // Returns the shown text, or null when the badge is hidden. It also insists that the
        // number and its background switch together.
        string? Badge(RectTransform button)
        {
            var count = button.Find("Count")!;
            Assert.Equal(count.SceneObject.ActiveSelf, button.Find("Badge")!.SceneObject.ActiveSelf);
            return count.SceneObject.ActiveSelf ? count.GetComponent<Text>()!.Value : null;
        }
        Assert.Equal("1", Badge(ui.ButtonCookieShop!));
        Assert.Equal("2", Badge(ui.ButtonSodaShop!));
        Assert.Equal("1", Badge(ui.ButtonMission!));

        // The claim is written straight to the store with no screen open, so one frame must be
        // enough for the badge to notice it.
        DataStore.SetBoolean(DataKeys.MissionClaimed(PlayLevelsMission.GetId(2)), true);
        inventory.SetSodaUnlocked(SodaIds.Green);
        host.Step();
        Assert.Null(Badge(ui.ButtonMission!));
        Assert.Equal("1", Badge(ui.ButtonSodaShop!));
    }
}

/// <summary>The bars in the running game: the town button leaves for the town, the town's map button comes back.</summary>
public sealed class MapBarsMainSceneTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so runs cannot meet each other's files. Dispose deletes
    /// it with its contents.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunefall-bars-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryStorage storage = new();
    private readonly HeadlessHost host;
    private readonly MainController controller;

    /// <summary>
    /// Order matters: storage, data folder and event subscribers are prepared before
    /// CreateMainScene, which starts reading them. Seven completed levels are enough for the bar
    /// and the town button to show. The constructor returns only when the menu state is active and
    /// the fade has ended.
    /// </summary>
    public MapBarsMainSceneTests()
    {
        Directory.CreateDirectory(folder);
        KeyValueStorage.Current = storage;
        storage.SetInt(DataKeys.Consent, 1);
        storage.SetInt(DataKeys.LevelsCompleted, 7);
        Application.DataFolder = folder;
        Game.Events.ClearSubscribers();
        host = new HeadlessHost(0.02f);
        controller = GameBootstrap.CreateMainScene();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && !controller.fader!.IsFading, 500));
    }

    /// <summary>
    /// The quit listener is destroyed first, while this test's storage and folder still exist. The
    /// static event subscribers are cleared so that the next scene does not inherit them.
    /// </summary>
    public void Dispose()
    {
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        Game.Events.ClearSubscribers();
        KeyValueStorage.Current = new MemoryStorage();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_town_button_goes_to_the_town_and_the_town_map_button_back_to_the_map()
    {
        var ui = controller.Ui!;
        Assert.False(ui.BottomBar!.ActiveSelf); // not over the level
        controller.ToMapState();
        // Waits for the end of the fade as well as for the state, because the state already
        // changes while the screen is fading.
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMap && !controller.fader!.IsFading, 500));
        host.RunSeconds(UiController.SlideTime + 0.1f);
        Assert.True(ui.BottomBar.ActiveSelf);
        Assert.Equal(UiController.TownButtonShownX, ui.ButtonTown!.AnchoredPosition.X, 0.01f);

        // the top bar's energy counter shows the playable energy
        var energy = Assert.IsType<Dunefall.Collect.ValueViewEnergy>(ui.EnergyView);
        Assert.Same(controller.EnergyManager, energy.energyManager);
        Assert.NotNull(energy.icon);
        // Nothing about energy was stored, so this is the amount a new save starts with.
        Assert.Equal("10", energy.valueText!.Value);

        ui.ButtonTown.Find("Face")!.GetComponent<Button>()!.Click();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateTown && !controller.fader!.IsFading, 500));
        Assert.False(ui.BottomBar.ActiveSelf);
        Assert.Equal(UiController.TownButtonHiddenX, ui.ButtonTown.AnchoredPosition.X);
        // The badge on the town button takes its count from the town state itself.
        Assert.Same(controller.townState, ui.ButtonTown.GetComponent<NotificationIcon>()!.Source);

        // Calls the town's handler directly instead of clicking its button; the bar has to return
        // along with the map.
        controller.townState!.OnMapButtonClicked();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMap && !controller.fader!.IsFading, 500));
        Assert.True(ui.BottomBar.ActiveSelf);
    }
}
