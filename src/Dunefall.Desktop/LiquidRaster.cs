using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Dunefall.Desktop;

/// <summary>
/// Makes the liquid's finished picture on the CPU, for one box of the screen, from the tiles of each material:
/// the summed dots, the pattern, the rim, the highlight and the fill, as the layer passes of a software GL make
/// them, texel for texel in 8 bits. The GPU then gets one upload and one quad, with no render target to make and
/// read back within the frame, which is what the liquid cost most under a software GL. Large boxes are made in
/// bands of rows on several cores.
/// </summary>
internal sealed class LiquidRaster
{
    public const int DotSize = 64;
    public const int PatternSize = 64;
    private const int Band = 32;
    /// <summary>Boxes below this many pixels are made on one core: spreading them costs more than it saves.</summary>
    private const int SpreadFrom = 160 * 160;
    /// <summary>With fewer dots than this the materials' tiles are sorted one after the other.</summary>
    private const int SortSpreadFrom = 200;

    private readonly byte[] dot;
    private readonly List<Part> parts = new();
    private readonly List<Part> spare = new();
    private uint[] pixels = Array.Empty<uint>();
    private int width, height;

    /// <summary>One material's share of the picture.</summary>
    private sealed class Part
    {
        public IReadOnlyList<Rectangle> Dots = Array.Empty<Rectangle>();
        public LiquidTiles Tiles = null!;
        public Rectangle Read;
        public XnaColor[] Pattern = Array.Empty<XnaColor>();
        public int Fill, Rim;
        // the pattern's texture coordinates at the screen's left and right, top and bottom
        public float U0, U1, V0, V1;
        public byte[] Cover = Array.Empty<byte>();
        // the pattern's two texels and the second's weight, per column and per row of the box
        public int[] Columns = Array.Empty<int>(), Rows = Array.Empty<int>();
        public bool[] Marks = Array.Empty<bool>();
        public int MarkLeft, MarkTop, MarkColumns;
    }

    /// <param name="dotTexels">The dot texture's texels (<see cref="DotSize"/> square), of which the alpha is read.</param>
    public LiquidRaster(XnaColor[] dotTexels)
    {
        if (dotTexels.Length != DotSize * DotSize) throw new ArgumentException($"a dot is {DotSize}x{DotSize} texels", nameof(dotTexels));
        dot = new byte[dotTexels.Length];
        for (var i = 0; i < dot.Length; i++) dot[i] = dotTexels[i].A;
    }

    /// <summary>The screen box the picture covers; empty when nothing is drawn.</summary>
    public Rectangle Box { get; private set; }

    /// <summary>Starts a picture for a screen of this size.</summary>
    public void Begin(int screenWidth, int screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
        spare.AddRange(parts);
        parts.Clear();
        Box = Rectangle.Empty;
    }

    /// <summary>
    /// Adds a material, drawn over those added before: its dots, the tiles to sort for them, its pattern texels
    /// (<see cref="PatternSize"/> square) and the part of the pattern spread over the whole screen, filtered and
    /// repeating, and the fill's and rim's thresholds (drawn where the summed coverage is above reference/255).
    /// </summary>
    public void Add(IReadOnlyList<Rectangle> dots, LiquidTiles tiles, XnaColor[] pattern, Rectangle window, int fill, int rim)
    {
        if (dots.Count == 0) return;
        var p = spare.Count > 0 ? spare[^1] : new Part();
        if (spare.Count > 0) spare.RemoveAt(spare.Count - 1);
        p.Dots = dots;
        p.Tiles = tiles;
        p.Pattern = pattern;
        p.Fill = fill;
        p.Rim = rim;
        p.U0 = window.X * (1f / PatternSize);
        p.U1 = (window.X + window.Width) * (1f / PatternSize);
        p.V0 = window.Y * (1f / PatternSize);
        p.V1 = (window.Y + window.Height) * (1f / PatternSize);
        parts.Add(p);
    }

    /// <summary>Makes the picture: <see cref="Box"/> wide, row by row, packed like <see cref="XnaColor"/>, transparent where no liquid shows.</summary>
    public uint[] Make()
    {
        var dots = 0;
        foreach (var p in parts) dots += p.Dots.Count;
        if (parts.Count > 1 && dots >= SortSpreadFrom) Parallel.ForEach(parts, Sort);
        else foreach (var p in parts) Sort(p);
        Box = Rectangle.Empty;
        foreach (var p in parts)
            if (!p.Read.IsEmpty) Box = Box.IsEmpty ? p.Read : Rectangle.Union(Box, p.Read);
        var box = Box;
        if (box.IsEmpty) return pixels;
        var n = box.Width * box.Height;
        if (pixels.Length < n) pixels = new uint[n];
        foreach (var p in parts)
            if (!p.Read.IsEmpty) Tabulate(p, box);
        var bands = (box.Height + Band - 1) / Band;
        if (n >= SpreadFrom && bands > 1)
        {
            Parallel.For(0, bands, b => Cover(box, b));
            Parallel.For(0, bands, b => Compose(box, b));
        }
        else
        {
            for (var b = 0; b < bands; b++) Cover(box, b);
            for (var b = 0; b < bands; b++) Compose(box, b);
        }
        return pixels;
    }

    /// <summary>Sorts a material's tiles and marks those whose coverage the cuts read.</summary>
    private void Sort(Part p)
    {
        p.Tiles.Build(p.Dots, width, height, p.Fill, p.Rim);
        p.Read = p.Tiles.Read;
        if (p.Read.IsEmpty) return;
        var n = p.Read.Width * p.Read.Height;
        if (p.Cover.Length < n) p.Cover = new byte[n];
        p.MarkLeft = p.Read.X / LiquidTiles.Size;
        p.MarkTop = p.Read.Y / LiquidTiles.Size;
        p.MarkColumns = (p.Read.Right - 1) / LiquidTiles.Size - p.MarkLeft + 1;
        var markRows = (p.Read.Bottom - 1) / LiquidTiles.Size - p.MarkTop + 1;
        if (p.Marks.Length < p.MarkColumns * markRows) p.Marks = new bool[p.MarkColumns * markRows];
        Array.Clear(p.Marks, 0, p.MarkColumns * markRows);
        // coverage is summed only where the cuts read it: their pixels and the highlight's reach beyond them
        foreach (var c in p.Tiles.Cuts)
        {
            var r = Rectangle.Intersect(p.Read, new Rectangle(c.X, c.Y, c.Width + LiquidTiles.Shift, c.Height + LiquidTiles.Shift));
            if (r.IsEmpty) continue;
            for (var ty = r.Top / LiquidTiles.Size; ty <= (r.Bottom - 1) / LiquidTiles.Size; ty++)
                p.Marks.AsSpan((ty - p.MarkTop) * p.MarkColumns + r.Left / LiquidTiles.Size - p.MarkLeft,
                    (r.Right - 1) / LiquidTiles.Size - r.Left / LiquidTiles.Size + 1).Fill(true);
        }
    }

    /// <summary>The pattern's texels and weights for each column and row of the box, three ints each.</summary>
    private void Tabulate(Part p, Rectangle box)
    {
        if (p.Columns.Length < 3 * box.Width) p.Columns = new int[3 * box.Width];
        if (p.Rows.Length < 3 * box.Height) p.Rows = new int[3 * box.Height];
        for (var k = 0; k < box.Width; k++)
            Wrapped(p.U0 + (p.U1 - p.U0) * (box.X + k + 0.5f) / width, out p.Columns[3 * k], out p.Columns[3 * k + 1], out p.Columns[3 * k + 2]);
        for (var k = 0; k < box.Height; k++)
            Wrapped(p.V0 + (p.V1 - p.V0) * (box.Y + k + 0.5f) / height, out p.Rows[3 * k], out p.Rows[3 * k + 1], out p.Rows[3 * k + 2]);
    }

    /// <summary>Sums the dots over one band of rows, in the tiles marked for reading.</summary>
    private void Cover(Rectangle box, int band)
    {
        int y0 = box.Y + band * Band, y1 = Math.Min(box.Bottom, y0 + Band);
        foreach (var p in parts)
        {
            int top = Math.Max(y0, p.Read.Top), bottom = Math.Min(y1, p.Read.Bottom);
            if (top >= bottom) continue;
            var stride = p.Read.Width;
            p.Cover.AsSpan((top - p.Read.Y) * stride, (bottom - top) * stride).Clear();
            for (var i = 0; i < p.Dots.Count; i++)
            {
                if (!p.Tiles.Needed[i]) continue;
                var d = p.Dots[i];
                int dy0 = Math.Max(top, d.Top), dy1 = Math.Min(bottom, d.Bottom);
                int dx0 = Math.Max(p.Read.Left, d.Left), dx1 = Math.Min(p.Read.Right, d.Right);
                if (dy0 >= dy1 || dx0 >= dx1) continue;
                AddDot(p, d, dx0, dx1, dy0, dy1);
            }
        }
    }

    private void AddDot(Part p, Rectangle d, int x0, int x1, int y0, int y1)
    {
        var n = x1 - x0;
        Span<int> i0 = n <= 256 ? stackalloc int[n] : new int[n], i1 = n <= 256 ? stackalloc int[n] : new int[n], wx = n <= 256 ? stackalloc int[n] : new int[n];
        for (var k = 0; k < n; k++) Texel(x0 + k, d.X, d.Width, out i0[k], out i1[k], out wx[k]);
        var stride = p.Read.Width;
        for (var y = y0; y < y1; y++)
        {
            Texel(y, d.Y, d.Height, out var j0, out var j1, out var wy);
            int row0 = j0 * DotSize, row1 = j1 * DotSize;
            var marks = (y / LiquidTiles.Size - p.MarkTop) * p.MarkColumns - p.MarkLeft;
            var cover = (y - p.Read.Y) * stride - p.Read.X;
            for (var x = x0; x < x1;)
            {
                var tileEnd = Math.Min(x1, (x / LiquidTiles.Size + 1) * LiquidTiles.Size);
                if (!p.Marks[marks + x / LiquidTiles.Size]) { x = tileEnd; continue; }
                for (; x < tileEnd; x++)
                {
                    var k = x - x0;
                    var v = Bilinear(dot[row0 + i0[k]], dot[row0 + i1[k]], dot[row1 + i0[k]], dot[row1 + i1[k]], wx[k], wy);
                    // the coverage saturates, as an 8-bit target's does
                    p.Cover[cover + x] = (byte)Math.Min(255, p.Cover[cover + x] + v);
                }
            }
        }
    }

    /// <summary>The picture over one band of rows: each material's cuts, then its inside, over the ones before.</summary>
    private void Compose(Rectangle box, int band)
    {
        int y0 = box.Y + band * Band, y1 = Math.Min(box.Bottom, y0 + Band);
        pixels.AsSpan((y0 - box.Y) * box.Width, (y1 - y0) * box.Width).Clear();
        // the highlight is the layer shifted up-left; it ends that far short of the screen's right and bottom
        int highlightRight = width - LiquidTiles.Shift, highlightBottom = height - LiquidTiles.Shift;
        foreach (var p in parts)
        {
            var stride = p.Read.Width;
            foreach (var c in p.Tiles.Cuts)
            {
                int top = Math.Max(y0, c.Top), bottom = Math.Min(y1, c.Bottom);
                for (var y = top; y < bottom; y++)
                {
                    var cover = (y - p.Read.Y) * stride - p.Read.X;
                    var below = cover + LiquidTiles.Shift * stride + LiquidTiles.Shift;
                    var line = (y - box.Y) * box.Width - box.X;
                    var lit = y < highlightBottom;
                    for (var x = c.Left; x < c.Right; x++)
                    {
                        int here = p.Cover[cover + x];
                        if (here > p.Fill) pixels[line + x] = PatternAt(p, box, x, y);
                        else if (lit && x < highlightRight && p.Cover[below + x] > p.Fill)
                            pixels[line + x] = Shade(PatternAt(p, box, x + LiquidTiles.Shift, y + LiquidTiles.Shift), Highlight);
                        else if (here > p.Rim) pixels[line + x] = Shade(PatternAt(p, box, x, y), Rim);
                    }
                }
            }
            foreach (var s in p.Tiles.Solid)
            {
                int top = Math.Max(y0, s.Top), bottom = Math.Min(y1, s.Bottom);
                for (var y = top; y < bottom; y++)
                {
                    var line = (y - box.Y) * box.Width - box.X;
                    for (var x = s.Left; x < s.Right; x++) pixels[line + x] = PatternAt(p, box, x, y);
                }
            }
        }
    }

    // the cuts' shades
    internal const float Rim = 0.55f, Highlight = 1.55f;

    internal static uint Shade(uint c, float by) => Scaled(c & 0xff, by) | Scaled(c >> 8 & 0xff, by) << 8 | Scaled(c >> 16 & 0xff, by) << 16 | 0xff000000u;

    // in floats as the shader does it, rounded to the nearest even like its 8-bit output
    private static uint Scaled(uint channel, float by) => (uint)Math.Min(255f, MathF.Round(channel * (1f / 255f) * by * 255f));

    /// <summary>The pattern's colour at a screen pixel, as its filtered, repeating picture over the screen gives it.</summary>
    private static uint PatternAt(Part p, Rectangle box, int x, int y)
    {
        int cx = 3 * (x - box.X), cy = 3 * (y - box.Y);
        int i0 = p.Columns[cx], i1 = p.Columns[cx + 1], wx = p.Columns[cx + 2];
        int row0 = p.Rows[cy] * PatternSize, row1 = p.Rows[cy + 1] * PatternSize, wy = p.Rows[cy + 2];
        XnaColor a = p.Pattern[row0 + i0], b = p.Pattern[row0 + i1], c = p.Pattern[row1 + i0], d = p.Pattern[row1 + i1];
        uint r = (uint)Bilinear(a.R, b.R, c.R, d.R, wx, wy);
        uint g = (uint)Bilinear(a.G, b.G, c.G, d.G, wx, wy);
        uint bl = (uint)Bilinear(a.B, b.B, c.B, d.B, wx, wy);
        return r | g << 8 | bl << 16 | 0xff000000u;
    }

    /// <summary>
    /// The two texels a filtered, clamped read of the dot stretched over its rectangle takes at a pixel, and the
    /// second one's weight in 1/256.
    /// </summary>
    internal static void Texel(int pixel, int start, int size, out int t0, out int t1, out int weight)
    {
        Fixed((pixel + 0.5f - start) / size, DotSize, out var t, out weight);
        t0 = Math.Clamp(t, 0, DotSize - 1);
        t1 = Math.Clamp(t + 1, 0, DotSize - 1);
    }

    internal static void Wrapped(float u, out int t0, out int t1, out int weight)
    {
        Fixed(u, PatternSize, out var t, out weight);
        t0 = t & (PatternSize - 1);
        t1 = (t + 1) & (PatternSize - 1);
    }

    /// <summary>A texture coordinate in texels with 8 bits of fraction, rounded, less half a texel: the texel left of it and the weight of the next.</summary>
    private static void Fixed(float u, int size, out int texel, out int weight)
    {
        var s = (int)MathF.Round(u * (size * 256)) - 128;
        texel = s >> 8;
        weight = s & 255;
    }

    /// <summary>A filtered read of four 8-bit texels with 8-bit weights, rounded to 8 bits after each of its two steps.</summary>
    internal static int Bilinear(int a, int b, int c, int d, int wx, int wy)
    {
        var top = (a * (256 - wx) + b * wx + 128) >> 8;
        var bottom = (c * (256 - wx) + d * wx + 128) >> 8;
        return (top * (256 - wy) + bottom * wy + 128) >> 8;
    }
}
