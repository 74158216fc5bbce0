using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Dunefall.Desktop;

/// <summary>
/// Makes the liquid's finished picture on the CPU from the tiles of each material: the summed dots, the pattern,
/// the rim, the highlight and the fill, as the layer passes of a software GL make them, texel for texel in 8 bits.
/// The picture holds only the bands of screen rows where liquid shows, each only as wide as its liquid, side by
/// side, so a falling stream does not cost its whole box. The GPU then gets one upload and a quad per band, with no
/// render target to make and read back within the frame, which is what the liquid cost most under a software GL.
/// Large pictures are made a band at a time on several cores.
/// </summary>
internal sealed class LiquidRaster
{
    public const int DotSize = 64;
    public const int PatternSize = 64;
    private const int Band = 32;
    /// <summary>Pictures of less work than this many pixels are made on one core: waking the others costs more than it saves.</summary>
    private const int SpreadFrom = 120_000;
    /// <summary>With fewer dots than this the materials' tiles are sorted one after the other.</summary>
    private const int SortSpreadFrom = 200;

    private readonly byte[] dot;
    // a dot's summed coverage depends only on its rectangle's size
    private readonly Dictionary<(int, int), byte[]> stamps = new();
    private const int MostStamps = 256;
    private readonly Dictionary<XnaColor[], ulong[]> spread = new(ReferenceEqualityComparer.Instance);
    private readonly List<Part> parts = new();
    private readonly List<Part> spare = new();
    private uint[] pixels = Array.Empty<uint>();
    // per band of the box: the columns it draws, and where it sits in the picture
    private int[] bandLeft = Array.Empty<int>(), bandRight = Array.Empty<int>();
    private readonly List<Strip> strips = new();
    private Strip[] stripOfBand = Array.Empty<Strip>();
    /// <summary>The widest the picture gets; bands beyond it go on a new shelf below.</summary>
    private const int MostWidth = 2048;
    private int width, height;

    /// <summary>One material's share of the picture.</summary>
    private sealed class Part
    {
        public IReadOnlyList<Rectangle> Dots = Array.Empty<Rectangle>();
        public LiquidTiles Tiles = null!;
        public Rectangle Read;
        // the pattern's texels, a channel in each quarter of the word (see Spread)
        public ulong[] Texels = Array.Empty<ulong>();
        public int Fill, Rim;
        // the pattern's texture coordinates at the screen's left and right, top and bottom
        public float U0, U1, V0, V1;
        public byte[] Cover = Array.Empty<byte>();
        // each dot's coverage stamp, for the dots summed
        public byte[]?[] Stamps = Array.Empty<byte[]?>();
        // the pattern's two texels and the second's weight, per column and per row of the box (see Pack)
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

    /// <summary>A band of screen rows that shows liquid, and where its pixels are in the picture.</summary>
    public readonly record struct Strip(Rectangle Screen, Point At);

    /// <summary>The strips of the last picture made: only these parts of it are drawn.</summary>
    public IReadOnlyList<Strip> Strips => strips;

    /// <summary>The size of the last picture made, in pixels, as laid out in <see cref="Make"/>'s array.</summary>
    public Point Size { get; private set; }

    /// <summary>Starts a picture for a screen of this size.</summary>
    public void Begin(int screenWidth, int screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
        spare.AddRange(parts);
        parts.Clear();
        Box = Rectangle.Empty;
        strips.Clear();
        Size = Point.Zero;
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
        if (!spread.TryGetValue(pattern, out var texels))
        {
            if (spread.Count >= 16) spread.Clear();
            texels = new ulong[pattern.Length];
            for (var i = 0; i < pattern.Length; i++) texels[i] = Spread(pattern[i].PackedValue);
            spread[pattern] = texels;
        }
        p.Texels = texels;
        p.Fill = fill;
        p.Rim = rim;
        p.U0 = window.X * (1f / PatternSize);
        p.U1 = (window.X + window.Width) * (1f / PatternSize);
        p.V0 = window.Y * (1f / PatternSize);
        p.V1 = (window.Y + window.Height) * (1f / PatternSize);
        parts.Add(p);
    }

    /// <summary>
    /// Makes the picture: <see cref="Size"/> wide and high, row by row, packed like <see cref="XnaColor"/>. Each of
    /// <see cref="Strips"/> holds a band of the screen's rows where liquid shows, drawn as the liquid's pixels, opaque,
    /// or transparent black; the rest of the array is left as it was.
    /// </summary>
    public uint[] Make()
    {
        var dots = 0;
        foreach (var p in parts) dots += p.Dots.Count;
        if (parts.Count > 1 && dots >= SortSpreadFrom) Parallel.ForEach(parts, Sort);
        else foreach (var p in parts) Sort(p);
        Box = Rectangle.Empty;
        strips.Clear();
        Size = Point.Zero;
        foreach (var p in parts)
            if (!p.Read.IsEmpty) Box = Box.IsEmpty ? p.Read : Rectangle.Union(Box, p.Read);
        var box = Box;
        if (box.IsEmpty) return pixels;
        foreach (var p in parts)
        {
            if (p.Read.IsEmpty) continue;
            Tabulate(p, box);
            StampsFor(p);
        }
        var bands = (box.Height + Band - 1) / Band;
        Lay(box, bands);
        var n = Size.X * Size.Y;
        if (pixels.Length < n) pixels = new uint[n];
        if (Work() >= SpreadFrom && bands > 1)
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

    /// <summary>
    /// The columns each band of the box draws, from the edge and inside runs; the bands that draw anything laid side
    /// by side in the picture, on shelves no wider than <see cref="MostWidth"/>. Only they are cleared and uploaded.
    /// </summary>
    private void Lay(Rectangle box, int bands)
    {
        if (bandLeft.Length < bands)
        {
            bandLeft = new int[bands];
            bandRight = new int[bands];
            stripOfBand = new Strip[bands];
        }
        bandLeft.AsSpan(0, bands).Fill(int.MaxValue);
        bandRight.AsSpan(0, bands).Fill(int.MinValue);
        void Take(Rectangle r)
        {
            for (var b = (r.Top - box.Y) / Band; b <= (r.Bottom - 1 - box.Y) / Band; b++)
            {
                bandLeft[b] = Math.Min(bandLeft[b], r.Left);
                bandRight[b] = Math.Max(bandRight[b], r.Right);
            }
        }
        foreach (var p in parts)
        {
            if (p.Read.IsEmpty) continue;
            foreach (var r in p.Tiles.Edge) Take(r);
            foreach (var r in p.Tiles.Solid) Take(r);
        }
        int x = 0, y = 0, widest = 0;
        for (var b = 0; b < bands; b++)
        {
            stripOfBand[b] = default;
            if (bandLeft[b] >= bandRight[b]) continue;
            var top = box.Y + b * Band;
            var screen = new Rectangle(bandLeft[b], top, bandRight[b] - bandLeft[b], Math.Min(box.Bottom, top + Band) - top);
            if (x > 0 && x + screen.Width > MostWidth)
            {
                x = 0;
                y += Band;
            }
            stripOfBand[b] = new Strip(screen, new Point(x, y));
            strips.Add(stripOfBand[b]);
            x += screen.Width;
            widest = Math.Max(widest, x);
        }
        Size = strips.Count == 0 ? Point.Zero : new Point(widest, y + Band);
    }

    /// <summary>About how many pixels the picture touches: the summed dots, the cuts and the inside.</summary>
    private long Work()
    {
        long work = 0;
        foreach (var p in parts)
        {
            if (p.Read.IsEmpty) continue;
            for (var i = 0; i < p.Dots.Count; i++)
                if (p.Tiles.Needed[i]) work += (long)p.Dots[i].Width * p.Dots[i].Height;
            foreach (var c in p.Tiles.Edge) work += (long)c.Width * c.Height;
            foreach (var s in p.Tiles.Solid) work += (long)s.Width * s.Height;
        }
        return work;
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
        foreach (var c in p.Tiles.Edge)
        {
            var r = Rectangle.Intersect(p.Read, new Rectangle(c.X, c.Y, c.Width + LiquidTiles.Shift, c.Height + LiquidTiles.Shift));
            if (r.IsEmpty) continue;
            for (var ty = r.Top / LiquidTiles.Size; ty <= (r.Bottom - 1) / LiquidTiles.Size; ty++)
                p.Marks.AsSpan((ty - p.MarkTop) * p.MarkColumns + r.Left / LiquidTiles.Size - p.MarkLeft,
                    (r.Right - 1) / LiquidTiles.Size - r.Left / LiquidTiles.Size + 1).Fill(true);
        }
    }

    private void StampsFor(Part p)
    {
        if (p.Stamps.Length < p.Dots.Count) p.Stamps = new byte[]?[Math.Max(p.Dots.Count, 2 * p.Stamps.Length)];
        for (var i = 0; i < p.Dots.Count; i++)
        {
            p.Stamps[i] = null;
            if (!p.Tiles.Needed[i]) continue;
            var d = p.Dots[i];
            if (!stamps.TryGetValue((d.Width, d.Height), out var stamp))
            {
                // growing drops come in many sizes; the usual ones come back at once
                if (stamps.Count >= MostStamps) stamps.Clear();
                stamps[(d.Width, d.Height)] = stamp = Stamp(d.Width, d.Height);
            }
            p.Stamps[i] = stamp;
        }
    }

    /// <summary>The dot's filtered texels over a rectangle of this size, pixel by pixel.</summary>
    private byte[] Stamp(int w, int h)
    {
        var stamp = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            Texel(y, 0, h, out var j0, out var j1, out var wy);
            for (var x = 0; x < w; x++)
            {
                Texel(x, 0, w, out var i0, out var i1, out var wx);
                stamp[y * w + x] = (byte)Bilinear(dot[j0 * DotSize + i0], dot[j0 * DotSize + i1], dot[j1 * DotSize + i0], dot[j1 * DotSize + i1], wx, wy);
            }
        }
        return stamp;
    }

    /// <summary>Two texel indices below 256 and a weight up to 256, in one int.</summary>
    private static int Pack(int t0, int t1, int weight) => t0 | t1 << 8 | weight << 16;

    /// <summary>A packed colour's four channels each in a quarter of the word, so one filter step does all four.</summary>
    private static ulong Spread(uint c) => (c & 0xff) | (ulong)(c >> 8 & 0xff) << 32 | (ulong)(c >> 16 & 0xff) << 16 | (ulong)(c >> 24) << 48;

    /// <summary>A spread colour packed again.</summary>
    private static uint Gather(ulong v) => (uint)(v & 0x00FF00FF) | (uint)(v >> 32 & 0x00FF00FF) << 8;

    /// <summary><see cref="Bilinear"/>'s step on all four channels of spread colours.</summary>
    private static ulong Lerp4(ulong a, ulong b, ulong w) => (a * (256 - w) + b * w + 0x0080008000800080UL) >> 8 & 0x00FF00FF00FF00FFUL;

    /// <summary>The pattern's texels and weights for each column and row of the box, three ints each.</summary>
    private void Tabulate(Part p, Rectangle box)
    {
        if (p.Columns.Length < box.Width) p.Columns = new int[box.Width];
        if (p.Rows.Length < box.Height) p.Rows = new int[box.Height];
        for (var k = 0; k < box.Width; k++)
        {
            Wrapped(p.U0 + (p.U1 - p.U0) * (box.X + k + 0.5f) / width, out var t0, out var t1, out var w);
            p.Columns[k] = Pack(t0, t1, w);
        }
        for (var k = 0; k < box.Height; k++)
        {
            Wrapped(p.V0 + (p.V1 - p.V0) * (box.Y + k + 0.5f) / height, out var t0, out var t1, out var w);
            p.Rows[k] = Pack(t0, t1, w);
        }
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
                if (p.Stamps[i] is not { } stamp) continue;
                var d = p.Dots[i];
                int dy0 = Math.Max(top, d.Top), dy1 = Math.Min(bottom, d.Bottom);
                int dx0 = Math.Max(p.Read.Left, d.Left), dx1 = Math.Min(p.Read.Right, d.Right);
                if (dy0 >= dy1 || dx0 >= dx1) continue;
                AddDot(p, d, stamp, dx0, dx1, dy0, dy1);
            }
        }
    }

    private static void AddDot(Part p, Rectangle d, byte[] stamp, int x0, int x1, int y0, int y1)
    {
        var stride = p.Read.Width;
        for (var y = y0; y < y1; y++)
        {
            var from = (y - d.Y) * d.Width - d.X;
            var marks = (y / LiquidTiles.Size - p.MarkTop) * p.MarkColumns - p.MarkLeft;
            var cover = (y - p.Read.Y) * stride - p.Read.X;
            for (var x = x0; x < x1;)
            {
                var tileEnd = Math.Min(x1, (x / LiquidTiles.Size + 1) * LiquidTiles.Size);
                if (!p.Marks[marks + x / LiquidTiles.Size]) { x = tileEnd; continue; }
                // the coverage saturates, as an 8-bit target's does
                for (; x < tileEnd; x++) p.Cover[cover + x] = (byte)Math.Min(255, p.Cover[cover + x] + stamp[from + x]);
            }
        }
    }

    /// <summary>The picture over one band of rows: each material's cuts, then its inside, over the ones before.</summary>
    private void Compose(Rectangle box, int band)
    {
        var strip = stripOfBand[band];
        if (strip.Screen.IsEmpty) return;
        int y0 = strip.Screen.Top, y1 = strip.Screen.Bottom, stride = Size.X;
        var picture = pixels.AsSpan();
        for (var y = y0; y < y1; y++) picture.Slice((strip.At.Y + y - y0) * stride + strip.At.X, strip.Screen.Width).Clear();
        // screen column x of row y is at Line(y)[x - left]
        var left = strip.Screen.Left;
        // the highlight is the layer shifted up-left; it ends that far short of the screen's right and bottom
        int highlightRight = width - LiquidTiles.Shift, highlightBottom = height - LiquidTiles.Shift;
        const int shift = LiquidTiles.Shift;
        foreach (var p in parts)
        {
            if (p.Read.IsEmpty) continue;
            ReadOnlySpan<byte> cover = p.Cover;
            int coverStride = p.Read.Width, fill = p.Fill, rim = p.Rim, rx = p.Read.X, bx = left;
            foreach (var c in p.Tiles.Edge)
            {
                int top = Math.Max(y0, c.Top), bottom = Math.Min(y1, c.Bottom);
                for (var y = top; y < bottom; y++)
                {
                    // indexed from the part's and the box's left edge
                    var here = cover.Slice((y - p.Read.Y) * coverStride);
                    var line = picture.Slice((strip.At.Y + y - y0) * stride + strip.At.X);
                    var colour = new PatternRow(p, box, y);
                    var lit = y < highlightBottom;
                    // a lit pixel reads the coverage and the pattern two rows down and right, within the part's box
                    var below = lit ? cover.Slice((y + shift - p.Read.Y) * coverStride + shift) : here;
                    var lower = lit ? new PatternRow(p, box, y + shift) : colour;
                    var right = Math.Min(c.Right, highlightRight);
                    for (var x = c.Left; x < c.Right; x++)
                    {
                        int at = here[x - rx];
                        if (at > fill) line[x - bx] = colour.At(x);
                        else if (lit && x < right && below[x - rx] > fill) line[x - bx] = Shade(lower.At(x + shift), HighlightShades);
                        else if (at > rim) line[x - bx] = Shade(colour.At(x), RimShades);
                    }
                }
            }
            foreach (var s in p.Tiles.Solid)
            {
                int top = Math.Max(y0, s.Top), bottom = Math.Min(y1, s.Bottom);
                for (var y = top; y < bottom; y++)
                {
                    var line = picture.Slice((strip.At.Y + y - y0) * stride + strip.At.X + s.Left - bx, s.Width);
                    var colour = new PatternRow(p, box, y);
                    for (var x = s.Left; x < s.Right; x++) line[x - s.Left] = colour.At(x);
                }
            }
        }
    }

    /// <summary>The pattern's colours along one screen row: its two texel rows and their weight, ready for each column.</summary>
    private readonly ref struct PatternRow
    {
        private readonly ref ulong row0, row1;
        private readonly ref int columns;
        private readonly ulong weight;
        private readonly int boxX;

        public PatternRow(Part p, Rectangle box, int y)
        {
            var r = p.Rows[y - box.Y];
            ref var texels = ref MemoryMarshal.GetArrayDataReference(p.Texels);
            row0 = ref Unsafe.Add(ref texels, (r & 0xff) * PatternSize);
            row1 = ref Unsafe.Add(ref texels, (r >> 8 & 0xff) * PatternSize);
            weight = (ulong)(r >> 16);
            columns = ref MemoryMarshal.GetArrayDataReference(p.Columns);
            boxX = box.X;
        }

        /// <summary>The colour at screen column <paramref name="x"/>, which must be within the box.</summary>
        public uint At(int x)
        {
            // unchecked reads: the box's columns were tabulated, and texel indices are below the pattern's size
            var c = Unsafe.Add(ref columns, x - boxX);
            int i0 = c & 0xff, i1 = c >> 8 & 0xff;
            var wx = (ulong)(c >> 16);
            var top = Lerp4(Unsafe.Add(ref row0, i0), Unsafe.Add(ref row0, i1), wx);
            var bottom = Lerp4(Unsafe.Add(ref row1, i0), Unsafe.Add(ref row1, i1), wx);
            return Gather(Lerp4(top, bottom, weight));
        }
    }

    // the cuts' shades
    internal const float Rim = 0.55f, Highlight = 1.55f;

    internal static uint Shade(uint c, float by) => Scaled(c & 0xff, by) | Scaled(c >> 8 & 0xff, by) << 8 | Scaled(c >> 16 & 0xff, by) << 16 | 0xff000000u;

    private static readonly uint[] RimShades = Shades(Rim), HighlightShades = Shades(Highlight);

    /// <summary>A shade's three channels for every 8-bit value, red, green and blue in place.</summary>
    private static uint[] Shades(float by)
    {
        var table = new uint[3 * 256];
        for (uint c = 0; c < 256; c++)
        {
            table[c] = Scaled(c, by);
            table[256 + c] = Scaled(c, by) << 8;
            table[512 + c] = Scaled(c, by) << 16;
        }
        return table;
    }

    private static uint Shade(uint c, uint[] table) => table[c & 0xff] | table[256 + (c >> 8 & 0xff)] | table[512 + (c >> 16 & 0xff)] | 0xff000000u;

    // in floats as the shader does it, rounded to the nearest even like its 8-bit output
    private static uint Scaled(uint channel, float by) => (uint)Math.Min(255f, MathF.Round(channel * (1f / 255f) * by * 255f));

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
