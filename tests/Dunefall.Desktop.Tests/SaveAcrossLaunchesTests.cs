using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Meta;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Desktop.Tests;

/// <summary>Starts the game the way the program does, again and again on one data folder.</summary>
public sealed class SaveAcrossLaunchesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-launch-").FullName;

    public void Dispose()
    {
        KeyValueStorage.Current = new MemoryStorage();
        GameDataManager.SetInstance(null);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_save_with_upgraded_cookies_survives_ten_launches_unchanged()
    {
        var upgraded = new Inventory();
        foreach (var id in Enum.GetValues<CookieIds>()) upgraded.Items.Add(new CookieItem { Id = id, Level = 1 + (int)id, Count = 2 });
        foreach (var id in Enum.GetValues<SodaIds>()) upgraded.SodaItems.Add(new SodaItem { Id = id, IsFound = true, IsUnlocked = id != SodaIds.Purple });
        var seed = new FileStorage(folder);
        seed.SetString(DataKeys.Inventory, System.Text.Json.JsonSerializer.Serialize(upgraded, DataStore.JsonOptions));
        seed.SetInt(DataKeys.Coins, 123_456);
        seed.SetInt(DataKeys.Consent, 1);
        seed.Flush();
        var saved = seed.GetString(DataKeys.Inventory, "");

        for (var launch = 1; launch <= 10; launch++)
        {
            Launch("--data-dir", folder);
            var shown = GameDataManager.Instance.Inventory;
            Assert.Equal(Enum.GetValues<CookieIds>().Select(id => 1 + (int)id), shown.Items.Select(i => i.Level));
            Assert.False(shown.IsSodaUnlocked(SodaIds.Purple));
            Assert.Equal(saved, new FileStorage(folder).GetString(DataKeys.Inventory, ""));
        }
        Assert.Equal(123_456, new FileStorage(folder).GetInt(DataKeys.Coins, -1));
    }

    /// <summary>One run of the program: a fresh process's stand-in store and economy, start-up, the map, quit.</summary>
    private static void Launch(params string[] args)
    {
        KeyValueStorage.Current = new MemoryStorage();
        GameDataManager.SetInstance(null);
        Application.DataFolder = folder(args);
        var options = DesktopOptions.Parse(args);
        GameLauncher.Start(options);
        var host = new HeadlessHost(1 / 50f);
        FirstScene.Build(options);
        // the map as the game opens it, on the player's own store (an --open run would play on a copy)
        ScreenPreviews.OpenAfterStart("map", MainController.Instance!);
        Assert.True(host.RunUntil(() => MainController.Instance!.ActiveState is StateMap, 500), "the map did not open");
        GameDataManager.Instance.Inventory.SaveData(); // the first inventory write of the run
        Application.NotifyQuitting();
        EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);

        static string folder(string[] args) => args[Array.IndexOf(args, "--data-dir") + 1];
    }
}
