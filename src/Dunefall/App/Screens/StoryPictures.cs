/*
 * Paints three pictures pixel by pixel and keeps each one as a sprite. Get checks the index and
 * paints on the first request; Paint sends a fresh Painter to one scene method and turns the
 * result into a texture. Each scene starts with a gradient over the whole canvas, lays shapes from
 * back to front, and adds grain last. Coordinates are pixels with y running up, and nearly all
 * shapes reach the buffer through Painter.Blend, which clips and mixes them.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.App;

/// <summary>
/// The story's three pictures, painted in code once and kept: the dunes at dawn with soda hidden below, a drop
/// rolling down a dug channel, and the town at the foot of the sand where the drops arrive.
/// </summary>
public static class StoryPictures
{
    /// <summary>
    /// The scenes use fixed pixel positions laid out for 540 by 960, so changing the size crops or
    /// exposes canvas and does not scale the art.
    /// </summary>
    public const int Width = 540;
    public const int Height = 960;
    /// <summary>
    /// Sets both the cache size and the range Get accepts. Raising it also needs a new case in
    /// Paint, where any index past 1 falls through to the town.
    /// </summary>
    public const int Count = 3;

    /// <summary>
    /// One slot per scene, null until that scene is first requested.
    /// </summary>
    private static readonly Sprite?[] made = new Sprite?[Count];

    public static Sprite Get(int scene)
    {
        // Without this check a bad index would fail on the array with a less helpful message.
        if (scene < 0 || scene >= Count) throw new ArgumentOutOfRangeException(nameof(scene), scene, $"Story pictures are 0..{Count - 1}");
        return made[scene] ??= Paint(scene);
    }

    private static Sprite Paint(int scene)
    {
        var p = new Painter(Width, Height);
        switch (scene)
        {
            case 0: Dunes(p); break;
            case 1: Channel(p); break;
            default: Town(p); break;
        }
        var name = "Story" + scene;
        return Sprite.Create(p.ToTexture(name), 100f, default, name);
    }

    private static readonly Color SandLight = Color.FromHex("#F8D79A");
    private static readonly Color SandMid = Color.FromHex("#EDB66A");
    private static readonly Color SandDeep = Color.FromHex("#D48F45");
    private static readonly Color SandDark = Color.FromHex("#A9672E");
    private static readonly Color Soda = Color.FromHex("#E8578C");
    private static readonly Color SodaDark = Color.FromHex("#B0305F");

    // Dawn over the dunes; a glowing pool of soda sleeps in the sand below.
    private static void Dunes(Painter p)
    {
        // Covers the whole canvas first, because the buffer starts as transparent black and later
        // shapes only blend over what is there.
        p.VerticalGradient(0, Height, Color.FromHex("#FFD9A0"), Color.FromHex("#7EC8F0"));
        p.Glow(new Vector2(360, 640), 220, Color.FromHex("#FFF1C4"), 0.65f);
        p.Circle(new Vector2(360, 640), 70, Color.FromHex("#FFE9A8"));
        Cloud(p, new Vector2(120, 820), 1.0f);
        Cloud(p, new Vector2(430, 880), 0.7f);
        // The ridges go from far to near, around heights 560, 470 and 360, and each one paints
        // over the lower part of the one behind it.
        p.Ridge(x => 560 + 40 * MathF.Sin(x / 90f) + 25 * MathF.Sin(x / 37f + 1), Color.FromHex("#F2C98A"), SandMid, 140);
        p.Ridge(x => 470 + 55 * MathF.Sin(x / 120f + 2) + 15 * MathF.Sin(x / 31f), SandLight, SandMid, 200);
        p.Ridge(x => 360 + 30 * MathF.Sin(x / 75f + 4), SandMid, SandDeep, 240);
        // strata below the surface
        for (var i = 0; i < 5; i++)
        {
            // Gives strata at 300, 245, 190, 135 and 80, all below the nearest ridge, which never
            // drops under 330.
            var y0 = 300 - i * 55;
            p.Band(x => y0 + 8 * MathF.Sin(x / 60f + i), 6, SandDeep.WithAlpha(0.35f));
        }
        // the hidden pool and its fizz
        p.Glow(new Vector2(270, 270), 200, Soda, 0.35f);
        // Nested ellipses form the rim. The bright one spans y 236 to 300 inside the darker 222 to
        // 302, so the dark edge is 14 pixels thick below and 2 above.
        p.Ellipse(new Vector2(270, 264), new Vector2(150, 50), SandDark);
        p.Ellipse(new Vector2(270, 262), new Vector2(138, 40), SodaDark);
        p.Ellipse(new Vector2(270, 268), new Vector2(128, 32), Soda);
        p.Ellipse(new Vector2(236, 280), new Vector2(52, 8), Color.White.WithAlpha(0.45f));
        for (var i = 0; i < 9; i++)
        {
            // Bubbles step 33 pixels to the right with a small sideways wobble, cycling through
            // three heights and three sizes. For i = 4 that gives x of about 270, y = 326 + 22 +
            // 12 = 360 and a radius of 7.
            var x = 130 + i * 33 + 9 * MathF.Sin(i * 2.1f);
            var y = 326 + (i % 3) * 22 + 3 * i;
            p.Circle(new Vector2(x, y), 5 + i % 3 * 2, Color.White.WithAlpha(0.55f));
        }
        p.Grain(0.035f, 3);
    }

    // Cross-section of the sand: a channel winds down and soda drops roll through it.
    private static void Channel(Painter p)
    {
        p.VerticalGradient(0, Height, SandDeep, SandLight);
        for (var i = 0; i < 9; i++)
        {
            var y0 = 900 - i * 105;
            p.Band(x => y0 + 12 * MathF.Sin(x / 70f + i * 1.7f), 18, (i % 2 == 0 ? SandDark : Color.FromHex("#FFE7B8")).WithAlpha(0.22f));
        }
        // the dug path: a thick curve with a darker wall
        var path = new List<Vector2>();
        // The limit is a little over 1 because repeated adding of 0.01 gathers rounding error;
        // this keeps the last point and yields 101. The path runs from y 1000 to -80, so both of
        // its ends lie outside the canvas.
        for (var t = 0f; t <= 1.0001f; t += 0.01f)
            path.Add(new Vector2(270 + 170 * MathF.Sin(t * 5.2f + 0.4f) * (1 - 0.35f * t), 1000 - t * 1080));
        // Three strokes of falling width along the same path leave borders of 5 and then 6 pixels
        // on each side of the channel floor.
        p.Stroke(path, 62, SandDark);
        p.Stroke(path, 52, Color.FromHex("#5B3A22"));
        p.Stroke(path, 40, Color.FromHex("#7A5236"));
        // drops along the path, with shine
        var drops = new[] { 0.18f, 0.26f, 0.33f, 0.52f, 0.58f, 0.77f };
        foreach (var d in drops)
        {
            // Turns a fraction of the path into a point on it; with 101 points, 0.52 lands near
            // index 52, at a height of about 438.
            var c = path[(int)(d * (path.Count - 1))];
            p.Circle(c, 19, SodaDark);
            p.Circle(c + new Vector2(0, 1), 16, Soda);
            p.Circle(c + new Vector2(-5, 6), 5, Color.White.WithAlpha(0.8f));
        }
        // a shovel-shaped finger trail at the top
        p.Glow(path[8], 60, Color.White, 0.25f);
        p.Grain(0.06f, 7);
    }

    // Evening: the sand opens on a town; drops fall from the dunes into a cup.
    private static void Town(Painter p)
    {
        p.VerticalGradient(0, Height, Color.FromHex("#FFB27A"), Color.FromHex("#5C7FD6"));
        p.Glow(new Vector2(130, 640), 260, Color.FromHex("#FFE3A3"), 0.6f);
        p.Circle(new Vector2(130, 640), 60, Color.FromHex("#FFD27A"));
        // Remainders scatter the dots in a repeatable way. For i = 4, x is 40 + 148 = 188 and y is
        // 930 - (212 % 180) = 898.
        for (var i = 0; i < 14; i++)
            p.Circle(new Vector2(40 + i * 37 % 520, 930 - (i * 53 % 180)), 2 + i % 2, Color.White.WithAlpha(0.7f));
        Cloud(p, new Vector2(400, 760), 0.9f);
        // far hills, then the town
        p.Ridge(x => 500 + 25 * MathF.Sin(x / 100f + 1), Color.FromHex("#C98E64"), Color.FromHex("#B07850"), 300);
        // Roofs and walls are matched by house index, so both lists need an entry for each of the
        // six houses.
        var roofs = new[] { "#D9534F", "#4BA3D9", "#F28A2E", "#5DBB4B", "#9B59B6", "#E0526E" };
        var walls = new[] { "#FFF4DC", "#FCE3C0", "#F6E9D8", "#FFE9C9", "#F3DDC4", "#FFF0E0" };
        for (var i = 0; i < 6; i++)
        {
            // Houses 74 wide every 88 pixels leave gaps of 14; the last spans 460 to 534. Its roof
            // reaches 542, and Blend cuts off what passes the edge.
            var x = 20 + i * 88f;
            var h = 110 + (i * 37 % 70);
            var w = 74f;
            p.Rect(new Vector2(x, 340), new Vector2(x + w, 340 + h), Color.FromHex(walls[i]));
            p.Triangle(new Vector2(x - 8, 340 + h), new Vector2(x + w + 8, 340 + h), new Vector2(x + w / 2, 340 + h + 48), Color.FromHex(roofs[i]));
            for (var r = 0; r < 2; r++)
            for (var c = 0; c < 2; c++)
                p.Rect(new Vector2(x + 12 + c * 30, 370 + r * 40), new Vector2(x + 32 + c * 30, 394 + r * 40), Color.FromHex("#FFD56B"));
            p.Rect(new Vector2(x + 28, 340), new Vector2(x + 46, 372), Color.FromHex("#8A5A3C"));
        }
        // ground and the soda cup
        p.Ridge(x => 340 + 6 * MathF.Sin(x / 40f), SandMid, SandDeep, 340);
        // The soda is inset by 6 pixels and stops at 296, leaving the upper part of the cup empty;
        // the rim is drawn last, over the cup's top edge.
        p.Rect(new Vector2(200, 230), new Vector2(340, 330), Color.FromHex("#FFFFFF").WithAlpha(0.85f));
        p.Rect(new Vector2(206, 236), new Vector2(334, 296), Soda);
        p.Rect(new Vector2(196, 326), new Vector2(344, 340), Color.FromHex("#E8E8E8"));
        // drops falling in from the dunes above
        for (var i = 0; i < 7; i++)
        {
            // Drops rise in steps of 70 from 370 to 790 and sway up to 40 pixels either side of
            // 270, the middle of the cup.
            var c = new Vector2(270 + 40 * MathF.Sin(i * 1.9f), 370 + i * 70);
            p.Circle(c, 15, SodaDark);
            p.Circle(c + new Vector2(0, 1), 12, Soda);
            p.Circle(c + new Vector2(-4, 5), 4, Color.White.WithAlpha(0.8f));
        }
        p.Grain(0.04f, 11);
    }

    /// <summary>
    /// The position is the centre of the main puff, and s scales the offsets and radii together, so
    /// the cloud keeps its shape at any size.
    /// </summary>
    private static void Cloud(Painter p, Vector2 at, float s)
    {
        var c = Color.White.WithAlpha(0.9f);
        p.Circle(at, 34 * s, c);
        p.Circle(at + new Vector2(-38, -10) * s, 26 * s, c);
        p.Circle(at + new Vector2(40, -8) * s, 28 * s, c);
        p.Ellipse(at + new Vector2(0, -18) * s, new Vector2(70, 18) * s, c);
    }

    /// <summary>A float canvas with y up and soft-edged shapes blended over what is there.</summary>
    private sealed class Painter(int width, int height)
    {
        /// <summary>
        /// Holds red, green, blue and alpha for each pixel, row by row from the bottom.
        /// </summary>
        private readonly Vector4[] px = new Vector4[width * height];

        private void Blend(int x, int y, Color c, float cover)
        {
            // Clipping here lets most shapes loop past the canvas edge without checks of their
            // own.
            if (x < 0 || y < 0 || x >= width || y >= height || cover <= 0) return;
            var a = Math.Clamp(c.A * cover, 0f, 1f);
            ref var d = ref px[y * width + x];
            // Moves each channel toward the new colour by the share a: from 0.2 toward 1 at a =
            // 0.5 gives 0.6. Alpha becomes 1 whatever was there before.
            d = new Vector4(d.X + (c.R - d.X) * a, d.Y + (c.G - d.Y) * a, d.Z + (c.B - d.Z) * a, 1f);
        }

        public void VerticalGradient(int y0, int y1, Color bottom, Color top)
        {
            for (var y = y0; y < y1; y++)
            {
                // Dividing by the row count less one gives the last row exactly the top colour, as
                // in 959 / 959. Max avoids dividing by zero when there is just one row.
                var c = Color.Lerp(bottom, top, (y - y0) / (float)Math.Max(1, y1 - y0 - 1));
                for (var x = 0; x < width; x++) Blend(x, y, c, 1f);
            }
        }

        public void Circle(Vector2 c, float r, Color color) => Ellipse(c, new Vector2(r, r), color);

        public void Ellipse(Vector2 c, Vector2 r, Color color)
        {
            for (var y = (int)(c.Y - r.Y - 2); y <= c.Y + r.Y + 2; y++)
            for (var x = (int)(c.X - r.X - 2); x <= c.X + r.X + 2; x++)
            {
                var q = new Vector2((x + 0.5f - c.X) / r.X, (y + 0.5f - c.Y) / r.Y);
                // The scaled length is 1 on the outline, so this is roughly the distance to it in
                // pixels, negative inside. It is exact for circles; on a long ellipse the edge is
                // softer at the far ends. Both radii must be above zero.
                var d = (q.Length() - 1f) * MathF.Min(r.X, r.Y);
                Blend(x, y, color, Math.Clamp(0.5f - d, 0f, 1f));
            }
        }

        public void Glow(Vector2 c, float r, Color color, float strength)
        {
            for (var y = (int)(c.Y - r); y <= c.Y + r; y++)
            for (var x = (int)(c.X - r); x <= c.X + r; x++)
            {
                // Falls from 1 at the centre to 0 at the radius. Squaring it fades the light
                // faster: halfway out, a quarter of the strength is left.
                var t = 1f - Vector2.Distance(new Vector2(x, y), c) / r;
                if (t > 0) Blend(x, y, color, strength * t * t);
            }
        }

        public void Rect(Vector2 min, Vector2 max, Color color)
        {
            // The maximum is excluded and edges are hard, so rectangles sharing a whole-number
            // edge meet without overlapping.
            for (var y = (int)min.Y; y < (int)max.Y; y++)
            for (var x = (int)min.X; x < (int)max.X; x++)
                Blend(x, y, color, 1f);
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
        {
            var minX = (int)MathF.Min(a.X, MathF.Min(b.X, c.X)); var maxX = (int)MathF.Max(a.X, MathF.Max(b.X, c.X));
            var minY = (int)MathF.Min(a.Y, MathF.Min(b.Y, c.Y)); var maxY = (int)MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The largest of the three edge distances is negative only when the point is
                // inside all the edges, and near an edge it gives the soft border.
                var d = MathF.Max(Edge(a, b, p), MathF.Max(Edge(b, c, p), Edge(c, a, p)));
                Blend(x, y, color, Math.Clamp(0.5f - d, 0f, 1f));
            }

            float Edge(Vector2 e0, Vector2 e1, Vector2 p)
            {
                var n = Vector2.Normalize(new Vector2(e1.Y - e0.Y, e0.X - e1.X));
                var centre = (a + b + c) / 3f;
                // The centroid is always on the inner side, so testing it sets the sign and the
                // corners may come in either order. For an edge along y = 0 with the triangle
                // above it, a point at y = 3 gives -3.
                var s = Vector2.Dot(centre - e0, n) > 0 ? -1f : 1f;
                return Vector2.Dot(p - e0, n) * s;
            }
        }

        /// <summary>Fills below the surface line, shading from <paramref name="top"/> at the crest to <paramref name="bottom"/> deeper down.</summary>
        public void Ridge(Func<float, float> surface, Color top, Color bottom, float depth)
        {
            for (var x = 0; x < width; x++)
            {
                var s = surface(x + 0.5f);
                // Going one pixel past the surface includes the partly covered one: with s =
                // 100.3, row 100 gets a cover of 0.8.
                for (var y = 0; y < height && y < s + 1; y++)
                {
                    var k = Math.Clamp((s - y) / depth, 0f, 1f);
                    var c = Color.Lerp(top, bottom, k);
                    Blend(x, y, c, Math.Clamp(s - y + 0.5f, 0f, 1f));
                }
            }
        }

        public void Band(Func<float, float> line, float thickness, Color color)
        {
            for (var x = 0; x < width; x++)
            {
                var s = line(x + 0.5f);
                // Distance is measured straight up and down, which suits gentle waves. A thickness
                // of 6 is solid to 2.5 pixels from the line and gone at 3.5.
                for (var y = (int)(s - thickness - 1); y <= s + thickness + 1; y++)
                    Blend(x, y, color, Math.Clamp(thickness / 2f - MathF.Abs(y + 0.5f - s) + 0.5f, 0f, 1f));
            }
        }

        public void Stroke(List<Vector2> path, float thickness, Color color)
        {
            var r = thickness / 2f;
            // Limits the work to the path's bounds plus the stroke's reach. The path must not be
            // empty, since Min and Max throw on an empty list.
            var minX = (int)(path.Min(p => p.X) - r - 1); var maxX = (int)(path.Max(p => p.X) + r + 1);
            var minY = (int)(path.Min(p => p.Y) - r - 1); var maxY = (int)(path.Max(p => p.Y) + r + 1);
            for (var y = Math.Max(0, minY); y <= Math.Min(height - 1, maxY); y++)
            for (var x = Math.Max(0, minX); x <= Math.Min(width - 1, maxX); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var best = float.MaxValue;
                for (var i = 1; i < path.Count; i++)
                {
                    var a = path[i - 1]; var b = path[i];
                    // Skips segments too far above or below to matter, which saves most of the
                    // distance work. It looks only at the end points, so segments must stay short,
                    // as the channel's 10.8-pixel steps do.
                    if (MathF.Abs(p.Y - a.Y) > r + 20 && MathF.Abs(p.Y - b.Y) > r + 20) continue;
                    var ab = b - a;
                    // Finds the nearest point on the segment, held between its ends; the small
                    // floor avoids dividing by zero when two points coincide.
                    var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-4f, ab.LengthSquared()), 0f, 1f);
                    best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
                }
                // Blending once with the nearest distance keeps overlapping segments from building
                // up colour and rounds the joints. If all segments were skipped, best is still
                // huge and the cover is zero.
                Blend(x, y, color, Math.Clamp(r - best + 0.5f, 0f, 1f));
            }
        }

        /// <summary>Fine sand grain over everything.</summary>
        public void Grain(float amount, int seed)
        {
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Centres the hash on zero so grain both lightens and darkens: 0.75 with an amount
                // of 0.04 adds 0.02. The shift is added directly and not blended, and blue gets
                // less of it.
                var n = (Procedural.Hash(x, y, 4096, seed) - 0.5f) * 2f * amount;
                ref var d = ref px[y * width + x];
                d = new Vector4(Math.Clamp(d.X + n, 0, 1), Math.Clamp(d.Y + n, 0, 1), Math.Clamp(d.Z + n * 0.8f, 0, 1), 1f);
            }
        }

        public Texture2DData ToTexture(string name)
        {
            var t = new Texture2DData(width, height, name);
            // texture rows run top down; the painter's y runs up
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var v = px[y * width + x];
                t.SetPixel(x, height - 1 - y, new Color(v.X, v.Y, v.Z, 1f));
            }
            t.MarkChanged();
            return t;
        }
    }
}
