using System.Numerics;
using System.Text;

namespace Dunefall.Engine.UI;

/// <summary>Sizes of text set in one face at whole raster sizes, in pixels. The host answers with the font it draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line (no line breaks) at <paramref name="pixelSize"/>.</summary>
    float LineWidth(string line, int pixelSize, bool bold);

    /// <summary>Advance from one line to the next at <paramref name="pixelSize"/>.</summary>
    float LineHeight(int pixelSize, bool bold);
}

/// <summary>
/// How a label is set at rest: its raster size, its lines and the size of the block they make, in screen pixels
/// before any scale of the element's own (see <see cref="TextLayout.ScaleOf"/>).
/// </summary>
public sealed record TextFit(int PixelSize, IReadOnlyList<string> Lines, float Width, float Height, bool Fits)
{
    /// <summary>The joined lines, as drawn.</summary>
    public string Value => string.Join('\n', Lines);
}

/// <summary>
/// The one rule that sets interface text: the desktop draws what this returns, and the layout tests check the
/// same answer, so a label that passes them looks the same on screen. A fitting label keeps its size when it
/// fits; else it first gets a little smaller on the lines it has, then breaks its words onto more lines from its
/// full size down, and never goes below <see cref="Text.MinFontSize"/>. A label that cannot fit at that size is
/// set at it anyway (and overflows), because unreadable text is worse than text that runs over.
/// </summary>
public static class TextLayout
{
    /// <summary>The smallest share of its size a label shrinks to before it breaks onto more lines.</summary>
    public const float ShrinkBeforeWrap = 0.85f;

    /// <summary>Screen pixels per canvas unit of the element (its root canvas's scale times its own).</summary>
    public static float PixelsPerUnit(RectTransform rt)
    {
        var m = rt.LocalToWorldMatrix;
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        return MathF.Max(1e-3f, up.Length());
    }

    /// <summary>Screen pixels per canvas unit of the element's root canvas: the scale text is set at.</summary>
    public static float RestPixelsPerUnit(RectTransform rt)
    {
        var canvas = rt.GetComponentInParent<Canvas>()?.RootCanvas;
        return canvas is null ? 1f : MathF.Max(1e-3f, canvas.ScaleFactor);
    }

    /// <summary>
    /// How much the element's own scale (a popup opening, a pulse) enlarges its text beyond the set size. Text is
    /// set at rest and drawn scaled, so an animation grows and shrinks it smoothly instead of setting it anew each frame.
    /// </summary>
    public static float ScaleOf(Text text) => PixelsPerUnit(text.RectTransform) / RestPixelsPerUnit(text.RectTransform);

    /// <summary>Raster size in pixels of <paramref name="fontSize"/> canvas units at <paramref name="pixelsPerUnit"/>.</summary>
    public static int PixelSize(float fontSize, float pixelsPerUnit) => Math.Max(1, (int)MathF.Round(fontSize * pixelsPerUnit));

    /// <summary>Width of the outline the host draws around a label's glyphs at a raster size (0 without outline).</summary>
    public static float OutlineWidth(bool outline, int pixelSize) => outline ? MathF.Max(1.5f, pixelSize * 0.06f) : 0f;

    /// <summary>Sets <paramref name="text"/> in its rectangle at rest (the text's value and size as they are now).</summary>
    public static TextFit Fit(Text text, ITextMeasurer measurer)
    {
        var rt = text.RectTransform;
        float k = RestPixelsPerUnit(rt);
        var size = rt.Rect.Size * k;
        int nominal = PixelSize(text.FontSize, k);
        int min = Math.Min(nominal, PixelSize(text.MinFontSize, k));
        // the outline's ink belongs to the label: keep it inside the rectangle too
        float edge = 2 * OutlineWidth(text.Outline, nominal);
        var box = new Vector2(MathF.Max(0, size.X - edge), MathF.Max(0, size.Y - edge));
        var key = (text.Value, nominal, text.BestFit ? min : -1, box, text.Bold, measurer);
        if (text.fit is not null && text.fitKey == key) return text.fit;
        text.fitKey = key;
        return text.fit = text.BestFit ? Fit(text.Value, nominal, min, box, text.Bold, measurer) : Plain(text.Value, nominal, box, text.Bold, measurer);
    }

    /// <summary>
    /// The rectangle, in screen pixels, that the text's lines are aligned in: the element's own, inset by the
    /// outline so the outline's ink stays inside too.
    /// </summary>
    public static Rect ContentRect(Text text, TextFit fit)
    {
        var r = text.RectTransform.ScreenRect;
        float e = OutlineWidth(text.Outline, fit.PixelSize) * ScaleOf(text);
        return new Rect(r.X + e, r.Y + e, MathF.Max(0, r.Width - 2 * e), MathF.Max(0, r.Height - 2 * e));
    }

    /// <summary>Where the block of lines lands on screen (pixels, origin bottom left), placed by the text's alignment.</summary>
    public static Rect BlockRect(Text text, TextFit fit)
    {
        var c = ContentRect(text, fit);
        float s = ScaleOf(text), w = fit.Width * s, h = fit.Height * s;
        int a = (int)text.Alignment;
        float x = (a % 3) switch { 0 => c.XMin, 1 => c.Center.X - w / 2, _ => c.XMax - w };
        float y = (a / 3) switch { 0 => c.YMax - h, 1 => c.Center.Y - h / 2, _ => c.YMin };
        return new Rect(x, y, w, h);
    }

    /// <summary>Sets <paramref name="value"/> as it is, at <paramref name="pixelSize"/>, and says whether it fits the box.</summary>
    public static TextFit Plain(string value, int pixelSize, Vector2 box, bool bold, ITextMeasurer measurer) =>
        Set(value.Split('\n'), Math.Max(1, pixelSize), box, bold, measurer);

    /// <summary>
    /// Fits <paramref name="value"/> in a box of <paramref name="box"/> pixels from <paramref name="pixelSize"/> down,
    /// going no smaller than <paramref name="minPixelSize"/>.
    /// </summary>
    public static TextFit Fit(string value, int pixelSize, int minPixelSize, Vector2 box, bool bold, ITextMeasurer measurer)
    {
        var given = value.Split('\n');
        pixelSize = Math.Max(1, pixelSize);
        minPixelSize = Math.Clamp(minPixelSize, 1, pixelSize);
        // a little smaller on the given lines reads better than a broken line
        int shrinkFloor = Math.Max(minPixelSize, (int)MathF.Ceiling(pixelSize * ShrinkBeforeWrap));
        for (int px = pixelSize; px >= shrinkFloor; px--)
            if (Set(given, px, box, bold, measurer) is { Fits: true } fit) return fit;
        TextFit? last = null;
        for (int px = pixelSize; px >= minPixelSize; px--)
        {
            last = Set(Wrap(given, px, box.X, bold, measurer), px, box, bold, measurer);
            if (last.Fits) return last;
        }
        return last ?? Set(given, minPixelSize, box, bold, measurer);
    }

    private static TextFit Set(IReadOnlyList<string> lines, int px, Vector2 box, bool bold, ITextMeasurer m)
    {
        float width = 0;
        foreach (var l in lines) width = MathF.Max(width, m.LineWidth(l, px, bold));
        float height = BlockHeight(lines.Count, px, bold, m);
        const float slack = 0.01f;
        return new TextFit(px, lines, width, height, width <= box.X + slack && height <= box.Y + slack);
    }

    /// <summary>Height of a block of <paramref name="lines"/> lines: the advances between them plus one line.</summary>
    public static float BlockHeight(int lines, int px, bool bold, ITextMeasurer m) => m.LineHeight(px, bold) * Math.Max(1, lines);

    /// <summary>Breaks each line at spaces so that no piece is wider than <paramref name="width"/> where a space allows.</summary>
    public static List<string> Wrap(IReadOnlyList<string> lines, int px, float width, bool bold, ITextMeasurer m)
    {
        var result = new List<string>();
        var line = new StringBuilder();
        foreach (var given in lines)
        {
            if (m.LineWidth(given, px, bold) <= width) { result.Add(given); continue; }
            line.Clear();
            foreach (var word in given.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length == 0) { line.Append(word); continue; }
                var candidate = line + " " + word;
                if (m.LineWidth(candidate, px, bold) <= width) { line.Append(' ').Append(word); continue; }
                result.Add(line.ToString());
                line.Clear().Append(word);
            }
            result.Add(line.ToString());
        }
        return result;
    }
}
