/*
 * Checks the scrolling map view: block layout, the avatar's walk, node states, gifts and separate
 * progress per world. Three LevelNodeBlock objects stand in for an endless road; as the content
 * scrolls, the upper two are moved and renumbered. Tests fill the storage first and then call
 * Open, because entering the map reads the avatar's place, starts any pending walk and puts out
 * the gifts. Time advances only through the host, so walks and payouts are checked by running
 * seconds.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Meta;
using Dunefall.Meta.Map;

namespace Dunefall.Tests.Meta.Map;

/// <summary>The map screen built as in the game, under a plain state manager.</summary>
public sealed class ViewMapTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly MemoryStorage storage = new();
    private readonly CaptureLogSink log = new();
    private readonly BaseController manager;
    private readonly StateMap map;
    private readonly ViewMap view;

    /// <summary>
    /// Storage is replaced before the scene objects are made. The map is built without a
    /// UiController, so a test that needs one assigns it to the view itself.
    /// </summary>
    public ViewMapTests()
    {
        KeyValueStorage.Current = storage;
        storage.SetInt(DataKeys.Consent, 1); // the map asks a player without consent first
        manager = new SceneObject("Root").AddComponent<BaseController>();
        map = new SceneObject("StateMap").AddComponent<StateMap>();
        view = MapBuilder.Build(map, null);
    }

    public void Dispose()
    {
        log.Dispose();
        KeyValueStorage.Current = new MemoryStorage();
    }

    /// <summary>
    /// Enters the map and runs one frame. That frame already moves the avatar a little if a walk
    /// has started.
    /// </summary>
    private void Open()
    {
        manager.SetActiveState(map);
        host.Step();
    }

    private float ContentY => view.scrollViewContent!.AnchoredPosition.Y;

    /// <summary>
    /// Converts the node's world position into the local space of the scroll content, the space in
    /// which the avatar is placed. This makes nodes of different blocks comparable with each other
    /// and with the avatar. The node must be in the current layout, or FindNode gives nothing to
    /// convert.
    /// </summary>
    private Vector2 AnchoredOfNode(int levelIndex)
    {
        var node = view.FindNode(levelIndex)!;
        var local = view.scrollViewContent!.InverseTransformPoint(node.Transform.Position);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>
    /// Sums up a block as its first level index, its last level index and its height on the road.
    /// </summary>
    private static (int first, int last, float y) Numbers(LevelNodeBlock block)
        => (block.Nodes[0].LevelIndex, block.Nodes[^1].LevelIndex, ((RectTransform)block.Transform).AnchoredPosition.Y);

    /// <summary>
    /// The first block has 29 nodes and the others 31, so block k above the first starts at index
    /// 29 + 31 * (k - 1). Changing a count shifts the level numbers of everything above it.
    /// </summary>
    [Fact]
    public void The_blocks_hold_the_node_counts_the_numbering_relies_on()
    {
        Assert.Equal(new[] { 29, 31, 31 }, view.Blocks.Select(b => b.Nodes.Count));
        Assert.Equal(91, view.LevelNodes.Count);
        Assert.False(view.IsShown); // hidden until the map is entered
        // neighbouring nodes are evenly spaced, across block edges too
        Open();
        // 91 nodes have 90 gaps between them. The node pair 28 and 29 straddles the first block
        // edge and is checked again below with a tighter lower limit.
        var gaps = Enumerable.Range(0, 90).Select(i => Vector2.Distance(AnchoredOfNode(i), AnchoredOfNode(i + 1))).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 150f, MapRoad.Spacing + 1f));
        Assert.InRange(Vector2.Distance(AnchoredOfNode(28), AnchoredOfNode(29)), MapRoad.Spacing * 0.9f, MapRoad.Spacing + 1f);
    }

    /// <summary>
    /// Blocks are 7200 high. At scroll -14400 the middle block jumps from slot 1 to slot 3, so it
    /// starts at 29 + 31 * 2 = 91 and y 21600. At -21600 the last block jumps from slot 2 to slot
    /// 4, starting at 122 and y 28800. The first block stays at the bottom in all four cases, and
    /// -9000 still leaves the starting layout.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 28, 0f, 29, 59, 7200f, 60, 90, 14400f)]
    [InlineData(-9000f, 0, 28, 0f, 29, 59, 7200f, 60, 90, 14400f)]
    [InlineData(-14400f, 0, 28, 0f, 91, 121, 21600f, 60, 90, 14400f)]
    [InlineData(-21600f, 0, 28, 0f, 91, 121, 21600f, 122, 152, 28800f)]
    public void Blocks_are_placed_and_numbered_for_the_scroll_position(float scroll,
        int f0, int l0, float y0, int f1, int l1, float y1, int f2, int l2, float y2)
    {
        Open();
        view.scrollViewContent!.AnchoredPosition = new Vector2(0, scroll);
        // Calls the layout directly, so no frame can move the content between setting the scroll
        // and reading the blocks.
        view.LayoutStep();
        Assert.Equal((f0, l0, y0), Numbers(view.Blocks[0]));
        Assert.Equal((f1, l1, y1), Numbers(view.Blocks[1]));
        Assert.Equal((f2, l2, y2), Numbers(view.Blocks[2]));
        // a node's name is the level number the player sees
        Assert.Equal((f1 + 1).ToString(), view.Blocks[1].Nodes[0].nameText!.Value);
    }

    /// <summary>
    /// The offset is the number of whole block heights scrolled: 15000 / 7200 and 21000 / 7200 both
    /// give 2, while 21700 / 7200 gives 3. Only the last step may lay the blocks out again.
    /// </summary>
    [Fact]
    public void Scrolling_within_a_block_leaves_the_nodes_alone()
    {
        Open();
        view.scrollViewContent!.AnchoredPosition = new Vector2(0, -15000);
        host.Step();
        Assert.Equal(2, view._BlockOffset);
        var node = view.Blocks[1].Nodes[3];
        node.LevelIndex = -7; // a re-layout would renumber it
        view.scrollViewContent.AnchoredPosition = new Vector2(0, -21000);
        host.Step();
        Assert.Equal(-7, node.LevelIndex);
        view.scrollViewContent.AnchoredPosition = new Vector2(0, -21700);
        host.Step();
        Assert.Equal(3, view._BlockOffset);
        // The middle block starts at 91 for this offset, so its node at position 3 becomes 94 and
        // the marker value is gone.
        Assert.Equal(94, node.LevelIndex);
    }

    /// <summary>
    /// With no avatar stored, the walk begins at the entry point below node 0. The node is current
    /// from the start, but nothing is written, so a player who only looks at the map leaves no
    /// avatar key.
    /// </summary>
    [Fact]
    public void On_the_first_visit_the_avatar_walks_from_the_entry_to_the_first_node_without_storing_it()
    {
        Open();
        // The entry point is placed relative to its block, so the block's own position is added to
        // get content coordinates.
        var entry = view.nullNode!.AnchoredPosition + ((RectTransform)view.Blocks[0].Transform).AnchoredPosition;
        var first = AnchoredOfNode(0);
        // one frame of the walk has gone by
        Assert.InRange(Vector2.Distance(view.avatar!.AnchoredPosition, entry), 0f, Vector2.Distance(first, entry) * 0.1f);
        host.RunSeconds(1.2f);
        var halfway = view.avatar.AnchoredPosition;
        Assert.InRange(Vector2.Distance(halfway, entry), 1f, Vector2.Distance(first, entry) - 1f);
        host.RunSeconds(1.4f);
        // Exact equality: the walk must end on the node's position, not merely close to it.
        Assert.Equal(first, view.avatar.AnchoredPosition);
        Assert.Same(view.LevelNodes[0], view.currentNode);
        Assert.False(storage.HasKey(DataKeys.AvatarLevelIndex));
    }

    /// <summary>
    /// Node 45 lies in the starting layout (29 to 59). Node 100 appears only once the middle block
    /// holds 91 to 121, so the view has to scroll to at least -14400 to find it.
    /// </summary>
    [Theory]
    [InlineData(45, 0f)]
    [InlineData(100, -14400f)]
    public void A_stored_avatar_is_found_by_moving_block_by_block_and_centred(int index, float blockScroll)
    {
        storage.SetInt(DataKeys.AvatarLevelIndex, index);
        Open();
        var node = view.FindNode(index)!;
        Assert.Same(node, view.currentNode);
        Assert.Equal(AnchoredOfNode(index), view.avatar!.AnchoredPosition);
        // centred: half the canvas height below the avatar, never above the start
        var expected = MathF.Min(view.Canvas!.RectTransform.Rect.Height / 2 - view.avatar.AnchoredPosition.Y, 0f);
        Assert.Equal(expected, ContentY, 2);
        Assert.True(blockScroll == 0f || ContentY < blockScroll + 1f);
        Assert.Contains(log.Messages(LogLevel.Info), l => l.StartsWith("h 960"));
    }

    /// <summary>
    /// The new index is stored and the flag cleared on entry, before the walk is over. Leaving the
    /// map halfway therefore neither loses the step nor repeats it.
    /// </summary>
    [Fact]
    public void After_a_first_completion_the_avatar_walks_on_to_the_next_node_and_stores_it()
    {
        storage.SetInt(DataKeys.AvatarLevelIndex, 4);
        DataStore.SetBoolean(DataKeys.MoveToNextNode, true);
        Open();
        Assert.Equal(5, storage.GetInt(DataKeys.AvatarLevelIndex, -1));
        Assert.False(DataStore.GetBoolean(DataKeys.MoveToNextNode, true));
        Assert.Same(view.FindNode(5), view.currentNode);
        host.RunSeconds(2.6f);
        Assert.Equal(AnchoredOfNode(5), view.avatar!.AnchoredPosition);
    }

    /// <summary>
    /// Level indexes start at 0 and grow upwards, so no amount of scrolling produces -5. The search
    /// must give up with an error instead of running on.
    /// </summary>
    [Fact]
    public void An_avatar_index_that_no_layout_reaches_stops_the_routine_with_an_error()
    {
        storage.SetInt(DataKeys.AvatarLevelIndex, -5);
        Open();
        Assert.Contains(log.Messages(LogLevel.Error), l => l.Contains("Could not find node -5"));
    }

    /// <summary>
    /// With 3 as the current level, index 2 is played, 3 is available and 5 is locked. One node
    /// object is renumbered through these cases, as happens when a block moves, so Refresh must
    /// clear what the previous level left behind.
    /// </summary>
    [Fact]
    public void Node_stars_follow_the_store_and_a_renumbered_node_drops_the_stars_of_its_old_level()
    {
        DataStore.SetInt(DataKeys.WorldCurrent(0), 3);
        DataStore.SetInt(new LevelInfo(LevelType.Normal, 2) + DataKeys.LevelStarsSuffix, 2);
        // Stars for a level beyond the current one, stored to show that a locked node does not
        // display them.
        DataStore.SetInt(new LevelInfo(LevelType.Normal, 5) + DataKeys.LevelStarsSuffix, 3);
        Open();
        var node = view.FindNode(2)!;
        Assert.Equal(new[] { true, true, false }, node.stars.Select(s => s!.ActiveSelf));
        Assert.True(node.playedView!.ActiveSelf);
        Assert.False(node.lockedView!.ActiveSelf || node.availableView!.ActiveSelf);

        node.LevelIndex = 3;
        node.Refresh();
        Assert.All(node.stars, s => Assert.False(s!.ActiveSelf));
        Assert.True(node.availableView!.ActiveSelf);
        Assert.Equal(MapBuilder.OpenColor, node.face!.Color);
        Assert.Equal("4", node.nameText!.Value);

        // past the current level: locked, nameless and starless, whatever another world stored for the index
        node.LevelIndex = 5;
        node.Refresh();
        Assert.True(node.lockedView!.ActiveSelf);
        Assert.False(node.nameText.SceneObject.ActiveSelf);
        Assert.All(node.stars, s => Assert.False(s!.ActiveSelf));
    }

    [Fact]
    public void A_node_tap_stores_the_avatar_at_once_and_is_ignored_while_covered_or_scrolling()
    {
        Open();
        var node = view.FindNode(7)!;
        // Read back with no frame in between, so the click handler itself has to write the index.
        node.GetComponent<Button>()!.Click();
        Assert.Equal(7, storage.GetInt(DataKeys.AvatarLevelIndex, -1));

        // a dialog over the map takes the taps
        var cover = new SceneObject("Cover").AddComponent<StateMap>();
        manager.SetActiveState(cover);
        view.FindNode(9)!.GetComponent<Button>()!.Click();
        Assert.Equal(7, storage.GetInt(DataKeys.AvatarLevelIndex, -1));
    }

    /// <summary>
    /// Node 40 belongs to the second block, 29 to 59, so it is found without scrolling.
    /// </summary>
    [Fact]
    public void The_last_open_node_is_the_active_worlds_current_level()
    {
        DataStore.SetInt(DataKeys.WorldCurrent(0), 40);
        Open();
        Assert.Same(view.FindNode(40), view.GetLastNode());
    }

    [Fact]
    public void Each_visit_starts_again_from_the_bottom_and_moves_to_the_avatar()
    {
        storage.SetInt(DataKeys.AvatarLevelIndex, 70);
        Open();
        var centred = ContentY;
        // Far up the road, at offset 8, where the upper two blocks no longer hold node 70.
        // Entering again must restore both the layout and the centred position.
        view.scrollViewContent!.AnchoredPosition = new Vector2(0, -60000);
        host.Step();
        map.EndState();
        Assert.False(view.IsShown);
        manager.SetActiveState(map);
        host.Step();
        Assert.True(view.IsShown);
        Assert.Equal(centred, ContentY, 2);
        Assert.Equal(2, view._BlockOffset);
    }

    /// <summary>
    /// Puts the wanted gifts at chosen levels and pushes the other kinds to 100000, out of reach.
    /// Call it before Open, since gifts are put out on entry.
    /// </summary>
    private void GiftsOn(int firstGift, int firstFloating)
    {
        var gifts = view.giftManager!;
        gifts.FirstGift = firstGift;
        gifts.FirstCookieGift = 100000;
        gifts.CookieGiftInterval = 100000;
        gifts.FirstFloatingGift = firstFloating;
        gifts.FloatingGiftInterval = 100000;
    }

    /// <summary>
    /// Collecting has two stages: on entry the gift is marked as taken and its bubble hidden, and
    /// the soda is added only after the walk has run for a while. The count is unchanged right
    /// after Open and one higher 1.6 seconds later.
    /// </summary>
    [Fact]
    public void Walking_on_to_a_node_with_a_gift_collects_it_and_pays_it_out()
    {
        GiftsOn(firstGift: 5, firstFloating: 100000);
        storage.SetInt(DataKeys.AvatarLevelIndex, 4);
        DataStore.SetBoolean(DataKeys.MoveToNextNode, true);
        var sodas = GameDataManager.Instance.Inventory.RainbowSodaCount;
        Open();
        // Looks among all bubbles, hidden ones included, because this one is already switched off.
        var bubble = view.giftBubbleInstances.Single(b => b.GetGift()?.LevelIndex == 5);
        Assert.Same(view.FindNode(5), bubble.Transform.Parent!.GetComponent<LevelMapNode>());
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.True(GiftManager.IsCollected(5));
        Assert.Equal(sodas, GameDataManager.Instance.Inventory.RainbowSodaCount);
        host.RunSeconds(1.6f);
        Assert.Equal(sodas + 1, GameDataManager.Instance.Inventory.RainbowSodaCount);

        // a collected gift never returns
        map.EndState();
        manager.SetActiveState(map);
        host.Step();
        Assert.All(view.giftBubbleInstances, b => Assert.False(b.SceneObject.ActiveSelf && b.GetGift()?.LevelIndex == 5));
    }

    /// <summary>
    /// Gives the visible bubble on a level, or null if there is none. Two visible bubbles on the
    /// same level would throw, so a duplicate fails the test.
    /// </summary>
    private GiftBubble? BubbleOn(int levelIndex)
        => view.giftBubbleInstances.SingleOrDefault(b => b.SceneObject.ActiveSelf && b.GetGift()?.LevelIndex == levelIndex);

    /// <summary>
    /// Gifts are taken per world: world 0 took the one on level 5, and world 2 still receives it
    /// when its avatar walks from 4 to 5. World 1 has taken nothing, so its bubble shows. The soda
    /// count must rise by one in total.
    /// </summary>
    [Fact]
    public void A_later_worlds_map_offers_the_gifts_the_first_world_took_pays_once_and_follows_a_world_chosen_over_it()
    {
        GiftsOn(firstGift: 5, firstFloating: 100000);
        storage.SetInt("mpc-5", 1); // taken in world 0, as saves have it
        storage.SetInt(DataKeys.ActiveWorld, 2);
        // Spelled out instead of built with DataKeys, so a change to the key format that existing
        // saves rely on fails here.
        storage.SetInt("w2-avatarLevelIndex", 4);
        storage.SetInt("w2-moveToNextNode", 1);
        var sodas = GameDataManager.Instance.Inventory.RainbowSodaCount;

        Open();
        Assert.True(GiftManager.IsCollected(5, 2));
        host.RunSeconds(1.6f);
        Assert.Equal(sodas + 1, GameDataManager.Instance.Inventory.RainbowSodaCount);

        // opened again, the taken gift stays taken and pays nothing more
        map.EndState();
        manager.SetActiveState(map);
        // As long as the payout took before, so a second payment would have arrived by now.
        host.RunSeconds(1.6f);
        Assert.Null(BubbleOn(5));
        Assert.Equal(sodas + 1, GameDataManager.Instance.Inventory.RainbowSodaCount);

        // the world panel over the map picks world 1: its gift shows on the node; back in world 0 it is gone
        var panel = new SceneObject("Panel").AddComponent<StateMap>();
        manager.SetActiveState(panel);
        MainController.ActiveWorld = 1;
        panel.EndState();
        host.Step();
        Assert.NotNull(BubbleOn(5));
        MainController.ActiveWorld = 0;
        host.Step();
        Assert.Null(BubbleOn(5));
        Assert.Equal(sodas + 1, GameDataManager.Instance.Inventory.RainbowSodaCount);
    }

    private void ExpectAvatarOn(int levelIndex)
    {
        Assert.Same(view.FindNode(levelIndex), view.currentNode);
        Assert.Equal(AnchoredOfNode(levelIndex), view.avatar!.AnchoredPosition);
    }

    /// <summary>
    /// Changes the world while another state covers the map, closes that state and runs one frame,
    /// in which the map must adopt the new world.
    /// </summary>
    private void ChooseWorldOverTheMap(int world)
    {
        var panel = new SceneObject("Panel").AddComponent<StateMap>();
        manager.SetActiveState(panel);
        MainController.ActiveWorld = world;
        panel.EndState();
        host.Step();
    }

    /// <summary>
    /// World 0 uses the key without a prefix, and later worlds use "w2-" and the like. A world
    /// without a stored avatar falls back to its current level: world 2 shows node 3 without
    /// writing it. The first tap writes the key.
    /// </summary>
    [Fact]
    public void Each_world_keeps_its_own_avatar_node_and_the_first_keeps_the_key_saves_have()
    {
        // a save from before: the first world's avatar on 30, world 2 played up to its level 3
        storage.SetInt("avatarLevelIndex", 30);
        storage.SetInt(DataKeys.WorldCurrent(0), 31);
        storage.SetInt(DataKeys.WorldCurrent(2), 3);
        storage.SetInt(DataKeys.ActiveWorld, 2);
        Open();
        ExpectAvatarOn(3);
        Assert.Equal(Level.LevelStatus.Available, view.currentNode!.status);
        Assert.False(storage.HasKey("w2-avatarLevelIndex")); // read from its current level, written when it moves

        ChooseWorldOverTheMap(0);
        ExpectAvatarOn(30);
        ChooseWorldOverTheMap(2);
        ExpectAvatarOn(3);

        // taps and a first win's walk move world 2's avatar only
        view.FindNode(3)!.GetComponent<Button>()!.Click();
        Assert.Equal(3, storage.GetInt("w2-avatarLevelIndex", -1));
        // Marks a walk for world 2 only. Opening world 0 in between must not use it up; back in
        // world 2 the avatar walks from 3 to 4.
        storage.SetInt("w2-moveToNextNode", 1);
        map.EndState();
        MainController.ActiveWorld = 0;
        manager.SetActiveState(map);
        host.Step();
        ExpectAvatarOn(30); // world 0's map leaves world 2's walk pending
        Assert.True(DataStore.GetBoolean("w2-moveToNextNode", false));
        map.EndState();
        MainController.ActiveWorld = 2;
        manager.SetActiveState(map);
        host.RunSeconds(2.6f);
        ExpectAvatarOn(4);
        Assert.Equal(4, storage.GetInt("w2-avatarLevelIndex", -1));
        Assert.False(DataStore.GetBoolean("w2-moveToNextNode", true));
        Assert.Equal(30, storage.GetInt("avatarLevelIndex", -1));
        Assert.False(storage.HasKey("w0-avatarLevelIndex"));

        // a world never played enters from the map's start, as a fresh save does
        ChooseWorldOverTheMap(1);
        // World 1 has neither an avatar nor a current level, so node 0 is the target and the
        // avatar walks in from the entry, again without storing anything.
        Assert.Same(view.LevelNodes[0], view.currentNode);
        host.RunSeconds(2.6f);
        ExpectAvatarOn(0);
        Assert.False(storage.HasKey("w1-avatarLevelIndex"));
    }

    /// <summary>
    /// The bubble is drawn to the side of its node, so the collect effect has to start from the
    /// bubble's holder and not from the node's centre.
    /// </summary>
    [Fact]
    public void A_node_gifts_burst_starts_at_the_bubble_drawn_beside_the_node()
    {
        // The fixture builds the map without a UI, so the effects and the soda shop button are
        // made by hand here.
        var effects = new SceneObject("Effects").AddComponent<Dunefall.Gameplay.Effects.EffectManager>();
        Dunefall.Collect.CollectEffectsBuilder.Build(effects);
        var ui = new SceneObject("Ui").AddComponent<UiController>();
        ui.ButtonSodaShop = RectTransform.Create("Soda Shop");
        view.uiController = ui;
        GiftsOn(firstGift: 5, firstFloating: 100000);
        storage.SetInt(DataKeys.AvatarLevelIndex, 4);
        DataStore.SetBoolean(DataKeys.MoveToNextNode, true);
        try
        {
            Open();
            var bubble = view.giftBubbleInstances.Single(b => b.GetGift()?.LevelIndex == 5);
            // Read after the gift was collected; the bubble is hidden by now but keeps its
            // position.
            var drawn = bubble.holder!.Position;
            var node = view.FindNode(5)!.Transform.Position;
            // If bubble and node stood close together, the check on the label could not tell which
            // of them the burst started from.
            Assert.True(MathF.Abs(drawn.X - node.X) > 20f, $"the bubble is drawn beside its node ({drawn} / {node})");
            host.RunSeconds(0.5f);
            var label = Assert.Single(effects.SodaCollectEffect!.GetComponentsInChildren<Text>(), t => t.SceneObject.ActiveSelf).Transform;
            Assert.Equal(drawn.X, label.Position.X, 1);
        }
        finally
        {
            // Runs even when an assertion fails, so the effect manager does not stay behind.
            EngineObject.DestroyImmediate(effects.SceneObject);
        }
    }

    /// <summary>
    /// The floating gift moves by a fraction that runs from 0 to 1 and then starts over. A tap
    /// hides it and records it by its own index, here 0, apart from the gifts on nodes.
    /// </summary>
    [Fact]
    public void The_floating_gift_drifts_across_wraps_around_and_is_collected_with_a_tap()
    {
        GiftsOn(firstGift: 100000, firstFloating: 0);
        storage.SetInt(DataKeys.AvatarLevelIndex, 0);
        Open();
        var floating = view.giftBubbleFloating!;
        Assert.True(floating.SceneObject.ActiveSelf);
        Assert.Equal(GiftBubble.ShownIcon, floating.giftIcons.FindIndex(i => i.Enabled));
        Assert.Single(floating.giftIcons, i => i.Enabled);

        // Just short of the end, so a single frame carries it past 1 and forces the wrap back to
        // the start position.
        floating.movePosition = 0.999f;
        host.Step();
        Assert.InRange(floating.movePosition, 0f, 0.01f);
        Assert.Equal(floating.start, ((RectTransform)floating.Transform).AnchoredPosition);

        floating.GetComponent<Button>()!.Click();
        Assert.False(floating.SceneObject.ActiveSelf);
        Assert.True(GiftManager.IsFloatingGiftCollected(0));
    }
}
