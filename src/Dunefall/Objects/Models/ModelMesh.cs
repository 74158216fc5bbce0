using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects.Models;

/// <summary>
/// Builds flat, layered cartoon meshes in code: filled shapes with vertex colours facing the camera, each at its
/// own depth so later details sit in front (smaller z is nearer). Outlines are the same shape grown and drawn
/// just behind.
/// </summary>
public sealed class ModelMesh
{
    public const float Layer = 0.004f;

    private readonly List<Vector3> vertices = new();
    private readonly List<int> triangles = new();
    private readonly List<Vector4> colors = new();

    /// <summary>Depth of the next shape; <see cref="Front"/> moves it nearer.</summary>
    public float Z;

    public ModelMesh Front(int layers = 1)
    {
        Z -= Layer * layers;
        return this;
    }

    /// <summary>A convex polygon in either winding.</summary>
    public ModelMesh Poly(IReadOnlyList<Vector2> points, Color color) => Poly(points, color, color);

    /// <summary>A convex polygon shaded from <paramref name="top"/> at its highest point to <paramref name="bottom"/> at its lowest.</summary>
    public ModelMesh Poly(IReadOnlyList<Vector2> points, Color top, Color bottom)
    {
        if (points.Count < 3) return this;
        float minY = float.MaxValue, maxY = float.MinValue, area = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            area += a.X * b.Y - b.X * a.Y;
            minY = MathF.Min(minY, a.Y);
            maxY = MathF.Max(maxY, a.Y);
        }
        int start = vertices.Count;
        for (int k = 0; k < points.Count; k++)
        {
            // faces the camera when the corners run clockwise as seen from it
            var p = points[area > 0 ? points.Count - 1 - k : k];
            float t = maxY > minY ? (p.Y - minY) / (maxY - minY) : 1f;
            vertices.Add(new Vector3(p, Z));
            colors.Add(Color.Lerp(bottom, top, t).ToVector4());
        }
        for (int k = 1; k + 1 < points.Count; k++)
        {
            triangles.Add(start);
            triangles.Add(start + k);
            triangles.Add(start + k + 1);
        }
        return this;
    }

    public ModelMesh Rect(float x0, float y0, float x1, float y1, Color color) => Rect(x0, y0, x1, y1, color, color);

    public ModelMesh Rect(float x0, float y0, float x1, float y1, Color top, Color bottom) =>
        Poly([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)], top, bottom);

    public ModelMesh Circle(Vector2 center, float radius, Color color, int segments = 24) =>
        Circle(center, radius, color, color, segments);

    public ModelMesh Circle(Vector2 center, float radius, Color top, Color bottom, int segments = 24) =>
        Poly(CirclePoints(center, radius, radius, segments), top, bottom);

    public ModelMesh Ellipse(Vector2 center, float rx, float ry, Color color, int segments = 24) =>
        Poly(CirclePoints(center, rx, ry, segments), color);

    public ModelMesh RoundRect(float x0, float y0, float x1, float y1, float radius, Color color) =>
        RoundRect(x0, y0, x1, y1, radius, color, color);

    public ModelMesh RoundRect(float x0, float y0, float x1, float y1, float radius, Color top, Color bottom) =>
        Poly(RoundRectPoints(x0, y0, x1, y1, radius), top, bottom);

    /// <summary>A shape with a darker rim: the rim first, then the fill one layer nearer.</summary>
    public ModelMesh Outlined(Func<float, IReadOnlyList<Vector2>> shape, float rim, Color fill, Color outline) =>
        Outlined(shape, rim, fill, fill, outline);

    public ModelMesh Outlined(Func<float, IReadOnlyList<Vector2>> shape, float rim, Color top, Color bottom, Color outline)
    {
        Poly(shape(rim), outline);
        Front();
        Poly(shape(0), top, bottom);
        return this;
    }

    /// <summary>A thick line from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public ModelMesh Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-10f) return this;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        return Poly([a + n, b + n, b - n, a - n], color);
    }

    public static Vector2[] CirclePoints(Vector2 c, float rx, float ry, int segments = 24)
    {
        var p = new Vector2[Math.Max(3, segments)];
        for (int i = 0; i < p.Length; i++)
        {
            float a = MathF.Tau * i / p.Length;
            p[i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return p;
    }

    public static Vector2[] RoundRectPoints(float x0, float y0, float x1, float y1, float r, int cornerSegments = 5)
    {
        r = MathF.Max(0, MathF.Min(r, MathF.Min(x1 - x0, y1 - y0) * 0.5f));
        var list = new List<Vector2>();
        void Corner(float cx, float cy, float from)
        {
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = from + MathF.PI * 0.5f * i / cornerSegments;
                list.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        Corner(x1 - r, y0 + r, -MathF.PI * 0.5f);
        Corner(x1 - r, y1 - r, 0);
        Corner(x0 + r, y1 - r, MathF.PI * 0.5f);
        Corner(x0 + r, y0 + r, MathF.PI);
        return list.ToArray();
    }

    public int VertexCount => vertices.Count;

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Triangles = triangles.ToArray(),
            Colors = colors.ToArray(),
            Normals = Enumerable.Repeat(new Vector3(0, 0, -1), vertices.Count).ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A child object drawing this mesh with the shared vertex-colour material.</summary>
    public SceneObject Attach(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Build(name);
        r.Material = ModelMaterials.Painted;
        return o;
    }
}

/// <summary>Materials shared by every code-made model.</summary>
public static class ModelMaterials
{
    /// <summary>Opaque, unlit, coloured by the mesh's vertex colours.</summary>
    public static readonly Material Painted = new("ObjectPainted") { VertexColors = true, Lit = false };

    /// <summary>Soft see-through pieces (glass glints, glows).</summary>
    public static readonly Material Glow = new("ObjectGlow") { VertexColors = true, RenderQueue = Material.TransparentQueue };
}

/// <summary>The game's cartoon palette for scenery.</summary>
public static class Palette
{
    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>Darker below 1, lighter above, alpha kept.</summary>
    public static Color Shade(Color c, float k) =>
        new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    public static readonly Color Ink = Hex("#2B2220");
    public static readonly Color Glass = Hex("#BFE6FF");
    public static readonly Color GlassDark = Hex("#7FB9DE");
    public static readonly Color Wood = Hex("#B07840");
    public static readonly Color WoodDark = Hex("#6E4522");
    public static readonly Color Metal = Hex("#9AA6B2");
    public static readonly Color MetalDark = Hex("#4F5B66");
    public static readonly Color Leaf = Hex("#5DBB4A");
    public static readonly Color LeafDark = Hex("#2F7D32");
    public static readonly Color Bark = Hex("#7A4B2A");
    public static readonly Color White = Hex("#FFF8EE");
}
