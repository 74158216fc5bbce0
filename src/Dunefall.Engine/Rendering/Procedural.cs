using System.Numerics;

namespace Dunefall.Engine.Rendering;

/// <summary>
/// Pictures made by code (no image files ship with the game): gradients, noise, dots, circles and rounded
/// rectangles ready for slicing. Everything here is deterministic for the same arguments.
/// </summary>
public static class Procedural
{
    private static Sprite? softDot;
    private static Sprite? white;

    /// <summary>A shared 64-texel soft white dot (the default particle).</summary>
    public static Sprite SharedSoftDot => softDot ??= SoftDot(64);

    /// <summary>A shared 4 × 4 white sprite of one world unit, for plain colour quads.</summary>
    public static Sprite SharedWhite => white ??= Sprite.Create(Solid(Color.White, 4, "White"), 4f);

    public static Texture2DData Solid(Color color, int size = 4, string name = "Solid")
    {
        var t = new Texture2DData(size, size, name);
        t.Fill(color);
        return t;
    }

    /// <summary>Top row <paramref name="top"/>, bottom row <paramref name="bottom"/>.</summary>
    public static Texture2DData VerticalGradient(int width, int height, Color top, Color bottom, string name = "Gradient")
    {
        var t = new Texture2DData(width, height, name);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height == 1 ? 0 : (float)y / (height - 1));
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Left column <paramref name="left"/>, right column <paramref name="right"/>.</summary>
    public static Texture2DData HorizontalGradient(int width, int height, Color left, Color right, string name = "Gradient")
    {
        var t = new Texture2DData(width, height, name);
        for (int x = 0; x < width; x++)
        {
            var c = Color.Lerp(left, right, width == 1 ? 0 : (float)x / (width - 1));
            for (int y = 0; y < height; y++) t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Tileable fractal value noise blended between two colours; <paramref name="cells"/> is the coarsest lattice size
    /// across the texture.
    /// </summary>
    public static Texture2DData Noise(int width, int height, Color low, Color high, int cells = 8, int octaves = 4, int seed = 1, string name = "Noise")
    {
        var t = new Texture2DData(width, height, name) { Wrap = TextureWrap.Repeat };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, Color.Lerp(low, high, TileableNoise((float)x / width, (float)y / height, cells, octaves, seed)));
        t.MarkChanged();
        return t;
    }

    /// <summary>Fractal value noise in 0..1 that tiles over u, v in 0..1.</summary>
    public static float TileableNoise(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0, amp = 1, norm = 0;
        int c = Math.Max(1, cells);
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            sum += amp * Lattice(u * c, v * c, c, seed + o * 7919);
            norm += amp;
            amp *= 0.5f;
            c *= 2;
        }
        return sum / norm;
    }

    private static float Lattice(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, period, seed), b = Hash(x0 + 1, y0, period, seed);
        float c = Hash(x0, y0 + 1, period, seed), d = Hash(x0 + 1, y0 + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for a lattice point.</summary>
    public static float Hash(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xffffff) / (float)0xffffff;
    }

    /// <summary>A white dot whose alpha falls smoothly from the centre to the edge.</summary>
    public static Sprite SoftDot(int size = 64, float pixelsPerUnit = 0, string name = "SoftDot")
    {
        var t = new Texture2DData(size, size, name);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3 - 2 * a);
                t.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        t.MarkChanged();
        return Sprite.Create(t, pixelsPerUnit > 0 ? pixelsPerUnit : size, default, name);
    }

    /// <summary>A white disc with a one-texel smooth edge; one world unit across by default.</summary>
    public static Sprite Circle(int size = 64, float pixelsPerUnit = 0, string name = "Circle")
    {
        var t = new Texture2DData(size, size, name);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                t.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(r - d, 0f, 1f)));
            }
        t.MarkChanged();
        return Sprite.Create(t, pixelsPerUnit > 0 ? pixelsPerUnit : size, default, name);
    }

    /// <summary>
    /// A rounded rectangle filled with <paramref name="fill"/>, optionally outlined, with its slicing border set to
    /// the corner radius so it stretches to any size without distorting the corners.
    /// </summary>
    public static Sprite RoundedRect(int width, int height, int radius, Color fill, int outline = 0, Color outlineColor = default,
        float pixelsPerUnit = 100f, string name = "RoundedRect")
    {
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var t = new Texture2DData(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = RoundedRectDistance(x + 0.5f, y + 0.5f, width, height, radius); // < 0 inside
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                Color c = fill;
                if (outline > 0)
                {
                    float inner = Math.Clamp(-d - outline + 0.5f, 0f, 1f); // 1 well inside the outline
                    c = Color.Lerp(outlineColor, fill, inner);
                }
                t.SetPixel(x, y, c.WithAlpha(c.A * cover));
            }
        t.MarkChanged();
        float b = Math.Min(radius + outline + 1, Math.Min(width, height) / 2);
        return Sprite.Create(t, pixelsPerUnit, new Vector4(b, b, b, b), name);
    }

    /// <summary>Signed distance to the edge of a rounded rectangle placed at (0, 0)–(w, h).</summary>
    private static float RoundedRectDistance(float x, float y, int w, int h, float r)
    {
        float hx = w * 0.5f, hy = h * 0.5f;
        float qx = MathF.Abs(x - hx) - (hx - r), qy = MathF.Abs(y - hy) - (hy - r);
        float outside = new Vector2(Math.Max(qx, 0), Math.Max(qy, 0)).Length();
        return outside + Math.Min(Math.Max(qx, qy), 0) - r;
    }
}
