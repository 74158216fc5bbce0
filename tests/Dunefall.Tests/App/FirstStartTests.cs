/*
 * Boots the main scene on an empty store, as a new player would, accepts the terms and checks that
 * the menu then shows and the camera begins its opening look. Store, data folder and event
 * subscribers are shared by the whole process, so the test sets them before the scene is built and
 * Dispose puts them back.
 */
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;

namespace Dunefall.Tests.App;

public sealed class FirstStartTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-first-").FullName;

    public void Dispose()
    {
        if (Dunefall.Data.DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(Dunefall.Data.DataStoreQuitListener.Instance!.SceneObject);
        Game.Events.ClearSubscribers();
        KeyValueStorage.Current = new MemoryStorage();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void After_accepting_the_terms_at_first_start_the_menu_shows_over_the_level()
    {
        KeyValueStorage.Current = new MemoryStorage();
        Application.DataFolder = folder;
        Game.Events.ClearSubscribers();
        var host = new HeadlessHost(0.02f);
        var controller = GameBootstrap.CreateMainScene();
        // Waits for the fade to end too, since the terms state is active while the screen is still
        // covered.
        Assert.True(host.RunUntil(() => controller.ActiveState is StateTerms && !controller.fader!.IsFading, 500));
        var camera = controller.statePlay!.gameCamera!;
        Assert.False(camera.IsLooking); // the opening look waits for the terms
        ((StateTerms)controller.ActiveState!).OnAcceptClicked();
        host.Step(3);
        Assert.IsType<StateMenu>(controller.ActiveState);
        Assert.True(controller.stateMenu!.viewMenu!.IsShown);
        Assert.True(camera.IsLooking);
    }
}
