/*
 * Drives the level completed screen without a display: a BaseController and a StateLevelCompleted
 * are wired by hand to bare scene objects, and outcomes are read from memory storage, a recording
 * analytics double and captured log messages. The constructor installs the shared storage and
 * analytics before it builds the scene. Show hands the game to the screen and makes it the active
 * state, and the host then advances time so that the reward can give way to the worlds. Dispose
 * replaces the shared services because they outlive a test.
 */
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Services;

namespace Dunefall.Tests.Gameplay;

public sealed class RecordingFinishes : IPublisherAnalytics
{
    public List<(string Level, int Score)> Finished = new();
    /// <summary>
    /// When set, GameFinished throws before it records anything, so Finished stays empty and the
    /// caller has to cope with the exception.
    /// </summary>
    public bool Fail;
    public void GameStarted(string levelId) { }
    public void GameFinished(string levelId, int score)
    {
        if (Fail) throw new InvalidOperationException("service down");
        Finished.Add((levelId, score));
    }
}

public sealed class LevelCompletedTests : IDisposable
{
    private readonly MemoryStorage storage = new();
    private readonly RecordingFinishes analytics = new();
    private readonly CaptureLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// scene object is made. A frame lasts 0.1 seconds, which makes 2.6 seconds about 26 frames.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly BaseController root;
    private readonly StateLevelCompleted screen;
    private readonly Game game;

    public LevelCompletedTests()
    {
        KeyValueStorage.Current = storage;
        PublisherAnalytics.Current = analytics;
        root = new SceneObject("Root").AddComponent<BaseController>();
        screen = new SceneObject("Completed", root.Transform).AddComponent<StateLevelCompleted>();
        screen.root = new SceneObject("Screen Root");
        screen.rewardCanvas = new SceneObject("Reward").AddComponent<Canvas>();
        screen.rewardText = new SceneObject("Reward Text").AddComponent<Text>();
        var stars = new SceneObject("Stars");
        // StarEnabled finds these objects by path, so the names and the numbering from 1 must
        // match what it looks up.
        for (var k = 1; k <= 3; k++) new SceneObject("Star Enabled", new SceneObject("Star " + k, stars.Transform).Transform);
        screen.starsT = stars.Transform;
        screen.view = new SceneObject("View").AddComponent<ViewLevelCompleted>();
        screen.view.Canvas = screen.view.SceneObject.AddComponent<Canvas>();
        screen.view.CoinsText = new SceneObject("Coins").AddComponent<Text>();
        // World 0 is open from the start, world 1 needs 5 levels played and 10000 coins, and world
        // 2 needs 12 levels and 40000 coins. The tests below sit on these limits.
        foreach (var (id, after, price) in new[] { (0, 0, 0), (1, 5, 10000), (2, 12, 40000) })
        {
            var w = new SceneObject("World " + id).AddComponent<GameWorld>();
            (w.Id, w.VisibleAfterLevel, w.PriceToUnlock) = (id, after, price);
            w.canvas = w.SceneObject.AddComponent<Canvas>();
            w.locked = new SceneObject("locked", w.Transform);
            w.available = new SceneObject("available", w.Transform);
            w.unlocked = new SceneObject("unlocked", w.Transform);
            screen.worlds.Add(w);
        }
        game = new SceneObject("Game").AddComponent<Game>();
        host.Step();
    }

    public void Dispose()
    {
        log.Dispose();
        PublisherAnalytics.Current = new LoggingPublisherAnalytics();
        KeyValueStorage.Current = new MemoryStorage();
    }

    /// <summary>
    /// Stars, reward and stored values must be set before this call, because the reward is banked
    /// during it: tests read the new balance straight afterwards without stepping the host.
    /// </summary>
    private void Show(bool reward)
    {
        screen.Initialize(game, reward);
        root.SetActiveState(screen);
    }

    private SceneObject StarEnabled(int k) => screen.starsT!.Find("Star " + k + "/Star Enabled")!.SceneObject;

    [Fact]
    public void With_a_reward_it_banks_coins_advances_the_world_and_adds_its_stars_then_shows_the_worlds()
    {
        (game.Stars, game.Reward) = (2, 2510);
        Show(reward: true);
        Assert.Equal((true, true, false), (StarEnabled(1).ActiveSelf, StarEnabled(2).ActiveSelf, StarEnabled(3).ActiveSelf));
        Assert.Equal("+2510", screen.rewardText!.Value);
        Assert.True(screen.rewardCanvas!.Enabled);
        // No coins key was stored, so the balance starts from 50 and becomes 2560. The -1 fallback
        // would reveal a key that was never written.
        Assert.Equal(50 + 2510, storage.GetInt("coins", -1));
        Assert.Equal(1, storage.GetInt("world0current", -1));
        Assert.Equal(1, storage.GetInt("levelsPlayed", -1));
        Assert.Equal(2, storage.GetInt("stars-0", -1));
        // The reported score is the star count of 2, not the reward of 2510, and a game without a
        // level is reported as world 0, level 0.
        Assert.Equal(("0-0", 2), Assert.Single(analytics.Finished));
        Assert.False(screen.view!.IsShown);

        // By 2.6 seconds the reward phase is over, so its canvas is off and the view and world
        // canvases are on.
        host.RunSeconds(2.6f);
        Assert.False(screen.rewardCanvas.Enabled);
        Assert.True(screen.view.IsShown);
        Assert.Equal("2560", screen.view.CoinsText!.Value);
        Assert.All(screen.worlds, w => Assert.True(w.canvas!.Enabled));
    }

    [Fact]
    public void Replaying_a_finished_level_adds_only_stars_above_its_best_and_leaves_the_world_where_it_is()
    {
        var level = new SceneObject("Level", game.Transform).AddComponent<Level>();
        level.LevelInfo = new LevelInfo(LevelType.Normal, 0);
        game.Level = level;
        var results = new List<(int, int, int)>();
        foreach (var stars in new[] { 2, 3, 1 })
        {
            game.Stars = stars;
            Show(reward: true);
            results.Add((storage.GetInt("world0current", -1), storage.GetInt("stars-0", -1), storage.GetInt("0-Stars", -1)));
            // Ending the state clears it from the controller, so each round activates the screen
            // anew.
            screen.EndState();
        }
        // Two stars first give a total of 2 and move the world to level 1. Three stars add only 3
        // - 2 = 1, and the last play with one star is below the best and adds nothing. Level 0 is
        // behind the current level by then, so the world stays at 1.
        Assert.Equal(new[] { (1, 2, 2), (1, 3, 3), (1, 3, 3) }, results);
        Assert.Equal(3, storage.GetInt("levelsPlayed", -1));
        Assert.Equal(3, analytics.Finished.Count);
    }

    [Fact]
    public void Without_a_reward_only_what_the_worlds_derive_is_stored()
    {
        // Five is exactly world 1's limit, which shows that the limit is inclusive, while world 2
        // with its limit of 12 gets no stored state.
        storage.SetInt("levelsPlayed", 5);
        var before = new[] { "coins", "world0current", "stars-0", "site1state", "site2state" }.Where(storage.HasKey).ToArray();
        Assert.Empty(before);
        Show(reward: false);
        host.RunSeconds(2.6f);
        Assert.False(storage.HasKey("coins"));
        Assert.False(storage.HasKey("world0current"));
        Assert.False(storage.HasKey("stars-0"));
        Assert.Equal(5, storage.GetInt("levelsPlayed", -1));
        Assert.Equal(2, storage.GetInt("site0state", -1)); // world 0 is always open
        Assert.Equal(1, storage.GetInt("site1state", -1)); // five levels played: for sale
        Assert.False(storage.HasKey("site2state"));
        Assert.Empty(analytics.Finished);
        Assert.True(screen.view!.IsShown);
    }

    [Fact]
    public void A_failing_analytics_report_is_logged_and_the_reward_still_banked()
    {
        analytics.Fail = true;
        game.Reward = 100;
        Show(reward: true);
        // The starting 50 plus the reward of 100 is banked although the analytics call threw.
        Assert.Equal(150, storage.GetInt("coins", -1));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Analytics game end report failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_world_is_bought_only_with_enough_coins_and_then_becomes_the_active_world()
    {
        storage.SetInt("levelsPlayed", 5);
        Show(reward: false);
        var canyon = screen.worlds[1];
        // One coin short of the price leaves state, balance and active world as they were. Exactly
        // 10000 is enough and leaves 0.
        storage.SetInt("coins", 9999);
        canyon.OnClicked();
        Assert.Equal((GameWorld.Available, 9999, 0), (canyon.State, storage.GetInt("coins", -1), MainController.ActiveWorld));
        storage.SetInt("coins", 10000);
        canyon.OnClicked();
        Assert.Equal((GameWorld.Unlocked, 0, 1), (canyon.State, storage.GetInt("coins", -1), MainController.ActiveWorld));
        Assert.True(canyon.unlocked!.ActiveSelf);
        Assert.False(canyon.available!.ActiveSelf);
    }

    [Fact]
    public void Clicking_an_unlocked_world_only_switches_to_it_and_a_locked_one_does_nothing()
    {
        storage.SetInt("activeworld", 1);
        storage.SetInt("site1state", GameWorld.Unlocked);
        storage.SetInt("coins", 777);
        Show(reward: false);
        screen.worlds[2].OnClicked(); // locked: 0 levels played
        Assert.Equal((GameWorld.Locked, 1), (screen.worlds[2].State, MainController.ActiveWorld));
        screen.worlds[0].OnClicked();
        // World 0 is already open, so the click moves the active world from 1 to 0 and the 777
        // coins stay.
        Assert.Equal((0, 777), (MainController.ActiveWorld, storage.GetInt("coins", -1)));
        Assert.True(screen.worlds[2].locked!.ActiveSelf);
    }

    [Fact]
    public void Ending_the_screen_hides_everything_it_showed()
    {
        Show(reward: true);
        // The view appears only after the reward phase. Ending the screen sooner would let the
        // check on the view pass without anything having been hidden.
        host.RunSeconds(3);
        screen.EndState();
        Assert.False(screen.root!.ActiveSelf);
        Assert.False(screen.view!.IsShown);
        Assert.All(screen.worlds, w => Assert.False(w.canvas!.Enabled));
        Assert.Null(root.ActiveState);
    }
}
