using System.Globalization;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Services;

namespace Dunefall.Meta.Shops;

/// <summary>The rainbow soda's card: its stock, and a button that selects it while there is stock.</summary>
public class RainbowSodaItemView : Component
{
    public Text? amount;
    public Text? buttonText;
    /// <summary>The select button's object.</summary>
    public SceneObject? button;
    public Button? buttonControl;
    /// <summary>Shown while the rainbow soda is selected, in the button's place.</summary>
    public SceneObject? tick;
    /// <summary>Shown on the button while the stock is empty.</summary>
    public Image? adIcon;

    /// <summary>The rainbow bottle, the badge behind <see cref="amount"/> and the multiplier line; optional.</summary>
    public Image? bottle;
    public SceneObject? amountBadge;
    public Text? infoText;
    public string infoFormat = "{0}x";
    /// <summary>Translation key of <see cref="infoFormat"/>; when set it wins, so the line follows the language.</summary>
    public string infoFormatKey = "";

    [NonSerialized] public StateSodaShop? state;

    protected override void Awake()
    {
        if (buttonControl is null) return;
        buttonControl.OnClick -= OnUseButtonClicked;
        buttonControl.OnClick += OnUseButtonClicked;
    }

    public void Initialize(StateSodaShop stateSodaShop)
    {
        state = stateSodaShop;
        Refresh();
    }

    protected override void OnEnable()
    {
        Translations.LanguageChanged -= OnLanguageChanged;
        Translations.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDisable() => Translations.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(object? sender, EventArgs e)
    {
        if (state is not null) Refresh();
    }

    public void Refresh()
    {
        var data = GameDataManager.Instance;
        var inventory = data.Inventory;
        if (bottle is not null && data.Gems.GetSodaSprite(SodaIds.Rainbow) is { } picture) bottle.Sprite = picture;
        if (infoText is not null) infoText.Value = string.Format(CultureInfo.InvariantCulture, infoFormatKey.Length > 0 ? Translations.Translate(infoFormatKey) : infoFormat, data.Scoring.GetSodaMultiplier(SodaIds.Rainbow));
        var stock = inventory.RainbowSodaCount;
        var selected = inventory.SelectedSodaType == SodaIds.Rainbow;
        button?.SetActive(!selected);
        tick?.SetActive(selected);
        if (stock <= 0)
        {
            amount?.SceneObject.SetActive(false);
            amountBadge?.SetActive(false);
            if (adIcon is not null) { adIcon.Enabled = true; adIcon.SceneObject.SetActive(true); }
            if (buttonText is not null) buttonText.Value = "";
            return;
        }
        if (amount is not null)
        {
            amount.Value = "x" + stock.ToString(CultureInfo.InvariantCulture);
            amount.SceneObject.SetActive(true);
        }
        amountBadge?.SetActive(true);
        if (adIcon is not null) { adIcon.Enabled = false; adIcon.SceneObject.SetActive(false); }
        if (buttonText is not null) buttonText.Value = Translations.Translate("selectspecialsodabutton");
    }

    public void OnUseButtonClicked() => state?.OnUseSpecialSodaItemClicked();
}
