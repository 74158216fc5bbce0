/*
 * Runs one cookie slot of the rewards screen as coroutines. Initialize must come first: it ties
 * the slot to a GemCollectInfo and the matching inventory item, sets the picture and count, and
 * hides the bar. GemsRewardItem then activates the slot and yields RewardRoutine, which pops the
 * slot in and hands over to AnimateCollectToInventory for the count-up. The numbers shown are
 * local to the animation; the inventory item is read and not changed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Rewards;

/// <summary>
/// One cookie slot of the rewards screen: the kind's picture, how many were collected, and the count-up of its
/// upgrade progress from the count before this level.
/// </summary>
public class GemRewardItem : Component
{
    public const float PopTime = 0.15f;
    /// <summary>
    /// Shorter than PopTime, so the bar starts to appear while the slot is still growing through
    /// its last 0.05 s.
    /// </summary>
    public const float PopPause = 0.1f;
    public const float BarPopTime = 0.2f;
    public const float StepTime = 0.2f;

    public Image? icon;
    public Text? collectedCountText;
    public ProgressBar? countProgress;
    public Text? targetCountText;
    public Text? countText;
    public SceneObject? fullText;

    [NonSerialized] public StateRewards? state;
    [NonSerialized] public GemCollectInfo? collectInfo;
    [NonSerialized] public CookieItem? inventoryItem;

    public void Initialize(StateRewards state, GemCollectInfo collectInfo)
    {
        this.state = state;
        this.collectInfo = collectInfo ?? throw new ArgumentNullException(nameof(collectInfo));
        var data = GameDataManager.Instance;
        inventoryItem = data.Inventory.GetItem(collectInfo.TypeId);
        if (icon is not null)
        {
            icon.Sprite = data.Gems.GetSprite(collectInfo.TypeId, inventoryItem.Level);
            var size = data.Gems.GetIconSizeByLevel(inventoryItem.Level);
            icon.RectTransform.SizeDelta = new Vector2(size, size);
        }
        if (collectedCountText is not null)
            collectedCountText.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", Util.FormatNumber(collectInfo.Count));
        // Stays hidden until AnimateCollectToInventory has set its starting value, so an old or
        // empty bar does not flash up with the slot.
        countProgress?.SceneObject.SetActive(false);
    }

    public IEnumerator RewardRoutine()
    {
        Transform.LocalScale = new Vector3(0.01f);
        Transform.ScaleTo(1f, PopTime);
        yield return new WaitForSeconds(PopPause);
        yield return AnimateCollectToInventory();
    }

    /// <summary>Counts the kind's progress up one collected cookie at a time; the item is credited later.</summary>
    public IEnumerator AnimateCollectToInventory()
    {
        var item = inventoryItem ?? throw new InvalidOperationException("GemRewardItem: Initialize was not called");
        var target = InventoryExtensions.GetTargetCount(item);
        if (countProgress is not null)
        {
            countProgress.Transform.LocalScale = new Vector3(0.01f);
            countProgress.SetProgress(item.Count, target);
            countProgress.SceneObject.SetActive(true);
            countProgress.Transform.ScaleTo(1f, BarPopTime);
        }
        // A local copy, so counting up leaves item.Count as it was.
        var current = item.Count;
        UpdateTexts(current, target);
        var collected = collectInfo?.Count ?? 0;
        // From 7 of 10 with 5 collected the steps show 8, 9 and 10, then stop after 0.6 s; the
        // other two cookies are not counted out. The target is tested after a step, so a kind
        // already at its target still takes one step. With nothing collected the starting count
        // simply stays.
        for (var i = 0; i < collected; i++)
        {
            yield return new WaitForSeconds(StepTime);
            current++;
            UpdateTexts(current, target);
            countProgress?.SetProgress(current, target);
            if (current >= target) break;
        }
    }

    public void UpdateTexts(int currentValue, int targetCount)
    {
        // Below the target the count and "/target" show; at or above it both give way to the full
        // text.
        var counting = currentValue < targetCount;
        if (countText is not null)
        {
            countText.Value = Util.FormatNumber(currentValue);
            countText.SceneObject.SetActive(counting);
        }
        if (targetCountText is not null)
        {
            targetCountText.Value = "/" + Util.FormatNumber(targetCount);
            targetCountText.SceneObject.SetActive(counting);
        }
        fullText?.SetActive(!counting);
    }
}
