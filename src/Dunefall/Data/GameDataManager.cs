using System.Text.Json;
using Dunefall.Engine.Resources;
using Dunefall.Engine.Storage;

namespace Dunefall.Data;

/// <summary>
/// The one shared holder of the player's economy: the wallet, the counters and the economy settings. The holder
/// is a data asset loaded on first use; the counters live in the store and are read and written there each time.
/// </summary>
public class GameDataManager
{
    /// <summary>The economy asset, relative to the content folder.</summary>
    public const string ContentName = "economy/GameDataManager.json";

    private static GameDataManager? _instance;

    // The store the live inventory was read from, and the asset's starting inventory as JSON: when the store in
    // use is replaced (the save file opens, a test starts fresh), the inventory is read again from the new one
    // instead of writing one store's inventory over another's.
    private static IKeyValueStorage? inventoryStore;
    private string startingInventory = "";

    /// <summary>How the asset is loaded on first use; the shipped file unless replaced (tests).</summary>
    public static Func<GameDataManager> Loader { get; set; } = LoadShipped;

    /// <summary>
    /// The shared holder. Its inventory is read from the store when the holder is first loaded, and again from the
    /// starting contents whenever the store in use has been replaced since.
    /// </summary>
    public static GameDataManager Instance
    {
        get
        {
            if (_instance is null)
            {
                var holder = Loader() ?? throw new InvalidOperationException("The economy loader returned nothing");
                holder.startingInventory = JsonSerializer.Serialize(holder.Inventory, DataStore.JsonOptions);
                _instance = holder;
                inventoryStore = null;
            }
            if (!ReferenceEquals(inventoryStore, KeyValueStorage.Current)) _instance.LoadInventory();
            return _instance;
        }
    }

    /// <summary>
    /// Takes <paramref name="loaded"/>, a holder fresh from <see cref="LoadShipped"/>, as the first use would have loaded
    /// it (its inventory is read from the store in use on the next use); does nothing once a holder is loaded.
    /// </summary>
    public static void Adopt(GameDataManager? loaded)
    {
        if (_instance is not null || loaded is null) return;
        loaded.startingInventory = JsonSerializer.Serialize(loaded.Inventory, DataStore.JsonOptions);
        _instance = loaded;
        inventoryStore = null;
    }

    /// <summary>Installs a holder, its inventory taken as read from the store in use; null unloads it so the next use loads again.</summary>
    public static void SetInstance(GameDataManager? holder)
    {
        _instance = holder;
        if (holder is not null && holder.startingInventory.Length == 0)
            holder.startingInventory = JsonSerializer.Serialize(holder.Inventory, DataStore.JsonOptions);
        inventoryStore = holder is null ? null : KeyValueStorage.Current;
    }

    private void LoadInventory()
    {
        // the same Inventory object keeps its identity: screens may hold it
        var start = JsonSerializer.Deserialize<Inventory>(startingInventory, DataStore.JsonOptions) ?? new Inventory();
        Inventory.Items = start.Items;
        Inventory.SodaItems = start.SodaItems;
        inventoryStore = KeyValueStorage.Current;
        Inventory.LoadData();
    }

    /// <summary>Cookies and sodas owned; the asset holds the starting contents, the store the player's own.</summary>
    public Inventory Inventory = new();

    [System.Text.Json.Serialization.JsonIgnore] public Wallet Wallet = new();

    /// <summary>Name of the scoring asset, relative to the content folder.</summary>
    public string ScoringAsset = "economy/Scoring.json";

    /// <summary>Name of the gems asset, relative to the content folder.</summary>
    public string GemsAsset = "economy/Gems.json";

    /// <summary>The worlds offered on the world panel, in display order.</summary>
    public List<WorldInfo> Worlds = new();

    public const string MapRoad = "map";
    public const string WorldsRoad = "worlds";

    /// <summary>
    /// Which screens follow a finished level: "map" (rewards, then the level map) or "worlds" (the level-completed
    /// screen, then the world panel). "--road" replaces it for one run.
    /// </summary>
    public string Road = MapRoad;

    [System.Text.Json.Serialization.JsonIgnore] public bool UsesMapRoad => Road == MapRoad;

    [System.Text.Json.Serialization.JsonIgnore] public Scoring Scoring = new();
    [System.Text.Json.Serialization.JsonIgnore] public Gems Gems = new();

    /// <summary>Loads the shipped asset with the two it refers to; bad data names the file and the field.</summary>
    public static GameDataManager LoadShipped()
    {
        var holder = ContentResources.LoadJson<GameDataManager>(ContentName);
        holder.Scoring = ContentResources.LoadJson<Scoring>(holder.ScoringAsset);
        holder.Scoring.Check(holder.ScoringAsset);
        holder.Inventory.CheckStarting(ContentName);
        holder.Gems = ContentResources.LoadJson<Gems>(holder.GemsAsset);
        holder.Gems.Prepare(holder.GemsAsset);
        holder.CheckWorlds(ContentName);
        CheckRoad(holder.Road, ContentName + ": Road");
        return holder;
    }

    /// <summary>
    /// The worlds are listed in the order the player meets them: by the number their levels carry ("LEVEL 2-5"), world
    /// 0 first and always open, each later one opening no sooner and costing no less than the one before. Each id
    /// 0 … n-1 appears once; prices and thresholds are not negative.
    /// </summary>
    public void CheckWorlds(string source)
    {
        if (Worlds.Count == 0) throw new InvalidDataException($"{source}: Worlds is empty");
        var seen = new HashSet<int>();
        for (var i = 0; i < Worlds.Count; i++)
        {
            var w = Worlds[i] ?? throw new InvalidDataException($"{source}: Worlds[{i}] is empty");
            if (w.Id < 0 || w.Id >= Worlds.Count) throw new InvalidDataException($"{source}: Worlds[{i}].Id is {w.Id}, expected 0 to {Worlds.Count - 1}");
            if (!seen.Add(w.Id)) throw new InvalidDataException($"{source}: Worlds[{i}].Id {w.Id} is listed twice");
            if (WorldInfo.DisplayNumber(w.Id) != i + 1)
                throw new InvalidDataException($"{source}: Worlds[{i}] is world {w.Id}, whose levels are numbered {WorldInfo.DisplayNumber(w.Id)}-…; the list must follow that numbering");
            if (w.PriceToUnlock < 0) throw new InvalidDataException($"{source}: Worlds[{i}].PriceToUnlock is negative");
            if (w.VisibleAfterLevel < 0) throw new InvalidDataException($"{source}: Worlds[{i}].VisibleAfterLevel is negative");
            if (i > 0 && (w.VisibleAfterLevel < Worlds[i - 1].VisibleAfterLevel || w.PriceToUnlock < Worlds[i - 1].PriceToUnlock))
                throw new InvalidDataException($"{source}: Worlds[{i}] opens sooner or costs less than Worlds[{i - 1}], which the panel shows before it");
        }
    }

    /// <summary>A road name must be "map" or "worlds"; <paramref name="where"/> names the file and field or the option.</summary>
    public static string CheckRoad(string? road, string where)
    {
        if (road is MapRoad or WorldsRoad) return road;
        throw new InvalidDataException($"{where} must be \"{MapRoad}\" or \"{WorldsRoad}\", not '{road}'");
    }

    public int Crowns
    {
        get => DataStore.GetInt(DataKeys.Crowns, 0);
        set => DataStore.SetProgress(DataKeys.Crowns, value);
    }

    public int Energy
    {
        get => DataStore.GetInt(DataKeys.Energy, 12);
        set => DataStore.SetInt(DataKeys.Energy, value);
    }

    public int MaxEnergy
    {
        get => DataStore.GetInt(DataKeys.MaxEnergy, 5);
        set => DataStore.SetInt(DataKeys.MaxEnergy, value);
    }

    public int Spins
    {
        get => DataStore.GetInt(DataKeys.Spins, 1);
        set => DataStore.SetInt(DataKeys.Spins, value);
    }

    public int LevelsCompleted
    {
        get => DataStore.GetInt(DataKeys.LevelsCompleted, 0);
        set => DataStore.SetProgress(DataKeys.LevelsCompleted, value);
    }

    public int LevelsPlayed
    {
        get => DataStore.GetInt(DataKeys.LevelsPlayed, 0);
        set => DataStore.SetProgress(DataKeys.LevelsPlayed, value);
    }

    public int CookiesCollected
    {
        get => DataStore.GetInt(DataKeys.CookiesCollected, 0);
        set => DataStore.SetProgress(DataKeys.CookiesCollected, value);
    }

    /// <summary>The current level index within a world.</summary>
    public int GetCurrentLevel(int activeWorld) => DataStore.GetInt(DataKeys.WorldCurrent(activeWorld), 0);

    /// <summary>Moves the world on to its next level; past the last level there is none, and the last one is played again.</summary>
    public void AdvanceCurrentLevel(int activeWorld)
        => DataStore.SetProgress(DataKeys.WorldCurrent(activeWorld), Math.Min(GetCurrentLevel(activeWorld) + 1, Gameplay.LevelInfo.MaxLevelIndex));


    /// <summary>No leaderboard service is connected: nothing is sent and <paramref name="onSuccess"/> is never called.</summary>
    public void SubmitCrownsToLeaderboards(Action? onSuccess) { }
}

/// <summary>One world of the world panel: when it can be bought and for how much.</summary>
public class WorldInfo
{
    /// <summary>The number a world's levels carry on screen: world 0 is 1, world 2 is 2, world 1 is 3.</summary>
    public static int DisplayNumber(int world) => world switch { 2 => 2, 1 => 3, _ => 1 };

    public int Id;
    public string Name = "";
    public int VisibleAfterLevel;
    public int PriceToUnlock;
}
