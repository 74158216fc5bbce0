using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>
/// The goal's pictures made in code: a wide glass basin with a golden rim, soda at its bottom, sunk into the sand,
/// and the soda-drop sign on its front. The basin has no slicing border, so a sliced renderer stretches it over the
/// goal's whole trigger box.
/// </summary>
public static class GoalPictures
{
    public const int BasinWidth = 256, BasinHeight = 128, SignSize = 64;

    /// <summary>Centre of the sign on the basin's front, as a fraction of the goal's height from its middle.</summary>
    public const float SignY = -0.06f;

    /// <summary>The sign's diameter as a fraction of the goal's height.</summary>
    public const float SignScale = 0.44f;

    public static readonly Color Outline = Color.FromHex("#3A2414");
    public static readonly Color Rim = Color.FromHex("#FFC93C");
    public static readonly Color RimLight = Color.FromHex("#FFE99A");
    public static readonly Color RimShade = Color.FromHex("#D9921C");
    public static readonly Color GlassTint = Color.FromHex("#D8F1F7");
    public static readonly Color Cream = Color.FromHex("#FFF4DC");

    /// <summary>The warm light around the goal's mouth.</summary>
    public static readonly Color GlowColor = new(1f, 0.85f, 0.42f, 0.5f);

    private static Sprite? basin, sign;

    public static Sprite Basin => basin ??= MakeBasin(LiquidLooks.Soda);

    private static readonly Dictionary<Color, Sprite> basinsByFill = new();

    /// <summary>The basin holding soda of <paramref name="soda"/>'s colours (rescue soda is not the destroy pink).</summary>
    public static Sprite BasinFor(LiquidLook soda)
    {
        if (soda.Fill == LiquidLooks.Soda.Fill) return Basin;
        if (!basinsByFill.TryGetValue(soda.Fill, out var sprite)) basinsByFill[soda.Fill] = sprite = MakeBasin(soda);
        return sprite;
    }
    public static Sprite Sign => sign ??= MakeSign();

    private static Sprite MakeBasin(LiquidLook soda)
    {
        var t = new Texture2DData(BasinWidth, BasinHeight, "GoalBasin");
        const float aspect = BasinWidth / (float)BasinHeight;
        const float px = 2f / BasinHeight;
        const float line = 0.075f;
        for (var y = 0; y < BasinHeight; y++)
        for (var x = 0; x < BasinWidth; x++)
        {
            // p: y in -1..1 (up), x in -aspect..aspect
            var p = new Vector2(((x + 0.5f) / BasinWidth * 2 - 1) * aspect, 1 - (y + 0.5f) / BasinHeight * 2);
            var body = Body(p);
            var rim = RoundBox(p - new Vector2(0, 0.74f), new Vector2(1.94f, 0.15f), 0.13f);
            var shape = MathF.Min(body, rim);

            // the sand it is sunk into throws a soft shadow under the basin
            var shadowD = RoundBox(p - new Vector2(0, -0.9f), new Vector2(1.7f, 0.06f), 0.06f);
            var shadow = Math.Clamp(1f - shadowD / 0.14f, 0f, 1f) * 0.35f;

            var cover = Math.Clamp(0.5f - shape / px, 0f, 1f);
            if (cover <= 0)
            {
                t.SetPixel(x, y, shadow > 0 ? Color.Black.WithAlpha(shadow) : Color.Clear);
                continue;
            }

            Color c;
            float alpha = 1f;
            if (rim < body)
            {
                // golden rim: lit along its top, shaded underneath
                var k = (p.Y - 0.6f) / 0.3f;
                c = k > 0.62f ? RimLight : k < 0.28f ? RimShade : Rim;
                // the mouth's inner edge, a thin line along the rim
                if (MathF.Abs(p.Y - 0.74f) < 0.022f && MathF.Abs(p.X) < 1.78f) c = Color.Lerp(c, RimShade, 0.8f);
            }
            else
            {
                // the soda's surface ripples gently; below it the soda, above it the glass
                var level = -0.3f + 0.035f * MathF.Sin(p.X * 4.2f);
                if (p.Y < level)
                {
                    c = Color.Lerp(soda.Fill, soda.Rim, Math.Clamp((level - p.Y) * 0.45f, 0f, 0.4f));
                    if (p.Y > level - 0.08f) c = Color.Lerp(c, soda.Pattern, 0.55f);
                    foreach (var b in Bubbles)
                    {
                        var d = Vector2.Distance(p, b.Xy());
                        if (d < b.Z) c = Color.Lerp(c, soda.Pattern, Math.Clamp((b.Z - d) / px, 0f, 1f) * 0.85f);
                    }
                }
                else
                {
                    c = GlassTint;
                    alpha = 0.62f;
                }
                // a shine down the left of the glass
                var shine = MathF.Abs(p.X + 1.22f + p.Y * 0.16f);
                if (p.Y > -0.72f && p.Y < 0.48f && shine < 0.08f)
                {
                    c = Color.Lerp(c, Color.White, 0.7f);
                    alpha = MathF.Max(alpha, 0.85f);
                }
            }
            var inner = Math.Clamp((-shape - line) / px + 0.5f, 0f, 1f);
            var a = float.Lerp(1f, alpha, inner);
            var col = Color.Lerp(Outline, c, inner);
            // where the glass is see-through the shadow still shows behind it
            t.SetPixel(x, y, col.WithAlpha(MathF.Max(a * cover, shadow)));
        }
        t.MarkChanged();
        return Sprite.Create(t, BasinHeight / 1.2f, default, "GoalBasin");
    }

    private static readonly Vector3[] Bubbles =
    {
        new(-0.75f, -0.62f, 0.07f), new(-0.55f, -0.45f, 0.045f), new(0.62f, -0.58f, 0.06f), new(0.9f, -0.42f, 0.04f), new(1.15f, -0.7f, 0.05f),
    };

    // A rounded box that narrows towards its bottom, like a bowl.
    private static float Body(Vector2 p)
    {
        var narrow = float.Lerp(0.8f, 1f, Math.Clamp((p.Y + 0.95f) / 1.6f, 0f, 1f));
        var q = new Vector2(p.X / narrow, p.Y);
        return RoundBox(q - new Vector2(0, -0.17f), new Vector2(1.8f, 0.78f), 0.34f) * narrow;
    }

    private static Sprite MakeSign()
    {
        var t = new Texture2DData(SignSize, SignSize, "GoalSign");
        const float px = 2f / SignSize;
        var soda = LiquidLooks.Soda;
        for (var y = 0; y < SignSize; y++)
        for (var x = 0; x < SignSize; x++)
        {
            var p = new Vector2((x + 0.5f) / SignSize * 2 - 1, 1 - (y + 0.5f) / SignSize * 2);
            var disc = p.Length() - 0.94f;
            var cover = Math.Clamp(0.5f - disc / px, 0f, 1f);
            if (cover <= 0) { t.SetPixel(x, y, Color.Clear); continue; }
            var c = Color.Lerp(Outline, Cream, Math.Clamp((-disc - 0.12f) / px + 0.5f, 0f, 1f));
            var drop = Drop(p - new Vector2(0, -0.04f));
            if (drop < 0.1f)
            {
                var fill = soda.Fill;
                // a highlight on the drop's upper left
                if (Vector2.Distance(p, new Vector2(-0.17f, -0.16f)) < 0.1f) fill = Color.White;
                c = Color.Lerp(c, Color.Lerp(soda.Rim, fill, Math.Clamp((-drop - 0.0f) / px + 0.5f, 0f, 1f)), Math.Clamp((0.1f - drop) / px, 0f, 1f));
            }
            t.SetPixel(x, y, c.WithAlpha(cover));
        }
        t.MarkChanged();
        return Sprite.Create(t, SignSize, default, "GoalSign");
    }

    // A drop: a disc whose upper half draws up straight into a point.
    private static float Drop(Vector2 p)
    {
        const float cy = -0.14f, r = 0.4f, tip = 0.62f;
        var round = Vector2.Distance(p, new Vector2(0, cy)) - r;
        var t = Math.Clamp((p.Y - cy) / (tip - cy), 0f, 1f);
        // the sides' slope, so the distance stays about true across the edge
        var cone = (MathF.Abs(p.X) - r * (1 - t)) * 0.88f;
        cone = MathF.Max(cone, MathF.Max(cy - p.Y, p.Y - tip));
        return SmoothMin(round, cone, 0.06f);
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

file static class Vector3Parts
{
    public static Vector2 Xy(this Vector3 v) => new(v.X, v.Y);
}
