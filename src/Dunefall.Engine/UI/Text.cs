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

    /// <summary>
    /// Fit the text to the rectangle (see <see cref="TextLayout"/>): a little smaller, then broken onto more lines,
    /// never below <see cref="MinFontSize"/>. Off: set as it is, and it may overflow.
    /// </summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size fitting may use, in canvas units: 28 is 14 pixels on a 540-pixel-wide screen.</summary>
    public int MinFontSize { get; set; } = DefaultMinFontSize;

    public const int DefaultMinFontSize = 28;

    // the last fit, kept while nothing it depends on changes
    internal (string Value, int Px, int Min, System.Numerics.Vector2 Box, bool Bold, ITextMeasurer Measurer)? fitKey;
    internal TextFit? fit;

    public Text() { RaycastTarget = false; }
}
