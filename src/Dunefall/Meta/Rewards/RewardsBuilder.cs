/*
 * Assembles the rewards screen in code and wires its pieces into the components that drive it.
 * Create makes the canvas, the veil and the counters, then has BuildView make the hidden view
 * template, whose parts come from one Build method per region. These methods share no state but
 * the ViewRewards passed along, whose fields they fill. The caller must give the returned
 * StateRewards a finished game through Initialize before activating it, as OpenPreview does.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Collect;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Services;
using TextAnchor = Dunefall.Engine.UI.TextAnchor;

namespace Dunefall.Meta.Rewards;

/// <summary>
/// The rewards screen built in code: its canvas with the dimming veil and its coin and crown counters (the shell's
/// top-bar counters when there is a shell, else its own), and the view template each activation copies (level name
/// and stars, the coin pot and crowns, the cookie slots, the soda badge and Continue).
/// </summary>
public static class RewardsBuilder
{
    public const int SortOrder = 40;
    /// <summary>
    /// At a spacing of 220 four slots of 200 span 860, just inside the 900 wide holder.
    /// GemsRewardItem leaves out the kinds beyond this number.
    /// </summary>
    public const int CookieSlots = 4;

    /// <summary>A rewards screen, inactive until a finished game is given and the state is activated.</summary>
    public static StateRewards Create(GameCamera? gameCamera, UiController? ui, Transform? parent = null)
    {
        var canvas = UiKit.Canvas("Rewards", SortOrder, parent);
        var state = canvas.SceneObject.AddComponent<StateRewards>();
        state.gameCamera = gameCamera;
        state.uiController = ui;
        state.canvas = canvas.Transform;

        // Made before the counters and the view, so that as an earlier sibling it lies behind
        // them.
        var veil = UiKit.Stretch(canvas.Transform, "Veil");
        var dim = veil.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.12f, 0.06f, 0.02f, 0.6f);
        dim.RaycastTarget = true; // the level under the screen takes no presses
        state.veil = veil.SceneObject;
        veil.SceneObject.SetActive(false);

        // The screen shows the shell's top bar over itself; a second pair of counters would sit ghosted under that
        // bar, so the flights aim at the bar's counters when there is one.
        if (ui?.CoinsView is { } shellCoins && ui.CrownsView is { } shellCrowns)
        {
            // Both shell counters must exist to be used; if either is missing the screen makes its
            // own pair, so the two do not come from different places.
            state.coinView = shellCoins;
            state.crownView = shellCrowns;
        }
        else
        {
            state.coinView = Counter<ValueViewCoins>(canvas.Transform, "Coins View", UiKit.TopLeft, new Vector2(40, -50), UiPictures.Coin);
            state.crownView = Counter<ValueViewCrowns>(canvas.Transform, "Crowns View", UiKit.TopRight, new Vector2(-40, -50), RewardPictures.Crown);
        }

        // The template lives under the screen's own canvas and stays hidden, since it is there to
        // be copied and not to be shown itself.
        state.viewRewardsPrefab = BuildView(canvas.Transform);
        state.viewRewardsPrefab.SceneObject.SetActive(false);
        return state;
    }

    /// <summary>
    /// Builds a pill with a picture and a number and puts the given kind of ValueView on it, wired
    /// to both.
    /// </summary>
    private static T Counter<T>(Transform parent, string name, Vector2 anchor, Vector2 position, Sprite picture) where T : ValueView, new()
    {
        // Taking the pivot's x from the anchor hangs the pill by its outer side: the left counter
        // by its left edge, 40 in, and the right one by its right edge, 40 in. The pill's width
        // can then change without pushing it off the screen.
        var pivot = new Vector2(anchor.X, 1f);
        var pill = UiKit.Image(parent, name, anchor, position, new Vector2(380, 116), UiPictures.Ink.WithAlpha(0.88f), UiPictures.Pill, pivot);
        var view = pill.SceneObject.AddComponent<T>();
        view.icon = UiKit.Image(pill.Transform, "Icon", UiKit.Left, new Vector2(58, 0), new Vector2(104, 104), Color.White, picture, UiKit.Center).Transform;
        view.valueText = UiKit.Label(pill.Transform, "Value", UiKit.Center, new Vector2(40, 2), new Vector2(250, 90), "0", 60, Color.White, outline: true);
        return view;
    }

    /// <summary>
    /// Siblings made later lie over earlier ones, so the order here is the layering: glow, panel,
    /// then the panel's contents. The buttons hang from the root instead of the panel, because they
    /// are placed from the bottom of the screen.
    /// </summary>
    private static ViewRewards BuildView(Transform parent)
    {
        var root = UiKit.Stretch(parent, "Rewards View");
        var view = root.SceneObject.AddComponent<ViewRewards>();
        view.popup = root.SceneObject.AddComponent<Popup>();
        view.popup.OpenDuration = 0.35f;

        UiKit.Image(root, "Glow", UiKit.Center, new Vector2(0, 420), new Vector2(1200, 1200), UiPictures.Gold.WithAlpha(0.5f), UiPictures.Glow, UiKit.Center);
        var panel = UiKit.Panel(root, "Panel", UiKit.Center, new Vector2(0, 10), new Vector2(940, 1240), UiPictures.Cream);
        var p = panel.Transform;
        var ribbon = UiKit.Image(p, "Ribbon", UiKit.Top, new Vector2(0, 30), new Vector2(780, 140), UiPictures.Orange, UiPictures.Pill, UiKit.Center);
        view.levelNameText = UiKit.Label(ribbon.Transform, "Level Name", UiKit.Center, new Vector2(0, 3), new Vector2(700, 100), "", 70, Color.White, outline: true);

        BuildStars(view, p);
        BuildBalloon(view, p);
        BuildPot(view, p);
        BuildCookies(view, p);
        BuildSoda(view, p);
        BuildButtons(view, root);
        return view;
    }

    /// <summary>
    /// The star header of a normal level. It fills view.stars from left to right, so index 0 is the
    /// first star earned at the left.
    /// </summary>
    private static void BuildStars(ViewRewards view, Transform panel)
    {
        var normal = UiKit.Rect(panel, "Normal Level", UiKit.Center, new Vector2(0, 420), new Vector2(760, 260), UiKit.Center);
        view.NormalLevelView = normal.SceneObject;
        // The three arrays run in step by star: the middle one is larger (240 against 190) and
        // sits 44 higher than its neighbours.
        var xs = new[] { -230f, 0f, 230f };
        var ys = new[] { -20f, 24f, -20f };
        var sizes = new[] { 190f, 240f, 190f };
        for (var k = 0; k < 3; k++)
        {
            var slot = UiKit.Image(normal, "Star " + (k + 1), UiKit.Center, new Vector2(xs[k], ys[k]), new Vector2(sizes[k], sizes[k]), Color.White, UiPictures.StarSlot, UiKit.Center);
            // The lit star is a child of its empty slot and 8% larger, 259 over 240 in the middle,
            // so it hides the slot's rim. It starts switched off, leaving the empty slot in view.
            var star = UiKit.Image(slot.Transform, "Star Enabled", UiKit.Center, Vector2.Zero, new Vector2(sizes[k] * 1.08f, sizes[k] * 1.08f), Color.White, UiPictures.Star, UiKit.Center);
            star.SceneObject.SetActive(false);
            view.stars.Add(star.SceneObject);
        }
        // An empty rect that merely marks a spot, the middle of the star header; it has no picture
        // of its own.
        view.CoinsSourcePosition = UiKit.Rect(normal, "Coins Source", UiKit.Center, Vector2.Zero, new Vector2(10, 10), UiKit.Center);
    }

    private static void BuildBalloon(ViewRewards view, Transform panel)
    {
        // Takes the same place and size as "Normal Level", so one of the two headers is meant to
        // show at a time; this one starts hidden. Children reach far below the header: the bundle
        // at -640 lands at -220 in the panel and the title at -890 lands at -470, over the cookie
        // and soda regions.
        var balloon = UiKit.Rect(panel, "Balloon Level", UiKit.Center, new Vector2(0, 420), new Vector2(760, 260), UiKit.Center);
        view.BalloonLevelView = balloon.SceneObject;
        Balloon(balloon, new Vector2(-250, 30), 1f, UiPictures.Berry);
        // the lower half of the panel belongs to the cookies and the soda on normal levels: a bundle of balloons here
        var bundle = UiKit.Rect(balloon, "Bundle", UiKit.Center, new Vector2(0, -640), new Vector2(600, 420), UiKit.Center);
        Balloon(bundle, new Vector2(-150, 20), 1.1f, UiPictures.Sky);
        Balloon(bundle, new Vector2(150, 30), 1.1f, UiPictures.Leaf);
        Balloon(bundle, new Vector2(0, 80), 1.3f, UiPictures.Gold);
        // a caption under the balloons, not a pill: a pill here read as a button that did nothing
        var title = UiKit.Rect(balloon, "Title", UiKit.Center, new Vector2(0, -890), new Vector2(620, 110), UiKit.Center);
        UiKit.Label(title, "Text", UiKit.Center, new Vector2(0, 3), new Vector2(560, 84), UiKit.Key("balloon_title"), 58, UiPictures.Berry);
        UiKit.Label(balloon, "Caption", UiKit.Center, new Vector2(90, 60), new Vector2(500, 70), UiKit.Key("rewards_balloon_coins"), 44, UiPictures.Ink.WithAlpha(0.75f));
        var count = UiKit.Image(balloon, "Coins Pill", UiKit.Center, new Vector2(90, -40), new Vector2(420, 120), UiPictures.Ink.WithAlpha(0.9f), UiPictures.Pill, UiKit.Center);
        UiKit.Image(count.Transform, "Coin", UiKit.Left, new Vector2(64, 0), new Vector2(90, 90), Color.White, UiPictures.Coin, UiKit.Center);
        // Placeholder until the view writes the coins picked up and the coins in the level.
        view.CollectedCoinsText = UiKit.Label(count.Transform, "Collected", UiKit.Center, new Vector2(40, 2), new Vector2(290, 96), "0 / 0", 64, UiPictures.Gold, outline: true);
        balloon.SceneObject.SetActive(false);
    }

    /// <summary>
    /// One balloon at any size: offsets and lengths grow with scale, while the string keeps its
    /// width of 8.
    /// </summary>
    private static void Balloon(Transform parent, Vector2 position, float scale, Color color)
    {
        // Drawn before the ball, which covers its upper half. At scale 1 the string runs from 25
        // to 175 below the centre and the ball ends at 100, so 75 of it hangs free.
        UiKit.Image(parent, "String", UiKit.Center, position + new Vector2(0, -100 * scale), new Vector2(8, 150 * scale), UiPictures.Ink.WithAlpha(0.6f), UiPictures.Bar, UiKit.Center);
        var ball = UiKit.Image(parent, "Balloon", UiKit.Center, position, new Vector2(170, 200) * scale, color, UiPictures.Round, UiKit.Center);
        UiKit.Image(ball.Transform, "Shine", UiKit.Center, new Vector2(-34, 44) * scale, new Vector2(40, 60) * scale, Color.White.WithAlpha(0.45f), UiPictures.Round, UiKit.Center);
    }

    /// <summary>
    /// Coin pot and crown pot share a line with a gap of 20: the first ends at x 110 and the second
    /// begins at 130. Widening either means moving the other.
    /// </summary>
    private static void BuildPot(ViewRewards view, Transform panel)
    {
        var pot = UiKit.Image(panel, "Coin Pot", UiKit.Center, new Vector2(-160, 180), new Vector2(540, 160), UiPictures.Ink.WithAlpha(0.92f), UiPictures.Pill, UiKit.Center);
        // The pot position is the coin picture's transform and not the pill's, so whatever is
        // aimed at it meets the coin at the left end. The crown pot does the same with its crown.
        view.CoinsPotPosition = UiKit.Image(pot.Transform, "Coin", UiKit.Left, new Vector2(84, 0), new Vector2(128, 128), Color.White, UiPictures.Coin, UiKit.Center).Transform;
        view.totalCoinsText = UiKit.Label(pot.Transform, "Total Coins", UiKit.Center, new Vector2(60, 2), new Vector2(370, 120), "x 0", 84, UiPictures.Gold, outline: true);

        var crowns = UiKit.Image(panel, "Crown Pot", UiKit.Center, new Vector2(280, 180), new Vector2(300, 160), UiPictures.Ink.WithAlpha(0.92f), UiPictures.Pill, UiKit.Center);
        view.CrownsPotPosition = UiKit.Image(crowns.Transform, "Crown", UiKit.Left, new Vector2(80, 4), new Vector2(120, 120), Color.White, RewardPictures.Crown, UiKit.Center).Transform;
        view.crownsText = UiKit.Label(crowns.Transform, "Crowns", UiKit.Center, new Vector2(54, 2), new Vector2(160, 110), "+0", 72, Color.White, outline: true);

        // Shares the coin pot's x of -160, which places it centred beneath the pot it belongs to.
        view.CollectMultiplierText = UiKit.Label(panel, "Multiplier", UiKit.Center, new Vector2(-160, 20), new Vector2(300, 110), "2x", 90, UiPictures.Berry, outline: true);
    }

    private static void BuildCookies(ViewRewards view, Transform panel)
    {
        var holder = UiKit.Rect(panel, "Cookies", UiKit.Center, new Vector2(0, -110), new Vector2(900, 340), UiKit.Center);
        var gems = holder.SceneObject.AddComponent<GemsRewardItem>();
        view.GemsReward = gems;
        UiKit.Label(holder, "Caption", UiKit.Top, new Vector2(0, 5), new Vector2(600, 60), UiKit.Key("rewards_cookies", true), 46, UiPictures.Ink.WithAlpha(0.75f));
        // Above 0, this makes GemsRewardItem set the slots in use out anew around the middle: two
        // kinds land at x -110 and 110. Only x is changed, so the height given to the slots below
        // is kept.
        gems.slotSpacing = 220;
        var none = UiKit.Label(holder, "None", UiKit.Center, new Vector2(0, -40), new Vector2(760, 90), UiKit.Key("rewards_nocookies"), 40, UiPictures.Ink.WithAlpha(0.55f));
        gems.noneText = none.SceneObject;
        none.SceneObject.SetActive(false);
        // Starting positions -330, -110, 110 and 330 are the same ones the centring gives when all
        // four are in use. List order decides which kind goes where: slot 0 takes the first entry
        // of the collected list.
        for (var i = 0; i < CookieSlots; i++)
            gems.rewardItems.Add(BuildSlot(holder, i, new Vector2(-330 + i * 220, -60)));
    }

    /// <summary>
    /// The component sits on the holder, the slot's outermost object, so switching or scaling it
    /// carries card, badge and bar along.
    /// </summary>
    private static GemRewardItem BuildSlot(Transform parent, int index, Vector2 position)
    {
        var holder = UiKit.Rect(parent, "Slot " + index, UiKit.Center, position, new Vector2(200, 250), UiKit.Center);
        var slot = holder.SceneObject.AddComponent<GemRewardItem>();
        UiKit.Panel(holder, "Card", UiKit.Center, Vector2.Zero, new Vector2(200, 250), Color.White);
        slot.icon = UiKit.Image(holder, "Icon", UiKit.Center, new Vector2(0, 30), new Vector2(108, 108), Color.White, UiPictures.Round, UiKit.Center);
        var badge = UiKit.Image(holder, "Collected", UiKit.TopRight, new Vector2(-4, 4), new Vector2(96, 62), UiPictures.Berry, UiPictures.Pill, UiKit.Center);
        slot.collectedCountText = UiKit.Label(badge.Transform, "Text", UiKit.Center, new Vector2(0, 2), new Vector2(84, 52), "x0", 38, Color.White, outline: true);

        var bar = UiKit.Image(holder, "Progress", UiKit.Bottom, new Vector2(0, 44), new Vector2(170, 46), UiPictures.Ink.WithAlpha(0.8f), UiPictures.Bar, UiKit.Center);
        var progress = bar.SceneObject.AddComponent<ProgressBar>();
        // The bar is 170 wide with the fill set 4 in at the left, so 162 leaves an equal 4 at the
        // right when full.
        progress.maxWidth = 162;
        // The pivot at the left middle keeps that end still as the fill widens from 0.
        progress.progress = UiKit.Image(bar.Transform, "Fill", UiKit.Left, new Vector2(4, 0), new Vector2(0, 38), UiPictures.Leaf, UiPictures.Bar, new Vector2(0, 0.5f)).RectTransform;
        slot.countProgress = progress;
        // Count and target meet at x -4: the count is aligned right and ends there, the target is
        // aligned left and begins there. "7" and "/10" therefore read as one "7/10" however many
        // digits either has.
        slot.countText = UiKit.Label(bar.Transform, "Count", UiKit.Center, new Vector2(-4, 2), new Vector2(80, 40), "0", 32, Color.White, outline: true,
            align: TextAnchor.MiddleRight, pivot: new Vector2(1, 0.5f));
        slot.targetCountText = UiKit.Label(bar.Transform, "Target", UiKit.Center, new Vector2(-4, 2), new Vector2(80, 40), "/0", 32, Color.White, outline: true,
            align: TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
        // Takes the place of count and target; GemRewardItem.UpdateTexts shows this or those two,
        // depending on whether the target is reached.
        var full = UiKit.Label(bar.Transform, "Full", UiKit.Center, new Vector2(0, 2), new Vector2(160, 40), UiKit.Key("rewards_full"), 32, UiPictures.Gold, outline: true);
        slot.fullText = full.SceneObject;
        full.SceneObject.SetActive(false);
        // Hidden until GemsRewardRoutine reaches this slot, so unused slots leave no empty card.
        holder.SceneObject.SetActive(false);
        return slot;
    }

    /// <summary>
    /// The soda badge with two bottles on the same spot, one plain and one striped, both handed to
    /// SodaRewardItem along with the images to tint.
    /// </summary>
    private static void BuildSoda(ViewRewards view, Transform panel)
    {
        var badge = UiKit.Image(panel, "Soda", UiKit.Center, new Vector2(0, -445), new Vector2(780, 190), UiPictures.Sand, UiPictures.Pill, UiKit.Center);
        var soda = badge.SceneObject.AddComponent<SodaRewardItem>();
        view.SodaReward = soda;
        var b = badge.Transform;
        var (plain, tint) = Bottle(b, "Soda Bottle", null);
        soda.sodaImage = plain;
        soda.sodaTint = tint;
        // Found by the child name that Bottle gives it. Renaming "Neck" there would leave this
        // null without an error, and the neck would lose its link to the item.
        soda.sodaNeckTint = plain.Find("Neck")?.GetComponent<Image>();
        // The rainbow bottle's holder is all that is kept, as its colours are fixed by the
        // stripes.
        soda.rainbowImage = Bottle(b, "Rainbow Bottle", RainbowColors).holder;
        UiKit.Label(b, "Caption", UiKit.Center, new Vector2(20, 44), new Vector2(420, 56), UiKit.Key("rewards_soda"), 40, UiPictures.Ink.WithAlpha(0.8f));
        soda.percentageText = UiKit.Label(b, "Percentage", UiKit.Center, new Vector2(20, -28), new Vector2(300, 96), "0%", 84, Color.White, outline: true);
        var multiplier = UiKit.Image(b, "Multiplier", UiKit.Right, new Vector2(-110, 0), new Vector2(150, 110), UiPictures.Berry, UiPictures.Round, UiKit.Center);
        multiplier.Transform.LocalEulerAngles = new Vector3(0, 0, -10);
        soda.multiplierText = UiKit.Label(multiplier.Transform, "Text", UiKit.Center, new Vector2(0, 2), new Vector2(130, 90), "1x", 60, Color.White, outline: true);
        soda.multiplierBadge = multiplier.SceneObject;
        badge.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Listed from the top of the bottle down; the first colour is used for the neck too. Bottle
    /// spaces its stripes for six.
    /// </summary>
    private static readonly Color[] RainbowColors =
    {
        Color.FromHex("#E0405A"), Color.FromHex("#F28A2E"), Color.FromHex("#F5D033"), Color.FromHex("#4DB848"), Color.FromHex("#3DA5E0"), Color.FromHex("#8E4FC2"),
    };

    /// <summary>A soda bottle of rounded pieces: tinted body (or rainbow stripes), neck, cap, label and shine.</summary>
    private static (SceneObject holder, Image body) Bottle(Transform parent, string name, Color[]? stripes)
    {
        var holder = UiKit.Rect(parent, name, UiKit.Left, new Vector2(130, 0), new Vector2(120, 200), UiKit.Center);
        holder.Transform.LocalEulerAngles = new Vector3(0, 0, 8);
        var h = holder.Transform;
        // Outlines come first and are 12 wider and taller than the body and neck, 10 taller for
        // the neck, so a dark edge shows around the pieces laid over them.
        UiKit.Image(h, "Outline", UiKit.Center, new Vector2(0, -18), new Vector2(112, 152), UiPictures.Ink, UiPictures.Bar, UiKit.Center);
        UiKit.Image(h, "Neck Outline", UiKit.Center, new Vector2(0, 62), new Vector2(58, 64), UiPictures.Ink, UiPictures.Bar, UiKit.Center);
        var body = UiKit.Image(h, "Body", UiKit.Center, new Vector2(0, -18), new Vector2(100, 140), stripes is null ? UiPictures.Berry : Color.White, UiPictures.Bar, UiKit.Center);
        // Six stripes run from y 36 down to -71.5. At 22 high and 21.5 apart they overlap by 0.5,
        // leaving no seam. The first and last are narrower (84 against 100) to stay within the
        // body's rounded ends. A seventh would sit at -93, below the body, which ends at -88.
        if (stripes is not null)
            for (var i = 0; i < stripes.Length; i++)
                UiKit.Image(h, "Stripe " + i, UiKit.Center, new Vector2(0, 36 - i * 21.5f), new Vector2(i == 0 || i == stripes.Length - 1 ? 84 : 100, 22), stripes[i], UiPictures.Bar, UiKit.Center);
        UiKit.Image(h, "Neck", UiKit.Center, new Vector2(0, 62), new Vector2(46, 54), stripes is null ? body.Color : stripes[0], UiPictures.Bar, UiKit.Center);
        UiKit.Image(h, "Cap", UiKit.Center, new Vector2(0, 92), new Vector2(62, 26), UiPictures.Gold, UiPictures.Bar, UiKit.Center);
        UiKit.Image(h, "Label", UiKit.Center, new Vector2(0, -22), new Vector2(100, 40), UiPictures.Cream, UiPictures.Bar, UiKit.Center);
        UiKit.Image(h, "Shine", UiKit.Center, new Vector2(-28, 0), new Vector2(14, 90), Color.White.WithAlpha(0.45f), UiPictures.Bar, UiKit.Center);
        // The holder comes back for switching the whole bottle, the body for tinting it.
        return (holder.SceneObject, body);
    }

    /// <summary>
    /// Makes the bottom row and the pointing finger. Continue and Retry sit side by side with a gap
    /// of 30; Double Reward and Purchase Multiplier use the same strip, so showing them means
    /// hiding or moving the first pair.
    /// </summary>
    private static void BuildButtons(ViewRewards view, Transform root)
    {
        view.ContinueButton = ButtonHolder(root, "Continue", new Vector2(150, 170), new Vector2(580, 180), UiPictures.Leaf,
            UiKit.Key("rewards_continue", true, "{0}  \u25b6"), 66);
        view.RetryButton = ButtonHolder(root, "Retry", new Vector2(-330, 170), new Vector2(320, 180), UiPictures.Orange,
            UiKit.Key("levelcompleted_retry", true), 56);
        view.DoubleRewardButton = ButtonHolder(root, "Double Reward", new Vector2(-250, 170), new Vector2(420, 160), UiPictures.Sky,
            UiKit.Key("rewards_double"), 52);
        view.PurchaseMultiplierButton = ButtonHolder(root, "Purchase Multiplier", new Vector2(250, 170), new Vector2(420, 160), UiPictures.Berry,
            UiKit.Key("rewards_multiplier"), 44);
        // a doubled reward would be paid by a rewarded advertisement
        view.DoubleRewardButton.GetComponentInChildren<Button>(true)!.SceneObject.AddComponent<WatchAdButton>();
        // These two cover much of the strip where Continue and Retry stand, hence hidden from the
        // start.
        view.DoubleRewardButton.SetActive(false);
        view.PurchaseMultiplierButton.SetActive(false);

        // the finger points at Continue from the lower right, bobbing
        var finger = UiKit.Rect(root, "Tutorial Finger", UiKit.Bottom, new Vector2(330, 70), new Vector2(160, 200), UiKit.Center);
        // Two nested objects split the work: the outer one holds the place on screen and is
        // switched on and off, while this inner one carries the tilt and can be moved without
        // losing that place.
        var hand = UiKit.Rect(finger, "Hand", UiKit.Center, Vector2.Zero, new Vector2(160, 200), UiKit.Center);
        hand.Transform.LocalEulerAngles = new Vector3(0, 0, 35);
        Hand(hand);
        view.fingerHand = hand;
        view.TutorialFinger = finger.SceneObject;
        finger.SceneObject.SetActive(false);
    }

    /// <summary>A pointing hand, the finger up: cream pieces over a dark outline.</summary>
    private static void Hand(Transform parent)
    {
        var skin = Color.FromHex("#FFE3C2");
        // Pieces are centred on the hand's middle, y up, and listed with sizes that both loops
        // below share, so an outline follows its piece when one is changed.
        var pieces = new (string name, Vector2 pos, Vector2 size)[]
        {
            ("Finger", new(-22, 40), new(46, 120)),
            ("Palm", new(8, -34), new(118, 104)),
            ("Thumb", new(-50, -30), new(44, 70)),
        };
        // All outlines are drawn before any skin. Drawing piece by piece would lay the thumb's
        // dark edge across the palm. The extra 14 gives an edge of 7 on each side.
        foreach (var (name, pos, size) in pieces)
            UiKit.Image(parent, name + " Outline", UiKit.Center, pos, size + new Vector2(14, 14), UiPictures.Ink, UiPictures.Bar, UiKit.Center);
        foreach (var (name, pos, size) in pieces)
            UiKit.Image(parent, name, UiKit.Center, pos, size, skin, UiPictures.Bar, UiKit.Center);
        UiKit.Image(parent, "Nail", UiKit.Center, new Vector2(-22, 82), new Vector2(26, 22), Color.White.WithAlpha(0.8f), UiPictures.Bar, UiKit.Center);
    }

    /// <summary>
    /// Returns the holder and not the button, so code that needs the Button has to look among the
    /// children. The press handler given here does nothing; a real one must be added to the button.
    /// This overload takes the label as plain text.
    /// </summary>
    private static SceneObject ButtonHolder(Transform parent, string name, Vector2 position, Vector2 size, Color color, string label, int fontSize)
    {
        var holder = UiKit.Rect(parent, name, UiKit.Bottom, position, size, UiKit.Center);
        UiKit.Button(holder, "Button", UiKit.Center, Vector2.Zero, size, color, label, fontSize, () => { });
        return holder.SceneObject;
    }

    /// <summary>
    /// As above, with a Translation as the label in place of fixed text.
    /// </summary>
    private static SceneObject ButtonHolder(Transform parent, string name, Vector2 position, Vector2 size, Color color, Translation label, int fontSize)
    {
        var holder = UiKit.Rect(parent, name, UiKit.Bottom, position, size, UiKit.Center);
        UiKit.Button(holder, "Button", UiKit.Center, Vector2.Zero, size, color, label, fontSize, () => { });
        return holder.SceneObject;
    }

    /// <summary>
    /// "--open rewards": the level on screen finished as a good play (three stars, all the soda, a handful of
    /// cookies) and the rewards screen over it.
    /// </summary>
    public static void RegisterPreview()
    {
        // Both names lead to the same preview; the flag turns the level on screen into a balloon
        // level first.
        ScreenPreviews.Register("rewards", controller => OpenPreview(controller, balloon: false));
        ScreenPreviews.Register("rewardsballoon", controller => OpenPreview(controller, balloon: true));
    }

    /// <summary>
    /// Works on the game that is running, overwriting its result, stars, soda and cookies, so that
    /// game is not fit to be played on afterwards.
    /// </summary>
    private static void OpenPreview(MainController controller, bool balloon)
    {
        // Needs a live game with a level; without one the preview quietly does nothing. The second
        // test rejects a game object that still has a reference but no longer counts as alive.
        if (controller.activeGame is not { } game || !game || game.Level is not { } level) return;
        if (balloon)
        {
            // a balloon level that picked up seven of its nine coins
            level.LevelInfo = new LevelInfo(LevelType.Balloon, 1);
            // Seven coins are added below to whatever the game has already collected, so the 7 of
            // 9 holds when none was picked up before.
            level.TotalCoins = 9;
            for (var i = 0; i < 7; i++)
            {
                var coin = new SceneObject("Picked Coin " + i, game.Transform).AddComponent<Objects.Coin>();
                game.CollectedCoins.Add(coin);
            }
        }
        game.Result = GameResult.Completed;
        game.Stars = 3;
        game.SodaPercentage = 100;
        // Cleared so cookies from real play do not mix in. The three kinds below leave one of the
        // four slots unused, which shows the centring at x -220, 0 and 220.
        game.CollectedGemsByType.Clear();
        game.CollectedGemsByType[CookieIds.Heart] = 3;
        game.CollectedGemsByType[CookieIds.Star] = 5;
        game.CollectedGemsByType[CookieIds.Donut] = 2;
        var ui = Scene.Active.FindObjectOfType<UiController>();
        var rewards = Create(controller.statePlay?.gameCamera, ui);
        // The game goes in before activation, and the running child states are ended before the
        // rewards take over.
        rewards.Initialize(game);
        controller.EndAllChildStates();
        controller.SetActiveState(rewards);
    }
}
