/*
 * Builds the in-play interface on one canvas and stores the parts that change later, such as the
 * level name, coin text, progress bar, star holders and scroll bar, in fields of the StatePlay
 * passed in. Clicks and scroll events are wired straight to methods of that same object, so it
 * must exist before Build runs. Elements made later draw over earlier ones, which makes the order
 * of the blocks part of the layout. The finished view is stored last and left hidden, so showing
 * it is a separate step.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Services;
using TextAnchor = Dunefall.Engine.UI.TextAnchor;

namespace Dunefall.App;

/// <summary>The play HUD: level name, destruction-point bar with its three stars, coins earned, restart and scroll.</summary>
internal static class PlayHudBuilder
{
    /// <summary>
    /// Gap between each end of the progress track and the star scale inside it.
    /// </summary>
    public const float BarInset = 20f;

    public static void Build(StatePlay play)
    {
        var canvas = UiKit.Canvas("Play HUD", 10);
        var view = canvas.SceneObject.AddComponent<ViewBase>();
        view.Canvas = canvas;
        var root = canvas.Transform;
        // first, so the bars draw over it when the goal passes under them
        GoalMeterHud.Build(root, play);

        // top bar across the screen
        var bar = UiKit.Image(root, "Top Bar", UiKit.Top, new Vector2(0, 40), new Vector2(0, 270), UiPictures.Ink.WithAlpha(0.72f), UiPictures.Panel);
        // The helper anchored the bar to a single point with zero width; anchoring it to both top
        // corners makes it span the canvas instead. Its height of 270, pushed up by 40, leaves 230
        // units below the top edge.
        bar.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.RaycastTarget = true; // presses on the bar never dig

        play.levelNameText = UiKit.Label(root, "Level Name", UiKit.Top, new Vector2(0, -78), new Vector2(520, 80), "", 58, Color.White, outline: true, pivot: UiKit.Center);

        // pause (the back key does the same) and a quick restart beside it
        var pause = UiKit.Button(root, "Pause", UiKit.TopLeft, new Vector2(86, -80), new Vector2(116, 116), UiPictures.Sky, "",
            0, play.OnPauseClicked, UiPictures.Round);
        // UiKit.Image keeps the aspect of a sprite without a border; switching that off lets the
        // stripe fill its full 20 by 58 box.
        UiKit.Image(pause.Transform, "Bar Left", UiKit.Center, new Vector2(-16, 0), new Vector2(20, 58), Color.White, UiPictures.Bar, UiKit.Center).PreserveAspect = false;
        UiKit.Image(pause.Transform, "Bar Right", UiKit.Center, new Vector2(16, 0), new Vector2(20, 58), Color.White, UiPictures.Bar, UiKit.Center).PreserveAspect = false;
        // Its centre lies 128 units right of the pause button's, which leaves a gap of 12 between
        // the two 116-unit buttons.
        var restart = UiKit.Button(root, "Restart", UiKit.TopLeft, new Vector2(214, -80), new Vector2(116, 116), UiPictures.Orange, "",
            0, play.OnRestartClicked, UiPictures.Round);
        UiKit.Image(restart.Transform, "Icon", UiKit.Center, Vector2.Zero, new Vector2(80, 80), Color.White, UiPictures.Restart, UiKit.Center);

        // coins earned this play
        var purse = UiKit.Image(root, "Coins Pill", UiKit.TopRight, new Vector2(-34, -80), new Vector2(250, 84), new Color(0.1f, 0.05f, 0.02f, 0.6f), UiPictures.Pill, new Vector2(1, 0.5f));
        UiKit.Image(purse.Transform, "Coin Icon", UiKit.Left, new Vector2(44, 0), new Vector2(70, 70), Color.White, UiPictures.Coin, UiKit.Center);
        play.collectedCoinsText = UiKit.Label(purse.Transform, "Coins Earned", UiKit.Left, new Vector2(88, 2), new Vector2(150, 70), "+0", 50,
            UiPictures.Gold, outline: true, align: TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));

        // destruction-point bar with the star markers at their limits
        var trackWidth = StatePlay.StarTrackWidth + 2 * BarInset;
        var track = UiKit.Image(root, "Progress Track", UiKit.Top, new Vector2(0, -182), new Vector2(trackWidth, 54), new Color(0.16f, 0.09f, 0.04f, 0.85f), UiPictures.Bar, pivot: UiKit.Center);
        // Starts 8 units inside the track with no width and a left pivot, so it grows only to the
        // right.
        var fill = UiKit.Image(track.Transform, "Progress Fill", UiKit.Left, new Vector2(BarInset - 12, 0), new Vector2(0, 38), UiPictures.Gold, UiPictures.Bar, pivot: new Vector2(0, 0.5f));
        var progress = track.SceneObject.AddComponent<ProgressBar>();
        // The extra 12 makes up for the fill starting 12 units before the star scale: 8 +
        // StarTrackWidth + 12 equals BarInset + StarTrackWidth, so a full bar ends exactly where
        // the scale does.
        progress.maxWidth = StatePlay.StarTrackWidth + 12;
        progress.progress = fill.RectTransform;
        play.progress = progress;
        // A rectangle of no size at the start of the scale. Stars anchored to it can be placed by
        // their distance along the scale, with no inset to add.
        var starTrack = UiKit.Rect(track.Transform, "Star Track", UiKit.Left, new Vector2(BarInset, 0), Vector2.Zero);
        for (var i = 0; i < 3; i++)
        {
            var star = UiKit.Rect(starTrack, "Star " + (i + 1), UiKit.Center, Vector2.Zero, new Vector2(96, 96), UiKit.Center);
            UiKit.Image(star, "unearned", UiKit.Center, Vector2.Zero, new Vector2(88, 88), Color.White, UiPictures.StarSlot, UiKit.Center);
            // Sits over the slot and is slightly larger, 100 against 88, so switching it on covers
            // the slot without hiding that first.
            UiKit.Image(star, "earned", UiKit.Center, Vector2.Zero, new Vector2(100, 100), Color.White, UiPictures.Star, UiKit.Center).SceneObject.SetActive(false);
            // The stars collection must already hold three entries, because this assigns by index
            // and does not add. The three holders share one position until something moves them.
            play.stars[i] = star;
        }

        // manual scrolling down the level
        var slider = UiKit.Image(root, "Scroll Bar", UiKit.Right, new Vector2(-46, -120), new Vector2(44, 1080), new Color(0.16f, 0.09f, 0.04f, 0.35f), UiPictures.Bar, raycast: true, pivot: UiKit.Center);
        var scroll = slider.SceneObject.AddComponent<Slider>();
        scroll.Direction = SliderDirection.TopToBottom;
        var handleArea = UiKit.Stretch(slider.Transform, "Handle Area");
        var handle = UiKit.Image(handleArea, "Handle", UiKit.Center, Vector2.Zero, new Vector2(78, 78), UiPictures.Cream, UiPictures.Round, UiKit.Center);
        UiKit.Image(handle.Transform, "Grip", UiKit.Center, Vector2.Zero, new Vector2(34, 34), UiPictures.Orange, UiPictures.Round, UiKit.Center);
        scroll.HandleRect = handle.RectTransform;
        scroll.OnDragStart += play.OnScrollStart;
        scroll.OnDragEnd += play.OnScrollEnd;
        // The new value is dropped here, so the handler has to read it from the slider itself.
        scroll.OnValueChanged += _ => play.OnScrollValueChanged();
        play.scrollBar = scroll;

        play.playView = view;
        view.HideView();
    }
}
