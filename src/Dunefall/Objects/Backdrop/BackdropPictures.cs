using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>The sky behind the level and the clouds drifting across it, made in code.</summary>
public static class BackdropPictures
{
    private static Sprite? sky, cloud;

    /// <summary>Blue at the top, warm haze towards the horizon; sliced so it stretches to any height.</summary>
    public static Sprite Sky => sky ??= MakeSky();

    // its origin is its bottom edge, so the picture stands on the screen's bottom edge and reaches up from there
    private static Sprite MakeSky()
    {
        var texture = Procedural.VerticalGradient(8, 256, Color.FromHex("#6EC3EE"), Color.FromHex("#FCE6B8"), "Sky");
        return new Sprite(texture, new PixelRect(0, 0, 8, 256), new Vector2(0.5f, 0f), 8f / 4.5f, default, "Sky");
    }

    /// <summary>A puffy cloud of overlapping discs, lit from above.</summary>
    public static Sprite Cloud => cloud ??= MakeCloud();

    private static Sprite MakeCloud()
    {
        const int w = 192, h = 96;
        var t = new Texture2DData(w, h, "Cloud");
        var puffs = new (Vector2 c, float r)[]
        {
            (new(0.28f, 0.62f), 0.2f), (new(0.48f, 0.45f), 0.28f), (new(0.7f, 0.58f), 0.22f), (new(0.85f, 0.7f), 0.13f), (new(0.15f, 0.74f), 0.12f),
        };
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var p = new Vector2((x + 0.5f) / w, (y + 0.5f) / h * (h / (float)w) * 2f);
            var d = float.MaxValue;
            foreach (var (c, r) in puffs)
            {
                var cc = new Vector2(c.X, c.Y * (h / (float)w) * 2f);
                d = MathF.Min(d, Vector2.Distance(p, cc) - r * 0.5f);
            }
            var flat = p.Y - 0.86f * (h / (float)w) * 2f; // flat underside
            d = MathF.Max(d, flat);
            var cover = Math.Clamp(0.5f - d * w, 0f, 1f);
            var shade = Math.Clamp((y / (float)h - 0.45f) * 1.2f, 0f, 0.35f);
            var col = Color.Lerp(Color.White, Color.FromHex("#C9DDF0"), shade);
            t.SetPixel(x, y, col.WithAlpha(cover * 0.95f));
        }
        t.MarkChanged();
        return Sprite.Create(t, w / 3f, default, "Cloud");
    }
}
