using System.Numerics;

namespace Dunefall.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value from 0 to 1 set by pressing and dragging along the slider's rectangle. Pressing grabs the slider:
/// <see cref="OnDragStart"/> fires, the value jumps to the pointer and follows it, and releasing fires
/// <see cref="OnDragEnd"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    [SerializeField] private float value;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the low end to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (its anchors are set).</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Raised with the new value whenever it changes (by the pointer or by <see cref="Value"/>).</summary>
    public event Action<float>? OnValueChanged;

    public event Action? OnDragStart;
    public event Action? OnDragEnd;

    /// <summary>The pointer holds the slider.</summary>
    public bool IsDragging { get; private set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        IsDragging = true;
        OnDragStart?.Invoke();
        FollowPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsDragging && IsInteractable()) FollowPointer(e.Position);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!IsDragging) return;
        IsDragging = false;
        OnDragEnd?.Invoke();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsDragging) { IsDragging = false; OnDragEnd?.Invoke(); }
    }

    private void FollowPointer(Vector2 screen)
    {
        if (!RectTransform.ScreenToLocal(screen, out var local)) return;
        var r = RectTransform.Rect;
        float t = Vertical
            ? (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0f)
            : (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0f);
        if (Reversed) t = 1f - t;
        Value = t;
    }

    private void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged?.Invoke(v);
    }

    private void UpdateVisuals()
    {
        int axis = Vertical ? 1 : 0;
        float at = Reversed ? 1f - value : value;
        if (FillRect is not null && FillRect)
        {
            var min = FillRect.AnchorMin; var max = FillRect.AnchorMax;
            if (Reversed) { SetAxis(ref min, axis, at); SetAxis(ref max, axis, 1f); }
            else { SetAxis(ref min, axis, 0f); SetAxis(ref max, axis, at); }
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect is not null && HandleRect)
        {
            var min = HandleRect.AnchorMin; var max = HandleRect.AnchorMax;
            SetAxis(ref min, axis, at); SetAxis(ref max, axis, at);
            HandleRect.SetAnchors(min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }
}
