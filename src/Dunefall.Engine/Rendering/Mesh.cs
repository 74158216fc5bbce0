using System.Numerics;

namespace Dunefall.Engine.Rendering;

/// <summary>
/// Triangle mesh data for a renderer. A triangle faces the side its normal Cross(b − a, c − a) points to;
/// seen from that side (x right, y up, looking along +z) its corners run clockwise. Every assignment bumps
/// <see cref="Version"/> so renderers know to upload again; call <see cref="MarkChanged"/> after editing an
/// array in place.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Vector4[] colors = Array.Empty<Vector4>();
    private Vector3[] normals = Array.Empty<Vector3>();

    public string Name { get; set; } = "";

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set { triangles = value ?? Array.Empty<int>(); MarkChanged(); }
    }

    public Vector2[] Uv
    {
        get => uv;
        set { uv = value ?? Array.Empty<Vector2>(); MarkChanged(); }
    }

    /// <summary>Per-vertex colour, rgba in 0..1.</summary>
    public Vector4[] Colors
    {
        get => colors;
        set { colors = value ?? Array.Empty<Vector4>(); MarkChanged(); }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;
    public bool IsEmpty => triangles.Length == 0;

    public void MarkChanged() => Version++;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        triangles = Array.Empty<int>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Vector4>();
        normals = Array.Empty<Vector3>();
        Bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = new Bounds(min, max);
    }

    /// <summary>Throws when an index points past the vertices or an attribute array has the wrong length.</summary>
    public void Validate()
    {
        if (triangles.Length % 3 != 0)
            throw new InvalidOperationException($"Mesh '{Name}': triangle index count {triangles.Length} is not a multiple of 3");
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new InvalidOperationException($"Mesh '{Name}': triangle index {i} is outside the {vertices.Length} vertices");
        Check(uv.Length, nameof(Uv));
        Check(colors.Length, nameof(Colors));
        Check(normals.Length, nameof(Normals));

        void Check(int length, string what)
        {
            if (length != 0 && length != vertices.Length)
                throw new InvalidOperationException($"Mesh '{Name}': {what} has {length} entries for {vertices.Length} vertices");
        }
    }
}
