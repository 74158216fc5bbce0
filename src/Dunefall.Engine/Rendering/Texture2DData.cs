namespace Dunefall.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter { Linear, Point }

/// <summary>What happens to coordinates outside 0..1.</summary>
public enum TextureWrap { Clamp, Repeat }

/// <summary>
/// A picture made by code: <see cref="Width"/> × <see cref="Height"/> texels, four bytes each (r, g, b, a, straight
/// alpha), row 0 at the top. The host uploads it once per <see cref="Version"/>; call <see cref="MarkChanged"/>
/// after editing <see cref="Pixels"/> directly.
/// </summary>
public sealed class Texture2DData
{
    public Texture2DData(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, not {width} × {height}");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Wraps existing rgba bytes (row 0 at the top).</summary>
    public Texture2DData(int width, int height, byte[] rgba, string name = "") : this(width, height, name, rgba) { }

    private Texture2DData(int width, int height, string name, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, not {width} × {height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}': {rgba.Length} bytes for {width} × {height} texels (need {width * height * 4})", nameof(rgba));
        Width = width;
        Height = height;
        Name = name;
        Pixels = rgba;
    }

    /// <summary>
    /// A texture whose texels <paramref name="make"/> starts making on a worker thread at once; reading
    /// <see cref="Pixels"/> waits for them. For a costly picture wanted soon but not yet: start-up goes on meanwhile.
    /// </summary>
    public static Texture2DData MadeInBackground(int width, int height, Func<byte[]> make, string name = "")
    {
        ArgumentNullException.ThrowIfNull(make);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, not {width} × {height}");
        return new Texture2DData(width, height, name, Task.Run(make));
    }

    private Texture2DData(int width, int height, string name, Task<byte[]> making)
    {
        Width = width;
        Height = height;
        Name = name;
        this.making = making;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    private byte[]? pixels;
    private Task<byte[]>? making;

    /// <summary>Rgba bytes, row-major from the top row.</summary>
    public byte[] Pixels
    {
        get => pixels ?? Made();
        private init => pixels = value;
    }

    /// <summary>Whether the texels are there (false only while a background maker still works).</summary>
    public bool IsMade => pixels is not null || making is { IsCompleted: true };

    private byte[] Made()
    {
        var made = making!.GetAwaiter().GetResult();
        if (made is null || made.Length != Width * Height * 4)
            throw new InvalidOperationException($"texture '{Name}': its maker gave {made?.Length ?? 0} bytes for {Width} × {Height} texels (need {Width * Height * 4})");
        pixels = made;
        return made;
    }

    public TextureFilter Filter { get; set; } = TextureFilter.Linear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets one texel; call <see cref="MarkChanged"/> once after a batch of writes.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = Color.ToByte(c.R);
        Pixels[i + 1] = Color.ToByte(c.G);
        Pixels[i + 2] = Color.ToByte(c.B);
        Pixels[i + 3] = Color.ToByte(c.A);
    }

    public void Fill(Color c)
    {
        byte r = Color.ToByte(c.R), g = Color.ToByte(c.G), b = Color.ToByte(c.B), a = Color.ToByte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        }
        MarkChanged();
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"texel ({x}, {y}) is outside texture '{Name}' of {Width} × {Height}");
        return (y * Width + x) * 4;
    }
}
