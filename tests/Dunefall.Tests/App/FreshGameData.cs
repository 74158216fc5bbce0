using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.App;

/// <summary>
/// A clean save and data folder for tests that run the whole main scene, and the global state put back after. The
/// player has accepted the terms unless a test asks for a save from before that.
/// </summary>
public abstract class FreshGameData : IDisposable
{
    protected readonly MemoryStorage storage = new();
    protected readonly string folder;

    protected FreshGameData(string name, bool consented = true)
    {
        folder = Directory.CreateTempSubdirectory($"dunefall-{name}-").FullName;
        KeyValueStorage.Current = storage;
        if (consented) storage.SetInt(DataKeys.Consent, 1);
        Application.DataFolder = folder;
        Game.Events.ClearSubscribers();
    }

    public void Dispose()
    {
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        Game.Events.ClearSubscribers();
        KeyValueStorage.Current = new MemoryStorage();
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
