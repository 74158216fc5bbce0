using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Meta.Badges;
using Dunefall.Meta.Tutorials;
using Dunefall.Services;

namespace Dunefall.Meta.Shops;

/// <summary>
/// The cookie shop: a card per cookie kind, where a kind whose count is full is upgraded for coins. Spawned from its
/// template over the screen that opens it; the copy removes itself once closed.
/// </summary>
public class StateItemShop : DialogState, IHasNotifications
{
    public const int KindCount = 10;

    public List<ShopItemView> ItemViews = new();
    /// <summary>The close control, pointed at by the tutorial.</summary>
    public Transform? closeButton;
    public WatchAdButton? upgradeCookieAd;
    /// <summary>Developer flag: every kind below the top level counts as upgradeable.</summary>
    public bool DEBUG_AllowUpgradeAlways;
    public UiController? uiController;

    public int Notifications => GetNotificationCount();

    /// <summary>The close control's button; pressing it ends the shop.</summary>
    public Engine.UI.Button? closeControl;

    protected override void Awake()
    {
        base.Awake();
        if (closeControl is null) return;
        closeControl.OnClick -= OnCloseButtonClicked;
        closeControl.OnClick += OnCloseButtonClicked;
    }

    public override void OnStateActivated()
    {
        InitializeItems();
        base.OnStateActivated();
        if (GetComponent<TutorialBase>() is { } tutorial)
            StartCoroutine(tutorial.TutorialRoutine(this, this.GetMainController() ?? MainController.Instance, uiController));
    }

    public override void OnBackPressed()
    {
        if (this.IsActiveState()) EndState();
    }

    /// <summary>The close button.</summary>
    public void OnCloseButtonClicked()
    {
        if (this.IsActiveState()) EndState();
    }

    public void InitializeItems()
    {
        var types = GameDataManager.Instance.Gems.Types;
        if (types.Count != KindCount || ItemViews.Count != KindCount) Log.Error("Should have 10 items", this);
        var n = Math.Min(types.Count, ItemViews.Count);
        for (var i = 0; i < n; i++) ItemViews[i].Initialize(types[i].TypeId, this);
    }

    public void RefreshItems()
    {
        foreach (var view in ItemViews) view.Refresh();
    }

    public void OnUpgradeItemClicked(CookieIds typeId)
    {
        if (!this.IsActiveState()) return;
        var data = GameDataManager.Instance;
        var item = data.Inventory.GetItem(typeId);
        if (!item.IsUpgradeable() && !(DEBUG_AllowUpgradeAlways && !item.IsLevelCapped())) return;
        if (IsAdUpgradeable(item))
        {
            upgradeCookieAd!.WatchAd(_ =>
            {
                item.Upgrade();
                RefreshItems();
            });
            return;
        }
        var price = item.GetUpgradePrice();
        if (!data.Wallet.CanAfford(price)) return;
        item.Upgrade();
        data.Wallet.Spend(price);
        RefreshItems();
    }

    /// <summary>An advertisement can pay for this upgrade and one is ready to be shown.</summary>
    public bool IsAdUpgradeable(CookieItem item)
        => item.IsAdUpgradeable() && upgradeCookieAd is not null && upgradeCookieAd.IsAdAvailable;

    public Transform? GetUpgradeButton(CookieIds cookieType)
    {
        foreach (var view in ItemViews)
            if (view.typeId == cookieType && view.state == this) return view.upgradeButton;
        return null;
    }

    public Transform? GetCloseButton() => closeButton;

    public int GetNotificationCount()
    {
        var inventory = GameDataManager.Instance.Inventory;
        var count = 0;
        foreach (var id in Enum.GetValues<CookieIds>())
            if (inventory.GetItem(id).IsUpgradeable()) count++;
        return count;
    }
}
