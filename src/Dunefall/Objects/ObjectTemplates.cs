/*
 * Assembles mechanisms and destructible scenery from colliders, behaviour components, meshes and
 * effects. Create makes an inactive root and passes it to Fill, which looks the name up in
 * builders and runs that method; RegisterWith hands the same methods to a registry instead.
 * Builders share the small helpers Child, MeshChild, Box and SinkFrame, and some reuse whole
 * templates: Launcher contains bombs and a button, and Flap, Gate and ManualButton each contain a
 * button. Components find their parts through fields set here, so a moved or renamed child must
 * still be assigned to its field.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Objects.Models;
using Dunefall.Terrain;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>
/// Templates of the mechanisms and the destructible scenery, built in code: models, colliders and components with
/// working values. Content refers to them by name; each fills an inactive root object, and a level copies it.
/// Every template stands on its origin.
/// </summary>
public static class ObjectTemplates
{
    /// <summary>
    /// Names are matched exactly, case included. Bomb and Button need a lambda because they return
    /// their component, which an Action does not accept from a bare method name.
    /// </summary>
    private static readonly Dictionary<string, Action<SceneObject>> builders = new(StringComparer.Ordinal)
    {
        ["Building"] = r => Building(r, withHelicopter: false),
        ["Building With Helicopter"] = r => Building(r, withHelicopter: true),
        ["Car"] = Car,
        ["Tree"] = Tree,
        ["Bomb"] = r => Bomb(r),
        ["Launcher"] = Launcher,
        ["Button"] = r => Button(r),
        ["Manual Button"] = ManualButton,
        ["Flap"] = Flap,
        ["Gate"] = Gate,
        ["Crate"] = r => Breakable(r, MechanismModels.Crate(), Palette.Wood, Palette.WoodDark, new Vector2(0.8f, 0.8f)),
        ["Vase"] = r => Breakable(r, MechanismModels.Vase(), Palette.Hex("#4F9BD9"), Palette.Hex("#F4D35E"), new Vector2(0.6f, 0.9f)),
        ["Boulder"] = Boulder,
        ["Bomb Blast"] = ObjectEffects.FillBombBlast,
    };

    /// <summary>
    /// A live view of the table's keys, not a copy.
    /// </summary>
    public static IReadOnlyCollection<string> Names => builders.Keys;

    public static bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Fills <paramref name="root"/> (an inactive object) with the template <paramref name="name"/>.</summary>
    public static void Fill(string name, SceneObject root)
    {
        // A null root or an unknown name throws before anything is added, so a refused call leaves
        // the root as it was.
        ArgumentNullException.ThrowIfNull(root);
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException($"no object template named \"{name}\"; known: {string.Join(", ", builders.Keys)}", nameof(name));
        build(root);
    }

    /// <summary>A new inactive root object holding the template <paramref name="name"/>.</summary>
    public static SceneObject Create(string name)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        try
        {
            Fill(name, root);
        }
        catch
        {
            // A builder that fails midway would leave a half-filled object in the scene, so it is
            // destroyed at once; the bare throw passes the error on with its stack trace.
            EngineObject.DestroyImmediate(root);
            throw;
        }
        return root;
    }

    /// <summary>Hands every template to a registry (the content's code-made templates).</summary>
    public static void RegisterWith(Action<string, Action<SceneObject>> register)
    {
        foreach (var (name, build) in builders) register(name, build);
    }

    // ------------------------------------------------------------------ shared pieces

    private static SceneObject Child(SceneObject parent, string name, Vector3 at = default)
    {
        // The position is relative to the parent, so a piece keeps its place when a level moves or
        // turns the root.
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// Gives the mesh the shared painted material, so a change to that material shows on all pieces
    /// made here.
    /// </summary>
    private static SceneObject MeshChild(SceneObject parent, string name, Mesh mesh, Vector3 at = default)
    {
        var o = Child(parent, name, at);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = ModelMaterials.Painted;
        return o;
    }

    /// <summary>
    /// The offset is that of the box's centre, so a box standing on the origin needs half its
    /// height: a crate 0.8 high gets 0.4 and spans y 0 to 0.8. The collider is returned for further
    /// settings, such as the car's friction.
    /// </summary>
    private static BoxCollider2D Box(SceneObject o, Vector2 size, Vector2 offset, bool trigger)
    {
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = size;
        b.Offset = offset;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>
    /// A frame whose local z points down the screen, holding an upright child: moving the child's local z sinks it
    /// (the bring-down effect and the button cap move along local z).
    /// </summary>
    private static SceneObject SinkFrame(SceneObject parent, string frameName, string childName, Vector3 at)
    {
        // The two quarter turns cancel, so whatever is put under the returned child looks upright,
        // while the child's own local position is still measured in the turned frame: adding 0.5
        // to its z lowers it by 0.5. Removing either rotation breaks the look or the sinking.
        var frame = Child(parent, frameName, at);
        frame.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
        var upright = Child(frame, childName);
        upright.Transform.LocalRotation = Rotations.FromEuler(-90, 0, 0);
        return upright;
    }

    // ------------------------------------------------------------------ destructible scenery

    private static void Building(SceneObject root, bool withHelicopter)
    {
        float w = SceneryModels.BuildingWidth, h = SceneryModels.BuildingHeight;
        // The trigger reaches 0.175 past the house on each side, so it notices things that touch
        // the solid Body box and cannot get further in.
        Box(root, new Vector2(w + 0.35f, h + 0.35f), new Vector2(0, h / 2), trigger: true);
        var worth = root.AddComponent<DestructibleObject>();
        // Worth a dozen delivered drops: a level's stars hang on bringing its houses down.
        worth.DesctructionPoints = 6;
        worth.Reward = 50;
        root.AddComponent<BringDownEffect>();
        var building = root.AddComponent<BuildingObject>();

        var body = Child(root, "Body");
        Box(body, new Vector2(w, h - 0.1f), new Vector2(0, (h - 0.1f) / 2), trigger: false);

        // The slot belongs to the root and not to the sinking model, so the plot stays in place
        // when the house goes down.
        building.buildingSlot = MeshChild(root, "Slot", SceneryModels.Slot(), new Vector3(0, 0, -0.02f));
        var model = SinkFrame(root, "SinkSpace", "Model", Vector3.Zero);
        building.buildingModel = model;
        // The name comes from BuildingObject's own constant, so the two sides cannot drift apart.
        var models = Child(model, BuildingObject.ModelRoot);
        // All three world variants stand in the same place, and none is switched off here.
        for (int world = 0; world < 3; world++) MeshChild(models, "Model" + world, SceneryModels.Building(world));

        // The fire hangs from the root, so it does not sink with the model; z -0.3 keeps it in
        // front of the walls.
        var (fire, flames) = ObjectEffects.Fire(root.Transform, 2.2f);
        fire.Transform.LocalPosition = new Vector3(0, 0.9f, -0.3f);
        building.fireEffect = fire;
        building.fireParticles = flames;
        building.coinEffect = ObjectEffects.CoinsAndDust(root.Transform, w);

        // on the model, so the bar goes down with the house instead of hanging over the empty plot; above the
        // rotor when a helicopter stands on the roof, not across its cabin
        var barHeight = withHelicopter ? h + 1.15f : h + 0.5f;
        var bar = Child(model, "Hitpoints", new Vector3(-0.5f, barHeight, -0.5f));
        var (frameMesh, fillMesh) = SceneryModels.HitpointBar(Palette.Hex("#6CCB5F"));
        // Set 0.01 behind the fill so that the two flat pieces do not fight for the same depth.
        MeshChild(bar, "Frame", frameMesh, new Vector3(0, 0, 0.01f));
        var fill = MeshChild(bar, "Fill", fillMesh);
        var view = bar.AddComponent<HitpointView>();
        view.building = building;
        view.fill = fill.Transform;

        // Placed under the root and not under the model, so the helicopter is not dragged down
        // with the house and can leave on its own path.
        if (withHelicopter) Helicopter(Child(root, "Helicopter", new Vector3(0.1f, h + 0.05f, -0.1f)), building);
    }

    private static void Helicopter(SceneObject o, BuildingObject building)
    {
        var heli = o.AddComponent<HelicopterObject>();
        heli.building = building;
        heli.rotorSpeed = 1080;
        // Starts at the helicopter's own place, heads mostly upwards at first, then bends to the
        // right and ends 7 across and 5 up, so it climbs off the roof before it moves away.
        heli.flyPath = new BezierSpline([new(0, 0, 0), new(0.3f, 1.6f, 0), new(2.5f, 3.2f, 0), new(7f, 5f, 0)]);
        // HeliRoot carries the model and both effects, while HeliModel holds only the body and
        // rotors, so the model can be turned or hidden without touching fire or explosion.
        var rootT = Child(o, "HeliRoot");
        heli.heliRoot = rootT.Transform;
        var model = Child(rootT, "HeliModel");
        heli.heliModel = model;
        MeshChild(model, "Body", SceneryModels.HelicopterBody());
        // Each rotor is an object of its own placed at its hub, so it can spin about that point
        // while the body stays still.
        heli.mainRotor = MeshChild(model, "MainRotor", SceneryModels.MainRotor(), new Vector3(0.05f, 0.82f, -0.03f)).Transform;
        heli.tailRotor = MeshChild(model, "TailRotor", SceneryModels.TailRotor(), new Vector3(-1.3f, 0.68f, -0.03f)).Transform;
        var (fire, _) = ObjectEffects.Fire(rootT.Transform, 0.8f);
        fire.Transform.LocalPosition = new Vector3(0, 0.4f, -0.3f);
        heli.OnFireEffect = fire;
        var boom = ObjectEffects.Explosion(rootT.Transform, 1.1f);
        boom.Transform.LocalPosition = new Vector3(0, 0.45f, -0.4f);
        heli.ExplosionEffect = boom;
    }

    private static void Car(SceneObject root)
    {
        var body = root.AddComponent<Rigidbody2D>();
        // A kinematic body is not moved by gravity or by being hit; the mass below has an effect
        // only if the body is made dynamic later.
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Mass = 2f;
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        // The box spans y 0.03 to 0.65, so its underside is slightly above the origin on which the
        // car stands.
        Box(root, new Vector2(1.5f, 0.62f), new Vector2(0, 0.34f), trigger: false).Friction = 0.6f;
        var worth = root.AddComponent<DestructibleObject>();
        worth.DesctructionPoints = 3;
        worth.Reward = 25;
        var car = root.AddComponent<CarObject>();
        car.body = body;
        // The body mesh is separate from the fire and explosion, which are siblings under the
        // root, so hiding it leaves the effects visible.
        car.carBody = MeshChild(root, "CarBody", SceneryModels.Car(Palette.Hex("#E04A3A")));
        var (fire, _) = ObjectEffects.Fire(root.Transform, 0.9f);
        fire.Transform.LocalPosition = new Vector3(0, 0.45f, -0.3f);
        car.OnFireEffect = fire;
        var boom = ObjectEffects.Explosion(root.Transform, 1.2f);
        boom.Transform.LocalPosition = new Vector3(0, 0.35f, -0.4f);
        car.ExplosionEffect = boom;
    }

    private static void Tree(SceneObject root)
    {
        // The only collider is a trigger, so a tree notices what touches it but does not stop it.
        Box(root, new Vector2(1.2f, 2f), new Vector2(0, 1f), trigger: true);
        var worth = root.AddComponent<DestructibleObject>();
        // A quarter of a building's 6 points, and half of a car's 3.
        worth.DesctructionPoints = 1.5f;
        worth.Reward = 10;
        var fall = root.AddComponent<BringDownEffect>();
        // Only z is set, so the turn stays in the plane of the screen.
        fall.rotationRange = new Vector3(0, 0, 75);
        var tree = root.AddComponent<TreeObject>();
        for (int world = 0; world < 3; world++) MeshChild(root, "Model" + world, SceneryModels.Tree(world));
        var (fire, _) = ObjectEffects.Fire(root.Transform, 1.1f);
        fire.Transform.LocalPosition = new Vector3(0, 1.1f, -0.3f);
        tree.OnFireEffect = fire;
    }

    /// <summary>
    /// The two colours go to the splinters only; the mesh brings its own. Passing colours that
    /// match the mesh is up to the caller.
    /// </summary>
    private static void Breakable(SceneObject root, Mesh mesh, Color a, Color b, Vector2 size)
    {
        Box(root, size, new Vector2(0, size.Y / 2), trigger: false);
        var prop = root.AddComponent<BreakableObject>();
        var model = MeshChild(root, "Model", mesh);
        // Only the model is listed; the splinters are a separate child, so they still show once
        // the model is switched off.
        prop.objectsToDisable = [model];
        prop.breakEffect = ObjectEffects.Splinters(root.Transform, a, b);
    }

    private static void Boulder(SceneObject root)
    {
        var body = root.AddComponent<Rigidbody2D>();
        body.Mass = 3f;
        // The circle is centred on the origin, so the boulder rolls about its middle and reaches
        // 0.36 below the point where it is placed.
        root.AddComponent<CircleCollider2D>().Radius = 0.36f;
        root.AddComponent<Boulder>();
        MeshChild(root, "Model", MechanismModels.Rock());
    }

    // ------------------------------------------------------------------ mechanisms

    private static Bomb Bomb(SceneObject root, bool touchedBySoda = true, float craterRadius = 1.1f)
    {
        // Bombs set off by touch get a trigger of 0.42 around a solid core of 0.3, so anything
        // resting against the core is already inside the trigger. With false there is no collider
        // for touch and no model; Launcher asks for that and adds its own dynamite mesh.
        if (touchedBySoda)
        {
            var area = root.AddComponent<CircleCollider2D>();
            area.Radius = 0.42f;
            area.IsTrigger = true;
            var body = Child(root, "Body");
            body.AddComponent<CircleCollider2D>().Radius = 0.3f;
            MeshChild(root, "Model", MechanismModels.Bomb());
        }
        var bomb = root.AddComponent<Bomb>();
        bomb.time = 1f;
        bomb.radius = 2.2f;
        bomb.force = 1f;
        bomb.activatedSprite = ObjectEffects.FuseGlow(root.Transform).Transform;

        var crater = Child(root, "Crater");
        var outline = crater.AddComponent<PolygonCollider2D>();
        // Slightly flatter than a circle: the default radius 1.1 goes with 0.935 in height, and
        // the launcher's 0.9 with 0.765.
        outline.Points = ModelMesh.CirclePoints(Vector2.Zero, craterRadius, craterRadius * 0.85f, 16);
        outline.Enabled = false; // only the outline of the crater; never solid
        var dig = crater.AddComponent<DigShape>();
        dig.polygon = outline;
        dig.touchRadius = 0.25f;
        dig.endType = EndType.etClosedPolygon; // the whole crater, not a ring along its rim
        dig.Manual = true;
        bomb.digShape = dig;

        var blast = Child(root, "Blast");
        // Switched off before it is filled, so the blast stays quiet when the bomb itself is
        // activated. The same filler also serves as the "Bomb Blast" template.
        blast.SetActive(false);
        ObjectEffects.FillBombBlast(blast);
        bomb.explosionEffect = blast;
        return bomb;
    }

    private static void Launcher(SceneObject root)
    {
        const int count = 3;
        const float spacing = 0.7f;
        float width = count * spacing;
        var launcher = root.AddComponent<Launcher>();
        MeshChild(root, "Rack", MechanismModels.LauncherRack(width));
        var bombs = new Bomb[count];
        for (int i = 0; i < count; i++)
        {
            // The half step centres the sticks on the rack: with a width of 2.1 they stand at x
            // -0.7, 0 and 0.7. Count and spacing can be changed without touching this line.
            var stick = Child(root, "Dynamite" + i, new Vector3(-width / 2 + spacing * (i + 0.5f), 0.02f, -0.01f));
            MeshChild(stick, "Model", MechanismModels.Dynamite());
            bombs[i] = Bomb(stick, touchedBySoda: false, craterRadius: 0.9f);
            // Must come after Bomb returns, because Bomb sets 2.2; the smaller blast goes with the
            // smaller crater of 0.9.
            bombs[i].radius = 1.6f;
        }
        launcher.dynamites = bombs;
        // The button is a full template filled into a child, 1.2 below the rack, and the launcher
        // keeps the TriggerButton it returns.
        launcher.triggerButton = Button(Child(root, "Button", new Vector3(0, -1.2f, 0)));
    }

    private static TriggerButton Button(SceneObject root)
    {
        // The pressing area spans y 0.15 to 0.45, right above the solid plate, which ends at 0.16,
        // so things lying on the plate are inside it.
        Box(root, new Vector2(1.0f, 0.3f), new Vector2(0, 0.3f), trigger: true);
        var button = root.AddComponent<TriggerButton>();
        var plate = MeshChild(root, "Base", MechanismModels.ButtonBase());
        Box(plate, new Vector2(1.24f, 0.16f), new Vector2(0, 0.08f), trigger: false);
        // The cap must hang in a sink frame because it is pressed along local z; placed directly
        // under the root, it would move into the screen instead of down.
        var cap = SinkFrame(root, "CapSpace", "Cap", new Vector3(0, 0.16f, 0.01f));
        // Starts at the raised position TriggerButton defines, which is measured in the frame's
        // turned axes and not in the root's.
        cap.Transform.LocalPosition = TriggerButton.CapUp;
        MeshChild(cap, "Model", MechanismModels.ButtonCap(Palette.Hex("#E5483A")), new Vector3(0, -0.19f, 0));
        button.buttonMesh = cap.Transform;
        // Both lamps are in the same place, so only one may be active; the green one is switched
        // off below because the button starts unpressed.
        button.buttonDown = MeshChild(root, "LampOn", MechanismModels.Lamp(Palette.Hex("#5BD15B")), new Vector3(0.5f, 0.3f, -0.02f));
        button.buttonUp = MeshChild(root, "LampOff", MechanismModels.Lamp(Palette.Hex("#E5483A")), new Vector3(0.5f, 0.3f, -0.02f));
        button.buttonDown.SetActive(false);
        return button;
    }

    private static void ManualButton(SceneObject root)
    {
        root.Layer = PhysicsLayers.Interactive;
        // Button puts its pressing box on the root and the plate's box on a child, so the lookup
        // at the end of this method finds the pressing box and leaves the plate solid.
        var button = Button(root);
        var pick = root.AddComponent<CircleCollider2D>();
        // Wider than the button itself, reaching 0.6 around a point 0.3 up, so a finger need not
        // hit the cap exactly.
        pick.Radius = 0.6f;
        pick.Offset = new Vector2(0, 0.3f);
        pick.IsTrigger = true;
        var manual = root.AddComponent<ManualButton>();
        manual.trigger = button;
        // The finger, not what lies on it, pushes this one: its area only serves the finger.
        root.GetComponent<BoxCollider2D>()!.Enabled = false;
    }

    private static void Flap(SceneObject root)
    {
        const float length = 1.8f;
        var plank = Child(root, "Plank");
        var body = plank.AddComponent<Rigidbody2D>();
        body.Mass = 1.5f;
        // Frozen in position and rotation, the plank carries a load without moving until its
        // constraints are changed; Flap gets the body for that.
        body.Constraints = RigidbodyConstraints2D.FreezeAll;
        Box(plank, new Vector2(length, 0.2f), Vector2.Zero, trigger: false);
        MeshChild(plank, "Model", MechanismModels.Flap(length));
        var flap = root.AddComponent<Flap>();
        flap.body = body;
        // The button belongs to the root and not to the plank, so it stays in place when the plank
        // moves. It also stands clear of the plank, whose right end is at x 0.9.
        flap.triggerButton = Button(Child(root, "Button", new Vector3(2.2f, -0.6f, 0)));
    }

    private static void Gate(SceneObject root)
    {
        const float height = 1.6f, travel = 1.5f;
        // The rail is as long as the gate's whole sweep: the slider covers y -0.8 to 0.8 at rest
        // and its top reaches 2.3 when raised by 1.5, which makes 3.1.
        MeshChild(root, "Rail", MechanismModels.Rail(height + travel), new Vector3(0, -height / 2, 0.02f));
        var gate = Child(root, "Slider");
        var body = gate.AddComponent<Rigidbody2D>();
        body.Mass = 2f;
        // Without gravity the gate stays where it is left instead of sliding down the rail by its
        // own weight.
        body.GravityScale = 0;
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        Box(gate, new Vector2(0.3f, height), Vector2.Zero, trigger: false);
        MeshChild(gate, "Model", MechanismModels.Gate(height));
        var joint = gate.AddComponent<SliderJoint2D>();
        // An angle of 90 makes the joint's axis vertical, and the limits let the slider travel
        // from its starting place to 1.5 along it. The rail's length uses the same travel value,
        // so the two stay matched.
        joint.Angle = 90;
        joint.UseLimits = true;
        joint.Limits = new JointTranslationLimits2D(0, travel);
        var railed = root.AddComponent<RailedObject>();
        railed.sliderJoint = joint;
        railed.motorSpeed = 2.5f;
        railed.motorOnAudio = Motor(root, "MotorOn", Sfx.GateMove);
        railed.motorOffAudio = Motor(root, "MotorOff", Sfx.GateClose);
        // Level with the gate's lower edge at y -0.8, so both can stand on the same ground, 2 to
        // the left.
        railed.triggerButton = Button(Child(root, "Button", new Vector3(-2f, -height / 2, 0)));
    }

    /// <summary>
    /// The clip is fetched while the template is being built, and the source loops once started;
    /// nothing here starts it. Each sound gets its own child, so the two can play and stop
    /// independently.
    /// </summary>
    private static AudioSource Motor(SceneObject root, string name, string cue)
    {
        var s = Child(root, name).AddComponent<AudioSource>();
        s.Clip = SoundBank.Get(cue);
        s.Volume = 0.3f;
        s.Loop = true;
        return s;
    }
}
