using System.Numerics;

namespace Dunefall.Engine.Rendering;

/// <summary>A rectangle in texel coordinates: x to the right, y down from the texture's top row.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// A region of a texture drawn as a picture. <see cref="PixelsPerUnit"/> texels make one world unit;
/// <see cref="Pivot"/> is the picture's origin in 0..1 of its rect (x right, y up, (0.5, 0.5) the centre);
/// <see cref="Border"/> (left, bottom, right, top, in texels) marks the corners kept unstretched when the
/// picture is drawn sliced.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2DData texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
        : this(texture ?? throw new ArgumentNullException(nameof(texture)), null, texture.Width, texture.Height, texture.Name, rect, pivot, pixelsPerUnit, border, name)
    {
    }

    private Sprite(Texture2DData? texture, Func<Texture2DData>? make, int textureWidth, int textureHeight, string textureName,
        PixelRect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string name)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > textureWidth || rect.Y + rect.Height > textureHeight)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite '{name}': rect {rect} lies outside texture '{textureName}' of {textureWidth} × {textureHeight}");
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"sprite '{name}': pixels per unit must be positive, not {pixelsPerUnit}");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), $"sprite '{name}': border {border} does not fit a {rect.Width} × {rect.Height} rect");
        this.texture = texture;
        this.make = make;
        this.textureWidth = textureWidth;
        this.textureHeight = textureHeight;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    /// <summary>The whole texture, centred pivot.</summary>
    public static Sprite Create(Texture2DData texture, float pixelsPerUnit = 100f, Vector4 border = default, string name = "") =>
        new(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name.Length == 0 ? texture.Name : name);

    /// <summary>
    /// A whole-texture picture, centred pivot, whose texels are made by <paramref name="make"/> the first time
    /// anything reads <see cref="Texture"/> (in play: the first time it is drawn). Its size is known up front, so
    /// layout does not make it. For costly pictures of screens that may never be opened.
    /// </summary>
    public static Sprite Deferred(int width, int height, Func<Texture2DData> make, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(make);
        return new Sprite(null, make, width, height, name, new PixelRect(0, 0, width, height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name);
    }

    private Texture2DData? texture;
    private Func<Texture2DData>? make;
    private readonly int textureWidth, textureHeight;

    public string Name { get; set; }

    public Texture2DData Texture => texture ?? Make();

    /// <summary>False while a deferred picture has not been made yet.</summary>
    public bool IsMade => texture is not null;

    private Texture2DData Make()
    {
        var made = make!();
        if (made is null || made.Width != textureWidth || made.Height != textureHeight)
            throw new InvalidOperationException(
                $"sprite '{Name}': its picture was announced as {textureWidth} × {textureHeight} but made as {(made is null ? "nothing" : $"{made.Width} × {made.Height}")}");
        texture = made;
        make = null;
        return made;
    }
    public PixelRect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top border in texels.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Natural size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates (0..1, v down from the top) of the rect's left, top, right and bottom edges.</summary>
    public (float U0, float V0, float U1, float V1) UvRect =>
        ((float)Rect.X / textureWidth, (float)Rect.Y / textureHeight,
         (float)(Rect.X + Rect.Width) / textureWidth, (float)(Rect.Y + Rect.Height) / textureHeight);
}
