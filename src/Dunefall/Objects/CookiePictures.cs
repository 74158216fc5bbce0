/*
 * Paints each cookie kind once, pixel by pixel, from a distance function, and keeps the sprite for
 * later requests. A request goes through the locked cache; on a miss the painter asks for each
 * pixel's distance to the outline, negative inside, and turns it into edge opacity, crust and
 * dough. The shape helpers share that sign convention, so a new kind needs only a distance in the
 * same units.
 */
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>The gem pictures: one baked cookie shape per kind, with a darker rim and chocolate chips, made in code.</summary>
public static class CookiePictures
{
    /// <summary>
    /// Touched only under its own lock. Entries stay, so callers asking for the same kind share one
    /// sprite.
    /// </summary>
    private static readonly Dictionary<CookieIds, Sprite> made = new();

    public static readonly Color Dough = Color.FromHex("#F2B65A");
    public static readonly Color Crust = Color.FromHex("#9A5A1C");
    public static readonly Color Chip = Color.FromHex("#4A2610");

    /// <summary>The picture of a cookie kind, 1 world unit across.</summary>
    public static Sprite For(CookieIds id)
    {
        // the content check's loaders and its templates may both ask, on two threads
        lock (made)
        {
            if (made.TryGetValue(id, out var s)) return s;
            s = Make(id, 64);
            made[id] = s;
            return s;
        }
    }

    private static Sprite Make(CookieIds id, int size)
    {
        var t = new Texture2DData(size, size, "Cookie" + id);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // p in -1..1, y up
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var d = Distance(id, p); // < 0 inside, in units of the half size
            var px = 2f / size;
            // Fades the edge over one pixel: at size 64 px is 0.03125, so d = 0 gives 0.5 and d =
            // -0.0156 gives full cover.
            var cover = Math.Clamp(0.5f - d / px, 0f, 1f);
            if (cover <= 0) { t.SetPixel(x, y, Color.Clear); continue; }
            // 0 in the crust and 1 in the dough, crossing over 0.09 inside the outline, about 2.9
            // pixels at size 64.
            var rim = Math.Clamp((-d - 0.09f) / px + 0.5f, 0f, 1f);
            var c = Color.Lerp(Crust, Dough, rim);
            // a baked gradient: lighter towards the top-left
            var shade = 0.9f + 0.18f * Math.Clamp(0.5f - 0.35f * (p.Y - p.X), 0f, 1f);
            c = new Color(c.R * shade, c.G * shade, c.B * shade);
            // The rim test keeps chips off the crust where a shape's edge runs through one.
            if (rim > 0.9f && IsChip(p)) c = Chip;
            t.SetPixel(x, y, c.WithAlpha(cover));
        }
        t.MarkChanged();
        // Passing size as pixels per unit keeps the picture one unit wide at any resolution.
        return Sprite.Create(t, size, default, "Cookie" + id);
    }

    private static bool IsChip(Vector2 p)
    {
        // Flat x, y pairs, so the loop steps by two and the length must stay even.
        ReadOnlySpan<float> chips = [-0.3f, 0.25f, 0.28f, 0.3f, 0.05f, -0.32f, -0.35f, -0.2f, 0.38f, -0.1f];
        for (var i = 0; i < chips.Length; i += 2)
            if (Vector2.Distance(p, new Vector2(chips[i], chips[i + 1])) < 0.085f) return true;
        return false;
    }

    /// <summary>
    /// Min joins shapes, Max keeps their overlap, and subtracting a constant swells a shape and
    /// rounds its corners.
    /// </summary>
    private static float Distance(CookieIds id, Vector2 p)
    {
        switch (id)
        {
            case CookieIds.Circle: return p.Length() - 0.9f;
            case CookieIds.Cloud:
                return MathF.Min(MathF.Min(Vector2.Distance(p, new(-0.42f, -0.12f)) - 0.45f, Vector2.Distance(p, new(0.42f, -0.12f)) - 0.45f),
                    MathF.Min(Vector2.Distance(p, new(0f, 0.22f)) - 0.55f, Box(p - new Vector2(0, -0.25f), new(0.8f, 0.3f))));
            case CookieIds.Cube: return Box(p, new(0.75f, 0.75f)) - 0.1f;
            // A ring from radius 0.28 to 0.92.
            case CookieIds.Donut: return MathF.Abs(p.Length() - 0.6f) - 0.32f;
            case CookieIds.Heart:
            {
                var q = new Vector2(MathF.Abs(p.X), p.Y + 0.15f);
                var lobes = Vector2.Distance(q, new(0.38f, 0.3f)) - 0.45f;
                var tip = Vector2.Dot(q - new Vector2(0, -0.85f), Vector2.Normalize(new Vector2(1.2f, -0.8f)));
                var wedge = MathF.Max(tip, q.Y - 0.35f - 0.4f);
                return MathF.Min(lobes, MathF.Max(wedge, -q.Y - 0.85f));
            }
            // Negating the second disc's distance cuts it out of the first.
            case CookieIds.Moon: return MathF.Max(p.Length() - 0.9f, -(Vector2.Distance(p, new(0.45f, 0.3f)) - 0.62f));
            case CookieIds.Polygon: return RegularPolygon(p, 6, 0.88f);
            case CookieIds.Rectangle: return Box(p, new(0.9f, 0.55f)) - 0.08f;
            case CookieIds.Star: return Star(p);
            default: return RegularPolygon(p - new Vector2(0, -0.15f), 3, 0.8f);
        }
    }

    /// <summary>
    /// Outside, the positive overshoots give the distance; inside, the nearest side does, so the
    /// centre of a 0.75 box yields -0.75.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
    }

    /// <summary>
    /// Folds the angle, measured from straight up, into the nearest side's sector, so a side's
    /// middle faces up.
    /// </summary>
    private static float RegularPolygon(Vector2 p, int sides, float apothem)
    {
        var a = MathF.Atan2(p.X, p.Y);
        var sector = MathF.Tau / sides;
        var local = a - sector * MathF.Round(a / sector);
        return p.Length() * MathF.Cos(local) - apothem;
    }

    /// <summary>
    /// The gap is measured along the radius, from 0.95 at a point to 0.45 between points. It
    /// exceeds the true distance on the slanted sides, so the crust is thinner there.
    /// </summary>
    private static float Star(Vector2 p)
    {
        var a = MathF.Atan2(p.X, p.Y);
        var sector = MathF.Tau / 5;
        var local = MathF.Abs(a - sector * MathF.Round(a / sector)) / (sector / 2); // 0 at a point, 1 between
        var radius = 0.95f - 0.5f * local;
        return p.Length() - radius;
    }
}
