using System.Numerics;
using Clipper2Lib;
using Dunefall.Engine.Rendering;

namespace Dunefall.Terrain;

/// <summary>
/// Turns the dirt of a tile (closed float rings, nested rings being holes) into a flat triangle mesh and that
/// mesh into a closed slab: a cap at each depth facing away from the other, and one outward quad for every
/// boundary edge. The walls carry their own vertices so they can be shaded apart from the face.
/// Scratch buffers are kept per thread because tiles are rebuilt while the player digs.
/// </summary>
public static class MeshCreator
{
    public static readonly Vector4 FaceColor = Vector4.One;

    /// <summary>Cut walls are darker than the face so channels read as depth.</summary>
    public static readonly Vector4 WallColor = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>
    /// A wall is lightest at its rim on the face and darkens into the slab, and walls facing up catch a little
    /// more light than walls facing down, so a channel reads as cut in rather than painted on.
    /// </summary>
    public const float RimShade = 1.15f, DeepShade = 0.7f, FacingShade = 0.15f;

    [ThreadStatic] private static Scratch? scratch;

    private static Scratch Buffers => scratch ??= new Scratch();

    /// <summary>
    /// The flat mesh of <paramref name="simplifiedShapes"/> at z = 0, or null when nothing can be drawn (no
    /// ring with more than 3 points, or only rings without area). Triangles face the camera (−z).
    /// </summary>
    public static Mesh? Create(IReadOnlyList<IReadOnlyList<Vector2>?>? simplifiedShapes)
    {
        Scratch s = Buffers;
        if (!Triangulate(simplifiedShapes, s))
            return null;
        int n = s.Positions.Count;
        var vertices = new Vector3[n];
        var colors = new Vector4[n];
        var normals = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            vertices[i] = new Vector3(s.Positions[i], 0f);
            colors[i] = Vector4.One;
            normals[i] = -Vector3.UnitZ;
        }
        var triangles = new int[s.Triangles.Count];
        for (int i = 0; i < triangles.Length; i += 3)
        {
            // stored counter-clockwise in x/y; clockwise from the camera's side
            triangles[i] = s.Triangles[i];
            triangles[i + 1] = s.Triangles[i + 2];
            triangles[i + 2] = s.Triangles[i + 1];
        }
        var mesh = new Mesh { Vertices = vertices, Triangles = triangles, Colors = colors, Normals = normals };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A new slab from the flat mesh <paramref name="m"/> between two depths; <paramref name="m"/> is not changed.</summary>
    public static Mesh ExtrudeMesh(Mesh m, Vector3 start, Vector3 end) => ExtrudeMesh(m, start, end, FaceColor, WallColor);

    public static Mesh ExtrudeMesh(Mesh m, Vector3 start, Vector3 end, Vector4 faceColor, Vector4 wallColor)
    {
        ArgumentNullException.ThrowIfNull(m);
        Scratch s = Buffers;
        s.Begin();
        Vector3[] vertices = m.Vertices;
        int[] triangles = m.Triangles;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
            s.AddTriangle(Weld(s, vertices[triangles[i]]), Weld(s, vertices[triangles[i + 1]]), Weld(s, vertices[triangles[i + 2]]));
        var slab = new Mesh();
        WriteSlab(s, start, end, faceColor, wallColor, slab);
        return slab;
    }

    /// <summary>
    /// Triangulates and extrudes <paramref name="shapes"/> straight into <paramref name="target"/>, reusing its
    /// arrays where the sizes allow. Returns false and clears the mesh when nothing can be drawn.
    /// </summary>
    public static bool BuildSlab(IReadOnlyList<IReadOnlyList<Vector2>?>? shapes, Vector3 start, Vector3 end, Mesh target) =>
        BuildSlab(shapes, start, end, target, FaceColor, WallColor);

    public static bool BuildSlab(IReadOnlyList<IReadOnlyList<Vector2>?>? shapes, Vector3 start, Vector3 end, Mesh target, Vector4 faceColor, Vector4 wallColor)
    {
        ArgumentNullException.ThrowIfNull(target);
        Scratch s = Buffers;
        if (!Triangulate(shapes, s))
        {
            target.Clear();
            return false;
        }
        WriteSlab(s, start, end, faceColor, wallColor, target);
        return true;
    }

    /// <summary>The shape with overlaps merged (non-zero fill), or null for a missing or empty shape.</summary>
    public static List<List<Vector2>>? CreateSimplifiedShapes(IReadOnlyList<IReadOnlyList<Vector2>>? inputShapes)
    {
        if (inputShapes == null || inputShapes.Count == 0)
            return null;
        var clipper = new Clipper64();
        clipper.AddSubject(inputShapes.ToClipperPolys());
        var merged = new Paths64();
        clipper.Execute(ClipType.Union, FillRule.NonZero, merged);
        return merged.ToVector2Shapes();
    }

    private static bool Triangulate(IReadOnlyList<IReadOnlyList<Vector2>?>? shapes, Scratch s)
    {
        s.Begin();
        if (shapes == null || shapes.Count == 0)
            return false;
        GluTessellator tess = s.Tess;
        if (!tess.Tessellate(shapes))
            return false;
        List<Vector2> verts = tess.Vertices;
        List<int> idx = tess.Indices;
        // GLU may hand back several vertices at one position (merged or combined points); weld them so edges
        // shared by two triangles are recognised as inner edges.
        for (int i = 0; i + 2 < idx.Count; i += 3)
            s.AddTriangle(Weld(s, verts[idx[i]]), Weld(s, verts[idx[i + 1]]), Weld(s, verts[idx[i + 2]]));
        return s.Triangles.Count > 0;
    }

    private static int Weld(Scratch s, Vector3 p) => Weld(s, new Vector2(p.X, p.Y));

    private static int Weld(Scratch s, Vector2 p)
    {
        if (!s.Welded.TryGetValue(p, out int index))
        {
            index = s.Positions.Count;
            s.Positions.Add(p);
            s.Welded.Add(p, index);
        }
        return index;
    }

    private static void WriteSlab(Scratch s, Vector3 start, Vector3 end, Vector4 faceColor, Vector4 wallColor, Mesh target)
    {
        List<Vector2> pos = s.Positions;
        List<int> tris = s.Triangles;
        int n = pos.Count;
        int triCount = tris.Count / 3;

        // Boundary edges: a directed edge whose reverse no other triangle uses.
        HashSet<long> edges = s.Edges;
        edges.Clear();
        for (int i = 0; i < tris.Count; i += 3)
        {
            edges.Add(Key(tris[i], tris[i + 1]));
            edges.Add(Key(tris[i + 1], tris[i + 2]));
            edges.Add(Key(tris[i + 2], tris[i]));
        }
        List<int> boundary = s.Boundary;
        boundary.Clear();
        for (int i = 0; i < tris.Count; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = tris[i + k], b = tris[i + (k + 1) % 3];
                if (!edges.Contains(Key(b, a)))
                {
                    boundary.Add(a);
                    boundary.Add(b);
                }
            }
        }
        int edgeCount = boundary.Count / 2;

        int vertexCount = 2 * n + 4 * edgeCount;
        Vector3[] vertices = Reuse(target.Vertices, vertexCount);
        Vector2[] uv = Reuse(target.Uv, vertexCount);
        Vector4[] colors = Reuse(target.Colors, vertexCount);
        Vector3[] normals = Reuse(target.Normals, vertexCount);
        int[] triangles = Reuse(target.Triangles, 3 * (2 * triCount + 2 * edgeCount));

        // The cap at the start depth faces away from the end depth and the other way round.
        Vector3 d = end - start;
        bool forward = d.Z >= 0f;
        Vector3 startNormal = forward ? -Vector3.UnitZ : Vector3.UnitZ;
        for (int i = 0; i < n; i++)
        {
            Vector3 flat = new(pos[i], 0f);
            Vector3 a = flat + start, b = flat + end;
            vertices[i] = a;
            vertices[n + i] = b;
            uv[i] = new Vector2(a.X, a.Y);
            uv[n + i] = new Vector2(b.X, b.Y);
            colors[i] = colors[n + i] = faceColor;
            normals[i] = startNormal;
            normals[n + i] = -startNormal;
        }

        int t = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            // triangles are counter-clockwise in x/y, which faces +z
            if (forward)
            {
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = n + a; triangles[t++] = n + b; triangles[t++] = n + c;
            }
            else
            {
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = c;
                triangles[t++] = n + a; triangles[t++] = n + c; triangles[t++] = n + b;
            }
        }

        int v = 2 * n;
        for (int e = 0; e < boundary.Count; e += 2)
        {
            Vector2 pa = pos[boundary[e]], pb = pos[boundary[e + 1]];
            Vector2 along = pb - pa;
            // the inside lies to the left of a counter-clockwise boundary edge
            Vector3 outward = Vector3.Normalize(new Vector3(along.Y, -along.X, 0f));
            float facing = 1f + FacingShade * outward.Y;
            Vector4 rim = Shade(wallColor, RimShade * facing), deep = Shade(wallColor, DeepShade * facing);
            int aS = v, bS = v + 1, bE = v + 2, aE = v + 3;
            vertices[aS] = new Vector3(pa, 0f) + start;
            vertices[bS] = new Vector3(pb, 0f) + start;
            vertices[bE] = new Vector3(pb, 0f) + end;
            vertices[aE] = new Vector3(pa, 0f) + end;
            for (int k = v; k < v + 4; k++)
            {
                uv[k] = new Vector2(vertices[k].X, vertices[k].Y);
                colors[k] = k < v + 2 ? rim : deep;
                normals[k] = outward;
            }
            if (forward)
            {
                triangles[t++] = aS; triangles[t++] = bS; triangles[t++] = bE;
                triangles[t++] = aS; triangles[t++] = bE; triangles[t++] = aE;
            }
            else
            {
                triangles[t++] = aS; triangles[t++] = bE; triangles[t++] = bS;
                triangles[t++] = aS; triangles[t++] = aE; triangles[t++] = bE;
            }
            v += 4;
        }

        target.Vertices = vertices;
        target.Uv = uv;
        target.Colors = colors;
        target.Normals = normals;
        target.Triangles = triangles;
        target.RecalculateBounds();
    }

    private static Vector4 Shade(Vector4 c, float f) =>
        new(MathF.Min(1f, c.X * f), MathF.Min(1f, c.Y * f), MathF.Min(1f, c.Z * f), c.W);

    private static long Key(int from, int to) => ((long)from << 32) | (uint)to;

    private static T[] Reuse<T>(T[] current, int length) => current.Length == length ? current : new T[length];

    private sealed class Scratch
    {
        public readonly GluTessellator Tess = new();
        public readonly List<Vector2> Positions = new();
        public readonly Dictionary<Vector2, int> Welded = new();
        /// <summary>Three indices into <see cref="Positions"/> per triangle, counter-clockwise in x/y.</summary>
        public readonly List<int> Triangles = new();
        public readonly HashSet<long> Edges = new();
        public readonly List<int> Boundary = new();

        public void Begin()
        {
            Positions.Clear();
            Welded.Clear();
            Triangles.Clear();
        }

        /// <summary>Keeps triangles with area, turned counter-clockwise in x/y.</summary>
        public void AddTriangle(int a, int b, int c)
        {
            if (a == b || b == c || a == c)
                return;
            Vector2 pa = Positions[a], pb = Positions[b], pc = Positions[c];
            float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (cross == 0f)
                return;
            Triangles.Add(a);
            if (cross > 0f)
            {
                Triangles.Add(b);
                Triangles.Add(c);
            }
            else
            {
                Triangles.Add(c);
                Triangles.Add(b);
            }
        }
    }
}
