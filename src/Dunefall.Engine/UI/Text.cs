namespace Dunefall.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label; the host lays out and draws the glyphs.</summary>
public sealed class Text : Graphic
{
    [SerializeField] private string text = "";

    public string Value { get => text; set => text = value ?? ""; }

    /// <summary>Size in canvas units.</summary>
    public int FontSize { get; set; } = 48;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Draw a dark outline around the glyphs.</summary>
    public bool Outline { get; set; }

    /// <summary>Draw a drop shadow below the glyphs.</summary>
    public bool Shadow { get; set; }

    /// <summary>Shrink the font to fit the rectangle (off: text may overflow).</summary>
    public bool BestFit { get; set; }

    public Text() { RaycastTarget = false; }
}
