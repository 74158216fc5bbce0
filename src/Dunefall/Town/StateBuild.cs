/*
 * Offers one building for sale and, on payment, has the town build it. Initialize must come first:
 * it stores the town controller and building that the later handlers read, fills the view and
 * opens the popup. From there the buy button pays, calls the controller's Build and ends the
 * state, while the close button and the back press only end it. EndState also destroys the
 * dialog's scene object, so a further offer needs another copy.
 */
using System.Globalization;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Services;

namespace Dunefall.Town;

/// <summary>The build dialog for one building: price, daily profit and booster; it builds on payment.</summary>
public class StateBuild : StateBase
{
    public Popup? popup;
    public SceneObject[] boostIcons = Array.Empty<SceneObject>();
    public List<SceneObject> buildingMeshes = new();
    public SceneObject? boosterView;
    public Button? buyButton;
    public Image? enabledBuyButton, disabledBuyButton;
    public Text? priceText, profitText, boostValueText;
    public StateTown? controller;
    public Building? building;

    /// <summary>The building's name as a title, and the button that closes the dialog.</summary>
    public Text? nameText;
    public Button? closeButton;

    public void Initialize(StateTown controller, Building building)
    {
        this.controller = controller;
        this.building = building;
        // button events are not copied with the template, so the copy wires its own
        if (buyButton is not null)
        {
            // Removing the handler before adding it keeps a single subscription if Initialize runs
            // again; with two, one click would run the purchase handler twice.
            buyButton.OnClick -= OnBuildButtonClicked;
            buyButton.OnClick += OnBuildButtonClicked;
        }
        if (closeButton is not null)
        {
            closeButton.OnClick -= OnCloseButtonClicked;
            closeButton.OnClick += OnCloseButtonClicked;
        }

        // Needs the building field set above, since ShowTexts returns without writing while it is
        // null.
        ShowTexts();
        if (priceText is not null) priceText.Value = building.Price.ToString(CultureInfo.InvariantCulture);

        if (building.Boost != BoostType.None)
        {
            boosterView?.SetActive(true);
            foreach (var icon in boostIcons) icon?.SetActive(false);
            // The booster's enum number is the index of its icon, so the order of boostIcons must
            // follow BoostType. A number outside the array leaves the icons hidden.
            var index = (int)building.Boost;
            if (index >= 0 && index < boostIcons.Length) boostIcons[index]?.SetActive(true);
        }
        else boosterView?.SetActive(false);

        foreach (var model in buildingMeshes) model?.SetActive(false);
        // A model is matched by its scene object's name, which must equal the building's Id
        // exactly; without a match no model shows.
        buildingMeshes.Find(m => m is not null && m.Name == building.Id)?.SetActive(true);

        var affordable = Wallet.CanAfford(building.Price);
        if (enabledBuyButton is not null) enabledBuyButton.Enabled = affordable;
        if (disabledBuyButton is not null) disabledBuyButton.Enabled = !affordable;
        if (buyButton is not null) buyButton.Interactable = affordable;
        popup?.Open();
    }

    // the texts that are built from translations, written again when the player switches language
    private void ShowTexts()
    {
        // A language change can arrive while the dialog is enabled but not yet initialized.
        if (building is null) return;
        if (nameText is not null) nameText.Value = Translations.Translate("building_" + building.Id);
        if (profitText is not null)
            profitText.Value = string.Format(CultureInfo.InvariantCulture, Translations.Translate("town_profitperday"), building.Profit);
        if (boostValueText is not null && building.Boost != BoostType.None) boostValueText.Value = building.GetBoostValueString();
    }

    protected override void OnEnable()
    {
        Translations.LanguageChanged -= OnLanguageChanged;
        Translations.LanguageChanged += OnLanguageChanged;
    }

    /// <summary>
    /// The event belongs to Translations, not to this dialog, so a handler left on it would keep
    /// being called after the dialog is gone.
    /// </summary>
    protected override void OnDisable() => Translations.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(object? sender, EventArgs e) => ShowTexts();

    // visible from its creation
    public override void OnStateActivated() { }

    public void OnBuildButtonClicked()
    {
        if (!this.IsActiveState() || controller is null || building is null) return;
        // Initialize set the button from the balance at opening; this checks the balance at the
        // moment of the click, before anything is spent.
        if (!Wallet.CanAfford(building.Price)) return;
        Wallet.Spend(building.Price);
        controller.Build(building);
        EndState();
    }

    public void OnCloseButtonClicked()
    {
        if (this.IsActiveState()) EndState();
    }

    public override void OnBackPressed()
    {
        if (this.IsActiveState()) EndState();
    }

    public override void EndState()
    {
        // the copy was made for this one offer: it goes once its popup has closed
        if (popup is not null && popup.IsOpen)
        {
            // Subscribed before Close, so the object is destroyed even if the popup reports
            // closing at once. The state itself ends below without waiting for that.
            popup.OnClosed += () => Destroy(SceneObject);
            popup.Close();
        }
        else Destroy(SceneObject);
        base.EndState();
    }

    private static Wallet Wallet => GameDataManager.Instance.Wallet;
}
