using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Town.Balloon;

/// <summary>
/// Pictures of the balloon levels, drawn in code in the map's style: the bundle of balloons with its basket, the
/// coins it picks up and the landing field it flies to. Content names them "Balloon Bundle", "Balloon Coin" and
/// "Balloon Goal".
/// </summary>
public static class BalloonPictures
{
    public const float PixelsPerUnit = 100f;

    private static readonly Color Red = Color.FromHex("#E0526E");
    private static readonly Color Cream = Color.FromHex("#FFF4DC");
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Teal = Color.FromHex("#3FBFB4");
    private static readonly Color Violet = Color.FromHex("#8E6BD8");
    private static readonly Color Basket = Color.FromHex("#8A5A32");
    private static readonly Color Rope = Color.FromHex("#5E3B20");
    private static readonly Color Outline = Color.FromHex("#4A2E1A");

    /// <summary>Hands each picture's factory to <paramref name="register"/> under its content name.</summary>
    public static void RegisterWith(Action<string, Func<Sprite>> register)
    {
        ArgumentNullException.ThrowIfNull(register);
        register("Balloon Bundle", MakeBundle);
        register("Balloon Coin", MakeCoin);
        register("Balloon Goal", MakeGoal);
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance in pixels (negative inside).</summary>
    private static float Cover(float distancePx) => Math.Clamp(0.5f - distancePx, 0f, 1f);

    private static Color Over(Color under, Color c, float cover)
    {
        var a = c.A * cover;
        if (a <= 0f) return under;
        var outA = a + under.A * (1 - a);
        if (outA <= 0f) return Color.Clear;
        return new Color(
            (c.R * a + under.R * under.A * (1 - a)) / outA,
            (c.G * a + under.G * under.A * (1 - a)) / outA,
            (c.B * a + under.B * under.A * (1 - a)) / outA,
            outA);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>One round balloon with a light spot and a darker lower side, outlined.</summary>
    private static Color BalloonAt(Color under, Vector2 p, Vector2 centre, float radius, Color colour, float px)
    {
        var q = p - centre;
        // a little taller than wide, with a knot pointing down
        var d = new Vector2(q.X, q.Y * 0.9f).Length() - radius;
        var c = Over(under, Outline, Cover(d * px - 1.5f));
        var inside = Cover(d * px + 1.5f);
        if (inside <= 0f) return c;
        var shade = Color.Lerp(colour, Color.Black, Math.Clamp((-q.Y + q.X * 0.6f) / radius * 0.22f, 0f, 0.3f));
        var light = Math.Clamp(1f - Vector2.Distance(q, new Vector2(-0.35f, 0.38f) * radius) / (radius * 0.45f), 0f, 1f);
        shade = Color.Lerp(shade, Color.White, light * 0.75f);
        return Over(c, shade, inside);
    }

    /// <summary>Four balloons tied together over a wicker basket; the bundle's centre is the picture's centre, 0.25 above the basket.</summary>
    private static Sprite MakeBundle()
    {
        const int w = 132, h = 180;
        var t = new Texture2DData(w, h, "BalloonBundle");
        var knot = new Vector2(0f, -0.18f);
        var basketTop = -0.52f;
        (Vector2 Centre, float Radius, Color Colour)[] balloons =
        [
            (new Vector2(-0.33f, 0.26f), 0.27f, Teal),
            (new Vector2(0.33f, 0.28f), 0.27f, Gold),
            (new Vector2(0f, 0.56f), 0.3f, Violet),
            (new Vector2(0f, 0.18f), 0.31f, Red),
        ];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // units, origin at the picture's centre
            var p = new Vector2((x + 0.5f - w * 0.5f) / PixelsPerUnit, (h * 0.5f - y - 0.5f) / PixelsPerUnit);
            var c = Color.Clear;
            // strings from every balloon to the knot, then two ropes to the basket's rim
            foreach (var b in balloons)
                c = Over(c, Rope, Cover(SegmentDistance(p, b.Centre - new Vector2(0, b.Radius * 0.9f), knot) * PixelsPerUnit - 0.9f));
            c = Over(c, Rope, Cover(SegmentDistance(p, knot, new Vector2(-0.17f, basketTop)) * PixelsPerUnit - 1.2f));
            c = Over(c, Rope, Cover(SegmentDistance(p, knot, new Vector2(0.17f, basketTop)) * PixelsPerUnit - 1.2f));
            foreach (var b in balloons) c = BalloonAt(c, p, b.Centre, b.Radius, b.Colour, PixelsPerUnit);
            // the basket: a trapezoid of wicker with a rim
            if (p.Y < basketTop + 0.02f && p.Y > -0.86f)
            {
                var half = 0.2f - (basketTop - p.Y) * 0.12f;
                var d = (MathF.Abs(p.X) - half) * PixelsPerUnit;
                var weave = ((int)MathF.Floor((p.X + 1) * 22f) + (int)MathF.Floor((p.Y + 1) * 16f)) % 2 == 0 ? 0f : 0.12f;
                var wicker = Color.Lerp(Basket, Color.Black, weave + (p.X > 0 ? 0.08f : 0f));
                if (p.Y > basketTop - 0.06f) wicker = Color.Lerp(Basket, Cream, 0.25f);
                c = Over(c, Outline, Cover(d - 1.5f));
                c = Over(c, wicker, Cover(d + 1.5f));
            }
            t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return Sprite.Create(t, PixelsPerUnit, default, "Balloon Bundle");
    }

    /// <summary>A gold coin with a rim and a star.</summary>
    private static Sprite MakeCoin()
    {
        const int size = 64;
        var t = new Texture2DData(size, size, "BalloonCoin");
        var dark = Color.FromHex("#C98A12");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var r = p.Length();
            var px = size * 0.5f;
            var c = Over(Color.Clear, Outline, Cover((r - 0.96f) * px));
            c = Over(c, dark, Cover((r - 0.9f) * px));
            c = Over(c, Gold, Cover((r - 0.74f) * px));
            // a five-pointed star, drawn from its angle
            var angle = MathF.Atan2(p.X, p.Y);
            var k = MathF.Abs(((angle / (2 * MathF.PI) * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
            var starR = 0.26f + 0.28f * k;
            c = Over(c, dark, Cover((r - starR) * px));
            c = Over(c, Color.Lerp(Gold, Cream, 0.55f), Cover((r - starR + 0.06f) * px));
            var light = Math.Clamp(1f - Vector2.Distance(p, new Vector2(-0.35f, 0.4f)) / 0.35f, 0f, 1f);
            if (c.A > 0) c = Color.Lerp(c, Color.White with { A = c.A }, light * 0.6f);
            t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return Sprite.Create(t, size / 0.64f, default, "Balloon Coin");
    }

    /// <summary>The landing field: a wooden deck on two posts with a string of pennants between flagpoles.</summary>
    private static Sprite MakeGoal()
    {
        const int w = 300, h = 130;
        var t = new Texture2DData(w, h, "BalloonGoal");
        var wood = Color.FromHex("#B9773F");
        var pole = Color.FromHex("#6B4226");
        Color[] pennants = [Red, Gold, Teal, Cream, Violet];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // units, origin at the centre; the picture is 3 by 1.3 units
            var p = new Vector2((x + 0.5f - w * 0.5f) / PixelsPerUnit, (h * 0.5f - y - 0.5f) / PixelsPerUnit);
            var c = Color.Clear;
            // flagpoles at both ends and the deck between them
            foreach (var side in new[] { -1.38f, 1.38f })
            {
                var d = MathF.Max(MathF.Abs(p.X - side) - 0.04f, MathF.Abs(p.Y + 0.05f) - 0.55f) * PixelsPerUnit;
                c = Over(c, Outline, Cover(d - 1.2f));
                c = Over(c, pole, Cover(d + 1.2f));
                var ball = Vector2.Distance(p, new Vector2(side, 0.53f)) * PixelsPerUnit - 6f;
                c = Over(c, Outline, Cover(ball - 1.2f));
                c = Over(c, Gold, Cover(ball + 1.2f));
            }
            var deck = MathF.Max(MathF.Abs(p.X) - 1.34f, MathF.Abs(p.Y + 0.5f) - 0.09f) * PixelsPerUnit;
            var plank = ((int)MathF.Floor((p.X + 2f) * 5f)) % 2 == 0 ? wood : Color.Lerp(wood, Color.Black, 0.1f);
            c = Over(c, Outline, Cover(deck - 1.5f));
            c = Over(c, Color.Lerp(plank, Color.White, p.Y > -0.45f ? 0.2f : 0f), Cover(deck + 1.5f));
            // a sagging string of pennants
            var sag = 0.42f - 0.18f * (1f - (p.X / 1.38f) * (p.X / 1.38f));
            if (MathF.Abs(p.X) < 1.36f)
            {
                c = Over(c, Rope, Cover((MathF.Abs(p.Y - sag) - 0.008f) * PixelsPerUnit));
                var slot = (int)MathF.Floor((p.X + 1.36f) / 0.272f);
                var local = (p.X + 1.36f) / 0.272f - slot - 0.5f;
                var drop = sag - p.Y;
                if (drop > 0 && drop < 0.2f && MathF.Abs(local) < 0.4f * (1f - drop / 0.2f))
                    c = Over(c, pennants[Math.Abs(slot) % pennants.Length], 1f);
            }
            t.SetPixel(x, y, c);
        }
        t.MarkChanged();
        return Sprite.Create(t, PixelsPerUnit, default, "Balloon Goal");
    }
}
