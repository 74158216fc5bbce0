using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Storage;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Gameplay.Effects;
using Dunefall.Meta;
using Dunefall.Objects;
using Dunefall.Services;
using Dunefall.Town;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.App;

/// <summary>
/// Composes the main scene in code. Both hosts start the game here: the desktop host after opening its window,
/// tests and the autoplayer on a headless host.
/// </summary>
public static class GameBootstrap
{
    /// <summary>World units across the portrait view.</summary>
    public const float ViewWidth = 9f;

    /// <summary>Soda colours by game mode: [0] rescue, [1] destroy.</summary>
    public static readonly Color[] SodaColors = { Color.FromHex("#6C4BD8"), LiquidLooks.Soda.Fill };

    /// <summary>
    /// Opens the save store and the log file ("dunefall.log") in <see cref="Application.DataFolder"/>. Disposing the
    /// result closes the log; the store is flushed by the quit listener when the host reports quitting.
    /// </summary>
    public static IDisposable OpenDataFolder()
    {
        var folder = Application.DataFolder;
        var sink = new FileLogSink(folder);
        Log.AddSink(sink); // first, so a damaged store found while opening is reported in the file too
        KeyValueStorage.Current = new FileStorage(folder);
        return new LogSession(sink);
    }

    private sealed class LogSession(FileLogSink sink) : IDisposable
    {
        public void Dispose()
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }
    }

    /// <summary>
    /// Builds the main scene into <see cref="Scene.Active"/>: the old-save migration, the repair of stored values
    /// out of range and the store's quit listener first (so the store is complete and sound before the controller
    /// reads it), then the cameras and backdrop, the controller with its screens, managers and fader, and the input
    /// surface. The controller starts on the first frame.
    /// </summary>
    public static MainController CreateMainScene()
    {
        new SceneObject("DataMigration").AddComponent<DataMigrationToSecurePrefs>();
        SaveRepair.Run(GameDataManager.Instance.Worlds.Count);
        UnpaidRewards.PayOutstanding(); // a burst or rewards screen the last run did not finish
        new SceneObject("DataStoreQuitListener").AddComponent<DataStoreQuitListener>();
        new SceneObject("DebugView").AddComponent<DebugView>();
        new SceneObject("Ads").AddComponent<Ads>();

        var gameCamera = CreateCameras();

        var root = new SceneObject("MainController");
        var controller = root.AddComponent<MainController>();
        controller.stateMenu = Child<StateMenu>(root, "StateMenu");
        controller.statePreparePlay = Child<StatePreparePlay>(root, "StatePreparePlay");
        controller.statePlay = Child<StatePlay>(root, "StatePlay");
        controller.stateMap = Child<StateMap>(root, "StateMap");
        controller.stateLevelCompleted = Child<StateLevelCompleted>(root, "StateLevelCompleted");
        controller.storyState = Child<StateStory>(root, "StateStory");
        controller.townState = Child<StateTown>(root, "StateTown");
        controller.LevelManager = Child<LevelManager>(root, "LevelManager");
        controller.EnergyManager = Child<EnergyManager>(root, "EnergyManager");
        controller.CustomEventManager = Child<CustomEventManager>(root, "CustomEventManager");
        controller.fader = CreateFader();

        new SceneObject("Sound").AddComponent<Sound.SoundDirector>();
        var effects = new SceneObject("Effects").AddComponent<EffectManager>();
        effects.waterVapeEffect = Templates.Steam();
        effects.darkSmokeEffect = Templates.DarkSmoke();
        Collect.CollectEffectsBuilder.Build(effects);

        var prepare = controller.statePreparePlay;
        prepare.levelManager = controller.LevelManager;
        prepare.backgroundControl = gameCamera.backgroundControl;
        prepare.sodaRenderer = new SceneObject("Liquid").AddComponent<LiquidRenderer>();
        for (var mode = 0; mode < 2; mode++)
            prepare.liquidMaterial[mode] = new Material(mode == 0 ? "Soda Rescue" : "Soda Destroy") { Color = SodaColors[mode] };

        var play = controller.statePlay;
        play.gameCamera = gameCamera;
        play.LowestDropLocation = new SceneObject("Lowest Drop Location").Transform;
        play.rewardEffect = CreateRewardEffect();
        PlayHudBuilder.Build(play);

        controller.stateMenu.gameCameraControl = gameCamera;
        MenuBuilder.Build(controller.stateMenu);
        LevelDialogs.Build(play, controller.stateMenu);
        StoryBuilder.Build(controller.storyState);

        LevelCompletedBuilder.Build(controller.stateLevelCompleted, GameDataManager.Instance.Worlds);

        var ui = new SceneObject("UiController").AddComponent<UiController>();
        ui.mainController = controller;
        ui.GameCamera = gameCamera;
        controller.Ui = ui;
        // a refill flies from the middle of the screen to the energy counter before it counts
        controller.EnergyManager.CollectSequence = amount => Collect.CollectRoutines.CollectEnergyRoutine(
            amount, effects.EnergyCollectEffect is { } burst && burst ? burst.Transform.Position : Vector3.Zero, ui, false);
        Meta.Map.MapBuilder.Build(controller.stateMap, ui);
        TownBuilder.Build(controller.townState, ui);
        // after the map, whose top bar holds the counters the rewards fly to
        controller.stateRewards = Meta.Rewards.RewardsBuilder.Create(gameCamera, ui, controller.Transform);

        var surface = new SceneObject("Input Surface").AddComponent<InputSurface>();
        surface.PointerDown += p => controller.OnPointerDown(new PointerEventData(p));
        surface.PointerUp += p => controller.OnPointerUp(new PointerEventData(p));
        surface.Scroll += (_, steps, pixels) => controller.OnScroll(steps, pixels);
        return controller;
    }

    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
        => new SceneObject(name, parent.Transform).AddComponent<T>();

    /// <summary>
    /// The game camera follows a target marker through a rig; the backdrop fits the view to the screen, keeps the
    /// sky behind the level and drifts clouds across it.
    /// </summary>
    private static GameCamera CreateCameras()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = ViewWidth * 16f / 9f / 2f;
        camera.BackgroundColor = new Color(0.96f, 0.87f, 0.68f);
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        var gameCamera = cameraObject.AddComponent<GameCamera>();
        gameCamera.Camera = camera;
        gameCamera.UiCamera = camera; // the floating reward labels live in the world, in front of the level
        gameCamera.CameraPosition = new SceneObject("Camera Position").Transform;

        var rig = new SceneObject("Virtual Camera").AddComponent<CameraRig>();
        rig.Camera = camera;
        rig.Target = gameCamera.CameraPosition;
        rig.SmoothTime = 0.35f;
        rig.FollowX = false;

        var background = cameraObject.AddComponent<BackgroundControl>();
        background.gameCamera = gameCamera;
        background.gameVirtualCamera = rig;
        background.fullWidthUnits = ViewWidth;
        gameCamera.backgroundControl = background;

        var pivot = new SceneObject("Background Pivot").Transform;
        background.BackgroundPivot = pivot;
        var sky = new SceneObject("Background", pivot).AddComponent<SpriteRenderer>();
        sky.Sprite = BackdropPictures.Sky;
        sky.DrawMode = SpriteDrawMode.Sliced;
        sky.SortingOrder = -1000;
        sky.SceneObject.Tag = "Background";
        sky.Transform.LocalScale = new Vector3(2.4f, 1, 1); // the picture is 4.5 units wide; the view 9
        background.BackgroundImage = sky;

        var cloudRows = new[] { (y: 13.5f, z: 18f, speed: 0.035f), (y: 10.5f, z: 17f, speed: 0.05f), (y: 7.5f, z: 16f, speed: 0.028f) };
        for (var i = 0; i < cloudRows.Length; i++)
        {
            var row = cloudRows[i];
            var start = new SceneObject("Cloud Start " + i, pivot).Transform;
            start.LocalPosition = new Vector3(-8f, row.y, row.z);
            var end = new SceneObject("Cloud End " + i, pivot).Transform;
            end.LocalPosition = new Vector3(8f, row.y, row.z);
            var cloud = new SceneObject("Cloud " + i, pivot);
            var sprite = cloud.AddComponent<SpriteRenderer>();
            sprite.Sprite = BackdropPictures.Cloud;
            sprite.SortingOrder = -900;
            cloud.Transform.LocalScale = new Vector3(1.1f - i * 0.15f);
            var mover = cloud.AddComponent<CloudMover>();
            mover.start = start;
            mover.end = end;
            mover.speed = row.speed;
            mover.offsetRange = new Vector3(0, 0.8f, 0.5f);
        }
        return gameCamera;
    }

    private static RewardEffect CreateRewardEffect()
    {
        var effect = new SceneObject("Reward Effect").AddComponent<RewardEffect>();
        var label = new SceneObject("Amount", effect.Transform).AddComponent<TextMesh>();
        label.FontSize = 72;
        label.CharacterSize = 0.6f;
        label.Color = UiPictures.Gold;
        label.Bold = true;
        label.OutlineWidth = 4f; // raster pixels: reads over sand and dug tunnels alike
        label.OutlineColor = UiPictures.Ink;
        label.SceneObject.SetActive(false);
        effect.AmountText = label;
        effect.worldDistanceFactor = 0.05f;
        return effect;
    }

    /// <summary>The cover sits on a canvas above every screen and fills it.</summary>
    private static Fader CreateFader()
    {
        var canvas = UiKit.Canvas("Fader", 1000);
        var cover = UiKit.Stretch(canvas.Transform, "Cover").SceneObject.AddComponent<Image>();
        cover.RaycastTarget = true; // no press reaches the game while the screen is covered
        var fader = canvas.SceneObject.AddComponent<Fader>();
        fader.image = cover;
        fader.canvas = canvas;
        return fader;
    }
}
