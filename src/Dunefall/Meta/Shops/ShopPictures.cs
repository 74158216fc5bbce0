/*
 * Draws the padlock picture pixel by pixel from signed distances, values that are negative inside
 * a shape and positive outside. MakePadlock combines a rounded body from RoundBox with a
 * ring-shaped shackle, turns distance into soft edges and colours, and wraps the texture in a
 * sprite. The Padlock property runs it on first use and shares the result afterwards.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Engine.Rendering;

namespace Dunefall.Meta.Shops;

/// <summary>Pictures of the shops made in code: the padlock on a locked soda.</summary>
public static class ShopPictures
{
    private static Sprite? padlock;

    /// <summary>A gold padlock with a dark shackle and keyhole.</summary>
    public static Sprite Padlock => padlock ??= MakePadlock();

    private static Sprite MakePadlock()
    {
        const int size = 96;
        var t = new Texture2DData(size, size, "ShopPadlock");
        // Width of one pixel in the -1 to 1 drawing space, about 0.021; dividing a distance by it
        // gives pixels.
        var px = 2f / size;
        var rim = Color.FromHex("#7A4A12");
        var steel = Color.FromHex("#8A8F98");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Samples the pixel's centre and flips the row, so y points up.
            var p = new Vector2((x + 0.5f) / size * 2 - 1, 1 - (y + 0.5f) / size * 2);
            var body = RoundBox(p - new Vector2(0, -0.3f), new Vector2(0.68f, 0.52f), 0.16f);
            // the shackle: the upper half of a ring, with straight legs down into the body
            var q = p - new Vector2(0, 0.28f);
            var ring = q.Y >= 0 ? MathF.Abs(q.Length() - 0.42f) - 0.12f : MathF.Abs(MathF.Abs(q.X) - 0.42f) - 0.12f;
            // Cuts the legs at p.Y = -0.02, hidden inside the body, whose top is at 0.22.
            var shackle = MathF.Max(ring, -q.Y - 0.3f);
            var d = MathF.Min(body, shackle);
            // A pixel centred on the outline gets 0.5; half a pixel further out gives 0.
            var cover = Math.Clamp(0.5f - d / px, 0f, 1f);
            if (cover <= 0) { t.SetPixel(x, y, Color.Clear); continue; }
            Color c;
            if (body <= 0)
            {
                var inner = Math.Clamp((-body - 0.07f) / px + 0.5f, 0f, 1f);
                c = Color.Lerp(rim, UiPictures.Gold, inner);
                var hole = MathF.Min(Vector2.Distance(p, new Vector2(0, -0.2f)) - 0.12f, RoundBox(p - new Vector2(0, -0.42f), new Vector2(0.05f, 0.16f), 0.04f));
                if (hole < 0) c = UiPictures.Ink;
                if (p.Y > -0.05f && p.Y < 0.05f && inner > 0.9f) c = Color.Lerp(c, Color.White, 0.35f);
            }
            else
            {
                var inner = Math.Clamp((-shackle - 0.05f) / px + 0.5f, 0f, 1f);
                c = Color.Lerp(UiPictures.Ink, steel, inner);
            }
            t.SetPixel(x, y, c.WithAlpha(cover));
        }
        t.MarkChanged();
        return Sprite.Create(t, size, default, "ShopPadlock");
    }

    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }
}
