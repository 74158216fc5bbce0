using System.Numerics;

namespace Dunefall.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a colour, an optional texture, lit or unlit, with or without the mesh's vertex
/// colours. The name matters: level data swaps materials by name. Queues below <see cref="TransparentQueue"/> draw
/// opaque with depth writes; from it on they blend and draw back to front with the sprites.
/// </summary>
public sealed class Material
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    public Material(string name = "Material") { Name = name; }

    /// <summary>A copy with the same settings (the texture is shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Lit = source.Lit;
        VertexColors = source.VertexColors;
        RenderQueue = source.RenderQueue;
        Additive = source.Additive;
    }

    public string Name { get; set; }

    /// <summary>Multiplies the texture and the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture2DData? Texture { get; set; }

    /// <summary>Texture coordinate transform: uv × scale + offset.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Shaded by <see cref="RenderSettings"/>' directional light using the mesh normals.</summary>
    public bool Lit { get; set; }

    /// <summary>Multiply by the mesh's per-vertex colours.</summary>
    public bool VertexColors { get; set; } = true;

    public int RenderQueue { get; set; } = OpaqueQueue;

    /// <summary>Adds to what is behind instead of covering it (transparent queue only).</summary>
    public bool Additive { get; set; }

    public bool IsTransparent => RenderQueue >= TransparentQueue;

    public override string ToString() => Name;
}

/// <summary>Scene-wide lighting for lit materials.</summary>
public static class RenderSettings
{
    /// <summary>Direction the light travels (world space, normalised when used).</summary>
    public static Vector3 LightDirection { get; set; } = new(0.35f, -0.5f, 0.8f);
    public static Color LightColor { get; set; } = new(0.85f, 0.85f, 0.85f);
    public static Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.45f);
}
