using System.Numerics;

namespace Dunefall.Engine.UI;

/// <summary>What happens when content is dragged past its ends.</summary>
public enum MovementType
{
    /// <summary>Content moves freely.</summary>
    Unrestricted,
    /// <summary>Content can be pulled past the ends with growing resistance and springs back.</summary>
    Elastic,
    /// <summary>Content stops at the ends.</summary>
    Clamped,
}

/// <summary>
/// A vertical scroll view: dragging moves <see cref="Content"/> (a direct child of the viewport) up and down;
/// after release it glides on with its velocity, slowing down, and springs back inside the ends. The scroll
/// position is the content's anchored vertical position.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back inside the ends (about).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keeps gliding after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Vertical speed of the content in canvas units per second.</summary>
    public float Velocity { get; set; }

    /// <summary>Canvas units one wheel step moves the content.</summary>
    public float WheelStep { get; set; } = 160f;

    public bool IsDragging { get; private set; }

    /// <summary>Raised whenever the content moved (scroll position changed).</summary>
    public event Action<float>? OnValueChanged;

    private float dragStartContentY;
    private float dragStartPointerY;
    private float lastY;

    private RectTransform View => Viewport ?? (RectTransform)Transform;

    protected internal override void Awake()
    {
        if (Transform is not global::Dunefall.Engine.UI.RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    /// <summary>0 with the bottom of the content showing, 1 with its top showing.</summary>
    public float NormalizedPosition
    {
        get
        {
            if (Content is null) return 0f;
            var (viewMin, viewMax, contentMin, contentMax) = Bounds();
            float extra = (contentMax - contentMin) - (viewMax - viewMin);
            if (extra <= 0f) return viewMin > contentMin ? 1f : 0f;
            return (viewMin - contentMin) / extra;
        }
        set
        {
            if (Content is null) return;
            var (viewMin, viewMax, contentMin, contentMax) = Bounds();
            float extra = (contentMax - contentMin) - (viewMax - viewMin);
            float targetMin = viewMin - Math.Clamp(value, 0f, 1f) * MathF.Max(0f, extra);
            if (extra <= 0f) targetMin = viewMax - (contentMax - contentMin); // short content sits at the top
            MoveContent(targetMin - contentMin);
            Velocity = 0f;
        }
    }

    public void OnPointerDown(PointerEventData e) => Velocity = 0f;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        IsDragging = true;
        Velocity = 0f;
        dragStartContentY = Content.AnchoredPosition.Y;
        dragStartPointerY = ToCanvasY(e.PressPosition); // follow the finger from where it went down
        lastY = Content.AnchoredPosition.Y;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content is null) return;
        float target = dragStartContentY + ToCanvasY(e.Position) - dragStartPointerY;
        float delta = target - Content.AnchoredPosition.Y;
        var (viewMin, viewMax, contentMin, contentMax) = Bounds();
        // where the content would be without any resistance
        float offset = Overshoot(viewMin, viewMax, contentMin + delta, contentMax + delta);
        if (MovementType == MovementType.Clamped) delta -= offset;
        else if (MovementType == MovementType.Elastic && offset != 0f)
            delta -= offset - RubberBand(offset, viewMax - viewMin);
        SetContentY(Content.AnchoredPosition.Y + delta);
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    /// <summary>
    /// The wheel moves the content a step at a time (turning it away from the player shows what lies above), a drag
    /// of the second button moves it with the pointer; both stop at the ends.
    /// </summary>
    public void OnScroll(PointerEventData e)
    {
        if (Content is null || IsDragging) return;
        float dy = -e.ScrollSteps * WheelStep + (ToCanvasY(new Vector2(0f, e.ScrollPixels)) - ToCanvasY(Vector2.Zero));
        if (dy == 0f) return;
        var (viewMin, viewMax, contentMin, contentMax) = Bounds();
        if (MovementType != MovementType.Unrestricted) dy -= Overshoot(viewMin, viewMax, contentMin + dy, contentMax + dy);
        Velocity = 0f;
        SetContentY(Content.AnchoredPosition.Y + dy);
        lastY = Content.AnchoredPosition.Y;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        float y = Content.AnchoredPosition.Y;
        if (IsDragging)
        {
            // velocity follows the finger, smoothed
            float v = (y - lastY) / dt;
            Velocity = float.Lerp(Velocity, v, MathF.Min(1f, dt * 10f));
            lastY = y;
            return;
        }
        var (viewMin, viewMax, contentMin, contentMax) = Bounds();
        float offset = Overshoot(viewMin, viewMax, contentMin, contentMax);
        if (offset != 0f && MovementType == MovementType.Elastic)
        {
            // critically damped spring back inside
            float k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity) * 3f);
            float step = -offset * k;
            if (MathF.Abs(offset + step) < 0.1f) step = -offset;
            Velocity = 0f;
            SetContentY(y + step);
        }
        else if (offset != 0f && MovementType == MovementType.Clamped)
        {
            Velocity = 0f;
            SetContentY(y - offset);
        }
        else if (Inertia && Velocity != 0f)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(Velocity) < 1f) Velocity = 0f;
            float d = Velocity * dt;
            if (MovementType == MovementType.Clamped)
            {
                float o = Overshoot(viewMin, viewMax, contentMin + d, contentMax + d);
                if (o != 0f) { d -= o; Velocity = 0f; }
            }
            SetContentY(y + d);
        }
        else Velocity = 0f;
        lastY = Content.AnchoredPosition.Y;
    }

    private void SetContentY(float y)
    {
        var p = Content!.AnchoredPosition;
        if (p.Y == y) return;
        Content.AnchoredPosition = new Vector2(p.X, y);
        OnValueChanged?.Invoke(y);
    }

    private void MoveContent(float dy) => SetContentY(Content!.AnchoredPosition.Y + dy);

    private float ToCanvasY(Vector2 screen)
    {
        var canvas = GetComponentInParent<Canvas>();
        return canvas is null ? screen.Y : canvas.ScreenToCanvas(screen).Y;
    }

    /// <summary>Vertical extents of the view and the content, both in the view's local units.</summary>
    private (float viewMin, float viewMax, float contentMin, float contentMax) Bounds()
    {
        var view = View;
        var vr = view.Rect;
        var c = Content!;
        var cr = c.Rect;
        float cy = c.LocalPosition.Y; // content is a direct child of the view
        float scale = c.LocalScale.Y;
        return (vr.YMin, vr.YMax, cy + cr.YMin * scale, cy + cr.YMax * scale);
    }

    /// <summary>How far the content lies past the allowed range (positive: too high, negative: too low).</summary>
    private static float Overshoot(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        float contentSize = contentMax - contentMin;
        float viewSize = viewMax - viewMin;
        if (contentSize <= viewSize)
        {
            // short content keeps its top at the top of the view
            return contentMax - viewMax;
        }
        if (contentMin > viewMin) return contentMin - viewMin;
        if (contentMax < viewMax) return contentMax - viewMax;
        return 0f;
    }

    /// <summary>Resistance past the ends: the pull shrinks as it grows, never beyond the view size.</summary>
    private static float RubberBand(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretch);
}
