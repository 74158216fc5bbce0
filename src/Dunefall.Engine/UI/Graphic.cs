using Dunefall.Engine.Rendering;

namespace Dunefall.Engine.UI;

/// <summary>
/// Base of the visible interface elements. Holds what the host draws (colour, with the alpha of the canvas
/// groups above folded in by <see cref="DrawColor"/>) and whether the pointer can hit it.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The pointer can hit this element (and so it hides what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform
    {
        get
        {
            if (Transform is global::Dunefall.Engine.UI.RectTransform rt) return rt;
            return SceneObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The colour to draw: <see cref="Color"/> with the alpha of every canvas group above multiplied in.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * CanvasGroup.AlphaOf(SceneObject));

    protected internal override void Awake()
    {
        if (Transform is not global::Dunefall.Engine.UI.RectTransform) SceneObject.AddComponent<RectTransform>();
    }
}
