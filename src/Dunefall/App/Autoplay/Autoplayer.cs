using System.Globalization;
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.App;

/// <summary>
/// Plays the game without a person, through the pointer alone: on each level's menu it presses where the first
/// block's solution begins, digs every block's solution strokes in turn as a finger would, waits for the level to
/// end, and goes on along the game's road: the next-level button on the world panel, or Continue on the rewards and
/// the next node on the map. It accepts the terms when they are asked. Ask it each frame where the pointer is.
/// </summary>
public sealed class Autoplayer : IDisposable
{
    /// <summary>Distance between the pointer's positions along a stroke, world units; above the least touch distance.</summary>
    public const float StrokeStep = 0.25f;
    /// <summary>Game seconds a level may take after its strokes before it counts as stuck.</summary>
    public const float LevelTimeLimit = 150f;
    /// <summary>Frames to wait for a screen before the run counts as stuck.</summary>
    public const int ScreenFrameLimit = 3000;

    private enum Phase { WaitMenu, Dig, WaitEnd, WaitPanel, WaitRewards, WaitMap, Done }

    private readonly MainController controller;
    private readonly int levels;
    private readonly Queue<(bool Held, Vector2 Screen)> script = new();
    private Phase phase = Phase.WaitMenu;
    private int frames;
    private int settle;
    private List<Vector2[]> strokes = new();
    private int strokeIndex, pointIndex;
    private LevelReport? current;
    private float playStart = -1, playEnd = -1;
    private int objects;
    private (bool Held, Vector2 Screen) last;

    public AutoplayReport Report { get; } = new();
    public bool Done => phase == Phase.Done && script.Count == 0;

    public Autoplayer(MainController controller, int levels)
    {
        this.controller = controller ?? throw new ArgumentNullException(nameof(controller));
        this.levels = Math.Max(1, levels);
        OnGameEvent -= Count;
        OnGameEvent += Count;
        Scene.Active.UnhandledException += OnUnhandled;
        controller.StateActivated += OnStateChanged;
        StatePlay.PauseWhenFocusLost = false;
    }

    public void Dispose()
    {
        OnGameEvent -= Count;
        Scene.Active.UnhandledException -= OnUnhandled;
        controller.StateActivated -= OnStateChanged;
        StatePlay.PauseWhenFocusLost = true;
    }

    private void Count(object? sender, GameEvent e)
    {
        if (e.Type == Game.ObjectDestroyed && controller.ActiveState is StatePlay) objects++;
    }

    private void OnUnhandled(Exception e, object? context)
    {
        var level = current ?? NewRecord();
        current = level;
        level.Error ??= e.GetType().Name + ": " + e.Message;
    }

    private void OnStateChanged(object? sender, EventArgs e)
    {
        var active = controller.ActiveState;
        if (active is StatePlay && playStart < 0) playStart = Time.TimeSinceStart;
        if (active is not StatePlay && playStart >= 0 && playEnd < 0) playEnd = Time.TimeSinceStart;
    }

    /// <summary>The pointer for the frame about to run: held or not, and where on the screen.</summary>
    public (bool Held, Vector2 Screen) NextFrame()
    {
        frames++;
        last = Decide();
        return last;
    }

    private (bool, Vector2) Decide()
    {
        if (script.Count > 0) return script.Dequeue();
        var up = (false, last.Screen);
        if (phase != Phase.Dig && controller.ActiveState is StateTerms terms && Clear)
        {
            // a player has to accept the terms to go on
            if (++settle < 20) return up; // the dialog grows in first
            settle = 0;
            if (terms.acceptButton?.Transform is RectTransform accept) Tap(accept.ScreenRect.Center);
            return up;
        }
        switch (phase)
        {
            case Phase.WaitMenu:
                if (controller.ActiveState is StateMenu menu && menu.Game is { } game && game && Clear)
                {
                    if (++settle < 20) return up; // the camera snaps to the level's top over a few frames
                    settle = 0;
                    BeginLevel(game);
                    phase = Phase.Dig;
                    return NextDigPoint();
                }
                if (frames > ScreenFrameLimit) Stuck("the level menu did not come up");
                return up;
            case Phase.Dig:
                return NextDigPoint();
            case Phase.WaitEnd:
                if (controller.ActiveState is StateLevelCompleted)
                {
                    phase = Phase.WaitPanel;
                    frames = 0;
                }
                else if (controller.ActiveState is Meta.Rewards.StateRewards)
                {
                    phase = Phase.WaitRewards;
                    frames = 0;
                }
                else if (playStart >= 0 && Time.TimeSinceStart - playStart > LevelTimeLimit)
                    Stuck(string.Format(CultureInfo.InvariantCulture, "the level did not end within {0} s of play ({1})", LevelTimeLimit, StarsText()));
                return up;
            case Phase.WaitPanel:
                if (controller.stateLevelCompleted?.view is { } view && view.IsShown)
                {
                    FinishRecord();
                    var next = NextLevelButton() ?? throw new InvalidOperationException("The world panel has no \"Next Level\" button");
                    Tap(next); // also after the last level, so the road is left where a player would leave it
                    phase = Report.Levels.Count >= levels ? Phase.Done : Phase.WaitMenu;
                    frames = 0;
                }
                else if (frames > ScreenFrameLimit) Stuck("the world panel did not come up");
                return up;
            case Phase.WaitRewards:
                if (controller.stateRewards is { IsRewarding: false, viewRewards.ContinueButton: { ActiveSelf: true } button }
                    && button.GetComponentInChildren<Button>()?.Transform is RectTransform cont && !PopupMoving(controller.stateRewards.viewRewards))
                {
                    FinishRecord();
                    Tap(cont.ScreenRect.Center);
                    phase = Report.Levels.Count >= levels ? Phase.Done : Phase.WaitMap;
                    frames = 0;
                }
                else if (frames > ScreenFrameLimit) Stuck("the rewards did not offer Continue");
                return up;
            case Phase.WaitMap:
                if (controller.ActiveState is Meta.StateMap map && Clear && NextNode(map) is { } node)
                {
                    if (++settle < 20) return up; // the map scrolls to the player's marker first
                    settle = 0;
                    Tap(node);
                    phase = Phase.WaitMenu;
                    frames = 0;
                }
                else if (frames > ScreenFrameLimit) Stuck("the map did not offer the next level");
                return up;
            default:
                return up;
        }
    }

    private bool Clear => controller.fader is not { } f || (!f.IsFading && f.currentAlpha == 0f);

    private void BeginLevel(Game game)
    {
        current ??= NewRecord();
        var level = game.Level;
        current.World = MainController.ActiveWorld;
        current.Index = level?.LevelInfo?.LevelIndex ?? 0;
        current.Mode = MainController.IsRescueMode ? "rescue" : "destroy";
        strokes = new List<Vector2[]>();
        if (level is not null)
            foreach (var block in BlocksInPlayOrder(level))
                if (block.GetComponent<BlockSolution>() is { } solution)
                    foreach (var stroke in solution.WorldStrokes())
                        if (stroke.Length > 0) strokes.Add(Densify(stroke, StrokeStep));
        strokeIndex = 0;
        pointIndex = 0;
        objects = 0;
        playStart = playEnd = -1;
        frames = 0;
    }

    private static LevelReport NewRecord() => new();

    /// <summary>Top block first; a balloon level is flown from its bottom block up, where its camera starts.</summary>
    private static IEnumerable<LevelBlock> BlocksInPlayOrder(Level level)
    {
        var blocks = level.GetComponentsInChildren<LevelBlock>();
        return level.IsBalloonLevel ? Enumerable.Reverse(blocks) : blocks;
    }

    /// <summary>Follows the strokes one pointer position per frame, lifting the finger for two frames between them.</summary>
    private (bool, Vector2) NextDigPoint()
    {
        if (strokeIndex >= strokes.Count)
        {
            phase = Phase.WaitEnd;
            if (strokes.Count == 0 && controller.ActiveState is StateMenu) return Press(Vector2.Zero); // nothing to dig: one touch starts
            return (false, last.Screen);
        }
        var stroke = strokes[strokeIndex];
        if (pointIndex == 0) stroke = strokes[strokeIndex] = StartOnSand(stroke);
        var world = stroke[pointIndex++];
        if (pointIndex >= stroke.Length)
        {
            strokeIndex++;
            pointIndex = 0;
            script.Enqueue((false, ToScreen(world)));
            script.Enqueue((false, ToScreen(world)));
        }
        return (true, ToScreen(world));
    }

    private (bool, Vector2) Press(Vector2 world) => (true, ToScreen(world));

    /// <summary>
    /// A finger cannot start a stroke under a bar or a button: the stroke then begins at its first point on open
    /// sand, goes back over the covered start, and on from there.
    /// </summary>
    private Vector2[] StartOnSand(Vector2[] stroke)
    {
        var router = PointerRouter.For(Scene.Active);
        var first = -1;
        for (var i = 0; i < stroke.Length; i++)
            if (router.Raycast(ToScreen(stroke[i])) is null) { first = i; break; }
        if (first <= 0) return stroke;
        var path = new List<Vector2>(stroke.Length + first);
        for (var i = first; i >= 0; i--) path.Add(stroke[i]);
        for (var i = 1; i < stroke.Length; i++) path.Add(stroke[i]);
        return path.ToArray();
    }

    private Vector2 ToScreen(Vector2 world)
    {
        var camera = controller.statePlay?.gameCamera?.Camera ?? throw new InvalidOperationException("The play screen has no game camera");
        var s = camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    private void Tap(Vector2 screen)
    {
        script.Enqueue((true, screen));
        script.Enqueue((false, screen));
    }

    private static bool PopupMoving(Meta.Rewards.ViewRewards? view) => view?.popup is { IsOpening: true };

    /// <summary>Where the node of the active world's current level is on the screen, when it is in view.</summary>
    private static Vector2? NextNode(Meta.StateMap map)
    {
        var current = GameDataManager.Instance.GetCurrentLevel(MainController.ActiveWorld);
        var node = map.viewMap?.LevelNodes.Find(n => n.LevelIndex == current);
        if (node?.Transform is not RectTransform rt) return null;
        var center = rt.ScreenRect.Center;
        if (center.X < 0 || center.Y < 0 || center.X > Screen.Width || center.Y > Screen.Height) return null;
        // nothing over it: a press there reaches the node
        return IsInside(PointerRouter.For(Scene.Active).Raycast(center), node) ? center : null;
    }

    private static bool IsInside(Component? hit, Component node)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t == node.Transform) return true;
        return false;
    }

    private Vector2? NextLevelButton()
    {
        var canvas = controller.stateLevelCompleted?.view?.Canvas;
        var button = canvas?.SceneObject.Find("Next Level");
        if (button?.Transform is not RectTransform rt) return null;
        return rt.ScreenRect.Center;
    }

    private string StarsText()
    {
        var game = controller.activeGame;
        return game is null ? "no game" : string.Format(CultureInfo.InvariantCulture, "{0} stars, {1} deliveries", game.Stars, game.GoaledBalls);
    }

    private void FinishRecord()
    {
        var record = current ?? NewRecord();
        var game = controller.activeGame;
        if (game is not null && game)
        {
            record.Stars = game.Stars;
            record.Deliveries = game.GoaledBalls;
            record.SodaPercentage = game.SodaPercentage;
            record.DestructionPoints = game.DestructionPoints;
            record.MaxDestructionPoints = game.Level?.MaxDestructionPoints ?? 0;
            record.Coins = game.Reward;
        }
        record.Objects = objects;
        var end = playEnd >= 0 ? playEnd : Time.TimeSinceStart;
        record.Seconds = playStart >= 0 ? MathF.Round(end - playStart, 2) : 0;
        Report.Levels.Add(record);
        current = null;
    }

    /// <summary>Reports the level as failed and goes on with the next one.</summary>
    private void Stuck(string why)
    {
        var record = current ?? NewRecord();
        current = record;
        record.Error ??= why;
        FinishRecord();
        if (Report.Levels.Count >= levels)
        {
            phase = Phase.Done;
            return;
        }
        // leave the level as it is and build the next one, as the level-completed screen would
        var world = MainController.ActiveWorld;
        GameDataManager.Instance.AdvanceCurrentLevel(world);
        phase = Phase.WaitMenu;
        frames = 0;
        controller.Play();
    }

    private static Vector2[] Densify(Vector2[] stroke, float step)
    {
        var points = new List<Vector2> { stroke[0] };
        for (var i = 1; i < stroke.Length; i++)
        {
            var a = stroke[i - 1];
            var b = stroke[i];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (var k = 1; k <= n; k++) points.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        return points.ToArray();
    }
}
