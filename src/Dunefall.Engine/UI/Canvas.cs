using System.Numerics;

namespace Dunefall.Engine.UI;

/// <summary>How a root canvas scales its reference resolution to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blend the width and height factors by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller factor: the whole reference resolution fits on the screen.</summary>
    Expand,
    /// <summary>The larger factor: the reference resolution covers the screen.</summary>
    Shrink,
    /// <summary>One canvas unit per pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of an interface tree drawn over the scene. A root canvas covers the screen; its units are the
/// reference resolution (portrait 1080 × 1920) scaled to fit. Disabling it hides its tree and takes it out of
/// pointer routing. Canvases with a higher <see cref="SortOrder"/> are drawn over (and hit before) lower ones.
/// A canvas nested in another one belongs to its parent's order unless <see cref="OverrideSorting"/> is set.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public int SortOrder { get; set; }

    /// <summary>A nested canvas uses its own <see cref="SortOrder"/> instead of its parent's.</summary>
    public bool OverrideSorting { get; set; }

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The outermost canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.SceneObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor => ComputeScale(Screen.Width, Screen.Height);

    /// <summary>Screen pixels per canvas unit on a screen of the given size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float sx = screenWidth / ReferenceResolution.X;
        float sy = screenHeight / ReferenceResolution.Y;
        return ScaleMode switch
        {
            CanvasScaleMode.Expand => MathF.Min(sx, sy),
            CanvasScaleMode.Shrink => MathF.Max(sx, sy),
            CanvasScaleMode.ConstantPixelSize => 1f,
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 Size => RectTransform.Rect.Size;

    /// <summary>A screen point (pixels, origin bottom left) in canvas units (origin at the canvas's lower-left corner).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var root = RootCanvas;
        root.RectTransform.EnsureLayout();
        return screen / root.ScaleFactor;
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var root = RootCanvas;
        root.RectTransform.EnsureLayout();
        return canvas * root.ScaleFactor;
    }

    /// <summary>Applies pending layout to every element of this canvas's tree.</summary>
    public void UpdateLayout() => LayoutTree(Transform);

    private static void LayoutTree(Transform t)
    {
        if (t is RectTransform rt) rt.EnsureLayout();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) LayoutTree(children[i]);
    }

    protected internal override void Awake()
    {
        if (Transform is not global::Dunefall.Engine.UI.RectTransform) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => PointerRouter.For(SceneObject.Scene).Register(this);

    protected internal override void OnDisable() => PointerRouter.For(SceneObject.Scene).Unregister(this);

    protected internal override void LateUpdate()
    {
        if (IsRootCanvas) UpdateLayout();
    }
}

/// <summary>
/// Settings shared by a subtree: alpha multiplies the drawn alpha of every element below, a non-interactable
/// group disables its buttons and other controls (they still block the pointer), and a group that does not
/// block raycasts lets the pointer pass through its elements.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Product of the alphas of the enabled groups on and above <paramref name="o"/>.</summary>
    public static float AlphaOf(SceneObject o)
    {
        float a = 1f;
        for (var p = o; p is not null; p = p.Parent)
        {
            var list = p.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup g && g.Enabled) a *= g.Alpha;
        }
        return a;
    }

    /// <summary>False when an enabled group on or above <paramref name="o"/> is not interactable.</summary>
    public static bool InteractableAt(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var list = p.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}
