using Microsoft.Xna.Framework.Graphics;

namespace Dunefall.Desktop.Drawing;

/// <summary>
/// One layer of the picture (the world through its cameras, the interface on top, …). Layers draw in order of
/// <see cref="Order"/> into whatever target is bound, sized <see cref="RenderContext.Width"/> ×
/// <see cref="RenderContext.Height"/>.
/// </summary>
internal interface IRenderer
{
    int Order { get; }

    void Draw(RenderContext context);
}

/// <summary>What every layer draws with.</summary>
internal sealed class RenderContext(GraphicsDevice device, TextureCache textures, QuadBatch batch, TextDrawer text)
{
    public GraphicsDevice Device { get; } = device;
    public TextureCache Textures { get; } = textures;
    public QuadBatch Batch { get; } = batch;
    public TextDrawer Text { get; } = text;

    /// <summary>Pixel size of the target being drawn.</summary>
    public int Width { get; set; }
    public int Height { get; set; }
}
