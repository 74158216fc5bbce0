using Dunefall.Engine.UI;

namespace Dunefall.Desktop.Drawing;

/// <summary>Measures interface text with the faces the desktop draws it with (no graphics device needed).</summary>
internal sealed class FontMeasurer(FontProvider fonts) : ITextMeasurer
{
    public FontProvider Fonts => fonts;

    public float LineWidth(string line, int pixelSize, bool bold) => line.Length == 0 ? 0 : fonts.Get(pixelSize, bold).MeasureString(line).X;

    public float LineHeight(int pixelSize, bool bold) => fonts.Get(pixelSize, bold).LineHeight;
}
