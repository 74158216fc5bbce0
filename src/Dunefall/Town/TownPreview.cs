/*
 * Renders a town model on the processor. Draw turns the vertices into the camera's axes, fits them
 * into a square buffer twice the asked size, and has Fill paint each triangle against a shared
 * depth buffer. It then averages every 2x2 block of samples into one pixel. Deferred and Render
 * differ in when Draw runs, and the buffers last for one call only.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Town;

/// <summary>
/// Draws a town model into a picture as the town camera sees it, for the build dialog: the interface shows
/// pictures, not meshes. Drawn at twice the size and averaged down, so the edges are smooth.
/// </summary>
public static class TownPreview
{
    /// <summary>The preview as a picture drawn the first time it is shown (the build dialog is opened seldom).</summary>
    public static Sprite Deferred(Func<TownMesh> model, int size, string name) =>
        Sprite.Deferred(size, size, () => Draw(model(), size, name), 100f, default, name);

    public static Sprite Render(TownMesh model, int size, string name) => Sprite.Create(Draw(model, size, name), 100f, name: name);

    private static Texture2DData Draw(TownMesh model, int size, string name)
    {
        var big = size * 2;
        // The inverse undoes the view's turn, so X and Y become the picture's axes and Z the
        // depth. There is no perspective: distance does not change size.
        var rotation = Quaternion.Inverse(TownMesh.ViewRotation);
        var points = new Vector3[model.VertexCount];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < points.Length; i++)
        {
            var p = Vector3.Transform(model.Vertices[i], rotation);
            points[i] = p;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var extent = MathF.Max(maxX - minX, maxY - minY);
        // The longer side fills 90% of the buffer: for size 100 and extent 4 the scale is 200 *
        // 0.9 / 4 = 45, leaving 10 samples free at each end. A model without vertices gives a
        // negative extent and takes 1, ending as a clear picture.
        var scale = extent > 0 ? big * 0.9f / extent : 1f;
        float cx = (minX + maxX) / 2, cy = (minY + maxY) / 2;
        for (var i = 0; i < points.Length; i++)
            points[i] = new Vector3((points[i].X - cx) * scale + big / 2f, (points[i].Y - cy) * scale + big / 2f, points[i].Z);

        var depth = new float[big * big];
        Array.Fill(depth, float.MaxValue);
        var color = new Vector4[big * big];
        var tris = model.Triangles;
        for (var t = 0; t + 2 < tris.Count; t += 3)
            Fill(points[tris[t]], points[tris[t + 1]], points[tris[t + 2]], model.Colors[tris[t]], big, depth, color);

        var texture = new Texture2DData(size, size, name);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var sum = Vector4.Zero;
            for (var k = 0; k < 4; k++)
            {
                var c = color[(y * 2 + k / 2) * big + x * 2 + k % 2];
                // Colour is weighted by alpha so that empty samples do not darken the edges: one
                // opaque red sample out of four gives full red at alpha 0.25.
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }
            var a = sum.W / 4;
            // Row 0 holds the smallest view Y and goes to the texture's last row.
            texture.SetPixel(x, size - 1 - y, a > 0 ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, a) : new Color(0, 0, 0, 0));
        }
        texture.MarkChanged();
        return texture;
    }

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, Vector4 rgba, int size, float[] depth, Vector4[] color)
    {
        // Twice the signed area. Dividing the weights by it cancels the sign, so triangles of
        // either winding are filled; nearly flat ones are dropped before they divide by almost
        // zero.
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            // Weights of the corners at the sample's centre; a negative one means outside. For
            // (0,0), (4,0), (0,4) and centre (0.5,0.5) they are 0.75, 0.125 and 0.125.
            var w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
            var w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
            var w2 = 1 - w0 - w1;
            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
            var z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
            var i = y * size + x;
            // Smaller Z is nearer. On a tie the triangle drawn first stays, and a nearer one
            // replaces the colour without blending.
            if (z >= depth[i]) continue;
            depth[i] = z;
            color[i] = rgba;
        }
    }
}
