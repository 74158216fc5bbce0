using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.App;

/// <summary>
/// A dialog spawned from a template over the screen that opened it. It grows in when activated and shrinks away
/// when it ends; once closed, the spawned copy removes itself, since the next visit spawns a fresh one.
/// </summary>
public abstract class DialogState : StateBase
{
    public Popup? popup;

    protected override void Awake()
    {
        if (popup is null) return;
        popup.OnClosed -= OnPopupClosed;
        popup.OnClosed += OnPopupClosed;
    }

    public override void OnStateActivated()
    {
        // spawned at scale 0 so nothing shows before the popup takes over
        Transform.LocalScale = System.Numerics.Vector3.One;
        popup?.Open();
    }

    public override void EndState()
    {
        // while it shrinks away the dialog takes no presses: they belong to the screen under it again
        (GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>()).BlocksRaycasts = false;
        popup?.Close();
        base.EndState();
    }

    private void OnPopupClosed()
    {
        if (State == StateEnded && SceneObject) Destroy(SceneObject);
    }
}
