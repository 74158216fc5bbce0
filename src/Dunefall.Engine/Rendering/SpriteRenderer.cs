using System.Numerics;

namespace Dunefall.Engine.Rendering;

/// <summary>How a sprite fills its renderer.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its natural size (times the transform's scale).</summary>
    Simple,
    /// <summary>Stretched to <see cref="SpriteRenderer.Size"/> keeping the sprite's border corners unscaled.</summary>
    Sliced,
}

/// <summary>Draws a sprite as a flat picture in the object's x/y plane.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Drawn size in local units when sliced.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Color Color { get; set; } = Color.White;

    public SpriteDrawMode DrawMode { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Size actually drawn in local units.</summary>
    public Vector2 DrawnSize => Sprite is null ? Vector2.Zero : DrawMode == SpriteDrawMode.Sliced ? Size : Sprite.Size;

    /// <summary>
    /// Writes the local-space quads of the picture (one when simple, up to nine when sliced) and returns how many.
    /// <paramref name="quads"/> needs room for nine.
    /// </summary>
    public int BuildQuads(Span<SpriteQuad> quads) => Sprite is null ? 0 : SpriteGeometry.Build(Sprite, DrawMode, Size, FlipX, FlipY, quads);
}

/// <summary>An axis-aligned quad in local units with its texture coordinates (v down from the texture's top).</summary>
public readonly record struct SpriteQuad(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax);

/// <summary>Layout of simple and sliced sprites.</summary>
public static class SpriteGeometry
{
    public static int Build(Sprite sprite, SpriteDrawMode mode, Vector2 size, bool flipX, bool flipY, Span<SpriteQuad> quads)
    {
        var (u0, v0, u1, v1) = sprite.UvRect;
        Vector2 drawn = mode == SpriteDrawMode.Sliced ? size : sprite.Size;
        Vector2 origin = -sprite.Pivot * drawn;
        int count;
        if (mode == SpriteDrawMode.Simple || !sprite.HasBorder)
        {
            quads[0] = new SpriteQuad(origin, origin + drawn, new Vector2(u0, v1), new Vector2(u1, v0));
            count = 1;
        }
        else
        {
            var tex = sprite.Texture;
            float ppu = sprite.PixelsPerUnit;
            float left = sprite.Border.X / ppu, bottom = sprite.Border.Y / ppu, right = sprite.Border.Z / ppu, top = sprite.Border.W / ppu;
            // Corners shrink together when the drawn size is smaller than the two borders.
            float kx = left + right > drawn.X && left + right > 0 ? drawn.X / (left + right) : 1f;
            float ky = bottom + top > drawn.Y && bottom + top > 0 ? drawn.Y / (bottom + top) : 1f;
            left *= kx; right *= kx; bottom *= ky; top *= ky;
            Span<float> xs = stackalloc float[] { origin.X, origin.X + left, origin.X + drawn.X - right, origin.X + drawn.X };
            Span<float> ys = stackalloc float[] { origin.Y, origin.Y + bottom, origin.Y + drawn.Y - top, origin.Y + drawn.Y };
            float du = 1f / tex.Width, dv = 1f / tex.Height;
            Span<float> us = stackalloc float[] { u0, u0 + sprite.Border.X * du, u1 - sprite.Border.Z * du, u1 };
            // v runs down the texture: the bottom edge of the picture has the largest v.
            Span<float> vs = stackalloc float[] { v1, v1 - sprite.Border.Y * dv, v0 + sprite.Border.W * dv, v0 };
            count = 0;
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    if (xs[i + 1] - xs[i] <= 1e-6f || ys[j + 1] - ys[j] <= 1e-6f) continue;
                    quads[count++] = new SpriteQuad(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                        new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]));
                }
        }
        if (flipX || flipY)
        {
            // Mirror around the pivot, which sits at the local origin.
            for (int i = 0; i < count; i++)
            {
                var q = quads[i];
                var min = q.Min; var max = q.Max; var uvMin = q.UvMin; var uvMax = q.UvMax;
                if (flipX) { (min.X, max.X) = (-max.X, -min.X); (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X); }
                if (flipY) { (min.Y, max.Y) = (-max.Y, -min.Y); (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y); }
                quads[i] = new SpriteQuad(min, max, uvMin, uvMax);
            }
        }
        return count;
    }
}
