/*
 * Brings up the real main scene for tests of the rewards screen and gives them the steps to drive
 * it. The constructor points the static hooks (storage, data folder, data loader, event handler)
 * at test versions, builds the scene and runs it until the first level is ready behind the menu. A
 * test then calls Finish to set the play's results, Open to show the screen, RunToContinue to play
 * the sequence out and PressContinue to leave. Because the hooks are static, Dispose has to run
 * before another fixture is built.
 */
using System.Collections.Concurrent;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Meta;
using Dunefall.Meta.Rewards;
using Dunefall.Services;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.Meta.Rewards;

/// <summary>
/// The composed main scene with its first level built and on the menu, a fresh store and the shipped economy; event
/// messages are caught instead of posted.
/// </summary>
public sealed class RewardsFixture : IDisposable
{
    public readonly MemoryStorage Storage = new();
    public readonly CaptureLogSink Log = new();
    public readonly HeadlessHost Host;
    public readonly MainController Controller;
    private readonly BodyRecorder bodies = new();
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-rewards-").FullName;

    public RewardsFixture()
    {
        KeyValueStorage.Current = Storage;
        Storage.SetInt(DataKeys.Consent, 1); // the map asks a player without consent first
        Application.DataFolder = folder;
        GameDataManager.Loader = GameDataManager.LoadShipped;
        // Dropped after the loader is set, so the data read next comes from the shipped economy
        // and the fresh store, not from an earlier test.
        GameDataManager.SetInstance(null);
        // In place before the scene exists, so a message sent during start-up is caught too.
        CustomEventManager.SetHttpHandler(bodies);
        Host = new HeadlessHost(frameTime: 0.05f);
        Controller = GameBootstrap.CreateMainScene();
        Controller.CustomEventManager!.url = "http://events.test/api/Event";
        Host.Step();
        Assert.True(Host.RunUntil(() => Controller.ActiveState is StateMenu && Controller.activeGame, 200), "the first level did not come up");
    }

    public void Dispose()
    {
        // Removed while this fixture's store is still the current one, before the data and storage
        // are swapped below.
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        CustomEventManager.SetHttpHandler(null);
        GameDataManager.SetInstance(null);
        Log.Dispose();
        KeyValueStorage.Current = new MemoryStorage();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Reads the current instance at each call. After SetInstance(null) a reference taken earlier
    /// still points at the old data, so fetch it again.
    /// </summary>
    public static GameDataManager Data => GameDataManager.Instance;
    public Game Game => Controller.activeGame!;

    /// <summary>Sets the finished play's results and the level's identity.</summary>
    public Game Finish(int stars, int soda, LevelInfo? info = null, params (CookieIds kind, int count)[] cookies)
    {
        var game = Game;
        // Without an info the level keeps the identity it was built with.
        if (info is not null) game.Level!.LevelInfo = info;
        game.Result = GameResult.Completed;
        game.Stars = stars;
        game.SodaPercentage = soda;
        // Clears what the running level may hold, so the cookies passed in are the whole haul. A
        // kind passed twice keeps its last count.
        game.CollectedGemsByType.Clear();
        foreach (var (kind, count) in cookies) game.CollectedGemsByType[kind] = count;
        return game;
    }

    public StateRewards Open()
    {
        var rewards = RewardsBuilder.Create(Controller.statePlay!.gameCamera, null);
        // The play's results must be set by now: the screen takes the game here, before it becomes
        // the active state.
        rewards.Initialize(Game);
        Controller.SetActiveState(rewards);
        return rewards;
    }

    /// <summary>Runs until the reward sequence has shown Continue.</summary>
    public void RunToContinue(StateRewards rewards)
    {
        // One frame goes by before IsRewarding is read, since a flag not yet raised would look
        // like a finished sequence.
        Host.Step();
        Assert.True(Host.RunUntil(() => !rewards.IsRewarding, 600), "the reward sequence did not end");
        Assert.True(rewards.viewRewards!.ContinueButton!.ActiveSelf);
    }

    public void PressContinue(StateRewards rewards) =>
        rewards.viewRewards!.ContinueButton!.GetComponentInChildren<Engine.UI.Button>(true)!.Click();

    /// <summary>Bodies of the event messages sent so far (they leave off the main thread).</summary>
    public string[] SentBodies(int atLeast)
    {
        // Waits on the wall clock, as host frames do not move the sending threads. At the deadline
        // it returns what has arrived, which may be fewer than asked for.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (bodies.Bodies.Count < atLeast && DateTime.UtcNow < deadline) Thread.Sleep(10);
        return bodies.Bodies.ToArray();
    }

    private sealed class BodyRecorder : HttpMessageHandler
    {
        public readonly ConcurrentQueue<string> Bodies = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // A request without content is queued as an empty text, so it still counts towards the
            // number waited for.
            Bodies.Enqueue(request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken));
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK);
        }
    }
}
