/*
 * Lays out the cookie shop: the frame from ShopFrame, then one card for each CookieIds value, with
 * the references a ShopItemView needs to fill itself in. Template returns the dialog inactive, and
 * Open shows a copy of it through DialogTemplates. Card builds the unavailable, normal and
 * upgradable looks together, and ShopItemView.Refresh later shows one of them by the kind's level
 * and count. RegisterPreview seeds the inventory before it opens a shop, so that the cards find
 * those values when they refresh.
 */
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

/// <summary>The cookie shop's template, built in code: ten cookie cards in two columns under the shop's ribbon.</summary>
public static class ItemShopBuilder
{
    public static readonly Vector2 PanelSize = new(1020, 1640);
    public static readonly Vector2 CardSize = new(474, 282);
    /// <summary>
    /// Refresh lights star i while i is below the level, so level 3 lights three, and level 5 and
    /// level 20 both light all five; past five only the level text tells them apart.
    /// </summary>
    public const int LevelStars = 5;

    /// <summary>An inactive shop template; <see cref="Open"/> (or a screen's own spawner) shows a copy of it.</summary>
    public static StateItemShop Template(UiController? ui = null)
    {
        var parts = ShopFrame.Build<StateItemShop>("Item Shop", PanelSize, "itemshop_title", "itemshop_subtitle", UiPictures.Orange, out var state);
        state.uiController = ui;
        state.closeButton = parts.Close.Transform;
        // Only the reference is stored and no click handler is added here, because a copy of a
        // template does not carry handlers.
        state.closeControl = parts.Close;
        var ad = parts.Root.SceneObject.AddComponent<WatchAdButton>();
        ad.Placement = "upgradeCookie";
        state.upgradeCookieAd = ad;

        // GetValues orders the kinds by numeric value, so renumbering CookieIds moves the cards.
        var kinds = Enum.GetValues<CookieIds>();
        for (var i = 0; i < kinds.Length; i++)
        {
            var column = i % 2;
            var row = i / 2;
            // Columns lie 488 apart for cards 474 wide, rows 288 apart for cards 282 high. Ten
            // kinds fill rows 0 to 4: the last is centred at 505 - 4 * 288 = -647 and ends at
            // -788, inside the panel's lower edge at -820. An eleventh kind would land at -935,
            // outside the panel.
            var position = new Vector2(column == 0 ? -244 : 244, 505 - row * 288);
            // Card fixes the name and the dark outline for this kind but does not set typeId, so
            // Initialize must later give each view the kind at the same index.
            state.ItemViews.Add(Card(parts.Panel, kinds[i], position));
        }
        ShopFrame.AddTutorial<StateItemShopTutorial>(parts);
        parts.Root.SceneObject.SetActive(false);
        return state;
    }

    /// <summary>Spawns a copy of <paramref name="template"/> under <paramref name="parent"/> and makes it the active state.</summary>
    public static StateItemShop Open(StateItemShop template, Transform parent, StateManager manager) => DialogTemplates.Open(template, parent, manager);

    private static ShopItemView Card(Transform panel, CookieIds kind, Vector2 position)
    {
        var card = ShopFrame.Card(panel, "Card " + kind, position, CardSize, Color.White);
        var c = card.Transform;
        var view = card.SceneObject.AddComponent<ShopItemView>();

        // the cookie on its plate, with the level badge
        var plate = UiKit.Image(c, "Plate", UiKit.Left, new Vector2(118, 10), new Vector2(180, 180), UiPictures.Sand.WithAlpha(0.55f), UiPictures.Round, UiKit.Center);
        plate.PreserveAspect = false;
        var icon = UiKit.Image(plate.Transform, "Icon", UiKit.Center, Vector2.Zero, new Vector2(120, 120), Color.White, CookiePictures.For(kind), UiKit.Center);
        // Refresh replaces both the picture and the 120 size with those of the item's level.
        view.icons.Add(icon);
        var badge = UiKit.Image(plate.Transform, "Level Badge", UiKit.Bottom, new Vector2(0, -6), new Vector2(150, 54), UiPictures.Ink.WithAlpha(0.9f), UiPictures.Pill, UiKit.Center);
        var level = UiKit.Label(badge.Transform, "Level", UiKit.Center, new Vector2(0, 2), new Vector2(136, 46), "", 32, UiPictures.Gold, outline: true);
        view.levelText = level;
        view.levelFormatKey = "itemshop_level";

        // Circle gives the key "cookie_circle", so a new kind needs a translation under its
        // lowercase name. The invariant lowering keeps the key the same in every culture.
        var name = UiKit.Label(c, "Name", UiKit.TopLeft, new Vector2(232, -22), new Vector2(226, 54), UiKit.Key("cookie_" + kind.ToString().ToLowerInvariant()), 40,
            UiPictures.Ink, align: TextAnchor.MiddleLeft, pivot: UiKit.TopLeft);
        _ = name;
        for (var s = 0; s < LevelStars; s++)
        {
            var slot = UiKit.Image(c, "Star Slot " + s, UiKit.TopLeft, new Vector2(250 + s * 44, -100), new Vector2(40, 40), Color.White, UiPictures.StarSlot, UiKit.Center);
            var star = UiKit.Image(slot.Transform, "Star", UiKit.Center, Vector2.Zero, new Vector2(44, 44), Color.White, UiPictures.Star, UiKit.Center);
            // Only the star is switched by level; its slot stays visible beneath as the empty
            // mark.
            star.Enabled = false;
            view.levelStarImages.Add(star);
        }

        // count toward the next upgrade
        var count = UiKit.Rect(c, "Count", UiKit.TopLeft, new Vector2(345, -158), new Vector2(226, 46), UiKit.Center);
        view.CountProgressView = count.SceneObject;
        var bar = UiKit.Image(count, "Bar", UiKit.Center, Vector2.Zero, new Vector2(226, 46), UiPictures.Ink.WithAlpha(0.8f), UiPictures.Bar, UiKit.Center);
        var progress = bar.SceneObject.AddComponent<ProgressBar>();
        // The bar's 226 less 4 on each side. The fill is pivoted on its left edge at x 4, so it
        // grows to the right and ends at 222 when full.
        progress.maxWidth = 218;
        progress.progress = UiKit.Image(bar.Transform, "Fill", UiKit.Left, new Vector2(4, 0), new Vector2(0, 38), UiPictures.Leaf, UiPictures.Bar, new Vector2(0, 0.5f)).RectTransform;
        view.progress = progress;
        // This label ends at the same x where the target label begins, so the two read as one text
        // such as "6/15" whatever their digits.
        view.countText = UiKit.Label(bar.Transform, "Count", UiKit.Center, new Vector2(-2, 2), new Vector2(100, 40), "0", 32, Color.White, outline: true,
            align: TextAnchor.MiddleRight, pivot: new Vector2(1, 0.5f));
        view.targetCountText = UiKit.Label(bar.Transform, "Target", UiKit.Center, new Vector2(-2, 2), new Vector2(100, 40), "/15", 32, Color.White, outline: true,
            align: TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));

        // not upgradeable: a hint, or the top-level mark
        var normal = UiKit.Rect(c, "Normal", UiKit.TopLeft, new Vector2(345, -228), new Vector2(226, 60), UiKit.Center);
        view.normalView = normal.SceneObject;
        view.hintText = UiKit.Label(normal, "Hint", UiKit.Center, Vector2.Zero, new Vector2(226, 56), "", 28, UiPictures.Ink.WithAlpha(0.6f), bold: false);
        view.hintKey = "itemshop_collectmore";
        view.maxLevelKey = "itemshop_maxlevel";

        // upgradeable: gain badge and the priced button
        var upgradable = UiKit.Rect(c, "Upgradable", UiKit.Center, Vector2.Zero, CardSize, UiKit.Center);
        // Spans the whole card so that one switch covers both the badge on the plate and the
        // button. The button takes the hint's place, so this look and the normal one must not show
        // together.
        view.upgradableView = upgradable.SceneObject;
        var gain = UiKit.Image(upgradable, "Gain", UiKit.TopLeft, new Vector2(62, -26), new Vector2(120, 56), UiPictures.Berry, UiPictures.Pill, UiKit.Center);
        gain.Transform.LocalEulerAngles = new Vector3(0, 0, 8);
        view.upgradeGainText = UiKit.Label(gain.Transform, "Text", UiKit.Center, new Vector2(0, 2), new Vector2(108, 48), "+50%", 34, Color.White, outline: true);
        var (holder, button, enabled, disabled) = ShopFrame.FacedButton(upgradable, "Upgrade Button", UiKit.TopLeft, new Vector2(345, -226), new Vector2(236, 76), UiPictures.Leaf);
        view.upgradeButton = holder;
        view.upgradeButtonControl = button;
        view.EnabledButtonSprite = enabled;
        view.DisabledButtonSprite = disabled;
        // Coin and video icon share the button's left end; Refresh shows the coin with a price, or
        // the icon with the price blank.
        view.coin = UiKit.Image(holder, "Coin", UiKit.Left, new Vector2(36, 2), new Vector2(56, 56), Color.White, UiPictures.Coin, UiKit.Center).SceneObject;
        view.upgradePriceText = UiKit.Label(holder, "Price", UiKit.Center, new Vector2(26, 3), new Vector2(156, 60), "1000", 40, Color.White, outline: true);
        view.adIcon = ShopFrame.AdIcon(holder, UiKit.Left, new Vector2(38, 0), 60);
        view.adIcon.Enabled = false;

        // never collected: a dark outline of the cookie and a question mark
        var unavailable = UiKit.Rect(c, "Unavailable", UiKit.Center, Vector2.Zero, CardSize, UiKit.Center);
        // Built last so that its cover, as large as the card, hides the plate, name, stars and
        // count. Refresh returns early for an uncollected kind and leaves those pieces switched
        // on.
        view.unavailableView = unavailable.SceneObject;
        UiKit.Image(unavailable, "Cover", UiKit.Center, Vector2.Zero, CardSize, Color.FromHex("#EDE3CF"), UiPictures.Panel, UiKit.Center);
        var shade = UiKit.Image(unavailable, "Shade", UiKit.Left, new Vector2(118, 10), new Vector2(150, 150), UiPictures.Ink.WithAlpha(0.22f), CookiePictures.For(kind), UiKit.Center);
        UiKit.Label(shade.Transform, "Mark", UiKit.Center, new Vector2(0, 2), new Vector2(120, 120), "?", 90, Color.White, outline: true).BestFit = false;
        UiKit.Label(unavailable, "Text", UiKit.TopLeft, new Vector2(345, -140), new Vector2(226, 120), UiKit.Key("sodashop_notfound"), 36, UiPictures.Ink.WithAlpha(0.55f), pivot: UiKit.Center);
        return view;
    }

    /// <summary>
    /// "--open itemshop": the shop over the screen that is up, with a few kinds collected in memory (nothing is
    /// stored unless an upgrade is bought) so every look of a card shows.
    /// </summary>
    public static void RegisterPreview() => ScreenPreviews.Register("itemshop", controller =>
    {
        var inventory = GameDataManager.Instance.Inventory;
        void Seed(CookieIds id, int level, int count)
        {
            var item = inventory.GetItem(id);
            if (item.Level != 0 || item.Count != 0) return; // a played save keeps its own
            item.Level = level;
            // The level is set first, so the target is asked of the item at its seeded level, and
            // the count never exceeds it.
            item.Count = Math.Min(count, item.GetTargetCount());
        }
        // Level 0 with a count above 0 already counts as collected, as for Moon. Kinds not listed
        // keep their values, and at 0 and 0 they show the unavailable look.
        Seed(CookieIds.Circle, 0, 15);
        Seed(CookieIds.Cloud, 1, 6);
        Seed(CookieIds.Cube, 3, 15);
        Seed(CookieIds.Heart, 5, 9);
        Seed(CookieIds.Star, 20, 30);
        Seed(CookieIds.Moon, 0, 3);
        var canvas = UiKit.Canvas("Shop Preview", 200);
        Open(Template(Scene.Active.FindObjectOfType<UiController>()), canvas.Transform, controller);
    });
}
