/*
 * Draws the scenery as flat layered meshes, in units where y = 0 is usually the ground line. Each
 * builder starts a new ModelMesh, adds shapes from back to front with Front between layers, and
 * ends with Build; nothing is cached, so callers wanting to share a mesh must keep it. Shapes that
 * don't overlap may share a layer, and a negative Front steps back so that repeated details reuse
 * the same layers. Building and Tree choose a model from the world number.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using static Dunefall.Objects.Models.Palette;

namespace Dunefall.Objects.Models;

/// <summary>
/// Code-made models of the scenery drops can wreck: a building for each world, cars, trees, the helicopter and
/// plots. Every model stands on its origin (bottom centre) and is about as big as it is drawn in a level.
/// </summary>
public static class SceneryModels
{
    /// <summary>
    /// Width of the walls, not of the whole drawing: the town house's eaves reach 1.2 either side
    /// of the centre, and the city tower is 0.1 narrower on each side.
    /// </summary>
    public const float BuildingWidth = 2f;
    /// <summary>
    /// A nominal figure: the builders set their own wall heights, so changing this does not resize
    /// them.
    /// </summary>
    public const float BuildingHeight = 2.6f;

    /// <summary>
    /// Returns a function of the growth g, so the same shape can be asked for at its own size and
    /// enlarged for an outline. The radius grows as well, which keeps the border even round the
    /// corners: the town house wall at g = 0.06 runs from (-1.06, -0.06) to (1.06, 1.96) with
    /// radius 0.1.
    /// </summary>
    private static Func<float, IReadOnlyList<Vector2>> Box(float x0, float y0, float x1, float y1, float r = 0.06f) =>
        g => ModelMesh.RoundRectPoints(x0 - g, y0 - g, x1 + g, y1 + g, r + g);

    /// <summary>
    /// Takes the lower left corner of the glass; the frame reaches 0.03 beyond it on every side, so
    /// leave that much room between neighbours.
    /// </summary>
    private static void Window(ModelMesh m, float x, float y, float w, float h, Color frame, bool lit = false)
    {
        m.Rect(x - 0.03f, y - 0.03f, x + w + 0.03f, y + h + 0.03f, frame).Front();
        m.Rect(x, y, x + w, y + h, lit ? Hex("#FFE9A0") : Glass, lit ? Hex("#FFC94A") : GlassDark).Front();
        m.Poly([new(x + w * 0.15f, y + h * 0.35f), new(x + w * 0.45f, y + h * 0.9f), new(x + w * 0.6f, y + h * 0.9f), new(x + w * 0.3f, y + h * 0.35f)],
            Hex("#EEF8FF"));
        // Undoes the two steps above, leaving the layer where the caller had it. Anything that
        // must cover the window needs its own Front of more than two steps.
        m.Front(-2);
    }

    /// <summary>World 0: a brick town house with a pitched roof and chimney.</summary>
    public static Mesh TownHouse()
    {
        var m = new ModelMesh();
        float w = BuildingWidth / 2, h = 1.9f;
        // The chimney comes first so that the roof hides its foot: it starts at 2.1, under the
        // slope, and only the part up to 2.75 shows.
        m.Rect(0.45f, h + 0.2f, 0.7f, h + 0.85f, Hex("#8A3B2A")).Front();
        m.Rect(0.49f, h + 0.2f, 0.66f, h + 0.8f, Hex("#B5533C")).Front();
        m.Outlined(Box(-w, 0, w, h, 0.04f), 0.06f, Hex("#E5845C"), Hex("#C9603F"), Hex("#7A3322")).Front();
        for (int row = 0; row < 7; row++)
            for (int col = 0; col < 5; col++)
            {
                float y = 0.12f + row * 0.26f, x = -w + 0.1f + col * 0.4f + (row % 2) * 0.2f;
                // Odd rows are shifted by half the 0.4 spacing, so their last brick would run from
                // 0.9 to 1.2, past the wall's edge at 1; this test drops it.
                if (x + 0.3f < w) m.Rect(x, y, x + 0.3f, y + 0.05f, Hex("#D06E4C"));
            }
        m.Front();
        // The roof's outline is simply a larger dark triangle beneath the red one, so both must be
        // moved together.
        m.Poly([new(-w - 0.2f, h - 0.08f), new(w + 0.2f, h - 0.08f), new(0, h + 1.0f)], Hex("#7C2424")).Front();
        m.Poly([new(-w - 0.08f, h), new(w + 0.08f, h), new(0, h + 0.88f)], Hex("#C0392B"), Hex("#9E2F2F")).Front();
        m.Circle(new Vector2(0, h + 0.38f), 0.16f, Hex("#7C2424")).Front();
        m.Circle(new Vector2(0, h + 0.38f), 0.12f, Glass, GlassDark).Front();
        Window(m, -0.75f, 1.1f, 0.45f, 0.5f, White);
        Window(m, 0.3f, 1.1f, 0.45f, 0.5f, White);
        Window(m, -0.75f, 0.3f, 0.45f, 0.5f, White);
        m.Rect(0.22f, 0, 0.78f, 0.8f, Hex("#5A341C")).Front();
        m.RoundRect(0.27f, 0, 0.73f, 0.75f, 0.08f, Hex("#8B5A2B"), Hex("#6E4522")).Front();
        m.Circle(new Vector2(0.64f, 0.38f), 0.035f, Hex("#F4D35E"));
        return m.Build("TownHouse");
    }

    /// <summary>World 1: a sun-baked adobe house with a flat roof, arched windows and a striped awning.</summary>
    public static Mesh AdobeHouse()
    {
        var m = new ModelMesh();
        float w = BuildingWidth / 2, h = 2.1f;
        m.Outlined(Box(-w, 0, w, h, 0.12f), 0.06f, Hex("#F1D29B"), Hex("#D9A867"), Hex("#9C6B3A")).Front();
        m.Rect(-w - 0.08f, h - 0.16f, w + 0.08f, h + 0.05f, Hex("#C98F52")).Front();
        for (int i = 0; i < 5; i++) m.Circle(new Vector2(-w + 0.2f + i * 0.4f, h - 0.06f), 0.045f, Hex("#6E4522"));
        m.Front();
        foreach (var x in new[] { -0.65f, 0.2f })
        {
            // Each arched window is a rectangle with a circle centred on its top edge. The radius
            // is half the width, 0.225 for the pane and 0.265 for the frame, so the curve meets
            // the sides without a step.
            m.Rect(x - 0.04f, 1.05f, x + 0.49f, 1.5f, Hex("#9C6B3A")).Front();
            m.Circle(new Vector2(x + 0.225f, 1.5f), 0.265f, Hex("#9C6B3A")).Front();
            m.Rect(x, 1.05f, x + 0.45f, 1.5f, Hex("#4A3B52"), Hex("#2E2436")).Front();
            m.Circle(new Vector2(x + 0.225f, 1.5f), 0.225f, Hex("#4A3B52")).Front();
            // Takes back the four steps so that the second window uses the same layers as the
            // first; the five steps after the loop then clear both.
            m.Front(-4);
        }
        m.Front(5);
        for (int i = 0; i < 6; i++)
        {
            // Six stripes 0.32 wide span -0.95 to 0.97 along the top, and the lower edge is
            // shifted by 0.04 to slant them. They share edges rather than overlap, so one layer is
            // enough.
            float x = -0.95f + i * 0.32f;
            m.Poly([new(x, 0.95f), new(x + 0.32f, 0.95f), new(x + 0.36f, 0.75f), new(x + 0.04f, 0.75f)], i % 2 == 0 ? Hex("#E94F37") : White);
        }
        m.Front();
        m.RoundRect(-0.3f, 0, 0.3f, 0.7f, 0.25f, Hex("#3D6E8F"), Hex("#2B4F68")).Front();
        m.Rect(-0.02f, 0, 0.02f, 0.62f, Hex("#1F3A4D"));
        return m.Build("AdobeHouse");
    }

    /// <summary>World 2: a city tower with lit windows and a rooftop mast.</summary>
    public static Mesh CityTower()
    {
        var m = new ModelMesh();
        float w = BuildingWidth / 2 - 0.1f, h = 2.5f;
        m.Rect(0.35f, h, 0.42f, h + 0.55f, MetalDark).Front();
        m.Circle(new Vector2(0.385f, h + 0.58f), 0.06f, Hex("#FF4D4D")).Front();
        m.Outlined(Box(-w, 0, w, h, 0.03f), 0.06f, Hex("#6F8FAF"), Hex("#4B6A88"), Hex("#27384A")).Front();
        m.Rect(-w - 0.06f, h - 0.12f, w + 0.06f, h + 0.06f, Hex("#3A5068")).Front();
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 3; col++)
            {
                float x = -w + 0.15f + col * 0.55f, y = 0.55f + row * 0.38f;
                // A fixed pattern, so the tower looks the same each time it is built. Windows
                // count from 0 along the rows, and 1, 5, 9 and 13 stay dark.
                bool lit = (row * 3 + col) % 4 != 1;
                m.Rect(x, y, x + 0.4f, y + 0.26f, lit ? Hex("#FFE08A") : Hex("#2D4257"), lit ? Hex("#F5B942") : Hex("#22344A"));
            }
        m.Front();
        m.Rect(-0.45f, 0, 0.45f, 0.42f, Hex("#27384A")).Front();
        m.Rect(-0.4f, 0, 0.4f, 0.38f, Glass, GlassDark).Front();
        m.Rect(-0.015f, 0, 0.015f, 0.38f, Hex("#27384A"));
        return m.Build("CityTower");
    }

    /// <summary>
    /// Any number other than 1 or 2, negative ones included, falls back to the town house instead
    /// of throwing.
    /// </summary>
    public static Mesh Building(int world) => world switch { 1 => AdobeHouse(), 2 => CityTower(), _ => TownHouse() };

    /// <summary>The plot under a building: a grassy kerb.</summary>
    public static Mesh Slot()
    {
        var m = new ModelMesh();
        // The plot straddles the origin line, from -0.22 up to 0.06, and is 2.6 wide, which leaves
        // 0.3 on each side of a building's walls.
        m.RoundRect(-1.3f, -0.22f, 1.3f, 0.04f, 0.08f, Hex("#8C8C8C"), Hex("#5E5E5E")).Front();
        m.RoundRect(-1.22f, -0.05f, 1.22f, 0.06f, 0.05f, Hex("#7BC96F"), Hex("#4E9A45"));
        return m.Build("BuildingSlot");
    }

    /// <summary>A little hatchback; 1.5 long, wheels on the origin line.</summary>
    public static Mesh Car(Color paint)
    {
        var m = new ModelMesh();
        var dark = Shade(paint, 0.7f);
        // The cabin is drawn before the body, whose top edge at 0.46 covers the cabin's base at
        // 0.42 and hides the join.
        m.Poly([new(-0.42f, 0.42f), new(0.3f, 0.42f), new(0.5f, 0.72f), new(-0.3f, 0.72f)], Ink).Front();
        m.Poly([new(-0.37f, 0.42f), new(0.27f, 0.42f), new(0.44f, 0.68f), new(-0.27f, 0.68f)], paint, dark).Front();
        m.Poly([new(-0.3f, 0.44f), new(-0.04f, 0.44f), new(-0.04f, 0.64f), new(-0.23f, 0.64f)], Glass, GlassDark);
        m.Poly([new(0.02f, 0.44f), new(0.25f, 0.44f), new(0.38f, 0.64f), new(0.02f, 0.64f)], Glass, GlassDark).Front();
        m.Outlined(g => ModelMesh.RoundRectPoints(-0.75f - g, 0.1f - g, 0.75f + g, 0.46f + g, 0.14f + g), 0.04f, paint, dark, Ink).Front();
        m.Rect(-0.7f, 0.27f, 0.7f, 0.3f, Shade(paint, 1.2f)).Front();
        m.RoundRect(0.6f, 0.3f, 0.74f, 0.38f, 0.03f, Hex("#FFF3B0")).Front();
        m.RoundRect(-0.74f, 0.3f, -0.64f, 0.38f, 0.03f, Hex("#FF5A4E")).Front();
        m.Rect(-0.05f, 0.33f, 0.08f, 0.35f, Ink).Front();
        foreach (var x in new[] { -0.45f, 0.45f })
        {
            m.Circle(new Vector2(x, 0.14f), 0.16f, Hex("#1E1E1E")).Front();
            m.Circle(new Vector2(x, 0.14f), 0.08f, Metal, MetalDark).Front();
            m.Circle(new Vector2(x, 0.14f), 0.025f, Ink);
            m.Front(-2);
        }
        return m.Build("Car");
    }

    /// <summary>The tree of a world: a leafy oak (0), a palm (1) or a pine (2); about 2 tall.</summary>
    public static Mesh Tree(int world)
    {
        var m = new ModelMesh();
        switch (world)
        {
            case 1:
                for (int i = 0; i < 6; i++)
                {
                    // Segments rise by 0.28 but are 0.3 tall, so they overlap slightly and leave
                    // no gaps. One segment's x1 is the next one's x0, which keeps the bend
                    // continuous.
                    float y0 = i * 0.28f, x0 = MathF.Sin(i * 0.3f) * 0.18f, x1 = MathF.Sin((i + 1) * 0.3f) * 0.18f;
                    m.Poly([new(x0 - 0.1f, y0), new(x0 + 0.1f, y0), new(x1 + 0.08f, y0 + 0.3f), new(x1 - 0.08f, y0 + 0.3f)], i % 2 == 0 ? Hex("#A77B45") : Hex("#8C6239"));
                }
                m.Front();
                // Repeats where the trunk ends: 1.8 is 6 * 0.3, the sine argument of the last
                // segment's top. Change the segment count or bend and this has to follow, or the
                // crown comes off the trunk.
                var top = new Vector2(MathF.Sin(1.8f) * 0.18f, 1.72f);
                for (int i = 0; i < 7; i++)
                {
                    // Fans seven fronds from 9 to 171 degrees. The 0.25 taken from the height
                    // makes the outer tips droop below the crown, while the middle one ends 0.2
                    // above it.
                    float a = MathF.PI * (0.05f + i / 6f * 0.9f);
                    var tip = top + new Vector2(MathF.Cos(a) * 0.85f, MathF.Sin(a) * 0.45f - 0.25f);
                    var side = Vector2.Normalize(new Vector2(-(tip - top).Y, (tip - top).X)) * 0.12f;
                    m.Poly([top, top + (tip - top) * 0.5f + side, tip, top + (tip - top) * 0.5f - side], i % 2 == 0 ? Leaf : LeafDark);
                    m.Front();
                }
                m.Circle(top + new Vector2(0.06f, -0.05f), 0.08f, Hex("#6E4522"));
                break;
            case 2:
                m.Rect(-0.1f, 0, 0.1f, 0.45f, Bark, Hex("#5A361D")).Front();
                for (int i = 0; i < 3; i++)
                {
                    // Tiers start at 0.35, 0.85 and 1.35 and are 0.78 tall, so each covers the tip
                    // of the one below; the half-widths narrow from 0.75 to 0.57 to 0.39.
                    float y = 0.35f + i * 0.5f, half = 0.75f - i * 0.18f;
                    m.Poly([new(-half - 0.05f, y - 0.04f), new(half + 0.05f, y - 0.04f), new(0, y + 0.85f)], Hex("#1F4D33")).Front();
                    m.Poly([new(-half, y), new(half, y), new(0, y + 0.78f)], Hex("#3C8C5A"), Hex("#2A6B45")).Front();
                }
                break;
            default:
                m.Poly([new(-0.14f, 0), new(0.14f, 0), new(0.09f, 0.95f), new(-0.09f, 0.95f)], Bark, Hex("#5A361D")).Front();
                m.Line(new Vector2(0.02f, 0.7f), new Vector2(0.3f, 1.0f), 0.07f, Bark).Front();
                foreach (var (c, r) in new[] { (new Vector2(-0.35f, 1.15f), 0.42f), (new Vector2(0.35f, 1.2f), 0.42f), (new Vector2(0, 1.55f), 0.5f) })
                    m.Circle(c, r + 0.05f, LeafDark, 28);
                m.Front();
                // Uses the same centres and radii as the dark discs, so keep the two lists alike.
                // Drawing all the dark ones first leaves a rim round the whole crown and none
                // between the clumps.
                foreach (var (c, r) in new[] { (new Vector2(-0.35f, 1.15f), 0.42f), (new Vector2(0.35f, 1.2f), 0.42f), (new Vector2(0, 1.55f), 0.5f) })
                    m.Circle(c, r, Hex("#7AD063"), Leaf, 28);
                m.Front();
                m.Circle(new Vector2(-0.15f, 1.7f), 0.14f, Hex("#A3E38C"));
                foreach (var p in new[] { new Vector2(0.3f, 1.1f), new Vector2(-0.4f, 1.3f), new Vector2(0.1f, 1.4f) })
                    m.Circle(p, 0.05f, Hex("#E94F37"));
                break;
        }
        // The name keeps the number passed in, even where the default oak was drawn: world 5 gives
        // an oak called Tree5.
        return m.Build("Tree" + world);
    }

    /// <summary>The helicopter's cabin, tail and skids (the rotors are separate so they can spin).</summary>
    public static Mesh HelicopterBody()
    {
        var m = new ModelMesh();
        var paint = Hex("#F2B705");
        var dark = Hex("#C98A00");
        m.Line(new Vector2(-0.45f, 0.02f), new Vector2(0.45f, 0.02f), 0.06f, MetalDark);
        m.Line(new Vector2(-0.25f, 0.02f), new Vector2(-0.2f, 0.2f), 0.05f, MetalDark);
        m.Line(new Vector2(0.25f, 0.02f), new Vector2(0.2f, 0.2f), 0.05f, MetalDark).Front();
        // The boom starts at -0.3, inside the cabin's left edge at about -0.43, so the cabin drawn
        // later covers the joint.
        m.Poly([new(-0.3f, 0.42f), new(-1.25f, 0.5f), new(-1.25f, 0.6f), new(-0.3f, 0.62f)], dark).Front();
        m.Poly([new(-1.12f, 0.5f), new(-1.3f, 0.5f), new(-1.38f, 0.88f), new(-1.24f, 0.88f)], Hex("#E94F37")).Front();
        m.Outlined(g => ModelMesh.CirclePoints(new Vector2(0.05f, 0.45f), 0.48f + g, 0.3f + g, 28), 0.04f, paint, dark, Ink).Front();
        // Keeping only the points right of 0.1 cuts the ellipse off at the back, and the polygon
        // closes with a near-upright edge there.
        m.Poly(ModelMesh.CirclePoints(new Vector2(0.24f, 0.5f), 0.22f, 0.18f, 20).Where(p => p.X > 0.1f).ToArray(), Glass, GlassDark).Front();
        m.Rect(-0.3f, 0.36f, 0.1f, 0.4f, White).Front();
        m.Rect(-0.05f, 0.72f, 0.15f, 0.8f, MetalDark);
        return m.Build("HelicopterBody");
    }

    /// <summary>
    /// Centred on the origin rather than standing on it, so that turning its object spins the
    /// blades about the hub.
    /// </summary>
    public static Mesh MainRotor()
    {
        var m = new ModelMesh();
        m.RoundRect(-1.0f, -0.025f, 1.0f, 0.025f, 0.02f, Hex("#3A3A3A")).Front();
        m.Circle(Vector2.Zero, 0.05f, MetalDark);
        return m.Build("MainRotor");
    }

    public static Mesh TailRotor()
    {
        var m = new ModelMesh();
        m.RoundRect(-0.025f, -0.2f, 0.025f, 0.2f, 0.02f, Hex("#3A3A3A")).Front();
        m.Circle(Vector2.Zero, 0.035f, MetalDark);
        return m.Build("TailRotor");
    }

    /// <summary>A building's strength bar: a dark frame and a fill scaled from its left end.</summary>
    public static (Mesh Frame, Mesh Fill) HitpointBar(Color fill)
    {
        // Separate meshes let the fill be scaled without the frame. The fill runs from x = 0 to 1,
        // so an x scale of 0.25 ends it at a quarter with its left end in place.
        var frame = new ModelMesh();
        frame.RoundRect(-0.04f, -0.08f, 1.04f, 0.08f, 0.06f, Ink);
        var bar = new ModelMesh();
        bar.RoundRect(0, -0.05f, 1f, 0.05f, 0.03f, Shade(fill, 1.15f), fill);
        return (frame.Build("HitpointFrame"), bar.Build("HitpointFill"));
    }
}
