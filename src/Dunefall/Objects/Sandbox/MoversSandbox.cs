/*
 * Sets up a fixed display of moving level pieces with one soda emitter feeding them. Create makes
 * the root object and calls Build, which does the work in a single pass: camera, sky, game and
 * level, then the pieces through Place, the ledge and the emitter. There is no update code here;
 * after Build the placed components run by themselves. Positions are set by hand in world units
 * and depend on one another.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Gameplay;

namespace Dunefall.Objects.Sandbox;

/// <summary>
/// Every mover on show under a warm sky: soda pours into a cannon that fires it across to a fan, a teleporter
/// with its exits, a platform riding up and down beside its cog, and a row of bricks counting touches.
/// </summary>
public sealed class MoversSandbox : Component
{
    public const string SandboxName = "movers";
    private const float WorldWidth = 9f;

    public Game Game { get; private set; } = null!;
    public Emitter Emitter { get; private set; } = null!;

    public static MoversSandbox Create()
    {
        var root = new SceneObject("Movers Sandbox");
        var sandbox = root.AddComponent<MoversSandbox>();
        sandbox.Build();
        return sandbox;
    }

    private void Build()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObj.AddComponent<Camera>();
        camera.OrthographicSize = WorldWidth * 0.5f * 16f / 9f;
        camera.BackgroundColor = Color.FromHex("#F6E3C0");
        camObj.Transform.EulerAngles = new Vector3(8f, -10f, 0f);
        camObj.Transform.Position = new Vector3(0f, 0f, 0f) - camObj.Transform.Forward * 20f;

        var sky = new SceneObject("Sky");
        sky.Transform.Position = new Vector3(0, 0, 30);
        var skySprite = sky.AddComponent<SpriteRenderer>();
        // With 4 / 30 as pixels per unit, the 4-pixel width becomes 30 units and the 256-pixel
        // height 1920; the y scale of 0.012 below brings that down to about 23.
        skySprite.Sprite = Sprite.Create(Procedural.VerticalGradient(4, 256, Color.FromHex("#8CCBF0"), Color.FromHex("#FBE7C6"), "Sky"), 4f / 30f);
        skySprite.SortingOrder = -100;
        sky.Transform.LocalScale = new Vector3(1, 0.012f, 1);

        Game = new SceneObject("Game").AddComponent<Game>();
        var level = new SceneObject("Level", Game.Transform);
        level.AddComponent<LiquidRenderer>();
        Place(level, MoverTemplates.CannonName, new Vector3(-2.6f, 3.2f, 0)).GetComponent<Cannon>()!.barrel!.LocalEulerAngles = new Vector3(0, 0, 20);
        Place(level, MoverTemplates.FanName, new Vector3(1.9f, 1.4f, 0));
        Place(level, MoverTemplates.TeleporterName, new Vector3(-2.2f, -1.2f, 0));
        var platform = Place(level, MoverTemplates.AutoPlatformName, new Vector3(2.2f, -4.6f, 0));
        // The end point is a child found by name and is relative to the platform: 2.4 above -4.6
        // puts it at y = -2.2.
        platform.Transform.Find("End")!.LocalPosition = new Vector3(0, 2.4f, 0);
        for (int i = 0; i < 4; i++) Place(level, MoverTemplates.BrickName, new Vector3(-3.3f + 0.95f * i, -6.2f, 0));

        var ground = new SceneObject("Ledge", level.Transform);
        ground.Transform.Position = new Vector3(0, -7.2f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(WorldWidth, 0.4f);

        var o = new SceneObject("Soda Emitter", level.Transform);
        // Shares the cannon's x and sits 3 units above it, so the drops fall towards it.
        o.Transform.Position = new Vector3(-2.6f, 6.2f, 0);
        Emitter = o.AddComponent<Emitter>();
        Templates.WireDrops(Emitter, Templates.AllDrops());
        Emitter.emitFrom = o.Transform;
        Emitter.dropMaterial = DropMaterial.Oil;
        Emitter.BallsToEmit = 80;
        Emitter.EmitInterval = 0.12f;
        // Comes after the settings above, so the emitter starts out with its drops, source and
        // counts in place.
        Emitter.Initialize(Game);
    }

    private static SceneObject Place(SceneObject level, string template, Vector3 at)
    {
        var copy = EngineObject.Instantiate(MoverTemplates.Create(template), level.Transform);
        // Placed before it is activated, so a copy that arrives inactive wakes up at its final
        // position.
        copy.Transform.Position = at;
        copy.SetActive(true);
        return copy;
    }
}
