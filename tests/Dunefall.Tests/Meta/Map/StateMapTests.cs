/*
 * Checks the map as a state: which dialogs it opens, how input reaches it and how it hands over to
 * a level. StateMapTests uses a bare BaseController and walks through quit, settings and terms.
 * MapInMainSceneTests boots the main scene, waits for the menu, and then scrolls, taps a node or
 * starts a balloon level. State changes there pass through a fade, so the tests run frames until
 * the target state is active and the fader is idle.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Meta;
using Dunefall.Meta.Map;
using Dunefall.Town;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.Meta.Map;

public sealed class StateMapTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly MemoryStorage storage = new();

    public StateMapTests()
    {
        KeyValueStorage.Current = storage;
        storage.SetInt(DataKeys.Consent, 1); // the map asks a player without consent first
    }

    /// <summary>
    /// Leaves an empty storage behind, because Current is static and outlives the test.
    /// </summary>
    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    /// <summary>
    /// Runs one manager through a chain of states, so the order of the steps matters: each part
    /// relies on the map or the town being active again. Dialogs are spawned copies whose parent
    /// state is the map.
    /// </summary>
    [Fact]
    public void The_back_key_spawns_the_quit_dialog_over_the_map_and_settings_open_only_over_the_map_or_town()
    {
        var manager = new SceneObject("Root").AddComponent<BaseController>();
        var map = new SceneObject("StateMap").AddComponent<StateMap>();
        MapBuilder.Build(map, null);
        manager.SetActiveState(map);
        host.Step();

        host.PressKey(Key.Escape);
        host.Step();
        var quit = Assert.IsType<StateQuit>(manager.ActiveState);
        Assert.NotSame(map.quitPrefab, quit);
        Assert.Same(map, quit.ParentState);
        Assert.Same(map.canvas!.Transform, quit.Transform.Parent);
        Assert.True(quit.SceneObject.ActiveSelf);
        Assert.False(map.quitPrefab!.SceneObject.ActiveSelf); // the template stays as it was

        // settings are refused while the dialog covers the map; the back key closes the dialog
        map.OnSettingsButtonClicked();
        Assert.Same(quit, manager.ActiveState);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Same(map, manager.ActiveState);
        map.OnSettingsButtonClicked();
        Assert.IsType<StateSettings>(manager.ActiveState);
        Assert.Same(map, manager.ActiveState!.ParentState);

        // over the town too
        manager.EndAllChildStates();
        manager.SetActiveState(new SceneObject("Town").AddComponent<StateTown>());
        map.OnSettingsButtonClicked();
        Assert.IsType<StateSettings>(manager.ActiveState);

        manager.EndAllChildStates();
        manager.SetActiveState(map);
        // OnShowTerms returns the state it opened, or null when it could open nothing.
        var terms = map.OnShowTerms();
        Assert.Same(terms, manager.ActiveState);

        // a missing template is reported, not opened
        map.termsPrefab = null;
        using var log = new CaptureLogSink();
        // The terms opened earlier must close first. Otherwise the map would still be covered, and
        // the null below would not show that the missing template was the cause.
        terms!.EndState();
        Assert.Null(map.OnShowTerms());
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("termsPrefab"));
    }
}

/// <summary>The map inside the composed main scene.</summary>
public sealed class MapInMainSceneTests : IDisposable
{
    private readonly MemoryStorage storage = new();
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-map-").FullName;
    private readonly HeadlessHost host;
    private readonly MainController controller;

    /// <summary>
    /// Storage, data folder and static events are prepared before the scene is created, since its
    /// startup uses them. The scene starts in the menu state, not on the map, so each test calls
    /// ToMapState itself.
    /// </summary>
    public MapInMainSceneTests()
    {
        KeyValueStorage.Current = storage;
        storage.SetInt(DataKeys.Consent, 1); // the map asks a player without consent first
        Application.DataFolder = folder;
        Game.Events.ClearSubscribers();
        host = new HeadlessHost(0.02f);
        controller = GameBootstrap.CreateMainScene();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && !controller.fader!.IsFading, 500));
    }

    /// <summary>
    /// Destroys the quit listener while the storage and folder it belongs to are still there, then
    /// resets the static state and removes the folder.
    /// </summary>
    public void Dispose()
    {
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        Game.Events.ClearSubscribers();
        KeyValueStorage.Current = new MemoryStorage();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_wheel_over_the_map_scrolls_it_up_the_road_and_back()
    {
        controller.ToMapState();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMap && !controller.fader!.IsFading, 500));
        var content = controller.stateMap!.viewMap!.scrollViewContent!;
        // Gives the map a few frames to settle before its position is taken as the reference.
        host.Step(5);
        var start = content.AnchoredPosition.Y;
        var middle = new System.Numerics.Vector2(270, 480);
        Input.ReportPointerMove(middle);
        Input.ReportWheel(2, middle);
        host.StepQueued();
        // Scrolling up the road moves the content down, so two wheel steps lower its Y by twice
        // WheelStep. Two steps back must end at the starting value.
        Assert.Equal(start - 2 * controller.stateMap.viewMap.scrollRect!.WheelStep, content.AnchoredPosition.Y, 1);
        Input.ReportWheel(-2, middle);
        host.StepQueued();
        Assert.Equal(start, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Tapping_a_node_on_the_map_plays_that_level_and_the_map_goes_away()
    {
        // Makes 3 the current level of world 0, so node 3 is open to play.
        storage.SetInt(DataKeys.WorldCurrent(0), 3);
        controller.ToMapState();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMap && !controller.fader!.IsFading, 500));
        var map = controller.stateMap!;
        Assert.True(map.viewMap!.IsShown);
        // While the map is shown no game exists; the tap below must create one.
        Assert.Null(controller.activeGame);

        map.viewMap.FindNode(3)!.GetComponent<Button>()!.Click();
        // The avatar's place is stored by the tap itself, before the fade and before the level is
        // built.
        Assert.Equal(3, storage.GetInt(DataKeys.AvatarLevelIndex, -1));
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && !controller.fader!.IsFading, 500));
        Assert.Equal(3, storage.GetInt(DataKeys.CurrentLevelIndex, -1));
        Assert.Equal(3, controller.activeGame!.Level!.LevelInfo!.LevelIndex);
        Assert.False(map.viewMap.IsShown);
    }

    /// <summary>
    /// The store is filled before the switch to the map, because the count is taken when the screen
    /// changes. The badge must show the same 2 that the controller reports.
    /// </summary>
    [Fact]
    public void The_balloon_button_counts_on_each_screen_change_and_starts_the_next_balloon_level()
    {
        DataStore.SetInt(DataKeys.BuildingLevel("coffeeshop"), 0);
        GameDataManager.Instance.LevelsCompleted = 30;
        storage.SetInt(DataKeys.BalloonLevelsPlayed, 1);
        controller.ToMapState();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMap && !controller.fader!.IsFading, 500));
        var balloon = controller.stateMap!.viewMap!.Canvas!.GetComponentInChildren<Dunefall.Town.Balloon.BalloonGameController>()!;
        Assert.Equal(2, balloon.Notifications);
        var badge = balloon.GetComponent<Dunefall.Meta.Badges.NotificationIcon>()!;
        Assert.True(badge.CountText!.SceneObject.ActiveSelf);
        Assert.Equal("2", badge.CountText.Value);

        balloon.OnBalloonButtonPressed();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && !controller.fader!.IsFading, 500));
        // Balloon levels are numbered from 0, so with one already played the next has index 1.
        Assert.Equal(new LevelInfo(LevelType.Balloon, 1), controller.activeGame!.Level!.LevelInfo);
    }
}
