/*
 * Builds a sand scene in which five materials fall from emitters into channels, and digs those
 * channels a little per fixed step. Create calls Build, which sets up the camera, sand grid,
 * effects, emitters, gem and goal and queues the strokes from Channels; Start then hands the
 * emitters their Game. FixedUpdate works through the queue with the shared digger and gives the
 * pointer its turn once no stroke is left. Emitter positions and channel openings use the same x
 * values, so moving one means moving the other.
 */
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Gameplay;
using Dunefall.Gameplay.Effects;
using Dunefall.Terrain;
using Dunefall.Terrain.Sandbox;

namespace Dunefall.Objects.Sandbox;

/// <summary>
/// A dug slice of sand with one emitter of each material above it, channels that bring the flows together so
/// they react, a held gem on the soda's way and a goal at the bottom. The channels are dug by a script in the
/// first steps; the pointer digs more.
/// </summary>
public sealed class DropsSandbox : Component
{
    public const string SandboxName = "drops";
    private const float WorldWidth = 9f;
    private const float SandTop = 4.5f;
    private const float EmitterHeight = 6.4f;

    private Camera camera = null!;
    private GameArea area = null!;
    private SandboxDigger digger = null!;
    private readonly Queue<List<Vector2>> strokes = new();
    /// <summary>
    /// The stroke being dug, or null between strokes; strokeStep is the index of its next point and
    /// restarts at 0 with a new stroke.
    /// </summary>
    private List<Vector2>? stroke;
    private int strokeStep;

    public Game Game { get; private set; } = null!;
    public Goal Goal { get; private set; } = null!;
    public Gem Gem { get; private set; } = null!;
    public List<Emitter> Emitters { get; } = new();
    public List<Ball> SodaDrops { get; } = new();
    /// <summary>
    /// Stays true in the gap between two strokes because the queue still counts, and turns false
    /// when the last stroke is done.
    /// </summary>
    public bool Digging => stroke is not null || strokes.Count > 0;

    /// <summary>Builds the sandbox into <see cref="Scene.Active"/>.</summary>
    public static DropsSandbox Create(int dropsPerEmitter = 60, float interval = 0.09f)
    {
        var root = new SceneObject("Drops Sandbox");
        var sandbox = root.AddComponent<DropsSandbox>();
        sandbox.Build(dropsPerEmitter, interval);
        return sandbox;
    }

    private void Build(int dropsPerEmitter, float interval)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = camObj.AddComponent<Camera>();
        // 4.5 * 16 / 9 gives 8, the size at which a 9:16 portrait view shows the full 9 units of
        // width.
        camera.OrthographicSize = WorldWidth * 0.5f * 16f / 9f;
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.93f);
        // a slight look down and across shows the cut walls; aim at the middle of the sand
        camObj.Transform.EulerAngles = new Vector3(6f, -4f, 0f);
        // Backing off along Forward keeps the aim point centred at whatever angle is set, so the
        // angles have to be assigned first.
        camObj.Transform.Position = new Vector3(0f, -1.3f, 0f) - camObj.Transform.Forward * 20f;

        var gameObj = new SceneObject("Game");
        Game = gameObj.AddComponent<Game>();
        var level = new SceneObject("Level", gameObj.Transform);
        level.AddComponent<LiquidRenderer>();
        area = level.AddComponent<GameArea>();
        digger = new SandboxDigger(area);
        area.TouchRadius = 0.42f;

        var template = new SceneObject("Dirt", level.Transform) { Layer = PhysicsLayers.Ground };
        var tile = template.AddComponent<DirtArea>();
        // Four columns of 2.25 fill the 9-unit world width and four rows of 3 give 12 units of
        // depth; cols and rows below must change along with these sizes.
        tile.Width = WorldWidth / 4f;
        tile.Height = 3f;
        tile.extrudeFrom = new Vector3(0, 0, -0.1f);
        tile.extrudeTo = new Vector3(0, 0, 1.5f);
        for (int i = 0; i < 8; i++) template.AddComponent<EdgeCollider2D>();
        new SceneObject("Mesh", template.Transform).AddComponent<MeshRenderer>().Material = SandLook.CreateMaterial();
        template.SetActive(false);
        var gridObj = new SceneObject("Dirt Grid", level.Transform);
        gridObj.Transform.Position = new Vector3(0f, SandTop, 0f);
        var grid = gridObj.AddComponent<DirtInstantiator>();
        grid.DirtSource = tile;
        grid.cols = 4;
        grid.rows = 4;
        area.Initialize(grid.InstantiateDirts());

        var effects = new SceneObject("Effects").AddComponent<EffectManager>();
        effects.waterVapeEffect = Templates.Steam();
        effects.darkSmokeEffect = Templates.DarkSmoke();

        var drops = Templates.AllDrops();
        var materials = new[] { DropMaterial.Oil, DropMaterial.Water, DropMaterial.Stuff, DropMaterial.Acid, DropMaterial.Lava };
        var xs = new[] { -2.0f, -0.3f, -3.4f, 1.6f, 3.3f };
        for (int i = 0; i < materials.Length; i++)
        {
            var o = new SceneObject(materials[i] + " Emitter", level.Transform);
            o.Transform.Position = new Vector3(xs[i], EmitterHeight, 0);
            var e = o.AddComponent<Emitter>();
            Templates.WireDrops(e, drops);
            e.emitFrom = o.Transform;
            e.dropMaterial = materials[i];
            // Soda gets twice the drops at half the interval, so it flows denser yet runs out with
            // the others: by default 120 drops at 0.045 s and 60 at 0.09 s both take 5.4 s.
            e.BallsToEmit = materials[i] == DropMaterial.Oil ? dropsPerEmitter * 2 : dropsPerEmitter;
            e.EmitInterval = materials[i] == DropMaterial.Oil ? interval * 0.5f : interval;
            e.SodaDropAdded = SodaDrops.Add;
            Emitters.Add(e);
        }

        Gem = EngineObject.Instantiate(Templates.Gem(CookieIds.Star, Templates.CollectSparkle()), level.Transform);
        Gem.Transform.Position = new Vector3(-2.0f, 0.6f, 0);
        Gem.SceneObject.SetActive(true);

        Goal = EngineObject.Instantiate(Templates.Goal(new Vector2(3.0f, 0.9f)), level.Transform);
        Goal.Transform.Position = new Vector3(0.5f, -6.75f, 0);
        Goal.SceneObject.SetActive(true);

        foreach (var s in Channels()) strokes.Enqueue(s);
    }

    protected override void Start()
    {
        foreach (var e in Emitters) e.Initialize(Game);
    }

    /// <summary>
    /// Soda and stuff run down the left past the gem and water joins them; acid and lava meet water on the
    /// right. Both sides end over the goal, apart, so acid never reaches the soda.
    /// </summary>
    private static IEnumerable<List<Vector2>> Channels()
    {
        // Starts at 4.8, a little above the sand surface at 4.5, so that the channels are open at
        // the top.
        const float top = SandTop + 0.3f;
        yield return Polyline(new(-3.4f, top), new(-3.3f, 2.2f), new(-2.6f, 0.2f), new(-1.7f, -1.6f));
        yield return Polyline(new(-2.0f, top), new(-2.1f, 2.4f), new(-2.0f, 1.0f), new(-1.6f, -1.0f), new(-1.2f, -2.8f),
            new(-0.7f, -4.4f), new(-0.5f, -5.8f), new(-0.3f, -6.8f));
        yield return Polyline(new(-0.3f, top), new(-0.4f, 2.6f), new(-1.0f, 1.2f), new(-1.6f, -0.6f));
        // Branches off the water channel at its corner (-0.4, 2.6) and leads water to the right,
        // towards the lower part of the acid channel.
        yield return Polyline(new(-0.4f, 2.6f), new(0.6f, 1.5f), new(1.9f, -0.6f));
        yield return Polyline(new(1.6f, top), new(1.7f, 2.2f), new(2.0f, 0.4f), new(2.1f, -1.0f));
        yield return Polyline(new(3.3f, top), new(3.2f, 1.8f), new(2.7f, -0.3f), new(2.2f, -1.2f), new(2.1f, -3.0f),
            new(1.6f, -4.6f), new(1.5f, -5.8f), new(1.4f, -6.8f));
    }

    private static List<Vector2> Polyline(params Vector2[] corners) => SandboxDigger.Polyline(0.22f, corners);

    protected override void FixedUpdate()
    {
        if (stroke is null && strokes.Count > 0) { stroke = strokes.Dequeue(); strokeStep = 0; }
        if (stroke is not null)
        {
            // Six points at most per fixed step spread a stroke over time: one of 20 points takes
            // four steps, 6 + 6 + 6 + 2, and is released in the last of them.
            for (int i = 0; i < 6 && strokeStep < stroke.Count; i++) digger.Touch(stroke[strokeStep++]);
            if (strokeStep >= stroke.Count)
            {
                stroke = null;
                digger.Release();
            }
            // The pointer has to wait while a scripted stroke is running, since both would feed
            // the same digger.
            return;
        }
        // A held pointer that misses the world plane takes neither branch: no touch is added and
        // the digger is not released until the pointer is let go.
        if (Input.PointerHeld && camera.ScreenToWorldPlane(Input.PointerPosition, out Vector3 world))
            digger.Touch(new Vector2(world.X, world.Y));
        else if (!Input.PointerHeld)
            digger.Release();
    }
}
