/*
 * Builds the canvases shown after a level and hands their parts to StateLevelCompleted,
 * ViewLevelCompleted and one GameWorld per world, which work with them from then on. Build makes
 * the dim veil, then the reward, then the world panel with a card for each WorldInfo. The layers
 * rest on sort orders: veil 69, world panel 70, reward 71, cards 72. The reward and the cards
 * start with their canvases disabled and the view is told to hide, so opening the screen is left
 * to the state. RegisterPreview adds a prepared case of the world panel to the screen previews.
 */
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Services;
using TextAnchor = Dunefall.Engine.UI.TextAnchor;

namespace Dunefall.App;

/// <summary>The level-completed screen: the reward panel with stars and coins, then the world panel.</summary>
internal static class LevelCompletedBuilder
{
    /// <summary>Above the map and its bars: the map opens the world panel over itself.</summary>
    public const int SortOrder = 70;

    /// <summary>
    /// Call it once per state: each call makes new canvases and appends to state.worlds, so a
    /// second one would leave duplicate cards. An empty list gives a world panel without cards.
    /// </summary>
    public static void Build(StateLevelCompleted state, IReadOnlyList<WorldInfo> worldInfos)
    {
        // a dim veil over the level while the screen is up; it also keeps presses off the sand
        var veil = UiKit.Canvas("Level Completed Veil", SortOrder - 1);
        var dim = UiKit.Stretch(veil.Transform, "Dim").SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.12f, 0.06f, 0.02f, 0.55f);
        dim.RaycastTarget = true;
        // Only the veil hangs under root; the reward, the world panel and the cards are canvases
        // of their own and have to be switched separately.
        state.root = veil.SceneObject;

        BuildReward(state);
        BuildWorldPanel(state, worldInfos);
    }

    private static void BuildReward(StateLevelCompleted state)
    {
        var canvas = UiKit.Canvas("Reward", SortOrder + 1);
        var root = canvas.Transform;
        // Made before the panel so that it is drawn behind it and shines out past its edges.
        var glow = UiKit.Image(root, "Glow", UiKit.Center, new Vector2(0, 330), new Vector2(1000, 1000), UiPictures.Gold.WithAlpha(0.55f), UiPictures.Glow, UiKit.Center);
        _ = glow;
        var panel = UiKit.Panel(root, "Panel", UiKit.Center, new Vector2(0, 80), new Vector2(860, 820), UiPictures.Cream);
        // Centred 30 units above the panel's top edge and 120 high, so it straddles the edge: 90
        // units stand above it and 30 hang over the panel.
        var ribbon = UiKit.Image(panel.Transform, "Ribbon", UiKit.Top, new Vector2(0, 30), new Vector2(720, 120), UiPictures.Orange, UiPictures.Pill, UiKit.Center);
        UiKit.Label(ribbon.Transform, "Title", UiKit.Center, new Vector2(0, 3), new Vector2(660, 90), UiKit.Key("levelcompleted_title"), 66, Color.White, outline: true);

        var stars = UiKit.Rect(panel.Transform, "Stars", UiKit.Top, new Vector2(0, -260), new Vector2(700, 260), UiKit.Center);
        // One entry per star, left to right. The middle star is larger and 50 units higher; the
        // outer ones reach 335 units from the centre (230 + 105), inside the 700-wide holder.
        var xs = new[] { -230f, 0f, 230f };
        var ys = new[] { -20f, 30f, -20f };
        var sizes = new[] { 210f, 260f, 210f };
        for (var k = 0; k < 3; k++)
        {
            var slot = UiKit.Image(stars, "Star " + (k + 1), UiKit.Center, new Vector2(xs[k], ys[k]), new Vector2(sizes[k], sizes[k]), Color.White, UiPictures.StarSlot, UiKit.Center);
            // A child of its slot, so it moves and scales with it, and 8% larger so that the empty
            // star is covered: 260 becomes about 281.
            UiKit.Image(slot.Transform, "Star Enabled", UiKit.Center, Vector2.Zero, new Vector2(sizes[k] * 1.08f, sizes[k] * 1.08f), Color.White, UiPictures.Star, UiKit.Center);
        }
        // The state gets just the holder, so it can reach the single stars through the hierarchy
        // alone. Changing the names, the order or the slot-and-child nesting can break that
        // lookup.
        state.starsT = stars;

        UiKit.Label(panel.Transform, "Coins Caption", UiKit.Center, new Vector2(0, -110), new Vector2(700, 60), UiKit.Key("levelcompleted_coins"), 44, UiPictures.Ink.WithAlpha(0.75f));
        var pot = UiKit.Image(panel.Transform, "Coins Pill", UiKit.Center, new Vector2(0, -230), new Vector2(520, 140), UiPictures.Ink.WithAlpha(0.9f), UiPictures.Pill, UiKit.Center);
        UiKit.Image(pot.Transform, "Coin", UiKit.Left, new Vector2(80, 0), new Vector2(104, 104), Color.White, UiPictures.Coin, UiKit.Center);
        state.rewardText = UiKit.Label(pot.Transform, "Reward", UiKit.Center, new Vector2(40, 2), new Vector2(360, 110), "+0", 84, UiPictures.Gold, outline: true);
        state.rewardCanvas = canvas;
        canvas.Enabled = false;
    }

    private static void BuildWorldPanel(StateLevelCompleted state, IReadOnlyList<WorldInfo> worldInfos)
    {
        var canvas = UiKit.Canvas("World Panel", SortOrder);
        // The view component sits on the panel's own canvas object; the cards are not under it, as
        // BuildWorld gives each a canvas of its own.
        var view = canvas.SceneObject.AddComponent<ViewLevelCompleted>();
        view.Canvas = canvas;
        var root = canvas.Transform;
        var header = UiKit.Panel(root, "Header", UiKit.Top, new Vector2(0, -150), new Vector2(900, 150), UiPictures.Orange, UiPictures.Pill, UiKit.Center);
        UiKit.Label(header.Transform, "Title", UiKit.Left, new Vector2(60, 4), new Vector2(420, 100), UiKit.Key("levelcompleted_worlds", true), 66, Color.White,
            outline: true, align: TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
        var balance = UiKit.Image(header.Transform, "Balance", UiKit.Right, new Vector2(-40, 0), new Vector2(360, 104), UiPictures.Ink.WithAlpha(0.85f), UiPictures.Pill, new Vector2(1, 0.5f));
        UiKit.Image(balance.Transform, "Coin", UiKit.Left, new Vector2(56, 0), new Vector2(80, 80), Color.White, UiPictures.Coin, UiKit.Center);
        view.CoinsText = UiKit.Label(balance.Transform, "Coins", UiKit.Center, new Vector2(36, 2), new Vector2(240, 84), "0", 56, UiPictures.Gold, outline: true);

        UiKit.Button(root, "Next Level", UiKit.Bottom, new Vector2(150, 190), new Vector2(600, 170), UiPictures.Leaf,
            UiKit.Key("levelcompleted_next", true, "{0}  \u25b6"), 64, state.PlayNextLevel);
        // Retry after a level, Back when the panel was opened from the menu or the map
        var secondary = UiKit.Button(root, "Secondary", UiKit.Bottom, new Vector2(-330, 190), new Vector2(320, 170), UiPictures.Orange,
            UiKit.Key("levelcompleted_retry", true), 56, state.OnSecondaryClicked);
        // The translated label is kept, not just the button, because the same button has to read
        // differently depending on where the panel was opened from.
        state.secondaryLabel = secondary.GetComponentInChildren<TranslateText>();
        state.view = view;
        // The cards do not exist yet at this point, so this call cannot hide them; BuildWorld
        // disables each card's canvas itself.
        view.HideView();

        var top = 430f;
        // Cards are stacked by their place in the list, not by world id: y is 430, 30, then -370.
        // The 400 step leaves 26 units between the 374-high frames.
        for (var i = 0; i < worldInfos.Count; i++)
            state.worlds.Add(BuildWorld(state, worldInfos[i], new Vector2(0, top - i * 400f)));
    }

    /// <summary>
    /// "--open worlds-busy": the world panel of a player seven levels in with 9000 coins, so one world is for sale
    /// (too dear for now) and one still locked, with the first one being played; once the panel is up the world for
    /// sale is pressed and says what is missing.
    /// </summary>
    public static void RegisterPreview() => ScreenPreviews.Register("worlds-busy", c =>
    {
        // Both values are set before the panel opens, so that it comes up with them. They go into
        // the running game's own data and are set even when the check below returns early.
        GameDataManager.Instance.LevelsPlayed = 7;
        MainController.Coins = 9000;
        if (c.activeGame is not { } game || !game || c.stateLevelCompleted is not { } panel) return;
        c.ToLevelCompletedState(game, false);
        // The press waits half a second beyond the panel's own delay. It calls OnClicked directly,
        // without the card button's check of the state, and does nothing when no world is for
        // sale.
        c.Invoke(() => panel.worlds.Find(w => w.State == GameWorld.Available)?.OnClicked(), StateLevelCompleted.WorldPanelDelay + 0.5f);
    });

    /// <summary>
    /// Picked by world id modulo the length, so ids past the end start over: id 4 takes entry 1. An
    /// id must not be negative, as the remainder would then fall outside the array.
    /// </summary>
    private static readonly Color[] WorldColors = { Color.FromHex("#F6B24A"), Color.FromHex("#D9714A"), Color.FromHex("#4AB5C9") };

    /// <summary>
    /// Shared by the locked badge's track and the price badge of a world the player cannot afford
    /// yet.
    /// </summary>
    private static readonly Color Disabled = Color.FromHex("#B9AE9C");

    /// <summary>
    /// Makes one card in its not-yet-shown form. The three badges, both skylines and the two
    /// unlocked pills are all created here and handed to the GameWorld, which chooses among them,
    /// so a new state of a world needs its objects built here too.
    /// </summary>
    private static GameWorld BuildWorld(StateLevelCompleted state, WorldInfo info, Vector2 position)
    {
        var canvas = UiKit.Canvas("World " + info.Id, SortOrder + 2);
        var color = WorldColors[info.Id % WorldColors.Length];
        // a gold rim around the card of the world being played
        var frame = UiKit.Panel(canvas.Transform, "Active Frame", UiKit.Center, position, new Vector2(924, 374), UiPictures.Gold);
        // Drawn over the frame and 24 units smaller both ways, which leaves a 12-unit gold rim on
        // each side.
        var card = UiKit.Panel(canvas.Transform, "Card", UiKit.Center, position, new Vector2(900, 350), UiPictures.Cream);
        // The card is the button's target graphic, so it has to take raycasts for a press anywhere
        // on it to count.
        card.RaycastTarget = true;
        var world = card.SceneObject.AddComponent<GameWorld>();
        world.Id = info.Id;
        world.VisibleAfterLevel = info.VisibleAfterLevel;
        world.PriceToUnlock = info.PriceToUnlock;
        world.canvas = canvas;
        world.affordableColor = UiPictures.Orange;
        world.unaffordableColor = Disabled;
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        // The gate sits here, not in the card's own handler: a press is dropped while the
        // completed state is not the active one.
        button.OnClick += () =>
        {
            if (state.IsActiveState()) world.OnClicked();
        };
        var t = card.Transform;

        // the picture of the world: a round window onto its skyline, with the number its levels carry ("2-5")
        var picture = UiKit.Image(t, "Picture", UiKit.Left, new Vector2(170, 0), new Vector2(250, 250), color, UiPictures.Round, UiKit.Center);
        // Both pictures are built on the same spot, one for the open world and one for the locked,
        // so that the card can switch between them without rebuilding.
        world.availableModel = Skyline(picture.Transform, color, true).SceneObject;
        world.lockedModel = Skyline(picture.Transform, new Color(0.55f, 0.55f, 0.58f), false).SceneObject;
        // The offset is about 127 units long against the picture's radius of 125, so the number
        // sits right on the rim. It is made after the skylines to be drawn over them.
        var number = UiKit.Image(picture.Transform, "Number", UiKit.Center, new Vector2(-92, 88), new Vector2(92, 92), UiPictures.Ink, UiPictures.Round, UiKit.Center);
        var numberText = UiKit.Label(number.Transform, "Text", UiKit.Center, new Vector2(0, 2), new Vector2(80, 80),
            WorldInfo.DisplayNumber(info.Id).ToString(System.Globalization.CultureInfo.InvariantCulture), 54, UiPictures.Gold, outline: true);
        // Keeps the number at its set size instead of letting it be fitted to the box, so it looks
        // alike on all cards.
        numberText.BestFit = false;

        // a pattern, not a bare key: the content check takes every snake_case literal for a text the game shows
        var nameKey = string.Format(System.Globalization.CultureInfo.InvariantCulture, "levelname_world{0}", info.Id);
        // Starts with the plain name from the world's data; this stays when the check below finds
        // no translation, for example no "levelname_world2" entry for id 2.
        var name = UiKit.Label(t, "Name", UiKit.TopLeft, new Vector2(330, -70), new Vector2(520, 80), info.Name, 60, UiPictures.Ink, align: TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
        if (Translations.Instance.LevelNames.Exists(e => e.Key == nameKey)) UiKit.Translated(name, nameKey);
        var starIcon = UiKit.Image(t, "Star Icon", UiKit.TopLeft, new Vector2(360, -160), new Vector2(70, 70), Color.White, UiPictures.Star, UiKit.Center);
        world.starsText = UiKit.Label(t, "Stars", UiKit.TopLeft, new Vector2(410, -160), new Vector2(200, 70), "0", 52, UiPictures.Ink, align: TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));

        // locked: a grey track that fills as levels are played, with the levels to play and how far the player is
        var badgeSize = new Vector2(520, 90);
        var locked = UiKit.Image(t, "Locked", UiKit.BottomLeft, new Vector2(330, 40), badgeSize, Disabled, UiPictures.Pill, Vector2.Zero);
        var progress = locked.SceneObject.AddComponent<ProgressBar>();
        // the fill is a pill one badge-height longer than the bar's share, so a small share is a round stub, not pinched
        progress.maxWidth = badgeSize.X - badgeSize.Y;
        var grow = UiKit.Rect(locked.Transform, "Fill", UiKit.Left, Vector2.Zero, new Vector2(0, badgeSize.Y), new Vector2(0, 0.5f));
        var pill = UiKit.Stretch(grow, "Pill");
        // Growing from the left edge keeps the pill's start fixed. With a centred pivot the extra
        // width would spread 45 units to each side and stick out of the track.
        pill.Pivot = new Vector2(0, 0.5f);
        // The pill is as wide as its parent plus 90: with the parent at 0 it is a 90 by 90 round
        // stub, at half of the 430 maximum 305 wide, and at the full 430 exactly the badge's 520.
        pill.SizeDelta = new Vector2(badgeSize.Y, 0);
        var pillImage = pill.SceneObject.AddComponent<Image>();
        pillImage.Sprite = UiPictures.Pill;
        // Slicing keeps the rounded ends in shape while the width changes; it needs a sprite with
        // a border, so one without is drawn simply stretched.
        pillImage.Type = UiPictures.Pill.HasBorder ? ImageType.Sliced : ImageType.Simple;
        pillImage.Color = Color.FromHex("#9C8F7B");
        progress.progress = grow;
        world.lockedProgress = progress;
        world.lockedText = UiKit.Label(locked.Transform, "Text", UiKit.Left, new Vector2(26, 2), new Vector2(350, 70), "", 34, Color.White, outline: true,
            align: TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
        // The two texts share the badge without touching: the left one spans 26 to 376, this one
        // 400 to 500 of 520 units.
        world.lockedProgressText = UiKit.Label(locked.Transform, "Progress", UiKit.Right, new Vector2(-20, 2), new Vector2(100, 70), "0 / 0", 36, Color.White, outline: true,
            align: TextAnchor.MiddleRight, pivot: new Vector2(1, 0.5f));
        // The locked, available and unlocked parts occupy the same rectangle, so showing two at
        // once would stack them.
        world.locked = locked.SceneObject;

        // available: the price tag, in colour and wobbling when the player can pay, greyed out when not
        var available = UiKit.Image(t, "Available", UiKit.BottomLeft, new Vector2(330, 40), badgeSize, UiPictures.Orange, UiPictures.Pill, Vector2.Zero);
        // The image is handed over as well as its object below, since the colour changes with what
        // the player can pay while the object is switched on and off.
        world.availableBadge = available;
        UiKit.Label(available.Transform, "Unlock", UiKit.Left, new Vector2(30, 2), new Vector2(220, 70), UiKit.Key("world_unlock"), 40, Color.White, outline: true,
            align: TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
        var tag = UiKit.Image(available.Transform, "Price Tag", UiKit.Right, new Vector2(-150, 0), new Vector2(260, 74), UiPictures.Ink, UiPictures.Pill, UiKit.Center);
        UiKit.Image(tag.Transform, "Coin", UiKit.Left, new Vector2(38, 0), new Vector2(58, 58), Color.White, UiPictures.Coin, UiKit.Center);
        world.priceText = UiKit.Label(tag.Transform, "Price", UiKit.Center, new Vector2(28, 2), new Vector2(180, 60), "", 42, UiPictures.Gold);
        // The wobble is on the tag, so the coin and the price scale along with it. At its peak the
        // tag is about 276 by 78, still inside the badge.
        var wobble = tag.SceneObject.AddComponent<SinTransform>();
        wobble.type = TransformType.LocalScale;
        wobble.amplitude = 0.06f;
        wobble.frequency = 2f;
        world.priceTagAnim = wobble;
        world.available = available.SceneObject;

        // unlocked: an invitation to play there, or, on the world being played, the word that it is
        var unlocked = UiKit.Rect(t, "Unlocked", UiKit.BottomLeft, new Vector2(330, 40), badgeSize, Vector2.Zero);
        // Neither this pill nor the next has a button of its own; presses are handled by the
        // card's button.
        var select = UiKit.Image(unlocked, "Play Here", UiKit.Center, Vector2.Zero, badgeSize, UiPictures.Leaf, UiPictures.Pill, UiKit.Center);
        UiKit.Label(select.Transform, "Text", UiKit.Center, new Vector2(0, 2), new Vector2(480, 70), UiKit.Key("world_select", false, "{0}  \u25b6"), 40, Color.White, outline: true);
        world.selectLabel = select.SceneObject;
        var playing = UiKit.Image(unlocked, "Playing", UiKit.Center, Vector2.Zero, badgeSize, UiPictures.Berry, UiPictures.Pill, UiKit.Center);
        UiKit.Label(playing.Transform, "Text", UiKit.Center, new Vector2(0, 2), new Vector2(480, 70), UiKit.Key("world_active", false, "\u2714  {0}"), 40, Color.White, outline: true);
        world.activeMarker = playing.SceneObject;
        world.unlocked = unlocked.SceneObject;
        world.activeFrame = frame.SceneObject;
        // Scales the card but not the frame, which is its sibling. At the peak the card is 913.5
        // wide, so the 924-wide gold rim still shows.
        var indicate = card.SceneObject.AddComponent<SinTransform>();
        indicate.type = TransformType.LocalScale;
        indicate.amplitude = 0.015f;
        indicate.frequency = 1.2f;
        world.indicate = indicate;

        // why a press changed nothing: in place of the badge, for a moment
        var reason = UiKit.Image(t, "Reason", UiKit.BottomLeft, new Vector2(590, 85), new Vector2(540, 100), UiPictures.Ink, UiPictures.Pill, UiKit.Center);
        // The reason shares the badge's centre (330 + 260, 40 + 45) and is 20 wider and 10 higher,
        // so it hides whichever badge lies beneath it.
        world.reasonText = UiKit.Label(reason.Transform, "Text", UiKit.Center, new Vector2(0, 2), new Vector2(500, 70), "", 38, UiPictures.Gold, outline: true);
        world.reason = reason.SceneObject;
        reason.SceneObject.SetActive(false);

        world.animateIn = new[] { picture.Transform, name.Transform, starIcon.Transform };
        // Disabled once the card is complete; the caller puts the returned world into
        // state.worlds, through which the state finds it.
        canvas.Enabled = false;
        return world;
    }

    /// <summary>A few roof shapes in the world's round picture.</summary>
    private static RectTransform Skyline(Transform parent, Color color, bool lit)
    {
        var holder = UiKit.Rect(parent, lit ? "Skyline" : "Skyline Locked", UiKit.Center, Vector2.Zero, new Vector2(250, 250), UiKit.Center);
        // A full-size disc that covers the world's own colour, which the picture beneath carries
        // in either case.
        if (!lit) UiKit.Image(holder, "Dusk", UiKit.Center, Vector2.Zero, new Vector2(250, 250), new Color(0.74f, 0.73f, 0.72f), UiPictures.Round, UiKit.Center);
        // Green and blue are cut more than red, so the roofs come out darker and a little warmer
        // than the given colour.
        var dark = new Color(color.R * 0.55f, color.G * 0.5f, color.B * 0.45f);
        var heights = new[] { 90f, 140f, 110f, 70f };
        var xs = new[] { -66f, -18f, 30f, 72f };
        for (var i = 0; i < heights.Length; i++)
        {
            // Half the height is added to -70, so houses of any height stand on the same line. The
            // ground reaches up to -67 and is drawn later, which hides their feet.
            UiKit.Image(holder, "House " + i, UiKit.Center, new Vector2(xs[i], -70 + heights[i] / 2), new Vector2(42, heights[i]), dark, UiPictures.Bar, UiKit.Center);
            if (lit) UiKit.Image(holder, "Window " + i, UiKit.Center, new Vector2(xs[i], -50 + heights[i] / 2), new Vector2(14, 14), UiPictures.Gold, UiPictures.Round, UiKit.Center);
        }
        UiKit.Image(holder, "Ground", UiKit.Center, new Vector2(0, -84), new Vector2(220, 34), UiPictures.Sand, UiPictures.Bar, UiKit.Center);
        if (!lit)
        {
            // A ring made of two discs. The body is drawn last and reaches up to 41, covering the
            // lower half, so an arch remains above it.
            var shackle = UiKit.Image(holder, "Lock Shackle", UiKit.Center, new Vector2(0, 40), new Vector2(70, 70), UiPictures.Ink, UiPictures.Round, UiKit.Center);
            UiKit.Image(shackle.Transform, "Hole", UiKit.Center, Vector2.Zero, new Vector2(38, 38), new Color(0.55f, 0.55f, 0.58f), UiPictures.Round, UiKit.Center);
            UiKit.Image(holder, "Lock Body", UiKit.Center, new Vector2(0, 4), new Vector2(96, 74), UiPictures.Ink, UiPictures.Bar, UiKit.Center);
        }
        // The holder is returned so that the caller can switch the whole picture as one object.
        return holder;
    }
}
