/*
 * Builds six kinds of level furniture from code: a root gets its colliders and behaviour
 * component, and child objects carry the model made with ModelKit. Builders maps each name to its
 * method; RegisterAll hands the methods out without running them, while Create runs one on a fresh
 * inactive root. Portal and BuildCog draw pieces for the teleporter and the platform. Links such
 * as the cannon's barrel, the teleporter's exits and the platform's joint are set here, so a
 * change to a child object must keep them pointing at the right piece. Smaller z is nearer the
 * camera, and details are layered by it.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>
/// Templates of the free-running level furniture, built in code with their models: each builder fills an
/// inactive root object of its name. Content refers to them by these names; level data then places the pieces
/// and moves their exits, ends and barrels.
/// </summary>
public static class MoverTemplates
{
    public const string CannonName = "Cannon";
    public const string FanName = "Fan";
    public const string TeleporterName = "Teleporter";
    public const string AutoPlatformName = "Auto Platform";
    public const string BrickName = "Brick";
    public const string NearTriggerName = "Near Trigger";

    /// <summary>Every template by name, as the content loader registers them.</summary>
    public static IReadOnlyDictionary<string, Action<SceneObject>> Builders { get; } =
        new Dictionary<string, Action<SceneObject>>(StringComparer.Ordinal)
        {
            [CannonName] = BuildCannon,
            [FanName] = BuildFan,
            [TeleporterName] = BuildTeleporter,
            [AutoPlatformName] = BuildAutoPlatform,
            [BrickName] = BuildBrick,
            [NearTriggerName] = BuildNearTrigger,
        };

    /// <summary>Hands every builder to <paramref name="register"/> (the content library's template registration).</summary>
    public static void RegisterAll(Action<string, Action<SceneObject>> register)
    {
        foreach (var (name, build) in Builders) register(name, build);
    }

    /// <summary>A new inactive template of <paramref name="name"/>; copies of it are activated where they are placed.</summary>
    public static SceneObject Create(string name)
    {
        // The lookup is ordinal, so "fan" does not find "Fan"; an unknown name fails here, before
        // an object is made, and the message lists the known ones.
        if (!Builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No mover template named '{name}'; known: {string.Join(", ", Builders.Keys)}", nameof(name));
        var root = new SceneObject(name);
        // Switched off before the builder runs, so components are added to an inactive object and
        // get their settings before they can start.
        root.SetActive(false);
        build(root);
        return root;
    }

    /// <summary>
    /// Static fields are set in the order they are written, so these are still unset while Builders
    /// is filled. That does no harm because Builders only stores the methods; calling a builder
    /// from an initializer above would see unset colours.
    /// </summary>
    private static readonly Color Brass = Color.FromHex("#F0BE4A");
    private static readonly Color BrassSide = Color.FromHex("#A87A22");
    private static readonly Color Shadowed = Color.FromHex("#2B2230");

    // Cannon: a red barrel on a wooden carriage with a brass funnel on top; drops fall into the funnel.
    private static void BuildCannon(SceneObject root)
    {
        // The catching circle spans y -0.12 to 0.52, ending just under the funnel's top edge at
        // 0.53, so a drop counts once it is inside the funnel. Move the two together.
        var mouth = root.AddComponent<CircleCollider2D>();
        mouth.IsTrigger = true;
        mouth.Radius = 0.32f;
        mouth.Offset = new Vector2(0, 0.2f);
        var cannon = root.AddComponent<Cannon>();
        cannon.force = 0.4f;
        cannon.emitInterval = 0.25f;

        var model = new SceneObject("Model", root.Transform).Transform;
        var wood = Color.FromHex("#8A5532");
        var woodSide = Color.FromHex("#4E2E1A");
        ModelKit.Part(model, "Carriage", ModelKit.Prism(ModelKit.RoundedRect(0.95f, 0.3f, 0.1f), -0.2f, 0.2f, wood, woodSide), new Vector3(-0.1f, -0.32f, 0));
        // Wheels begin at the carriage's front face, z -0.2, and come forward to -0.32; hubs reach
        // -0.36, so each layer shows in front of the one behind.
        foreach (var x in new[] { -0.38f, 0.2f })
        {
            ModelKit.Part(model, "Wheel", ModelKit.Prism(ModelKit.Circle(0.21f), -0.32f, -0.2f, Color.FromHex("#5B3A24"), woodSide), new Vector3(x, -0.45f, 0));
            ModelKit.Part(model, "Hub", ModelKit.Prism(ModelKit.Circle(0.07f, 16), -0.36f, -0.3f, Brass, BrassSide), new Vector3(x, -0.45f, 0));
        }
        // Listed counter-clockwise from the bottom left, as Prism needs for its side walls to face
        // outwards.
        ModelKit.Part(model, "Funnel", ModelKit.Prism(new[]
        {
            new Vector2(-0.18f, 0.05f), new Vector2(0.18f, 0.05f), new Vector2(0.36f, 0.48f), new Vector2(-0.36f, 0.48f),
        }, -0.2f, 0.2f, Brass, BrassSide), new Vector3(0, 0.05f, 0.05f));
        ModelKit.Part(model, "Funnel Rim", ModelKit.Prism(ModelKit.RoundedRect(0.8f, 0.07f, 0.03f), -0.22f, 0.22f, ModelKit.Lighten(Brass, 0.3f), BrassSide), new Vector3(0, 0.53f, 0.05f));

        // The barrel hangs from the root and not from Model, so it can be turned while the
        // carriage and funnel stay put.
        var barrel = new SceneObject("Barrel", root.Transform).Transform;
        cannon.barrel = barrel;
        var red = Color.FromHex("#D8423A");
        var redSide = Color.FromHex("#7E211C");
        // Shifted by half its length, the tube runs from x 0 to 1, which puts the barrel's origin
        // at its rear end. Turning the barrel therefore swings it about the Pivot disc; a centred
        // tube would spin about its middle.
        ModelKit.Part(barrel, "Tube", ModelKit.Prism(ModelKit.RoundedRect(1.0f, 0.36f, 0.16f), -0.24f, 0.24f, red, redSide), new Vector3(0.5f, 0, 0));
        foreach (var x in new[] { 0.3f, 0.75f })
            ModelKit.Part(barrel, "Band", ModelKit.Prism(ModelKit.RoundedRect(0.07f, 0.4f, 0.03f), -0.26f, 0.26f, Brass, BrassSide), new Vector3(x, 0, 0));
        ModelKit.Part(barrel, "Muzzle", ModelKit.Prism(ModelKit.RoundedRect(0.14f, 0.46f, 0.06f), -0.27f, 0.27f, Color.FromHex("#B8322B"), redSide), new Vector3(1.02f, 0, 0));
        ModelKit.Part(barrel, "Pivot", ModelKit.Prism(ModelKit.Circle(0.15f, 20), -0.3f, 0.1f, Brass, BrassSide), Vector3.Zero);
    }

    // Fan: a slate housing with a spinning two-bladed rotor and streaks of air rising over it.
    private static void BuildFan(SceneObject root)
    {
        // The air column spans y 0.2 to 3.2 and 0.65 to each side, starting just above the
        // housing, whose top is at 0.06. Fan pushes only what is inside this box, so its size is
        // the fan's reach.
        var air = root.AddComponent<BoxCollider2D>();
        air.IsTrigger = true;
        air.Size = new Vector2(1.3f, 3f);
        air.Offset = new Vector2(0, 1.7f);
        // Fan halves the push for gems, so this gives a drop 0.8 and a gem 0.4 on each trigger
        // call.
        root.AddComponent<Fan>().Force = 0.8f;

        var model = new SceneObject("Model", root.Transform).Transform;
        var slate = Color.FromHex("#5F7F9E");
        var slateSide = Color.FromHex("#34475A");
        ModelKit.Part(model, "Housing", ModelKit.Prism(ModelKit.RoundedRect(1.5f, 0.32f, 0.12f), -0.25f, 0.25f, slate, slateSide), new Vector3(0, -0.1f, 0));
        // Five vents at x -0.5 to 0.5, a quarter apart; their face at z -0.27 stands just ahead of
        // the housing's -0.25, so they are not buried in it.
        for (int i = 0; i < 5; i++)
            ModelKit.Part(model, "Vent", ModelKit.Prism(ModelKit.RoundedRect(0.16f, 0.05f, 0.02f), -0.27f, -0.2f, Color.FromHex("#22303D"), slateSide),
                new Vector3(-0.5f + 0.25f * i, -0.12f, 0));
        ModelKit.Part(model, "Shaft", ModelKit.Prism(ModelKit.RoundedRect(0.09f, 0.2f, 0.03f), -0.05f, 0.05f, Color.FromHex("#8A9BAD"), slateSide), new Vector3(0, 0.13f, 0));

        var rotor = new SceneObject("Rotor", model);
        rotor.Transform.LocalPosition = new Vector3(0, 0.24f, 0);
        var spin = rotor.AddComponent<RotateShape>();
        // The default axis is z, which would turn the blades like a clock hand; about y they sweep
        // level above the housing. 540 degrees a second is one and a half turns.
        spin.axis = Vector3.UnitY;
        spin.speed = 540f;
        var blade = Color.FromHex("#E8EEF4");
        var bladeSide = Color.FromHex("#9FB0C0");
        var first = ModelKit.Part(rotor.Transform, "Blade", ModelKit.Prism(ModelKit.RoundedRect(1.2f, 0.05f, 0.025f), -0.1f, 0.1f, blade, bladeSide), Vector3.Zero);
        var second = ModelKit.Part(rotor.Transform, "Blade", ModelKit.Prism(ModelKit.RoundedRect(1.2f, 0.05f, 0.025f), -0.1f, 0.1f, blade, bladeSide), Vector3.Zero);
        // Part can only turn a piece about z, so the quarter turn about y is set afterwards. It
        // makes a cross of the two blades, one along x and one along z.
        second.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        _ = first;
        ModelKit.Part(rotor.Transform, "Cap", ModelKit.Prism(ModelKit.Circle(0.08f, 16), -0.14f, 0.14f, Color.FromHex("#F26D5B"), Color.FromHex("#9C3A2E")), Vector3.Zero);

        for (int i = 0; i < 3; i++)
        {
            // Two objects per streak: SinTransform overwrites the local position of the object it
            // is on, so the resting place has to be kept by the parent. Set on the inner object,
            // it would be lost in the first frame.
            var streak = new SceneObject("Air", model);
            streak.Transform.LocalPosition = new Vector3(-0.4f + 0.4f * i, 1.1f + 0.25f * i, -0.1f);
            var bob = new SceneObject("Streak", streak.Transform);
            var s = bob.AddComponent<SpriteRenderer>();
            s.Sprite = Procedural.SharedSoftDot;
            s.Color = new Color(1f, 1f, 1f, 0.35f);
            s.SortingOrder = 5;
            // Dividing by the sprite's width turns the wanted 0.22 by 1.1 into a scale; the height
            // comes out right for a sprite as tall as it is wide.
            bob.Transform.LocalScale = new Vector3(0.22f, 1.1f, 1f) / MathF.Max(Procedural.SharedSoftDot.Size.X, 1e-4f);
            var rise = bob.AddComponent<SinTransform>();
            rise.amplitude = 0.35f;
            // Frequencies 1.3, 1.7 and 2.1 give periods of about 1.5, 1.2 and 1 seconds, so the
            // streaks drift out of step instead of rising as one.
            rise.frequency = 1.3f + 0.4f * i;
            rise.axis = Vector3.UnitY;
        }
    }

    // Teleporter: a violet portal with a swirl of sparks; its two exits glow orange.
    private static void BuildTeleporter(SceneObject root)
    {
        // The radius of 0.34 nearly matches the ring's inner edge at 0.33, so a drop is taken when
        // it touches the opening.
        var mouth = root.AddComponent<CircleCollider2D>();
        mouth.IsTrigger = true;
        mouth.Radius = 0.34f;
        var teleport = root.AddComponent<TeleportIn>();
        Portal(root.Transform, Color.FromHex("#7B5CFF"), Color.FromHex("#C4B3FF"));

        var exits = new List<Transform>();
        for (int i = 0; i < 2; i++)
        {
            // Exits are children of the root and follow it when it is placed. They get a model but
            // no collider, so a body arriving there sets off no further teleport.
            var exit = new SceneObject("Out" + i, root.Transform);
            exit.Transform.LocalPosition = new Vector3(i == 0 ? -2f : 2f, 3f, 0);
            Portal(exit.Transform, Color.FromHex("#FF9A3C"), Color.FromHex("#FFD9A8"));
            exits.Add(exit.Transform);
        }
        // TeleportIn takes the exits in array order, here left, right, left and so on. It uses the
        // index modulo the length, so the array must hold at least one exit.
        teleport.teleportOuts = exits.ToArray();
    }

    /// <summary>
    /// Draws one portal under the given transform, in layers: the glow lies behind with sorting
    /// order -1 and the sparks in front with 2. The entrance and both exits use it with different
    /// colours.
    /// </summary>
    private static void Portal(Transform at, Color ring, Color glow)
    {
        var model = new SceneObject("Model", at).Transform;
        var side = ring * 0.55f;
        ModelKit.Sprite(model, "Glow", Procedural.SharedSoftDot, glow.WithAlpha(0.75f), new Vector3(0, 0, 0.05f), 1.1f, -1);
        // Alpha is set to 1 because side is a scaled colour, and the walls must be opaque whatever
        // the scaling does to alpha.
        ModelKit.Part(model, "Ring", ModelKit.Ring(0.46f, 0.33f, -0.2f, 0.2f, ring, side with { A = 1f }), Vector3.Zero);
        ModelKit.Part(model, "Inner Ring", ModelKit.Ring(0.3f, 0.26f, -0.12f, 0.1f, ModelKit.Lighten(ring, 0.45f), side with { A = 1f }), Vector3.Zero);
        var swirl = new SceneObject("Swirl", model);
        var spin = swirl.AddComponent<RotateShape>();
        spin.speed = -200f;
        // Four sparks a quarter turn apart, shrinking from 0.13 to 0.07 so that the swirl tapers;
        // at 0.17 from the centre they stay inside the inner ring's 0.26.
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Tau * i / 4;
            var spark = ModelKit.Sprite(swirl.Transform, "Spark", Procedural.SharedSoftDot, Color.White.WithAlpha(0.9f),
                new Vector3(MathF.Cos(a) * 0.17f, MathF.Sin(a) * 0.17f, -0.05f), 0.13f - 0.02f * i, 2);
            _ = spark;
        }
    }

    // Auto platform: a hazard-striped deck pulled along its track, with a steel cog that turns as it goes.
    private static void BuildAutoPlatform(SceneObject root)
    {
        // Both markers are siblings of the deck, not its children; as children they would move
        // along with the platform whose track they mark. Start stays at the root's origin, and End
        // begins 2 above it.
        var start = new SceneObject("Start", root.Transform).Transform;
        var end = new SceneObject("End", root.Transform).Transform;
        end.LocalPosition = new Vector3(0, 2f, 0);
        foreach (var marker in new[] { start, end })
            ModelKit.Part(marker, "Bolt", ModelKit.Prism(ModelKit.Circle(0.09f, 16), -0.12f, 0.05f, Color.FromHex("#8A96A3"), Color.FromHex("#4A525C")), new Vector3(0, 0, 0.15f));

        var gear = new SceneObject("Gear", root.Transform).Transform;
        // The cog reaches about 0.345 from its centre, to x -0.805, which just clears the deck's
        // left edge at -0.8. Widening either one means moving the gear.
        gear.LocalPosition = new Vector3(-1.15f, 0, 0);
        BuildCog(gear);

        var deck = new SceneObject("Platform", root.Transform);
        var body = deck.AddComponent<Rigidbody2D>();
        body.Mass = 2f;
        // Without gravity the deck does not sag under its own weight, and with rotation frozen it
        // stays level when a load rests on one end.
        body.GravityScale = 0f;
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        deck.AddComponent<BoxCollider2D>().Size = new Vector2(1.6f, 0.24f);
        var joint = deck.AddComponent<TargetJoint2D>();
        joint.AutoConfigureTarget = false;
        joint.MaxForce = 400f;
        joint.Frequency = 4f;
        var auto = deck.AddComponent<AutoPlatform>();
        auto.targetJoint = joint;
        auto.start = start;
        auto.end = end;
        auto.speed = 0.2f;
        auto.gearSpeed = 90f;
        auto.gear = gear;
        // Rises from 0 to 1 at half time and returns to 0, so a repeated run joins up without a
        // jump.
        auto.curve = new AnimationCurve(new CurveKey(0, 0), new CurveKey(0.5f, 1), new CurveKey(1, 0));

        var model = new SceneObject("Model", deck.Transform).Transform;
        var yellow = Color.FromHex("#F2C14E");
        ModelKit.Part(model, "Deck", ModelKit.Prism(ModelKit.RoundedRect(1.6f, 0.24f, 0.07f), -0.22f, 0.22f, yellow, Color.FromHex("#9A7420")), Vector3.Zero);
        // Six stripes from x -0.62 to 0.63 stay within the deck's half width of 0.8; their faces
        // at z -0.235 lie just ahead of the deck's -0.22.
        for (int i = 0; i < 6; i++)
        {
            float x = -0.62f + 0.25f * i;
            ModelKit.Part(model, "Stripe", ModelKit.Prism(new[]
            {
                new Vector2(-0.05f, -0.08f), new Vector2(0.04f, -0.08f), new Vector2(0.09f, 0.08f), new Vector2(0f, 0.08f),
            }, -0.235f, -0.2f, Color.FromHex("#3A3A3A"), Color.FromHex("#222222")), new Vector3(x, 0, 0));
        }
    }

    private static void BuildCog(Transform gear)
    {
        var steel = Color.FromHex("#98A4B0");
        var steelSide = Color.FromHex("#505A64");
        ModelKit.Part(gear, "Wheel", ModelKit.Prism(ModelKit.Circle(0.26f, 30), -0.15f, 0.15f, steel, steelSide), Vector3.Zero);
        for (int i = 0; i < 10; i++)
        {
            // The angle is needed twice: in radians to place the tooth on the rim and in degrees
            // to turn it so that it points outwards. Tooth 1 at 36 degrees sits at about (0.235,
            // 0.17). Teeth start at 0.235 from the centre, inside the wheel's 0.26, so no gap
            // shows.
            float deg = 36f * i;
            float a = deg * MathF.PI / 180f;
            ModelKit.Part(gear, "Tooth", ModelKit.Prism(ModelKit.RoundedRect(0.11f, 0.12f, 0.02f), -0.13f, 0.13f, steel, steelSide),
                new Vector3(MathF.Cos(a) * 0.29f, MathF.Sin(a) * 0.29f, 0), deg);
        }
        ModelKit.Part(gear, "Axle", ModelKit.Prism(ModelKit.Circle(0.08f, 16), -0.2f, -0.1f, Brass, BrassSide), Vector3.Zero);
    }

    // Brick: a clay block with a bright top edge and its count of touches left on its face.
    private static void BuildBrick(SceneObject root)
    {
        // A solid box, not a trigger, with the same size as the Block model below; change both
        // together.
        root.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.42f);
        var brick = root.AddComponent<Brick>();
        brick.RequiredHits = 3;

        var model = new SceneObject("Model", root.Transform).Transform;
        var clay = Color.FromHex("#C4553A");
        var claySide = Color.FromHex("#6E2A1C");
        ModelKit.Part(model, "Block", ModelKit.Prism(ModelKit.RoundedRect(0.9f, 0.42f, 0.06f), -0.25f, 0.25f, clay, claySide), Vector3.Zero);
        ModelKit.Part(model, "Top Edge", ModelKit.Prism(ModelKit.RoundedRect(0.8f, 0.06f, 0.03f), -0.26f, -0.24f, Color.FromHex("#E8876A"), claySide), new Vector3(0, 0.14f, 0));
        var specks = new[] { new Vector2(-0.3f, -0.1f), new Vector2(0.28f, 0.05f), new Vector2(0.33f, -0.12f), new Vector2(-0.22f, 0.08f) };
        foreach (var p in specks)
            ModelKit.Part(model, "Speck", ModelKit.Prism(ModelKit.Circle(0.025f, 10), -0.26f, -0.24f, Color.FromHex("#8E3623"), claySide), new Vector3(p, 0));

        var label = new SceneObject("Hits Left", root.Transform);
        // At z -0.27 the number lies in front of the top edge and the specks, which reach -0.26,
        // so nothing on the face covers it.
        label.Transform.LocalPosition = new Vector3(0, -0.02f, -0.27f);
        var text = label.AddComponent<TextMesh>();
        text.CharacterSize = 0.42f;
        text.Color = Color.White;
        text.OutlineWidth = 4f; // raster pixels
        text.OutlineColor = Shadowed.WithAlpha(0.8f);
        brick.hitsLeftText = text;
    }

    /// <summary>
    /// An invisible 1 by 1 area centred on the root. Its list of calls starts empty, so until a
    /// level adds some it only brings the visuals of entering drops forward.
    /// </summary>
    private static void BuildNearTrigger(SceneObject root)
    {
        var area = root.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Size = new Vector2(1f, 1f);
        root.AddComponent<NearTrigger>();
    }
}
