using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.App;

/// <summary>
/// The round goal meter over the level's goal: its fill follows the destruction points against the level's
/// maximum, its star markers sit at the star limits and light as the stars are earned, and its middle counts the
/// drops still to come. It rides beside the goal on the screen while a level is played, on the side with more room,
/// so it never stands over the channel the drops come down; a drop passing behind it still shows, as the dial fades.
/// </summary>
public sealed class GoalMeterHud : Component
{
    public const float DialSize = 150f;
    /// <summary>Canvas units the dial sits above the goal's centre: level with the basin's rim.</summary>
    public const float Lift = 50f;
    /// <summary>Canvas units from the goal's centre to the dial's, sideways: clear of the basin and its star markers.</summary>
    public const float Side = 240f;
    /// <summary>How much of the dial shows while a drop is behind it.</summary>
    public const float FadedAlpha = 0.3f;
    /// <summary>Fading in or out takes this long, in seconds.</summary>
    public const float FadeTime = 0.15f;

    public StatePlay? play;
    public GoalMeter? meter;
    public RectTransform? dial;

    [NonSerialized] private Level? shownLevel;
    [NonSerialized] private Transform? goal;
    [NonSerialized] private int shownStars = -1;
    [NonSerialized] private CanvasGroup? group;

    /// <summary>Builds the dial under <paramref name="hud"/> (the play screen's canvas) for <paramref name="play"/>.</summary>
    public static GoalMeterHud Build(Transform hud, StatePlay play)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var rt = UiKit.Rect(hud, "Goal Meter", UiKit.BottomLeft, Vector2.Zero, new Vector2(DialSize, DialSize), UiKit.Center);
        var o = rt.SceneObject;
        o.AddComponent<Canvas>().Enabled = false;
        var meter = o.AddComponent<GoalMeter>();

        UiKit.Image(rt, "Back", UiKit.Center, Vector2.Zero, new Vector2(DialSize, DialSize), UiPictures.Ink.WithAlpha(0.78f), UiPictures.Round, UiKit.Center);
        var fill = UiKit.Image(rt, "Fill", UiKit.Center, Vector2.Zero, new Vector2(DialSize - 22, DialSize - 22), UiPictures.Gold, UiPictures.Round, UiKit.Center);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        UiKit.Image(rt, "Hub", UiKit.Center, Vector2.Zero, new Vector2(DialSize - 56, DialSize - 56), UiPictures.Ink, UiPictures.Round, UiKit.Center);
        meter.fill = fill;
        meter.dropsLeftText = UiKit.Label(rt, "Drops Left", UiKit.Center, new Vector2(0, 2), new Vector2(DialSize - 60, 60), "", 40, Color.White,
            outline: true, pivot: UiKit.Center);

        for (var i = 0; i < GoalMeter.StarCount; i++)
        {
            // the marker turns about the dial's middle; its star stands on the rim
            var marker = UiKit.Rect(rt, "Star Marker " + i, UiKit.Center, Vector2.Zero, Vector2.Zero, UiKit.Center);
            meter.stars[i] = marker;
            meter.disabledStars[i] = UiKit.Image(marker, "Slot", UiKit.Center, new Vector2(DialSize / 2, 0), new Vector2(48, 48), Color.White, UiPictures.StarSlot, UiKit.Center);
            var star = UiKit.Image(marker, "Star", UiKit.Center, new Vector2(DialSize / 2, 0), new Vector2(52, 52), Color.White, UiPictures.Star, UiKit.Center);
            star.Enabled = false;
            meter.collectedStars[i] = star;
        }

        var hudPart = o.AddComponent<GoalMeterHud>();
        hudPart.group = o.AddComponent<CanvasGroup>();
        hudPart.group.BlocksRaycasts = false;
        hudPart.play = play;
        hudPart.meter = meter;
        hudPart.dial = rt;
        return hudPart;
    }

    protected override void LateUpdate()
    {
        var game = play is not null && play && play.IsActiveState() ? play.Game : null;
        var level = game is not null && game ? game.Level : null;
        Refresh(level is not null && level && !level.IsBalloonLevel ? game : null, play?.gameCamera?.Camera);
    }

    /// <summary>Shows the dial for <paramref name="game"/>'s level over its goal as <paramref name="camera"/> sees it; none hides it.</summary>
    internal void Refresh(Game? game, Camera? camera)
    {
        if (meter is null || dial is null) return;
        var level = game?.Level;
        if (game is null || level is null)
        {
            if (shownLevel is not null) meter.Hide();
            shownLevel = null;
            return;
        }
        if (!ReferenceEquals(level, shownLevel))
        {
            shownLevel = level;
            shownStars = -1;
            goal = LowestGoal(level);
            meter.Initialize(level);
        }
        if (goal is null || !goal || camera is null)
        {
            meter.Hide();
            return;
        }

        var fraction = level.MaxDestructionPoints > 0 ? game.DestructionPoints / level.MaxDestructionPoints : 0f;
        meter.UpdateFill(Math.Clamp(fraction, 0f, 1f), Math.Max(0, level.TotalBalls - game.GoaledBalls));
        // as on the star bar: a star once the points pass its limit
        var stars = level.StarLimits.Count(limit => limit < fraction);
        if (stars != shownStars)
        {
            meter.ShowStar(stars);
            shownStars = stars;
        }

        var canvas = GetComponent<Canvas>()!;
        var screen = camera.WorldToScreenPoint(goal.Position);
        var at = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        dial.AnchoredPosition = Beside(at, canvas.RootCanvas.Size.X);
        Fade(level, camera, canvas);
        meter.Show();
    }

    /// <summary>Where the dial stands for a goal at <paramref name="goal"/> (canvas units): towards the middle of the screen, unless that side has no room.</summary>
    internal static Vector2 Beside(Vector2 goal, float canvasWidth)
    {
        var reach = Side + DialSize / 2 + 30f; // the star markers stand a little outside the dial
        var side = goal.X > canvasWidth / 2 ? -1f : 1f;
        if (goal.X + side * reach < 0 || goal.X + side * reach > canvasWidth) side = -side;
        return goal + new Vector2(side * Side, Lift);
    }

    // a soda drop behind the dial: the dial fades so the drop stays in sight
    private void Fade(Level level, Camera camera, Canvas canvas)
    {
        if (group is null || dial is null) return;
        var centre = dial.AnchoredPosition;
        var reach = DialSize / 2 + 30f;
        var covered = false;
        var drops = level.SodaDrops;
        for (var i = 0; i < drops.Count && !covered; i++)
        {
            var drop = drops[i];
            if (drop is null || !drop || !drop.SceneObject.ActiveInHierarchy) continue;
            var p = camera.WorldToScreenPoint(drop.Transform.Position);
            var c = canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
            covered = MathF.Abs(c.X - centre.X) < reach && MathF.Abs(c.Y - centre.Y) < reach;
        }
        var target = covered ? FadedAlpha : 1f;
        var step = Time.UnscaledDeltaTime / FadeTime * (1f - FadedAlpha);
        group.Alpha = group.Alpha < target ? MathF.Min(target, group.Alpha + step) : MathF.Max(target, group.Alpha - step);
    }

    /// <summary>The goal the soda reaches last; the level's main one.</summary>
    internal static Transform? LowestGoal(Level level)
    {
        Transform? lowest = null;
        foreach (var g in level.GetComponentsInChildren<Goal>())
            if (lowest is null || g.Transform.Position.Y < lowest.Position.Y) lowest = g.Transform;
        return lowest;
    }
}
