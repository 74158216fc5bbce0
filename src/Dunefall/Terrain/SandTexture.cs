namespace Dunefall.Terrain;

/// <summary>
/// The sand's picture, made in code: warm strata that wave gently across the slab, fine grain, and a few darker
/// and lighter specks. The picture tiles seamlessly in both directions, since tiles map it by world position.
/// </summary>
public static class SandTexture
{
    public const int DefaultSize = 256;

    /// <summary>World units one copy of the picture covers; the tile's planar uvs are divided by it.</summary>
    public const float WorldUnitsPerRepeat = 4f;

    // Layers from light to dark, in the order they repeat downward.
    private static readonly (float r, float g, float b)[] Strata =
    {
        (0.94f, 0.78f, 0.50f),
        (0.90f, 0.71f, 0.43f),
        (0.96f, 0.82f, 0.56f),
        (0.86f, 0.65f, 0.39f),
        (0.92f, 0.75f, 0.47f),
        (0.83f, 0.61f, 0.36f),
    };

    /// <summary>
    /// The same strata in shadow, for the wall behind the slab: darker and greyer, so a dug channel reads as
    /// sand further in rather than as another face. The same seed lines its layers up with the face's.
    /// </summary>
    private static readonly (float r, float g, float b)[] BackingStrata = Array.ConvertAll(Strata, Shadowed);

    private static (float r, float g, float b) Shadowed((float r, float g, float b) c)
    {
        const float keep = 0.75f, dark = 0.55f;
        float l = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        return ((l + (c.r - l) * keep) * dark, (l + (c.g - l) * keep) * dark, (l + (c.b - l) * keep) * dark);
    }

    /// <summary>Packed snow for the glacier: bluish whites, layered like the sand so digging reads the same.</summary>
    private static readonly (float r, float g, float b)[] SnowStrata =
    {
        (0.96f, 0.98f, 1.00f),
        (0.89f, 0.94f, 0.99f),
        (0.93f, 0.96f, 1.00f),
        (0.83f, 0.90f, 0.97f),
        (0.91f, 0.95f, 0.99f),
        (0.79f, 0.87f, 0.95f),
    };

    private static readonly (float r, float g, float b)[] SnowBackingStrata = Array.ConvertAll(SnowStrata, Shadowed);

    /// <summary>RGBA pixels, 4 bytes each, rows from the top. <paramref name="size"/> is a power of two.</summary>
    public static byte[] GeneratePixels(int size = DefaultSize, int seed = 1) => Generate(size, seed, Strata, 1f, cool: false);

    /// <summary>Pixels of the shadowed sand behind the slab; same layout as <see cref="GeneratePixels"/>.</summary>
    public static byte[] GenerateBackingPixels(int size = DefaultSize, int seed = 1) => Generate(size, seed, BackingStrata, 0.8f, cool: false);

    /// <summary>Pixels of packed snow; same layout and strata lines as <see cref="GeneratePixels"/>.</summary>
    public static byte[] GenerateSnowPixels(int size = DefaultSize, int seed = 1) => Generate(size, seed, SnowStrata, 0.6f, cool: true);

    /// <summary>Pixels of the snow in shadow behind the slab.</summary>
    public static byte[] GenerateSnowBackingPixels(int size = DefaultSize, int seed = 1) => Generate(size, seed, SnowBackingStrata, 0.5f, cool: true);

    private static byte[] Generate(int size, int seed, (float r, float g, float b)[] strata, float contrast, bool cool)
    {
        if (size < 8 || (size & (size - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "The sand texture size must be a power of two of at least 8");
        var pixels = new byte[size * size * 4];
        var bands = new PeriodicNoise(seed, 4);
        var waves = new PeriodicNoise(seed + 1, 3);
        var grain = new PeriodicNoise(seed + 2, size / 2);
        var specks = new Random(seed + 3);
        float[] speckShade = new float[size * size];
        int speckCount = size * size / 90;
        for (int i = 0; i < speckCount; i++)
        {
            int x = specks.Next(size), y = specks.Next(size);
            float shade = specks.NextDouble() < 0.7 ? -0.16f : 0.12f;
            speckShade[y * size + x] += shade;
            // some specks are a small pebble of two or three pixels
            if (specks.NextDouble() < 0.3) speckShade[y * size + (x + 1) % size] += shade * 0.7f;
            if (specks.NextDouble() < 0.2) speckShade[((y + 1) % size) * size + x] += shade * 0.6f;
        }

        for (int y = 0; y < size; y++)
        {
            float v = y / (float)size;
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size;
                // strata: the layer index runs down the picture, shifted by a slow wave so lines are not ruled
                float depth = v * strata.Length + (waves.Fractal(u, 0f, 2) - 0.5f) * 1.1f
                    + 0.35f * MathF.Sin(v * MathF.Tau * 3f) * 0.5f;
                depth = ((depth % strata.Length) + strata.Length) % strata.Length;
                int layer = (int)depth;
                float f = depth - layer;
                var a = strata[layer];
                var b = strata[(layer + 1) % strata.Length];
                // soft edges between layers, mostly flat inside one
                float blend = SmoothStep(0.75f, 1f, f);
                float r = Lerp(a.r, b.r, blend), g = Lerp(a.g, b.g, blend), bl = Lerp(a.b, b.b, blend);

                float shade = ((bands.Fractal(u, v, 4) - 0.5f) * 0.10f
                    + (grain.Fractal(u, v, 2) - 0.5f) * 0.16f
                    + speckShade[y * size + x]) * contrast;
                // grit in sand is warm; in snow it is blue-grey
                if (cool) { r += shade * 0.85f; g += shade * 0.93f; bl += shade; }
                else { r += shade; g += shade * 0.92f; bl += shade * 0.8f; }

                int o = (y * size + x) * 4;
                pixels[o] = ToByte(r);
                pixels[o + 1] = ToByte(g);
                pixels[o + 2] = ToByte(bl);
                pixels[o + 3] = 255;
            }
        }
        return pixels;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);

    /// <summary>Value noise on a lattice that wraps at the picture's edges, so the result tiles.</summary>
    private sealed class PeriodicNoise
    {
        private readonly float[] lattice;
        private readonly int period;

        public PeriodicNoise(int seed, int period)
        {
            this.period = Math.Max(1, period);
            var rng = new Random(seed);
            // enough cells for the finest octave used
            int cells = this.period * 8;
            lattice = new float[cells * cells];
            for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
            Cells = cells;
        }

        private int Cells { get; }

        /// <summary>Octaves of smooth noise in [0, 1]; u and v in [0, 1) wrap.</summary>
        public float Fractal(float u, float v, int octaves)
        {
            float sum = 0f, amp = 1f, norm = 0f;
            int p = period;
            for (int o = 0; o < octaves && p <= Cells; o++)
            {
                sum += amp * Sample(u * p, v * p, p);
                norm += amp;
                amp *= 0.5f;
                p *= 2;
            }
            return sum / norm;
        }

        private float Sample(float x, float y, int p)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3f - 2f * fx);
            fy = fy * fy * (3f - 2f * fy);
            float a = At(x0, y0, p), b = At(x0 + 1, y0, p), c = At(x0, y0 + 1, p), d = At(x0 + 1, y0 + 1, p);
            return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
        }

        private float At(int x, int y, int p)
        {
            x = ((x % p) + p) % p;
            y = ((y % p) + p) % p;
            return lattice[y * Cells + x];
        }
    }
}
