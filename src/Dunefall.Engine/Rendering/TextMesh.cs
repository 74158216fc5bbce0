namespace Dunefall.Engine.Rendering;

/// <summary>Which point of the text block sits at the object's position.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How lines line up with each other.</summary>
public enum TextAlignment { Left, Center, Right }

/// <summary>Text drawn in world space in the object's x/y plane.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";

    /// <summary>Size in pixels the glyphs are rasterised at (sharpness, not drawn size).</summary>
    public int FontSize { get; set; } = 64;

    /// <summary>Height of one line of text in local units.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Use the bold face of the font.</summary>
    public bool Bold { get; set; }

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Line advance as a multiple of <see cref="CharacterSize"/>.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Bold-looking dark outline in pixels of the raster size; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);
}
