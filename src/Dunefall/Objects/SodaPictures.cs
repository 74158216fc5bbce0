using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>Soda bottle pictures made in code: a glass bottle in the soda's colour with a cap, a label and a shine.</summary>
public static class SodaPictures
{
    public const int Width = 80, Height = 128;

    private static readonly Dictionary<(SodaIds, string), Sprite> made = new();

    public static readonly Color Glass = Color.FromHex("#3A2414");
    public static readonly Color Cap = Color.FromHex("#FFC93C");
    public static readonly Color LabelColor = Color.FromHex("#FFF4DC");

    /// <summary>The rainbow soda's bands, top to bottom.</summary>
    public static readonly Color[] Rainbow =
    {
        Color.FromHex("#E0405A"), Color.FromHex("#F28A2E"), Color.FromHex("#F5D033"), Color.FromHex("#4DB848"), Color.FromHex("#3DA5E0"), Color.FromHex("#8E4FC2"),
    };

    /// <summary>The bottle of <paramref name="id"/> filled with <paramref name="color"/> (the rainbow soda is striped).</summary>
    public static Sprite For(SodaIds id, Color color)
    {
        var key = (id, color.ToString());
        // the content check's loaders and its templates may both ask, on two threads
        lock (made)
        {
            if (made.TryGetValue(key, out var s)) return s;
            s = Make(id, color);
            made[key] = s;
            return s;
        }
    }

    private static Sprite Make(SodaIds id, Color fill)
    {
        var t = new Texture2DData(Width, Height, "Soda" + id);
        var aspect = Width / (float)Height;
        var px = 2f / Height;
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            // p: y in -1..1 (up), x in -aspect..aspect
            var p = new Vector2(((x + 0.5f) / Width * 2 - 1) * aspect, 1 - (y + 0.5f) / Height * 2);
            var outer = Bottle(p);
            var cover = Math.Clamp(0.5f - outer / px, 0f, 1f);
            if (cover <= 0) { t.SetPixel(x, y, Color.Clear); continue; }
            // the rim is the outline; inside it the liquid, the cap on top, the label across the middle
            var inner = Math.Clamp((-outer - 0.055f) / px + 0.5f, 0f, 1f);
            Color c;
            if (p.Y > 0.72f) c = Cap;
            else if (MathF.Abs(p.Y + 0.28f) < 0.17f && MathF.Abs(p.X) < 0.6f) c = LabelColor;
            else
            {
                c = id == SodaIds.Rainbow ? Rainbow[Math.Clamp((int)((0.72f - p.Y) / 1.72f * Rainbow.Length), 0, Rainbow.Length - 1)] : fill;
                // deeper colour towards the bottom of the glass
                c = Color.Lerp(c, Color.Black, Math.Clamp(-p.Y * 0.18f, 0f, 0.18f));
            }
            // a shine along the left side of the glass
            if (p.Y < 0.6f && p.Y > -0.75f && MathF.Abs(p.X + 0.3f) < 0.07f) c = Color.Lerp(c, Color.White, 0.55f);
            if (p.Y > 0.72f && p.Y < 0.8f) c = Color.Lerp(c, Color.Black, 0.15f);
            t.SetPixel(x, y, Color.Lerp(Glass, c, inner).WithAlpha(cover));
        }
        t.MarkChanged();
        return Sprite.Create(t, Height, default, "Soda" + id);
    }

    // Signed distance to the bottle's outline: a rounded body that narrows smoothly into the neck, and the cap.
    private static float Bottle(Vector2 p)
    {
        var body = RoundBox(p - new Vector2(0, -0.3f), new Vector2(0.56f, 0.62f), 0.22f);
        var neck = RoundBox(p - new Vector2(0, 0.5f), new Vector2(0.2f, 0.32f), 0.08f);
        var cap = RoundBox(p - new Vector2(0, 0.84f), new Vector2(0.27f, 0.12f), 0.06f);
        return MathF.Min(SmoothMin(body, neck, 0.28f), cap);
    }

    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float SmoothMin(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return float.Lerp(b, a, h) - k * h * (1 - h);
    }
}
