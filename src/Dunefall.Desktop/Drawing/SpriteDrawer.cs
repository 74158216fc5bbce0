/*
 * Has each sprite renderer describe itself as local rectangles, moves their corners into world
 * space and queues them in a QuadBatch. The batch decides when they are drawn, so its Begin must
 * already have set the view.
 */
using Dunefall.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;

namespace Dunefall.Desktop.Drawing;

/// <summary>Turns <see cref="SpriteRenderer"/>s into world-space quads (nine when sliced) in a <see cref="QuadBatch"/>.</summary>
internal sealed class SpriteDrawer
{
    private readonly TextureCache textures;
    /// <summary>
    /// Refilled by each Draw, so only the first n entries belong to the current sprite; nine is the
    /// most a sliced sprite needs.
    /// </summary>
    private readonly SpriteQuad[] quads = new SpriteQuad[9];

    public SpriteDrawer(TextureCache textures) => this.textures = textures;

    public void Draw(SpriteRenderer renderer, QuadBatch batch)
    {
        var sprite = renderer.Sprite;
        if (sprite is null) return;
        int n = renderer.BuildQuads(quads);
        if (n == 0) return;
        var tex = textures.Get(sprite.Texture);
        var sampler = TextureCache.SamplerFor(sprite.Texture);
        var world = renderer.Transform.LocalToWorldMatrix;
        var color = Xna.Premultiplied(renderer.Color);
        for (int i = 0; i < n; i++)
        {
            var q = quads[i];
            // Each corner pairs its position with the matching uv extreme, so UvMin.Y belongs to
            // the bottom edge.
            batch.Add(tex, sampler, BlendState.AlphaBlend,
                Vertex(world, q.Min.X, q.Min.Y, color, q.UvMin.X, q.UvMin.Y),
                Vertex(world, q.Max.X, q.Min.Y, color, q.UvMax.X, q.UvMin.Y),
                Vertex(world, q.Max.X, q.Max.Y, color, q.UvMax.X, q.UvMax.Y),
                Vertex(world, q.Min.X, q.Max.Y, color, q.UvMin.X, q.UvMax.Y));
        }
    }

    /// <summary>
    /// Places a local point of the z = 0 plane in the world: (-0.5, 0.5) under a pure translation
    /// by (5, 2, 0) lands at (4.5, 2.5, 0).
    /// </summary>
    internal static VertexPositionColorTexture Vertex(in System.Numerics.Matrix4x4 world, float x, float y, Color color, float u, float v)
    {
        var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(x, y, 0), world);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, p.Z), color, new Vector2(u, v));
    }
}
