using System.Collections;
using Dunefall.App;
using Dunefall.Collect;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Meta.Badges;
using Dunefall.Meta.Tutorials;
using Dunefall.Services;

namespace Dunefall.Meta.Shops;

/// <summary>
/// The soda shop: the player picks the soda the next levels are played with. Nine normal sodas (found through gifts,
/// unlocked by an advertisement) and the rainbow soda, which is chosen while there is stock of it. Spawned from its
/// template over the screen that opens it; the copy removes itself once closed.
/// </summary>
public class StateSodaShop : DialogState, IHasNotifications
{
    public const int NormalSodaCount = 9;
    /// <summary>Seconds between the rainbow sodas granted and the soda booster's extra ones.</summary>
    public const float BoosterGiftDelay = 1f;

    public List<SodaShopItemView> ItemViews = new();
    public RainbowSodaItemView? rainbowSodaItemView;
    public WatchAdButton? unlockSodaAd, getSpecialSodaAd;
    /// <summary>The close control and the rainbow card's select button, pointed at by the tutorial.</summary>
    public Transform? CloseButton, SelectRainbowSodaButton;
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

    private static Inventory Inventory => GameDataManager.Instance.Inventory;

    public override void OnStateActivated()
    {
        InitializeItems();
        base.OnStateActivated();
        if (GetComponent<TutorialBase>() is { } tutorial)
            StartCoroutine(tutorial.TutorialRoutine(this, this.GetMainController() ?? MainController.Instance, uiController));
    }

    public override void EndState()
    {
        base.EndState();
        GetComponent<StateSodaShopTutorial>()?.OnShopEnded();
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
        var types = GameDataManager.Instance.Gems.SodaTypes;
        var n = Math.Min(Math.Min(types.Count, ItemViews.Count), NormalSodaCount);
        for (var i = 0; i < n; i++) ItemViews[i].Initialize(types[i].TypeId, this);
        rainbowSodaItemView?.Initialize(this);
    }

    public void RefreshItems()
    {
        foreach (var view in ItemViews) view.Refresh();
        rainbowSodaItemView?.Refresh();
    }

    public void OnUseSodaItemClicked(SodaIds typeId)
    {
        if (this.IsActiveState()) Select(typeId);
    }

    public void OnUnlockSodaItemClicked(SodaIds typeId)
    {
        if (!this.IsActiveState() || unlockSodaAd is null) return;
        unlockSodaAd.WatchAd(_ =>
        {
            Inventory.SetSodaUnlocked(typeId);
            Select(typeId);
        });
    }

    public void OnUseSpecialSodaItemClicked()
    {
        if (!this.IsActiveState()) return;
        if (Inventory.RainbowSodaCount > 0)
        {
            Select(SodaIds.Rainbow);
            return;
        }
        getSpecialSodaAd?.WatchAd(_ =>
        {
            Select(SodaIds.Rainbow);
            StartCoroutine(GetSpecialSodaRoutine(1));
        });
    }

    /// <summary>Grants rainbow sodas with their flight from the advertisement button, and the soda booster's extra ones.</summary>
    public IEnumerator GetSpecialSodaRoutine(int amount)
    {
        StartCoroutine(CollectRainbowGift(amount));
        if (!Scoring.IsActive(BoostType.Soda)) yield break;
        yield return new WaitForSeconds(BoosterGiftDelay);
        StartCoroutine(CollectRainbowGift((int)Scoring.BoostValue(BoostType.Soda)));
    }

    /// <summary>Sodas found but still locked, the rainbow soda included: the badge on the shop's button.</summary>
    public int GetNotificationCount()
    {
        var inventory = Inventory;
        var count = 0;
        foreach (var id in Enum.GetValues<SodaIds>())
        {
            var soda = inventory.GetSodaItem(id);
            if (soda.IsFound && !soda.IsUnlocked) count++;
        }
        return count;
    }

    private void Select(SodaIds typeId)
    {
        var inventory = Inventory;
        inventory.SelectedSodaType = typeId;
        if (typeId != SodaIds.Rainbow) inventory.LastUsedNormalSoda = typeId;
        RefreshItems();
    }

    // A rainbow soda gift flying from the advertisement button; the card shows the new stock once it is credited.
    private IEnumerator CollectRainbowGift(int amount)
    {
        var gift = new Gift { Type = GiftType.Soda, SodaType = SodaIds.Rainbow, Amount = amount };
        var origin = getSpecialSodaAd is not null ? getSpecialSodaAd.Transform.Position : Transform.Position;
        yield return CollectRoutines.CollectGiftRoutine(gift, origin, uiController);
        RefreshItems();
    }
}
