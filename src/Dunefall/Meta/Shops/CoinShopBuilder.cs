/*
 * Builds the coin shop dialog object by object on a canvas of its own and returns its state
 * component, with the popup switched off. Create adds the state before the buttons, because both
 * close buttons take their click handler from it, and hands it the popup once the panel is laid
 * out. The free-coins card is built in full, but its FreeCoinsView hides it as soon as that view
 * starts. RegisterPreview names a preview that builds a new shop each time and makes it the
 * controller's active state.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Services;

namespace Dunefall.Meta.Shops;

/// <summary>The coin shop dialog, built in code: a closed shop sign and the (always hidden) free-coins offer.</summary>
public static class CoinShopBuilder
{
    public const int SortOrder = 60;

    /// <summary>A new coin shop on its own canvas, closed; activating the state opens it.</summary>
    public static StateCoinShop Create(Transform? parent = null)
    {
        var canvas = UiKit.Canvas("Coin Shop", SortOrder, parent);
        // The state sits on the canvas and not on the popup's object, so switching the popup off
        // at the end leaves the state's object active.
        var state = canvas.SceneObject.AddComponent<StateCoinShop>();

        var holder = UiKit.Stretch(canvas.Transform, "Popup");
        var dim = holder.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.12f, 0.06f, 0.02f, 0.6f);
        dim.RaycastTarget = true; // nothing under the dialog takes presses
        var popup = holder.SceneObject.AddComponent<Popup>();

        var panel = UiKit.Panel(holder, "Panel", UiKit.Center, new Vector2(0, 40), new Vector2(860, 900), UiPictures.Cream);
        popup.Panel = panel.Transform;
        var p = panel.Transform;
        var ribbon = UiKit.Image(p, "Ribbon", UiKit.Top, new Vector2(0, 20), new Vector2(700, 130), UiPictures.Gold, UiPictures.Pill, UiKit.Center);
        UiKit.Label(ribbon.Transform, "Title", UiKit.Center, new Vector2(0, 3), new Vector2(620, 96), UiKit.Key("coinshop_title", true), 64, Color.White, outline: true);
        UiKit.Button(p, "Close X", UiKit.TopRight, new Vector2(-20, 20), new Vector2(110, 110), UiPictures.Berry, "\u2716", 56, state.OnCloseButtonClicked, UiPictures.Round);

        // a pile of coins behind a closed sign
        UiKit.Image(p, "Glow", UiKit.Center, new Vector2(0, 200), new Vector2(560, 560), UiPictures.Gold.WithAlpha(0.45f), UiPictures.Glow, UiKit.Center);
        // Three coins near y 120, two at 220 and one at 310 make a pyramid. The bottom row reaches
        // down to y 35 (120 - 170 / 2), and the sign, centred at 20 and 120 high, reaches up to 80
        // before its tilt, so it overlaps their lower edge.
        var pile = new (float x, float y, float size)[] { (-130, 120, 170), (130, 120, 170), (0, 130, 190), (-65, 220, 170), (65, 220, 170), (0, 310, 180) };
        for (var i = 0; i < pile.Length; i++)
            UiKit.Image(p, "Coin " + i, UiKit.Center, new Vector2(pile[i].x, pile[i].y), new Vector2(pile[i].size, pile[i].size), Color.White, UiPictures.Coin, UiKit.Center);
        var sign = UiKit.Image(p, "Sign", UiKit.Center, new Vector2(0, 20), new Vector2(640, 120), UiPictures.Ink, UiPictures.Pill, UiKit.Center);
        sign.Transform.LocalEulerAngles = new Vector3(0, 0, 6);
        UiKit.Label(sign.Transform, "Text", UiKit.Center, new Vector2(0, 3), new Vector2(580, 90), UiKit.Key("coinshop_notavailable"), 48, UiPictures.Gold, outline: true);

        // the free-coins offer: present, switched off
        var offer = UiKit.Rect(p, "Free Coins", UiKit.Center, new Vector2(0, -150), new Vector2(720, 180), UiKit.Center);
        var free = offer.SceneObject.AddComponent<FreeCoinsView>();
        var shown = UiKit.Stretch(offer, "Shown");
        var card = UiKit.Panel(shown, "Card", UiKit.Center, Vector2.Zero, new Vector2(720, 180), Color.White);
        // This must be the child, not the offer that carries the view: Refresh deactivates root,
        // and a deactivated object loses its routines, which would end the two-second refresh.
        free.root = shown.SceneObject;
        UiKit.Label(card.Transform, "Title", UiKit.Left, new Vector2(40, 30), new Vector2(400, 70), UiKit.Key("coinshop_freecoins"), 48, UiPictures.Ink,
            align: Engine.UI.TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
        free.rewardText = UiKit.Label(card.Transform, "Reward", UiKit.Left, new Vector2(40, -36), new Vector2(300, 60), "", 42, UiPictures.Orange,
            align: Engine.UI.TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
        var watch = UiKit.Button(card.Transform, "Watch", UiKit.Right, new Vector2(-150, 0), new Vector2(250, 110), UiPictures.Sky, UiKit.Key("coinshop_watchvideo"), 36, () => { });
        free.rewardEffectOrigin = watch.Transform;
        var ad = watch.SceneObject.AddComponent<WatchAdButton>();
        // Read once from the view's default, so a later change of RewardedPlacementId does not
        // reach this button.
        ad.Placement = free.RewardedPlacementId;

        UiKit.Button(p, "Close", UiKit.Bottom, new Vector2(0, 100), new Vector2(520, 150), UiPictures.Orange,
            UiKit.Key("common_close", true), 60, state.OnCloseButtonClicked);

        state.popup = popup;
        holder.SceneObject.SetActive(false);
        return state;
    }

    /// <summary>"--open coinshop": the shop over whatever screen is up.</summary>
    public static void RegisterPreview() =>
        ScreenPreviews.Register("coinshop", controller => controller.SetActiveState(Create()));
}
