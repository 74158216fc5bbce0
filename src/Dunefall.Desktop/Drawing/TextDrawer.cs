/*
 * Text reaches the batch in two steps. DrawBlock measures the lines, finds the anchor point and
 * sets the target batch and a placement matrix, then hands each line to the font. FontStashSharp
 * answers by calling DrawQuad on this same object for the glyphs, and Place moves their corners
 * through that matrix. The batch and the matrix are therefore state shared across the callback,
 * valid for one DrawBlock at a time. The caller begins and flushes the batch.
 */
using Dunefall.Engine.Rendering;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunefall.Desktop.Drawing;

/// <summary>
/// Lays out text with FontStashSharp and feeds its glyph quads, moved from text pixels into place by a matrix, to a
/// <see cref="QuadBatch"/>. Used for world-space <see cref="TextMesh"/>es and for screen-space interface text.
/// </summary>
internal sealed class TextDrawer : IFontStashRenderer2
{
    private readonly FontProvider fonts;
    /// <summary>
    /// Reused so that a text of one line needs no new array; the next call of Single overwrites it.
    /// </summary>
    private readonly string[] oneLine = new string[1];
    /// <summary>
    /// Set while DrawBlock runs and null after it; DrawQuad drops glyphs that arrive without it.
    /// </summary>
    private QuadBatch? batch;
    private System.Numerics.Matrix4x4 placement;

    /// <summary>
    /// Eight directions of about equal length (0.7 is close to the sine of 45 degrees), scaled by
    /// the outline width in text pixels.
    /// </summary>
    private static readonly System.Numerics.Vector2[] OutlineOffsets =
    {
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    };

    public TextDrawer(GraphicsDevice device, FontProvider fonts)
    {
        GraphicsDevice = device;
        this.fonts = fonts;
    }

    public GraphicsDevice GraphicsDevice { get; }

    public FontProvider Fonts => fonts;

    /// <summary>Draws a text mesh in its object's x/y plane; one line is <see cref="TextMesh.CharacterSize"/> high.</summary>
    public void Draw(TextMesh text, QuadBatch target)
    {
        if (string.IsNullOrEmpty(text.Text) || text.CharacterSize <= 0) return;
        var font = fonts.Get(text.FontSize, text.Bold);
        // World units per text pixel: a character size of 0.5 over a line height of 20 gives
        // 0.025. The floor of 1 keeps the division from zero.
        float k = text.CharacterSize / Math.Max(1, font.LineHeight);
        // Text pixels run y down; the object's plane runs y up.
        var toLocal = System.Numerics.Matrix4x4.CreateScale(k, -k, 1f);
        DrawBlock(target, font, text.Text, text.Anchor, text.Alignment, text.LineSpacing, text.Color,
            text.OutlineWidth, text.OutlineColor, toLocal * text.Transform.LocalToWorldMatrix);
    }

    /// <summary>
    /// Draws a block of text whose anchor point lands on the origin of <paramref name="pixelsToTarget"/> (which maps
    /// text pixels, y down, into the batch's space).
    /// </summary>
    public void DrawBlock(QuadBatch target, SpriteFontBase font, string text, TextAnchor anchor, TextAlignment alignment,
        float lineSpacing, Engine.Rendering.Color color, float outline, Engine.Rendering.Color outlineColor,
        System.Numerics.Matrix4x4 pixelsToTarget)
    {
        var lines = text.Contains('\n') ? text.Split('\n') : Single(text);
        // The floor of 0.1 keeps later lines below earlier ones even when the spacing is zero or
        // negative.
        float lineHeight = font.LineHeight * Math.Max(0.1f, lineSpacing);
        float width = 0;
        foreach (var l in lines) width = Math.Max(width, font.MeasureString(l).X);
        // Spacing counts between lines only: three lines of height 20 at spacing 1.5 take 2 × 30 +
        // 20 = 80.
        float height = lineHeight * (lines.Length - 1) + font.LineHeight;
        var (ax, ay) = AnchorPoint(anchor, width, height);

        batch = target;
        var fill = Xna.Premultiplied(color);
        var edge = Xna.Premultiplied(outlineColor);
        // Passes 0 to 7 draw the outline copies and pass 8 the fill on top of them. Without an
        // outline the loop starts at 8 and draws just the fill.
        for (int pass = outline > 0 ? 0 : OutlineOffsets.Length; pass <= OutlineOffsets.Length; pass++)
        {
            var shift = pass < OutlineOffsets.Length ? OutlineOffsets[pass] * outline : System.Numerics.Vector2.Zero;
            // With row vectors the left matrix applies first, so the shift and the anchor are in
            // text pixels, before any scale or flip.
            placement = System.Numerics.Matrix4x4.CreateTranslation(shift.X - ax, shift.Y - ay, 0) * pixelsToTarget;
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                // An empty line draws nothing but still takes its height, as y comes from the
                // index.
                if (line.Length == 0) continue;
                float w = font.MeasureString(line).X;
                // Lines align within the widest one: in a block 100 wide, a line of 60 starts at
                // 20 when centred and at 40 when right-aligned.
                float x = alignment switch
                {
                    TextAlignment.Center => (width - w) * 0.5f,
                    TextAlignment.Right => width - w,
                    _ => 0f,
                };
                font.DrawText(this, line, new Vector2(x, i * lineHeight), pass < OutlineOffsets.Length ? edge : fill);
            }
        }
        batch = null;
    }

    /// <summary>Size of a block of text in pixels of its raster size.</summary>
    public static System.Numerics.Vector2 Measure(SpriteFontBase font, string text, float lineSpacing)
    {
        // Has to use the same height formula as DrawBlock, or measured and drawn sizes drift
        // apart.
        var lines = text.Split('\n');
        float width = 0;
        foreach (var l in lines) width = Math.Max(width, font.MeasureString(l).X);
        return new(width, font.LineHeight * Math.Max(0.1f, lineSpacing) * (lines.Length - 1) + font.LineHeight);
    }

    private string[] Single(string text)
    {
        oneLine[0] = text;
        return oneLine;
    }

    /// <summary>
    /// Offsets from the block's top left corner with y down, so the lower anchors get the full
    /// height.
    /// </summary>
    private static (float X, float Y) AnchorPoint(TextAnchor anchor, float w, float h) => anchor switch
    {
        TextAnchor.UpperLeft => (0, 0),
        TextAnchor.UpperCenter => (w * 0.5f, 0),
        TextAnchor.UpperRight => (w, 0),
        TextAnchor.MiddleLeft => (0, h * 0.5f),
        TextAnchor.MiddleCenter => (w * 0.5f, h * 0.5f),
        TextAnchor.MiddleRight => (w, h * 0.5f),
        TextAnchor.LowerLeft => (0, h),
        TextAnchor.LowerCenter => (w * 0.5f, h),
        _ => (w, h),
    };

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (batch is null) return;
        // Corners go in as bottom left, bottom right, top right, top left, the order UiDrawer.Quad
        // also uses.
        batch.Add(texture, SamplerState.LinearClamp, BlendState.AlphaBlend,
            Place(bottomLeft), Place(bottomRight), Place(topRight), Place(topLeft));
    }

    private VertexPositionColorTexture Place(in VertexPositionColorTexture v)
    {
        // The glyph's own z is dropped; depth comes from the placement alone.
        var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(v.Position.X, v.Position.Y, 0), placement);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, p.Z), v.Color, v.TextureCoordinate);
    }
}
