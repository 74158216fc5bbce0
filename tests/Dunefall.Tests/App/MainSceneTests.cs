/*
 * Plays through the menu and the screens next to it in the fully composed main scene, with the
 * pointer, keys and buttons a player would use. The constructor boots the scene on a fresh store
 * with the terms accepted and runs it until the first menu is clear of the fade, so each test
 * begins there. Tests then act, step the host and read the active state, the view or the store.
 * Process-wide services are replaced for each test and put back in Dispose.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.App;

/// <summary>The composed main scene on a headless host, on its first level's menu.</summary>
public sealed class MainSceneTests : IDisposable
{
    private readonly MemoryStorage storage = new();
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-scene-").FullName;
    private readonly HeadlessHost host;
    private readonly MainController controller;

    /// <summary>
    /// Store, consent and folder have to be set before the scene is created, since the start reads
    /// them. The wait allows 500 frames of 0.02 s, ten seconds, and fails the test right here if
    /// the menu does not come up.
    /// </summary>
    public MainSceneTests()
    {
        KeyValueStorage.Current = storage;
        storage.SetInt(DataKeys.Consent, 1); // the terms were accepted long ago
        Application.DataFolder = folder;
        Game.Events.ClearSubscribers();
        host = new HeadlessHost(0.02f);
        controller = GameBootstrap.CreateMainScene();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && !controller.fader!.IsFading, 500));
    }

    /// <summary>
    /// Resets what is shared by the process, taking the quit listener away before the store and
    /// folder it belongs to.
    /// </summary>
    public void Dispose()
    {
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        Game.Events.ClearSubscribers();
        KeyValueStorage.Current = new MemoryStorage();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Turns a world point on the plane z = 0 into screen coordinates through the play camera and
    /// drops the depth. Tests use it to aim the pointer and to compare world objects with interface
    /// rectangles.
    /// </summary>
    private Vector2 ScreenOf(Vector2 world)
    {
        var s = controller.statePlay!.gameCamera!.Camera!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_menu_names_the_level_and_ticks_the_current_mode()
    {
        var view = controller.stateMenu!.viewMenu!;
        Assert.True(view.IsShown);
        Assert.Equal("LEVEL 1-1", view.levelText!.Value);
        // Index 0 is rescue and index 1 is destroy. A fresh store means destroy, so the second
        // tick is the one that shows.
        Assert.Equal((false, true), (view.modeTick[0]!.ActiveSelf, view.modeTick[1]!.ActiveSelf));
        Assert.Equal((false, true), (view.modeAnim[0]!.Enabled, view.modeAnim[1]!.Enabled));
    }

    [Fact]
    public void The_invitation_to_dig_leaves_the_goal_of_the_first_level_in_view()
    {
        host.RunSeconds(6f); // the opening look down to the goal and back
        Assert.IsType<StateMenu>(controller.ActiveState);
        var goals = controller.activeGame!.Level!.GetComponentsInChildren<Dunefall.Objects.Goal>();
        Assert.NotEmpty(goals);
        var hint = controller.stateMenu!.viewMenu!.Canvas!.Transform.Find("Tap To Play")!.SceneObject.GetComponent<Dunefall.Engine.UI.Text>()!;
        var covered = hint.RectTransform.ScreenRect;
        foreach (var goal in goals)
            foreach (var area in goal.GetComponentsInChildren<Dunefall.Engine.Physics.Collider2D>())
            {
                var min = ScreenOf(new Vector2(area.Bounds.Min.X, area.Bounds.Min.Y));
                var max = ScreenOf(new Vector2(area.Bounds.Max.X, area.Bounds.Max.Y));
                // Two boxes are apart when one lies wholly past the other on at least one side. A
                // goal whose top is at 90 passes under a hint whose lower edge is at 100, whatever
                // their X values are.
                Assert.True(max.Y < covered.YMin || min.Y > covered.YMax || max.X < covered.XMin || min.X > covered.XMax,
                    $"the hint {covered} covers the goal {min}..{max}");
            }
    }

    [Fact]
    public void A_press_on_the_sand_starts_play_and_goes_on_as_the_first_dig_stroke()
    {
        var game = controller.activeGame!;
        // The first point of the first solution stroke, taken from the level's own data instead of
        // a fixed position.
        var start = game.Level!.GetComponentInChildren<BlockSolution>()!.WorldStrokes()[0][0];
        host.PointerDown(ScreenOf(start));
        host.Step();
        Assert.IsType<StatePlay>(controller.ActiveState);
        Assert.False(controller.stateMenu!.viewMenu!.IsShown);
        Assert.True(controller.statePlay!.playView!.IsShown);
        // The pointer is still down. Moving it without a release shows that the press which
        // started play carries on as a stroke and is not used up by the menu.
        host.PointerMove(ScreenOf(start + new Vector2(0, -1)));
        host.Step(2);
        var dig = controller.statePlay.Dig!;
        Assert.True(dig.Touches.Count >= 3);
        Assert.Equal(start.Y + 0.05f, dig.Touches[0].Y, 1);
    }

    [Fact]
    public void A_language_switch_in_settings_rewrites_every_screen_built_before_it()
    {
        var menu = controller.stateMenu!.viewMenu!;
        Assert.Equal("LEVEL 1-1", menu.levelText!.Value);
        // Builds and opens this panel before the switch, so its texts are among those that have to
        // be rewritten.
        controller.ToLevelCompletedState(controller.activeGame!, false); // the world panel, open
        host.RunSeconds(2.6f);
        var settings = DialogTemplates.Open(DialogTemplates.Settings(), UiKit.Canvas("Dialogs", 200).Transform, controller);
        host.Step();
        settings.languageButton!.Click();
        host.Step();
        Assert.Equal(1, Dunefall.Services.Translations.GetLanguageNum()); // English to French

        // no text that is on a screen (shown or built and hidden) still reads in English
        var table = Dunefall.Services.Translations.Instance;
        var english = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in table.Texts.Concat(table.LevelNames))
        {
            var en = t.Strings[0].Replace('_', '\n');
            // Leaves out texts that could not prove anything: very short ones, ones with a
            // placeholder, which never appear on screen as written, and ones that read the same in
            // both languages.
            if (en.Length < 3 || en.Contains('{') || en == t.Strings[1].Replace('_', '\n')) continue;
            english.Add(en);
            // Some screens show a text in capitals, so that form is looked for as well.
            english.Add(en.ToUpperInvariant());
        }
        // Takes off the tick before a label and the arrow after it, so a decorated label still
        // matches its table entry.
        static string Bare(string v) => v.Replace("\u2714  ", "", StringComparison.Ordinal).Replace("  \u25b6", "", StringComparison.Ordinal);
        var stale = host.Scene.FindObjectsOfType<Dunefall.Engine.UI.Text>()
            .Where(t => english.Contains(Bare(t.Value)))
            .Select(t => t.SceneObject.Name + " '" + t.Value + "'").ToList();
        // The list names each object with its text, so a failure shows which label was left
        // behind.
        Assert.Empty(stale);
        Assert.Equal("NIVEAU 1-1", menu.levelText.Value);
        Assert.Equal("MONDES", controller.stateLevelCompleted!.view!.Transform.Find("Header/Title")!.SceneObject.GetComponent<Dunefall.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void The_back_key_on_the_menu_leads_to_the_map_on_the_map_road()
    {
        DataStore.SetBoolean(DataKeys.Consent, true); // else the map asks for it first
        host.PressKey(Key.Escape);
        Assert.True(host.RunUntil(() => controller.ActiveState is Dunefall.Meta.StateMap && !controller.fader!.IsFading, 500));
        Assert.Null(controller.activeGame);
        // Leaving from the menu is not a finished level, so no progress may be stored.
        Assert.False(storage.HasKey("world0current"));
    }

    [Fact]
    public void The_back_key_on_the_menu_opens_the_worlds_without_banking_on_the_worlds_road()
    {
        using var road = RoadScope.Worlds();
        host.PressKey(Key.Escape);
        host.Step();
        var completed = Assert.IsType<StateLevelCompleted>(controller.ActiveState);
        Assert.False(completed.Reward);
        host.RunSeconds(2.6f);
        Assert.True(completed.view!.IsShown);
        // The worlds screen opened without a reward, so neither the world's progress nor the count
        // of played levels is written.
        Assert.False(storage.HasKey("world0current"));
        Assert.False(storage.HasKey("levelsPlayed"));
    }

    [Fact]
    public void The_developer_key_U_unlocks_every_world_on_the_world_screen_only()
    {
        using var road = RoadScope.Worlds();
        controller.DeveloperKeys = true;
        host.PressKey(Key.U);
        host.Step();
        // On the menu the key does nothing. The back key below then opens the world screen, where
        // the same key works.
        Assert.False(storage.HasKey("site1state"));
        host.PressKey(Key.Escape);
        host.Step();
        host.PressKey(Key.U);
        host.Step();
        Assert.Equal(new[] { 2, 2, 2 }, Enumerable.Range(0, 3).Select(i => storage.GetInt("site" + i + "state", -1)));
    }

    [Fact]
    public void Toggling_the_mode_twice_comes_back_to_it_and_rebuilds_the_level_each_time()
    {
        var first = controller.activeGame;
        controller.stateMenu!.viewMenu!.OnToggleGameModeClicked();
        // The menu is already active when the button is clicked, so waiting for that state alone
        // would end at once. The change of game shows that the level was rebuilt.
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && controller.activeGame != first, 500));
        Assert.Equal(MainController.RESCUE, MainController.GetGameMode());
        Assert.Equal((true, false), (controller.stateMenu.viewMenu.modeTick[0]!.ActiveSelf, controller.stateMenu.viewMenu.modeTick[1]!.ActiveSelf));
        var second = controller.activeGame;
        controller.stateMenu.viewMenu.OnToggleGameModeClicked();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && controller.activeGame != second, 500));
        Assert.Equal(MainController.DESTROY, MainController.GetGameMode());
        // The soda colour follows the mode, with index 0 for rescue and 1 for destroy.
        Assert.Equal(GameBootstrap.SodaColors[1], controller.statePreparePlay!.sodaRenderer!.Material!.Color);
    }

    [Fact]
    public void A_stored_mode_other_than_rescue_gets_the_destroy_look_like_everything_else()
    {
        MainController.SetGameMode(MainController.RESCUE);
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && !controller.fader!.IsFading, 500));
        Assert.Equal(GameBootstrap.SodaColors[0], controller.statePreparePlay!.sodaRenderer!.Material!.Color);
        var rescued = controller.activeGame;
        // The value 7 is neither mode. It is stored as it is, and the rebuilt level has to treat
        // it as destroy.
        MainController.SetGameMode(7);
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && controller.activeGame != rescued, 500));
        Assert.True(MainController.IsDestroyMode);
        Assert.Equal(GameBootstrap.SodaColors[1], controller.statePreparePlay.sodaRenderer.Material!.Color);
    }

    [Fact]
    public void Start_options_put_the_game_on_a_world_mode_and_level()
    {
        // Values may follow an option as the next argument or after an equals sign. With three
        // worlds the valid numbers are 0 to 2, so 2 is the highest accepted.
        var options = GameOptions.Parse(new[] { "--world", "2", "--mode", "rescue", "--level=7", "--sandbox", "x" }, worldCount: 3);
        Assert.False(options.Dev);
        Assert.True(GameOptions.Parse(new[] { "--dev" }, 3).Dev);
        options.ApplyStart();
        // The level is stored under the chosen world's own key, so world 2 and level 7 end up in
        // world2current; rescue is stored as 0.
        Assert.Equal((2, 0, 7), (storage.GetInt("activeworld", -1), storage.GetInt("gamemode", -1), storage.GetInt("world2current", -1)));
        // The number 3 is the first one past the end, and the message names the allowed range and
        // the value given.
        var e = Assert.Throws<GameOptionsException>(() => GameOptions.Parse(new[] { "--world", "3" }, worldCount: 3));
        Assert.Equal("--world needs a world number from 0 to 2, not '3'", e.Message);
        Assert.Throws<GameOptionsException>(() => GameOptions.Parse(new[] { "--mode", "burn" }, 3));
        Assert.Throws<GameOptionsException>(() => GameOptions.Parse(new[] { "--headless" }, 3));
    }
}
