using System.Globalization;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Meta;
using Dunefall.Meta.Badges;

namespace Dunefall.Town.Balloon;

/// <summary>
/// The balloon button of the map: once the coffee shop stands, every ten completed levels earn a balloon level.
/// The button shows how many wait, slides away when none does, and starts the next one when pressed.
/// </summary>
public class BalloonGameController : Component, IHasNotifications
{
    public const int LevelsPerBalloonLevel = 10;
    public const int MaxLevelsCounted = 10000;
    public const float ShownX = -130f;
    public const float HiddenX = 200f;
    public const float SlideTime = 1.5f;

    public MainController? mainController;
    public StateMap? map;
    public RectTransform? buttonTransform;

    public int Notifications { get; private set; }

    protected override void Start()
    {
        Refresh();
        if (mainController is null) return;
        mainController.StateActivated -= Refresh;
        mainController.StateActivated += Refresh;
    }

    protected override void OnDestroy()
    {
        if (mainController is not null) mainController.StateActivated -= Refresh;
    }

    public void Refresh() => Refresh(null, EventArgs.Empty);

    public void Refresh(object? sender, EventArgs e)
    {
        Notifications = GetAvailableLevelCount(IsCoffeeShopBuilt, GameDataManager.Instance.LevelsCompleted, BalloonLevelsPlayed);
        // a button hidden while none waited comes back once one does
        if (Notifications == 0) HideButton(false);
        else ShowButton(buttonTransform, true, true);
    }

    /// <summary>Balloon levels waiting: one per ten completed levels beyond those already flown.</summary>
    public static int GetAvailableLevelCount(bool isBuilt, int mainLevelsCompleted, int balloonLevelsCompleted)
    {
        if (!isBuilt) return 0;
        var count = 0;
        for (var threshold = LevelsPerBalloonLevel * (long)balloonLevelsCompleted + LevelsPerBalloonLevel;
             threshold <= mainLevelsCompleted && count < MaxLevelsCounted; threshold += LevelsPerBalloonLevel)
            count++;
        return count;
    }

    public int Test(bool isBuilt, int mainLevelsCompleted, int balloonLevelsCompleted)
    {
        var count = GetAvailableLevelCount(isBuilt, mainLevelsCompleted, balloonLevelsCompleted);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "built {0}, main levels completed {1}, balloonLevelsCompleted {2}. available balloon levels {3}",
            isBuilt, mainLevelsCompleted, balloonLevelsCompleted, count));
        return count;
    }

    public void OnBalloonButtonPressed()
    {
        Refresh();
        if (Notifications <= 0) return;
        map?.OnPlayLevelClicked(new LevelInfo(LevelType.Balloon, BalloonLevelsPlayed));
    }

    public void HideButton(bool animate) => MoveToHorizontal(buttonTransform, HiddenX, animate);

    public void ShowButton(bool animate) => ShowButton(buttonTransform, animate, true);

    public void ShowButton(RectTransform? button, bool animate, bool show) => MoveToHorizontal(button, show ? ShownX : HiddenX, animate);

    public static void MoveToHorizontal(RectTransform? t, float x, bool animate)
    {
        if (t is null || !t) return;
        t.KillTweens();
        if (t.AnchoredPosition.X == x) return;
        if (animate) t.AnchorPosXTo(x, SlideTime);
        else t.AnchoredPosition = t.AnchoredPosition with { X = x };
    }

    /// <summary>Balloon levels finished so far; also the index of the next one.</summary>
    public static int BalloonLevelsPlayed => DataStore.GetInt(DataKeys.BalloonLevelsPlayed, 0);

    /// <summary>The coffee shop switches the cookie booster on.</summary>
    public static bool IsCoffeeShopBuilt => new BoosterInfo { Type = BoostType.Cookie }.IsActive;
}
