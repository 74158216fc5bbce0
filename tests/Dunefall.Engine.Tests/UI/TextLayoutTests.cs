using System.Numerics;
using Dunefall.Engine.UI;

namespace Dunefall.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every letter half the size wide, lines 1.25 sizes apart: easy sums for the cases below.</summary>
    private sealed class EvenFont : ITextMeasurer
    {
        public float LineWidth(string line, int pixelSize, bool bold) => line.Length * pixelSize * 0.5f;
        public float LineHeight(int pixelSize, bool bold) => pixelSize * 1.25f;
    }

    private static readonly EvenFont Font = new();

    [Theory]
    // text, size, min, box w x h -> size, lines, fits
    [InlineData("Play", 20, 14, 100, 30, 20, "Play", true)]                           // fits as it is
    [InlineData("Settings", 20, 14, 72, 30, 18, "Settings", true)]                    // a little smaller on one line
    [InlineData("Touch the sand", 20, 14, 80, 60, 20, "Touch|the sand", true)]        // broken at full size before shrinking far
    [InlineData("Touch the sand", 20, 14, 80, 30, 14, "Touch the|sand", false)]       // no room for two lines: overflows at the floor
    [InlineData("Datenschutzerklärung", 20, 14, 150, 60, 15, "Datenschutzerklärung", true)] // one long word shrinks, never splits
    [InlineData("Datenschutzerklärung", 20, 14, 130, 60, 14, "Datenschutzerklärung", false)]
    [InlineData("Level\n1-1", 20, 14, 60, 60, 20, "Level|1-1", true)]                // given line breaks stay
    [InlineData("a b c d e f", 20, 14, 30, 200, 20, "a b|c d|e f", true)]
    public void Shrinks_a_little_then_wraps_and_never_goes_below_the_floor(string text, int size, int min, float w, float h,
        int expectedSize, string expectedLines, bool fits)
    {
        var fit = TextLayout.Fit(text, size, min, new Vector2(w, h), false, Font);
        Assert.Equal((expectedSize, expectedLines, fits), (fit.PixelSize, string.Join('|', fit.Lines), fit.Fits));
        Assert.True(fit.PixelSize >= min);
        if (fits) Assert.True(fit.Width <= w && fit.Height <= h, $"{fit.Width}x{fit.Height}");
    }

    [Fact]
    public void Without_fitting_the_text_keeps_its_size_and_lines_and_says_when_it_overflows()
    {
        var fit = TextLayout.Plain("Touch the sand", 20, new Vector2(80, 100), false, Font);
        Assert.Equal((20, 1, false), (fit.PixelSize, fit.Lines.Count, fit.Fits));
    }

    [Fact]
    public void A_label_is_fitted_in_screen_pixels_with_its_outline_kept_inside_and_placed_by_its_alignment()
    {
        var ui = new UiFixture();
        var rt = RectTransform.Create("Label", ui.Canvas.Transform);
        rt.SizeDelta = new Vector2(400, 60); // 200 x 30 pixels at half scale
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = "Touch the sand to dig";
        text.FontSize = 48;
        text.BestFit = true;
        text.Alignment = TextAnchor.MiddleLeft;

        var fit = TextLayout.Fit(text, Font);
        Assert.Equal(19, fit.PixelSize); // 48 units are 24 px, which would need 252 px; 21 letters at 19 px take 199.5
        Assert.Single(fit.Lines);
        var block = TextLayout.BlockRect(text, fit);
        var own = rt.ScreenRect;
        Assert.Equal(own.XMin, block.XMin, 3);
        Assert.Equal(own.Center.Y, block.Center.Y, 3);

        // an element's own scale (a popup opening) draws the same setting smaller, it does not set the text anew
        rt.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var scaled = TextLayout.Fit(text, Font);
        Assert.Equal((fit.PixelSize, fit.Value), (scaled.PixelSize, scaled.Value));
        Assert.Equal(0.5f, TextLayout.ScaleOf(text), 3);
        Assert.Equal(fit.Width * 0.5f, TextLayout.BlockRect(text, scaled).Width, 3);
        rt.LocalScale = Vector3.One;

        // an outline takes its width from each side
        text.Outline = true;
        var outlined = TextLayout.Fit(text, Font);
        Assert.True(outlined.Width <= own.Width - 2 * TextLayout.OutlineWidth(true, 24), $"{outlined.Width}");
        Assert.True(TextLayout.BlockRect(text, outlined).XMin > own.XMin);

        // the floor is in canvas units: 28 is 14 pixels here
        text.Outline = false;
        text.Value = "Touch the sand to start digging now, please";
        Assert.Equal((14, false), (TextLayout.Fit(text, Font).PixelSize, TextLayout.Fit(text, Font).Fits));
    }
}
