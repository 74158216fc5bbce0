using System.Collections;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Meta.Shops;

namespace Dunefall.Meta.Tutorials;

/// <summary>The item shop's tutorial: the finger shows the first upgrade of the circle cookie, then the way out.</summary>
public class StateItemShopTutorial : TutorialBase
{
    public static CookieItem targetItem => GameDataManager.Instance.Inventory.GetItem(CookieIds.Circle);

    /// <summary>The circle cookie can have its first upgrade.</summary>
    public static bool IsAvailable => targetItem.IsUpgradeable() && targetItem.Level == 0;

    public static bool IsCompleted => targetItem.Level > 0;

    public override IEnumerator TutorialRoutine(StateBase state, MainController? mainController, UiController? uiController)
    {
        HideTutorialFinger();
        if (IsCompleted || state is not StateItemShop shop) yield break;
        while (true)
        {
            var target = IsCompleted ? shop.GetCloseButton() : ShownOrNull(shop.GetUpgradeButton(CookieIds.Circle));
            if (target != fingerTarget)
            {
                Log("Item shop tutorial points at " + (target?.Name ?? "nothing"));
                ShowTutorialFinger(target);
            }
            yield return wait;
        }
    }

    // the card keeps its upgrade button hidden until enough cookies are in; a finger on it would point at nothing
    private static Transform? ShownOrNull(Transform? button) => button is not null && button && button.SceneObject.ActiveInHierarchy ? button : null;
}
