using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Objects.Models;

namespace Dunefall.Objects;

/// <summary>
/// Templates of the in-level hints, built in code: the drag tutorial's finger, stripe and dots, the door bubble
/// with its two pressing frames and the liquid bubbles with their reaction icons. Content places them by name and
/// wires what they watch (the button, the emitter) and where the finger slides.
/// </summary>
public static class HintTemplates
{
    public const string DragTutorialName = "Drag Tutorial";
    public const string DoorHintName = "Door Hint";
    public const string LiquidHintName = "Liquid Hint";
    public const string AcidHintName = "Liquid Hint Acid";
    public const string LavaHintName = "Liquid Hint Lava";

    /// <summary>Hints sit this far in front of the sand (nearer the camera) so dug walls never cover them.</summary>
    public const float FrontZ = -0.8f;

    /// <summary>Players who have completed more levels than this no longer see the door bubble.</summary>
    public const int DoorHintLevels = 15;

    public const float BubbleScale = 1.4f;

    private static readonly Dictionary<string, Action<SceneObject>> builders = new(StringComparer.Ordinal)
    {
        [DragTutorialName] = DragTutorial,
        [DoorHintName] = DoorHint,
        // water meets soda and becomes soda
        [LiquidHintName] = r => LiquidHint(r, "WaterToOil", DropMaterial.Water, DropMaterial.Oil, DropMaterial.Oil),
        // water washes acid into water
        [AcidHintName] = r => LiquidHint(r, "AcidToWater", DropMaterial.Water, DropMaterial.Acid, DropMaterial.Water),
        // water puts lava out in a puff of steam
        [LavaHintName] = r => LiquidHint(r, "WaterPutOutLava", DropMaterial.Water, DropMaterial.Lava, DropMaterial.Any),
    };

    public static IReadOnlyCollection<string> Names => builders.Keys;

    /// <summary>Hands every hint template to a registry (the content's code-made templates).</summary>
    public static void RegisterWith(Action<string, Action<SceneObject>> register)
    {
        foreach (var (name, build) in builders) register(name, build);
    }

    /// <summary>A new inactive root object holding the hint template <paramref name="name"/>.</summary>
    public static SceneObject Create(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException($"no hint template named \"{name}\"; known: {string.Join(", ", builders.Keys)}", nameof(name));
        var root = new SceneObject(name);
        root.SetActive(false);
        build(root);
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at = default)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }

    private static SceneObject MeshChild(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at = default)
    {
        var o = Child(parent, name, at);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static SpriteRenderer SpriteChild(SceneObject parent, string name, Sprite sprite, Vector3 at, float scale, int order)
    {
        var o = Child(parent, name, at);
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    // ------------------------------------------------------------------ drag tutorial

    /// <summary>
    /// The root marks where the stroke must pass (within the trigger's radius); "Start" and "End" are where the
    /// finger slides from and to, placed by the level.
    /// </summary>
    private static void DragTutorial(SceneObject root)
    {
        var reach = root.AddComponent<CircleCollider2D>();
        reach.Radius = 1.2f;
        reach.IsTrigger = true;
        var tutorial = root.AddComponent<DragTutorial>();
        tutorial.startFrom = Child(root, "Start", new Vector3(0, 2f, FrontZ)).Transform;
        tutorial.endOn = Child(root, "End", new Vector3(0, 0, FrontZ)).Transform;

        var dots = Child(root, "Dots", new Vector3(0, 0, FrontZ + 0.02f));
        dots.SetActive(false);
        tutorial.guide = dots;

        var line = SpriteChild(root, "Line", HintPictures.Stripe, new Vector3(0, 2f, FrontZ + 0.01f), 1f, 21);
        line.DrawMode = SpriteDrawMode.Sliced;
        line.Size = new Vector2(0.42f, tutorial.minHeight);
        line.Enabled = false;
        tutorial.dottedLineImage = line;

        var finger = Child(root, "Finger", new Vector3(0, 2f, FrontZ));
        tutorial.finger = finger.Transform;
        var image = SpriteChild(finger, "Image", HintPictures.Finger, new Vector3(0, 0, -0.02f), 1.3f, 22);
        image.Enabled = false;
        tutorial.fingerImage = image;

        var path = root.AddComponent<DragTutorialPath>();
        path.tutorial = tutorial;
        path.dots = dots;
        path.dotSprite = HintPictures.Dot;
    }

    // ------------------------------------------------------------------ bubbles

    /// <summary>Root at the tail's tip; the bubble bobs on "Front/Bob".</summary>
    private static SceneObject BubbleBody(SceneObject root, float width, float height, out SinTransform bob)
    {
        var front = Child(root, "Front", new Vector3(0, 0, FrontZ));
        // drawn small, shown larger: the tail's tip stays on the root
        front.Transform.LocalScale = new Vector3(BubbleScale, BubbleScale, 1f);
        var body = Child(front, "Bob");
        bob = root.AddComponent<SinTransform>();
        bob.target = body.Transform;
        bob.amplitude = 0.08f;
        bob.frequency = 1f;
        bob.axis = Vector3.UnitY;
        MeshChild(body, "Shadow", BubbleShadow(width, height), ModelMaterials.Glow, new Vector3(0, 0, 0.01f));
        MeshChild(body, "Bubble", HintModels.Bubble(width, height), ModelMaterials.Painted);
        return body;
    }

    private static Mesh BubbleShadow(float width, float height)
    {
        var m = new ModelMesh();
        float w = width / 2;
        m.RoundRect(-w + 0.07f, HintModels.TailLength - 0.08f, w + 0.07f, HintModels.TailLength + height - 0.08f, 0.3f, new Color(0, 0, 0, 0.22f));
        return m.Build("HintBubbleShadow");
    }

    private static void DoorHint(SceneObject root)
    {
        const float width = 1.5f, height = 1.6f;
        var body = BubbleBody(root, width, height, out var bob);
        var hint = root.AddComponent<InstructionBubbleDoors>();
        hint.disableAfterLevel = DoorHintLevels;
        hint.sinTransform = bob;
        // pressed while the bubble moves down
        hint.reverse = true;
        float baseY = HintModels.TailLength + 0.14f;
        hint.on = Frame(body, "On", baseY, pressed: true);
        hint.off = Frame(body, "Off", baseY, pressed: false);
        hint.on.SetActive(false);
    }

    private static SceneObject Frame(SceneObject body, string name, float baseY, bool pressed)
    {
        var frame = Child(body, name, new Vector3(0, 0, -0.03f));
        var m = new ModelMesh();
        HintModels.Button(m, new Vector2(0, baseY), pressed);
        MeshChild(frame, "Button", m.Build("HintButton" + name), ModelMaterials.Painted);
        float tip = baseY + (pressed ? 0.19f : 0.42f);
        // pointing down at the button: mirrored about the fingertip, the hand comes above it
        var finger = SpriteChild(frame, "Finger", HintPictures.Finger, new Vector3(0.02f, tip, -0.04f), 0.68f, 24);
        finger.FlipY = true;
        return frame;
    }

    private static void LiquidHint(SceneObject root, string eventName, DropMaterial from, DropMaterial with, DropMaterial result)
    {
        const float width = 1.8f, height = 0.85f;
        var body = BubbleBody(root, width, height, out _);
        var hint = root.AddComponent<InstructionBubbleLiquid>();
        hint.eventName = eventName;

        var m = new ModelMesh();
        float y = HintModels.TailLength + 0.2f;
        HintModels.Drop(m, new Vector2(-0.62f, y), from, 0.85f);
        HintModels.Plus(m, new Vector2(-0.33f, y + 0.12f));
        HintModels.Drop(m, new Vector2(-0.04f, y), with, 0.85f);
        HintModels.Arrow(m, new Vector2(0.27f, y + 0.12f));
        if (result == DropMaterial.Any) HintModels.Puff(m, new Vector2(0.6f, y + 0.12f));
        else HintModels.Drop(m, new Vector2(0.6f, y), result, 0.85f);
        MeshChild(body, "Icons", m.Build("HintIcons" + eventName), ModelMaterials.Painted, new Vector3(0, 0, -0.03f));
    }
}
