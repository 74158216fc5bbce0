/*
 * Assembles the map's scene objects and hands them over by filling in fields of the view, the
 * state and the UiController. Build makes the canvas and scroll view first, then has BuildBlock
 * lay three stretches of road, each calling BuildNode for its stops. The camp, avatar, gift
 * bubbles, side buttons, bars and dialog canvas follow. Later siblings are drawn over earlier
 * ones, so the order of creation is also the drawing order. Blocks, clouds and props are also
 * collected in MapLandscape's lists, which must be complete before its Applied is cleared. The
 * finished view is returned hidden.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Collect;
using Dunefall.Meta.Badges;
using Dunefall.Meta.Rewards;
using Dunefall.Objects;
using Dunefall.Town.Balloon;
using TextAnchor = Dunefall.Engine.UI.TextAnchor;

namespace Dunefall.Meta.Map;

/// <summary>
/// Composes the map screen in code: the sky, the scrolled slice of sand with its three blocks of nodes, the avatar,
/// the gift bubbles and the canvas the map's dialogs open on.
/// </summary>
public static class MapBuilder
{
    /// <summary>
    /// The base for the layers above it: both bars use this plus 5, so 45, which leaves them
    /// between the map and the dialogs at 60.
    /// </summary>
    public const int SortOrder = 40;
    public const int DialogSortOrder = 60;
    /// <summary>
    /// Side of the square that takes taps and of the face drawn in it; the ring reaches 11 units
    /// further on each side.
    /// </summary>
    public const float NodeSize = 150f;

    /// <summary>Blocks the content can be scrolled through; far more than anyone plays.</summary>
    public const int ContentBlocks = 10000;

    /// <summary>
    /// Both colours go to the face inside the Available view, where LevelMapNode.Refresh picks
    /// between them by the stars earned. The Played and Locked views have faces of their own that
    /// these don't reach.
    /// </summary>
    public static readonly Color OpenColor = Color.FromHex("#3FA7D6");
    public static readonly Color BeatenColor = Color.FromHex("#F28A2E");

    /// <summary>
    /// Sets no saved data before opening the map, unlike the previews in MapBars, so the map shows
    /// whatever progress is stored.
    /// </summary>
    public static void RegisterPreview() => ScreenPreviews.Register("map", c => c.ToMapState());

    /// <summary>
    /// Without a ui the map is still built, but it gets no top or bottom bar and the balloon
    /// controller has no main controller.
    /// </summary>
    public static ViewMap Build(StateMap state, UiController? ui)
    {
        var canvas = UiKit.Canvas("Map", SortOrder);
        var view = canvas.SceneObject.AddComponent<ViewMap>();
        view.Canvas = canvas;
        view.uiController = ui;
        view.giftManager = canvas.SceneObject.AddComponent<GiftManager>();
        var root = canvas.Transform;

        // The first child of the canvas, so that everything else is drawn over it.
        var sky = UiKit.Stretch(root, "Sky").SceneObject.AddComponent<Image>();
        sky.Sprite = MapPictures.Sky;
        sky.RaycastTarget = false;
        var landscape = canvas.SceneObject.AddComponent<MapLandscape>();
        landscape.sky = sky;
        landscape.canvas = canvas;

        // the scroll view takes drags anywhere on the screen
        var scrollRt = UiKit.Stretch(root, "Scroll View");
        // Draws nothing; it is there to give the scroll view a surface that pointer events can hit
        // between the nodes.
        var catcher = scrollRt.SceneObject.AddComponent<Image>();
        catcher.Color = Color.Clear;
        catcher.RaycastTarget = true;
        var scroll = scrollRt.SceneObject.AddComponent<ScrollRect>();
        scroll.MovementType = MovementType.Elastic;
        scroll.DecelerationRate = 0.2f;
        // Anchored and pivoted at the bottom, so the road starts at y = 0 and climbs. The height
        // is only room to scroll in: three blocks are built, not one for each of the
        // ContentBlocks.
        var content = UiKit.Rect(scrollRt, "Content", UiKit.Bottom, Vector2.Zero, new Vector2(MapPictures.Width, MapRoad.BlockHeight * ContentBlocks), UiKit.Bottom);
        scroll.Content = content;
        scroll.Viewport = scrollRt;
        view.scrollRect = scroll;
        view.scrollViewContent = content;

        // Blocks are added from the bottom up, and LevelNodes becomes one flat list in the same
        // order. Blocks[0] has to exist before the camp is built, since the camp hangs on it.
        for (var b = 0; b < 3; b++)
        {
            var block = BuildBlock(content, b, view, state, scroll, landscape);
            view.Blocks.Add(block);
            view.LevelNodes.AddRange(block.Nodes);
        }

        // the entry point below the first node, with the camp the road starts from
        var first = view.Blocks[0].Transform;
        // The entry point, flag and props are children of the first block, so they move wherever
        // that block is moved. The Null Node has no size and no picture: it only marks a position.
        var entry = MapRoad.EntryPoint;
        view.nullNode = UiKit.Rect(first, "Null Node", UiKit.Bottom, entry, Vector2.Zero, UiKit.Center);
        UiKit.Image(first, "Camp Flag", UiKit.Bottom, entry + new Vector2(-120, -40), new Vector2(150, 150), Color.White, MapPictures.Flag, UiKit.Center);
        // cacti, rock spires or firs around the camp, whichever the world has; they stand on their foot
        var props = new (Vector2 at, float height)[] { (new(-410, 150), 160), (new(-290, 40), 118), (new(450, 270), 165), (new(330, 30), 130) };
        for (var k = 0; k < props.Length; k++)
        {
            // The box is 0.8 times as wide as it is high, 128 by 160 for the first prop;
            // PreserveAspect keeps the picture's own proportions within it. The desert picture is
            // a starting one, and joining landscape.props is what lets the prop be dressed for
            // another world.
            var prop = UiKit.Image(first, "Prop " + k, UiKit.Bottom, props[k].at, new Vector2(props[k].height * 0.8f, props[k].height), Color.White,
                MapPictures.PropOf(MapTheme.Desert), new Vector2(0.5f, 0f));
            prop.PreserveAspect = true;
            landscape.props.Add(prop);
        }

        // the gift bubble template, copied into a pool at the first visit
        view.giftBubble = BuildBubble(content, "Gift Bubble", floating: false);
        // Kept inactive because it serves as the model for the copies and is not a gift itself.
        view.giftBubble.SceneObject.SetActive(false);

        // Made after the blocks, so it is drawn over their nodes, and placed in the content, so it
        // scrolls with the road.
        view.avatar = BuildAvatar(content);

        // A child of the canvas root rather than of the content, so scrolling the map doesn't
        // carry it along.
        var floating = BuildBubble(root, "Floating Gift", floating: true);
        // it drifts above the worlds and balloon buttons, not behind them, and below the top bar
        floating.start = new Vector2(-720, 500);
        floating.end = new Vector2(720, 700);
        // At 0.05 of the path per second one crossing takes 20 seconds; GiftBubble.Update then
        // starts it again from the left.
        floating.speed = 0.05f;
        var press = floating.SceneObject.AddComponent<Button>();
        // Finds the clear Image that BuildBubble adds to the bubble's own object when floating is
        // true; a node bubble has no such image there.
        press.TargetGraphic = floating.GetComponent<Image>();
        press.OnClick += view.OnFloatingGiftBubbleClicked;
        floating.SceneObject.SetActive(false);
        view.giftBubbleFloating = floating;

        landscape.Applied = null; // the lists are complete now: dress them at the first frame

        BuildBalloonButton(root, state, ui);
        BuildWorldsButton(root, state);
        // The bars are held by the ui, not by the map, so one that already exists is kept and a
        // second call with the same ui doesn't stack another on top.
        if (ui is not null && ui.TopBar is null) BuildTopBar(state, ui);
        if (ui is not null && ui.BottomBar is null) MapBars.Build(state, ui);

        var dialogs = UiKit.Canvas("Map Dialogs", DialogSortOrder);
        state.canvas = dialogs;
        state.quitPrefab = DialogTemplates.Quit();
        state.termsPrefab = DialogTemplates.Terms();
        state.settingsPrefab = DialogTemplates.Settings();
        state.viewMap = view;
        state.uiController = ui;
        // Attached once the state and the view have been given their references, as it receives
        // both.
        Tutorials.StateMapTutorial.AttachTo(state, view);
        // Leaves the map hidden, so whoever called Build has to show it.
        view.HideView();
        return view;
    }

    /// <summary>
    /// Builds one stretch of road with its picture, clouds and nodes. Only block 0 differs in kind:
    /// it has its own picture and its own node count.
    /// </summary>
    private static LevelNodeBlock BuildBlock(RectTransform content, int index, ViewMap view, StateMap state, ScrollRect scroll, MapLandscape landscape)
    {
        // Pivoted at its bottom edge and offset by whole block heights, so the blocks meet without
        // a gap: 0, one height, two heights.
        var picture = UiKit.Image(content, "Block " + index, UiKit.Bottom, new Vector2(0, index * MapRoad.BlockHeight),
            new Vector2(MapPictures.Width, MapRoad.BlockHeight), Color.White, index == 0 ? MapPictures.FirstBlock : MapPictures.RepeatedBlock, UiKit.Bottom);
        picture.PreserveAspect = false;
        landscape.blocks.Add(picture);
        var block = picture.SceneObject.AddComponent<LevelNodeBlock>();

        // clouds drift past the slice on both sides
        for (var k = 0; k < 6; k++)
        {
            var side = k % 2 == 0 ? -1f : 1f;
            // Clouds are 1150 apart, from 600 up to 6350. Odd blocks are shifted up by 420, so two
            // neighbouring blocks don't show the same pattern.
            var y = 600f + k * 1150f + (index % 2) * 420f;
            // Even clouds go left and odd ones right, at a distance that cycles through 470, 500
            // and 530: the first four stand at -470, 500, -530 and 470.
            var cloud = UiKit.Image(picture.Transform, "Cloud " + k, UiKit.Bottom, new Vector2(side * (470f + 30f * (k % 3)), y), new Vector2(300, 170),
                Color.White.WithAlpha(0.92f), BackdropPictures.Cloud, UiKit.Center);
            cloud.PreserveAspect = true;
            landscape.clouds.Add(cloud);
        }

        var positions = MapRoad.NodePositions(index == 0 ? MapRoad.FirstBlockNodes : MapRoad.BlockNodes);
        // Lines gift spots up from the top of the block. With three nodes fewer than BlockNodes,
        // node 0 takes spot 3, and the last node takes spot BlockNodes - 1 whatever the count.
        var skip = MapRoad.BlockNodes - positions.Length;
        for (var i = 0; i < positions.Length; i++)
        {
            var node = BuildNode(picture.Transform, positions[i], view, state, scroll);
            node.giftSpot = MapRoad.GiftSpot(i + skip);
            // The order matters, since nodes are numbered by their place in this list.
            block.Nodes.Add(node);
        }
        return block;
    }

    /// <summary>
    /// Builds a node with all three of its views stacked on one spot. It has no level of its own
    /// yet: LevelMapNode.Refresh later turns on the view that matches the status and sets the
    /// number, stars and face colour.
    /// </summary>
    private static LevelMapNode BuildNode(Transform block, Vector2 position, ViewMap view, StateMap state, ScrollRect scroll)
    {
        var rt = UiKit.Rect(block, "Node", UiKit.Bottom, position, new Vector2(NodeSize, NodeSize), UiKit.Center);
        // The tap surface sits on the node itself, beside the Button, so taps land whichever of
        // the three views is active.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var node = rt.SceneObject.AddComponent<LevelMapNode>();
        node.openColor = OpenColor;
        node.beatenColor = BeatenColor;

        UiKit.Image(rt, "Shadow", UiKit.Center, new Vector2(0, -50), new Vector2(170, 70), new Color(0.35f, 0.18f, 0.06f, 0.45f), MapPictures.Shadow, UiKit.Center)
            .PreserveAspect = false;

        var available = UiKit.Rect(rt, "Available", UiKit.Center, Vector2.Zero, new Vector2(NodeSize, NodeSize), UiKit.Center);
        UiKit.Image(available, "Ring", UiKit.Center, Vector2.Zero, new Vector2(NodeSize + 22, NodeSize + 22), Color.White.WithAlpha(0.9f), MapPictures.NodeRing, UiKit.Center);
        // Kept on the node because Refresh recolours it; the other two faces keep the colour they
        // are given here.
        node.face = UiKit.Image(available, "Face", UiKit.Center, Vector2.Zero, new Vector2(NodeSize, NodeSize), OpenColor, MapPictures.NodeFace, UiKit.Center);
        node.availableView = available.SceneObject;

        var played = UiKit.Rect(rt, "Played", UiKit.Center, Vector2.Zero, new Vector2(NodeSize, NodeSize), UiKit.Center);
        UiKit.Image(played, "Face", UiKit.Center, Vector2.Zero, new Vector2(NodeSize, NodeSize), UiPictures.Gold, MapPictures.NodeFace, UiKit.Center);
        node.playedView = played.SceneObject;
        // Played and Locked start hidden, so a new node looks available until its first Refresh.
        played.SceneObject.SetActive(false);

        var locked = UiKit.Rect(rt, "Locked", UiKit.Center, Vector2.Zero, new Vector2(NodeSize, NodeSize), UiKit.Center);
        UiKit.Image(locked, "Face", UiKit.Center, Vector2.Zero, new Vector2(NodeSize, NodeSize), new Color(0.62f, 0.6f, 0.58f), MapPictures.NodeFace, UiKit.Center);
        UiKit.Image(locked, "Lock", UiKit.Center, Vector2.Zero, new Vector2(64, 64), UiPictures.Ink.WithAlpha(0.8f), MapPictures.Lock, UiKit.Center);
        node.lockedView = locked.SceneObject;
        locked.SceneObject.SetActive(false);

        // Belongs to the node rather than to a view, and comes after them, so one label is drawn
        // over whichever is showing. Refresh replaces the "1" and hides the label on a locked
        // level.
        node.nameText = UiKit.Label(rt, "Name", UiKit.Center, new Vector2(0, 2), new Vector2(124, 90), "1", 62, Color.White, outline: true);

        // the stars earned, in a small arc under the node
        var xs = new[] { -52f, 0f, 52f };
        // The middle star hangs 14 units lower than its neighbours, which makes the arc.
        var ys = new[] { -66f, -80f, -66f };
        for (var s = 0; s < 3; s++)
        {
            var star = UiKit.Image(rt, "Star " + (s + 1), UiKit.Center, new Vector2(xs[s], ys[s]), new Vector2(58, 58), Color.White, UiPictures.Star, UiKit.Center);
            // Stored from left to right. Refresh lights the first ones up to the number earned, so
            // two stars fill the left and middle places.
            node.stars[s] = star.SceneObject;
            star.SceneObject.SetActive(false);
        }

        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = node.face;
        // The conditions are read at the moment of the tap. Abs makes the speed limit hold in both
        // directions: at -350 the tap is dropped, at 150 it goes through. The lock isn't tested
        // here, so a tap on a locked node reaches OnLevelNodeClicked as well.
        button.OnClick += () =>
        {
            // a press that became a scroll is not a tap; a covered map takes no taps
            if (scroll.IsDragging || MathF.Abs(scroll.Velocity) > 200f || !state.IsActiveState()) return;
            view.OnLevelNodeClicked(node);
        };
        return node;
    }

    /// <summary>
    /// The avatar's root has no size: its position is the point on the road, and the shadow and pin
    /// are drawn above that point.
    /// </summary>
    private static RectTransform BuildAvatar(RectTransform content)
    {
        var avatar = UiKit.Rect(content, "Avatar", UiKit.Bottom, Vector2.Zero, Vector2.Zero, UiKit.Center);
        UiKit.Image(avatar, "Shadow", UiKit.Center, new Vector2(0, 58), new Vector2(80, 30), new Color(0.2f, 0.1f, 0.03f, 0.35f), MapPictures.Shadow, UiKit.Center)
            .PreserveAspect = false;
        var pin = UiKit.Image(avatar, "Pin", UiKit.Center, new Vector2(0, 66), new Vector2(120, 150), Color.White, MapPictures.Avatar, new Vector2(0.5f, 0.04f));
        // Bobs the pin and not the root, because MapBob rewrites the Y of the element it is on.
        // The root can then be moved along the road while the pin swings between 52 and 80 above
        // it and the shadow stays still.
        var bob = pin.SceneObject.AddComponent<MapBob>();
        bob.height = 14f;
        bob.speed = 2.4f;
        return avatar;
    }

    /// <summary>
    /// Makes both kinds of bubble from two nested rects. The outer one is placed on a node or
    /// drifts along the path; the holder inside carries the glass and icons and takes the offset
    /// from ShowAt.
    /// </summary>
    private static GiftBubble BuildBubble(Transform parent, string name, bool floating)
    {
        var size = floating ? 170f : 110f;
        // node bubbles stand on their node's centre, so their spot is measured from there
        var rt = UiKit.Rect(parent, name, UiKit.Center, Vector2.Zero, new Vector2(size, size), UiKit.Center);
        var bubble = rt.SceneObject.AddComponent<GiftBubble>();
        bubble.isFloating = floating;
        var holder = UiKit.Rect(rt, "Holder", UiKit.Center, Vector2.Zero, new Vector2(size, size), UiKit.Center);
        bubble.holder = holder;
        var glass = UiKit.Image(holder, "Bubble", UiKit.Center, Vector2.Zero, new Vector2(size, size), Color.White, MapPictures.Bubble, UiKit.Center);
        if (floating)
        {
            // the floating bubble is pressed anywhere on it
            var hit = rt.SceneObject.AddComponent<Image>();
            hit.Color = Color.Clear;
            hit.RaycastTarget = true;
        }
        // coins, soda, cookies, gift box: the box is the one shown
        var icons = new[] { UiPictures.Coin, UiPictures.Star, UiPictures.Star, MapPictures.GiftBox };
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = UiKit.Image(holder, "Icon " + i, UiKit.Center, new Vector2(0, -2), new Vector2(size * 0.62f, size * 0.62f), Color.White, icons[i], UiKit.Center);
            // ShownIcon is an index into the array above, 3 being the gift box, so reordering or
            // shortening that array means changing the constant too.
            icon.Enabled = i == GiftBubble.ShownIcon;
            bubble.giftIcons.Add(icon);
        }
        // The glass was created before the icons, so it has to be moved to the end to be drawn
        // over them.
        glass.Transform.SetAsLastSibling();
        // Must be on the holder: GiftBubble.Update writes the outer rect's position every frame
        // while floating, and on one shared object the two would overwrite each other's Y.
        var bob = holder.SceneObject.AddComponent<MapBob>();
        bob.height = floating ? 12f : 6f;
        bob.speed = floating ? 1.7f : 2.1f;
        return bubble;
    }

    /// <summary>The balloon button on the right edge, with a badge counting the balloon levels waiting.</summary>
    private static BalloonGameController BuildBalloonButton(Transform root, StateMap state, UiController? ui)
    {
        var rt = UiKit.Rect(root, "Balloon Button", UiKit.Right, new Vector2(BalloonGameController.ShownX, 330), new Vector2(190, 190), UiKit.Center);
        UiKit.Image(rt, "Shadow", UiKit.Center, new Vector2(0, -10), new Vector2(190, 190), new Color(0.2f, 0.1f, 0.02f, 0.3f), UiPictures.Round, UiKit.Center);
        var face = UiKit.Image(rt, "Face", UiKit.Center, Vector2.Zero, new Vector2(190, 190), UiPictures.Cream, UiPictures.Round, UiKit.Center, raycast: true);
        UiKit.Image(rt, "Ring", UiKit.Center, Vector2.Zero, new Vector2(206, 206), UiPictures.Sky, MapPictures.NodeRing, UiKit.Center);
        var icon = UiKit.Image(rt, "Balloon", UiKit.Center, new Vector2(0, 6), new Vector2(120, 154), Color.White, MapPictures.Balloon, UiKit.Center);
        var bob = icon.SceneObject.AddComponent<MapBob>();
        bob.height = 6f;
        bob.speed = 1.6f;

        // Sits on the button's root and is also the source of the badge below. With no ui, its
        // mainController is null.
        var controller = rt.SceneObject.AddComponent<BalloonGameController>();
        controller.map = state;
        controller.mainController = ui?.mainController;
        controller.buttonTransform = rt;
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // The check happens here, at the press, so the controller isn't called while the map is
        // not the active state.
        button.OnClick += () =>
        {
            if (state.IsActiveState()) controller.OnBalloonButtonPressed();
        };

        var badgeImage = UiKit.Image(rt, "Badge", UiKit.Center, new Vector2(64, 64), new Vector2(76, 76), UiPictures.Berry, UiPictures.Round, UiKit.Center);
        var count = UiKit.Label(rt, "Count", UiKit.Center, new Vector2(64, 66), new Vector2(64, 60), "", 44, Color.White, outline: true);
        var badge = rt.SceneObject.AddComponent<NotificationIcon>();
        badge.Source = controller;
        badge.CountText = count;
        badge.Image = badgeImage;
        badge.ShowNumber = true;
        // Comes last, after the source, label, picture and number setting are in place.
        badge.Bind();
        return controller;
    }

    /// <summary>The worlds button on the left edge, across from the balloon: the world panel opens over the map.</summary>
    private static void BuildWorldsButton(Transform root, StateMap state)
    {
        var rt = UiKit.Rect(root, "Worlds Button", UiKit.Left, new Vector2(130, 330), new Vector2(190, 190), UiKit.Center);
        UiKit.Image(rt, "Shadow", UiKit.Center, new Vector2(0, -10), new Vector2(190, 190), new Color(0.2f, 0.1f, 0.02f, 0.3f), UiPictures.Round, UiKit.Center);
        var face = UiKit.Image(rt, "Face", UiKit.Center, Vector2.Zero, new Vector2(190, 190), UiPictures.Cream, UiPictures.Round, UiKit.Center, raycast: true);
        UiKit.Image(rt, "Ring", UiKit.Center, Vector2.Zero, new Vector2(206, 206), UiPictures.Orange, MapPictures.NodeRing, UiKit.Center);
        UiKit.Image(rt, "Flag", UiKit.Center, new Vector2(8, 14), new Vector2(120, 120), Color.White, MapPictures.Flag, UiKit.Center);
        // The label is created empty; its text is tied to the key passed to Translated.
        DialogTemplates.Translated(UiKit.Label(rt, "Label", UiKit.Center, new Vector2(0, -96), new Vector2(260, 62), "", 40, Color.White, outline: true), "levelcompleted_worlds");
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick += state.OnWorldsButtonClicked;
        // The state gets the button's root, not just the face, so switching this object off takes
        // the shadow, flag and label with it.
        state.worldsButton = rt.SceneObject;
    }

    /// <summary>The bars over the map: opaque, so the map's nodes scrolling under them never show through.</summary>
    public static readonly Color BarColor = Color.FromHex("#6B4A2E");

    /// <summary>How far a bar's back reaches past each side of the screen, in canvas units.</summary>
    public const float BarOverhang = 1460f;

    /// <summary>The counters across the top of the meta screens (energy, coins, crowns), with the settings button.</summary>
    private static void BuildTopBar(StateMap state, UiController ui)
    {
        var canvas = UiKit.Canvas("Top Bar", SortOrder + 5);
        var root = canvas.Transform;
        // edge to edge at any width, its rounded ends out of sight past both sides
        var bar = UiKit.Image(root, "Bar", UiKit.Top, Vector2.Zero, new Vector2(2 * BarOverhang, 170), BarColor, UiPictures.Bar, UiKit.Top);
        // With the anchors at both screen edges the width given is added to the screen's own: 2920
        // in all, which is 1460 past each side.
        bar.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        // Written as an if and not as ??= because a new energy view also needs its energyManager;
        // a view that already exists keeps the one it has.
        if (ui.EnergyView is null)
        {
            var energy = Counter<ValueViewEnergy>(root, "Energy", new Vector2(-355, -85), BarPictures.Energy, UiPictures.Cream);
            energy.energyManager = ui.mainController?.EnergyManager;
            ui.EnergyView = energy;
        }
        ui.CoinsView ??= Counter<ValueViewCoins>(root, "Coins", new Vector2(-68, -85), UiPictures.Coin, UiPictures.Gold);
        ui.CrownsView ??= Counter<ValueViewCrowns>(root, "Crowns", new Vector2(219, -85), RewardPictures.Crown, UiPictures.Cream);
        var settings = UiKit.Button(root, "Settings", UiKit.TopRight, new Vector2(-110, -85), new Vector2(120, 120), UiPictures.Sky, "", 40, () => state.OnSettingsButtonClicked(), UiPictures.Round);
        UiKit.Image(settings.Transform, "Gear", UiKit.Center, Vector2.Zero, new Vector2(78, 78), Color.White, MapPictures.Gear, UiKit.Center);
        // The bar starts inactive and has to be switched on through ui.TopBar, the same field that
        // tells Build a bar exists.
        canvas.SceneObject.SetActive(false);
        ui.TopBar = canvas.SceneObject;
    }

    /// <summary>
    /// Builds one counter pill and puts the view of type T on it. The ValueView constraint is what
    /// lets the shared text and icon fields be set here for all three counters.
    /// </summary>
    private static T Counter<T>(Transform root, string name, Vector2 position, Sprite iconSprite, Color textColor) where T : ValueView, new()
    {
        var pill = UiKit.Image(root, name, UiKit.Top, position, new Vector2(270, 100), UiPictures.Ink.WithAlpha(0.85f), UiPictures.Pill, UiKit.Center);
        // The icon sticks out 16 units on the left (36 - 104 / 2). Pills 270 wide stand 287 apart,
        // which leaves a gap of 17, so widening either one makes them overlap.
        var icon = UiKit.Image(pill.Transform, "Icon", UiKit.Left, new Vector2(36, 0), new Vector2(104, 104), Color.White, iconSprite, UiKit.Center); // inside the gap to the next pill
        // Shifted 46 to the right to clear the icon: the text box starts at -34 from the pill's
        // centre, and the icon ends at -47.
        var text = UiKit.Label(pill.Transform, "Value", UiKit.Center, new Vector2(46, 2), new Vector2(160, 80), "0", 54, textColor, outline: true,
            align: TextAnchor.MiddleCenter);
        var view = pill.SceneObject.AddComponent<T>();
        view.valueText = text;
        view.icon = icon.Transform;
        return view;
    }
}
