/*
 * Builds the menu's canvas and hands its parts to ViewMenu, which shows them, and to StateMenu,
 * which answers the buttons. Build goes from the level card through the two mode pills and the
 * pulsing invitation to the worlds and settings buttons. The texts that depend on the level start
 * empty and both mode ticks are created, as the view sets what applies. The canvas has sort order
 * 20, below the level dialogs at 62, so settings opened from here cover it.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Objects;
using Dunefall.Services;

namespace Dunefall.App;

/// <summary>The menu over a fresh level: the level card, the two game modes and the invitation to dig.</summary>
internal static class MenuBuilder
{
    public static void Build(StateMenu menu)
    {
        var canvas = UiKit.Canvas("Menu", 20);
        var view = canvas.SceneObject.AddComponent<ViewMenu>();
        view.Canvas = canvas;
        view.state = menu;
        var root = canvas.Transform;

        // the level card
        // held with its shadow, so the two move and scale as one
        var cardHolder = UiKit.Rect(root, "Level Card Holder", UiKit.Top, ViewMenu.CardPosition, new Vector2(760, 250), UiKit.Top);
        // The positions of the card holder and the level name are constants of ViewMenu; move them
        // there, not here.
        var card = UiKit.Panel(cardHolder, "Level Card", UiKit.Top, Vector2.Zero, new Vector2(760, 250), UiPictures.Cream, pivot: UiKit.Top);
        var ribbon = UiKit.Image(card.Transform, "Ribbon", UiKit.Top, new Vector2(0, 34), new Vector2(520, 92), UiPictures.Orange, UiPictures.Pill, UiKit.Center);
        UiKit.Label(ribbon.Transform, "Title", UiKit.Center, new Vector2(0, 2), new Vector2(470, 70), "DUNEFALL", 54, Color.White, outline: true);
        view.levelText = UiKit.Label(card.Transform, "Level Name", UiKit.Center, ViewMenu.NamePosition, new Vector2(700, 120), "", 104, UiPictures.Ink);
        view.levelSubText = UiKit.Label(card.Transform, "Level Subtitle", UiKit.Bottom, new Vector2(0, 22), new Vector2(700, 46), "", 36, UiPictures.Ink.WithAlpha(0.75f), bold: false);
        view.bannerInfo = UiKit.Rect(card.Transform, "Banner Info", UiKit.Bottom, new Vector2(0, -60), new Vector2(600, 60)).SceneObject;
        view.levelCard = cardHolder;

        // the game modes
        var modesHolder = UiKit.Rect(root, "Mode Card Holder", UiKit.Bottom, new Vector2(0, 430), new Vector2(940, 360), UiKit.Bottom);
        var modes = UiKit.Panel(modesHolder, "Mode Card", UiKit.Bottom, Vector2.Zero, new Vector2(940, 360), UiPictures.Cream, pivot: UiKit.Bottom);
        // The holder is handed over, not the panel, so that the shadow is switched together with
        // the card.
        view.modeCard = modesHolder.SceneObject;
        UiKit.Label(modes.Transform, "Mode Title", UiKit.Top, new Vector2(0, -52), new Vector2(800, 64), UiKit.Key("menu_mode_title", true), 48, UiPictures.Ink);
        // These three arrays run in parallel, and the index is also compared with
        // MainController.GetGameMode(): entry 0 must stay the rescue mode and entry 1 the destroy
        // mode.
        var colors = new[] { UiPictures.Sky, UiPictures.Berry };
        var keys = new[] { "menu_mode_rescue", "menu_mode_destroy" };
        var hints = new[] { "menu_mode_rescue_hint", "menu_mode_destroy_hint" };
        for (var i = 0; i < 2; i++)
        {
            // A copy for the click handler below. A lambda captures the loop variable itself,
            // which is 2 once the loop ends, so both buttons would compare against 2.
            var mode = i;
            // With pills 400 wide, 225 to either side leaves 50 units between them and 45 to the
            // card's edges.
            var x = i == 0 ? -225f : 225f;
            var holder = UiKit.Rect(modes.Transform, "Mode " + i, UiKit.Center, new Vector2(x, -10), new Vector2(400, 130), UiKit.Center);
            var button = UiKit.Button(holder, "Pill", UiKit.Center, Vector2.Zero, new Vector2(400, 130), colors[i], UiKit.Key(keys[i], true), 56, () =>
            {
                // The view can only toggle, so pressing the mode already in use must do nothing:
                // with mode 1 set, pill 1 is ignored and pill 0 switches. This works for exactly
                // two modes.
                if (MainController.GetGameMode() != mode) view.OnToggleGameModeClicked();
            });
            var label = button.GetComponentInChildren<Text>()!;
            view.modeText[i] = label;
            var anim = label.SceneObject.AddComponent<SinTransform>();
            anim.type = TransformType.LocalScale;
            // Set this before the label is resized below, which divides by it: a label 321 wide
            // becomes 300 and grows back to 321 at the peak.
            anim.amplitude = 0.07f;
            anim.frequency = 1.3f;
            // fitted small enough that its pulse stays clear of the pill's ends
            label.RectTransform.SizeDelta /= 1f + anim.amplitude;
            view.modeAnim[i] = anim;
            // Placed in the holder after the pill, so it is drawn over the pill's corner and is
            // not part of the button.
            var tick = UiKit.Image(holder, "Tick", UiKit.TopRight, new Vector2(-14, -8), new Vector2(70, 70), UiPictures.Leaf, UiPictures.Round, UiKit.Center);
            UiKit.Label(tick.Transform, "Mark", UiKit.Center, new Vector2(0, 2), new Vector2(60, 60), "\u2714", 44, Color.White);
            view.modeTick[i] = tick.SceneObject;
            UiKit.Label(modes.Transform, "Hint " + i, UiKit.Center, new Vector2(x, -122), new Vector2(400, 54), UiKit.Key(hints[i]), 34, UiPictures.Ink.WithAlpha(0.75f), bold: false);
        }

        // the invitation, just above the modes: any touch on the sand starts. Lower down it would cover the goal of
        // the first levels, which sits at the foot of the opening view.
        var tap = UiKit.Label(root, "Tap To Play", UiKit.Bottom, new Vector2(0, 810), new Vector2(960, 80), UiKit.Key("menu_tap_to_play"), 56, Color.White, outline: true);
        var pulse = tap.SceneObject.AddComponent<SinTransform>();
        pulse.type = TransformType.LocalScale;
        pulse.amplitude = 0.06f;
        pulse.frequency = 1.6f;

        var way = UiKit.Button(root, "Worlds Button", UiKit.BottomRight, new Vector2(-170, 110), new Vector2(280, 116), UiPictures.Orange,
            UiKit.Key("levelcompleted_worlds"), 48, menu.OnMapButtonClicked);
        // The state keeps the translated label so that the button's wording can change without
        // rebuilding it.
        menu.mapButtonLabel = way.GetComponentInChildren<TranslateText>();
        // Made without a text, as the gear picture added next stands in for the label.
        var settings = UiKit.Button(root, "Settings", UiKit.BottomLeft, new Vector2(110, 110), new Vector2(120, 120), UiPictures.Sky, "", 0, menu.OnSettingsClicked, UiPictures.Round);
        UiKit.Image(settings.Transform, "Gear", UiKit.Center, Vector2.Zero, new Vector2(78, 78), Color.White, Meta.Map.MapPictures.Gear, UiKit.Center);

        menu.viewMenu = view;
        // Stays last, so that the view has its canvas, texts and mode arrays by the time it is
        // asked to hide.
        view.HideView();
    }
}
