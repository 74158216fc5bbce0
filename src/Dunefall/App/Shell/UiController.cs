using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;

namespace Dunefall.App;

/// <summary>Owns the persistent top bar and the town button that slides in from the right.</summary>
public class UiController : Component
{
    public const float TownButtonShownX = -200f;
    public const float TownButtonHiddenX = 250f;
    public const float SlideTime = 1.5f;

    public GameCamera? GameCamera;
    public SceneObject? TopBar;
    public RectTransform? ButtonCookieShop, ButtonMission, ButtonSodaShop, ButtonSpinwheel, ButtonTown;
    public MainController? mainController;
    public RectTransform? moreCoinsButton, moreEnergyButton, settingsButton;
    /// <summary>The top bar's counters; their icons are where collect bursts fly to.</summary>
    public Collect.ValueView? CoinsView, CrownsView, EnergyView;
    public int TopBarOffset;

    protected override void Start()
    {
        if (mainController is null) return;
        mainController.StateActivated -= OnStateActivated;
        mainController.StateActivated += OnStateActivated;
    }

    protected override void OnDestroy()
    {
        if (mainController is not null) mainController.StateActivated -= OnStateActivated;
    }

    // The bars stay as they are on every screen change; this is where a screen would ask for its own bar.
    private void OnStateActivated(object? sender, EventArgs e)
    {
        var active = mainController?.ActiveState;
        if (active is null) return;
    }

    public void ShowTopBar(bool animate, bool show) => TopBar?.SetActive(show);

    public void HideTopBar(bool animate) => ShowTopBar(false, false);

    public void HideAll()
    {
        HideTopBar(false);
        HideTownButton(false);
    }

    public void ShowTownButton(bool animate) => MoveToHorizontal(ButtonTown, TownButtonShownX, animate);

    public void HideTownButton(bool animate) => MoveToHorizontal(ButtonTown, TownButtonHiddenX, animate);

    // The bottom bar and these buttons have no behaviour yet; the calls are accepted so screens can make them.
    public void ShowBottomBar(bool animate) { }
    public void HideBottomBar(bool animate) { }
    public void ShowMissionsButton(bool animate) { }
    public void HideMissionsButton(bool animate) { }
    public void ShowCookieShopButton(bool animate) { }
    public void HideCookieShopButton(bool animate) { }
    public void ShowSpinWheelButton(bool animate) { }
    public void HideSpinWheelButton(bool animate) { }
    public void ShowSodaShopButton(bool animate) { }
    public void HideSodaShopButton(bool animate) { }

    private static void MoveToHorizontal(RectTransform? rect, float x, bool animate)
    {
        if (rect is null || !rect) return;
        rect.KillTweens();
        if (rect.AnchoredPosition.X == x) return;
        if (animate) rect.AnchorPosXTo(x, SlideTime);
        else rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
    }
}
