/*
 * Paints three icons texel by texel and keeps each one as a sprite. The first read of a property
 * calls Make, which runs that icon's shade function once per texel, with coordinates running from
 * -1 to 1 and y pointing up. A shade function stacks layers from back to front: Box, Segment or
 * Polygon gives a distance to a shape, Cover turns it into an opacity, and Over blends the layer
 * onto the colour so far. Layer order therefore decides what hides what.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Meta.Map;

/// <summary>
/// Icons of the map's bars drawn in code: the energy bolt of the top bar, the missions clipboard and the little house
/// of the town button. Shapes are distance fields, so their edges stay smooth at any size.
/// </summary>
public static class BarPictures
{
    /// <summary>
    /// Cover scales distances by this too, so the soft edge stays one texel wide if the size
    /// changes.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Filled by ??= on the first read of each property; later reads return the same sprite without
    /// drawing again.
    /// </summary>
    private static Sprite? energy, missions, town;

    private static readonly Color Ink = Color.FromHex("#4A2C17");
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color GoldLight = Color.FromHex("#FFE58A");
    private static readonly Color GoldRim = Color.FromHex("#B8690F");
    private static readonly Color Wood = Color.FromHex("#B8733E");
    private static readonly Color WoodDark = Color.FromHex("#7E4722");
    private static readonly Color Paper = Color.FromHex("#FFF4DC");
    private static readonly Color Leaf = Color.FromHex("#5DBB4B");
    private static readonly Color Roof = Color.FromHex("#E0526E");
    private static readonly Color RoofDark = Color.FromHex("#A8324E");
    private static readonly Color Wall = Color.FromHex("#F6C77A");
    private static readonly Color Glass = Color.FromHex("#4BA3D9");

    /// <summary>A gold lightning bolt with a dark rim.</summary>
    public static Sprite Energy => energy ??= Make("BarEnergy", p =>
    {
        // Corners in order round the outline; Polygon joins the last one back to the first.
        Vector2[] bolt = { new(0.02f, 0.94f), new(0.56f, 0.94f), new(0.16f, 0.2f), new(0.58f, 0.2f), new(-0.24f, -0.96f), new(-0.04f, -0.12f), new(-0.48f, -0.12f) };
        var d = Polygon(p, bolt);
        // Subtracting 0.09 from a distance grows the shape by that much, about 6 of the 128
        // texels. The fill goes on afterwards at the true outline and leaves this band showing as
        // the rim.
        var c = Over(Color.Clear, GoldRim, Cover(d - 0.09f));
        // The blend runs from light at the top to deeper gold at the tip: about 0.14 at (0.02,
        // 0.94) and 0.98 at (-0.24, -0.96).
        var fill = Color.Lerp(GoldLight, Gold, Math.Clamp(0.6f - p.Y * 0.5f + p.X * 0.4f, 0f, 1f));
        return Over(c, fill, Cover(d));
    });

    /// <summary>A clipboard with three lines and a green tick.</summary>
    public static Sprite Missions => missions ??= Make("BarMissions", p =>
    {
        var c = Over(Color.Clear, WoodDark, Cover(Box(p - new Vector2(0, -0.04f), new Vector2(0.7f, 0.9f), 0.16f)));
        c = Over(c, Wood, Cover(Box(p - new Vector2(0, -0.04f), new Vector2(0.62f, 0.82f), 0.12f)));
        c = Over(c, Paper, Cover(Box(p - new Vector2(0, -0.1f), new Vector2(0.5f, 0.66f), 0.06f)));
        for (var i = 0; i < 3; i++)
            c = Over(c, Ink.WithAlpha(0.45f), Cover(Box(p - new Vector2(-0.08f, 0.3f - i * 0.26f), new Vector2(0.3f, 0.045f), 0.04f)));
        c = Over(c, WoodDark, Cover(Box(p - new Vector2(0, 0.8f), new Vector2(0.3f, 0.13f), 0.08f)));
        c = Over(c, Color.FromHex("#D9D4CC"), Cover(Box(p - new Vector2(0, 0.8f), new Vector2(0.22f, 0.07f), 0.05f)));
        // The smaller of two distances joins both strokes into one shape. They share the point
        // (0.26, -0.66), so the corner has no gap.
        var tick = MathF.Min(Segment(p, new Vector2(0.08f, -0.46f), new Vector2(0.26f, -0.66f)), Segment(p, new Vector2(0.26f, -0.66f), new Vector2(0.66f, -0.18f)));
        c = Over(c, Color.White, Cover(tick - 0.16f));
        return Over(c, Leaf, Cover(tick - 0.09f));
    });

    /// <summary>A little house with a red roof, a door and a window.</summary>
    public static Sprite Town => town ??= Make("BarTown", p =>
    {
        Vector2[] roof = { new(-0.9f, 0.12f), new(0f, 0.86f), new(0.9f, 0.12f) };
        var c = Over(Color.Clear, WoodDark, Cover(Box(p - new Vector2(0, -0.38f), new Vector2(0.66f, 0.56f), 0.06f)));
        c = Over(c, Wall, Cover(Box(p - new Vector2(0, -0.38f), new Vector2(0.58f, 0.5f), 0.04f)));
        // Drawn before the roof, which then covers the chimney's foot.
        c = Over(c, WoodDark, Cover(Box(p - new Vector2(0.62f, 0.5f), new Vector2(0.1f, 0.26f), 0.02f))); // chimney
        var roofDistance = Polygon(p, roof);
        c = Over(c, RoofDark, Cover(roofDistance - 0.07f));
        c = Over(c, Color.Lerp(Roof, RoofDark, Math.Clamp(p.X * 0.6f + 0.3f, 0f, 1f)), Cover(roofDistance));
        c = Over(c, WoodDark, Cover(Box(p - new Vector2(-0.22f, -0.58f), new Vector2(0.18f, 0.3f), 0.08f)));
        c = Over(c, Ink, Cover(Box(p - new Vector2(0.28f, -0.3f), new Vector2(0.18f, 0.16f), 0.04f)));
        return Over(c, Glass, Cover(Box(p - new Vector2(0.28f, -0.3f), new Vector2(0.13f, 0.11f), 0.03f)));
    });

    /// <summary>
    /// Samples at texel centres: column 0 gives x = -0.992 and row 0 gives y = 0.992, so row 0 is
    /// the top of the picture.
    /// </summary>
    private static Sprite Make(string name, Func<Vector2, Color> shade)
    {
        var t = new Texture2DData(Size, Size, name);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
            t.SetPixel(x, y, shade(new Vector2((x + 0.5f) / Size * 2 - 1, 1 - (y + 0.5f) / Size * 2)));
        t.MarkChanged();
        return Sprite.Create(t, Size, default, name);
    }

    // one texel of soft edge
    private static float Cover(float distance) => Math.Clamp(0.5f - distance * Size / 2f, 0f, 1f);

    /// <summary>
    /// Blends with straight alpha, hence the division by outA. Half-covered gold over Clear keeps
    /// its full gold at alpha 0.5, so edges don't darken.
    /// </summary>
    private static Color Over(Color under, Color top, float amount)
    {
        var a = top.A * amount;
        if (a <= 0) return under;
        var outA = a + under.A * (1 - a);
        if (outA <= 0) return Color.Clear;
        var r = (top.R * a + under.R * under.A * (1 - a)) / outA;
        var g = (top.G * a + under.G * under.A * (1 - a)) / outA;
        var b = (top.B * a + under.B * under.A * (1 - a)) / outA;
        return new Color(r, g, b, outA);
    }

    /// <summary>
    /// Signed distance to a rounded box centred on the origin, negative inside. The radius is part
    /// of half, so it must not exceed the smaller half side.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Unsigned distance to a stroke with round ends, thanks to the clamp. The ends a and b must
    /// differ, or the division is by zero.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // signed: negative inside
    private static float Polygon(Vector2 p, Vector2[] points)
    {
        var distance = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            distance = MathF.Min(distance, Segment(p, a, b));
            // Each edge crossed to the right of p flips inside. Comparing with > on both ends
            // counts a shared corner once and skips level edges, which would otherwise divide by
            // zero.
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -distance : distance;
    }
}
