using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Town;

/// <summary>
/// Builds small solid models in code: boxes, roofs, cylinders, cones and domes with vertex colours. Each face is
/// shaded once from a fixed sun, so the town needs no lights and looks the same in the build dialog's preview.
/// </summary>
public sealed class TownMesh
{
    /// <summary>Where the sunlight comes from: above, in front and to the left.</summary>
    public static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.55f));

    /// <summary>How the town camera looks at the town: turned about the up axis, then tipped down (degrees).</summary>
    public const float ViewYaw = 22f, ViewPitch = 38f;

    public static Quaternion ViewRotation => Quaternion.CreateFromYawPitchRoll(ViewYaw * MathF.PI / 180f, ViewPitch * MathF.PI / 180f, 0);

    /// <summary>Toward the town camera; faces are shaded on the side that looks this way.</summary>
    public static readonly Vector3 Viewer = -Vector3.Transform(Vector3.UnitZ, ViewRotation);

    private readonly List<Vector3> vertices = new();
    private readonly List<Vector4> colors = new();
    private readonly List<int> triangles = new();

    /// <summary>Moves and turns every shape added after it (the yaw in degrees about the up axis).</summary>
    public Matrix4x4 Placement = Matrix4x4.Identity;

    public int VertexCount => vertices.Count;
    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<Vector4> Colors => colors;
    public IReadOnlyList<int> Triangles => triangles;

    public TownMesh At(Vector3 offset, float yawDegrees = 0f)
    {
        Placement = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(offset);
        return this;
    }

    public static Color Shade(Color color, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        if (Vector3.Dot(n, Viewer) < 0) n = -n; // closed shapes only show their camera side
        var light = MathF.Max(0f, Vector3.Dot(n, Sun));
        var f = 0.58f + 0.5f * light;
        return new Color(MathF.Min(1, color.R * f), MathF.Min(1, color.G * f), MathF.Min(1, color.B * f), color.A);
    }

    /// <summary>A flat polygon (convex, corners in order); its facing follows the corner order's normal.</summary>
    public TownMesh Face(Color color, params Vector3[] corners)
    {
        if (corners.Length < 3) return this;
        var world = new Vector3[corners.Length];
        for (var i = 0; i < corners.Length; i++) world[i] = Vector3.Transform(corners[i], Placement);
        var normal = Vector3.Cross(world[1] - world[0], world[2] - world[0]);
        if (normal.LengthSquared() < 1e-12f && corners.Length > 3) normal = Vector3.Cross(world[2] - world[0], world[3] - world[0]);
        var c = Shade(color, normal.LengthSquared() > 0 ? normal : Vector3.UnitY).ToVector4();
        var start = vertices.Count;
        foreach (var p in world)
        {
            vertices.Add(p);
            colors.Add(c);
        }
        for (var k = 1; k + 1 < world.Length; k++)
        {
            triangles.Add(start);
            triangles.Add(start + k);
            triangles.Add(start + k + 1);
        }
        return this;
    }

    /// <summary>A box between two corners, without its bottom; <paramref name="top"/> colours the lid.</summary>
    public TownMesh Box(Vector3 min, Vector3 max, Color color, Color? top = null)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        Face(top ?? color, new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0));
        Face(color, new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0)); // front (−z)
        Face(color, new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1)); // back
        Face(color, new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0)); // left
        Face(color, new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1)); // right
        return this;
    }

    /// <summary>A box given by its centre on the ground and its size.</summary>
    public TownMesh Block(float cx, float y, float cz, float sx, float sy, float sz, Color color, Color? top = null) =>
        Box(new Vector3(cx - sx / 2, y, cz - sz / 2), new Vector3(cx + sx / 2, y + sy, cz + sz / 2), color, top);

    /// <summary>A gable roof over a box footprint, ridge along x.</summary>
    public TownMesh Gable(Vector3 min, Vector3 max, float height, Color roof, Color gable)
    {
        float x0 = min.X, y = min.Y, z0 = min.Z, x1 = max.X, z1 = max.Z, zm = (z0 + z1) / 2, yt = y + height;
        Face(roof, new(x0, y, z0), new(x0, yt, zm), new(x1, yt, zm), new(x1, y, z0));
        Face(roof, new(x1, y, z1), new(x1, yt, zm), new(x0, yt, zm), new(x0, y, z1));
        Face(gable, new(x0, y, z1), new(x0, yt, zm), new(x0, y, z0));
        Face(gable, new(x1, y, z0), new(x1, yt, zm), new(x1, y, z1));
        return this;
    }

    /// <summary>An upright cylinder (or a frustum when the radii differ), with its lid.</summary>
    public TownMesh Cylinder(Vector3 baseCenter, float radius, float height, Color color, int segments = 14, float topRadius = -1, Color? lid = null)
    {
        if (topRadius < 0) topRadius = radius;
        var top = baseCenter + new Vector3(0, height, 0);
        var ring = new Vector3[segments + 1];
        var ringTop = new Vector3[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            ring[i] = baseCenter + d * radius;
            ringTop[i] = top + d * topRadius;
        }
        for (var i = 0; i < segments; i++)
            Face(color, ring[i + 1], ringTop[i + 1], ringTop[i], ring[i]);
        if (topRadius > 0)
        {
            var cap = new Vector3[segments];
            for (var i = 0; i < segments; i++) cap[i] = ringTop[segments - i];
            Face(lid ?? color, cap);
        }
        return this;
    }

    public TownMesh Cone(Vector3 baseCenter, float radius, float height, Color color, int segments = 14)
    {
        var tip = baseCenter + new Vector3(0, height, 0);
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var p1 = baseCenter + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            Face(color, p1, tip, p0);
        }
        return this;
    }

    /// <summary>A half sphere standing on its flat side.</summary>
    public TownMesh Dome(Vector3 baseCenter, float radius, Color color, int segments = 14, int rings = 5, float squash = 1f)
    {
        for (var r = 0; r < rings; r++)
        {
            float b0 = r * MathF.PI / 2 / rings, b1 = (r + 1) * MathF.PI / 2 / rings;
            for (var i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                Vector3 P(float a, float b) => baseCenter + new Vector3(MathF.Cos(a) * MathF.Cos(b) * radius, MathF.Sin(b) * radius * squash, MathF.Sin(a) * MathF.Cos(b) * radius);
                if (r == rings - 1) Face(color, P(a1, b0), P(a0, b1), P(a0, b0));
                else Face(color, P(a1, b0), P(a1, b1), P(a0, b1), P(a0, b0));
            }
        }
        return this;
    }

    /// <summary>A flat disc facing up.</summary>
    public TownMesh Disc(Vector3 center, float radius, Color color, int segments = 18, float squashZ = 1f)
    {
        var points = new Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = -i * MathF.Tau / segments;
            points[i] = center + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius * squashZ);
        }
        return Face(color, points);
    }

    /// <summary>Striped awning sloping down from the wall at <paramref name="z"/> toward −z.</summary>
    public TownMesh Awning(float x0, float x1, float y, float z, float depth, float drop, Color a, Color b, int stripes = 6)
    {
        var w = (x1 - x0) / stripes;
        for (var i = 0; i < stripes; i++)
        {
            float sx0 = x0 + i * w, sx1 = sx0 + w;
            var c = i % 2 == 0 ? a : b;
            Face(c, new(sx0, y - drop, z - depth), new(sx0, y, z), new(sx1, y, z), new(sx1, y - drop, z - depth));
            Face(c, new(sx0, y - drop - 0.12f, z - depth), new(sx0, y - drop, z - depth), new(sx1, y - drop, z - depth), new(sx1, y - drop - 0.12f, z - depth));
        }
        return this;
    }

    /// <summary>A window or door: a dark inset with a light frame on the front wall at depth <paramref name="z"/>.</summary>
    public TownMesh Window(float cx, float cy, float z, float w, float h, Color frame, Color glass)
    {
        Face(frame, new(cx - w / 2 - 0.05f, cy - h / 2 - 0.05f, z - 0.01f), new(cx - w / 2 - 0.05f, cy + h / 2 + 0.05f, z - 0.01f),
            new(cx + w / 2 + 0.05f, cy + h / 2 + 0.05f, z - 0.01f), new(cx + w / 2 + 0.05f, cy - h / 2 - 0.05f, z - 0.01f));
        return Face(glass, new(cx - w / 2, cy - h / 2, z - 0.02f), new(cx - w / 2, cy + h / 2, z - 0.02f),
            new(cx + w / 2, cy + h / 2, z - 0.02f), new(cx + w / 2, cy - h / 2, z - 0.02f));
    }

    /// <summary>The same window on the right wall at <paramref name="x"/> (facing +x).</summary>
    public TownMesh SideWindow(float x, float cy, float cz, float w, float h, Color frame, Color glass)
    {
        Face(frame, new(x + 0.01f, cy - h / 2 - 0.05f, cz - w / 2 - 0.05f), new(x + 0.01f, cy + h / 2 + 0.05f, cz - w / 2 - 0.05f),
            new(x + 0.01f, cy + h / 2 + 0.05f, cz + w / 2 + 0.05f), new(x + 0.01f, cy - h / 2 - 0.05f, cz + w / 2 + 0.05f));
        return Face(glass, new(x + 0.02f, cy - h / 2, cz - w / 2), new(x + 0.02f, cy + h / 2, cz - w / 2),
            new(x + 0.02f, cy + h / 2, cz + w / 2), new(x + 0.02f, cy - h / 2, cz + w / 2));
    }

    /// <summary>Adds another model's faces, moved by <paramref name="placement"/>.</summary>
    public TownMesh Append(TownMesh other, Matrix4x4 placement)
    {
        var start = vertices.Count;
        foreach (var v in other.vertices) vertices.Add(Vector3.Transform(v, placement));
        colors.AddRange(other.colors);
        foreach (var t in other.triangles) triangles.Add(start + t);
        return this;
    }

    /// <summary>Highest point of the model.</summary>
    public float Top
    {
        get
        {
            var top = 0f;
            foreach (var v in vertices) top = MathF.Max(top, v.Y);
            return top;
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = vertices.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
