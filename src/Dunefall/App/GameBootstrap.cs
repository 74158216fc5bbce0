using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Meta;
using Dunefall.Services;
using Dunefall.Town;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.App;

/// <summary>
/// Composes the main scene in code. Both hosts start the game here: the desktop host after opening its window,
/// tests on a headless host.
/// </summary>
public static class GameBootstrap
{
    /// <summary>World units across the portrait view.</summary>
    public const float ViewWidth = 9f;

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
    /// Builds the main scene into <see cref="Scene.Active"/>: the old-save migration and the store's quit listener
    /// first (so the store is complete before the controller reads it), then the camera, the controller with its
    /// screens, managers and fader. The controller starts on the first frame.
    /// </summary>
    public static MainController CreateMainScene()
    {
        new SceneObject("DataMigration").AddComponent<DataMigrationToSecurePrefs>();
        new SceneObject("DataStoreQuitListener").AddComponent<DataStoreQuitListener>();
        new SceneObject("DebugView").AddComponent<DebugView>();
        new SceneObject("Ads").AddComponent<Ads>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = ViewWidth * 16f / 9f / 2f;
        camera.BackgroundColor = new Color(0.96f, 0.87f, 0.68f);
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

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
        controller.fader = CreateFader(cameraObject, camera);
        return controller;
    }

    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
        => new SceneObject(name, parent.Transform).AddComponent<T>();

    /// <summary>The cover sits just in front of the camera and fills its whole view.</summary>
    private static Fader CreateFader(SceneObject cameraObject, Camera camera)
    {
        var faderObject = new SceneObject("Fader", cameraObject.Transform);
        faderObject.Transform.LocalPosition = new Vector3(0, 0, camera.NearClipPlane + 0.01f);
        var cover = faderObject.AddComponent<SpriteRenderer>();
        cover.Sprite = Procedural.SharedWhite;
        cover.DrawMode = SpriteDrawMode.Sliced;
        var height = camera.OrthographicSize * 2f;
        cover.Size = new Vector2(height * 2f, height); // wider than any window shape
        cover.SortingOrder = short.MaxValue;
        var fader = faderObject.AddComponent<Fader>();
        fader.cover = cover;
        return fader;
    }
}
