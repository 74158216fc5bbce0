using System.Collections;
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;

namespace Dunefall.Meta.Map;

/// <summary>
/// The endless level map: three blocks of nodes re-used as the player scrolls, each node numbered from the scroll
/// position, the avatar on the node last chosen and gift bubbles on the nodes that carry a gift.
/// </summary>
public partial class ViewMap : ViewBase
{
    public const float BlockHeight = MapRoad.BlockHeight;
    public const int PoolSize = 30;
    public const float WalkTime = 2.5f;
    public const float FirstWalkWait = 2.75f;
    public const int MaxBlockMoves = 1000;

    /// <summary>The scrolled content; its anchored y is the scroll position (0 at the start, negative up the map).</summary>
    public RectTransform? scrollViewContent;

    public RectTransform? avatar;

    /// <summary>Where the avatar enters the map for the very first time, below the first node.</summary>
    public RectTransform? nullNode;

    public List<LevelMapNode> LevelNodes = new();
    public List<LevelNodeBlock> Blocks = new();
    [NonSerialized] public StateMap? state;

    /// <summary>The scroll view over the content; a press that turned into a drag is not a tap on a node.</summary>
    public ScrollRect? scrollRect;

    [NonSerialized] public int _BlockOffset = -1;

    /// <summary>The node the avatar stands on or walks to.</summary>
    [NonSerialized] public LevelMapNode? currentNode;

    /// <summary>The world whose nodes and gifts the map was last laid out for.</summary>
    [NonSerialized] public int shownWorld;

    public void Initialize(StateMap mapState)
    {
        FillBubblePool();
        state = mapState;
        shownWorld = MainController.ActiveWorld;
        StopAllCoroutines();
        StartCoroutine(InitializeRoutine());
    }

    protected override void Update()
    {
        if (!IsShown) return;
        FollowActiveWorld();
        LayoutStep();
    }

    /// <summary>
    /// A world chosen over the map (the world panel) has levels, stars, gifts and an avatar node of its own, so the
    /// nodes and bubbles are laid out again for it and the avatar moves to its node. Routines still paying a gift run
    /// on; the new world's gift and pending walk wait for the map's next opening.
    /// </summary>
    private void FollowActiveWorld()
    {
        var world = MainController.ActiveWorld;
        if (world == shownWorld) return;
        shownWorld = world;
        _BlockOffset = -1;
        if (scrollViewContent is null || Blocks.Count < 3 || LevelNodes.Count == 0) return;
        avatar?.KillTweens();
        var avatarIndex = StoredAvatarIndex(world);
        scrollViewContent.AnchoredPosition = Vector2.Zero;
        LayoutStep();
        if (avatarIndex == -1)
        {
            currentNode = LevelNodes[0];
            Walk(AnchoredOf(nullNode!), AnchoredOf(currentNode.Transform));
            return;
        }
        currentNode = PlaceOnNode(avatarIndex);
    }

    /// <summary>
    /// The level index of the avatar's node in <paramref name="world"/>, or -1 before it was ever placed. A later
    /// world played before it kept its own avatar starts on its current level.
    /// </summary>
    public static int StoredAvatarIndex(int world)
    {
        var key = DataKeys.AvatarLevelIndexInWorld(world);
        if (world == 0 || DataStore.HasKey(key)) return DataStore.GetInt(key, -1);
        var current = DataKeys.WorldCurrent(world);
        return DataStore.HasKey(current) ? DataStore.GetInt(current, 0) : -1;
    }

    private IEnumerator InitializeRoutine()
    {
        var content = scrollViewContent!;
        var world = shownWorld;
        var avatarIndex = StoredAvatarIndex(world);
        if (scrollRect is not null) scrollRect.Velocity = 0;
        content.AnchoredPosition = Vector2.Zero;
        _BlockOffset = -1;
        LayoutStep();
        avatar?.KillTweens();

        ShowFloatingGift();

        if (avatarIndex == -1)
        {
            // first visit: the key stays unset until a node is tapped
            avatarIndex = 0;
            var from = AnchoredOf(nullNode!);
            currentNode = LevelNodes[0];
            var to = AnchoredOf(currentNode.Transform);
            Walk(from, to);
            yield return new WaitForSeconds(FirstWalkWait);
        }
        else
        {
            var node = PlaceOnNode(avatarIndex);
            currentNode = node;

            var moveKey = DataKeys.MoveToNextNodeInWorld(world);
            if (DataStore.GetBoolean(moveKey, false))
            {
                DataStore.SetBoolean(moveKey, false);
                var next = FindNode(avatarIndex + 1);
                if (next is null) Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "No node found for levelIndex {0}", avatarIndex + 1), this);
                else
                {
                    avatarIndex = next.LevelIndex;
                    DataStore.SetInt(DataKeys.AvatarLevelIndexInWorld(world), avatarIndex);
                    currentNode = next;
                    Walk(AnchoredOf(node.Transform), AnchoredOf(next.Transform));
                }
            }
        }

        // a world chosen over the map meanwhile has its own node and gifts
        if (shownWorld == world) yield return CollectAvatarGift(avatarIndex);
        yield return null;
    }

    /// <summary>
    /// Scrolls block by block until the node of <paramref name="avatarIndex"/> is laid out, puts the avatar on it and
    /// centres the view there.
    /// </summary>
    private LevelMapNode PlaceOnNode(int avatarIndex)
    {
        var content = scrollViewContent!;
        var node = FindNode(avatarIndex);
        var moves = 0;
        while (node is null)
        {
            if (++moves > MaxBlockMoves) throw new InvalidOperationException("Could not find node " + avatarIndex);
            content.AnchoredPosition = content.AnchoredPosition with { Y = content.AnchoredPosition.Y - BlockHeight };
            LayoutStep();
            node = FindNode(avatarIndex);
        }
        PlaceAvatar(AnchoredOf(node.Transform));
        MoveToAvatar();
        return node;
    }

    private void Walk(Vector2 from, Vector2 to)
    {
        if (avatar is null) return;
        PlaceAvatar(from);
        Tween.Value(0f, 1f, WalkTime, t => PlaceAvatar(Vector2.Lerp(from, to, t))).SetTarget(avatar);
    }

    private void PlaceAvatar(Vector2 anchored)
    {
        if (avatar is not null) avatar.AnchoredPosition = anchored;
    }

    /// <summary>The node now numbered <paramref name="levelIndex"/>, or none.</summary>
    public LevelMapNode? FindNode(int levelIndex)
    {
        foreach (var node in LevelNodes)
            if (node.LevelIndex == levelIndex) return node;
        return null;
    }

    /// <summary>Where a transform stands in the content, as an anchored position of a child at the content's bottom.</summary>
    private Vector2 AnchoredOf(Transform t)
    {
        var local = scrollViewContent!.InverseTransformPoint(t.Position);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Centres the view on the avatar unless that would scroll below the start of the map.</summary>
    public void MoveToAvatar()
    {
        var content = scrollViewContent!;
        var half = Canvas is not null ? Canvas.RectTransform.Rect.Height / 2f : 0f;
        Log.Info("h " + half.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var y = MathF.Min(half - (avatar?.AnchoredPosition.Y ?? 0f), 0f);
        content.AnchoredPosition = content.AnchoredPosition with { Y = y };
        if (scrollRect is not null) scrollRect.Velocity = 0;
    }

    /// <summary>The last node whose level can be played.</summary>
    public LevelMapNode? GetLastNode()
    {
        LevelMapNode? last = null;
        foreach (var node in LevelNodes)
            if (Level.GetStatus(new LevelInfo(LevelType.Normal, node.LevelIndex)) != Level.LevelStatus.Locked) last = node;
        return last;
    }

    public void OnLevelNodeClicked(LevelMapNode node)
    {
        DataStore.SetInt(DataKeys.AvatarLevelIndexInWorld(MainController.ActiveWorld), node.LevelIndex);
        var info = new LevelInfo(LevelType.Normal, node.LevelIndex);
        if (Level.GetStatus(info) != Level.LevelStatus.Locked) state?.OnPlayLevelClicked(info);
    }

    // ------------------------------------------------------------------ layout

    /// <summary>
    /// Places and numbers the blocks for the scroll position. Nothing changes while the position stays within one
    /// block, so scrolling costs nothing until a block edge is passed.
    /// </summary>
    public void LayoutStep()
    {
        if (scrollViewContent is null || Blocks.Count < 3) return;
        var offset = (int)(scrollViewContent.AnchoredPosition.Y / -BlockHeight);
        if (offset == _BlockOffset) return;
        _BlockOffset = offset;
        var index = 0;
        if (offset <= 1)
        {
            SetBlockY(Blocks[0], 0);
            SetBlockY(Blocks[1], BlockHeight);
            SetBlockY(Blocks[2], 2 * BlockHeight);
            index = SetLevels(Blocks[0], index);
            index = SetLevels(Blocks[1], index);
            SetLevels(Blocks[2], index);
        }
        else
        {
            index = 31 * (offset - 1) + 29;
            var lower = offset % 2 == 0 ? Blocks[2] : Blocks[1];
            var upper = offset % 2 == 0 ? Blocks[1] : Blocks[2];
            SetBlockY(lower, BlockHeight * offset);
            SetBlockY(upper, BlockHeight * (offset + 1));
            index = SetLevels(lower, index);
            SetLevels(upper, index);
        }
        LayoutGiftBubbles();
    }

    public void SetBlockY(LevelNodeBlock block, float y)
    {
        if (block.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(0, y);
        else block.Transform.LocalPosition = new Vector3(0, y, 0);
    }

    /// <summary>Numbers the block's nodes from <paramref name="index"/> on; returns the next free index.</summary>
    public int SetLevels(LevelNodeBlock block, int index)
    {
        foreach (var node in block.Nodes)
        {
            node.LevelIndex = index++;
            node.Refresh();
        }
        return index;
    }
}
