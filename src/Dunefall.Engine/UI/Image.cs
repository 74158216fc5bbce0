using Dunefall.Engine.Rendering;

namespace Dunefall.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>Which way a filled image grows with <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A picture or a plain colour in a rectangle; a filled image shows only part of it.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    [SerializeField] private float fillAmount = 1f;

    /// <summary>Share shown of a filled image, 0..1 (clamped).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Start of the fill: for horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial the corner or edge index.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
