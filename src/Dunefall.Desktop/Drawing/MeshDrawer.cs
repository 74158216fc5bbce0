/*
 * Keeps vertex and index buffers for engine meshes and issues the indexed draws that put them on
 * the bound target. Draw asks Upload for the mesh's cached buffers, which are refilled only when
 * the mesh version, texture transform or vertex-colour choice has changed, then sets the effect
 * and device state and draws. Upload builds vertices in an array shared by all meshes and falls
 * back to ComputeNormals, which has a shared array too, so calls must not overlap. Sweep has to be
 * called from time to time to free the buffers of collected meshes.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dunefall.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Mesh = Dunefall.Engine.Rendering.Mesh;

namespace Dunefall.Desktop.Drawing;

/// <summary>A mesh vertex with everything <see cref="BasicEffect"/> may read.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct MeshVertex : IVertexType
{
    public Vector3 Position;
    public Vector3 Normal;
    public Color Color;
    public Vector2 TextureCoordinate;

    /// <summary>
    /// Offsets must follow the field order: two 12-byte vectors, a 4-byte colour at 24 and an
    /// 8-byte vector at 28, 36 bytes in all. A field added or moved without changing these makes
    /// the GPU read the wrong bytes.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}

/// <summary>
/// Draws <see cref="MeshRenderer"/>s through <see cref="BasicEffect"/>: vertex colours, a texture, and the
/// directional light of <see cref="RenderSettings"/> for lit materials. Each mesh is uploaded once per version
/// (and again if the material's texture transform or vertex-colour choice differs from the last upload).
/// </summary>
internal sealed class MeshDrawer : IDisposable
{
    private sealed class GpuMesh : IDisposable
    {
        public VertexBuffer? Vertices;
        public IndexBuffer? Indices;
        /// <summary>
        /// Written only after both buffers are filled, so a rejected upload keeps the old stamp and
        /// the mesh is checked again at its next draw.
        /// </summary>
        public int Version = -1;
        public System.Numerics.Vector2 UvScale, UvOffset;
        public bool VertexColors;
        public int Triangles;

        public void Dispose()
        {
            Vertices?.Dispose();
            Indices?.Dispose();
        }
    }

    private readonly GraphicsDevice device;
    private readonly TextureCache textures;
    private readonly BasicEffect effect;
    /// <summary>
    /// Weak keys let a mesh be collected although its buffers are cached here.
    /// </summary>
    private readonly ConditionalWeakTable<Mesh, GpuMesh> table = new();
    /// <summary>
    /// Holds each GpuMesh strongly beside a weak reference to its mesh, so the buffers can still be
    /// reached and disposed once the mesh is gone and the table no longer yields them.
    /// </summary>
    private readonly List<(WeakReference<Mesh> Mesh, GpuMesh Gpu)> all = new();
    /// <summary>
    /// Grows to the largest mesh seen and is never shrunk; entries past the current vertex count
    /// are left over from earlier meshes.
    /// </summary>
    private MeshVertex[] scratch = Array.Empty<MeshVertex>();
    private System.Numerics.Vector3[] normals = Array.Empty<System.Numerics.Vector3>();

    public MeshDrawer(GraphicsDevice device, TextureCache textures)
    {
        this.device = device;
        this.textures = textures;
        effect = new BasicEffect(device) { VertexColorEnabled = true, SpecularColor = Vector3.Zero };
    }

    public int DrawCalls { get; private set; }

    public void ResetStats() => DrawCalls = 0;

    public void Draw(MeshRenderer renderer, in Matrix view, in Matrix projection, bool transparent)
    {
        var mesh = renderer.Mesh;
        var material = renderer.Material;
        if (mesh is null || material is null || mesh.IsEmpty) return;
        var gpu = Upload(mesh, material);
        // A null result means the triangle list was rejected; the mesh is then skipped without
        // touching device state.
        if (gpu?.Vertices is null || gpu.Indices is null || gpu.Triangles == 0) return;

        effect.World = Xna.Matrix(renderer.Transform.LocalToWorldMatrix);
        effect.View = view;
        effect.Projection = projection;
        var tint = Xna.Premultiplied(material.Color).ToVector4();
        effect.DiffuseColor = new Vector3(tint.X, tint.Y, tint.Z);
        effect.Alpha = tint.W;
        if (material.Texture is { } tex)
        {
            effect.TextureEnabled = true;
            effect.Texture = textures.Get(tex);
            device.SamplerStates[0] = TextureCache.SamplerFor(tex);
        }
        else
        {
            effect.TextureEnabled = false;
            effect.Texture = null;
        }
        effect.LightingEnabled = material.Lit;
        if (material.Lit)
        {
            var dir = RenderSettings.LightDirection;
            effect.AmbientLightColor = Xna.Opaque(RenderSettings.AmbientColor).ToVector3();
            effect.DirectionalLight0.Enabled = true;
            // A zero direction would normalise to NaN, so it is replaced by one along negative z.
            effect.DirectionalLight0.Direction = Vector3.Normalize(Xna.Vector(dir.LengthSquared() > 0 ? dir : -System.Numerics.Vector3.UnitZ));
            effect.DirectionalLight0.DiffuseColor = Xna.Opaque(RenderSettings.LightColor).ToVector3();
            effect.DirectionalLight0.SpecularColor = Vector3.Zero;
            effect.DirectionalLight1.Enabled = false;
            effect.DirectionalLight2.Enabled = false;
        }

        // Transparent meshes test depth without writing it, so they stay hidden behind solid ones
        // but do not block what is drawn after them. Additive has an effect only when transparent
        // is true.
        device.BlendState = transparent ? (material.Additive ? QuadBatch.Additive : BlendState.AlphaBlend) : BlendState.Opaque;
        device.DepthStencilState = transparent ? DepthStencilState.DepthRead : DepthStencilState.Default;
        device.RasterizerState = RasterizerState.CullNone;
        device.SetVertexBuffer(gpu.Vertices);
        device.Indices = gpu.Indices;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // Set again after Apply, so that the texture's own sampler is the one in force for the
            // draw call.
            if (effect.TextureEnabled && material.Texture is { } t) device.SamplerStates[0] = TextureCache.SamplerFor(t);
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, gpu.Triangles);
            DrawCalls++;
        }
    }

    private GpuMesh? Upload(Mesh mesh, Material material)
    {
        if (!table.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            table.Add(mesh, gpu);
            all.Add((new WeakReference<Mesh>(mesh), gpu));
        }
        // Colours count only when there is exactly one per vertex; otherwise every vertex is white
        // and the material's tint shows unchanged.
        bool vc = material.VertexColors && mesh.Colors.Length == mesh.VertexCount;
        // There is one entry per mesh, not per material: two materials with different texture
        // transforms sharing a mesh make it upload again at each switch between them.
        if (gpu.Version == mesh.Version && gpu.UvScale == material.TextureScale && gpu.UvOffset == material.TextureOffset && gpu.VertexColors == vc)
            return gpu;

        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        int n = verts.Length;
        if (tris.Length % 3 != 0) return null;
        // The unsigned comparison also catches negative indices: -1 becomes 4294967295, which is
        // never below n.
        foreach (int i in tris) if ((uint)i >= (uint)n) return null; // a broken mesh draws nothing rather than crashing the frame

        if (scratch.Length < n) scratch = new MeshVertex[n];
        // The computed array is shared and may be longer than n; it is read in the loop below
        // before another call can overwrite it.
        var meshNormals = mesh.Normals.Length == n ? mesh.Normals : ComputeNormals(verts, tris);
        var uv = mesh.Uv.Length == n ? mesh.Uv : null;
        var colors = vc ? mesh.Colors : null;
        for (int i = 0; i < n; i++)
        {
            // Scale and offset apply before the flip: v 0.25 with scale 1 and offset 0.5 gives
            // 0.75, stored as 0.25.
            var u = uv is null ? System.Numerics.Vector2.Zero : uv[i] * material.TextureScale + material.TextureOffset;
            scratch[i] = new MeshVertex
            {
                Position = Xna.Vector(verts[i]),
                Normal = Xna.Vector(meshNormals[i]),
                Color = colors is null ? Color.White : Xna.Premultiplied(colors[i]),
                // mesh uvs have v up; textures have row 0 at the top
                TextureCoordinate = new Vector2(u.X, 1f - u.Y),
            };
        }

        // A larger buffer is reused. Its stale tail is harmless because the indices were checked
        // to be below n.
        if (gpu.Vertices is null || gpu.Vertices.VertexCount < n)
        {
            gpu.Vertices?.Dispose();
            gpu.Vertices = new VertexBuffer(device, MeshVertex.Declaration, Math.Max(n, 4), BufferUsage.WriteOnly);
        }
        gpu.Vertices.SetData(scratch, 0, n);

        // With 65535 vertices the highest index is 65534, which still fits 16 bits; one vertex
        // more switches to 32 bits and forces a new index buffer.
        bool small = n <= ushort.MaxValue;
        var size = small ? IndexElementSize.SixteenBits : IndexElementSize.ThirtyTwoBits;
        if (gpu.Indices is null || gpu.Indices.IndexCount < tris.Length || gpu.Indices.IndexElementSize != size)
        {
            gpu.Indices?.Dispose();
            gpu.Indices = new IndexBuffer(device, size, Math.Max(tris.Length, 3), BufferUsage.WriteOnly);
        }
        if (small)
        {
            var shorts = new ushort[tris.Length];
            for (int i = 0; i < tris.Length; i++) shorts[i] = (ushort)tris[i];
            gpu.Indices.SetData(shorts);
        }
        else gpu.Indices.SetData(tris);

        // Limits the draw to this mesh's triangles when the index buffer is longer than needed.
        gpu.Triangles = tris.Length / 3;
        gpu.Version = mesh.Version;
        gpu.UvScale = material.TextureScale;
        gpu.UvOffset = material.TextureOffset;
        gpu.VertexColors = vc;
        return gpu;
    }

    /// <summary>Area-weighted vertex normals from the triangles' own facing.</summary>
    private System.Numerics.Vector3[] ComputeNormals(System.Numerics.Vector3[] verts, int[] tris)
    {
        if (normals.Length < verts.Length) normals = new System.Numerics.Vector3[verts.Length];
        // The array is reused and the loop below adds to it, so sums from the previous mesh must
        // go first.
        Array.Clear(normals, 0, verts.Length);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = verts[tris[t]]; var b = verts[tris[t + 1]]; var c = verts[tris[t + 2]];
            // The cross product is twice the triangle's area long, so larger triangles weigh more:
            // corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1) for an area of 0.5.
            var f = System.Numerics.Vector3.Cross(b - a, c - a);
            normals[tris[t]] += f; normals[tris[t + 1]] += f; normals[tris[t + 2]] += f;
        }
        // Vertices that no triangle uses, or whose facings cancel out, have a zero sum and get
        // negative z instead of NaN.
        for (int i = 0; i < verts.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? System.Numerics.Vector3.Normalize(normals[i]) : -System.Numerics.Vector3.UnitZ;
        return normals;
    }

    /// <summary>Releases buffers of meshes that no longer exist.</summary>
    public void Sweep()
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Mesh.TryGetTarget(out _)) continue;
            all[i].Gpu.Dispose();
            all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        // The list reaches every buffer not yet swept, since Upload adds each new entry to it as
        // well as to the table.
        foreach (var (_, g) in all) g.Dispose();
        all.Clear();
        effect.Dispose();
    }
}
