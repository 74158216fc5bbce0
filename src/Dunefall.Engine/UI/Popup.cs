using System.Numerics;
using Dunefall.Engine.Tweening;

namespace Dunefall.Engine.UI;

/// <summary>
/// A dialog panel that opens by growing and fading in and closes by shrinking and fading out, then
/// deactivates its object. The animation runs on unscaled time (dialogs open while the game is paused);
/// the panel ignores the pointer while it closes.
/// </summary>
public sealed class Popup : Component
{
    /// <summary>The transform that grows and shrinks; this object's own when not set.</summary>
    public Transform? Panel { get; set; }

    public float OpenDuration { get; set; } = 0.25f;
    public float CloseDuration { get; set; } = 0.2f;
    public Ease OpenEase { get; set; } = Ease.OutBack;
    public Ease CloseEase { get; set; } = Ease.InBack;

    /// <summary>Scale the panel grows from and shrinks to.</summary>
    public float ClosedScale { get; set; } = 0.01f;

    public bool IsOpen { get; private set; }

    /// <summary>The open animation is running.</summary>
    public bool IsOpening { get; private set; }

    /// <summary>The close animation is running.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Raised when the open animation ended.</summary>
    public event Action? OnOpened;

    /// <summary>Raised when the close animation ended and the object was deactivated.</summary>
    public event Action? OnClosed;

    /// <summary>Raised when any popup starts to open (the game's dialog sound listens here).</summary>
    public static event Action<Popup>? AnyOpening;

    /// <summary>Raised when any open popup starts to close.</summary>
    public static event Action<Popup>? AnyClosing;

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    private Transform Target => Panel ?? Transform;

    /// <summary>Activates the object and plays the open animation from the closed look.</summary>
    public void Open()
    {
        var target = Target;
        var group = Group;
        target.KillTweens();
        group.KillTweens();
        SceneObject.SetActive(true);
        AnyOpening?.Invoke(this);
        IsOpen = true;
        IsClosing = false;
        IsOpening = true;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.Alpha = 0f;
        target.LocalScale = new Vector3(ClosedScale, ClosedScale, 1f);
        target.ScaleTo(new Vector3(1f, 1f, 1f), OpenDuration).SetEase(OpenEase).SetUpdate(true)
            .OnComplete(() => { IsOpening = false; OnOpened?.Invoke(); });
        group.FadeTo(1f, OpenDuration).SetEase(Ease.OutQuad).SetUpdate(true);
    }

    /// <summary>Plays the close animation, then deactivates the object. Closing a closed popup does nothing.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        AnyClosing?.Invoke(this);
        IsOpen = false;
        IsOpening = false;
        var target = Target;
        var group = Group;
        target.KillTweens();
        group.KillTweens();
        if (!SceneObject.ActiveInHierarchy)
        {
            Finish();
            return;
        }
        IsClosing = true;
        group.Interactable = false;
        target.ScaleTo(new Vector3(ClosedScale, ClosedScale, 1f), CloseDuration).SetEase(CloseEase).SetUpdate(true)
            .OnComplete(Finish);
        group.FadeTo(0f, CloseDuration).SetEase(Ease.InQuad).SetUpdate(true);
    }

    /// <summary>Shows the open look at once, without animation.</summary>
    public void OpenImmediately()
    {
        Open();
        Target.KillTweens(complete: true);
        Group.KillTweens(complete: true);
    }

    private void Finish()
    {
        IsClosing = false;
        if (SceneObject) SceneObject.SetActive(false);
        OnClosed?.Invoke();
    }
}
