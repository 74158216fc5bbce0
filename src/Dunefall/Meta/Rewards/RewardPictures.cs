/*
 * Draws the crown picture pixel by pixel the first time Crown is read and keeps the sprite for
 * later reads. MakeCrown measures how far a pixel lies from the outline with PolygonDistance, adds
 * the round tips, and turns that distance into edge softness, rim, face colour and shine.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Engine.Rendering;

namespace Dunefall.Meta.Rewards;

/// <summary>Pictures of the rewards screen made in code: the crown.</summary>
public static class RewardPictures
{
    private static Sprite? crown;

    public static readonly Color CrownRim = Color.FromHex("#B8690F");

    /// <summary>A gold crown with three tipped points and a band of red stones.</summary>
    public static Sprite Crown => crown ??= MakeCrown();

    /// <summary>
    /// Points run around the crown in order, y up, and the last joins back to the first.
    /// </summary>
    private static readonly Vector2[] CrownOutline =
    {
        new(-0.8f, -0.62f), new(0.8f, -0.62f), new(0.86f, 0.42f), new(0.4f, 0.02f), new(0f, 0.56f), new(-0.4f, 0.02f), new(-0.86f, 0.42f),
    };

    private static readonly Vector2[] Tips = { new(-0.86f, 0.5f), new(0f, 0.64f), new(0.86f, 0.5f) };
    private static readonly Vector2[] Stones = { new(-0.45f, -0.38f), new(0f, -0.38f), new(0.45f, -0.38f) };

    private static Sprite MakeCrown()
    {
        const int size = 128;
        var t = new Texture2DData(size, size, "RewardCrown");
        var stone = Color.FromHex("#E0405A");
        var band = Color.FromHex("#F0A82A");
        var px = 2f / size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // p in -1..1 with y up (texture rows grow downwards)
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2) * 1.06f;
            // Taking 0.04 off the distance swells the shape by that much and rounds its corners;
            // the minimum with a tip's circle then merges the two into one shape.
            var d = PolygonDistance(p, CrownOutline) - 0.04f;
            foreach (var tip in Tips) d = MathF.Min(d, Vector2.Distance(p, tip) - 0.13f);
            // A pixel centred on the edge gets half cover, and cover reaches 0 or 1 half a pixel
            // width to either side, which smooths the outline.
            var cover = Math.Clamp(0.5f - d / px, 0f, 1f);
            if (cover <= 0) { t.SetPixel(x, y, Color.Clear); continue; }
            // The same softening 0.08 further in, so a strip that wide along the edge keeps the
            // rim colour.
            var inner = Math.Clamp((-d - 0.08f) / px + 0.5f, 0f, 1f);
            var face = p.Y > -0.52f && p.Y < -0.24f ? band : UiPictures.Gold;
            foreach (var s in Stones)
                if (Vector2.Distance(p, s) < 0.11f) face = stone;
            var c = Color.Lerp(CrownRim, face, inner);
            // Shine is strongest, 0.32, at the upper left and fades to nothing about 0.71 away;
            // the inner factor keeps it off the rim.
            var light = Math.Clamp(0.32f - 0.45f * Vector2.Distance(p, new Vector2(-0.3f, 0.25f)), 0f, 0.32f) * inner;
            t.SetPixel(x, y, Color.Lerp(c, Color.White, light).WithAlpha(cover));
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "RewardCrown");
    }

    // Signed distance to a closed polygon, negative inside.
    private static float PolygonDistance(Vector2 p, Vector2[] ring)
    {
        var best = float.MaxValue;
        var inside = false;
        var prev = ring[^1];
        foreach (var cur in ring)
        {
            var ab = cur - prev;
            // Clamping to 0..1 measures to the edge itself and not to its endless line.
            // Neighbouring points must differ, or this divides by zero.
            var k = Math.Clamp(Vector2.Dot(p - prev, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, prev + ab * k));
            // Counts the edges crossed by a ray to the right; an odd number means inside.
            // Comparing both ends with the same strict test counts a shared corner once and skips
            // level edges, so the division has no zero divisor.
            if ((cur.Y > p.Y) != (prev.Y > p.Y) && p.X < (prev.X - cur.X) * (p.Y - cur.Y) / (prev.Y - cur.Y) + cur.X) inside = !inside;
            prev = cur;
        }
        return inside ? -best : best;
    }
}
