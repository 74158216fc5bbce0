/*
 * Makes simple meshes for furniture models and hangs them in the scene. Circle and RoundedRect
 * give outlines, Prism turns an outline into a front face and side walls, and Ring makes a flat
 * band with an outer wall; Prism and Ring both finish in Build, which fills the Mesh. Part puts a
 * mesh on a child object with the shared Lit material, and Sprite does the like for a flat
 * picture. Colours go into the vertices, so one material serves parts of different colours.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>
/// Small building blocks for the models of level furniture: convex outlines extruded into lit prisms with a
/// softly graded face and darker sides, and flat rings. Models face the camera at their smallest z.
/// </summary>
internal static class ModelKit
{
    private static Material? lit;

    /// <summary>One lit material for every model: the colour is in the vertices.</summary>
    public static Material Lit => lit ??= new Material("Model") { Lit = true, VertexColors = true };

    /// <summary>
    /// Points run counter-clockwise from (radius, 0), and the first is not repeated at the end,
    /// because Prism joins the last point back to the first.
    /// </summary>
    public static Vector2[] Circle(float radius, int segments = 28)
    {
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    public static Vector2[] RoundedRect(float width, float height, float radius, int cornerSegments = 5)
    {
        // Capped at half the shorter side so that hx and hy cannot go negative: 1.0 by 0.36 with
        // radius 0.16 puts the corner centres at 0.34 and 0.02.
        radius = MathF.Min(radius, MathF.Min(width, height) * 0.5f);
        var pts = new List<Vector2>();
        float hx = width * 0.5f - radius, hy = height * 0.5f - radius;
        var centres = new[] { new Vector2(hx, hy), new Vector2(-hx, hy), new Vector2(-hx, -hy), new Vector2(hx, -hy) };
        for (int c = 0; c < 4; c++)
            for (int i = 0; i <= cornerSegments; i++)
            {
                // Corner c sweeps from c * 90 to (c + 1) * 90 degrees about its own centre, so the
                // centres must stay in this counter-clockwise order. Five segments give 6 points a
                // corner, 24 in all.
                float a = MathF.PI * 0.5f * (c + i / (float)cornerSegments);
                pts.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        return pts.ToArray();
    }

    /// <summary>A convex outline (counter-clockwise) extruded from <paramref name="zFront"/> to <paramref name="zBack"/>.</summary>
    public static Mesh Prism(IReadOnlyList<Vector2> outline, float zFront, float zBack, Color face, Color side, string name = "Prism", float shade = 0.18f)
    {
        int n = outline.Count;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in outline) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        // Keeps the division for t finite when the outline has no height.
        float span = MathF.Max(1e-4f, maxY - minY);
        var v = new List<Vector3>();
        var nor = new List<Vector3>();
        var col = new List<Vector4>();
        var tri = new List<int>();

        // face: a fan, lighter towards the top
        for (int i = 0; i < n; i++)
        {
            v.Add(new Vector3(outline[i], zFront));
            nor.Add(-Vector3.UnitZ);
            float t = (outline[i].Y - minY) / span;
            // With shade 0.18 the lowest point gets 82% of the face colour and the highest moves
            // 18% of the way to white; alpha is put back from face so that shading leaves it
            // alone.
            col.Add(Color.Lerp(face * (1f - shade), Lighten(face, shade), t).WithAlpha(face.A));
        }
        // All triangles share point 0, which fills the outline correctly only while it is convex;
        // n points give n - 2 triangles.
        for (int i = 1; i < n - 1; i++) { tri.Add(0); tri.Add(i); tri.Add(i + 1); }

        // sides: a quad per edge with its own normal
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = b - a;
            // The edge turned a quarter clockwise, which points outwards only for a
            // counter-clockwise outline: a bottom edge (1, 0) gives (0, -1).
            var normal = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            // Four vertices per side, shared with no other side, keep the edges sharp. No back
            // face is made, so the prism is open at zBack.
            int s = v.Count;
            v.Add(new Vector3(a, zFront)); v.Add(new Vector3(b, zFront)); v.Add(new Vector3(b, zBack)); v.Add(new Vector3(a, zBack));
            for (int k = 0; k < 4; k++) { nor.Add(normal); col.Add(side); }
            tri.Add(s); tri.Add(s + 1); tri.Add(s + 2); tri.Add(s); tri.Add(s + 2); tri.Add(s + 3);
        }
        return Build(name, v, nor, col, tri);
    }

    /// <summary>A flat ring with its outer wall.</summary>
    public static Mesh Ring(float outer, float inner, float zFront, float zBack, Color face, Color side, int segments = 36, string name = "Ring")
    {
        var v = new List<Vector3>();
        var nor = new List<Vector3>();
        var col = new List<Vector4>();
        var tri = new List<int>();
        // One pair more than there are segments: the last pair lies at the first one's angle, so
        // the strip closes without wrapping its indices.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float light = 0.85f + 0.15f * d.Y;
            v.Add(new Vector3(d * outer, zFront)); nor.Add(-Vector3.UnitZ); col.Add((face * light).WithAlpha(face.A));
            v.Add(new Vector3(d * inner, zFront)); nor.Add(-Vector3.UnitZ); col.Add((face * (light * 0.92f)).WithAlpha(face.A));
        }
        for (int i = 0; i < segments; i++)
        {
            int k = i * 2;
            tri.Add(k); tri.Add(k + 1); tri.Add(k + 3); tri.Add(k); tri.Add(k + 3); tri.Add(k + 2);
        }
        // The wall repeats the outer edge because a vertex holds one normal, and here it must
        // point outwards; with 36 segments s0 is 74.
        int s0 = v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            v.Add(new Vector3(d * outer, zFront)); nor.Add(new Vector3(d, 0)); col.Add(side);
            v.Add(new Vector3(d * outer, zBack)); nor.Add(new Vector3(d, 0)); col.Add(side);
        }
        for (int i = 0; i < segments; i++)
        {
            int k = s0 + i * 2;
            tri.Add(k); tri.Add(k + 1); tri.Add(k + 3); tri.Add(k); tri.Add(k + 3); tri.Add(k + 2);
        }
        return Build(name, v, nor, col, tri);
    }

    /// <summary>A child holding <paramref name="mesh"/> drawn with the shared lit material.</summary>
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Vector3 localPosition, float zDegrees = 0f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        if (zDegrees != 0f) o.Transform.LocalEulerAngles = new Vector3(0, 0, zDegrees);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Lit;
        return o;
    }

    /// <summary>A child with a sprite of a given size and colour.</summary>
    public static SpriteRenderer Sprite(Transform parent, string name, Sprite sprite, Color color, Vector3 localPosition, float size, int order = 0)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        // Only the width sets the scale, so size is the drawn width and the height follows in
        // proportion; the floor avoids dividing by zero.
        o.Transform.LocalScale = new Vector3(size / MathF.Max(sprite.Size.X, 1e-4f));
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Moves each channel the fraction k of the way to 1, so 0.5 with k = 0.3 becomes 0.65; alpha
    /// is kept.
    /// </summary>
    public static Color Lighten(Color c, float k) =>
        new(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A);

    /// <summary>
    /// The vertex, normal and colour lists must run in step, one entry per vertex, with t indexing
    /// into them. Bounds come last because they depend on the vertices.
    /// </summary>
    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector4> c, List<int> t)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = v.ToArray();
        mesh.Normals = n.ToArray();
        mesh.Colors = c.ToArray();
        mesh.Triangles = t.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
