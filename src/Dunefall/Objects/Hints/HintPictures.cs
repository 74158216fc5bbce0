/*
 * Paints three sprites pixel by pixel from signed distances, which are negative inside a shape and
 * positive outside. The Finger, Dot and Stripe properties run their Make method on first read and
 * keep the result in a static field, so later readers share one instance. The hand stacks shapes
 * built from Capsule and RoundBox and blends them with Over, while the dot and the stripe need a
 * single shape each.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>
/// The hint pictures, drawn in code from distance functions: a pointing hand whose pivot is its fingertip, the
/// dots of a guide path and the soft stripe that grows along it. Each is made once.
/// </summary>
public static class HintPictures
{
    public static readonly Color Skin = Color.FromHex("#FFE6D2");
    public static readonly Color SkinShade = Color.FromHex("#F3B98F");
    public static readonly Color Outline = Color.FromHex("#3A2A24");
    public static readonly Color Sleeve = Color.FromHex("#3B8FE0");
    public static readonly Color SleeveDark = Color.FromHex("#1F5FA8");
    public static readonly Color Nail = Color.FromHex("#FFD9DE");

    private static Sprite? finger, dot, stripe;

    /// <summary>Where the fingertip sits in the hand picture, 0..1 of its width and height.</summary>
    public static readonly Vector2 FingertipPivot = new(0.36f, 0.96f);

    /// <summary>A pointing hand, about 1 unit wide; drawing it at a point puts the fingertip there.</summary>
    public static Sprite Finger => finger ??= MakeFinger(112, 140);

    /// <summary>A white dot with a dark rim, 0.26 units across.</summary>
    public static Sprite Dot => dot ??= MakeDot(32);

    /// <summary>A soft white stripe with round ends for drawing sliced; its pivot is its bottom centre.</summary>
    public static Sprite Stripe => stripe ??= MakeStripe(32, 64);

    private delegate float Shape(Vector2 p);

    private static Sprite MakeFinger(int w, int h)
    {
        // in units of the picture's width, y up from the bottom edge
        float aspect = (float)h / w;
        // The pivot's Y is a share of the height, so the aspect turns it into width units: 140 /
        // 112 = 1.25 and 0.96 * 1.25 = 1.2.
        Vector2 tip = new(FingertipPivot.X, FingertipPivot.Y * aspect);
        const float fingerR = 0.1f;
        Shape index = p => Capsule(p, tip - new Vector2(0, fingerR - 0.01f), new Vector2(tip.X + 0.02f, 0.62f), fingerR);
        Shape palm = p => RoundBox(p - new Vector2(0.56f, 0.44f), new Vector2(0.25f, 0.2f), 0.1f);
        Shape middle = p => Capsule(p, new Vector2(0.55f, 0.64f), new Vector2(0.58f, 0.56f), 0.09f);
        Shape ring = p => Capsule(p, new Vector2(0.71f, 0.6f), new Vector2(0.72f, 0.52f), 0.085f);
        Shape little = p => Capsule(p, new Vector2(0.84f, 0.53f), new Vector2(0.84f, 0.46f), 0.07f);
        Shape thumb = p => Capsule(p, new Vector2(0.36f, 0.4f), new Vector2(0.17f, 0.6f), 0.085f);
        Shape cuff = p => RoundBox(p - new Vector2(0.58f, 0.14f), new Vector2(0.26f, 0.1f), 0.05f);
        Shape nail = p => RoundBox(p - (tip - new Vector2(0, 0.09f)), new Vector2(0.045f, 0.05f), 0.035f);
        // Union of the pieces, used for the shadow alone: one shape gives one even darkness, where
        // separate translucent shadows would add up on overlaps. The nail is left out because it
        // lies within the index finger.
        Shape hand = p => Min(index(p), palm(p), middle(p), ring(p), little(p), thumb(p), cuff(p));

        // back to front; each piece keeps its own rim so the folded fingers read as separate
        var layers = new (Shape Shape, Color Top, Color Bottom, bool Rim)[]
        {
            (p => hand(p - new Vector2(0.035f, -0.035f)) - 0.01f, new Color(0, 0, 0, 0.28f), new Color(0, 0, 0, 0.28f), false),
            (little, Skin, SkinShade, true),
            (ring, Skin, SkinShade, true),
            (middle, Skin, SkinShade, true),
            (palm, Skin, SkinShade, true),
            (thumb, Skin, SkinShade, true),
            (index, Skin, SkinShade, true),
            (nail, Nail, Nail, false),
            (cuff, Sleeve, SleeveDark, true),
        };
        var t = new Texture2DData(w, h, "HintFinger");
        float px = 1f / w, rim = 0.045f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Samples the pixel's centre. Row 0 is the top of the picture, so y is flipped to
                // point up as the shapes expect.
                var p = new Vector2((x + 0.5f) * px, (h - y - 0.5f) * px);
                var c = Color.Clear;
                foreach (var (shape, top, bottom, hasRim) in layers)
                {
                    float d = shape(p);
                    // Dividing by px gives the distance in pixels: cover is 1 from half a pixel
                    // inside the edge, 0.5 on it and 0 from half a pixel outside.
                    float cover = Math.Clamp(0.5f - d / px, 0f, 1f);
                    if (cover <= 0) continue;
                    var fill = Color.Lerp(bottom, top, Math.Clamp(p.Y / aspect + 0.25f, 0f, 1f));
                    // The rim is taken from the inside of the shape, so it adds no size: outline
                    // colour to a depth of 0.045, about 5 of 112 pixels, then the fill.
                    if (hasRim) fill = Color.Lerp(Outline, fill, Math.Clamp((-d - rim) / px + 0.5f, 0f, 1f));
                    c = Over(c, fill.WithAlpha(fill.A * cover));
                }
                t.SetPixel(x, y, c);
            }
        t.MarkChanged();
        return new Sprite(t, new PixelRect(0, 0, w, h), FingertipPivot, w, default, "Hint Finger");
    }

    private static Sprite MakeDot(int size)
    {
        var t = new Texture2DData(size, size, "HintDot");
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // For size 32, r is 16: alpha is full up to 14 pixels from the centre and gone at
                // 15.
                float cover = Math.Clamp(r - 1f - d, 0f, 1f);
                // White up to 10 pixels from the centre and rim colour from 11, blended between.
                var c = Color.Lerp(Outline.WithAlpha(0.8f), Color.White, Math.Clamp(r - 5f - d, 0f, 1f));
                t.SetPixel(x, y, c.WithAlpha(c.A * cover));
            }
        t.MarkChanged();
        return Sprite.Create(t, size / 0.26f, default, "Hint Dot");
    }

    private static Sprite MakeStripe(int w, int h)
    {
        var t = new Texture2DData(w, h, "HintStripe");
        float r = w * 0.5f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = Capsule(p, new Vector2(r, r), new Vector2(r, h - r), r - 1f);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                // Runs from 0 at the edge to 1 on the centre line, so alpha climbs from about 0.35
                // to 0.75 across the stripe.
                float glow = Math.Clamp(-d / (r - 1f), 0f, 1f);
                t.SetPixel(x, y, Color.White.WithAlpha(cover * (0.35f + 0.4f * glow)));
            }
        t.MarkChanged();
        // The borders equal the cap radius, 16 pixels, so slicing stretches just the straight
        // middle 32 rows and keeps the ends round.
        return new Sprite(t, new PixelRect(0, 0, w, h), new Vector2(0.5f, 0f), w / 0.32f, new Vector4(r, r, r, r), "Hint Stripe");
    }

    /// <summary>
    /// Blends colours whose RGB is not multiplied by alpha, hence the division by the combined
    /// alpha; the early return avoids dividing by zero where both are clear.
    /// </summary>
    private static Color Over(Color under, Color over)
    {
        float a = over.A + under.A * (1 - over.A);
        if (a <= 0) return Color.Clear;
        float k = under.A * (1 - over.A);
        return new Color((over.R * over.A + under.R * k) / a, (over.G * over.A + under.G * k) / a, (over.B * over.A + under.B * k) / a, a);
    }

    /// <summary>
    /// Needs at least one value. The smallest distance is the union of the shapes.
    /// </summary>
    private static float Min(params float[] values)
    {
        float m = values[0];
        for (int i = 1; i < values.Length; i++) m = MathF.Min(m, values[i]);
        return m;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        // Clamping keeps the nearest point between a and b, which rounds the ends; the lower bound
        // lets a zero-length segment act as a circle.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    /// <summary>
    /// The half size includes the rounded corners, so r must not exceed its smaller side. At the
    /// palm's centre, half (0.25, 0.2) and r 0.1 give -0.1 - 0.1 = -0.2, the depth to the nearest
    /// edge.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
