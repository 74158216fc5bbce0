using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;

namespace Dunefall.Tests.Meta.Shops;

/// <summary>
/// A fresh store with the shipped economy, a state manager with a plain screen at the bottom and a canvas the shops
/// are spawned on.
/// </summary>
public sealed class ShopFixture : IDisposable
{
    public readonly MemoryStorage Storage = new();
    public readonly CaptureLogSink Log = new();
    public readonly HeadlessHost Host = new(frameTime: 0.05f);
    public readonly BaseController Manager;
    public readonly Under Screen;
    public readonly Transform Canvas;

    public sealed class Under : StateBase { }

    public ShopFixture()
    {
        KeyValueStorage.Current = Storage;
        GameDataManager.Loader = GameDataManager.LoadShipped;
        GameDataManager.SetInstance(null);
        Manager = new SceneObject("Root").AddComponent<BaseController>();
        Screen = new SceneObject("Under").AddComponent<Under>();
        Manager.SetActiveState(Screen);
        Canvas = UiKit.Canvas("Shops", 60).Transform;
    }

    public void Dispose()
    {
        GameDataManager.SetInstance(null);
        Log.Dispose();
        KeyValueStorage.Current = new MemoryStorage();
    }

    public static GameDataManager Data => GameDataManager.Instance;
    public static Inventory Inventory => Data.Inventory;

    public static void SetCookie(CookieIds id, int level, int count)
    {
        var item = Inventory.GetItem(id);
        item.Level = level;
        item.Count = count;
        Inventory.SaveData();
    }

    public static void SetCoins(int coins) => DataStore.SetInt(DataKeys.Coins, coins);

    /// <summary>A plain state pushed over the shop, so the shop is covered but still open.</summary>
    public Under Cover()
    {
        var cover = new SceneObject("Cover").AddComponent<Under>();
        Manager.SetActiveState(cover);
        return cover;
    }
}
