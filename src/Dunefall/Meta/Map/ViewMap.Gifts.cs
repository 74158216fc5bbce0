/*
 * Hands out, places and collects the gift bubbles of the level map. Opening the map fills a fixed
 * pool of bubbles before the first layout, and each layout pass that renumbers the nodes deals the
 * pool out again. The floating bubble is separate from the pool and is looked up from the count of
 * completed levels. A tap on the floating bubble and the avatar's arrival both end in the same
 * collect routine.
 */
using System.Collections;
using Dunefall.Collect;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Map;

public partial class ViewMap
{
    public GiftManager? giftManager;

    /// <summary>Template of the node bubbles; kept hidden.</summary>
    public GiftBubble? giftBubble;

    public GiftBubble? giftBubbleFloating;
    public List<GiftBubble> giftBubbleInstances = new();

    /// <summary>Receives the flying icons of a collected gift.</summary>
    public UiController? uiController;

    private void FillBubblePool()
    {
        // Initialize runs on each opening of the map, so a filled pool is kept rather than
        // doubled.
        if (giftBubbleInstances.Count > 0 || giftBubble is null) return;
        giftBubble.SceneObject.SetActive(false);
        var parent = giftBubble.Transform.Parent;
        for (var i = 0; i < PoolSize; i++)
            giftBubbleInstances.Add(Instantiate(giftBubble, parent, false));
    }

    private void ShowFloatingGift()
    {
        if (giftBubbleFloating is null) return;
        var gift = giftManager?.GetFloatingGift(GameDataManager.Instance.LevelsCompleted);
        if (gift is null)
        {
            giftBubbleFloating.SceneObject.SetActive(false);
            return;
        }
        giftBubbleFloating.Initialize(gift);
        giftBubbleFloating.SceneObject.SetActive(true);
    }

    /// <summary>Puts a pool bubble on every laid-out node that carries a map gift; unused bubbles hide.</summary>
    private void LayoutGiftBubbles()
    {
        // Counts the bubbles dealt out so far: with gifts on three nodes, bubbles 0 to 2 are shown
        // and the closing loop hides 3 to 29.
        var used = 0;
        foreach (var node in LevelNodes)
        {
            // Cleared first, because a renumbered node would otherwise keep the bubble of its
            // former level.
            node.GiftBubble = null;
            var gift = giftManager?.GetMapGift(node.LevelIndex);
            if (gift is null) continue;
            if (used >= giftBubbleInstances.Count)
            {
                // more gifts in view than bubbles: the rest wait until the map is laid out again
                continue;
            }
            var bubble = giftBubbleInstances[used++];
            bubble.Initialize(gift);
            // As a child of the node, the bubble moves along when its block is repositioned.
            bubble.Transform.SetParent(node.Transform, false);
            if (bubble.Transform is RectTransform rt) rt.AnchoredPosition = System.Numerics.Vector2.Zero;
            else bubble.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            bubble.ShowAt(node.giftSpot);
            node.GiftBubble = bubble;
            bubble.SceneObject.SetActive(true);
        }
        for (var i = used; i < giftBubbleInstances.Count; i++) giftBubbleInstances[i].SceneObject.SetActive(false);
    }

    /// <summary>
    /// Expects currentNode to be the node of avatarIndex, already laid out; a gift left without a
    /// bubble by a used-up pool ends in the error below.
    /// </summary>
    private IEnumerator CollectAvatarGift(int avatarIndex)
    {
        if (giftManager?.GetMapGift(avatarIndex) is null) yield break;
        var bubble = currentNode?.GiftBubble;
        if (bubble is null)
        {
            Log.Error("Current node should have gift bubble", this);
            yield break;
        }
        yield return CollectMapGift(bubble);
    }

    public void OnFloatingGiftBubbleClicked()
    {
        if (giftBubbleFloating is null || !giftBubbleFloating.SceneObject.ActiveSelf) return;
        if (state is not null && !state.IsActiveState()) return;
        StartCoroutine(CollectMapGift(giftBubbleFloating));
    }

    /// <summary>Hides the bubble, marks its gift collected and pays it out through the collect burst.</summary>
    public IEnumerator CollectMapGift(GiftBubble bubble)
    {
        var gift = bubble.GetGift();
        bubble.SceneObject.SetActive(false);
        if (gift is null) yield break;
        // Marked before the burst is awaited, so stopping the coroutine midway leaves the gift
        // collected.
        if (bubble.isFloating) GiftManager.SetFloatingGiftCollected(gift.LevelIndex, true);
        else GiftManager.SetCollected(gift.LevelIndex, true);
        yield return CollectRoutines.CollectGiftRoutine(gift, bubble.DrawnPosition, uiController);
    }
}
