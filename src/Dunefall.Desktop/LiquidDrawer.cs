using Dunefall.Objects;
using Dunefall.Desktop.Drawing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineCamera = Dunefall.Engine.Rendering.Camera;
using EngineColor = Dunefall.Engine.Rendering.Color;
using EngineScene = Dunefall.Engine.Scene;
using EngineTime = Dunefall.Engine.Time;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Dunefall.Desktop;

/// <summary>
/// Draws drops as liquid. Per material, soft round dots are summed into a coverage, the material's pattern gives
/// the colour, and the result is cut at a threshold: a dark rim at a lower threshold, a light edge shifted up-left,
/// then the fill. Colour and pattern both tell the materials apart.
/// The cost follows what the drops cover. The screen is cut into small tiles (<see cref="LiquidTiles"/>): the cuts
/// are worked out only over the tiles where the liquid's edge may be, the tiles inside the liquid get the pattern
/// alone, and dots are summed only where the edge is read. That picture is made on the CPU
/// (<see cref="LiquidRaster"/>) and reaches the screen as one upload and a few quads: under a software GL a render
/// target made and read back within the frame cost more than all the liquid's pixels. The picture is made on a worker
/// from <see cref="Prepare"/> on, while the frame's sand and backdrop are drawn, and uploaded in <see cref="Draw"/>
/// with the GL's own call (<see cref="GlTextureUpload"/>), which leaves the queued drawing alone. Where that call is
/// not to be had, the picture is made and uploaded in <see cref="Prepare"/>, before the frame has drawn anything:
/// MonoGame's upload waits for all drawing queued so far.
/// A camera that does not cover the whole screen gets the GPU passes, cut to the drops' box.
/// </summary>
/// <remarks>
/// <see cref="Prepare"/> may switch render targets, so call it before the frame's own target is drawn to;
/// <see cref="Draw"/> then composites onto whatever target is current.
/// </remarks>
internal sealed class LiquidDrawer : IDisposable
{
    private const int DotSize = LiquidRaster.DotSize;
    private const int PatternSize = LiquidRaster.PatternSize;
    /// <summary>Screen pixels one pattern tile covers.</summary>
    private const float PatternPixels = 56f;
    private const float RimShade = LiquidRaster.Rim;
    private const float HighlightShade = LiquidRaster.Highlight;
    private const int HighlightShift = LiquidTiles.Shift;
    /// <summary>Pictures in turn, so an upload never waits for the GPU to finish drawing an earlier one.</summary>
    private const int Uploads = 3;

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly AlphaTestEffect cut;
    private readonly Texture2D dot;
    private readonly Dictionary<LiquidPattern, Texture2D> patterns = new();
    private readonly Dictionary<LiquidLook, Task<XnaColor[]>> patternTexels = new();
    private readonly RenderTarget2D?[] layers = new RenderTarget2D?[LiquidLooks.Drawn.Length];
    private readonly Layer[] drawn = new Layer[LiquidLooks.Drawn.Length];
    private readonly Texture2D blank;
    private readonly LiquidRaster raster;
    private readonly Texture2D?[] pictures = new Texture2D?[Uploads];
    private int picture;
    private bool rastered;
    // the picture being made on a worker, uploaded when it is drawn
    private Task<uint[]>? making;
    private LiquidRenderer? renderer;
    private int width, height;

    /// <summary>One material's part of this frame.</summary>
    private sealed class Layer
    {
        public bool Used;
        public readonly List<Rectangle> Dots = new();
        public readonly LiquidTiles Tiles = new();
        /// <summary>The screen box every GPU pass is cut to.</summary>
        public Rectangle Bounds;
        public RenderTarget2D? Target;
        public LiquidLook Look;
    }

    // cleared margin around a box: keeps the filtered samples at its edge and the shifted highlight on cleared texels
    private const int BoundsPad = 4;

    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>
    /// Draws every pass over the whole screen on the GPU: clear, dots, pattern and the three cuts, each over every
    /// pixel and each material in a target of its own (the drawing as it was before it followed the drops; the
    /// drawing bench's baseline).
    /// </summary>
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
        var dotTexels = DotTexels();
        dot = new Texture2D(device, DotSize, DotSize);
        dot.SetData(dotTexels);
        raster = new LiquidRaster(dotTexels);
        blank = new Texture2D(device, 1, 1);
        blank.SetData(new[] { XnaColor.White });
        for (var i = 0; i < drawn.Length; i++) drawn[i] = new Layer();
        // the usual looks' patterns, made off the main thread before the first drop shows
        foreach (var m in LiquidLooks.Drawn) PatternTexels(LiquidLooks.For(m));
    }

    /// <summary>Makes the liquid of every material's drops seen by <paramref name="camera"/>; false when there is nothing to draw.</summary>
    public bool Prepare(EngineScene scene, EngineCamera camera, int targetWidth, int targetHeight)
    {
        Settle();
        rastered = false;
        foreach (var l in drawn) { l.Used = false; l.Dots.Clear(); }
        renderer = LiquidRenderer.For(scene);
        var drops = DropRegistry.For(scene).Drops;
        if (renderer is null || drops.Count == 0 || targetWidth <= 0 || targetHeight <= 0) return false;
        width = targetWidth;
        height = targetHeight;

        // every drop's dot on screen, by material
        var pixelsPerUnit = targetHeight / (2f * camera.OrthographicSize);
        var baseRadius = renderer.BlobRadius * pixelsPerUnit;
        for (var i = 0; i < drops.Count; i++)
        {
            var drop = drops[i];
            var layer = Array.IndexOf(LiquidLooks.Drawn, drop.DropMaterial);
            if (layer < 0) continue;
            var scale = drop.dropModel is { } model ? model.LossyScale.X : 1f;
            var r = baseRadius * scale;
            if (r < 0.5f) continue;
            var p = camera.WorldToScreenPoint(drop.Transform.Position);
            var x = p.X * targetWidth / camera.PixelWidth;
            var y = targetHeight - p.Y * targetHeight / camera.PixelHeight;
            if (x < -r || y < -r || x > targetWidth + r || y > targetHeight + r) continue;
            drawn[layer].Dots.Add(new Rectangle((int)(x - r), (int)(y - r), (int)(2 * r), (int)(2 * r)));
        }

        var screen = new Rectangle(0, 0, targetWidth, targetHeight);
        // the CPU picture needs the camera's picture pixel for pixel; another camera gets the GPU passes in a box
        rastered = !FullScreen && camera.Rect == Dunefall.Engine.Rendering.ViewportRect.Full;
        var fill = Reference(renderer.Threshold);
        var rim = Reference(renderer.RimThreshold);
        if (rastered) raster.Begin(targetWidth, targetHeight);
        for (var layer = 0; layer < drawn.Length; layer++)
        {
            var l = drawn[layer];
            if (l.Dots.Count == 0) continue;
            l.Look = renderer.LookOf(LiquidLooks.Drawn[layer]);
            if (rastered)
            {
                raster.Add(l.Dots, l.Tiles, PatternTexels(l.Look).Result, PatternWindow(l.Look.Kind), fill, rim);
                continue;
            }
            l.Bounds = FullScreen ? screen : Rectangle.Intersect(screen, Box(l.Dots));
            if (l.Bounds.Width <= 0 || l.Bounds.Height <= 0) continue;
            l.Used = true;
            l.Target = OwnTarget(layer);
        }
        if (rastered)
        {
            if (!GlTextureUpload.Available) return Upload(raster.Make(), direct: false);
            making = Task.Run(raster.Make);
            return true;
        }

        var previous = device.GetRenderTargets();
        var any = false;
        foreach (var l in drawn)
        {
            if (!l.Used) continue;
            any = true;
            device.SetRenderTarget(l.Target);
            MakeLayer(l);
        }
        if (any) device.SetRenderTargets(previous);
        return any;
    }

    /// <summary>The layer's box in its target: cleared, the dots summed into its alpha, the pattern in its colour.</summary>
    private void MakeLayer(Layer l)
    {
        device.ScissorRectangle = l.Bounds;
        var screen = new Rectangle(0, 0, width, height);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Scissored);
        batch.Draw(blank, screen, XnaColor.Transparent);
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, SumCoverage, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
        foreach (var rect in l.Dots) batch.Draw(dot, rect, XnaColor.White);
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, ReplaceColour, SamplerState.LinearWrap, DepthStencilState.None, Scissored);
        batch.Draw(Pattern(l.Look), screen, PatternWindow(l.Look.Kind), XnaColor.White);
        batch.End();
    }

    private static Rectangle Box(List<Rectangle> dots)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var r in dots)
        {
            minX = Math.Min(minX, r.Left);
            minY = Math.Min(minY, r.Top);
            maxX = Math.Max(maxX, r.Right);
            maxY = Math.Max(maxY, r.Bottom);
        }
        return new Rectangle(minX - BoundsPad, minY - BoundsPad, maxX - minX + 2 * BoundsPad, maxY - minY + 2 * BoundsPad);
    }

    /// <summary>Composites the prepared liquid onto the current render target.</summary>
    public void Draw()
    {
        if (renderer is null) return;
        if (rastered)
        {
            if (making is { } made)
            {
                making = null;
                if (!Upload(made.GetAwaiter().GetResult(), direct: true)) return;
            }
            DrawPicture();
            return;
        }
        var vp = device.Viewport;
        cut.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        cut.View = Matrix.Identity;
        cut.World = Matrix.Identity;
        var dest = new Rectangle(0, 0, vp.Width, vp.Height);
        var shifted = new Rectangle(-HighlightShift, -HighlightShift, vp.Width, vp.Height);
        var screen = new Rectangle(0, 0, vp.Width, vp.Height);
        var fill = Reference(renderer.Threshold);
        var rim = Reference(renderer.RimThreshold);
        foreach (var l in drawn)
        {
            if (!l.Used) continue;
            var target = l.Target!;
            var box = Rectangle.Intersect(screen, l.Bounds);
            device.ScissorRectangle = box;
            Pass(target, dest, rim, RimShade);
            var up = box;
            up.Offset(-HighlightShift, -HighlightShift);
            device.ScissorRectangle = Rectangle.Intersect(screen, up);
            Pass(target, shifted, fill, HighlightShade);
            device.ScissorRectangle = box;
            Pass(target, dest, fill, 1f);
        }
    }

    /// <summary>A picture still being made is waited for and dropped.</summary>
    private void Settle()
    {
        if (making is not { } made) return;
        making = null;
        made.GetAwaiter().GetResult();
    }

    /// <summary>Uploads the CPU picture into the next texture in turn; false when it shows nothing.</summary>
    private bool Upload(uint[] pixels, bool direct)
    {
        var size = raster.Size;
        if (size.X == 0) return false;
        picture = (picture + 1) % Uploads;
        var tex = pictures[picture];
        if (tex is null || tex.Width < size.X || tex.Height < size.Y)
        {
            // grown in steps, so a pile spreading out does not make a new texture every frame
            var w = Math.Max(size.X, tex?.Width ?? 0) + 63 & ~63;
            var h = Math.Max(size.Y, tex?.Height ?? 0) + 63 & ~63;
            tex?.Dispose();
            pictures[picture] = tex = new Texture2D(device, w, h);
        }
        var area = new Rectangle(0, 0, size.X, size.Y);
        if (!direct || !GlTextureUpload.TryUpload(tex, area, pixels)) tex.SetData(0, area, pixels, 0, size.X * size.Y);
        return true;
    }

    /// <summary>The CPU picture's bands over the frame, where they are opaque.</summary>
    private void DrawPicture()
    {
        // a pixel is either the liquid's, opaque, or untouched: transparent black under premultiplied blending
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        var tex = pictures[picture];
        foreach (var s in raster.Strips) batch.Draw(tex, s.Screen, new Rectangle(s.At.X, s.At.Y, s.Screen.Width, s.Screen.Height), XnaColor.White);
        batch.End();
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

    /// <summary>A screen-sized target of the material's own.</summary>
    private RenderTarget2D OwnTarget(int index)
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

    /// <summary>The look's pattern texels, made once per look on a worker.</summary>
    private Task<XnaColor[]> PatternTexels(LiquidLook look)
    {
        if (!patternTexels.TryGetValue(look, out var made))
            patternTexels[look] = made = Task.Run(() => LiquidPatterns.Make(look, PatternSize));
        return made;
    }

    private Texture2D Pattern(LiquidLook look)
    {
        if (patterns.TryGetValue(look.Kind, out var tex) && tex.Tag is LiquidLook made && made == look) return tex;
        tex?.Dispose();
        tex = new Texture2D(device, PatternSize, PatternSize) { Tag = look };
        tex.SetData(PatternTexels(look).Result);
        patterns[look.Kind] = tex;
        return tex;
    }

    /// <summary>The soft round dot: (1 − d²)² from its middle to its rim.</summary>
    internal static XnaColor[] DotTexels()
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
        return data;
    }

    public void Dispose()
    {
        Settle();
        foreach (var l in layers) l?.Dispose();
        foreach (var p in pictures) p?.Dispose();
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
