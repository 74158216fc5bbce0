/*
 * Turns an emitter's particles into quads spanned by the given right and up vectors and queues
 * them in a QuadBatch, in the emitter's own order. Nothing reaches the device here unless the
 * batch has to flush, so the caller sets the view with Begin and flushes at the end.
 */
using Dunefall.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;

namespace Dunefall.Desktop.Drawing;

/// <summary>Draws each live particle of a <see cref="ParticleEmitter"/> as a camera-facing quad.</summary>
internal sealed class ParticleDrawer
{
    private readonly TextureCache textures;

    public ParticleDrawer(TextureCache textures) => this.textures = textures;

    public void Draw(ParticleEmitter emitter, QuadBatch batch, System.Numerics.Vector3 right, System.Numerics.Vector3 up)
    {
        if (emitter.ParticleCount == 0) return;
        // An emitter without a sprite uses the shared soft dot.
        var sprite = emitter.Sprite ?? Procedural.SharedSoftDot;
        var tex = textures.Get(sprite.Texture);
        var sampler = TextureCache.SamplerFor(sprite.Texture);
        var blend = emitter.Additive ? QuadBatch.Additive : BlendState.AlphaBlend;
        var (u0, v0, u1, v1) = sprite.UvRect;
        foreach (ref readonly var p in emitter.Particles)
        {
            float half = emitter.SizeOf(p) * 0.5f;
            if (half <= 0) continue;
            var color = Xna.Premultiplied(emitter.ColorOf(p));
            // Rotation is in degrees. At 90, c is 0 and s is 1, so the quad's x axis becomes up
            // and its y axis becomes minus right: a quarter turn from right towards up.
            float c = MathF.Cos(p.Rotation * (MathF.PI / 180f)), s = MathF.Sin(p.Rotation * (MathF.PI / 180f));
            var ax = (right * c + up * s) * half;
            var ay = (up * c - right * s) * half;
            var pos = p.Position;
            // The bottom corners take v1 and the top ones v0, because v grows downwards in the
            // texture.
            batch.Add(tex, sampler, blend,
                new VertexPositionColorTexture(Xna.Vector(pos - ax - ay), color, new Vector2(u0, v1)),
                new VertexPositionColorTexture(Xna.Vector(pos + ax - ay), color, new Vector2(u1, v1)),
                new VertexPositionColorTexture(Xna.Vector(pos + ax + ay), color, new Vector2(u1, v0)),
                new VertexPositionColorTexture(Xna.Vector(pos - ax + ay), color, new Vector2(u0, v0)));
        }
    }
}
