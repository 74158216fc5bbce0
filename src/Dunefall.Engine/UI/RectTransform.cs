using System.Numerics;

namespace Dunefall.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// The placement of an interface element inside its parent rectangle. The anchors (0..1 of the parent) give
/// a reference point or stretch; <see cref="SizeDelta"/> is the size beyond the anchors' span; the
/// <see cref="Pivot"/> (0..1 of the own rectangle) sits at <see cref="AnchoredPosition"/> from the anchors'
/// reference point. Sizes are canvas units; the root canvas maps them to screen pixels through its scale,
/// so world positions of interface elements are screen pixels (origin bottom left).
/// Layout is applied when a property changes and checked lazily against the parent's size; call
/// <see cref="Canvas.UpdateLayout"/> before reading world matrices after a parent's size changed.
/// </summary>
public class RectTransform : Transform
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100, 100);

    private Vector2 size;
    private int sizeVersion;
    private Transform? layoutParent;
    private int layoutParentVersion = -1;
    private bool laidOut;
    private (int w, int h, float scale) rootScreen;

    /// <summary>Creates an object with a rect transform under <paramref name="parent"/> (a root when null).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Relayout(); } }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Relayout(); } }

    /// <summary>Size beyond the span of the anchors (with both anchors equal: the size itself).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Relayout(); } }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; Relayout(); }

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>The element's rectangle relative to its pivot, in canvas units (x, y are the lower-left corner).</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The four corners in world space (screen pixels for a root canvas): lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The bounds of the element on screen in pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The bounds of the element in the canvas's own units (origin at the canvas's lower-left corner).</summary>
    public Rect CanvasRect
    {
        get
        {
            var s = ScreenRect;
            var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
            if (canvas is null) return s;
            return Rect.FromMinMax(canvas.ScreenToCanvas(s.Min), canvas.ScreenToCanvas(s.Max));
        }
    }

    /// <summary>Maps a screen point into this element's local space (relative to its pivot); false when the element has no area.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        EnsureLayout();
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inv) || LossyScale.X == 0 || LossyScale.Y == 0)
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the screen point lies on the element.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && Rect.Contains(local);

    // ---------------------------------------------------------------- layout

    /// <summary>Brings this element (and its parents) in line with the current parent size.</summary>
    public void EnsureLayout()
    {
        var p = Parent;
        if (p is RectTransform pr)
        {
            pr.EnsureLayout();
            if (!laidOut || !ReferenceEquals(layoutParent, p) || layoutParentVersion != pr.sizeVersion) Relayout();
        }
        else if (GetComponent<Canvas>() is { } canvas)
        {
            var screen = (Screen.Width, Screen.Height, canvas.ScaleFactor);
            if (!laidOut || !ReferenceEquals(layoutParent, p) || screen != rootScreen) Relayout();
        }
        else if (!laidOut || !ReferenceEquals(layoutParent, p)) Relayout();
    }

    private void Relayout()
    {
        var p = Parent;
        layoutParent = p;
        laidOut = true;
        Vector2 newSize;
        if (p is RectTransform pr)
        {
            pr.EnsureLayout();
            layoutParentVersion = pr.sizeVersion;
            var ps = pr.size;
            var parentMin = -ps * pr.pivot;
            var aMin = parentMin + ps * anchorMin;
            var aMax = parentMin + ps * anchorMax;
            newSize = aMax - aMin + sizeDelta;
            var reference = aMin + (aMax - aMin) * pivot;
            var pos = reference + anchoredPosition;
            var lp = LocalPosition;
            if (lp.X != pos.X || lp.Y != pos.Y) LocalPosition = new Vector3(pos, lp.Z);
        }
        else if (owner is not null && GetComponent<Canvas>() is { } canvas)
        {
            // a root canvas covers the screen; its scale turns canvas units into pixels
            float scale = canvas.ScaleFactor;
            rootScreen = (Screen.Width, Screen.Height, scale);
            newSize = new Vector2(Screen.Width, Screen.Height) / scale;
            var pos = new Vector2(Screen.Width, Screen.Height) * pivot;
            LocalPosition = new Vector3(pos, LocalPosition.Z);
            LocalScale = new Vector3(scale, scale, 1);
        }
        else
        {
            // outside any canvas the anchors have nothing to refer to; the size delta is the size
            newSize = sizeDelta;
            var lp = LocalPosition;
            if (lp.X != anchoredPosition.X || lp.Y != anchoredPosition.Y) LocalPosition = new Vector3(anchoredPosition, lp.Z);
        }
        if (newSize != size) { size = newSize; sizeVersion++; }
        else if (pivot != lastPivot) sizeVersion++;
        lastPivot = pivot;
    }

    private Vector2 lastPivot = new(0.5f, 0.5f);
}
