using System.Globalization;
using System.Numerics;
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.UI;
using Dunefall.Objects;
using Dunefall.Terrain;
using Dunefall.Gameplay.Effects;
using static Dunefall.Gameplay.Game.Events;
using PointerEventData = Dunefall.App.PointerEventData;

using Dunefall.Sound;

namespace Dunefall.Gameplay;

/// <summary>
/// The play screen. Each physics step it decides whether the level is over, moves the camera after the drops and
/// turns the held pointer into dig strokes or touches of interactive objects; it counts deliveries, destruction
/// points, stars and coins from the game event bus.
/// </summary>
public class StatePlay : StateBase
{
    public const float FinishDelay = 1.35f;
    public const float EndAfterLastDelivery = 3f;
    public const float EndAfterLastDeliveryWithAllStars = 1f;
    public const float PointsPerDelivery = 0.5f;
    public const int CoinsPerDelivery = 10;
    /// <summary>Width in interface units of the star track on the progress bar.</summary>
    public const float StarTrackWidth = 740f;

    private static readonly int[] CoinsForStars = { 0, 500, 2000, 5000 };

    /// <summary>Coins paid when a play reaches <paramref name="stars"/> stars (0 to 3), for that star alone.</summary>
    public static int CoinsForStar(int stars) => CoinsForStars[Math.Clamp(stars, 0, 3)];

    public ViewBase? playView;
    public Text? levelNameText;
    public GameCamera? gameCamera;
    public float cameraLookAhead = -1.5f;
    public Transform? LowestDropLocation;
    public Slider? scrollBar;
    public ProgressBar? progress;
    public Transform?[] stars = new Transform?[3];
    public Text? collectedCoinsText;
    public RewardEffect? rewardEffect;
    /// <summary>Dialogs over the level: pause on the back key, the lost level when no star is left to earn.</summary>
    public StatePause? pausePrefab;
    public StateGameOver? gameOverPrefab;
    public Transform? dialogCanvas;
    /// <summary>Game seconds between two looks at whether the first star is still within reach.</summary>
    public const float ReachCheckInterval = 0.25f;

    [NonSerialized] public bool isScrolling;
    [NonSerialized] public bool pointerDown;
    [NonSerialized] public bool hasInteractiveObjects;
    [NonSerialized] private DigOperation? dig;
    [NonSerialized] private InteractiveObjectBase? activeObject;
    [NonSerialized] private Vector3 dragStartLocation;
    [NonSerialized] private float manualScrollUntil = float.NegativeInfinity;
    /// <summary>The stroke began in a view the player scrolled to, so it digs there instead of pulling the view.</summary>
    [NonSerialized] private bool strokeKeepsView;

    /// <summary>Seconds the view stays where the wheel left it before it follows the drops again.</summary>
    public const float ManualScrollHold = 2.5f;
    public Tool activeTool = new(ToolType.Default);

    private Game? game;
    private Action<Game>? onLevelFinished;
    private readonly StarReach starReach = new();
    private float nextReachCheck;

    public Game? Game => game;
    public DigOperation? Dig => dig;
    public InteractiveObjectBase? ActiveObject => activeObject;

    /// <summary>Where the pointer is read from; the real pointer unless a test or the autoplayer replaces it.</summary>
    public Func<Vector2> PointerPosition = static () => Input.PointerPosition;

    private int loggedStars = -1;

    public void Initialize(Game game, Action<Game> onLevelFinished)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        loggedStars = -1;
        handedOver = false;
        finishing = false;
        this.onLevelFinished = onLevelFinished;
        if (levelNameText is not null) LevelNameLabel.Show(levelNameText, game.Level);
    }

    public override void OnStateActivated() => StartGame();

    private Level Level => game?.Level ?? throw new InvalidOperationException("StatePlay: the game has no level");

    private void StartGame()
    {
        Dunefall.Engine.App.Application.KeepFullFrameRate = true; // drops fall whether or not the player touches anything
        ResetInput();
        progress?.SetProgress(0f);
        SetStars(0);
        // the label would otherwise show the last level's coins until this play earns its first
        ShowCoins();
        OnGameEvent -= HandleGameEvent;
        OnGameEvent += HandleGameEvent;
        Dunefall.Engine.App.Application.FocusChanged -= OnFocusChanged;
        Dunefall.Engine.App.Application.FocusChanged += OnFocusChanged;
        Dunefall.Engine.App.Application.Quitting -= OnQuitting;
        Dunefall.Engine.App.Application.Quitting += OnQuitting;
        var level = Level;
        // a balloon level earns no stars: an empty star bar would only promise some
        progress?.SceneObject.SetActive(!level.IsBalloonLevel);
        if (gameCamera?.CameraPosition is { } target)
        {
            target.Position = level.IsBalloonLevel ? gameCamera.GetLevelBottomPosition(level) : gameCamera.GetLevelTopPosition(level);
            if (LowestDropLocation is not null) LowestDropLocation.Position = target.Position;
        }
        hasInteractiveObjects = level.GetComponentInChildren<InteractiveObjectBase>() is not null;
        starReach.Reset(Time.TimeSinceStart);
        nextReachCheck = Time.TimeSinceStart + ReachCheckInterval;
        isScrolling = false;
        pointerDown = true; // the touch that ended the menu is still held and becomes the first stroke
        playView?.ShowView();
    }

    private void ResetInput()
    {
        manualScrollUntil = float.NegativeInfinity;
        isScrolling = false;
        pointerDown = false;
        dig = null;
        strokeKeepsView = false;
        scrapeFrom = null;
        activeObject = null;
    }

    public override void EndState()
    {
        Dunefall.Engine.App.Application.KeepFullFrameRate = false;
        Dunefall.Engine.App.Application.FocusChanged -= OnFocusChanged;
        // a level left (restart, map) is given up; a level that finished is handed over even if the game quits first
        if (!finishing) Dunefall.Engine.App.Application.Quitting -= OnQuitting;
        ResetInput();
        playView?.HideView();
        OnGameEvent -= HandleGameEvent;
        base.EndState();
    }

    // ------------------------------------------------------------------ stars, points and coins

    /// <summary>Places the star markers at their limits and lights the first <paramref name="count"/>.</summary>
    public void SetStars(int count)
    {
        if (count > litStars) Sfx.Play(Sfx.StarCue(count));
        litStars = count;
        var limits = game?.Level?.StarLimits;
        for (var i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star is null) continue;
            var limit = limits is not null && i < limits.Length ? Math.Clamp(limits[i], 0f, 1f) : 0f;
            if (star is RectTransform rt) rt.AnchoredPosition = rt.AnchoredPosition with { X = StarTrackWidth * limit };
            else star.LocalPosition = star.LocalPosition with { X = StarTrackWidth * limit };
            SetEarned(star, i < count);
        }
    }

    private static void SetEarned(Transform star, bool earned)
    {
        star.SceneObject.Find("earned")?.SetActive(earned);
        star.SceneObject.Find("unearned")?.SetActive(!earned);
    }

    /// <summary>How many star limits lie strictly below <paramref name="pct"/>.</summary>
    public int GetStars(float pct)
    {
        var limits = Level.StarLimits;
        var n = 0;
        for (var i = 0; i < limits.Length; i++) if (limits[i] < pct) n++;
        return n;
    }

    private int litStars;
    private Vector2? scrapeFrom;

    /// <summary>Least time between two grinds on rock while the finger keeps rubbing it.</summary>
    public const float StoneScrapeEvery = 0.45f;

    private float stoneScrapeAt = float.NegativeInfinity;

    /// <summary>
    /// Rock is not cut, so instead of the sand's hiss the finger gets a short dull grind: at once when it moves onto
    /// rock, then only every so often while it keeps moving there, and never while it rests.
    /// </summary>
    private void StoneScrape(float level, Vector3 at)
    {
        if (level < 0.05f || Time.TimeSinceStart < stoneScrapeAt) return;
        stoneScrapeAt = Time.TimeSinceStart + StoneScrapeEvery;
        Sfx.Play(Sfx.DigStone, at, Math.Clamp(0.5f + 0.5f * level, 0.5f, 1f));
    }

    /// <summary>The dig scrape follows the finger: silent at rest, full at about a screen width per second.</summary>
    private float ScrapeLevel(Vector2 point)
    {
        var level = scrapeFrom is { } from ? Vector2.Distance(point, from) / Time.FixedDeltaTime / 8f : 0f;
        scrapeFrom = point;
        return level;
    }

    private float Quotient => Level.MaxDestructionPoints == 0 ? (game!.DestructionPoints > 0 ? float.PositiveInfinity : 0f)
        : game!.DestructionPoints / Level.MaxDestructionPoints;

    public void AddDestructionPoints(float points)
    {
        var before = GetStars(Quotient);
        game!.DestructionPoints += points;
        var after = GetStars(Quotient);
        progress?.SetProgress(Math.Clamp(Quotient, 0f, 1f));
        if (after > before) SetStars(after);
    }

    public void AddCoins(int amount)
    {
        game!.Reward += amount;
        ShowCoins();
    }

    private void ShowCoins()
    {
        if (collectedCoinsText is null || game is null) return;
        // a balloon level pays the coins its balloon picks up, so those are what its bar counts
        var shown = game.Reward + (game.Level is { IsBalloonLevel: true } ? game.CollectedCoinsValue : 0);
        collectedCoinsText.Value = "+" + Util.FormatNumber(shown);
    }

    /// <summary>A drop or gem reached a goal.</summary>
    public void BallGoaled(Goal? goal)
    {
        var g = game!;
        g.LastGoaledBallTime = Time.TimeSinceStart;
        var before = GetStars(Quotient);
        AddDestructionPoints(PointsPerDelivery);
        g.GoaledBalls += 1;
        var after = GetStars(Quotient);
        g.Stars = Math.Clamp(after, 0, 3);
        var total = Level.TotalBalls;
        g.SodaPercentage = (int)(100 * Math.Clamp(total == 0 ? 1.0 : g.GoaledBalls / (double)total, 0, 1));
        // once per change: a pour of hundreds of drops would otherwise fill the log with the same line
        if (after != loggedStars)
        {
            loggedStars = after;
            Log.Info("Currentstars " + after.ToString(CultureInfo.InvariantCulture), this);
        }
        if (after > 0) g.Result = GameResult.Completed;
        if (after > before)
        {
            AddCoins(CoinsForStars[Math.Clamp(after, 0, 3)]);
            SetStars(after);
        }
        AddCoins(CoinsPerDelivery);
    }

    private void HandleGameEvent(object? sender, GameEvent e)
    {
        if (!this.IsActiveState() || game is null) return;
        switch (e.Type)
        {
            case Game.BallGoaled:
                BallGoaled(e.Data.GetValueOrDefault("goal") as Goal);
                break;
            case Game.GemCollected:
                if (e.Data.GetValueOrDefault("gem") is Gem gem) game.AddGem(gem);
                BallGoaled(e.Data.GetValueOrDefault("goal") as Goal);
                break;
            case Game.CoinCollected:
                // the balloon reward pays the coins picked up; nothing else in the record changes
                if (e.Data.GetValueOrDefault("coin") is Coin coin && !game.CollectedCoins.Contains(coin)) game.CollectedCoins.Add(coin);
                ShowCoins();
                break;
            case Game.SpecialLevelGoaled:
                game.Result = GameResult.Completed;
                LevelFinished();
                break;
            case Game.ObjectDestroyed:
                if (e.Data.GetValueOrDefault("object") is DestructibleObject o)
                {
                    starReach.ObjectDone(o, Time.TimeSinceStart);
                    AddDestructionPoints(o.DesctructionPoints);
                    AddCoins(o.Reward);
                    if (rewardEffect is not null && gameCamera is not null)
                        rewardEffect.Play(gameCamera.WorldToUiPosition(o.Transform.Position), o.Reward);
                }
                break;
        }
    }

    // ------------------------------------------------------------------ the physics step

    public override void FixedUpdateState()
    {
        if (game is null || game.Level is null) return;
        var level = game.Level;
        if (!level.IsBalloonLevel && game.GoaledBalls >= 1 && game.Result == GameResult.Completed)
        {
            var since = Time.TimeSinceStart - game.LastGoaledBallTime;
            if (since > EndAfterLastDelivery || (since > EndAfterLastDeliveryWithAllStars && game.Stars == 3))
            {
                LevelFinished();
                return;
            }
        }
        if (!level.IsBalloonLevel && Time.TimeSinceStart >= nextReachCheck)
        {
            nextReachCheck = Time.TimeSinceStart + ReachCheckInterval;
            RemoveFallenDrops(level);
            if (starReach.IsLost(game, Time.TimeSinceStart, DropRegistry.For(SceneObject.Scene).Drops, MainController.IsDestroyMode))
            {
                OpenGameOver();
                return;
            }
        }
        UpdateLowerDropPosition();
        var target = gameCamera?.CameraPosition;
        if (target is not null && gameCamera is not null)
        {
            var top = gameCamera.GetLevelTopPosition(level);
            var bottom = gameCamera.GetLevelBottomPosition(level);
            if (!pointerDown && !isScrolling && !ManualScrolling && LowestDropLocation is not null)
            {
                var marker = LowestDropLocation.Position;
                var beyond = level.IsBalloonLevel ? marker.Y > target.Position.Y : marker.Y < target.Position.Y;
                if (beyond) target.Position = marker;
            }
            if (dig is not null && pointerDown && !isScrolling && !strokeKeepsView && LowestDropLocation is not null)
            {
                var y = dragStartLocation.Y + (LowestDropLocation.Position.Y - dragStartLocation.Y) * 0.4f;
                target.Position = target.Position with { Y = y };
            }
            if (scrollBar is not null)
            {
                if (isScrolling) target.Position = top + (bottom - top) * scrollBar.Value;
                else
                {
                    var span = bottom.Y - top.Y;
                    scrollBar.SetValueWithoutNotify(span == 0 ? 0f : Math.Clamp((target.Position.Y - top.Y) / span, 0f, 1f));
                }
            }
            var low = MathF.Min(top.Y, bottom.Y);
            var high = MathF.Max(top.Y, bottom.Y);
            target.Position = target.Position with { Y = Math.Clamp(target.Position.Y, low, high) };
        }

        if (!ToGroundPosition(PointerPosition(), out var ground)) return;
        if (pointerDown)
        {
            if (hasInteractiveObjects && activeObject is null && dig is null)
            {
                var hit = Physics2D.OverlapPoint(new Vector2(ground.X, ground.Y), 1 << PhysicsLayers.Interactive);
                if (hit is not null)
                {
                    activeObject = hit.GetComponent<InteractiveObjectBase>() ?? hit.GetComponentInParent<InteractiveObjectBase>();
                    activeObject?.OnTouchDown(ground);
                }
            }
            if (activeObject is null)
            {
                var area = level.GameArea;
                if (dig is null)
                {
                    dragStartLocation = target?.Position ?? Vector3.Zero;
                    strokeKeepsView = ManualScrolling;
                    dig = new DigOperation(activeTool);
                    dig.Touches.Add(new Vector2(ground.X, ground.Y + 0.05f));
                }
                var point = new Vector2(ground.X, ground.Y);
                var scrape = ScrapeLevel(point);
                if (area is not null && area.IsUndiggableAt(point)) StoneScrape(scrape, ground);
                else Sfx.Hold(Sfx.DigScrape, this, scrape, ground);
                if (Vector2.Distance(point, dig.LastTouch) >= GameArea.MinTouchDist || dig.Touches.Count == 1)
                {
                    dig.Touches.Add(point);
                    area?.Dig(dig);
                }
            }
            else activeObject.OnTouchMove(ground);
            return;
        }
        if (dig is not null)
        {
            // the finger lifted between two steps: dig the way it went since the last one, or a quick stroke loses its end
            var last = new Vector2(ground.X, ground.Y);
            if (Vector2.Distance(last, dig.LastTouch) >= GameArea.MinTouchDist)
            {
                dig.Touches.Add(last);
                level.GameArea?.Dig(dig);
            }
            level.GameArea?.EndDig();
            dig = null;
            // the view stays a while where the player dug before it follows the drops again
            if (strokeKeepsView) manualScrollUntil = Time.TimeSinceStart + ManualScrollHold;
            strokeKeepsView = false;
            scrapeFrom = null;
        }
        if (activeObject is not null)
        {
            activeObject.OnTouchUp(ground);
            activeObject = null;
        }
    }

    /// <summary>Moves the follow marker after the lowest soda drop (highest bubble in a balloon level), never back.</summary>
    private void UpdateLowerDropPosition()
    {
        if (LowestDropLocation is null || game?.Level is not { } level) return;
        if (!level.IsBalloonLevel)
        {
            if (level.SodaDrops.Count == 0) return;
            var lowest = float.MaxValue;
            for (var i = 0; i < level.SodaDrops.Count; i++)
            {
                var drop = level.SodaDrops[i];
                if (drop) lowest = MathF.Min(lowest, drop.Transform.Position.Y);
            }
            if (lowest == float.MaxValue) return;
            var m = lowest - cameraLookAhead;
            if (LowestDropLocation.Position.Y > m) LowestDropLocation.Position = new Vector3(0, m, 0);
        }
        else
        {
            if (level.GemBubbles.Count == 0) return;
            var highest = float.MinValue;
            for (var i = 0; i < level.GemBubbles.Count; i++)
            {
                var bubble = level.GemBubbles[i];
                if (bubble) highest = MathF.Max(highest, bubble.Transform.Position.Y);
            }
            if (highest == float.MinValue) return;
            var m = highest + cameraLookAhead;
            if (m > LowestDropLocation.Position.Y) LowestDropLocation.Position = new Vector3(0, m, 0);
        }
    }

    /// <summary>The point on the level plane under a screen point, floored to hundredths.</summary>
    public bool ToGroundPosition(Vector2 screen, out Vector3 ground)
    {
        ground = Vector3.Zero;
        var camera = gameCamera?.Camera;
        if (camera is null) return false;
        try
        {
            var hit = camera.ScreenToWorldPlane(screen, out var world) ? world : Vector3.Zero;
            ground = new Vector3(RoundDownToNearest(hit.X, 0.01f), RoundDownToNearest(hit.Y, 0.01f), 0);
            return true;
        }
        catch (ArithmeticException)
        {
            return false;
        }
    }

    public static float RoundDownToNearest(float x, float step)
    {
        if (step == 0) return x;
        // in double, so 1.23 stays 1.23 and is not taken for 1.2299999
        var q = Math.Floor(Math.Round(x / (double)step, 4));
        return (float)(q * step);
    }

    // ------------------------------------------------------------------ controls

    /// <summary>The player is looking around with the wheel or the second button.</summary>
    public bool ManualScrolling => Input.SecondaryHeld || Time.TimeSinceStart < manualScrollUntil;

    /// <summary>The wheel or a second-button drag moves the view within the level; a stroke in progress keeps digging.</summary>
    public override void OnScroll(float wheelSteps, float dragPixels)
    {
        if (!this.IsActiveState() || game?.Level is not { } level || gameCamera is null) return;
        var moved = gameCamera.Scroll(level, wheelSteps, dragPixels);
        dragStartLocation.Y += moved;
        manualScrollUntil = Time.TimeSinceStart + ManualScrollHold;
    }

    public void OnScrollStart() => isScrolling = true;

    public void OnScrollValueChanged() { }

    public void OnScrollEnd()
    {
        if (gameCamera?.CameraPosition is { } target && LowestDropLocation is not null) target.Position = LowestDropLocation.Position;
        isScrolling = false;
    }

    public void OnRestartClicked()
    {
        if (!this.IsActiveState() || game?.Level is null) return;
        var info = game.Level.LevelInfo ?? new LevelInfo(LevelType.Normal, 0);
        EndState();
        MainController.Instance?.Play(info);
    }

    /// <summary>The back key pauses; the pause dialog offers the way out.</summary>
    public override void OnBackPressed() => OnPauseClicked();

    /// <summary>The HUD's pause button and the back key.</summary>
    public void OnPauseClicked()
    {
        if (!this.IsActiveState() || game is null) return;
        if (OpenDialog(pausePrefab) is { } pause) pause.Initialize(game);
    }

    /// <summary>Off while the autoplayer drives the level: it has no hand free for the pause dialog.</summary>
    public static bool PauseWhenFocusLost { get; set; } = true;

    // A player who switches to another window comes back to a paused level, not to soda that ran on without them.
    private void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus && PauseWhenFocusLost && this) OnPauseClicked();
    }

    protected override void OnDestroy()
    {
        Dunefall.Engine.App.Application.FocusChanged -= OnFocusChanged;
        Dunefall.Engine.App.Application.Quitting -= OnQuitting;
        base.OnDestroy();
    }

    /// <summary>How far below the lowest view of the level a drop is taken out.</summary>
    public const float FallenDropDepth = 4f;

    // The sand has no floor under it: a drop dug out through its bottom beside the goal falls for ever, out of
    // sight, and as a live drop it would keep the lost level from ever opening.
    private void RemoveFallenDrops(Level level)
    {
        float floor;
        try
        {
            floor = level.GetCameraBottomY() - FallenDropDepth;
        }
        catch (InvalidOperationException)
        {
            return;
        }
        var drops = DropRegistry.For(SceneObject.Scene).Drops;
        for (var i = drops.Count - 1; i >= 0; i--)
        {
            var drop = drops[i];
            if (drop && !drop.destroyed && drop.Transform.Position.Y < floor) drop.DestroyDrop();
        }
    }

    private void OpenGameOver()
    {
        if (game?.Level?.LevelInfo is not { } info) return;
        var over = OpenDialog(gameOverPrefab, activate: false);
        if (over is null) return;
        over.Initialize(game, () => MainController.Instance?.Play(info));
        StateManager!.SetActiveState(over);
        Sfx.Play(Sfx.LevelFail);
    }

    /// <summary>A copy of a dialog template over this screen; with <paramref name="activate"/> false the caller activates it.</summary>
    private T? OpenDialog<T>(T? template, bool activate = true) where T : StateBase
    {
        if (template is null || StateManager is not { } manager)
        {
            Log.Error("StatePlay: no " + typeof(T).Name + " template to open", this);
            return null;
        }
        if (activate) return DialogTemplates.Open(template, dialogCanvas ?? Transform, manager);
        var copy = Instantiate(template, dialogCanvas ?? Transform, false);
        copy.Transform.LocalScale = Vector3.Zero;
        copy.SceneObject.SetActive(true);
        return copy;
    }

    /// <summary>The stroke in progress ends when a dialog covers the level: the release goes to the dialog.</summary>
    public override void OnStateParented(StateBase childState) => pointerDown = false;

    /// <summary>Previews: play starts on the level on screen and the dialog opens over it.</summary>
    public void PreviewDialog(Game shown, bool gameOver)
    {
        var main = MainController.Instance;
        if (main is null) return;
        main.OnStartPlaying(shown);
        if (gameOver) OpenGameOver();
        else OnPauseClicked();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (this.IsActiveState()) pointerDown = true;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (this.IsActiveState()) pointerDown = false;
    }

    private void LevelFinished()
    {
        if (!this.IsActiveState()) return;
        if (game?.Result == GameResult.Completed) Sfx.Play(Sfx.LevelComplete);
        finishing = true;
        EndState();
        Invoke(Finish, FinishDelay);
    }

    private bool finishing, handedOver;

    public void Finish()
    {
        Dunefall.Engine.App.Application.Quitting -= OnQuitting;
        finishing = false;
        if (handedOver) return;
        handedOver = true;
        if (game is not null) onLevelFinished?.Invoke(game);
    }

    // A window closed on a level already won, in the seconds before it ends, would lose it: it is handed over at
    // once, so its result is stored and its rewards are owed before the store's last save.
    private void OnQuitting()
    {
        if (!this || handedOver || game is null || !game || game.Result != GameResult.Completed) return;
        Log.Info("The game quits on a won level: it is finished now", this);
        Finish();
    }
}
