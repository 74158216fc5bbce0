using System.Numerics;
using Dunefall.Engine.Rendering;
using static Dunefall.Objects.Models.Palette;

namespace Dunefall.Objects.Models;

/// <summary>Code-made models of the mechanisms: bombs, dynamite, buttons, flaps, gates, rails and breakable props.</summary>
public static class MechanismModels
{
    /// <summary>A round black bomb with a shine, a cap and a short fuse; radius 0.3 about the origin.</summary>
    public static Mesh Bomb()
    {
        var m = new ModelMesh();
        m.Line(new Vector2(0.12f, 0.36f), new Vector2(0.24f, 0.5f), 0.05f, Hex("#C8A46A")).Front();
        m.RoundRect(0.02f, 0.24f, 0.2f, 0.38f, 0.03f, Metal, MetalDark).Front();
        m.Circle(Vector2.Zero, 0.33f, Ink, 32).Front();
        m.Circle(Vector2.Zero, 0.3f, Hex("#4A4A55"), Hex("#1C1C22"), 32).Front();
        m.Ellipse(new Vector2(-0.1f, 0.12f), 0.09f, 0.06f, Hex("#8A8A99"));
        return m.Build("Bomb");
    }

    /// <summary>A stick of dynamite standing on its origin.</summary>
    public static Mesh Dynamite()
    {
        var m = new ModelMesh();
        m.Line(new Vector2(0, 0.5f), new Vector2(0.06f, 0.66f), 0.035f, Hex("#C8A46A")).Front();
        m.RoundRect(-0.13f, -0.02f, 0.13f, 0.52f, 0.06f, Hex("#7A1A14")).Front();
        m.RoundRect(-0.1f, 0, 0.1f, 0.5f, 0.05f, Hex("#E5483A"), Hex("#B22A20")).Front();
        m.Rect(-0.1f, 0.1f, 0.1f, 0.16f, Hex("#F4D35E"));
        m.Rect(-0.1f, 0.34f, 0.1f, 0.4f, Hex("#F4D35E")).Front();
        m.Rect(-0.06f, 0.04f, -0.02f, 0.46f, Hex("#F58A7E"));
        return m.Build("Dynamite");
    }

    /// <summary>A crate rack that holds a row of dynamite, <paramref name="width"/> wide.</summary>
    public static Mesh LauncherRack(float width)
    {
        var m = new ModelMesh();
        float w = width / 2;
        m.RoundRect(-w - 0.05f, -0.2f, w + 0.05f, 0.05f, 0.04f, MetalDark).Front();
        m.RoundRect(-w, -0.17f, w, 0.02f, 0.03f, Metal, MetalDark).Front();
        for (float x = -w + 0.15f; x < w; x += 0.3f) m.Circle(new Vector2(x, -0.075f), 0.025f, MetalDark);
        m.Front();
        m.Poly([new(-0.1f, -0.05f), new(0.1f, -0.05f), new(0.05f, 0.0f), new(-0.05f, 0.0f)], Hex("#F4D35E"));
        return m.Build("LauncherRack");
    }

    /// <summary>The base plate of a pressure button, 1.2 wide.</summary>
    public static Mesh ButtonBase()
    {
        var m = new ModelMesh();
        m.RoundRect(-0.62f, 0, 0.62f, 0.16f, 0.05f, Ink).Front();
        m.RoundRect(-0.58f, 0.02f, 0.58f, 0.14f, 0.04f, Metal, MetalDark).Front();
        for (int i = 0; i < 5; i++)
        {
            float x = -0.5f + i * 0.25f;
            m.Poly([new(x, 0.02f), new(x + 0.12f, 0.02f), new(x + 0.2f, 0.14f), new(x + 0.08f, 0.14f)], Hex("#F4D35E"));
        }
        return m.Build("ButtonBase");
    }

    /// <summary>The moving cap of a pressure button: a red dome on a stem.</summary>
    public static Mesh ButtonCap(Color color)
    {
        var m = new ModelMesh();
        m.Rect(-0.12f, -0.2f, 0.12f, 0.02f, MetalDark).Front();
        m.RoundRect(-0.42f, -0.02f, 0.42f, 0.16f, 0.08f, Ink).Front();
        m.RoundRect(-0.38f, 0, 0.38f, 0.13f, 0.06f, Shade(color, 1.15f), Shade(color, 0.8f)).Front();
        m.RoundRect(-0.3f, 0.08f, 0.0f, 0.11f, 0.015f, Hex("#FFFFFF").WithAlpha(1f));
        return m.Build("ButtonCap");
    }

    /// <summary>A round signal lamp.</summary>
    public static Mesh Lamp(Color color)
    {
        var m = new ModelMesh();
        m.Circle(Vector2.Zero, 0.09f, Ink).Front();
        m.Circle(Vector2.Zero, 0.07f, Shade(color, 1.2f), Shade(color, 0.75f)).Front();
        m.Circle(new Vector2(-0.02f, 0.025f), 0.02f, Color.White);
        return m.Build("Lamp");
    }

    /// <summary>A wooden plank flap, <paramref name="length"/> long, centred on its origin.</summary>
    public static Mesh Flap(float length)
    {
        var m = new ModelMesh();
        float w = length / 2;
        m.RoundRect(-w - 0.03f, -0.12f, w + 0.03f, 0.12f, 0.05f, WoodDark).Front();
        m.RoundRect(-w, -0.09f, w, 0.09f, 0.04f, Hex("#C98F52"), Wood).Front();
        for (float x = -w + 0.2f; x < w - 0.1f; x += 0.45f) m.Rect(x, -0.09f, x + 0.03f, 0.09f, WoodDark);
        m.Front();
        m.Circle(new Vector2(-w + 0.1f, 0), 0.035f, MetalDark);
        m.Circle(new Vector2(w - 0.1f, 0), 0.035f, MetalDark);
        return m.Build("Flap");
    }

    /// <summary>A sliding gate with hazard stripes, <paramref name="height"/> tall and 0.3 wide, centred on its origin.</summary>
    public static Mesh Gate(float height)
    {
        var m = new ModelMesh();
        float h = height / 2;
        m.RoundRect(-0.18f, -h - 0.03f, 0.18f, h + 0.03f, 0.05f, Ink).Front();
        m.RoundRect(-0.15f, -h, 0.15f, h, 0.04f, Hex("#F4C430"), Hex("#E0A800")).Front();
        for (float y = -h; y < h - 0.05f; y += 0.3f)
        {
            float y1 = MathF.Min(y + 0.15f, h - 0.02f);
            m.Poly([new(-0.15f, y), new(0.15f, y + 0.1f), new(0.15f, y1 + 0.1f > h ? h : y1 + 0.1f), new(-0.15f, y1)], Hex("#2B2B2B"));
        }
        m.Front();
        m.Rect(-0.15f, -h, 0.15f, -h + 0.08f, MetalDark);
        m.Rect(-0.15f, h - 0.08f, 0.15f, h, MetalDark);
        return m.Build("Gate");
    }

    /// <summary>The guide rail a gate runs in, <paramref name="length"/> long from the origin up.</summary>
    public static Mesh Rail(float length)
    {
        var m = new ModelMesh();
        m.Rect(-0.24f, -0.05f, -0.19f, length, MetalDark);
        m.Rect(0.19f, -0.05f, 0.24f, length, MetalDark).Front();
        for (float y = 0.1f; y < length; y += 0.4f)
        {
            m.Circle(new Vector2(-0.215f, y), 0.025f, Metal);
            m.Circle(new Vector2(0.215f, y), 0.025f, Metal);
        }
        return m.Build("Rail");
    }

    /// <summary>A wooden crate, 0.8 square, standing on its origin.</summary>
    public static Mesh Crate()
    {
        var m = new ModelMesh();
        m.Rect(-0.42f, -0.02f, 0.42f, 0.82f, WoodDark).Front();
        m.Rect(-0.38f, 0.02f, 0.38f, 0.78f, Hex("#D39B5E"), Wood).Front();
        m.Line(new Vector2(-0.34f, 0.08f), new Vector2(0.34f, 0.72f), 0.1f, Hex("#9C6B3A"));
        m.Line(new Vector2(-0.34f, 0.72f), new Vector2(0.34f, 0.08f), 0.1f, Hex("#9C6B3A")).Front();
        m.Rect(-0.38f, 0.02f, 0.38f, 0.12f, Hex("#8C5A2B"));
        m.Rect(-0.38f, 0.68f, 0.38f, 0.78f, Hex("#8C5A2B"));
        return m.Build("Crate");
    }

    /// <summary>A glazed vase, 0.9 tall, standing on its origin.</summary>
    public static Mesh Vase()
    {
        var m = new ModelMesh();
        m.Poly([new(-0.2f, 0), new(0.2f, 0), new(0.34f, 0.35f), new(0.22f, 0.7f), new(-0.22f, 0.7f), new(-0.34f, 0.35f)], Hex("#1E4E79")).Front();
        m.Poly([new(-0.17f, 0.03f), new(0.17f, 0.03f), new(0.3f, 0.35f), new(0.19f, 0.67f), new(-0.19f, 0.67f), new(-0.3f, 0.35f)], Hex("#4F9BD9"), Hex("#2F6FA8")).Front();
        m.Rect(-0.14f, 0.67f, 0.14f, 0.9f, Hex("#2F6FA8"));
        m.Rect(-0.2f, 0.84f, 0.2f, 0.92f, Hex("#1E4E79")).Front();
        m.Rect(-0.3f, 0.3f, 0.3f, 0.38f, Hex("#F4D35E"));
        return m.Build("Vase");
    }

    /// <summary>A rough rock, about 0.7 across, centred on its origin.</summary>
    public static Mesh Rock()
    {
        var m = new ModelMesh();
        var pts = new Vector2[] { new(-0.36f, -0.1f), new(-0.2f, -0.33f), new(0.18f, -0.35f), new(0.37f, -0.08f), new(0.28f, 0.25f), new(-0.05f, 0.36f), new(-0.32f, 0.2f) };
        m.Poly(pts.Select(p => p * 1.08f).ToArray(), Hex("#3E3A36")).Front();
        m.Poly(pts, Hex("#9A8F84"), Hex("#6B625A")).Front();
        m.Poly([new(-0.15f, 0.12f), new(0.05f, 0.22f), new(0.1f, 0.15f), new(-0.08f, 0.05f)], Hex("#B8AEA3"));
        return m.Build("Rock");
    }
}
