using System.Numerics;
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Terrain;

namespace Dunefall.Tests.Gameplay.Play;

/// <summary>
/// A play screen over a bare level whose camera markers stand at <c>top</c> and <c>bottom</c>: camera half height 8,
/// so the camera target may range from top − 8 down to bottom + 8. One physics step per frame.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly BaseController Root;
    public readonly StatePlay Play;
    public readonly GameCamera Camera;
    public readonly Game Game;
    public readonly Level Level;
    public readonly List<Game> Finished = new();
    public readonly CaptureLogSink Log = new();

    public PlayFixture(int levelIndex = 0, float maxPoints = 10, float top = 10, float bottom = -30)
    {
        KeyValueStorage.Current = new MemoryStorage();
        Game.Events.ClearSubscribers();
        Host = new HeadlessHost(frameTime: 0.02f);
        var camObject = new SceneObject("Game Camera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = camObject.AddComponent<Dunefall.Engine.Rendering.Camera>();
        camera.OrthographicSize = 8;
        Camera = camObject.AddComponent<GameCamera>();
        Camera.Camera = camera;
        Camera.CameraPosition = new SceneObject("Camera Position").Transform;

        Root = new SceneObject("Root").AddComponent<BaseController>();
        Play = new SceneObject("StatePlay", Root.Transform).AddComponent<StatePlay>();
        Play.gameCamera = Camera;
        Play.LowestDropLocation = new SceneObject("Lowest Drop").Transform;
        // the pointer is read where the camera looks at the level's origin unless a test moves it
        Play.PointerPosition = () => Pointer;

        Game = new SceneObject("Game").AddComponent<Game>();
        Level = TestLevels.Create(Game, new LevelInfo(LevelType.Normal, levelIndex), top, bottom);
        Level.MaxDestructionPoints = maxPoints;
        StatePreparePlay.SetStarLimits(Level.StarLimits, levelIndex);
        Game.Level = Level;
    }

    /// <summary>Screen point of the pointer (the centre of the 540 × 960 screen is world (0, 0) while the camera is still).</summary>
    public Vector2 Pointer = new(270, 480);

    public void Start()
    {
        Play.Initialize(Game, g => Finished.Add(g));
        Root.SetActiveState(Play);
    }

    public void Deliver(int count = 1)
    {
        for (var i = 0; i < count; i++) Game.Events.FireGameEvent(new Game.Events.GameEvent(Game.BallGoaled, "ball", null, "goal", null));
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Events.ClearSubscribers();
        KeyValueStorage.Current = new MemoryStorage();
    }
}

/// <summary>Bare levels for screen tests: the root with its two camera markers and a dig controller.</summary>
public static class TestLevels
{
    public static Level Create(Game game, LevelInfo info, float top, float bottom)
    {
        var level = new SceneObject("Level", game.Transform).AddComponent<Level>();
        level.LevelInfo = info;
        var start = new SceneObject("Start Block", level.Transform).AddComponent<LevelBlock>();
        start.IsStartBlock = true;
        new SceneObject(Level.CameraTopName, start.Transform).Transform.Position = new Vector3(0, top, 0);
        var end = new SceneObject("End Block", level.Transform).AddComponent<LevelBlock>();
        end.IsEndBlock = true;
        new SceneObject(Level.CameraBottomName, end.Transform).Transform.Position = new Vector3(0, bottom, 0);
        level.GameArea = level.SceneObject.AddComponent<GameArea>();
        level.Initialize(game);
        return level;
    }
}
