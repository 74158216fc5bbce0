/*
 * Assembles the town's buildings, ground squares, scenery and build markers out of TownMesh
 * shapes. Build picks a building method by name, and each call makes a new mesh, so a caller may
 * change or extend what it gets. Helpers such as Stall, Pot, Palm or Pond return nothing and add
 * their shapes to the mesh passed in. Fronts face −z, and details are placed by hand against the
 * walls: a block's front wall lies at its centre z minus half its depth, so moving or resizing a
 * block means moving its windows, awnings and roof too.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Town;

/// <summary>
/// The town's buildings and ground, made in code: sun-baked adobe, striped awnings, palms and dunes. Every model
/// stands on y = 0 around its own centre; one ground square is <see cref="TownLayout.DefaultTileSize"/> wide.
/// </summary>
public static class TownModels
{
    /// <summary>
    /// These are base tones, not the colours finally drawn: TownMesh.Shade multiplies them by 0.58
    /// to 1.08 depending on how a face is turned to the sun.
    /// </summary>
    public static readonly Color Sand = Color.FromHex("#F2D29B");
    public static readonly Color SandDark = Color.FromHex("#E4B878");
    public static readonly Color Road = Color.FromHex("#D9AE74");
    public static readonly Color Adobe = Color.FromHex("#EBB583");
    public static readonly Color Clay = Color.FromHex("#D9774B");
    public static readonly Color Whitewash = Color.FromHex("#F8EFDD");
    public static readonly Color Wood = Color.FromHex("#A0673A");
    public static readonly Color WoodDark = Color.FromHex("#6E4426");
    public static readonly Color Glass = Color.FromHex("#3A6F9E");
    public static readonly Color GlassWarm = Color.FromHex("#FFD27A");
    public static readonly Color Teal = Color.FromHex("#39B3A6");
    public static readonly Color Blue = Color.FromHex("#3D7CC9");
    public static readonly Color Leaf = Color.FromHex("#5DBB4B");
    public static readonly Color LeafDark = Color.FromHex("#3E8F3A");
    public static readonly Color Pink = Color.FromHex("#F07AA6");
    public static readonly Color Purple = Color.FromHex("#8E5CC8");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Red = Color.FromHex("#E0526E");
    public static readonly Color Orange = Color.FromHex("#F28A2E");
    public static readonly Color Stone = Color.FromHex("#C9B59A");
    public static readonly Color Water = Color.FromHex("#4FC3E8");

    /// <summary>
    /// Keep this list in step with the switch in Build. TownLayout.Check prints it when a model
    /// name is unknown, but the switch alone decides what exists, with exact case.
    /// </summary>
    public static readonly string[] Names =
        { "cottage", "house", "coffeeshop", "candyshop", "market", "tower", "hotel", "sodafactory", "windmill", "restaurant" };

    /// <summary>The model called <paramref name="name"/>, or null for a name no model has.</summary>
    public static TownMesh? Build(string name) => name switch
    {
        "cottage" => Cottage(),
        "house" => House(),
        "coffeeshop" => CoffeeShop(),
        "candyshop" => CandyShop(),
        "market" => Market(),
        "tower" => Tower(),
        "hotel" => Hotel(),
        "sodafactory" => SodaFactory(),
        "windmill" => Windmill(),
        "restaurant" => Restaurant(),
        _ => null,
    };

    /// <summary>A paved plot under a building piece.</summary>
    public static TownMesh Plot(float size)
    {
        // The slab runs from y −0.3 up to 0, so a building standing on y = 0 rests on it. The
        // factor 0.98 leaves a thin border: a plot of size 2 is 1.96 wide, 0.02 short on each
        // side.
        var m = new TownMesh();
        m.Block(0, -0.3f, 0, size * 0.98f, 0.3f, size * 0.98f, Stone, Color.FromHex("#E6D3B3"));
        return m;
    }

    private static TownMesh Cottage()
    {
        // The body's front wall is at 0.1 − 1.3 / 2 = −0.55 and its right wall at 1.4 / 2 = 0.7,
        // which are the depths given to the windows. The roof slab ends at 1.05 + 0.14 = 1.19,
        // where the dome starts.
        var m = new TownMesh();
        m.Block(0, 0, 0.1f, 1.4f, 1.05f, 1.3f, Adobe);
        m.Block(0, 1.05f, 0.1f, 1.5f, 0.14f, 1.4f, Clay, Color.FromHex("#E08A5C"));
        m.Dome(new Vector3(0.25f, 1.19f, 0.25f), 0.42f, Whitewash);
        m.Window(0, 0.38f, -0.55f, 0.36f, 0.7f, Whitewash, Blue);
        m.Window(-0.45f, 0.62f, -0.55f, 0.26f, 0.26f, Whitewash, Glass);
        m.Window(0.45f, 0.62f, -0.55f, 0.26f, 0.26f, Whitewash, Glass);
        m.SideWindow(0.7f, 0.6f, 0.1f, 0.3f, 0.3f, Whitewash, Glass);
        // vigas: the roof beams poking out
        for (var i = 0; i < 4; i++) m.Block(-0.5f + i * 0.33f, 0.9f, -0.62f, 0.08f, 0.08f, 0.16f, WoodDark);
        Pot(m, new Vector3(0.55f, 0, -0.75f));
        return m;
    }

    private static TownMesh House()
    {
        var m = new TownMesh();
        m.Block(0, 0, 0.1f, 1.6f, 1.0f, 1.4f, Whitewash);
        m.Block(0.2f, 1.0f, 0.25f, 1.1f, 0.85f, 1.0f, Adobe);
        // This slab is wider than the lower floor and covers y 1.0 to 1.1, so its lid doubles as
        // the balcony floor; the rail and the pot therefore start at 1.1. The upper floor begins
        // at 1.0 and passes through it, which leaves no gap.
        m.Block(0, 1.0f, 0.1f, 1.66f, 0.1f, 1.46f, Clay);
        m.Block(0.2f, 1.85f, 0.25f, 1.18f, 0.1f, 1.08f, Clay);
        m.Window(-0.35f, 0.4f, -0.6f, 0.38f, 0.75f, Whitewash, Teal);
        m.Window(0.35f, 0.55f, -0.6f, 0.32f, 0.32f, Wood, Glass);
        // The upper floor is set back, with its front at 0.25 − 0.5 = −0.25 and its right side at
        // 0.2 + 0.55 = 0.75, so its windows use other depths than those below.
        m.Window(0.2f, 1.42f, -0.25f, 0.3f, 0.34f, Wood, Glass);
        m.SideWindow(0.8f, 0.55f, 0.1f, 0.34f, 0.34f, Wood, Glass);
        m.SideWindow(0.75f, 1.42f, 0.25f, 0.3f, 0.3f, Wood, Glass);
        // a little balcony rail
        m.Block(-0.45f, 1.1f, -0.45f, 0.6f, 0.25f, 0.06f, Wood);
        Pot(m, new Vector3(-0.6f, 1.1f, -0.3f));
        return m;
    }

    private static TownMesh CoffeeShop()
    {
        var m = new TownMesh();
        m.Block(0, 0, 0.15f, 1.6f, 1.15f, 1.3f, Color.FromHex("#F3DFC1"));
        m.Block(0, 1.15f, 0.15f, 1.7f, 0.12f, 1.4f, WoodDark);
        m.Window(-0.4f, 0.45f, -0.5f, 0.5f, 0.55f, Wood, GlassWarm);
        m.Window(0.42f, 0.4f, -0.5f, 0.34f, 0.8f, Wood, WoodDark);
        m.Awning(-0.8f, 0.8f, 1.0f, -0.5f, 0.45f, 0.28f, Color.FromHex("#7A4A2A"), Whitewash);
        // a big cup on the roof
        m.Cylinder(new Vector3(0, 1.27f, 0.2f), 0.34f, 0.5f, Whitewash, 16, 0.4f, Color.FromHex("#6B3E1F"));
        // The cup's handle. Its inner edge is at x 0.45 − 0.07 = 0.38, about the radius the
        // widening cup has at that height, so the two meet.
        m.Block(0.45f, 1.42f, 0.2f, 0.14f, 0.22f, 0.08f, Whitewash);
        m.Disc(new Vector3(0, 1.27f, 0.2f), 0.5f, Whitewash);
        // a table out front
        Table(m, new Vector3(-0.45f, 0, -0.85f), Red);
        return m;
    }

    private static TownMesh CandyShop()
    {
        var m = new TownMesh();
        m.Block(0, 0, 0.15f, 1.5f, 1.1f, 1.3f, Color.FromHex("#FBD3E0"));
        // Gable reads X and Z of the second corner but not its Y, so the 0 there has no effect.
        // The eaves sit at 1.1 and the ridge at 1.1 + 0.55 = 1.65, and the roof overhangs the
        // walls by 0.05 on every side.
        m.Gable(new Vector3(-0.8f, 1.1f, -0.55f), new Vector3(0.8f, 0, 0.85f), 0.55f, Pink, Color.FromHex("#FBD3E0"));
        m.Window(0, 0.38f, -0.5f, 0.38f, 0.72f, Whitewash, Purple);
        m.Window(-0.48f, 0.55f, -0.5f, 0.3f, 0.36f, Whitewash, GlassWarm);
        m.Window(0.48f, 0.55f, -0.5f, 0.3f, 0.36f, Whitewash, GlassWarm);
        m.Awning(-0.75f, 0.75f, 0.98f, -0.5f, 0.4f, 0.25f, Pink, Whitewash, 8);
        // a giant lollipop
        m.Cylinder(new Vector3(0.65f, 0, -0.75f), 0.05f, 1.2f, Whitewash, 8);
        // The −1 keeps the top as wide as the base; it is passed to reach the lid colour after it.
        // The lid lies at 1.32, and the pink disc goes 0.01 higher so the two do not share a
        // plane.
        m.Cylinder(new Vector3(0.65f, 1.2f, -0.75f), 0.3f, 0.12f, Red, 16, -1, Color.FromHex("#FFE3EC"));
        m.Disc(new Vector3(0.65f, 1.33f, -0.75f), 0.16f, Pink);
        return m;
    }

    private static TownMesh Market()
    {
        var m = new TownMesh();
        // two stalls with peaked canopies, crates of fruit between them
        Stall(m, -0.95f, Orange, Whitewash, Red);
        // With canopies reaching 0.72 from each stall's centre, the market spans about −1.67 to
        // 1.67 in x, wider than one default ground square of 2.
        Stall(m, 0.95f, Teal, Whitewash, Gold);
        // The crates stand in front of the counters: their backs are at z −0.42 and the counter
        // fronts at −0.35. Each dome of fruit starts at 0.22, the crate's top.
        for (var i = 0; i < 3; i++)
        {
            var x = -0.3f + i * 0.3f;
            m.Block(x, 0, -0.55f, 0.26f, 0.22f, 0.26f, Wood);
            m.Dome(new Vector3(x, 0.22f, -0.55f), 0.11f, i == 1 ? Leaf : Gold, 8, 2);
        }
        m.Cylinder(new Vector3(0, 0, 0.4f), 0.22f, 0.5f, Clay, 12, 0.17f);
        return m;
    }

    private static void Stall(TownMesh m, float cx, Color a, Color b, Color fruit)
    {
        m.Block(cx, 0, 0, 1.3f, 0.55f, 0.7f, Wood, Color.FromHex("#C58A55"));
        // The posts end at 1.35, the height of the canopy's lower edges (1.7 − 0.35), so they do
        // not poke through the cloth. Change them together with the awnings.
        foreach (var (px, pz) in new[] { (-0.6f, -0.3f), (0.6f, -0.3f), (-0.6f, 0.3f), (0.6f, 0.3f) })
            m.Block(cx + px, 0, pz, 0.07f, 1.35f, 0.07f, WoodDark);
        m.Awning(cx - 0.72f, cx + 0.72f, 1.7f, 0.05f, 0.55f, 0.35f, a, b, 6);
        // The back half of the canopy. A negative depth slopes it toward +z, and swapping the x
        // ends keeps the corner order facing outward. Stripes now run from right to left, so the
        // colours are swapped as well: from the left both halves read a, b, a, b, a, b and meet
        // along the ridge. That match needs an even number of stripes.
        m.Awning(cx + 0.72f, cx - 0.72f, 1.7f, 0.05f, -0.55f, 0.35f, b, a, 6);
        for (var i = 0; i < 4; i++) m.Dome(new Vector3(cx - 0.42f + i * 0.28f, 0.55f, -0.1f), 0.12f, fruit, 8, 2);
    }

    private static TownMesh Tower()
    {
        var m = new TownMesh();
        // The parts are stacked, each starting where the one below ends: 0.4, 2.9, 3.06, and a
        // cone tip at 4.36 with the gold ball around it. Changing one height means shifting
        // everything above it.
        m.Cylinder(new Vector3(0, 0, 0.1f), 0.72f, 0.4f, Stone, 18);
        m.Cylinder(new Vector3(0, 0.4f, 0.1f), 0.6f, 2.5f, Color.FromHex("#B9A1E0"), 18, 0.52f);
        m.Cylinder(new Vector3(0, 2.9f, 0.1f), 0.66f, 0.16f, Purple, 18);
        m.Cone(new Vector3(0, 3.06f, 0.1f), 0.68f, 1.3f, Purple, 18);
        m.Dome(new Vector3(0, 4.3f, 0.1f), 0.12f, Gold, 8, 3);
        m.Window(0, 0.75f, -0.52f, 0.34f, 0.6f, Gold, Color.FromHex("#4B2C7A"));
        // The shaft narrows from 0.6 to 0.52, so higher windows sit further back: −0.52, −0.5,
        // then −0.46. Each flat pane has to stay just ahead of the curved wall or its middle would
        // sink into it.
        m.Window(-0.1f, 1.75f, -0.5f, 0.24f, 0.34f, Gold, GlassWarm);
        m.Window(0.05f, 2.45f, -0.46f, 0.22f, 0.3f, Gold, GlassWarm);
        // stars on the cone
        m.Dome(new Vector3(-0.25f, 3.4f, -0.35f), 0.07f, Gold, 6, 2);
        // At y 3.7 the cone's radius is about 0.35, while this star is about 0.38 from the axis,
        // so it shows on the surface. Moving a star up or down means moving it in or out too.
        m.Dome(new Vector3(0.2f, 3.7f, -0.22f), 0.06f, Gold, 6, 2);
        return m;
    }

    private static TownMesh Hotel()
    {
        var m = new TownMesh();
        m.Block(0, 0, 0.15f, 1.6f, 3.0f, 1.4f, Color.FromHex("#F5C9A0"));
        m.Block(0, 3.0f, 0.15f, 1.72f, 0.16f, 1.52f, Teal);
        // Window rows are centred at y 0.5, 1.4 and 2.3 within the 3.0 high walls. On the ground
        // floor the middle window gives way to a taller door whose lower edge is at 0.42 − 0.4 =
        // 0.02.
        for (var floor = 0; floor < 3; floor++)
        {
            var y = 0.5f + floor * 0.9f;
            if (floor == 0) m.Window(0, 0.42f, -0.55f, 0.46f, 0.8f, Whitewash, GlassWarm);
            else m.Window(0, y, -0.55f, 0.3f, 0.42f, Whitewash, Glass);
            m.Window(-0.5f, y, -0.55f, 0.3f, 0.42f, Whitewash, Glass);
            m.Window(0.5f, y, -0.55f, 0.3f, 0.42f, Whitewash, Glass);
            m.SideWindow(0.8f, y, 0.15f, 0.34f, 0.42f, Whitewash, Glass);
        }
        m.Awning(-0.4f, 0.4f, 1.0f, -0.55f, 0.35f, 0.2f, Teal, Whitewash, 4);
        // the sign on the roof
        m.Block(0, 3.16f, 0.2f, 1.2f, 0.42f, 0.1f, Red);
        m.Block(-0.4f, 3.16f, 0.3f, 0.06f, 0.3f, 0.06f, WoodDark);
        m.Block(0.4f, 3.16f, 0.3f, 0.06f, 0.3f, 0.06f, WoodDark);
        // The bulbs are centred at z 0.14, just ahead of the sign's front face at 0.15, so about
        // half of each one shows.
        for (var i = 0; i < 5; i++) m.Dome(new Vector3(-0.44f + i * 0.22f, 3.3f, 0.14f), 0.07f, Gold, 6, 2);
        return m;
    }

    private static TownMesh SodaFactory()
    {
        var m = new TownMesh();
        m.Block(-0.45f, 0, 0.2f, 2.4f, 1.5f, 1.5f, Color.FromHex("#D8C6B0"));
        // Three roof pieces, each 0.8 wide, cover the body's 2.4 exactly, from x −1.65 to 0.75.
        // Their ridges run along x and join end to end at y 1.9. As in the candy shop, the second
        // corner's Y is not read.
        for (var i = 0; i < 3; i++)
        {
            var x = -1.25f + i * 0.8f;
            m.Gable(new Vector3(x - 0.4f, 1.5f, -0.55f), new Vector3(x + 0.4f, 0, 0.95f), 0.4f, Red, Color.FromHex("#D8C6B0"));
        }
        m.Window(-1.1f, 0.6f, -0.55f, 0.6f, 0.45f, Whitewash, Glass);
        m.Window(-0.2f, 0.5f, -0.55f, 0.5f, 1.0f, WoodDark, Color.FromHex("#5A5A66"));
        m.Window(0.45f, 0.6f, -0.55f, 0.4f, 0.45f, Whitewash, Glass);
        // tall soda tanks with bands, a pipe and a chimney
        TankAt(m, new Vector3(1.35f, 0, 0.5f), 0.45f, 2.3f, Color.FromHex("#E9573F"));
        TankAt(m, new Vector3(1.35f, 0, -0.45f), 0.38f, 1.7f, Color.FromHex("#8E5CC8"));
        // The pipe spans x 0.7 to 1.2, so its ends are buried in the wall at 0.75 and in the
        // taller tank, whose side begins at 0.9.
        m.Block(0.95f, 1.2f, 0.5f, 0.5f, 0.12f, 0.12f, Stone);
        // The chimney starts at the eaves, 1.5, below the sloping roof at that spot, so no gap
        // shows at its foot.
        m.Cylinder(new Vector3(-1.3f, 1.5f, 0.6f), 0.16f, 1.5f, Clay, 10, 0.14f, WoodDark);
        // the bottle on the sign
        m.Cylinder(new Vector3(-0.1f, 1.9f, 0.25f), 0.17f, 0.45f, Teal, 12, 0.17f);
        m.Cylinder(new Vector3(-0.1f, 2.35f, 0.25f), 0.17f, 0.25f, Teal, 12, 0.07f);
        m.Cylinder(new Vector3(-0.1f, 2.6f, 0.25f), 0.07f, 0.1f, Red, 8);
        return m;
    }

    private static void TankAt(TownMesh m, Vector3 at, float r, float h, Color color)
    {
        m.Cylinder(at, r, h, color, 16, -1, Whitewash);
        // Squashed to half height, the dome adds r / 2: the tank of radius 0.45 and height 2.3
        // ends at 2.525.
        m.Dome(at + new Vector3(0, h, 0), r, Whitewash, 16, 3, 0.5f);
        // The bands sit at 30% and 70% of the height and are 0.03 wider than the tank; at the same
        // radius they would be lost in its wall.
        m.Cylinder(at + new Vector3(0, h * 0.3f, 0), r + 0.03f, 0.08f, Whitewash, 16);
        m.Cylinder(at + new Vector3(0, h * 0.7f, 0), r + 0.03f, 0.08f, Whitewash, 16);
    }

    /// <summary>The windmill's body; its sails turn on their own object (<see cref="WindmillSails"/>).</summary>
    private static TownMesh Windmill()
    {
        var m = new TownMesh();
        m.Cylinder(new Vector3(0, 0, 0.15f), 0.7f, 2.2f, Whitewash, 16, 0.45f);
        m.Cone(new Vector3(0, 2.2f, 0.15f), 0.55f, 0.75f, Clay, 16);
        m.Window(0, 0.4f, -0.52f, 0.32f, 0.7f, Wood, WoodDark);
        m.Window(0.05f, 1.45f, -0.4f, 0.2f, 0.26f, Wood, Glass);
        // The axle stub reaches z −0.52, clear of the cap, whose front is near −0.29 at this
        // height. No sails are added here: whoever shows the windmill has to place WindmillSails
        // itself.
        m.Cylinder(new Vector3(0, 2.35f, -0.42f), 0.1f, 0.1f, WoodDark, 8);
        return m;
    }

    /// <summary>Four sails around the hub, in the xy plane so they turn about z.</summary>
    public static TownMesh WindmillSails()
    {
        var m = new TownMesh();
        for (var i = 0; i < 4; i++)
        {
            m.At(Vector3.Zero);
            // Placement affects shapes as they are added, so each turn leaves the earlier sails
            // alone. For i = 1 the turn is 90 degrees, and the spar that would point up lies along
            // −x.
            m.Placement = Matrix4x4.CreateRotationZ(i * MathF.PI / 2);
            m.Box(new Vector3(-0.05f, 0.1f, -0.03f), new Vector3(0.05f, 1.35f, 0.03f), WoodDark);
            // The cloth hangs on one side of its spar, from x 0.05 to 0.4, so after the four turns
            // every sail trails the same way round.
            m.Box(new Vector3(0.05f, 0.35f, -0.02f), new Vector3(0.4f, 1.3f, 0.02f), Color.FromHex("#F5E6C8"));
        }
        // Without this reset the hub would be added with the last sail's turn of 270 degrees, and
        // so would anything a caller adds later.
        m.Placement = Matrix4x4.Identity;
        m.Cylinder(new Vector3(0, 0, 0), 0.14f, 0.1f, Red, 10);
        return m;
    }

    private static TownMesh Restaurant()
    {
        var m = new TownMesh();
        // The body is pushed back to z −0.1 to 0.9 to leave room for the terrace in front, whose
        // top at 0.08 is the height the umbrellas stand on.
        m.Block(0, 0, 0.4f, 1.7f, 1.3f, 1.0f, Color.FromHex("#F7E2B5"));
        m.Block(0, 1.3f, 0.4f, 1.8f, 0.14f, 1.1f, Leaf);
        m.Dome(new Vector3(-0.45f, 1.44f, 0.45f), 0.35f, Color.FromHex("#F7E2B5"), 12, 4);
        m.Window(0, 0.42f, -0.1f, 0.4f, 0.8f, Wood, WoodDark);
        m.Window(-0.55f, 0.6f, -0.1f, 0.34f, 0.4f, Wood, GlassWarm);
        m.Window(0.55f, 0.6f, -0.1f, 0.34f, 0.4f, Wood, GlassWarm);
        m.Awning(-0.85f, 0.85f, 1.15f, -0.1f, 0.35f, 0.22f, Leaf, Whitewash, 7);
        // terrace with umbrellas
        m.Block(0, 0, -0.6f, 1.8f, 0.08f, 0.9f, Color.FromHex("#D2A06A"));
        Umbrella(m, new Vector3(-0.5f, 0.08f, -0.65f), Red);
        Umbrella(m, new Vector3(0.5f, 0.08f, -0.65f), Gold);
        // a crown on top, for the crown booster
        m.Cylinder(new Vector3(0.35f, 1.44f, 0.4f), 0.22f, 0.2f, Gold, 10);
        // Five points at steps of 72 degrees stand on the crown band's top, 1.44 + 0.2 = 1.64, on
        // a circle of 0.17 within the band's radius of 0.22.
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5;
            m.Cone(new Vector3(0.35f + MathF.Cos(a) * 0.17f, 1.64f, 0.4f + MathF.Sin(a) * 0.17f), 0.07f, 0.16f, Gold, 6);
        }
        return m;
    }

    private static void Umbrella(TownMesh m, Vector3 at, Color color)
    {
        // The pole ends at 0.9, inside the canopy that spans 0.75 to 1.0, so its end stays hidden.
        // The last cylinder is the table around the pole.
        m.Cylinder(at, 0.03f, 0.9f, WoodDark, 6);
        m.Cone(at + new Vector3(0, 0.75f, 0), 0.42f, 0.25f, color, 12);
        m.Cylinder(at, 0.2f, 0.35f, Whitewash, 10, 0.2f);
    }

    private static void Table(TownMesh m, Vector3 at, Color cloth)
    {
        m.Cylinder(at, 0.22f, 0.38f, cloth, 10, 0.22f, Whitewash);
        // The stool is put at y 0 and takes just X and Z from the given point, so the table has to
        // stand on the ground.
        m.Block(at.X + 0.32f, 0, at.Z, 0.16f, 0.25f, 0.16f, Wood);
    }

    private static void Pot(TownMesh m, Vector3 at)
    {
        // Everything is offset from the given point, so a pot can stand on the ground or on a
        // balcony. The dark lid passes for soil, and the plant is slightly wider than the rim
        // (0.16 against 0.15).
        m.Cylinder(at, 0.12f, 0.2f, Clay, 8, 0.15f, WoodDark);
        m.Dome(at + new Vector3(0, 0.2f, 0), 0.16f, Leaf, 8, 3);
    }

    // ---------------------------------------------------------------- ground and scenery

    /// <summary>One sand square of the town, a shade lighter or darker by <paramref name="variant"/>.</summary>
    public static TownMesh GroundTile(float size, int variant, bool road)
    {
        var m = new TownMesh();
        // Sand blends 0, 22 or 44 percent toward the darker tone for variants 0, 1 and 2, then
        // repeats. Road squares ignore the variant here and use it for their stones instead.
        var top = road ? Road : Color.Lerp(Sand, SandDark, (variant % 3) * 0.22f);
        m.Block(0, -0.4f, 0, size, 0.4f, size, SandDark, top);
        // The formula moves each stone left, middle or right. Variant 0 gives x −0.35, 0, 0.35 and
        // variant 1 gives 0, 0.35, −0.35, so the three never line up in one column. The offsets do
        // not scale with size; they suit a square about 2 wide. Lying 0.01 above the top keeps the
        // stones visible.
        if (road)
        {
            // flat stones along the way
            for (var i = 0; i < 3; i++)
                m.Disc(new Vector3(((i * 7 + variant) % 3 - 1) * 0.35f, 0.01f, -0.6f + i * 0.6f), 0.22f, Stone, 8, 0.8f);
        }
        return m;
    }

    public static void Palm(TownMesh m, Vector3 at, float height = 1.8f)
    {
        var segments = 5;
        for (var i = 0; i < segments; i++)
        {
            var y = at.Y + i * height / segments;
            var lean = i * 0.06f;
            // Each piece is 0.02 taller than its step, so it overlaps the next and no gap opens
            // while the trunk leans 0.06 further and thins by 0.008 per piece.
            m.Cylinder(new Vector3(at.X + lean, y, at.Z), 0.11f - i * 0.008f, height / segments + 0.02f, i % 2 == 0 ? Wood : Color.FromHex("#8A5630"), 8);
        }
        // The crown carries on the lean: after five pieces it is 0.3 to the side of the foot.
        // Leaves and their hub hang on this point, so a new segment count moves them along.
        var crown = new Vector3(at.X + segments * 0.06f, at.Y + height, at.Z);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6 + 0.3f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = Vector3.Cross(dir, Vector3.UnitY) * 0.16f;
            var tip = crown + dir * 0.85f + new Vector3(0, -0.35f, 0);
            var mid = crown + dir * 0.45f + new Vector3(0, 0.08f, 0);
            // A kite-shaped leaf that rises a little to its middle and droops to the tip. The
            // corners are not in one plane: Face splits it along the line from crown to tip and
            // shades both halves from the first three corners.
            m.Face(i % 2 == 0 ? Leaf : LeafDark, crown, mid + side, tip, mid - side);
        }
        m.Dome(crown + new Vector3(0, -0.1f, 0), 0.12f, WoodDark, 6, 2);
    }

    public static void Cactus(TownMesh m, Vector3 at)
    {
        m.Cylinder(at, 0.14f, 0.8f, LeafDark, 8);
        m.Dome(at + new Vector3(0, 0.8f, 0), 0.14f, LeafDark, 8, 2);
        m.Cylinder(at + new Vector3(0.2f, 0.35f, 0), 0.08f, 0.3f, LeafDark, 6);
        // The arm's cylinder stands 0.2 away from the trunk, and this bar from x 0 to 0.2 joins
        // them. The other arm is built the same way, a little higher and thinner.
        m.Block(at.X + 0.1f, at.Y + 0.32f, at.Z, 0.2f, 0.1f, 0.1f, LeafDark);
        m.Cylinder(at + new Vector3(-0.2f, 0.45f, 0), 0.07f, 0.22f, LeafDark, 6);
        m.Block(at.X - 0.1f, at.Y + 0.42f, at.Z, 0.2f, 0.09f, 0.09f, LeafDark);
    }

    /// <summary>
    /// The size is the radius; the height is 0.6 of it. Few segments and rings keep the stone rough
    /// and cheap to draw.
    /// </summary>
    public static void Rock(TownMesh m, Vector3 at, float size) =>
        m.Dome(at, size, Color.FromHex("#C49A6C"), 7, 2, 0.6f);

    /// <summary>A little oasis pond with reeds.</summary>
    public static void Pond(TownMesh m, Vector3 at, float radius)
    {
        // The discs are stacked at 0.01, 0.03 and 0.04, since flat shapes at one height would
        // flicker through each other. The stone rim shows because it is 0.12 wider than the water.
        m.Disc(at + new Vector3(0, 0.01f, 0), radius + 0.12f, Stone, 20, 0.8f);
        m.Disc(at + new Vector3(0, 0.03f, 0), radius, Water, 20, 0.8f);
        m.Disc(at + new Vector3(-0.2f, 0.04f, 0.1f), radius * 0.3f, Color.FromHex("#A6E6F7"), 12, 0.6f);
        for (var i = 0; i < 3; i++) m.Cylinder(at + new Vector3(radius * 0.8f, 0, -0.2f + i * 0.15f), 0.03f, 0.4f + i * 0.1f, LeafDark, 5);
    }

    /// <summary>A low sand hill.</summary>
    public static void Dune(TownMesh m, Vector3 at, float radius, float height) =>
        m.Dome(at, radius, Color.Lerp(Sand, SandDark, 0.35f), 16, 4, height / radius);

    /// <summary>The marker over a plot that can be built now: a golden frame and a sign with a hammer.</summary>
    public static TownMesh BuildMarker(float width, float depth)
    {
        var m = new TownMesh();
        // The frame is inset by 0.12 on every side: a width of 2 gives bars out to 0.88. Sides
        // must be longer than 0.52 (two insets and two bars of 0.14) for an opening to remain. The
        // frame is all that is built here; the sign comes from BuildSign.
        float hw = width / 2 - 0.12f, hd = depth / 2 - 0.12f, t = 0.14f, y = 0.02f;
        m.Box(new Vector3(-hw, y, -hd), new Vector3(hw, y + 0.06f, -hd + t), Gold);
        m.Box(new Vector3(-hw, y, hd - t), new Vector3(hw, y + 0.06f, hd), Gold);
        m.Box(new Vector3(-hw, y, -hd), new Vector3(-hw + t, y + 0.06f, hd), Gold);
        m.Box(new Vector3(hw - t, y, -hd), new Vector3(hw, y + 0.06f, hd), Gold);
        return m;
    }

    /// <summary>The floating sign over a buildable plot: a post with a plus board.</summary>
    public static TownMesh BuildSign()
    {
        var m = new TownMesh();
        m.Block(0, 0, 0, 0.09f, 0.9f, 0.09f, WoodDark);
        m.Block(0, 0.7f, -0.06f, 0.8f, 0.55f, 0.08f, Wood, Color.FromHex("#C58A55"));
        // The board's front is at z −0.1. Window draws its pane at −0.12, and the plus bars reach
        // from −0.135 to −0.165, so each layer lies ahead of the last. Both bars are centred at y
        // 0.95, which makes them cross in the middle.
        m.Window(0, 0.975f, -0.1f, 0.62f, 0.38f, Color.FromHex("#C58A55"), Color.FromHex("#FFF4DC"));
        m.Block(0, 0.9f, -0.15f, 0.34f, 0.1f, 0.03f, Leaf);
        m.Block(0, 0.83f, -0.15f, 0.1f, 0.24f, 0.03f, Leaf);
        return m;
    }
}
