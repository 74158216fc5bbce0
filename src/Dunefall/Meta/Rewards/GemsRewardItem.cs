using System.Collections;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Rewards;

/// <summary>The cookie panel: one slot per kind collected, presented in turn. Kinds beyond the slots are not shown.</summary>
public class GemsRewardItem : Component
{
    public List<GemRewardItem> rewardItems = new();
    /// <summary>When above 0, the slots in use are set out as a centred row this far apart.</summary>
    public float slotSpacing;
    /// <summary>Shown in place of the slots when the level found no cookie, so the panel does not sit empty.</summary>
    public SceneObject? noneText;

    public IEnumerator GemsRewardRoutine(StateRewards state, IReadOnlyList<GemCollectInfo> collectInfos)
    {
        SceneObject.SetActive(true);
        for (var i = 0; i < rewardItems.Count; i++)
        {
            rewardItems[i].SceneObject.SetActive(false);
            if (i < collectInfos.Count) rewardItems[i].Initialize(state, collectInfos[i]);
        }
        var used = Math.Min(rewardItems.Count, collectInfos.Count);
        noneText?.SetActive(used == 0);
        if (slotSpacing > 0)
            for (var i = 0; i < used; i++)
                if (rewardItems[i].Transform is RectTransform slot)
                    slot.AnchoredPosition = slot.AnchoredPosition with { X = (i - (used - 1) / 2f) * slotSpacing };
        for (var i = 0; i < used; i++)
        {
            rewardItems[i].SceneObject.SetActive(true);
            yield return rewardItems[i].RewardRoutine();
        }
    }
}
