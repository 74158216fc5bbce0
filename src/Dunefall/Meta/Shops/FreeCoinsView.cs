using System.Collections;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Shops;

/// <summary>
/// The free-coins offer. It is switched off: the panel hides itself at once and again every two seconds, so even a
/// screen that shows it by mistake offers nothing for long.
/// </summary>
public class FreeCoinsView : Component
{
    public const float RefreshInterval = 2f;

    /// <summary>The panel itself; best a child of this object, so hiding it does not stop the refresh.</summary>
    public SceneObject? root;
    public Text? rewardText;
    public Transform? rewardEffectOrigin;
    /// <summary>Placement name for the rewarded advertisement that would pay the coins.</summary>
    public string RewardedPlacementId = "freeCoins";

    private bool started;

    // First in Start, once the panel's fields are set; then on every enable, since a deactivated object loses its
    // routines.
    protected override void Start()
    {
        started = true;
        StartCoroutine(RefreshRoutine());
    }

    protected override void OnEnable()
    {
        if (started) StartCoroutine(RefreshRoutine());
    }

    public void Refresh() => root?.SetActive(false);

    private IEnumerator RefreshRoutine()
    {
        while (true)
        {
            Refresh();
            yield return new WaitForSeconds(RefreshInterval);
        }
    }
}
