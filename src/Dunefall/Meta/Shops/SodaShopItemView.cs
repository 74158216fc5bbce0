using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Shops;

/// <summary>One normal soda's card: hidden until found, then locked until unlocked, then selectable.</summary>
public class SodaShopItemView : Component
{
    public SceneObject? hiddenView, unlockableView, availableView;
    public List<Image> icons = new();
    /// <summary>Marks the selected soda.</summary>
    public Image? selectedIcon;
    /// <summary>The select and unlock controls; optional.</summary>
    public Button? selectButton, unlockButton;
    /// <summary>A glow tinted with the soda's colour; optional.</summary>
    public Image? tint;
    /// <summary>The card's face, tinted while its soda is the chosen one; optional.</summary>
    public Image? cardImage;

    public static readonly Engine.Rendering.Color SelectedCard = Engine.Rendering.Color.FromHex("#E4F6D9");

    [NonSerialized] public SodaIds typeId;
    [NonSerialized] public StateSodaShop? state;

    protected override void Awake()
    {
        if (selectButton is not null) { selectButton.OnClick -= OnUseSodaItemClicked; selectButton.OnClick += OnUseSodaItemClicked; }
        if (unlockButton is not null) { unlockButton.OnClick -= OnUnlockSodaItemClicked; unlockButton.OnClick += OnUnlockSodaItemClicked; }
    }

    public void Initialize(SodaIds typeId, StateSodaShop state)
    {
        this.typeId = typeId;
        this.state = state;
        Refresh();
    }

    public void Refresh()
    {
        var data = GameDataManager.Instance;
        var soda = data.Inventory.GetSodaItem(typeId);
        var picture = data.Gems.GetSodaSprite(typeId);
        foreach (var icon in icons) icon.Sprite = picture;
        if (tint is not null && data.Gems.GetSodaType(typeId) is { } type) tint.Color = Engine.Rendering.Color.FromHex(type.Color).WithAlpha(soda.IsFound ? 0.45f : 0f);
        availableView?.SetActive(soda.IsFound && soda.IsUnlocked);
        unlockableView?.SetActive(soda.IsFound && !soda.IsUnlocked);
        hiddenView?.SetActive(!soda.IsFound && !soda.IsUnlocked);
        if (selectedIcon is not null)
        {
            var selected = data.Inventory.SelectedSodaType == typeId;
            selectedIcon.Enabled = selected;
            selectedIcon.SceneObject.SetActive(selected);
            // the chosen soda shows its mark in place of the select button
            selectButton?.SceneObject.SetActive(!selected);
            if (cardImage is not null) cardImage.Color = selected ? SelectedCard : Engine.Rendering.Color.White;
        }
    }

    public void OnUseSodaItemClicked() => state?.OnUseSodaItemClicked(typeId);

    public void OnUnlockSodaItemClicked() => state?.OnUnlockSodaItemClicked(typeId);
}
