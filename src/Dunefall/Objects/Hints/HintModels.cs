/*
 * Builds the flat, layered meshes that hint bubbles are made of, from filled shapes with dark
 * outlines. Bubble makes its own ModelMesh and returns it built, while the icon methods add their
 * shapes to a mesh the caller owns and must build. Shapes go in back to front, and each icon
 * method ends on a Front() call, so icons can be added one after another to the same mesh. Nothing
 * here changes shared state; positions and sizes are plain mesh units.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;
using Dunefall.Objects.Models;
using static Dunefall.Objects.Models.Palette;

namespace Dunefall.Objects;

/// <summary>Code-made models of the hint bubbles: the speech bubble, drop icons, signs and the small button.</summary>
public static class HintModels
{
    public static readonly Color Paper = Hex("#FFFDF7");
    public static readonly Color PaperShade = Hex("#E9E2D4");

    /// <summary>
    /// Soda takes the default arm, as does every material not listed, so a new material shows pink
    /// until it gets its own arm. These colours are fixed here and do not follow LiquidLooks.
    /// </summary>
    public static Color DropColor(DropMaterial material) => material switch
    {
        DropMaterial.Water => Hex("#2F8FE0"),
        DropMaterial.Acid => Hex("#7DDB1F"),
        DropMaterial.Lava => Hex("#FF7A00"),
        _ => Hex("#E8336D"),
    };

    /// <summary>
    /// A rounded speech bubble <paramref name="width"/> × <paramref name="height"/> whose tail points down to the
    /// origin; the body's centre is at (0, <see cref="BubbleCentreY"/>(height)).
    /// </summary>
    public static Mesh Bubble(float width, float height)
    {
        var m = new ModelMesh();
        float w = width / 2, y0 = TailLength, y1 = TailLength + height;
        const float rim = 0.05f;
        // soft drop shadow, then rim, then paper
        m.RoundRect(-w + 0.06f, y0 - 0.07f, w + 0.06f, y1 - 0.07f, 0.3f, new Color(0, 0, 0, 0.25f)).Front();
        m.Poly([new(-0.2f, y0 + 0.1f), new(0.2f, y0 + 0.1f), new(0, 0)], Ink);
        m.RoundRect(-w, y0, w, y1, 0.3f, Ink).Front();
        // The paper tail starts 0.07 above the paper body's lower edge and goes over the ink body,
        // hiding the rim where the two meet; otherwise a dark line would cut the tail off.
        m.Poly([new(-0.2f + rim * 1.6f, y0 + 0.12f), new(0.2f - rim * 1.6f, y0 + 0.12f), new(0, rim * 2.2f)], PaperShade);
        m.RoundRect(-w + rim, y0 + rim, w - rim, y1 - rim, 0.26f, Paper, PaperShade).Front();
        m.RoundRect(-w + 0.2f, y1 - 0.16f, -w + 0.55f, y1 - 0.11f, 0.02f, Color.White);
        return m.Build("HintBubble");
    }

    public const float TailLength = 0.28f;

    /// <summary>
    /// Places content in the middle of the body, not of the whole mesh: height 1 gives 0.28 + 0.5 =
    /// 0.78. Pass the height given to Bubble.
    /// </summary>
    public static float BubbleCentreY(float height) => TailLength + height / 2;

    /// <summary>A drop of <paramref name="material"/> about 0.4 tall standing on its centre.</summary>
    public static void Drop(ModelMesh m, Vector2 at, DropMaterial material, float size = 1f)
    {
        var c = DropColor(material);
        // The point at is the round part's centre. At size 1 the coloured shape runs from 0.16
        // below it to 0.368 above. The outline widths do not scale with size.
        float r = 0.16f * size;
        // The base corners lie just inside the disc (0.147 out, where the disc reaches about
        // 0.159), so the sides join it without a notch.
        Vector2[] tip = [at + new Vector2(-r * 0.92f, 0.02f * size), at + new Vector2(r * 0.92f, 0.02f * size), at + new Vector2(0, r * 2.3f)];
        m.Circle(at, r + 0.035f, Ink, 20);
        m.Poly(Grow(tip, at + new Vector2(0, r), 0.05f), Ink).Front();
        m.Circle(at, r, Shade(c, 1.1f), Shade(c, 0.75f), 20);
        m.Poly(tip, Shade(c, 1.15f), Shade(c, 1.05f)).Front();
        m.Ellipse(at + new Vector2(-r * 0.4f, r * 0.25f), r * 0.22f, r * 0.3f, Color.White.WithAlpha(1f), 12).Front();
    }

    /// <summary>A puff of steam: three grey-white clouds.</summary>
    public static void Puff(ModelMesh m, Vector2 at)
    {
        // All three outlines go in before any cloud, so they merge into one silhouette instead of
        // crossing the neighbouring clouds. Keep both lists of offsets and radii the same.
        foreach (var (o, r) in new[] { (new Vector2(-0.12f, -0.02f), 0.13f), (new Vector2(0.12f, 0f), 0.12f), (new Vector2(0, 0.1f), 0.15f) })
            m.Circle(at + o, r + 0.03f, Ink, 20);
        m.Front();
        foreach (var (o, r) in new[] { (new Vector2(-0.12f, -0.02f), 0.13f), (new Vector2(0.12f, 0f), 0.12f), (new Vector2(0, 0.1f), 0.15f) })
            m.Circle(at + o, r, Hex("#FFFFFF"), Hex("#C9D2DA"), 20);
        m.Front();
    }

    public static void Plus(ModelMesh m, Vector2 at)
    {
        m.Rect(at.X - 0.1f, at.Y - 0.03f, at.X + 0.1f, at.Y + 0.03f, Ink);
        m.Rect(at.X - 0.03f, at.Y - 0.1f, at.X + 0.03f, at.Y + 0.1f, Ink).Front();
    }

    public static void Arrow(ModelMesh m, Vector2 at)
    {
        // The shaft runs 0.02 into the head, leaving no gap between them.
        m.Rect(at.X - 0.12f, at.Y - 0.03f, at.X + 0.04f, at.Y + 0.03f, Ink);
        m.Poly([new(at.X + 0.02f, at.Y - 0.1f), new(at.X + 0.14f, at.Y), new(at.X + 0.02f, at.Y + 0.1f)], Ink).Front();
    }

    /// <summary>The hint's small door button, pressed or not, standing on <paramref name="at"/>.</summary>
    public static void Button(ModelMesh m, Vector2 at, bool pressed)
    {
        // Lift moves the cap and the stem's top together: the cap's outline spans 0.17 to 0.27
        // above the base line when released, 0.09 to 0.19 when pressed, where it overlaps the
        // plate.
        float lift = pressed ? 0.02f : 0.1f;
        m.RoundRect(at.X - 0.34f, at.Y, at.X + 0.34f, at.Y + 0.1f, 0.03f, Ink);
        m.RoundRect(at.X - 0.32f, at.Y + 0.015f, at.X + 0.32f, at.Y + 0.085f, 0.025f, Metal, MetalDark).Front();
        m.Rect(at.X - 0.06f, at.Y + 0.06f, at.X + 0.06f, at.Y + 0.08f + lift, MetalDark);
        var red = Hex("#E5483A");
        m.RoundRect(at.X - 0.24f, at.Y + 0.07f + lift, at.X + 0.24f, at.Y + 0.17f + lift, 0.05f, Ink).Front();
        m.RoundRect(at.X - 0.21f, at.Y + 0.085f + lift, at.X + 0.21f, at.Y + 0.155f + lift, 0.035f, Shade(red, 1.15f), Shade(red, 0.8f)).Front();
        if (pressed)
        {
            // little marks of the push on either side
            foreach (float s in new[] { -1f, 1f })
            {
                m.Line(at + new Vector2(s * 0.36f, 0.2f), at + new Vector2(s * 0.46f, 0.28f), 0.03f, Ink);
                m.Line(at + new Vector2(s * 0.4f, 0.1f), at + new Vector2(s * 0.52f, 0.12f), 0.03f, Ink);
            }
            m.Front();
        }
    }

    /// <summary>
    /// Pushes each point away from the centre by a fixed distance, so edges move out by less than
    /// the corners do. Returns a new array because Drop still needs the ungrown points for the
    /// fill.
    /// </summary>
    private static Vector2[] Grow(Vector2[] points, Vector2 centre, float by)
    {
        var r = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var d = points[i] - centre;
            float len = d.Length();
            // A point on the centre has no direction and stays put, which avoids dividing by zero.
            r[i] = len > 1e-5f ? points[i] + d / len * by : points[i];
        }
        return r;
    }
}
