using System.Numerics;
using Microsoft.Xna.Framework;

namespace Dunefall.Desktop;

/// <summary>
/// Sorts the screen's small tiles by what one material's summed dots do there, from bounds worked out on the CPU:
/// <see cref="Solid"/> tiles are above the fill threshold at every pixel, so the cut would show the pattern's colour
/// alone; <see cref="Edge"/> tiles may hold the rim, the highlight or the fill's edge and are worked out pixel by pixel;
/// all other tiles show nothing. Only the dots that reach the texels the edge passes read need summing.
/// The bounds are conservative: a tile in doubt is an edge tile, which draws exactly as the whole screen would.
/// </summary>
internal sealed class LiquidTiles
{
    public const int Size = 4;

    /// <summary>The highlight pass reads the layer this many pixels right of and below the pixel it draws.</summary>
    public const int Shift = 2;

    /// <summary>Slack per dot for the dot texture's sampling and rounding, on the 0..1 coverage scale.</summary>
    private const float DotSlack = 0.01f;

    private const byte None = 0, EdgeKind = 1, SolidKind = 2;

    private float[] low = Array.Empty<float>(), high = Array.Empty<float>();
    private byte[] kind = Array.Empty<byte>();
    private int[] sums = Array.Empty<int>();
    private float[] farX = new float[32], nearX = new float[32], farY = new float[32], nearY = new float[32];
    private Dictionary<(int, int), int> open = new(), next = new();
    // the tiles the dots reach: columns and rows of the screen's tile grid from (left, top)
    private int left, top, columns, rows, width, height, screenColumns, screenRows;

    /// <summary>Runs of edge tiles, clipped to the screen.</summary>
    public List<Rectangle> Edge { get; } = new();

    /// <summary>Runs of solid tiles, clipped to the screen.</summary>
    public List<Rectangle> Solid { get; } = new();

    /// <summary>The box around every texel the passes over <see cref="Edge"/> and <see cref="Solid"/> read.</summary>
    public Rectangle Read { get; private set; }

    /// <summary>For each dot given to <see cref="Build"/>: whether an edge pass can read any texel it covers.</summary>
    public List<bool> Needed { get; } = new();

    /// <summary>
    /// Sorts the tiles for <paramref name="dots"/> (each the round dot of <see cref="DotValue"/> stretched over its
    /// rectangle, summed). A pixel shows the fill where the sum is above <paramref name="fillReference"/>/255 and
    /// the rim where it is above <paramref name="rimReference"/>/255.
    /// </summary>
    public void Build(IReadOnlyList<Rectangle> dots, int screenWidth, int screenHeight, int fillReference, int rimReference)
    {
        width = screenWidth;
        height = screenHeight;
        screenColumns = (screenWidth + Size - 1) / Size;
        screenRows = (screenHeight + Size - 1) / Size;
        Edge.Clear();
        Solid.Clear();
        Needed.Clear();
        Read = Rectangle.Empty;

        int x0All = int.MaxValue, y0All = int.MaxValue, x1All = int.MinValue, y1All = int.MinValue;
        foreach (var d in dots)
        {
            if (!Reaches(d, out var x0, out var x1, out var y0, out var y1)) continue;
            x0All = Math.Min(x0All, x0); x1All = Math.Max(x1All, x1);
            y0All = Math.Min(y0All, y0); y1All = Math.Max(y1All, y1);
        }
        if (x0All > x1All)
        {
            foreach (var _ in dots) Needed.Add(false);
            return;
        }
        left = x0All;
        top = y0All;
        columns = x1All - x0All + 1;
        rows = y1All - y0All + 1;
        var n = columns * rows;
        if (low.Length < n) { low = new float[n]; high = new float[n]; kind = new byte[n]; }
        Array.Clear(low, 0, n);
        Array.Clear(high, 0, n);
        Array.Clear(kind, 0, n);

        foreach (var d in dots) Add(d);

        // a bound a little inside each threshold, for the rounding of the summed texels
        var solidAbove = (fillReference + 1) / 255f + 2 * DotSlack;
        var emptyBelow = (rimReference + 0.5f) / 255f - 2 * DotSlack;
        for (var i = 0; i < n; i++)
        {
            if (kind[i] == None) continue;
            if (low[i] > solidAbove) kind[i] = SolidKind;
            else if (high[i] < emptyBelow) kind[i] = None;
        }

        Runs(EdgeKind, Edge);
        Runs(SolidKind, Solid);
        var read = Rectangle.Empty;
        foreach (var r in Edge) read = Union(read, new Rectangle(r.X, r.Y, r.Width + Shift, r.Height + Shift));
        foreach (var r in Solid) read = Union(read, r);
        Read = Rectangle.Intersect(read, new Rectangle(0, 0, width, height));

        // a dot is needed when a tile whose read area it touches is an edge tile (counted with a summed-area table)
        var stride = columns + 1;
        if (sums.Length < stride * (rows + 1)) sums = new int[stride * (rows + 1)];
        Array.Clear(sums, 0, stride);
        for (var ty = 0; ty < rows; ty++)
        {
            var line = 0;
            sums[(ty + 1) * stride] = 0;
            for (var tx = 0; tx < columns; tx++)
            {
                if (kind[ty * columns + tx] == EdgeKind) line++;
                sums[(ty + 1) * stride + tx + 1] = sums[ty * stride + tx + 1] + line;
            }
        }
        foreach (var d in dots)
        {
            var needed = false;
            if (Reaches(d, out var x0, out var x1, out var y0, out var y1))
            {
                x0 -= left; x1 -= left; y0 -= top; y1 -= top;
                needed = sums[(y1 + 1) * stride + x1 + 1] - sums[y0 * stride + x1 + 1] - sums[(y1 + 1) * stride + x0] + sums[y0 * stride + x0] > 0;
            }
            Needed.Add(needed);
        }
    }

    /// <summary>Adds the dot's lowest and highest value over each tile it reaches.</summary>
    private void Add(Rectangle d)
    {
        if (!Reaches(d, out var x0, out var x1, out var y0, out var y1)) return;
        float cx = d.X + d.Width / 2f, cy = d.Y + d.Height / 2f, rx = d.Width / 2f, ry = d.Height / 2f;
        int nx = x1 - x0 + 1, ny = y1 - y0 + 1;
        if (farX.Length < nx) { farX = new float[nx * 2]; nearX = new float[nx * 2]; }
        if (farY.Length < ny) { farY = new float[ny * 2]; nearY = new float[ny * 2]; }
        // squared distances in radii, per column and per row: to the tile's farthest pixel centre, and to the
        // nearest pixel centre of the tile or of the pixels the highlight reads from it
        for (var k = 0; k < nx; k++)
        {
            float a = (x0 + k) * Size + 0.5f, b = a + Size - 1;
            float f = Farthest(cx, a, b) / rx, m = Nearest(cx, a, b + Shift) / rx;
            farX[k] = f * f;
            nearX[k] = m * m;
        }
        for (var k = 0; k < ny; k++)
        {
            float a = (y0 + k) * Size + 0.5f, b = a + Size - 1;
            float f = Farthest(cy, a, b) / ry, m = Nearest(cy, a, b + Shift) / ry;
            farY[k] = f * f;
            nearY[k] = m * m;
        }
        for (var ky = 0; ky < ny; ky++)
        {
            var row = (y0 - top + ky) * columns + x0 - left;
            float fy = farY[ky], my = nearY[ky];
            var kx = 0;
            if (Vector.IsHardwareAccelerated)
            {
                // the same sums as below, a vector of tiles at a time
                Vector<float> one = Vector<float>.One, slack = new(DotSlack), vfy = new(fy), vmy = new(my);
                for (; kx <= nx - Vector<float>.Count; kx += Vector<float>.Count)
                {
                    var i = row + kx;
                    var t = Vector.Max(Vector<float>.Zero, one - (new Vector<float>(farX, kx) + vfy));
                    (new Vector<float>(low, i) + Vector.Max(Vector<float>.Zero, t * t - slack)).CopyTo(low, i);
                    var u = Vector.Max(Vector<float>.Zero, one - (new Vector<float>(nearX, kx) + vmy));
                    (new Vector<float>(high, i) + u * u + slack).CopyTo(high, i);
                }
            }
            kind.AsSpan(row, nx).Fill(EdgeKind);
            for (; kx < nx; kx++)
            {
                var i = row + kx;
                var far = farX[kx] + fy;
                if (far < 1)
                {
                    var v = (1 - far) * (1 - far);
                    if (v > DotSlack) low[i] += v - DotSlack;
                }
                var near = nearX[kx] + my;
                high[i] += (near < 1 ? (1 - near) * (1 - near) : 0f) + DotSlack;
            }
        }
    }

    /// <summary>
    /// The screen tiles whose pixels, or the pixels right of and below them that the highlight reads, the dot's
    /// rectangle touches (tile t reads columns t·Size up to t·Size + Size + Shift); false when none.
    /// </summary>
    private bool Reaches(Rectangle d, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = Math.Max(0, FloorDiv(d.Left - Shift, Size));
        x1 = Math.Min(screenColumns - 1, FloorDiv(d.Right - 1, Size));
        y0 = Math.Max(0, FloorDiv(d.Top - Shift, Size));
        y1 = Math.Min(screenRows - 1, FloorDiv(d.Bottom - 1, Size));
        return d.Width > 0 && d.Height > 0 && x0 <= x1 && y0 <= y1;
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    private static Rectangle Union(Rectangle a, Rectangle b) => a.IsEmpty ? b : Rectangle.Union(a, b);

    /// <summary>Tiles of one kind merged into row runs, and runs of the same span in following rows into one.</summary>
    private void Runs(byte which, List<Rectangle> into)
    {
        open.Clear();
        for (var ty = 0; ty < rows; ty++)
        {
            next.Clear();
            var y = (top + ty) * Size;
            var bottom = Math.Min(height, y + Size);
            var tx = 0;
            while (tx < columns)
            {
                if (kind[ty * columns + tx] != which) { tx++; continue; }
                var start = tx;
                while (tx < columns && kind[ty * columns + tx] == which) tx++;
                if (open.TryGetValue((start, tx), out var index))
                {
                    var r = into[index];
                    into[index] = new Rectangle(r.X, r.Y, r.Width, bottom - r.Y);
                }
                else
                {
                    index = into.Count;
                    var x = (left + start) * Size;
                    into.Add(new Rectangle(x, y, Math.Min(width, (left + tx) * Size) - x, bottom - y));
                }
                next[(start, tx)] = index;
            }
            (open, next) = (next, open);
        }
    }

    private static float Farthest(float c, float a, float b) => MathF.Max(MathF.Abs(a - c), MathF.Abs(b - c));

    private static float Nearest(float c, float a, float b) => c < a ? a - c : c > b ? c - b : 0f;

    /// <summary>The dot's coverage at (x, y) in units of its radii: (1 − d²)² inside the circle, nothing outside.</summary>
    public static float DotValue(float x, float y)
    {
        var d2 = x * x + y * y;
        return d2 >= 1 ? 0f : (1 - d2) * (1 - d2);
    }
}
