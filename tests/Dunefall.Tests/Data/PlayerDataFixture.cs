using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;

namespace Dunefall.Tests.Data;

/// <summary>A fresh store, a log capture and the shipped economy as the shared holder, loaded on first use.</summary>
public abstract class PlayerDataFixture : IDisposable
{
    protected readonly MemoryStorage Storage = new();
    protected readonly CaptureLogSink Log = new();
    private readonly IClock previousClock = Clock.Current;

    protected PlayerDataFixture()
    {
        KeyValueStorage.Current = Storage;
        GameDataManager.Loader = GameDataManager.LoadShipped;
        GameDataManager.SetInstance(null);
    }

    protected static GameDataManager Data => GameDataManager.Instance;

    public virtual void Dispose()
    {
        GameDataManager.SetInstance(null);
        Clock.Current = previousClock;
        Log.Dispose();
        KeyValueStorage.Current = new MemoryStorage();
    }
}
