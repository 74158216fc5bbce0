/*
 * Holds the interface's palette and draws its small sprites in code, so no image files are read
 * here. Each sprite property builds its picture on first read and hands back the stored one
 * afterwards. Panels, pills, bars and dots come from Procedural; the star, coin and restart arrow
 * are painted here pixel by pixel. Those painters map each pixel centre to a square of about -1 to
 * 1, turn the distance to the shape's edge into alpha, then mark the texture changed and wrap it
 * in a sprite.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.App;

/// <summary>The interface's own pictures, made in code once: stars, coins, panels and pills.</summary>
public static class UiPictures
{
    public static readonly Color Ink = Color.FromHex("#4A2C17");
    public static readonly Color Cream = Color.FromHex("#FFF4DC");
    public static readonly Color Sand = Color.FromHex("#F6C77A");
    public static readonly Color Orange = Color.FromHex("#F28A2E");
    public static readonly Color Leaf = Color.FromHex("#5DBB4B");
    public static readonly Color Sky = Color.FromHex("#4BA3D9");
    /// <summary>
    /// Also the star's fill and the coin's face, so a change here recolours both pictures.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Berry = Color.FromHex("#E0526E");

    /// <summary>
    /// Null until the matching property is first read; starShadow backs StarSlot.
    /// </summary>
    private static Sprite? star, starShadow, coin, panel, pill, round, bar, glow, restart;

    /// <summary>A white circular arrow for the restart button.</summary>
    public static Sprite Restart => restart ??= MakeRestart();

    /// <summary>A gold five-pointed star with a darker rim.</summary>
    public static Sprite Star => star ??= MakeStar(Gold, Color.FromHex("#C77A12"), "UiStar");

    /// <summary>An empty star slot: a soft brown star.</summary>
    public static Sprite StarSlot => starShadow ??= MakeStar(Color.FromHex("#8C6A4A"), Color.FromHex("#5E4128"), "UiStarSlot");

    /// <summary>A gold coin with a rim and an inner ring.</summary>
    public static Sprite Coin => coin ??= MakeCoin();

    /// <summary>White rounded panel with a grey rim; tinted by the image colour, sliced to any size.</summary>
    public static Sprite Panel => panel ??= Procedural.RoundedRect(96, 96, 36, Color.White, 7, new Color(0.72f, 0.72f, 0.72f), name: "UiPanel");

    /// <summary>Fully rounded ends for buttons and bars.</summary>
    public static Sprite Pill => pill ??= Procedural.RoundedRect(120, 120, 58, Color.White, 8, new Color(0.68f, 0.68f, 0.68f), name: "UiPill");

    /// <summary>A plain rounded bar without rim, for fills.</summary>
    public static Sprite Bar => bar ??= Procedural.RoundedRect(64, 64, 30, Color.White, name: "UiBar");

    public static Sprite Round => round ??= Procedural.Circle(128, name: "UiRound");

    public static Sprite Glow => glow ??= Procedural.SoftDot(128, name: "UiGlow");

    /// <summary>
    /// Paints both the gold star and the empty slot, which differ only in colours and name.
    /// </summary>
    private static Sprite MakeStar(Color fill, Color rim, string name)
    {
        const int size = 128;
        var t = new Texture2DData(size, size, name);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // The factor 1.08 widens the view to leave a margin: the star's tips reach 0.95 + 0.04
            // = 0.99 of 1.08.
            var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1) * 1.08f;
            var d = StarDistance(p);
            var px = 2f / size;
            // Fades the edge over about one pixel: d = 0 gives 0.5, and half of px inside already
            // gives 1.
            var cover = Math.Clamp(0.5f - d / px, 0f, 1f);
            if (cover <= 0) { t.SetPixel(x, y, Color.Clear); continue; }
            // 0 in the outer 0.09 of the star, which keeps the rim colour, and 1 deeper in, with
            // the same soft step between.
            var inner = Math.Clamp((-d - 0.09f) / px + 0.5f, 0f, 1f);
            var c = Color.Lerp(rim, fill, inner);
            // a soft highlight on the upper left
            var light = Math.Clamp(0.35f - 0.5f * Vector2.Distance(p, new Vector2(-0.25f, -0.3f)), 0f, 0.35f) * inner;
            c = Color.Lerp(c, Color.White, light);
            t.SetPixel(x, y, c.WithAlpha(cover));
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, name);
    }

    // Signed distance (negative inside) to a rounded five-pointed star of outer radius ~0.95, pointing up.
    private static float StarDistance(Vector2 p)
    {
        // texture rows grow downwards: flip so the star points up on screen
        p.Y = -p.Y;
        const float outer = 0.95f, innerR = 0.42f;
        var best = float.MaxValue;
        var inside = false;
        // Starting from the last corner makes the first edge, 9 to 0, close the outline.
        var prev = Corner(9);
        for (var i = 0; i < 10; i++)
        {
            var cur = Corner(i);
            best = MathF.Min(best, SegmentDistance(p, prev, cur));
            // Even-odd test: each edge crossed by a ray towards +X flips the flag. The first
            // condition also skips level edges, so the division never meets a zero.
            if ((cur.Y > p.Y) != (prev.Y > p.Y) && p.X < (prev.X - cur.X) * (p.Y - cur.Y) / (prev.Y - cur.Y) + cur.X) inside = !inside;
            prev = cur;
        }
        // Taking 0.04 off the distance grows the outline by that much, which is what rounds the
        // tips.
        return (inside ? -best : best) - 0.04f;

        static Vector2 Corner(int i)
        {
            // Corners go round in steps of 36 degrees from straight up; even ones are tips, odd
            // ones the notches between.
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : innerR;
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>
    /// Distance to the nearest point of the segment, not of its endless line: the clamp holds t
    /// between the ends. The ends must differ, or the division is 0 / 0.
    /// </summary>
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Sprite MakeRestart()
    {
        const int size = 128;
        var t = new Texture2DData(size, size, "UiRestart");
        const float outer = 0.72f, inner = 0.44f;
        // the arrow head at the open end of the ring (angle 60 degrees, pointing clockwise)
        var endAngle = 60f * MathF.PI / 180f;
        var mid = (outer + inner) / 2;
        // The tip lies 0.55 radians (about 31.5 degrees) clockwise of the base, at about 28.5
        // degrees, midway across the band at radius 0.58.
        var tip = new Vector2(MathF.Cos(endAngle - 0.55f), MathF.Sin(endAngle - 0.55f)) * mid;
        // The base runs along the 60 degree ray from radius 0.92 to 0.24, so the head overhangs
        // the band by 0.2 on both sides.
        var baseA = new Vector2(MathF.Cos(endAngle), MathF.Sin(endAngle)) * (outer + 0.2f);
        var baseB = new Vector2(MathF.Cos(endAngle), MathF.Sin(endAngle)) * (inner - 0.2f);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Y is flipped here, so angles run anticlockwise on screen, as Atan2 expects.
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var r = p.Length();
            var a = MathF.Atan2(p.Y, p.X);
            // Moves Atan2's result into 0 to 2 pi, so the arc is one unbroken range.
            if (a < 0) a += 2 * MathF.PI;
            var px = 2f / size;
            // Positive within the band and largest, 0.14, at its middle; negative outside it.
            var ring = MathF.Min(r - inner, outer - r);
            // The arc covers about 61 to 340 degrees; the head takes up part of the gap that is
            // left.
            var inArc = a >= endAngle + 0.02f && a <= 2 * MathF.PI - 0.35f;
            var cover = inArc ? Math.Clamp(ring / px + 0.5f, 0f, 1f) : 0f;
            if (InTriangle(p, tip, baseA, baseB)) cover = 1f;
            t.SetPixel(x, y, Color.White.WithAlpha(cover));
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "UiRestart");
    }

    /// <summary>
    /// True when p is on the same side of all three edges. Corners may be given in either winding,
    /// and a point on an edge counts as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        var d1 = Cross(a, b, p);
        var d2 = Cross(b, c, p);
        var d3 = Cross(c, a, p);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static Sprite MakeCoin()
    {
        const int size = 96;
        var t = new Texture2DData(size, size, "UiCoin");
        var rim = Color.FromHex("#C77A12");
        var face = Gold;
        var ring = Color.FromHex("#E9A421");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
            var r = p.Length();
            var px = 2f / size;
            var cover = Math.Clamp((0.96f - r) / px + 0.5f, 0f, 1f);
            if (cover <= 0) { t.SetPixel(x, y, Color.Clear); continue; }
            // From the outside in: rim beyond 0.82, face, a thin ring between 0.62 and 0.7, then
            // face again. So r = 0.75 is face and r = 0.66 is ring.
            var c = r > 0.82f ? rim : r > 0.62f && r < 0.7f ? ring : face;
            // Strongest, 0.3, at the upper left and gone about 0.67 away; unlike on the star, the
            // rim is lit too.
            var light = Math.Clamp(0.3f - 0.45f * Vector2.Distance(p, new Vector2(-0.3f, -0.35f)), 0f, 0.3f);
            c = Color.Lerp(c, Color.White, light);
            t.SetPixel(x, y, c.WithAlpha(cover));
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "UiCoin");
    }
}
