/*
 * Boots the composed main scene on a headless host and checks how the main controller starts,
 * changes screens, builds and destroys levels, and handles developer keys. The constructor fills
 * the process-wide services, a test may then alter the store, and Boot builds the scene and runs
 * the first frame, in which the controller's start takes place. Screen changes run behind a fade,
 * so tests let about 1.5 seconds pass before they look at the result. Recording doubles for
 * events, analytics and the map note what the controller told them, and Dispose puts the shared
 * services back.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Meta;
using Dunefall.Services;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.App;

/// <summary>
/// Boot puts a new one in place of the scene's own manager on each run, so the list holds the
/// starts of that run alone.
/// </summary>
public sealed class RecordingEventManager : CustomEventManager
{
    public List<bool> Starts = new();
    public override void OnStart(bool isNewPlayer) => Starts.Add(isNewPlayer);
}

public sealed class RecordingAnalytics : IPublisherAnalytics
{
    public List<string> Started = new();
    /// <summary>
    /// When set, GameStarted throws before it records, so a failed report leaves no entry in the
    /// list.
    /// </summary>
    public bool Fail;
    public void GameStarted(string levelId)
    {
        if (Fail) throw new InvalidOperationException("service down");
        Started.Add(levelId);
    }
    public void GameFinished(string levelId, int score) { }
}

/// <summary>Notes whether the game was still there when the map came up.</summary>
public sealed class WatchingMap : StateMap
{
    /// <summary>
    /// Taken during activation, because by the time a test can look the game has already been
    /// destroyed.
    /// </summary>
    public bool GameAliveOnActivation;
    public override void OnStateActivated() => GameAliveOnActivation = MainController.Instance!.activeGame;
}

public sealed class MainControllerTests : IDisposable
{
    private readonly MemoryStorage storage = new();
    private readonly CaptureLogSink log = new();
    private readonly RecordingAnalytics analytics = new();
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-main-").FullName;
    /// <summary>
    /// This field and the two below stay null until Boot runs, so a test has to call it before
    /// using them.
    /// </summary>
    private HeadlessHost host = null!;
    private MainController controller = null!;
    private RecordingEventManager events = null!;

    /// <summary>
    /// Sets up the shared services but starts nothing, which leaves each test room to change the
    /// store before it calls Boot.
    /// </summary>
    public MainControllerTests()
    {
        KeyValueStorage.Current = storage;
        storage.SetInt(DataKeys.Consent, 1); // a player who said yes long ago, unless a test says otherwise
        PublisherAnalytics.Current = analytics;
        Application.DataFolder = folder;
    }

    /// <summary>
    /// These services are static and would leak into the next test. The quit listener goes first,
    /// while this test's store and folder are still in place.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        PublisherAnalytics.Current = new LoggingPublisherAnalytics();
        KeyValueStorage.Current = new MemoryStorage();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A fresh run of the application over the same store.</summary>
    private void Boot(Action<MainController>? adjust = null)
    {
        // The listener is reached through a static instance, so a second Boot in the same test
        // would otherwise meet the one from the run before.
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        host = new HeadlessHost(frameTime: 0.125f);
        controller = GameBootstrap.CreateMainScene();
        // The recorder has to be in place before the step below, because the controller's start
        // runs in that step and reports to whichever manager is set then.
        events = controller.CustomEventManager!.SceneObject.AddComponent<RecordingEventManager>();
        controller.CustomEventManager = events;
        // Runs before the first frame, so a test can swap or remove parts of the scene before the
        // controller's start uses them.
        adjust?.Invoke(controller);
        host.Step();
    }

    /// <summary>
    /// Finds the levels still in the scene by the name of their root object. A single result means
    /// that the old level is gone and just one new level was built.
    /// </summary>
    private SceneObject[] GameObjects() => host.Scene.RootObjects.Where(o => o.Name == "Game").ToArray();

    [Fact]
    public void A_first_start_makes_a_player_id_and_a_second_start_reuses_it()
    {
        Boot();
        var id = storage.GetString("PlayerId", "");
        // The id is a GUID in lower-case hex, grouped 8-4-4-4-12.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal(new[] { true }, events.Starts);
        Assert.Contains("DATA sfx = 1", log.Messages(LogLevel.Info));
        // The id is stored but must not show up in any log line.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(id));
        Assert.Same(controller, MainController.Instance);
        Assert.NotNull(controller.Ui); // screens reach the bars through the controller
        Assert.Same(controller, controller.Ui!.mainController);

        // The current level of the active world is built and the menu waits over it.
        Assert.IsType<StateMenu>(controller.ActiveState);
        Assert.Null(controller.ActiveState!.ParentState);
        Assert.NotNull(controller.activeGame);
        Assert.Single(GameObjects());
        Assert.Equal(0, storage.GetInt("CurrentLevelIndex", -1));
        // One frame after the start the screen is still fully covered; the 1.5 seconds below give
        // the fade-in time to finish.
        Assert.Equal(1f, controller.fader!.currentAlpha);
        host.RunSeconds(1.5f);
        Assert.Equal(0f, controller.fader.currentAlpha);

        // The store is kept between the two runs, so this one finds the id and reports a player
        // who is not new.
        Boot();
        Assert.Equal(id, storage.GetString("PlayerId", ""));
        Assert.Equal(new[] { false }, events.Starts);
    }

    [Fact]
    public void A_fresh_start_stores_one_balance_that_every_screen_reads_alike()
    {
        Boot();
        Assert.Equal(Wallet.StartingCoins, storage.GetInt("coins", -1));
        // Two separate ways to read the balance, the controller's property and a new wallet, have
        // to agree.
        Assert.Equal(MainController.Coins, new Wallet().GetCoins());

        storage.SetInt("coins", 73); // an existing balance is never touched
        Boot();
        Assert.Equal(73, storage.GetInt("coins", -1));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_player_id_is_replaced(string stored)
    {
        storage.SetString("PlayerId", stored);
        Boot();
        Assert.Equal(36, storage.GetString("PlayerId", "").Length);
        // A blank id counts as a missing one, so the player is also reported as new.
        Assert.Equal(new[] { true }, events.Starts);
    }

    [Fact]
    public void A_failing_start_is_logged_and_starts_no_level()
    {
        // Takes away a required part after the scene is built and before the controller's start
        // looks for it.
        Boot(c => c.EnergyManager = null);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("MainController.Start System.InvalidOperationException: MainController: EnergyManager is not set in the scene", error);
        // The failure has to come before the start is reported and before a state or level exists,
        // so nothing is left half started.
        Assert.Empty(events.Starts);
        Assert.Null(controller.ActiveState);
        Assert.Empty(GameObjects());
    }

    [Fact]
    public void Store_accessors_use_their_defaults_and_trace()
    {
        Assert.Equal(MainController.DESTROY, MainController.GetGameMode());
        Assert.True(MainController.IsDestroyMode);
        Assert.False(MainController.IsRescueMode);
        // Destroy is the fallback: an empty store and the unlisted value 7 both read as destroy,
        // while 0 reads as rescue.
        storage.SetInt("gamemode", 7);
        Assert.True(MainController.IsDestroyMode);
        storage.SetInt("gamemode", 0);
        Assert.True(MainController.IsRescueMode);

        Assert.Equal(50, MainController.Coins);
        MainController.Coins = 120;
        Assert.Equal(120, storage.GetInt("coins", 0));

        Assert.Equal(0, MainController.ActiveWorld);
        MainController.ActiveWorld = 3;
        Assert.Equal(3, storage.GetInt("activeworld", 0));
        // The whole log is compared, in order. Just the two property setters leave lines; reads
        // and direct writes to the store leave none. Setting the world adds a line of its own
        // before the data line.
        Assert.Equal(new[] { "DATA coins = 120", "SET ACTIVEWORLD 3", "DATA activeworld = 3" }, log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Playing_again_destroys_the_old_level_first_and_leaves_only_the_menu()
    {
        storage.SetInt("world0current", 4);
        Boot();
        var first = controller.activeGame!;
        host.RunSeconds(1.5f);

        // The store held level 4 for this world, so an index of 9 at the end can come from this
        // call alone.
        controller.Play(new LevelInfo(LevelType.Normal, 9));
        host.RunSeconds(0.5f);
        // Half a second in, the cover is not complete. Destroying the level now would let the
        // player see it vanish.
        Assert.Same(first, controller.activeGame); // still fading out
        host.RunSeconds(1f);

        Assert.True(first.IsDestroyed);
        var game = Assert.Single(GameObjects());
        Assert.Same(controller.activeGame!.SceneObject, game);
        Assert.IsType<StateMenu>(controller.ActiveState);
        Assert.Null(controller.ActiveState!.ParentState);
        Assert.Equal(9, storage.GetInt("CurrentLevelIndex", -1));
    }

    [Fact]
    public void A_balloon_level_leaves_the_current_level_index_alone()
    {
        storage.SetInt("world0current", 4);
        Boot();
        host.RunSeconds(1.5f);
        controller.Play(new LevelInfo(LevelType.Balloon, 2));
        host.RunSeconds(1.5f);
        // Boot stored 4 from the world's progress. The balloon level was played with number 2,
        // which must not replace it.
        Assert.Equal(4, storage.GetInt("CurrentLevelIndex", -1));
        Assert.IsType<StateMenu>(controller.ActiveState);
    }

    [Fact]
    public void Switching_the_mode_stores_it_and_rebuilds_the_current_level()
    {
        Boot();
        var first = controller.activeGame!;
        host.RunSeconds(1.5f);
        // The call is static and still reaches the running controller, which rebuilds the level
        // behind a fade; hence the wait before the checks.
        MainController.SetGameMode(MainController.RESCUE);
        host.RunSeconds(1.5f);
        Assert.True(MainController.IsRescueMode);
        Assert.True(first.IsDestroyed);
        Assert.NotNull(controller.activeGame);
        Assert.IsType<StateMenu>(controller.ActiveState);
    }

    [Fact]
    public void The_first_press_plays_and_reports_the_level_even_when_analytics_fails()
    {
        storage.SetInt("activeworld", 2);
        storage.SetInt("world2current", 6);
        Boot();
        host.Step();
        controller.OnPointerDown(new PointerEventData(Vector2.Zero));
        Assert.IsType<StatePlay>(controller.ActiveState);
        // The reported id is the active world, a hyphen and the level index, here world 2 and
        // level 6.
        Assert.Equal(new[] { "2-6" }, analytics.Started);

        // Going back to the menu makes the next press a first press again, this time with a
        // failing service.
        controller.ToMenuState();
        analytics.Fail = true;
        controller.OnPointerDown(new PointerEventData(Vector2.Zero));
        Assert.IsType<StatePlay>(controller.ActiveState);
        Assert.Same(controller.activeGame, controller.statePlay!.Game);
        // The exception is caught and logged as one error, and play has started with the current
        // game regardless.
        Assert.StartsWith("Analytics game start report failed: System.InvalidOperationException: service down", Assert.Single(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void The_level_completed_screen_without_reward_sits_twenty_units_above_the_game()
    {
        using var road = RoadScope.Worlds();
        Boot();
        var game = controller.activeGame!;
        // Moves the game off the origin so the result shows the offset clearly: Y goes from 2 to
        // 22 while X and Z stay as they are.
        game.Transform.Position = new Vector3(1, 2, 3);
        controller.ToLevelCompletedState(game, false);
        Assert.Equal(new Vector3(1, 22, 3), controller.stateLevelCompleted!.Transform.Position);
        Assert.IsType<StateLevelCompleted>(controller.ActiveState);
        Assert.Null(controller.ActiveState!.ParentState);
        Assert.False(controller.stateLevelCompleted.Reward);

        // The second half takes the path of a real play, start and then finish, which turns the
        // reward on without the test passing the flag.
        controller.ToMenuState();
        controller.OnStartPlaying(game);
        controller.OnGameFinished(game);
        Assert.True(controller.stateLevelCompleted.Reward);
        Assert.Same(game, controller.stateLevelCompleted.Game);
        // with the reward it stands at the end block's marker, where the next block would start
        var marker = game.Level!.EndBlock!.BlockEnd!;
        // Guards the assert below: if the marker stood at the block's own position, the two places
        // could not be told apart.
        Assert.NotEqual(game.Level.EndBlock.Transform.Position, marker.Position);
        Assert.Equal(marker.Position, controller.stateLevelCompleted.Transform.Position);
    }

    [Fact]
    public void The_map_comes_up_before_the_game_goes_and_the_town_keeps_it()
    {
        Boot(c =>
        {
            // The map is replaced before the first frame, so the controller goes to the watching
            // one when it opens the map.
            c.stateMap = new SceneObject("Map").AddComponent<WatchingMap>();
            c.DeveloperKeys = true;
        });
        host.RunSeconds(1.5f);
        var game = controller.activeGame!;

        controller.ToTownState();
        host.RunSeconds(1.5f);
        Assert.IsType<Dunefall.Town.StateTown>(controller.ActiveState);
        // The town leaves the game alive, so the map test below still has a level to destroy.
        Assert.Same(game, controller.activeGame);

        host.PressKey(Key.M);
        host.RunSeconds(1.5f);
        var map = (WatchingMap)controller.stateMap!;
        Assert.Same(map, controller.ActiveState);
        // Shows the order: the map was activated while the game existed, and the game was
        // destroyed after that.
        Assert.True(map.GameAliveOnActivation);
        Assert.True(game.IsDestroyed);
        Assert.Null(controller.activeGame);
        Assert.Empty(GameObjects());
    }

    [Fact]
    public void The_story_keeps_its_finish_call()
    {
        Boot();
        host.RunSeconds(1.5f);
        var finished = 0;
        controller.ToStoryState(() => finished++);
        host.RunSeconds(1.5f);
        Assert.IsType<StateStory>(controller.ActiveState);
        // The state is given the call but must not have used it by itself, so invoking it by hand
        // brings the count to exactly one.
        controller.storyState!.OnFinish!();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Quit_saves_then_fades_out_and_asks_the_host_to_quit()
    {
        // A file store replaces the memory store here, because the test needs a file on disk to
        // see that the save took place.
        var file = new FileStorage(folder);
        KeyValueStorage.Current = file;
        Boot();
        host.RunSeconds(1.5f);
        var quits = 0;
        // Kept in a variable so that the finally block removes the same delegate; the event is
        // static and outlives the test.
        Action onQuit = () => quits++;
        Application.QuitRequested += onQuit;
        try
        {
            controller.Quit();
            Assert.True(File.Exists(file.FilePath)); // saved before the fade
            // The request to quit has to wait for the fade, so right after the call the save
            // exists and the count is still zero.
            Assert.Equal(0, quits);
            host.RunSeconds(1.5f);
            Assert.Equal(1, quits);
        }
        finally { Application.QuitRequested -= onQuit; }
    }

    [Fact]
    public void Developer_keys_with_targets_work()
    {
        Boot(c => c.DeveloperKeys = true);
        host.PressKey(Key.F);
        host.PressKey(Key.S);
        host.PressKey(Key.L);
        host.PressKey(Key.R);
        // All four presses are handled in this one frame, and the values below are their combined
        // result.
        host.Step();
        Assert.Equal(0, storage.GetInt("coffeeshop-level", -1));
        Assert.Contains("Activating cookiebooster, i.e building coffee shop", log.Messages(LogLevel.Info));
        Assert.Equal(2, storage.GetInt("spins", 0));
        Assert.Equal(1, storage.GetInt("levelsCompleted", 0));
        Assert.Equal(1, storage.GetInt("levelsPlayed", 0));
        Assert.Equal(22, storage.GetInt("energy", 0));

        controller.ToLevelCompletedState(controller.activeGame!, false);
        // On the level-completed screen a digit chooses the active world; on the first menu the
        // same keys pick a soda.
        host.PressKey(Key.D3);
        host.Step();
        Assert.Equal(3, MainController.ActiveWorld);
        Assert.True(controller.CheckEnergy());
    }

    [Fact]
    public void A_timed_refill_flies_to_the_energy_counter_before_it_counts()
    {
        storage.SetInt("energy", 3);
        storage.SetInt("maxEnergy", 5);
        DataStore.SetTime("lastenergy", Clock.Current.Now.AddSeconds(-1000)); // three units due, two missing
        Boot();
        host.RunSeconds(0.5f);
        var burst = Dunefall.Gameplay.Effects.EffectManager.Instance!.EnergyCollectEffect!;
        var shown = burst.SceneObject.Children.Where(c => c.ActiveSelf).ToList();
        // The refill is capped by the room left: three units are due but 5 - 3 = 2 fit, so two
        // icons fly and the label reads + 2.
        Assert.Equal(2, shown.Count(c => c.Name.StartsWith("Icon", StringComparison.Ordinal)));
        Assert.Contains(shown, c => c.GetComponent<Dunefall.Engine.UI.Text>() is { Value: "+ 2" });
        Assert.Equal(3, storage.GetInt("energy", 0)); // not yet: the icons are still on their way
        host.RunSeconds(1.2f);
        Assert.Equal(5, storage.GetInt("energy", 0));
    }

    [Fact]
    public void A_new_player_meets_the_terms_over_the_first_menu_and_plays_only_after_accepting()
    {
        // The constructor stored a consent for everyone; removing it turns this into a new player.
        storage.DeleteKey("consent");
        Boot();
        host.RunSeconds(1.5f);
        var terms = Assert.IsType<StateTerms>(controller.ActiveState);
        Assert.IsType<StateMenu>(terms.ParentState); // the first level is built and waits under the dialog
        Assert.Equal(new[] { true }, events.Starts); // the start is reported as before, consent or not

        host.PointerDown(new Vector2(Screen.Width / 2f, Screen.Height * 0.05f)); // a touch on the veil, off the dialog, starts nothing
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Same(terms, controller.ActiveState);
        host.PressKey(Key.Escape); // and the back key does not get past it
        host.Step();
        Assert.Same(terms, controller.ActiveState);

        // The click is handled within the call, so the menu is active again without another frame.
        terms.acceptButton!.Click();
        Assert.IsType<StateMenu>(controller.ActiveState);
        Assert.True(DataStore.GetBoolean("consent", false));

        controller.Play(); // the next level: no second asking
        host.RunSeconds(2.5f);
        Assert.IsType<StateMenu>(controller.ActiveState);
    }

    [Fact]
    public void Developer_keys_do_nothing_in_a_normal_run()
    {
        GameDataManager.SetInstance(null); // the inventory is read from this test's store
        try
        {
            Boot();
            host.RunSeconds(1.5f);
            // Adding 0 to 9 to the zero key gives the ten digit keys, which join the letter keys.
            var keys = new[] { Key.E, Key.R, Key.L, Key.U, Key.M, Key.F, Key.S }.Concat(Enumerable.Range(0, 10).Select(d => Key.D0 + d)).ToArray();
            // Writes the whole store as one string. Sorting by key keeps the text the same
            // whatever order the entries come in, so equal strings mean that no value changed.
            string Snapshot() => string.Join(";", storage.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key + "=" + e.Value));
            var inventory = GameDataManager.Instance.Inventory;
            var soda = inventory.SelectedSodaType;
            // Opened because digits would choose a world here. The snapshot is taken afterwards,
            // so anything this screen stores does not count against the keys.
            controller.ToLevelCompletedState(controller.activeGame!, false);
            host.Step();
            var before = Snapshot();
            foreach (var key in keys)
            {
                host.PressKey(key);
                host.Step();
            }
            host.RunSeconds(1.5f); // a map fade would have finished by now
            Assert.IsType<StateLevelCompleted>(controller.ActiveState);
            Assert.Equal(before, Snapshot());
            Assert.Equal(soda, inventory.SelectedSodaType);
        }
        finally { GameDataManager.SetInstance(null); }
    }

    [Fact]
    public void Digit_keys_pick_the_soda_elsewhere_and_upgrade_cookies_on_the_item_shop()
    {
        GameDataManager.SetInstance(null); // the inventory is read from this test's store
        try
        {
            Boot(c => c.DeveloperKeys = true);
            var inventory = GameDataManager.Instance.Inventory;
            host.PressKey(Key.D2);
            host.Step();
            Assert.Equal(SodaIds.Orange, inventory.SelectedSodaType);
            Assert.Contains("Sodatype to Orange", log.Messages(LogLevel.Info));
            // Away from the level-completed screen the digit picks a soda and must leave the world
            // alone.
            Assert.Equal(0, MainController.ActiveWorld);

            var rainbows = inventory.RainbowSodaCount;
            host.PressKey(Key.D9);
            host.Step();
            Assert.Equal(SodaIds.Rainbow, inventory.SelectedSodaType);
            // The rainbow key also adds one to the stock, besides selecting that soda.
            Assert.Equal(rainbows + 1, inventory.RainbowSodaCount);

            var canvas = Dunefall.App.UiKit.Canvas("Shops", 60).Transform;
            var shop = Dunefall.Meta.Shops.ItemShopBuilder.Open(Dunefall.Meta.Shops.ItemShopBuilder.Template(), canvas, controller);
            host.Step();
            // Opening the shop makes it the active state, and that is what changes the meaning of
            // the digits below.
            Assert.Same(shop, controller.ActiveState);
            var heart = inventory.GetItem(CookieIds.Heart);
            var level = heart.Level;
            heart.Count = 3;
            // The item's enum number decides which digit key belongs to it.
            host.PressKey(Key.D0 + (int)CookieIds.Heart);
            host.Step();
            // With three hearts in stock, one press raises the level by one and takes the count
            // from 3 to 0.
            Assert.Equal((level + 1, 0), (heart.Level, heart.Count));
            Assert.Equal(SodaIds.Rainbow, inventory.SelectedSodaType); // the shop's digits pick no soda

            // At the top level a further press must leave the level where it is.
            heart.Level = InventoryExtensions.MaxLevel;
            host.PressKey(Key.D0 + (int)CookieIds.Heart);
            host.Step();
            Assert.Equal(InventoryExtensions.MaxLevel, heart.Level);
        }
        finally { GameDataManager.SetInstance(null); }
    }
}
