using Microsoft.Xna.Framework;

namespace Dunefall.Desktop.Tests;

public class LiquidTilesTests
{
    private const int Fill = 107, Rim = 77; // the drawer's references for thresholds 0.42 and 0.3
    private const int Shift = LiquidTiles.Shift;

    /// <summary>
    /// Against the summed dots worked out pixel by pixel: every pixel the whole-screen cuts would draw is in a tile
    /// that is drawn, a solid tile is above the fill everywhere, the runs do not overlap, the made box holds every
    /// texel the passes read, and every dot reaching a texel the edge
    /// passes read is summed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_tiles_cover_every_pixel_the_cuts_draw_and_solid_tiles_are_solid(int seed)
    {
        var rng = new Random(seed);
        var tiles = new LiquidTiles();
        for (var round = 0; round < 40; round++)
        {
            int w = 30 + rng.Next(50), h = 30 + rng.Next(50);
            var dots = new List<Rectangle>();
            // a heap in one spot, some strays, and some dots over the screen's edge
            int count = rng.Next(1, 60), hx = rng.Next(w), hy = rng.Next(h);
            for (var i = 0; i < count; i++)
            {
                var size = 4 + rng.Next(22);
                var spread = rng.Next(3) == 0 ? w : 12;
                dots.Add(new Rectangle(hx + rng.Next(-spread, spread) - size / 2, hy + rng.Next(-spread, spread) - size / 2, size, size));
            }
            tiles.Build(dots, w, h, Fill, Rim);
            Check(tiles, dots, w, h);
        }
    }

    [Fact]
    public void No_dot_on_screen_draws_nothing()
    {
        var tiles = new LiquidTiles();
        var dots = new List<Rectangle> { new(-40, 5, 20, 20), new(5, 200, 20, 20) };
        tiles.Build(dots, 100, 100, Fill, Rim);
        Assert.Empty(tiles.Edge);
        Assert.Empty(tiles.Solid);
        Assert.True(tiles.Read.IsEmpty);
        Assert.Equal(new[] { false, false }, tiles.Needed);
    }

    private static void Check(LiquidTiles tiles, List<Rectangle> dots, int w, int h)
    {
        var cover = new float[w + Shift, h + Shift];
        for (var x = 0; x < w + Shift; x++)
        for (var y = 0; y < h + Shift; y++)
            foreach (var d in dots)
                cover[x, y] += LiquidTiles.DotValue((x + 0.5f - d.X - d.Width / 2f) / (d.Width / 2f), (y + 0.5f - d.Y - d.Height / 2f) / (d.Height / 2f));

        var owner = new int[w, h]; // 0 nothing, 1 edge, 2 solid
        void Mark(List<Rectangle> runs, int kind)
        {
            foreach (var r in runs)
            {
                Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= w && r.Bottom <= h && r.Width > 0 && r.Height > 0, $"run {r} off the {w}x{h} screen");
                for (var x = r.Left; x < r.Right; x++)
                for (var y = r.Top; y < r.Bottom; y++)
                {
                    Assert.True(owner[x, y] == 0, $"pixel ({x}, {y}) in two runs");
                    owner[x, y] = kind;
                }
            }
        }
        Mark(tiles.Edge, 1);
        Mark(tiles.Solid, 2);

        for (var x = 0; x < w; x++)
        for (var y = 0; y < h; y++)
        {
            // the rim and the fill read the pixel itself; the highlight the one Shift right and below, on screen
            var highlight = x + Shift < w && y + Shift < h && cover[x + Shift, y + Shift] > Fill / 255f;
            var drawn = cover[x, y] > Rim / 255f || highlight;
            if (drawn) Assert.True(owner[x, y] != 0, $"pixel ({x}, {y}) with coverage {cover[x, y]:0.000} is in no run");
            if (owner[x, y] == 2) Assert.True(cover[x, y] > Fill / 255f + 0.02f, $"solid pixel ({x}, {y}) has coverage {cover[x, y]:0.000}");
            if (owner[x, y] != 0) Assert.True(tiles.Read.Contains(x, y), $"pixel ({x}, {y}) drawn but outside the made box {tiles.Read}");
            if (owner[x, y] != 1) continue;
            // every texel an edge pass reads here: the pixel and, for the highlight, the one Shift right and below
            foreach (var (rx, ry) in new[] { (x, y), (x + Shift, y + Shift) })
            {
                if (rx >= w || ry >= h) continue;
                Assert.True(tiles.Read.Contains(rx, ry), $"texel ({rx}, {ry}) read but outside the made box {tiles.Read}");
                for (var i = 0; i < dots.Count; i++)
                    if (dots[i].Contains(rx, ry)) Assert.True(tiles.Needed[i], $"dot {dots[i]} reaches read texel ({rx}, {ry}) but is not summed");
            }
        }
    }
}
