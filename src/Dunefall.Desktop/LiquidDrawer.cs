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
/// Colour and pattern both tell the materials apart.
/// The cost follows what the drops cover. The screen is cut into small tiles (<see cref="LiquidTiles"/>): the three
/// cuts run only over the tiles where the liquid's edge may be, the tiles inside the liquid get the layer's colour
/// in one plain pass, and dots are summed only where the edge passes read them (a depth mark keeps the rest of
/// each dot from being shaded). Every material's part goes into one shared target side by side, so the layers
/// cost one render-target switch. A material with no dot on screen is skipped. The picture is pixel for pixel the
/// one the passes over the whole screen make.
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
    private const int HighlightShift = LiquidTiles.Shift;
    /// <summary>The widest shared target; materials that do not fit get a target of their own.</summary>
    private const int MaxAtlasWidth = 4096;

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly AlphaTestEffect cut;
    private readonly Texture2D dot;
    private readonly Dictionary<LiquidPattern, Texture2D> patterns = new();
    private readonly RenderTarget2D?[] layers = new RenderTarget2D?[LiquidLooks.Drawn.Length];
    private RenderTarget2D? atlas;
    private readonly Layer[] drawn = new Layer[LiquidLooks.Drawn.Length];
    private readonly Texture2D blank;
    private LiquidRenderer? renderer;
    private int width, height;

    /// <summary>One material's part of this frame.</summary>
    private sealed class Layer
    {
        public bool Used;
        public readonly List<Rectangle> Dots = new();
        public readonly LiquidTiles Tiles = new();
        /// <summary>Whether the tiles are used; otherwise every pass is cut to <see cref="Bounds"/>.</summary>
        public bool Tiled;
        /// <summary>The screen box made in the target (and, untiled, the box every pass is cut to).</summary>
        public Rectangle Bounds;
        public RenderTarget2D? Target;
        /// <summary>Where screen pixel (0, 0) is in <see cref="Target"/>.</summary>
        public Point Offset;
        public LiquidLook Look;
    }

    // cleared margin around an untiled box: keeps the filtered samples at its edge and the shifted highlight on cleared texels
    private const int BoundsPad = 4;

    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>
    /// Draws every pass over the whole screen: clear, dots, pattern and the three cuts, each over every pixel and
    /// each material in a target of its own (the drawing as it was before it followed the drops; the drawing
    /// bench's baseline).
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

    // the pattern's colour with no coverage yet: the clear and the pattern in one pass
    private static readonly BlendState PatternCleared = new()
    {
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.Zero,
        ColorBlendFunction = BlendFunction.Add, AlphaBlendFunction = BlendFunction.Add,
    };

    private static readonly BlendState NoColour = new() { ColorWriteChannels = ColorWriteChannels.None };

    // the texels the edge passes read are marked near in the target's depth, the rest of the box far; dots are
    // shaded only where marked (a dot changes only coverage, so a dot drawn elsewhere would do no harm either)
    private const float FarMark = 0.5f, NearMark = 0f;

    private static readonly DepthStencilState Mark = new()
    {
        DepthBufferEnable = true, DepthBufferWriteEnable = true, DepthBufferFunction = CompareFunction.Always, StencilEnable = false,
    };

    private static readonly DepthStencilState OnlyMarked = new()
    {
        DepthBufferEnable = true, DepthBufferWriteEnable = false, DepthBufferFunction = CompareFunction.Equal, StencilEnable = false,
    };

    public LiquidDrawer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        cut = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater };
        dot = MakeDot(device);
        blank = new Texture2D(device, 1, 1);
        blank.SetData(new[] { XnaColor.White });
        for (var i = 0; i < drawn.Length; i++) drawn[i] = new Layer();
    }

    /// <summary>Renders the coverage of every material's drops seen by <paramref name="camera"/>; false when there is nothing to draw.</summary>
    public bool Prepare(EngineScene scene, EngineCamera camera, int targetWidth, int targetHeight)
    {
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
        // tiles need the layer and the camera's picture pixel for pixel; another camera gets the box
        var tiled = !FullScreen && camera.Rect == Dunefall.Engine.Rendering.ViewportRect.Full;
        var fill = Reference(renderer.Threshold);
        var rim = Reference(renderer.RimThreshold);
        var atlasWidth = 0;
        for (var layer = 0; layer < drawn.Length; layer++)
        {
            var l = drawn[layer];
            if (l.Dots.Count == 0) continue;
            l.Look = renderer.LookOf(LiquidLooks.Drawn[layer]);
            l.Tiled = tiled;
            if (FullScreen) l.Bounds = screen;
            else if (tiled)
            {
                l.Tiles.Build(l.Dots, targetWidth, targetHeight, fill, rim);
                l.Bounds = l.Tiles.Read;
            }
            else l.Bounds = Rectangle.Intersect(screen, Box(l.Dots));
            if (l.Bounds.Width <= 0 || l.Bounds.Height <= 0) continue;
            l.Used = true;
            // the tiled boxes side by side in one target, as far as it reaches
            if (tiled && atlasWidth + l.Bounds.Width <= MaxAtlasWidth)
            {
                l.Offset = new Point(atlasWidth - l.Bounds.X, 0);
                atlasWidth += l.Bounds.Width;
                l.Target = null;
            }
            else
            {
                l.Offset = Point.Zero;
                l.Target = OwnTarget(layer);
            }
        }
        if (atlasWidth > 0)
        {
            var shared = Atlas(atlasWidth);
            foreach (var l in drawn)
                if (l.Used && l.Target is null) l.Target = shared;
        }

        var previous = device.GetRenderTargets();
        var any = false;
        RenderTarget2D? bound = null;
        foreach (var l in drawn)
        {
            if (!l.Used) continue;
            any = true;
            if (bound != l.Target) device.SetRenderTarget(bound = l.Target);
            if (FullScreen) MakeWhole(l);
            else MakeBox(l);
        }
        if (any) device.SetRenderTargets(previous);
        return any;
    }

    /// <summary>The layer as before the tiles: clear, dots and pattern, each over the whole target.</summary>
    private void MakeWhole(Layer l)
    {
        var screen = new Rectangle(0, 0, width, height);
        device.ScissorRectangle = screen;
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

    /// <summary>
    /// The layer's box only, where it sits in its target: the pattern's colour with no coverage, then the dots the
    /// edge passes read (tiled) or all of them.
    /// </summary>
    private void MakeBox(Layer l)
    {
        var o = l.Offset;
        var box = l.Bounds;
        box.Offset(o);
        device.ScissorRectangle = box;
        batch.Begin(SpriteSortMode.Deferred, PatternCleared, SamplerState.LinearWrap, l.Tiled ? Mark : DepthStencilState.None, Scissored);
        batch.Draw(Pattern(l.Look), new Rectangle(o.X, o.Y, width, height), PatternWindow(l.Look.Kind), XnaColor.White, 0f, Vector2.Zero,
            SpriteEffects.None, FarMark);
        batch.End();
        if (!l.Tiled)
        {
            batch.Begin(SpriteSortMode.Deferred, SumCoverage, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
            foreach (var rect in l.Dots) batch.Draw(dot, rect, XnaColor.White);
            batch.End();
            return;
        }
        batch.Begin(SpriteSortMode.Deferred, NoColour, SamplerState.PointClamp, Mark, Scissored);
        foreach (var r in l.Tiles.Cuts)
            batch.Draw(blank, new Rectangle(r.X + o.X, r.Y + o.Y, r.Width + HighlightShift, r.Height + HighlightShift), null, XnaColor.White, 0f,
                Vector2.Zero, SpriteEffects.None, NearMark);
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, SumCoverage, SamplerState.LinearClamp, OnlyMarked, Scissored);
        var needed = l.Tiles.Needed;
        for (var i = 0; i < l.Dots.Count; i++)
        {
            if (!needed[i]) continue;
            var rect = l.Dots[i];
            rect.Offset(o);
            batch.Draw(dot, rect, null, XnaColor.White, 0f, Vector2.Zero, SpriteEffects.None, NearMark);
        }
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
            if (l.Tiled)
            {
                DrawTiles(l, screen, fill, rim);
                continue;
            }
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

    /// <summary>
    /// The three cuts over the edge tiles and the layer's colour over the inside tiles, each pass one batch of
    /// quads. Each quad reads the texel its pixel would read from the whole-screen layer, so point sampling gives
    /// what the stretched layer gave.
    /// </summary>
    private void DrawTiles(Layer l, Rectangle screen, int fill, int rim)
    {
        device.ScissorRectangle = screen;
        // the highlight is the layer drawn shifted up-left; the shifted picture ends that far short of the right and bottom
        var highlightArea = new Rectangle(0, 0, screen.Width - HighlightShift, screen.Height - HighlightShift);
        TilePass(l, l.Tiles.Cuts, rim, RimShade, 0, screen);
        TilePass(l, l.Tiles.Cuts, fill, HighlightShade, HighlightShift, highlightArea);
        TilePass(l, l.Tiles.Cuts, fill, 1f, 0, screen);
        if (l.Tiles.Solid.Count == 0) return;
        // every pixel here is above the fill's threshold, so the fill would show the layer's colour unchanged
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Scissored);
        foreach (var r in l.Tiles.Solid)
        {
            var from = r;
            from.Offset(l.Offset);
            batch.Draw(l.Target, r, from, XnaColor.White);
        }
        batch.End();
    }

    private void TilePass(Layer l, List<Rectangle> runs, int reference, float shade, int shift, Rectangle area)
    {
        if (runs.Count == 0) return;
        cut.ReferenceAlpha = reference;
        cut.DiffuseColor = new Vector3(shade);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Scissored, cut);
        foreach (var run in runs)
        {
            var dest = Rectangle.Intersect(run, area);
            if (dest.Width <= 0 || dest.Height <= 0) continue;
            var from = dest;
            from.Offset(shift + l.Offset.X, shift + l.Offset.Y);
            batch.Draw(l.Target, dest, from, XnaColor.White);
        }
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
        t = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
        layers[index] = t;
        return t;
    }

    /// <summary>The shared target, at least <paramref name="needed"/> wide and as tall as the screen.</summary>
    private RenderTarget2D Atlas(int needed)
    {
        if (atlas is not null && atlas.Width >= needed && atlas.Height == height) return atlas;
        var w = Math.Min(MaxAtlasWidth, Math.Max(needed, atlas?.Height == height ? atlas.Width : 0) + 255 & ~255);
        atlas?.Dispose();
        atlas = new RenderTarget2D(device, Math.Max(w, needed), height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0,
            RenderTargetUsage.PreserveContents);
        return atlas;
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
        atlas?.Dispose();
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
