/*
 * Stages a building, a car and a buried bomb on diggable sand and sets them off at fixed times.
 * Create checks the scene name, swaps in a temporary settings store and calls Build, which frames
 * the camera, lays the sand, places the requested pieces and starts the Timetable coroutine. Sand
 * has to exist before the bomb and its pockets, because their dig shapes are initialized with its
 * tiles. Pieces left out of a single scene stay null, and Timetable skips their steps.
 */
using System.Collections;
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Gameplay.Effects;
using Dunefall.Terrain;

namespace Dunefall.Objects.Sandbox;

/// <summary>
/// Scenery going down on a timetable: a house catches fire and sinks away burning, a car burns and blows up, and
/// a bomb in the sand goes off and leaves its crater. The timetable puts all three in full swing about three
/// seconds in, which is when a 180-frame screenshot is taken. One scene alone: "building", "car" or "bomb".
/// </summary>
public sealed class ObjectsSandbox : Component
{
    public const string SandboxName = "objects";
    public const string BuildingScene = "building";
    public const string CarScene = "car";
    public const string BombScene = "bomb";
    public static readonly IReadOnlyList<string> Scenes = [BuildingScene, CarScene, BombScene];

    /// <summary>Seconds after the start when each piece is set off.</summary>
    public const float BuildingFireAt = 0.3f, BuildingFallAt = 2.3f, CarFireAt = 0.3f, BombFuseAt = 1.7f;

    private const float WorldWidth = 9f;
    /// <summary>
    /// Height of the sand surface: the grid hangs from it and the building and car stand on it, so
    /// they move together when it changes.
    /// </summary>
    private const float GroundY = 1.2f;

    public Game Game { get; private set; } = null!;
    public BuildingObject? Building { get; private set; }
    public CarObject? Car { get; private set; }
    public Bomb? Bomb { get; private set; }
    public IReadOnlyList<DirtArea> Sand { get; private set; } = [];

    /// <summary>Builds the sandbox into <see cref="Scene.Active"/>; <paramref name="scene"/> null shows all three.</summary>
    public static ObjectsSandbox Create(string? scene = null)
    {
        // Checked before anything is changed, so an unknown name throws with the current storage
        // and scene still untouched.
        if (scene is not null && !Scenes.Contains(scene))
            throw new ArgumentException($"--scene needs one of {string.Join(", ", Scenes)}, not '{scene}'", nameof(scene));
        // destroy mode on a store of its own: the sandbox never touches the player's settings
        KeyValueStorage.Current = new MemoryStorage();
        // Has to follow the storage swap, or the mode would be written to the store that was
        // current before.
        DataStore.SetInt(DataKeys.GameMode, App.MainController.DESTROY);
        var root = new SceneObject("Objects Sandbox");
        var sandbox = root.AddComponent<ObjectsSandbox>();
        sandbox.Build(scene);
        return sandbox;
    }

    private void Build(string? scene)
    {
        bool all = scene is null;
        // The single scenes move the camera in on their piece with a size of 3.0 to 3.4; the full
        // show uses 4.5 * 16 / 9 = 8, which fits the 9-unit width into a 9:16 view.
        var (focus, size) = scene switch
        {
            BuildingScene => (new Vector3(0, GroundY + 1.9f, 0), 3.4f),
            CarScene => (new Vector3(0, GroundY + 1.2f, 0), 3.0f),
            BombScene => (new Vector3(0, -2.2f, 0), 3.2f),
            _ => (new Vector3(0, -0.6f, 0), WorldWidth * 0.5f * 16f / 9f),
        };
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.BackgroundColor = Color.FromHex("#F6E3C0");
        camObj.Transform.EulerAngles = new Vector3(7f, -8f, 0f);
        camObj.Transform.Position = focus - camObj.Transform.Forward * 20f;

        var sky = new SceneObject("Sky");
        sky.Transform.Position = new Vector3(0, 0, 30);
        var skySprite = sky.AddComponent<SpriteRenderer>();
        skySprite.Sprite = Sprite.Create(Procedural.VerticalGradient(4, 256, Color.FromHex("#8CCBF0"), Color.FromHex("#FBE7C6"), "Sky"), 4f / 30f);
        skySprite.SortingOrder = -100;
        sky.Transform.LocalScale = new Vector3(1, 0.012f, 1);

        Game = new SceneObject("Game").AddComponent<Game>();
        new SceneObject("Effects").AddComponent<EffectManager>();
        var level = new SceneObject("Level", Game.Transform);

        var area = level.AddComponent<GameArea>();
        // Rows are 2 units high. The bomb lies 3.8 below the surface and the crate and vase 4.2,
        // so they need the 10 units that five rows give; the building and car stand on top and
        // manage with 4.
        Sand = BuildSand(level, all || scene == BombScene ? 5 : 2);
        // ToList hands over a new list of the same tiles, so changes the receiver makes to its
        // list do not reach Sand.
        area.Initialize(Sand.ToList());

        if (all || scene == BuildingScene) Building = Place(level, "Building", new Vector3(all ? -2.2f : 0, GroundY, 0)).GetComponent<BuildingObject>();
        if (all || scene == CarScene) Car = Place(level, "Car", new Vector3(all ? 2.3f : 0, GroundY, 0)).GetComponent<CarObject>();
        if (all || scene == BombScene)
        {
            var bomb = Place(level, "Bomb", new Vector3(0, -2.6f, 0));
            Bomb = bomb.GetComponent<Bomb>();
            // The search includes inactive children, so the dig shape is found even if it is
            // switched off until the blast.
            var dig = bomb.GetComponentInChildren<DigShape>(includeInactive: true)!;
            dig.Initialize(Sand.ToList());
            Bomb!.Initialize(Game);
            // a few crates beside it show the blast's reach
            Place(level, "Crate", new Vector3(-1.5f, -3.0f, 0));
            Place(level, "Vase", new Vector3(1.5f, -3.0f, 0));
            // The pockets are centred on the bomb's height, 0.4 above the positions of the crate
            // and vase, which leaves open space over those two.
            PocketFor(new Vector2(0, -2.6f), 0.55f);
            PocketFor(new Vector2(-1.5f, -2.6f), 0.5f);
            PocketFor(new Vector2(1.5f, -2.6f), 0.5f);
        }
        StartCoroutine(Timetable());
    }

    private IEnumerator Timetable()
    {
        float start = Time.TimeSinceStart;
        // Waits until t seconds after the shared start, not after the previous step, so delays do
        // not add up; a time already past ends the wait without yielding.
        IEnumerator Until(float t) { while (Time.TimeSinceStart - start < t) yield return null; }
        var steps = new List<(float At, Action Do)>();
        // Which pieces exist is tested here, once, while the list is being built; the actions run
        // later without another test.
        if (Building) steps.Add((BuildingFireAt, () => Building!.DealDamage(0.4f)));
        if (Building) steps.Add((BuildingFallAt, () => Building!.DealDamage(1f)));
        if (Car) steps.Add((CarFireAt, () => Car!.DealDamage(0.5f)));
        if (Bomb) steps.Add((BombFuseAt, () => Bomb!.Activate()));
        // Sorting lets the steps be added in any order. With all three pieces they run at 0.3,
        // 0.3, 1.7 and 2.3 s, and since OrderBy is stable the building catches fire just ahead of
        // the car.
        foreach (var (at, act) in steps.OrderBy(s => s.At))
        {
            yield return Until(at);
            act();
        }
    }

    private static SceneObject Place(SceneObject level, string template, Vector3 at)
    {
        var copy = EngineObject.Instantiate(ObjectTemplates.Create(template), level.Transform);
        copy.Transform.Position = at;
        copy.SetActive(true);
        return copy;
    }

    private List<DirtArea> BuildSand(SceneObject level, int rows)
    {
        var template = new SceneObject("Dirt", level.Transform);
        template.Layer = PhysicsLayers.Ground;
        var tile = template.AddComponent<DirtArea>();
        tile.Width = WorldWidth / 4f;
        tile.Height = 2f;
        tile.extrudeFrom = new Vector3(0, 0, -0.1f);
        tile.extrudeTo = new Vector3(0, 0, 1.5f);
        for (int i = 0; i < 8; i++) template.AddComponent<EdgeCollider2D>();
        var meshObj = new SceneObject("Mesh", template.Transform) { Tag = DirtArea.GroundRenderTag };
        meshObj.AddComponent<MeshRenderer>().Material = SandLook.CreateMaterial();
        // Switched off once its colliders and mesh are attached, so the template itself takes no
        // part in the scene and serves as the source for the grid's tiles.
        template.SetActive(false);

        var gridObj = new SceneObject("Dirt Grid", level.Transform);
        gridObj.Transform.Position = new Vector3(0f, GroundY, 0f);
        var grid = gridObj.AddComponent<DirtInstantiator>();
        grid.DirtSource = tile;
        grid.cols = 4;
        grid.rows = rows;
        // The grid reads its source, counts and position from what was set above, so this call has
        // to come last.
        return grid.InstantiateDirts();
    }

    /// <summary>Digs the little cave a buried piece sits in, so it shows before the blast.</summary>
    private void PocketFor(Vector2 at, float radius)
    {
        var o = new SceneObject("Pocket", Transform);
        var outline = o.AddComponent<PolygonCollider2D>();
        // Two points 0.1 apart make just a short line; the size of the cave comes from touchRadius
        // around it.
        outline.Points = [at + new Vector2(-0.05f, 0), at + new Vector2(0.05f, 0)];
        // The outline serves as input for the dig shape, and disabling it keeps it from acting as
        // a collider in the cave.
        outline.Enabled = false;
        var dig = o.AddComponent<DigShape>();
        dig.polygon = outline;
        dig.touchRadius = radius;
        // Polygon and radius must be set by now, since the digging works from them on the tiles
        // passed in.
        dig.Initialize(Sand.ToList());
    }
}
