using System.Globalization;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Shops;

/// <summary>One cookie kind's card in the item shop: its picture, level, count toward the next upgrade and the upgrade button.</summary>
public class ShopItemView : Component
{
    public SceneObject? unavailableView, normalView, upgradableView;
    /// <summary>The coin beside the price.</summary>
    public SceneObject? coin;
    public List<Image> icons = new();
    public ProgressBar? progress;
    /// <summary>The count and its bar; hidden once the kind has reached the top level.</summary>
    public SceneObject? CountProgressView;
    public Text? countText, targetCountText;
    public Text? upgradePriceText, upgradeGainText;
    public List<Image> levelStarImages = new();
    public Image? EnabledButtonSprite, DisabledButtonSprite, adIcon;
    /// <summary>The upgrade control, pointed at by the shop's tutorial.</summary>
    public Transform? upgradeButton;
    /// <summary>Its button; a press asks the shop for the upgrade.</summary>
    public Button? upgradeButtonControl;
    /// <summary>The level written out with <see cref="levelFormat"/> ("Lv. {0}"); optional.</summary>
    public Text? levelText;
    public string levelFormat = "{0}";
    /// <summary>The line shown while the kind is not upgradeable: <see cref="hintFormat"/>, or <see cref="maxLevelFormat"/> at the top level; optional.</summary>
    public Text? hintText;
    public string hintFormat = "", maxLevelFormat = "";
    /// <summary>Translation keys of the three texts above; when set they win, so the card follows the language.</summary>
    public string levelFormatKey = "", hintKey = "", maxLevelKey = "";

    [NonSerialized] public CookieIds typeId;
    [NonSerialized] private bool initialized;
    [NonSerialized] public StateItemShop? state;

    protected override void Awake()
    {
        if (upgradeButtonControl is null) return;
        upgradeButtonControl.OnClick -= OnUpgradeItemClicked;
        upgradeButtonControl.OnClick += OnUpgradeItemClicked;
    }

    public void Initialize(CookieIds typeId, StateItemShop state)
    {
        this.typeId = typeId;
        this.state = state;
        initialized = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        Services.Translations.LanguageChanged -= OnLanguageChanged;
        Services.Translations.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDisable() => Services.Translations.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(object? sender, EventArgs e)
    {
        if (initialized) Refresh();
    }

    private static string TextOf(string key, string fallback) => key.Length > 0 ? Services.Translations.Translate(key) : fallback;

    public void Refresh()
    {
        var data = GameDataManager.Instance;
        var item = data.Inventory.GetItem(typeId);
        if (item.Level == 0 && item.Count == 0)
        {
            unavailableView?.SetActive(true);
            normalView?.SetActive(false);
            upgradableView?.SetActive(false);
            return;
        }
        unavailableView?.SetActive(false);

        var picture = data.Gems.GetSprite(typeId, item.Level);
        var size = data.Gems.GetIconSizeByLevel(item.Level);
        foreach (var icon in icons)
        {
            icon.Sprite = picture;
            icon.RectTransform.SizeDelta = new System.Numerics.Vector2(size, size);
        }

        var target = item.GetTargetCount();
        if (countText is not null) countText.Value = item.Count.ToString(CultureInfo.InvariantCulture);
        if (targetCountText is not null) targetCountText.Value = string.Format(CultureInfo.InvariantCulture, "/{0}", target);
        progress?.SetProgress(item.Count, target);
        if (levelText is not null) levelText.Value = string.Format(CultureInfo.InvariantCulture, TextOf(levelFormatKey, levelFormat), item.Level);
        if (hintText is not null) hintText.Value = item.IsLevelCapped() ? TextOf(maxLevelKey, maxLevelFormat) : TextOf(hintKey, hintFormat);
        // the stars show the level on both looks of the card
        for (var i = 0; i < levelStarImages.Count; i++) levelStarImages[i].Enabled = i < item.Level;

        var upgradeable = item.IsUpgradeable() || (state is not null && state.DEBUG_AllowUpgradeAlways && !item.IsLevelCapped());
        CountProgressView?.SetActive(!item.IsLevelCapped());

        if (!upgradeable)
        {
            normalView?.SetActive(true);
            upgradableView?.SetActive(false);
            return;
        }

        upgradableView?.SetActive(true);
        normalView?.SetActive(false);
        if (upgradeGainText is not null) upgradeGainText.Value = item.GetUpgradeGainText();
        if (state is not null && state.IsAdUpgradeable(item))
        {
            if (upgradePriceText is not null) upgradePriceText.Value = "";
            SetEnabled(EnabledButtonSprite, true);
            SetEnabled(adIcon, true);
            SetEnabled(DisabledButtonSprite, false);
            coin?.SetActive(false);
            return;
        }
        if (upgradePriceText is not null) upgradePriceText.Value = Util.FormatNumber(item.GetUpgradePrice());
        SetEnabled(adIcon, false);
        var affordable = data.Wallet.CanAfford(item.GetUpgradePrice());
        SetEnabled(EnabledButtonSprite, affordable);
        SetEnabled(DisabledButtonSprite, !affordable);
        coin?.SetActive(true);
    }

    public void OnUpgradeItemClicked() => state?.OnUpgradeItemClicked(typeId);

    private static void SetEnabled(Image? image, bool enabled)
    {
        if (image is null) return;
        image.Enabled = enabled;
        // a look may carry pieces of its own (the play mark of the video icon)
        if (image.Transform.ChildCount > 0) image.SceneObject.SetActive(enabled);
    }
}
