using Dunefall.Objects;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineCamera = Dunefall.Engine.Rendering.Camera;
using EngineColor = Dunefall.Engine.Rendering.Color;
using EngineScene = Dunefall.Engine.Scene;
using EngineTime = Dunefall.Engine.Time;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Dunefall.Desktop;

/// <summary>
/// Draws drops as liquid. Per material, soft round dots are summed (alpha only) into a render target, the
/// material's pattern is written into its colour, and the result is cut at a threshold with
/// <see cref="AlphaTestEffect"/>: a dark rim at a lower threshold, a light edge shifted up-left, then the fill.
/// Colour and pattern both tell the materials apart. Every pass is cut (scissored) to the screen box around the
/// material's dots, so the cost follows what the drops cover; a material with no dot on screen is skipped.
/// </summary>
/// <remarks>
/// <see cref="Prepare"/> switches render targets, so call it before the frame's own target is drawn to;
/// <see cref="Draw"/> then composites onto whatever target is current.
/// </remarks>
internal sealed class LiquidDrawer : IDisposable
{
    private const int DotSize = 64;
    private const int PatternSize = 64;
    /// <summary>Screen pixels one pattern tile covers.</summary>
    private const float PatternPixels = 56f;
    private const float RimShade = 0.55f;
    private const float HighlightShade = 1.55f;
    private const float HighlightShift = 2f;

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly AlphaTestEffect cut;
    private readonly Texture2D dot;
    private readonly Dictionary<LiquidPattern, Texture2D> patterns = new();
    private readonly RenderTarget2D?[] layers = new RenderTarget2D?[LiquidLooks.Drawn.Length];
    private readonly bool[] layerUsed = new bool[LiquidLooks.Drawn.Length];
    private readonly LiquidLook[] layerLooks = new LiquidLook[LiquidLooks.Drawn.Length];
    private readonly Rectangle[] layerBounds = new Rectangle[LiquidLooks.Drawn.Length];
    private readonly Texture2D blank;
    private readonly List<Rectangle> dots = new();
    private LiquidRenderer? renderer;
    private int width, height;

    // cleared margin around a box: keeps the filtered samples at its edge and the shifted highlight on cleared texels
    private const int BoundsPad = 4;

    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>Draws every pass over the whole screen, as before the boxes (the drawing bench's baseline).</summary>
    internal bool FullScreen { get; set; }

    private static readonly BlendState SumCoverage = new()
    {
        ColorSourceBlend = Blend.Zero, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
        ColorBlendFunction = BlendFunction.Add, AlphaBlendFunction = BlendFunction.Add,
    };

    private static readonly BlendState ReplaceColour = new()
    {
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
        ColorBlendFunction = BlendFunction.Add, AlphaBlendFunction = BlendFunction.Add,
    };

    public LiquidDrawer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        cut = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater };
        dot = MakeDot(device);
        blank = new Texture2D(device, 1, 1);
        blank.SetData(new[] { XnaColor.White });
    }

    /// <summary>Renders the coverage of every material's drops seen by <paramref name="camera"/>; false when there is nothing to draw.</summary>
    public bool Prepare(EngineScene scene, EngineCamera camera, int targetWidth, int targetHeight)
    {
        Array.Clear(layerUsed);
        renderer = LiquidRenderer.For(scene);
        var drops = DropRegistry.For(scene).Drops;
        if (renderer is null || drops.Count == 0 || targetWidth <= 0 || targetHeight <= 0) return false;
        width = targetWidth;
        height = targetHeight;

        var pixelsPerUnit = targetHeight / (2f * camera.OrthographicSize);
        var baseRadius = renderer.BlobRadius * pixelsPerUnit;
        var previous = device.GetRenderTargets();
        var any = false;
        var screen = new Rectangle(0, 0, targetWidth, targetHeight);
        for (var layer = 0; layer < LiquidLooks.Drawn.Length; layer++)
        {
            var material = LiquidLooks.Drawn[layer];
            if (!HasDrops(drops, material)) continue;
            // the box around this material's dots on screen
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            dots.Clear();
            for (var i = 0; i < drops.Count; i++)
            {
                var drop = drops[i];
                if (drop.DropMaterial != material) continue;
                var p = camera.WorldToScreenPoint(drop.Transform.Position);
                var scale = drop.dropModel is { } model ? model.LossyScale.X : 1f;
                var r = baseRadius * scale;
                if (r < 0.5f) continue;
                var x = p.X * targetWidth / camera.PixelWidth;
                var y = targetHeight - p.Y * targetHeight / camera.PixelHeight;
                if (x < -r || y < -r || x > targetWidth + r || y > targetHeight + r) continue;
                var rect = new Rectangle((int)(x - r), (int)(y - r), (int)(2 * r), (int)(2 * r));
                dots.Add(rect);
                minX = MathF.Min(minX, rect.Left);
                minY = MathF.Min(minY, rect.Top);
                maxX = MathF.Max(maxX, rect.Right);
                maxY = MathF.Max(maxY, rect.Bottom);
            }
            if (dots.Count == 0) continue;
            var bounds = FullScreen ? screen : Rectangle.Intersect(screen, new Rectangle((int)minX - BoundsPad, (int)minY - BoundsPad,
                (int)maxX - (int)minX + 2 * BoundsPad, (int)maxY - (int)minY + 2 * BoundsPad));
            if (bounds.Width <= 0 || bounds.Height <= 0) continue;
            layerBounds[layer] = bounds;

            var target = Layer(layer);
            device.SetRenderTarget(target);
            device.ScissorRectangle = bounds;
            // clear the box only: outside it the target is never read
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Scissored);
            batch.Draw(blank, bounds, XnaColor.Transparent);
            batch.End();

            batch.Begin(SpriteSortMode.Deferred, SumCoverage, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
            foreach (var rect in dots) batch.Draw(dot, rect, XnaColor.White);
            batch.End();

            var look = renderer.LookOf(material);
            layerLooks[layer] = look;
            batch.Begin(SpriteSortMode.Deferred, ReplaceColour, SamplerState.LinearWrap, DepthStencilState.None, Scissored);
            batch.Draw(Pattern(look), new Rectangle(0, 0, targetWidth, targetHeight), PatternWindow(look.Kind), XnaColor.White);
            batch.End();

            layerUsed[layer] = true;
            any = true;
        }
        device.SetRenderTargets(previous);
        return any;
    }

    /// <summary>Composites the prepared liquid onto the current render target.</summary>
    public void Draw()
    {
        if (renderer is null) return;
        var vp = device.Viewport;
        cut.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        cut.View = Matrix.Identity;
        cut.World = Matrix.Identity;
        var dest = new Rectangle(0, 0, vp.Width, vp.Height);
        var shifted = new Rectangle((int)-HighlightShift, (int)-HighlightShift, vp.Width, vp.Height);
        var screen = new Rectangle(0, 0, vp.Width, vp.Height);
        var fill = Reference(renderer.Threshold);
        var rim = Reference(renderer.RimThreshold);
        for (var layer = 0; layer < layers.Length; layer++)
        {
            if (!layerUsed[layer]) continue;
            var target = layers[layer]!;
            var box = Rectangle.Intersect(screen, layerBounds[layer]);
            device.ScissorRectangle = box;
            Pass(target, dest, rim, RimShade);
            var up = box;
            up.Offset(-(int)HighlightShift, -(int)HighlightShift);
            device.ScissorRectangle = Rectangle.Intersect(screen, up);
            Pass(target, shifted, fill, HighlightShade);
            device.ScissorRectangle = box;
            Pass(target, dest, fill, 1f);
        }
    }

    private void Pass(Texture2D source, Rectangle dest, int reference, float shade)
    {
        cut.ReferenceAlpha = reference;
        cut.DiffuseColor = new Vector3(shade);
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, Scissored, cut);
        batch.Draw(source, dest, XnaColor.White);
        batch.End();
    }

    private static int Reference(float threshold) => Math.Clamp((int)MathF.Round(threshold * 255f), 0, 254);

    private static bool HasDrops(IReadOnlyList<Ball> drops, DropMaterial material)
    {
        for (var i = 0; i < drops.Count; i++)
            if (drops[i].DropMaterial == material) return true;
        return false;
    }

    private RenderTarget2D Layer(int index)
    {
        var t = layers[index];
        if (t is not null && t.Width == width && t.Height == height) return t;
        t?.Dispose();
        t = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        layers[index] = t;
        return t;
    }

    /// <summary>The part of the tiled pattern shown this frame; bubbles rise, ripples drift, crust creeps.</summary>
    private Rectangle PatternWindow(LiquidPattern kind)
    {
        var t = EngineTime.TimeSinceStart;
        var scale = PatternSize / PatternPixels;
        var (dx, dy) = kind switch
        {
            LiquidPattern.Bubbles => (0f, t * 22f),
            LiquidPattern.Waves => (t * 14f, 0f),
            LiquidPattern.Crust => (t * 3f, -t * 2f),
            _ => (0f, 0f),
        };
        return new Rectangle((int)dx, (int)dy, (int)MathF.Ceiling(width * scale), (int)MathF.Ceiling(height * scale));
    }

    private Texture2D Pattern(LiquidLook look)
    {
        if (patterns.TryGetValue(look.Kind, out var tex) && tex.Tag is LiquidLook made && made == look) return tex;
        tex?.Dispose();
        tex = new Texture2D(device, PatternSize, PatternSize) { Tag = look };
        tex.SetData(LiquidPatterns.Make(look, PatternSize));
        patterns[look.Kind] = tex;
        return tex;
    }

    private static Texture2D MakeDot(GraphicsDevice device)
    {
        var data = new XnaColor[DotSize * DotSize];
        for (var y = 0; y < DotSize; y++)
        for (var x = 0; x < DotSize; x++)
        {
            var dx = (x + 0.5f) / DotSize * 2 - 1;
            var dy = (y + 0.5f) / DotSize * 2 - 1;
            var d2 = dx * dx + dy * dy;
            var a = d2 >= 1 ? 0f : (1 - d2) * (1 - d2);
            data[y * DotSize + x] = new XnaColor(1f, 1f, 1f, a);
        }
        var t = new Texture2D(device, DotSize, DotSize);
        t.SetData(data);
        return t;
    }

    public void Dispose()
    {
        foreach (var l in layers) l?.Dispose();
        foreach (var p in patterns.Values) p.Dispose();
        dot.Dispose();
        blank.Dispose();
        cut.Dispose();
        batch.Dispose();
    }
}

/// <summary>The tileable pattern pictures of the liquids, made in code.</summary>
internal static class LiquidPatterns
{
    public static XnaColor[] Make(LiquidLook look, int size)
    {
        var data = new XnaColor[size * size];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            float u = (float)x / size, v = (float)y / size;
            var k = Mix(look.Kind, u, v);
            data[y * size + x] = ToXna(EngineColor.Lerp(look.Fill, look.Pattern, k) * 0.62f);
        }
        return data;
    }

    /// <summary>How much of the pattern colour shows at (u, v) in the tile, 0..1.</summary>
    private static float Mix(LiquidPattern kind, float u, float v)
    {
        switch (kind)
        {
            case LiquidPattern.Bubbles:
                return MathF.Max(Ring(u, v, 0.25f, 0.3f, 0.12f), MathF.Max(Ring(u, v, 0.72f, 0.68f, 0.08f), Ring(u, v, 0.62f, 0.15f, 0.05f)));
            case LiquidPattern.Waves:
            {
                var s = MathF.Sin((v * 2 + 0.12f * MathF.Sin(u * MathF.Tau)) * MathF.Tau);
                return Smooth(0.55f, 0.9f, s) * 0.85f;
            }
            case LiquidPattern.Stripes:
            {
                var s = MathF.Sin((u + v) * 2 * MathF.Tau);
                return Smooth(0.2f, 0.45f, s) * 0.8f;
            }
            case LiquidPattern.Crust:
            {
                var n = Dunefall.Engine.Rendering.Procedural.TileableNoise(u, v, 4, 3, 7);
                return Smooth(0.55f, 0.7f, n) * 0.9f;
            }
            default:
            {
                var h = Dunefall.Engine.Rendering.Procedural.TileableNoise(u, v, 16, 1, 3);
                return h > 0.72f ? 1f : h < 0.22f ? 0.35f : 0f;
            }
        }
    }

    private static float Ring(float u, float v, float cx, float cy, float r)
    {
        // distance on the torus so the tile repeats without seams
        var dx = MathF.Abs(u - cx); dx = MathF.Min(dx, 1 - dx);
        var dy = MathF.Abs(v - cy); dy = MathF.Min(dy, 1 - dy);
        var d = MathF.Sqrt(dx * dx + dy * dy);
        return 1f - Smooth(0f, 0.02f, MathF.Abs(d - r));
    }

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static XnaColor ToXna(EngineColor c) => new(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), 1f);
}
