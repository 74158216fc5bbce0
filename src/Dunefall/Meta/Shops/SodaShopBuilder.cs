/*
 * Builds the soda shop's interface in code and wires it to the state and view components that run
 * it. Template creates the frame, adds nine cards through Card and the wide one through Rainbow,
 * and stores the controls in the fields that StateSodaShop and the views read later. Texts and
 * pictures set here are partly placeholders, since the views fill in the real ones when the state
 * initialises them. Open then shows a copy of the finished template, which is also how the
 * registered preview gets its shop.
 */
using System.Globalization;
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Meta.Tutorials;
using Dunefall.Objects;
using Dunefall.Services;
using TextAnchor = Dunefall.Engine.UI.TextAnchor;

namespace Dunefall.Meta.Shops;

/// <summary>The soda shop's template, built in code: nine soda cards in a grid and the wide rainbow soda card below.</summary>
public static class SodaShopBuilder
{
    public static readonly Vector2 PanelSize = new(1020, 1640);
    /// <summary>
    /// Three cards with the 20-unit gaps between columns span 3 * 296 + 2 * 20 = 928, the width of
    /// the rainbow card, inside the 1020-wide panel.
    /// </summary>
    public static readonly Vector2 CardSize = new(296, 336);
    /// <summary>
    /// Shared by the bottles and the shade of an undiscovered one, so the outline keeps its size
    /// when a soda is found.
    /// </summary>
    public static readonly Vector2 BottleSize = new(110, 176);

    /// <summary>An inactive shop template; <see cref="Open"/> (or a screen's own spawner) shows a copy of it.</summary>
    public static StateSodaShop Template(UiController? ui = null)
    {
        var parts = ShopFrame.Build<StateSodaShop>("Soda Shop", PanelSize, "sodashop_title", "sodashop_subtitle", UiPictures.Sky, out var state);
        state.uiController = ui;
        state.CloseButton = parts.Close.Transform;
        state.closeControl = parts.Close;
        // StateSodaShop ignores a press on a card's unlock button while this field is null, so
        // locked sodas depend on this component being assigned.
        var unlockAd = parts.Root.SceneObject.AddComponent<WatchAdButton>();
        unlockAd.Placement = "unlockSoda";
        state.unlockSodaAd = unlockAd;

        for (var i = 0; i < StateSodaShop.NormalSodaCount; i++)
        {
            // Fills rows from the top left: index 5 is column 2, row 1, giving (316, 90). Steps of
            // 316 and 350 against a card of 296 by 336 leave gaps of 20 and 14, so change them
            // together with CardSize.
            var position = new Vector2(-316 + i % 3 * 316, 440 - i / 3 * 350);
            // The order matters: InitializeItems pairs the view at each index with the soda type
            // at the same index.
            state.ItemViews.Add(Card(parts.Panel, i, position));
        }
        Rainbow(parts.Panel, state);
        ShopFrame.AddTutorial<StateSodaShopTutorial>(parts);
        // Done last, once the whole tree is wired; the template itself stays hidden and only
        // serves to be copied.
        parts.Root.SceneObject.SetActive(false);
        return state;
    }

    /// <summary>Spawns a copy of <paramref name="template"/> under <paramref name="parent"/> and makes it the active state.</summary>
    public static StateSodaShop Open(StateSodaShop template, Transform parent, StateManager manager) => DialogTemplates.Open(template, parent, manager);

    /// <summary>
    /// Stacks three complete looks (available, unlockable, hidden) on one card face.
    /// SodaShopItemView.Refresh switches them by the soda's found and unlocked flags, so each needs
    /// its own root object.
    /// </summary>
    private static SodaShopItemView Card(Transform panel, int index, Vector2 position)
    {
        var card = ShopFrame.Card(panel, "Card " + index, position, CardSize, Color.White);
        var c = card.Transform;
        var view = card.SceneObject.AddComponent<SodaShopItemView>();
        view.cardImage = card;
        var plate = UiKit.Image(c, "Plate", UiKit.Center, new Vector2(0, 44), new Vector2(220, 220), UiPictures.Sand.WithAlpha(0.5f), UiPictures.Round, UiKit.Center);
        plate.PreserveAspect = false;
        // Starts fully transparent; Refresh gives it the soda's colour, with alpha 0.45 once the
        // soda is found and 0 before that.
        view.tint = UiKit.Image(plate.Transform, "Glow", UiKit.Center, Vector2.Zero, new Vector2(230, 230), Color.White.WithAlpha(0.0f), UiPictures.Glow, UiKit.Center);

        // found and unlocked: the bottle and a select button, or a tick on the chosen one
        var available = UiKit.Rect(c, "Available", UiKit.Center, Vector2.Zero, CardSize, UiKit.Center);
        view.availableView = available.SceneObject;
        // Listed in icons so that Refresh swaps in the card's own soda; the pink picture is only a
        // starting value.
        view.icons.Add(Bottle(available, "Bottle", Color.White));
        // The empty handler is a filler: SodaShopItemView.Awake subscribes the real one through
        // the selectButton field.
        view.selectButton = UiKit.Button(available, "Select", UiKit.Bottom, new Vector2(0, 58), new Vector2(236, 84), UiPictures.Sky, "", 38, () => { });
        DialogTemplates.Translated(UiKit.Label(view.selectButton.Transform, "Label", UiKit.Center, new Vector2(0, 3), new Vector2(200, 64), "", 38, Color.White, outline: true), "selectspecialsodabutton");
        // Has the same place and size as the select button because Refresh shows one or the other,
        // depending on whether this soda is selected.
        var chosen = UiKit.Image(available, "Selected", UiKit.Bottom, new Vector2(0, 58), new Vector2(236, 84), UiPictures.Leaf, UiPictures.Pill, UiKit.Center);
        DialogTemplates.Translated(UiKit.Label(chosen.Transform, "Label", UiKit.Center, new Vector2(22, 3), new Vector2(160, 64), "", 34, Color.White, outline: true), "sodashop_selected");
        UiKit.Label(chosen.Transform, "Tick", UiKit.Left, new Vector2(30, 3), new Vector2(44, 60), "\u2714", 38, Color.White, outline: true).BestFit = false;
        view.selectedIcon = chosen;

        // found but locked: a dimmed bottle behind a padlock, unlocked by a video
        var unlockable = UiKit.Rect(c, "Unlockable", UiKit.Center, Vector2.Zero, CardSize, UiKit.Center);
        view.unlockableView = unlockable.SceneObject;
        // Refresh replaces only the sprite, so the grey set here keeps dimming whichever soda the
        // card shows.
        view.icons.Add(Bottle(unlockable, "Bottle", new Color(0.6f, 0.6f, 0.6f)));
        UiKit.Image(unlockable, "Padlock", UiKit.Center, new Vector2(0, 30), new Vector2(110, 110), Color.White, ShopPictures.Padlock, UiKit.Center);
        view.unlockButton = UiKit.Button(unlockable, "Unlock", UiKit.Bottom, new Vector2(0, 58), new Vector2(236, 84), UiPictures.Orange, "", 36, () => { });
        DialogTemplates.Translated(UiKit.Label(view.unlockButton.Transform, "Label", UiKit.Center, new Vector2(28, 3), new Vector2(160, 64), "", 36, Color.White, outline: true), "sodashop_unlock");
        ShopFrame.AdIcon(view.unlockButton.Transform, UiKit.Left, new Vector2(40, 0), 60);

        // not found: a shadow of a bottle with a question mark
        var hidden = UiKit.Rect(c, "Hidden", UiKit.Center, Vector2.Zero, CardSize, UiKit.Center);
        view.hiddenView = hidden.SceneObject;
        // Deliberately left out of icons: Refresh never touches it, so the shade looks alike on
        // each card and doesn't reveal which soda is missing.
        var shade = UiKit.Image(hidden, "Shade", UiKit.Center, new Vector2(0, 44), BottleSize, UiPictures.Ink.WithAlpha(0.25f), SodaPictures.For(SodaIds.Pink, Color.White), UiKit.Center);
        UiKit.Label(shade.Transform, "Mark", UiKit.Center, new Vector2(0, -10), new Vector2(100, 110), "?", 90, Color.White, outline: true).BestFit = false;
        DialogTemplates.Translated(UiKit.Label(hidden, "Text", UiKit.Bottom, new Vector2(0, 58), new Vector2(260, 70), "", 32, UiPictures.Ink.WithAlpha(0.55f)), "sodashop_notfound");
        return view;
    }

    /// <summary>
    /// Sits at the same offset of 44 as the plate behind it, which keeps the bottle centred there,
    /// with a slight tilt.
    /// </summary>
    private static Image Bottle(Transform parent, string name, Color color)
    {
        var bottle = UiKit.Image(parent, name, UiKit.Center, new Vector2(0, 44), BottleSize, color, SodaPictures.For(SodaIds.Pink, Color.White), UiKit.Center);
        bottle.Transform.LocalEulerAngles = new Vector3(0, 0, -6);
        return bottle;
    }

    /// <summary>
    /// Fills the fields of both the new RainbowSodaItemView and the shop state, so it needs the
    /// state that Template has just built. Unlike the normal cards, this view is held in its own
    /// field and is initialised and refreshed separately from ItemViews.
    /// </summary>
    private static void Rainbow(Transform panel, StateSodaShop state)
    {
        var card = ShopFrame.Card(panel, "Rainbow Card", new Vector2(0, -632), new Vector2(928, 280), Color.White);
        var c = card.Transform;
        var view = card.SceneObject.AddComponent<RainbowSodaItemView>();
        state.rainbowSodaItemView = view;
        for (var i = 0; i < SodaPictures.Rainbow.Length; i++)
            UiKit.Image(c, "Band " + i, UiKit.Left, new Vector2(40, 100 - i * 40), new Vector2(250, 40), SodaPictures.Rainbow[i].WithAlpha(0.22f), UiPictures.Bar, new Vector2(0, 0.5f));
        UiKit.Image(c, "Glow", UiKit.Left, new Vector2(165, 0), new Vector2(300, 300), Color.White.WithAlpha(0.7f), UiPictures.Glow, UiKit.Center);
        var bottle = UiKit.Image(c, "Bottle", UiKit.Left, new Vector2(165, 4), new Vector2(150, 240), Color.White, SodaPictures.For(SodaIds.Rainbow, Color.White), UiKit.Center);
        bottle.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        view.bottle = bottle;
        var stock = UiKit.Image(c, "Stock", UiKit.Left, new Vector2(250, 100), new Vector2(120, 70), UiPictures.Berry, UiPictures.Pill, UiKit.Center);
        view.amount = UiKit.Label(stock.Transform, "Amount", UiKit.Center, new Vector2(0, 2), new Vector2(104, 60), "x0", 42, Color.White, outline: true);
        // Refers to the whole pill, label included, so the view can handle the badge as one object
        // apart from the number in it.
        view.amountBadge = stock.SceneObject;

        DialogTemplates.Translated(UiKit.Label(c, "Name", UiKit.Center, new Vector2(-40, 40), new Vector2(300, 70), "", 46, UiPictures.Ink), "sodashop_rainbow");
        var info = UiKit.Label(c, "Info", UiKit.Center, new Vector2(-40, -26), new Vector2(300, 56), "", 34, UiPictures.Orange, bold: true);
        // The label stays empty here; the view receives it together with a text key instead of a
        // finished translation.
        view.infoText = info;
        view.infoFormatKey = "sodashop_rainbowinfo";
        var sparkles = new (float x, float y, float size)[] { (70, 110, 46), (290, 70, 34), (60, -90, 30) };
        foreach (var (x, y, size) in sparkles)
            UiKit.Image(c, "Sparkle", UiKit.Left, new Vector2(x, y), new Vector2(size, size), UiPictures.Gold, UiPictures.Star, UiKit.Center);

        // A fixed parent for the button and the tick. The tutorial's target and the advertisement
        // component belong to it, so they don't depend on which of the two is showing.
        var holder = UiKit.Rect(c, "Select Holder", UiKit.Right, new Vector2(-170, 0), new Vector2(270, 120), UiKit.Center);
        state.SelectRainbowSodaButton = holder;
        var button = UiKit.Button(holder, "Select", UiKit.Center, Vector2.Zero, new Vector2(270, 120), UiPictures.Leaf, "", 48, () => { });
        view.button = button.SceneObject;
        view.buttonControl = button;
        view.buttonText = UiKit.Label(button.Transform, "Label", UiKit.Center, new Vector2(0, 3), new Vector2(230, 96), "", 48, Color.White, outline: true);
        view.adIcon = ShopFrame.AdIcon(button.Transform, UiKit.Center, Vector2.Zero, 84);
        // CollectRainbowGift starts the gift's flight at this component's position, so moving the
        // holder moves that starting point too.
        state.getSpecialSodaAd = holder.SceneObject.AddComponent<WatchAdButton>();
        state.getSpecialSodaAd.Placement = "specialSoda";

        var tick = UiKit.Image(holder, "Tick", UiKit.Center, Vector2.Zero, new Vector2(270, 120), UiPictures.Leaf, UiPictures.Pill, UiKit.Center);
        DialogTemplates.Translated(UiKit.Label(tick.Transform, "Label", UiKit.Center, new Vector2(34, 3), new Vector2(176, 90), "", 44, Color.White, outline: true), "sodashop_selected");
        UiKit.Label(tick.Transform, "Mark", UiKit.Left, new Vector2(44, 3), new Vector2(60, 80), "\u2714", 52, Color.White, outline: true).BestFit = false;
        view.tick = tick.SceneObject;
        // Covers the same area as the button, so it starts hidden and leaves the button visible
        // until the view decides otherwise.
        tick.SceneObject.SetActive(false);
    }

    /// <summary>
    /// "--open sodashop": the shop over the screen that is up; on a fresh save a few sodas are found in memory (nothing
    /// is stored unless one is picked) so every look of a card shows.
    /// </summary>
    public static void RegisterPreview() => ScreenPreviews.Register("sodashop", controller =>
    {
        var inventory = GameDataManager.Instance.Inventory;
        // Steps in only if no soda besides the pink one has been found; otherwise the player's own
        // progress is shown unchanged.
        if (!inventory.SodaItems.Exists(s => s.Id != SodaIds.Pink && s.IsFound))
        {
            // Orange is found but not unlocked below, which gives the padlock look; dark blue and
            // green become selectable, and sodas still not found show the shade.
            foreach (var id in new[] { SodaIds.BlueDark, SodaIds.Orange, SodaIds.Green }) inventory.GetSodaItem(id).IsFound = true;
            inventory.GetSodaItem(SodaIds.BlueDark).IsUnlocked = true;
            inventory.GetSodaItem(SodaIds.Green).IsUnlocked = true;
        }
        var canvas = UiKit.Canvas("Shop Preview", 200);
        // The scene's UiController is handed over here because the shop passes it on to its
        // tutorial and to the gift flight.
        Open(Template(Scene.Active.FindObjectOfType<UiController>()), canvas.Transform, controller);
    });
}
