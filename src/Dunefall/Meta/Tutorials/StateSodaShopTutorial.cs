using System.Collections;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Meta.Shops;

namespace Dunefall.Meta.Tutorials;

/// <summary>The soda shop's tutorial: the finger shows how to pick the rainbow soda, then the way out.</summary>
public class StateSodaShopTutorial : TutorialBase
{
    public static bool IsCompleted => Has(DataKeys.SodaTutorial);

    [NonSerialized] private bool running;

    public override IEnumerator TutorialRoutine(StateBase state, MainController? mainController, UiController? uiController)
    {
        HideTutorialFinger();
        if (IsCompleted || state is not StateSodaShop shop) yield break;
        running = true;
        while (true)
        {
            var target = GameDataManager.Instance.Inventory.SelectedSodaType == SodaIds.Rainbow ? shop.CloseButton : shop.SelectRainbowSodaButton;
            if (target != fingerTarget)
            {
                Log("Soda shop tutorial points at " + (target?.Name ?? "nothing"));
                ShowTutorialFinger(target);
            }
            if (!state.IsActiveState())
            {
                Complete();
                yield break;
            }
            yield return wait;
        }
    }

    /// <summary>
    /// Called by the shop when it ends. The closed shop removes itself as soon as its popup has shrunk, which can be
    /// before the loop's next look; the tutorial still counts as done.
    /// </summary>
    public void OnShopEnded()
    {
        if (running) Complete();
    }

    private void Complete()
    {
        running = false;
        Set(DataKeys.SodaTutorial, true);
        Log("Soda shop tutorial completed");
    }
}
