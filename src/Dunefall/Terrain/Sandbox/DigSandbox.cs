using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Terrain.Sandbox;

/// <summary>
/// A grid of sand tiles the pointer digs, with a few drops that roll in the channels. Scripted, it digs one
/// stroke by itself first so a screenshot shows a channel.
/// </summary>
public sealed class DigSandbox : Component
{
    public const string SandboxName = "dig";
    private const float WorldWidth = 9f;
    private const float SandTop = 4.5f;
    private const float TiltDown = 8f;
    private const float TiltAcross = -5f;
    private const float SlabDepth = 1.5f;

    private Camera camera = null!;
    private GameArea area = null!;
    private SandboxDigger digger = null!;
    private List<Vector2>? script;
    private int scriptStep;

    public IReadOnlyList<DirtArea> Tiles => area.Dirts;
    public GameArea Area => area;

    /// <summary>Builds the scene into <see cref="Scene.Active"/>.</summary>
    public static DigSandbox Create(bool scripted)
    {
        var root = new SceneObject("Dig Sandbox");
        var sandbox = root.AddComponent<DigSandbox>();
        sandbox.Build(scripted);
        return sandbox;
    }

    private void Build(bool scripted)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = camObj.AddComponent<Camera>();
        camera.OrthographicSize = WorldWidth * 0.5f * 16f / 9f;
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.93f);
        // a slight look down and across shows the cut walls of the slab; aim below the middle of the sand
        camObj.Transform.EulerAngles = new Vector3(TiltDown, TiltAcross, 0f);
        camObj.Transform.Position = new Vector3(0f, -1.6f, 0f) - camObj.Transform.Forward * 20f;

        var level = new SceneObject("Level", Transform);
        area = level.AddComponent<GameArea>();
        digger = new SandboxDigger(area);
        area.TouchRadius = 0.38f;

        var template = new SceneObject("Dirt", level.Transform);
        template.Layer = PhysicsLayers.Ground;
        var tile = template.AddComponent<DirtArea>();
        tile.Width = WorldWidth / 4f;
        tile.Height = 3f;
        tile.extrudeFrom = new Vector3(0, 0, -0.1f);
        tile.extrudeTo = new Vector3(0, 0, SlabDepth);
        for (int i = 0; i < 8; i++) template.AddComponent<EdgeCollider2D>();
        var meshObj = new SceneObject("Mesh", template.Transform) { Tag = DirtArea.GroundRenderTag };
        meshObj.AddComponent<MeshRenderer>().Material = SandLook.CreateMaterial();
        template.SetActive(false);

        var gridObj = new SceneObject("Dirt Grid", level.Transform);
        gridObj.Transform.Position = new Vector3(0f, SandTop, 0f);
        var grid = gridObj.AddComponent<DirtInstantiator>();
        grid.DirtSource = tile;
        grid.cols = 4;
        grid.rows = 5;
        area.Initialize(grid.InstantiateDirts());

        var dropSprite = Procedural.Circle(64, pixelsPerUnit: 64f / 0.36f);
        var colors = new[] { new Color(0.93f, 0.35f, 0.55f), new Color(0.98f, 0.55f, 0.2f), new Color(0.35f, 0.75f, 0.95f) };
        for (int i = 0; i < 9; i++)
        {
            var drop = new SceneObject("Drop " + i, Transform) { Layer = PhysicsLayers.Drops };
            // over the channel's mouth, rows a little apart so the stack topples in rather than balancing
            drop.Transform.Position = new Vector3(-1.6f + (i % 3) * 0.3f + (i / 3) * 0.06f, SandTop + 0.4f + (i / 3) * 0.42f, -0.2f);
            var body = drop.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Dynamic;
            drop.AddComponent<CircleCollider2D>().Radius = 0.18f;
            var sprite = drop.AddComponent<SpriteRenderer>();
            sprite.Sprite = dropSprite;
            sprite.Color = colors[i % colors.Length];
        }

        if (scripted) script = ScriptedStroke();
    }

    /// <summary>A winding channel from the surface under the drops down through the sand.</summary>
    private static List<Vector2> ScriptedStroke() => SandboxDigger.Polyline(0.25f,
        new Vector2(-1.3f, SandTop + 0.3f), new Vector2(-1.2f, 2.6f), new Vector2(1.6f, 1.4f),
        new Vector2(1.9f, -0.6f), new Vector2(-1.4f, -2.2f), new Vector2(-0.8f, -4.6f), new Vector2(2.4f, -5.6f));

    protected override void FixedUpdate()
    {
        if (script is not null)
        {
            // a few touches per step: the stroke is dug in under a second
            for (int i = 0; i < 3 && scriptStep < script.Count; i++) digger.Touch(script[scriptStep++]);
            if (scriptStep >= script.Count)
            {
                script = null;
                digger.Release();
            }
            return;
        }
        if (Input.PointerHeld && camera.ScreenToWorldPlane(Input.PointerPosition, out Vector3 world))
            digger.Touch(new Vector2(world.X, world.Y));
        else if (!Input.PointerHeld)
            digger.Release();
    }
}
