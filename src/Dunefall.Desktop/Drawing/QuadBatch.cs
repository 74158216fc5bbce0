using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunefall.Desktop.Drawing;

/// <summary>
/// Collects textured, coloured quads already placed in world (or screen) space and draws them in as few calls as
/// the texture and blend changes allow. Vertices are premultiplied; corners go bottom left, bottom right, top
/// right, top left.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private int quads;
    private Texture2D? texture;
    private SamplerState sampler = SamplerState.LinearClamp;
    private BlendState blend = BlendState.AlphaBlend;
    private DepthStencilState depth = DepthStencilState.DepthRead;
    private Rectangle? scissor;

    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true, Name = "Dunefall.Clipped" };

    /// <summary>Adds what is drawn to what is behind (premultiplied colours).</summary>
    public static readonly BlendState Additive = new()
    {
        Name = "Dunefall.Additive",
        ColorSourceBlend = Blend.One, AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)v; indices[i + 4] = (short)(v + 2); indices[i + 5] = (short)(v + 3);
        }
    }

    public int DrawCalls { get; private set; }

    /// <summary>Starts a run of quads seen through <paramref name="view"/> and <paramref name="projection"/>.</summary>
    public void Begin(Matrix view, Matrix projection, DepthStencilState depthState)
    {
        Flush();
        effect.World = Matrix.Identity;
        effect.View = view;
        effect.Projection = projection;
        depth = depthState;
    }

    /// <summary>Limits following quads to a rectangle of the target (top-left origin pixels); null for none.</summary>
    public void SetClip(Rectangle? rect)
    {
        if (rect == scissor) return;
        Flush();
        scissor = rect;
    }

    public void Add(Texture2D tex, SamplerState samplerState, BlendState blendState,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br, in VertexPositionColorTexture tr, in VertexPositionColorTexture tl)
    {
        if (quads > 0 && (tex != texture || samplerState != sampler || blendState != blend)) Flush();
        if (quads == MaxQuads) Flush();
        texture = tex;
        sampler = samplerState;
        blend = blendState;
        int v = quads * 4;
        vertices[v] = bl; vertices[v + 1] = br; vertices[v + 2] = tr; vertices[v + 3] = tl;
        quads++;
    }

    /// <summary>An axis-aligned quad in the x/y plane at depth z with uv corners (u0, v0) top left, (u1, v1) bottom right.</summary>
    public void AddRect(Texture2D tex, SamplerState samplerState, BlendState blendState, float x0, float y0, float x1, float y1, float z,
        float u0, float v0, float u1, float v1, Color color)
    {
        Add(tex, samplerState, blendState,
            new VertexPositionColorTexture(new Vector3(x0, y0, z), color, new Vector2(u0, v1)),
            new VertexPositionColorTexture(new Vector3(x1, y0, z), color, new Vector2(u1, v1)),
            new VertexPositionColorTexture(new Vector3(x1, y1, z), color, new Vector2(u1, v0)),
            new VertexPositionColorTexture(new Vector3(x0, y1, z), color, new Vector2(u0, v0)));
    }

    public void Flush()
    {
        if (quads == 0 || texture is null) { quads = 0; return; }
        device.BlendState = blend;
        device.DepthStencilState = depth;
        if (scissor is { } clip)
        {
            device.RasterizerState = Clipped;
            device.ScissorRectangle = clip;
        }
        else device.RasterizerState = RasterizerState.CullNone;
        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        device.SamplerStates[0] = sampler;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        DrawCalls++;
        quads = 0;
    }

    public void ResetStats() => DrawCalls = 0;

    public void Dispose() => effect.Dispose();
}
