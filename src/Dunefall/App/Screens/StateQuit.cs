/*
 * Asks whether to leave the game; both buttons and the back key act only while this is the active
 * state, and quitting closes the dialog before it tells the main controller.
 */
using Dunefall.Engine.UI;

namespace Dunefall.App;

/// <summary>The quit question: quit saves and leaves, the back key or "keep playing" closes it.</summary>
public class StateQuit : DialogState
{
    public Button? quitButton, stayButton;

    protected override void Awake()
    {
        base.Awake();
        // Removing first keeps a single subscription if Awake runs again.
        if (quitButton is not null) { quitButton.OnClick -= OnQuitClicked; quitButton.OnClick += OnQuitClicked; }
        if (stayButton is not null) { stayButton.OnClick -= OnStayClicked; stayButton.OnClick += OnStayClicked; }
    }

    public void OnQuitClicked()
    {
        if (!this.IsActiveState()) return;
        // Fetched before EndState, so the lookup does not depend on a state that has already
        // ended.
        var controller = this.GetMainController() ?? MainController.Instance;
        EndState();
        controller?.Quit();
    }

    public void OnStayClicked()
    {
        if (this.IsActiveState()) EndState();
    }

    public override void OnBackPressed() => OnStayClicked();
}
