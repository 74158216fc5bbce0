using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;

namespace Dunefall.App;

/// <summary>
/// Owns the persistent top bar, the map's bottom bar with its screen buttons, and the town button that slides in
/// from the right. Buttons are revealed by the map's tutorial; a revealed button pops in when asked to animate.
/// </summary>
public class UiController : Component
{
    // From the right edge: on the portrait reference the button ends the bottom bar's row, clear of the soda shop.
    public const float TownButtonShownX = -200f;
    public const float TownButtonHiddenX = 250f;
    public const float SlideTime = 1.5f;
    public const float PopTime = 0.5f;

    public GameCamera? GameCamera;
    public SceneObject? TopBar;
    /// <summary>The strip along the bottom that holds the missions, cookie-shop and soda-shop buttons.</summary>
    public SceneObject? BottomBar;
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

    /// <summary>Hides every bar and button at once; a screen then shows what it offers.</summary>
    public void HideAll()
    {
        HideTopBar(false);
        HideTownButton(false);
        HideBottomBar(false);
        HideMissionsButton(false);
        HideCookieShopButton(false);
        HideSodaShopButton(false);
        HideSpinWheelButton(false);
    }

    public void ShowTownButton(bool animate) => MoveToHorizontal(ButtonTown, TownButtonShownX, animate);

    public void HideTownButton(bool animate) => MoveToHorizontal(ButtonTown, TownButtonHiddenX, animate);

    public void ShowBottomBar(bool animate) => Show(BottomBar?.Transform, animate);
    public void HideBottomBar(bool animate) => Hide(BottomBar?.Transform);
    public void ShowMissionsButton(bool animate) => Show(ButtonMission, animate);
    public void HideMissionsButton(bool animate) => Hide(ButtonMission);
    public void ShowCookieShopButton(bool animate) => Show(ButtonCookieShop, animate);
    public void HideCookieShopButton(bool animate) => Hide(ButtonCookieShop);
    public void ShowSpinWheelButton(bool animate) => Show(ButtonSpinwheel, animate);
    public void HideSpinWheelButton(bool animate) => Hide(ButtonSpinwheel);
    public void ShowSodaShopButton(bool animate) => Show(ButtonSodaShop, animate);
    public void HideSodaShopButton(bool animate) => Hide(ButtonSodaShop);

    // A button that is already up stays as it is: revealing it again must not make it jump.
    private static void Show(Transform? item, bool animate)
    {
        if (item is null || !item || item.SceneObject.ActiveSelf) return;
        item.KillTweens();
        item.SceneObject.SetActive(true);
        if (!animate)
        {
            item.LocalScale = System.Numerics.Vector3.One;
            return;
        }
        item.LocalScale = new System.Numerics.Vector3(0.01f);
        item.ScaleTo(1f, PopTime).SetEase(Ease.OutBack);
    }

    private static void Hide(Transform? item)
    {
        if (item is null || !item) return;
        item.KillTweens();
        item.LocalScale = System.Numerics.Vector3.One;
        if (item.SceneObject.ActiveSelf) item.SceneObject.SetActive(false);
    }

    private static void MoveToHorizontal(RectTransform? rect, float x, bool animate)
    {
        if (rect is null || !rect) return;
        rect.KillTweens();
        if (rect.AnchoredPosition.X == x) return;
        if (animate) rect.AnchorPosXTo(x, SlideTime);
        else rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
    }
}
