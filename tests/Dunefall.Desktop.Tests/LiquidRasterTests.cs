/*
 * Compares LiquidRaster, which builds the liquid picture from tiles and hands it over as strips,
 * with Whole, a slow reference that works out every pixel of the screen. Random scenes go through
 * both, and the strips are laid onto an empty screen before comparing. Whole borrows the raster's
 * own sampling and shading helpers, so the comparison tests the tiling and the order of passes;
 * the rounding of Bilinear and Shade is held to fixed values in separate tests.
 */
using Dunefall.Objects;
using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Dunefall.Desktop.Tests;

public class LiquidRasterTests
{
    /// <summary>
    /// On a 0 to 255 scale, 0.42 * 255 = 107.1 and 0.3 * 255 = 76.5, rounded to 107 and 77.
    /// Coverage must be above them: 107 itself is not yet fill.
    /// </summary>
    private const int Fill = 107, Rim = 77; // the drawer's references for thresholds 0.42 and 0.3
    private const int Shift = LiquidTiles.Shift;

    private static readonly XnaColor[] DotTexels = LiquidDrawer.DotTexels();

    /// <summary>
    /// The picture made from the tiles equals the passes worked out at every pixel of the screen: every dot summed
    /// everywhere, the pattern everywhere, the rim, the highlight and the fill, later materials over earlier ones.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_picture_equals_the_passes_over_the_whole_screen(int seed)
    {
        // A fixed seed gives the same scenes on each run, so a failing round can be repeated.
        var rng = new Random(seed);
        // The raster and the tiles are reused for all rounds while the screen size changes, so
        // anything left over from an earlier round shows up as a wrong pixel.
        var raster = new LiquidRaster(DotTexels);
        var patterns = new[] { LiquidPatterns.Make(LiquidLooks.Water, 64), LiquidPatterns.Make(LiquidLooks.Soda, 64) };
        var tiles = new[] { new LiquidTiles(), new LiquidTiles() };
        for (var round = 0; round < 25; round++)
        {
            int w = 40 + rng.Next(120), h = 40 + rng.Next(120);
            var layers = new List<(List<Rectangle> Dots, XnaColor[] Pattern, Rectangle Window)>();
            raster.Begin(w, h);
            for (var m = 0; m < 2; m++)
            {
                // a heap in one spot, strays, dots over the screen's edge, and big dots that make solid tiles
                var dots = new List<Rectangle>();
                // The count runs from 0 to 49, so a layer may also have no dots.
                int count = rng.Next(0, 50), hx = rng.Next(w), hy = rng.Next(h);
                for (var i = 0; i < count; i++)
                {
                    // About one dot in four draws its size from 4 to 63, the others from 4 to 27.
                    var size = 4 + rng.Next(rng.Next(4) == 0 ? 60 : 24);
                    var spread = rng.Next(3) == 0 ? w : 14;
                    dots.Add(new Rectangle(hx + rng.Next(-spread, spread) - size / 2, hy + rng.Next(-spread, spread) - size / 2, size, size));
                }
                // the window scrolls far, as the bubbles do after a long level
                var window = new Rectangle(rng.Next(-5000, 5000), rng.Next(-5000, 5000), (int)MathF.Ceiling(w * 64 / 56f), (int)MathF.Ceiling(h * 64 / 56f));
                layers.Add((dots, patterns[m], window));
                raster.Add(dots, tiles[m], patterns[m], window, Fill, Rim);
            }
            var made = raster.Make();
            // what the strips put on the screen; the rest of the screen keeps what was under the liquid
            var shown = new uint[w * h];
            // A strip's Screen says where it belongs and its At where its pixels lie in the made
            // picture, whose rows are Size.X long. With Screen.X 32 and At.X 8, screen column 35
            // reads column 11.
            foreach (var strip in raster.Strips)
                for (var y = strip.Screen.Top; y < strip.Screen.Bottom; y++)
                for (var x = strip.Screen.Left; x < strip.Screen.Right; x++)
                    shown[y * w + x] = made[(strip.At.Y + y - strip.Screen.Y) * raster.Size.X + strip.At.X + x - strip.Screen.X];
            var expected = Whole(w, h, layers);
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                if (shown[y * w + x] != expected[y * w + x])
                    Assert.Fail($"round {round} ({w}x{h}): pixel ({x}, {y}) is {shown[y * w + x]:X8}, the whole-screen passes give {expected[y * w + x]:X8}");
        }
    }

    [Fact]
    public void No_dot_on_screen_makes_an_empty_picture()
    {
        var raster = new LiquidRaster(DotTexels);
        raster.Begin(100, 100);
        // One dot ends at x = -20 and the other starts at y = 200, so both miss the 100x100
        // screen.
        raster.Add(new List<Rectangle> { new(-40, 5, 20, 20), new(5, 200, 20, 20) }, new LiquidTiles(), LiquidPatterns.Make(LiquidLooks.Acid, 64),
            new Rectangle(0, 0, 115, 115), Fill, Rim);
        raster.Make();
        Assert.True(raster.Box.IsEmpty);
        Assert.Empty(raster.Strips);
    }

    /// <summary>Filtered reads and shades as a software GL gave them, read back from its drawings.</summary>
    [Theory]
    [InlineData(0, 255, 129, 128)]
    [InlineData(255, 0, 18, 237)]
    [InlineData(255, 0, 240, 16)]
    [InlineData(0, 255, 55, 55)]
    [InlineData(255, 0, 166, 90)]
    public void A_filtered_read_rounds_like_the_software_gl(int a, int b, int weight, int expected) =>
        Assert.Equal(expected, LiquidRaster.Bilinear(a, b, a, b, weight, 0));

    [Theory]
    [InlineData(30, LiquidRaster.Rim, 16)]
    [InlineData(31, LiquidRaster.Rim, 17)]
    [InlineData(255, LiquidRaster.Rim, 140)]
    [InlineData(150, LiquidRaster.Highlight, 233)]
    [InlineData(165, LiquidRaster.Highlight, 255)]
    public void A_shade_rounds_like_the_software_gl(int channel, float shade, int expected) =>
        Assert.Equal((uint)expected, LiquidRaster.Shade((uint)channel, shade) & 0xff);

    /// <summary>
    /// The reference picture. For each layer it first works out coverage and colour at every pixel,
    /// then chooses fill, highlight or rim. Pixels that get none of these keep the earlier layer,
    /// or zero.
    /// </summary>
    private static uint[] Whole(int w, int h, List<(List<Rectangle> Dots, XnaColor[] Pattern, Rectangle Window)> layers)
    {
        var dot = DotTexels.Select(c => (int)c.A).ToArray();
        var picture = new uint[w * h];
        foreach (var (dots, pattern, window) in layers)
        {
            var cover = new int[w, h];
            var colour = new uint[w, h];
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                foreach (var d in dots)
                {
                    // Contains leaves out the right and bottom edges, so a dot of width 20 covers
                    // exactly 20 columns.
                    if (!d.Contains(x, y)) continue;
                    LiquidRaster.Texel(x, d.X, d.Width, out var i0, out var i1, out var wx);
                    LiquidRaster.Texel(y, d.Y, d.Height, out var j0, out var j1, out var wy);
                    // Clamped after each dot: 200 and then 100 gives 255. As no dot takes coverage
                    // away, their order does not change the sum.
                    cover[x, y] = Math.Min(255, cover[x, y] + LiquidRaster.Bilinear(dot[j0 * 64 + i0], dot[j0 * 64 + i1], dot[j1 * 64 + i0], dot[j1 * 64 + i1], wx, wy));
                }
                // Maps the pixel's centre into the window, counted in repeats of the 64-texel
                // pattern: a window starting at 128 begins two whole repeats along. Wrapped turns
                // this into two texel indices and the weight between them.
                LiquidRaster.Wrapped(window.X / 64f + window.Width / 64f * (x + 0.5f) / w, out var s0, out var s1, out var ws);
                LiquidRaster.Wrapped(window.Y / 64f + window.Height / 64f * (y + 0.5f) / h, out var t0, out var t1, out var wt);
                uint Channel(Func<XnaColor, byte> of) => (uint)LiquidRaster.Bilinear(of(pattern[t0 * 64 + s0]), of(pattern[t0 * 64 + s1]),
                    of(pattern[t1 * 64 + s0]), of(pattern[t1 * 64 + s1]), ws, wt);
                // Red goes into the lowest byte and alpha is set to full.
                colour[x, y] = Channel(c => c.R) | Channel(c => c.G) << 8 | Channel(c => c.B) << 16 | 0xff000000u;
            }
            // This needs a loop of its own: the highlight looks at coverage to the right and
            // below, which must already be complete.
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The order decides. A pixel at coverage 90 is not fill; if the one Shift right
                // and down is, it becomes highlight, which therefore lies along the upper left
                // edges, and otherwise rim. The bounds on x and y keep that lookup inside the
                // screen.
                if (cover[x, y] > Fill) picture[y * w + x] = colour[x, y];
                else if (x < w - Shift && y < h - Shift && cover[x + Shift, y + Shift] > Fill)
                    picture[y * w + x] = LiquidRaster.Shade(colour[x + Shift, y + Shift], LiquidRaster.Highlight);
                else if (cover[x, y] > Rim) picture[y * w + x] = LiquidRaster.Shade(colour[x, y], LiquidRaster.Rim);
            }
        }
        return picture;
    }
}
