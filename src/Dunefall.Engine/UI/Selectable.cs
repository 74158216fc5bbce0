namespace Dunefall.Engine.UI;

/// <summary>What a control looks like now, for the host to draw.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of controls that react to the pointer: an interactable flag (combined with the canvas groups above),
/// and the hover and pressed state for drawing.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state (usually the image on the same object).</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Interactable itself, enabled, on an active object and in no non-interactable group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(SceneObject);

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public RectTransform RectTransform => (RectTransform)Transform;

    protected internal override void Awake()
    {
        if (Transform is not global::Dunefall.Engine.UI.RectTransform) SceneObject.AddComponent<RectTransform>();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public void OnPointerExit(PointerEventData e) => IsHovered = false;
}

/// <summary>A push button: <see cref="OnClick"/> fires when the pointer goes down and up on it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? OnClick;

    /// <summary>Raised for every click of any button, before its own handlers (the game's click sound listens here).</summary>
    public static event Action<Component>? AnyClicked;

    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Fires the click as if the player clicked (when interactable).</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        AnyClicked?.Invoke(this);
        OnClick?.Invoke();
    }
}
