/*
 * Each frame Draw collects the graphics in order, sets up a projection of one unit per pixel, and
 * sends each graphic through its clip to DrawImage or DrawText. Images become quads by type:
 * nine-slice pieces, a filled part or one plain quad. Text is fitted by TextLayout and passed to
 * TextDrawer.DrawBlock. All of it goes into the context's shared batch, so the steps have to stay
 * between its Begin and Flush.
 */
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Rect = Dunefall.Engine.UI.Rect;
using UiAnchor = Dunefall.Engine.UI.TextAnchor;

namespace Dunefall.Desktop.Drawing;

/// <summary>
/// Draws the interface over the world: every visible <see cref="Graphic"/> of the active scene's canvases in the
/// router's order (lower sort orders first, then hierarchy order). Interface world positions are screen pixels, so
/// this draws in screen space. Elements inside a scroll view are clipped to its viewport.
/// </summary>
internal sealed class UiDrawer : IRenderer
{
    /// <summary>Canvas units of one sprite texel at 100 texels per unit.</summary>
    private const float ReferencePixelsPerUnit = 100f;

    /// <summary>
    /// Filled and emptied within one Draw, so it holds no scene objects between frames.
    /// </summary>
    private readonly List<Graphic> graphics = new();
    /// <summary>
    /// Nine pieces for a sliced sprite; overwritten by each sliced image, so they are used up at
    /// once.
    /// </summary>
    private readonly SpriteQuad[] quads = new SpriteQuad[9];
    /// <summary>
    /// Made at the first text, because the fonts come with the render context.
    /// </summary>
    private FontMeasurer? measurer;

    /// <summary>
    /// The game sorts renderers by ascending order, so this follows WorldRenderer's 0.
    /// </summary>
    public int Order => 100;

    public void Draw(RenderContext ctx)
    {
        PointerRouter.For(Scene.Active).CollectDrawOrder(graphics);
        if (graphics.Count == 0) return;
        var device = ctx.Device;
        device.Viewport = new Viewport(0, 0, ctx.Width, ctx.Height);
        // Puts y = 0 at the bottom edge and the height at the top. The wide z range keeps elements
        // with some depth from being cut off.
        var projection = Matrix.CreateOrthographicOffCenter(0, ctx.Width, 0, ctx.Height, -100000f, 100000f);
        var batch = ctx.Batch;
        // No depth test: the order of the list alone decides what covers what.
        batch.Begin(Matrix.Identity, projection, DepthStencilState.None);
        foreach (var g in graphics)
        {
            batch.SetClip(ClipOf(g, ctx.Height));
            switch (g)
            {
                case Image image: DrawImage(ctx, image); break;
                case Text text: DrawText(ctx, text); break;
            }
        }
        // Flushed before the clip is lifted, so quads still waiting are drawn while it is set.
        batch.Flush();
        batch.SetClip(null);
        graphics.Clear();
    }

    private void DrawImage(RenderContext ctx, Image image)
    {
        var color = Xna.Premultiplied(image.DrawColor);
        if (color.A == 0) return;
        var rt = image.RectTransform;
        var rect = rt.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // An image without a sprite is a flat rectangle: the white texture tinted by its colour.
        var sprite = image.Sprite ?? Procedural.SharedWhite;
        var tex = ctx.Textures.Get(sprite.Texture);
        var sampler = TextureCache.SamplerFor(sprite.Texture);
        var world = rt.LocalToWorldMatrix;
        var (u0, v0, u1, v1) = sprite.UvRect;

        // Sliced images stretch by design, so they skip this, even those that have no border and
        // end up as a plain quad below.
        if (image.Sprite is not null && image.PreserveAspect && image.Type != ImageType.Sliced)
            rect = FitAspect(rect, sprite.Rect.Width / (float)sprite.Rect.Height);

        switch (image.Type)
        {
            // A sliced image without a sprite or a border fails this guard and falls to the
            // default case.
            case ImageType.Sliced when image.Sprite is not null && sprite.HasBorder:
            {
                // Borders keep their texel size in canvas units (100 texels per unit at the sprite's density).
                float k = ReferencePixelsPerUnit;
                int n = SpriteGeometry.Build(sprite, SpriteDrawMode.Sliced, new System.Numerics.Vector2(rect.Width, rect.Height) / k, false, false, quads);
                // Build works in units of 100 canvas units around the sprite's pivot, and origin
                // is the lower left corner there. For a width of 200 and a pivot of 0.5 the size
                // is 2 and origin is -1, so a quad from -1 to 1 lands at 0 to 200 from the
                // rectangle's left edge.
                var origin = -sprite.Pivot * new System.Numerics.Vector2(rect.Width, rect.Height) / k;
                for (int i = 0; i < n; i++)
                {
                    var q = quads[i];
                    var min = (q.Min - origin) * k + rect.Min;
                    var max = (q.Max - origin) * k + rect.Min;
                    Quad(ctx.Batch, tex, sampler, world, min.X, min.Y, max.X, max.Y, q.UvMin.X, q.UvMin.Y, q.UvMax.X, q.UvMax.Y, color);
                }
                break;
            }
            case ImageType.Filled:
                DrawFilled(ctx.Batch, image, tex, sampler, world, rect, (u0, v0, u1, v1), color);
                break;
            default:
                // Texture v runs down while the rectangle's y runs up, so the bottom edge takes
                // v1.
                Quad(ctx.Batch, tex, sampler, world, rect.XMin, rect.YMin, rect.XMax, rect.YMax, u0, v1, u1, v0, color);
                break;
        }
    }

    /// <summary>
    /// Cuts the rectangle and its texture coordinates by the same fraction, so the picture is
    /// uncovered in place rather than squeezed.
    /// </summary>
    private static void DrawFilled(QuadBatch batch, Image image, Texture2D tex, SamplerState sampler, in System.Numerics.Matrix4x4 world,
        Rect rect, (float U0, float V0, float U1, float V1) uv, Color color)
    {
        float f = image.FillAmount;
        if (f <= 0) return;
        // uv at a point of the rectangle given in 0..1 (y up)
        float U(float tx) => uv.U0 + (uv.U1 - uv.U0) * tx;
        float V(float ty) => uv.V1 + (uv.V0 - uv.V1) * ty;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Origin 1 fills from the right: an amount of 0.25 covers 0.75 to 1, and with
                // other origins 0 to 0.25.
                float a = image.FillOrigin == 1 ? 1 - f : 0, b = image.FillOrigin == 1 ? 1 : f;
                Quad(batch, tex, sampler, world, rect.X + rect.Width * a, rect.YMin, rect.X + rect.Width * b, rect.YMax, U(a), V(0), U(b), V(1), color);
                break;
            }
            case FillMethod.Vertical:
            {
                // Same as the horizontal case with y up, so origin 1 fills down from the top edge.
                float a = image.FillOrigin == 1 ? 1 - f : 0, b = image.FillOrigin == 1 ? 1 : f;
                Quad(batch, tex, sampler, world, rect.XMin, rect.Y + rect.Height * a, rect.XMax, rect.Y + rect.Height * b, U(0), V(a), U(1), V(b), color);
                break;
            }
            default:
            {
                // A fan around the centre (radial 360) or a corner/edge (90, 180), drawn as degenerate quads.
                var (cx, cy, start, sweep) = RadialFrame(image);
                // A full circle has 48 segments of 7.5 degrees; half of one has 24, and a small
                // fill at least 2.
                int segments = Math.Max(2, (int)MathF.Ceiling(48 * f * sweep / 360f));
                // Angles grow counterclockwise with y up, so a clockwise fill sweeps through
                // negative ones.
                float total = sweep * f * (image.FillClockwise ? -1 : 1);
                System.Numerics.Vector2 P(float t)
                {
                    float ang = (start + total * t) * (MathF.PI / 180f);
                    // walk to the rectangle's edge along the ray
                    float dx = MathF.Cos(ang), dy = MathF.Sin(ang);
                    // Distances along the ray to the vertical and horizontal sides; the nearer one
                    // is the edge. From the centre (0.5, 0.5) at 0 degrees, sx is 0.5 and sy is
                    // unbounded, giving (1, 0.5). The 1e-6 threshold matters at right angles:
                    // rounding can leave the cosine of 90 degrees slightly negative, which for a
                    // centre at x = 0 would give a distance of 0 and collapse the fan.
                    float sx = dx > 1e-6f ? (1 - cx) / dx : dx < -1e-6f ? -cx / dx : float.MaxValue;
                    float sy = dy > 1e-6f ? (1 - cy) / dy : dy < -1e-6f ? -cy / dy : float.MaxValue;
                    float s = MathF.Min(sx, sy);
                    return new(cx + dx * s, cy + dy * s);
                }
                var prev = P(0);
                for (int i = 1; i <= segments; i++)
                {
                    var next = P(i / (float)segments);
                    var c = Vert(world, rect, cx, cy, U(cx), V(cy), color);
                    var a = Vert(world, rect, prev.X, prev.Y, U(prev.X), V(prev.Y), color);
                    var b = Vert(world, rect, next.X, next.Y, U(next.X), V(next.Y), color);
                    // The last corner is given twice, which makes the batch's quad a triangle.
                    batch.Add(tex, sampler, BlendState.AlphaBlend, c, a, b, b);
                    prev = next;
                }
                break;
            }
        }
    }

    /// <summary>
    /// Gives the fan's centre in 0..1 of the rectangle, its start angle in degrees counterclockwise
    /// from the right, and its full sweep. The start depends on the direction so that both cover
    /// the same area: Radial90 at origin 0 runs from 90 down to 0 clockwise, or from 0 up to 90.
    /// The mask folds origins into 0..3, so 4 acts as 0.
    /// </summary>
    private static (float Cx, float Cy, float Start, float Sweep) RadialFrame(Image image) => image.FillMethod switch
    {
        // origin 0 bottom left, 1 top left, 2 top right, 3 bottom right
        FillMethod.Radial90 => (image.FillOrigin & 3) switch
        {
            0 => (0f, 0f, image.FillClockwise ? 90f : 0f, 90f),
            1 => (0f, 1f, image.FillClockwise ? 0f : 270f, 90f),
            2 => (1f, 1f, image.FillClockwise ? 270f : 180f, 90f),
            _ => (1f, 0f, image.FillClockwise ? 180f : 90f, 90f),
        },
        // origin 0 bottom, 1 left, 2 top, 3 right
        FillMethod.Radial180 => (image.FillOrigin & 3) switch
        {
            0 => (0.5f, 0f, image.FillClockwise ? 180f : 0f, 180f),
            1 => (0f, 0.5f, image.FillClockwise ? 90f : 270f, 180f),
            2 => (0.5f, 1f, image.FillClockwise ? 0f : 180f, 180f),
            _ => (1f, 0.5f, image.FillClockwise ? 270f : 90f, 180f),
        },
        // origin 0 bottom, 1 right, 2 top, 3 left
        _ => (0.5f, 0.5f, (image.FillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f }, 360f),
    };

    private static VertexPositionColorTexture Vert(in System.Numerics.Matrix4x4 world, Rect rect, float tx, float ty, float u, float v, Color color) =>
        SpriteDrawer.Vertex(world, rect.X + rect.Width * tx, rect.Y + rect.Height * ty, color, u, v);

    private static void Quad(QuadBatch batch, Texture2D tex, SamplerState sampler, in System.Numerics.Matrix4x4 world,
        float x0, float y0, float x1, float y1, float uL, float vB, float uR, float vT, Color color)
    {
        batch.Add(tex, sampler, BlendState.AlphaBlend,
            SpriteDrawer.Vertex(world, x0, y0, color, uL, vB),
            SpriteDrawer.Vertex(world, x1, y0, color, uR, vB),
            SpriteDrawer.Vertex(world, x1, y1, color, uR, vT),
            SpriteDrawer.Vertex(world, x0, y1, color, uL, vT));
    }

    private void DrawText(RenderContext ctx, Text text)
    {
        if (text.Value.Length == 0) return;
        var color = text.DrawColor;
        if (color.A <= 0) return;
        measurer ??= new FontMeasurer(ctx.Text.Fonts);
        // The fit settles both the pixel size and the string to draw, so the code below uses its
        // value and not the element's own.
        var fit = TextLayout.Fit(text, measurer);
        int pixels = fit.PixelSize;
        var font = ctx.Text.Fonts.Get(pixels, text.Bold);
        var value = fit.Value;
        var screen = TextLayout.ContentRect(text, fit);
        // The cast relies on both TextAnchor enums sharing their numbering. The code below also
        // reads the value as row × 3 + column: 5 is row 1, column 2, so middle right.
        var anchor = (Engine.Rendering.TextAnchor)(int)text.Alignment;
        var align = ((int)text.Alignment % 3) switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right };
        float ax = ((int)text.Alignment % 3) switch { 0 => screen.XMin, 1 => screen.Center.X, _ => screen.XMax };
        float ay = ((int)text.Alignment / 3) switch { 0 => screen.YMax, 1 => screen.Center.Y, _ => screen.YMin };
        // Text pixels run y down; the screen runs y up. Set at rest, the text follows its element's own scale here.
        float s = TextLayout.ScaleOf(text);
        // DrawBlock puts the anchor point at this matrix's origin, so moving the origin to (ax,
        // ay) pins the text to that point of its content rectangle.
        var place = System.Numerics.Matrix4x4.CreateScale(s, -s, 1) * System.Numerics.Matrix4x4.CreateTranslation(ax, ay, 0);
        float outline = TextLayout.OutlineWidth(text.Outline, pixels);
        // Outline and shadow fade with the text: at a text alpha of 0.5 the outline has 0.275.
        var outlineColor = new Engine.Rendering.Color(0, 0, 0, 0.55f * color.A);
        if (text.Shadow)
        {
            // Offset in text pixels, 6% of the size but at least 1.5: size 40 gives 2.4, size 20
            // gives 1.5. It applies before the flip in place, so a positive y moves the shadow
            // down. The shadow is drawn first, to lie under the text.
            float d = MathF.Max(1.5f, pixels * 0.06f);
            var shadow = System.Numerics.Matrix4x4.CreateTranslation(d, d, 0) * place;
            ctx.Text.DrawBlock(ctx.Batch, font, value, anchor, align, 1f, new Engine.Rendering.Color(0, 0, 0, 0.35f * color.A), 0, default, shadow);
        }
        ctx.Text.DrawBlock(ctx.Batch, font, value, anchor, align, 1f, color, outline, outlineColor, place);
    }

    /// <summary>
    /// Shrinks one side and centres the result: 200 × 100 at aspect 1 becomes 100 × 100, moved
    /// right by 50. The caller has ruled out empty rectangles, so the division by height holds.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) { float nw = h * aspect; return new Rect(r.X + (w - nw) * 0.5f, r.Y, nw, h); }
        float nh = w / aspect;
        return new Rect(r.X, r.Y + (h - nh) * 0.5f, w, nh);
    }

    /// <summary>The viewport of the nearest scroll view above the element, in target pixels (top-left origin).</summary>
    private static Rectangle? ClipOf(Graphic g, int targetHeight)
    {
        // Starts at the parent, so a scroll view's own graphic is not clipped by that view.
        for (var t = g.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is not { } scroll) continue;
            var view = (scroll.Viewport ?? (RectTransform)scroll.Transform).ScreenRect;
            // Rounds outwards to keep partly covered pixels, and turns y over: in a target 800
            // high, a view from 100 to 300 becomes rows 500 to 700.
            int x0 = (int)MathF.Floor(view.XMin), x1 = (int)MathF.Ceiling(view.XMax);
            int y0 = (int)MathF.Floor(targetHeight - view.YMax), y1 = (int)MathF.Ceiling(targetHeight - view.YMin);
            return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        return null;
    }
}
