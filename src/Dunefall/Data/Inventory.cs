using System.Text.Json.Serialization;
using Dunefall.Engine;

namespace Dunefall.Data;

/// <summary>
/// Cookies and sodas the player owns. The lists live in memory in the shared <see cref="GameDataManager"/> and are
/// written back whole under "inventory" after every change; the soda counters and selection live in the store only.
/// Stored saves depend on the field order: Items, then SodaItems.
/// </summary>
public class Inventory
{
    public List<CookieItem> Items = new();
    public List<SodaItem> SodaItems = new();

    [JsonIgnore]
    public int RainbowSodaCount
    {
        get => DataStore.GetInt(DataKeys.RainbowSoda, 0);
        set => DataStore.SetProgress(DataKeys.RainbowSoda, value);
    }

    [JsonIgnore]
    public SodaIds SelectedSodaType
    {
        get => (SodaIds)DataStore.GetInt(DataKeys.SelectedSoda, 0);
        set => DataStore.SetProgress(DataKeys.SelectedSoda, (int)value);
    }

    /// <summary>The last selected kind other than the rainbow soda, to fall back to when the rainbow sodas run out.</summary>
    [JsonIgnore]
    public SodaIds LastUsedNormalSoda
    {
        get => (SodaIds)DataStore.GetInt(DataKeys.LastNormalSoda, 0);
        set => DataStore.SetProgress(DataKeys.LastNormalSoda, (int)value);
    }


    /// <summary>
    /// Takes the stored lists over the starting ones. A stored copy without sodas (older saves) keeps its cookies and
    /// gets the starting sodas; whenever the store held no complete copy, the result is written back. A stored copy
    /// the game cannot play with (empty or unknown entries, a kind twice or missing, a level or count out of range)
    /// is mended with a log line naming each repair, and its text is kept under "inventory-damaged".
    /// </summary>
    public void LoadData()
    {
        Inventory? stored;
        try
        {
            stored = DataStore.GetObject<Inventory>(DataKeys.Inventory, null);
        }
        catch (FormatException e)
        {
            // Keep the unreadable save aside rather than losing it to the starting inventory written below.
            KeepDamagedText();
            Log.Error($"{e.Message}; the starting inventory is used and the stored text is kept under '{DataKeys.InventoryDamaged}'");
            stored = null;
        }

        if (stored is not null)
        {
            var repairs = new List<string>();
            if (stored.Items is not null) Items = Mended(stored.Items, Items, repairs);
            var sodasStored = stored.SodaItems is { Count: > 0 };
            if (sodasStored) SodaItems = Mended(stored.SodaItems!, SodaItems, repairs);
            if (repairs.Count > 0)
            {
                KeepDamagedText();
                Log.Warning($"Saved inventory repaired ({string.Join("; ", repairs)}); the stored text is kept under '{DataKeys.InventoryDamaged}'");
            }
            else if (sodasStored) return;
        }
        SaveData();
    }

    private static void KeepDamagedText() => DataStore.SetString(DataKeys.InventoryDamaged, DataStore.GetString(DataKeys.Inventory, ""));

    private static List<CookieItem> Mended(List<CookieItem> stored, List<CookieItem> starting, List<string> repairs)
    {
        var result = new List<CookieItem>();
        foreach (var item in stored)
        {
            if (item is null) { repairs.Add("an empty cookie entry dropped"); continue; }
            if (!Enum.IsDefined(item.Id)) { repairs.Add($"unknown cookie kind {(int)item.Id} dropped"); continue; }
            if (result.Exists(i => i.Id == item.Id)) { repairs.Add($"cookie kind {item.Id} twice: the first kept"); continue; }
            if (item.Level is < 0 or > InventoryExtensions.MaxLevel)
            {
                var level = Math.Clamp(item.Level, 0, InventoryExtensions.MaxLevel);
                repairs.Add($"{item.Id} level {item.Level} made {level}");
                item.Level = level;
            }
            var target = item.GetTargetCount();
            if (item.Count < 0 || item.Count > target)
            {
                var count = Math.Clamp(item.Count, 0, target);
                repairs.Add($"{item.Id} count {item.Count} made {count}");
                item.Count = count;
            }
            result.Add(item);
        }
        // a kind the save lacks would stop every screen that shows it: it starts afresh
        foreach (var start in starting)
        {
            if (result.Exists(i => i.Id == start.Id)) continue;
            repairs.Add($"cookie kind {start.Id} missing: the starting one used");
            result.Add(start);
        }
        return result;
    }

    private static List<SodaItem> Mended(List<SodaItem> stored, List<SodaItem> starting, List<string> repairs)
    {
        var result = new List<SodaItem>();
        foreach (var item in stored)
        {
            if (item is null) { repairs.Add("an empty soda entry dropped"); continue; }
            if (!Enum.IsDefined(item.Id)) { repairs.Add($"unknown soda kind {(int)item.Id} dropped"); continue; }
            if (result.Exists(i => i.Id == item.Id)) { repairs.Add($"soda kind {item.Id} twice: the first kept"); continue; }
            result.Add(item);
        }
        foreach (var start in starting)
        {
            if (result.Exists(i => i.Id == start.Id)) continue;
            repairs.Add($"soda kind {start.Id} missing: the starting one used");
            result.Add(start);
        }
        return result;
    }

    /// <summary>Writes the inventory to the store; it reaches disk at the end of the frame.</summary>
    public void SaveData()
    {
        DataStore.SetObject(DataKeys.Inventory, this);
        DataStore.SaveSoon();
    }

    /// <exception cref="KeyNotFoundException">No item of that kind; the message names the kind.</exception>
    public CookieItem GetItem(CookieIds id)
    {
        foreach (var item in Items)
            if (item.Id == id) return item;
        throw new KeyNotFoundException($"Item id {id} not found");
    }

    /// <exception cref="KeyNotFoundException">No item of that kind; the message names the kind.</exception>
    public SodaItem GetSodaItem(SodaIds id)
    {
        foreach (var item in SodaItems)
            if (item.Id == id) return item;
        throw new KeyNotFoundException($"Soda item id {id} not found");
    }

    /// <summary>Adds (or with a negative amount takes) cookies, kept within 0 .. the target count of the item's level.</summary>
    public void Add(CookieIds id, int amount)
    {
        var item = GetItem(id);
        item.Count = (int)Math.Clamp((long)item.Count + amount, 0, item.GetTargetCount());
        SaveData();
    }

    public bool IsSodaFound(SodaIds sodaType) => GetSodaItem(sodaType).IsFound;

    public bool IsSodaUnlocked(SodaIds sodaType) => GetSodaItem(sodaType).IsUnlocked;

    public void SetSodaFound(SodaIds sodaType)
    {
        GetSodaItem(sodaType).IsFound = true;
        SaveData();
    }

    public void SetSodaUnlocked(SodaIds sodaType)
    {
        GetSodaItem(sodaType).IsUnlocked = true;
        SaveData();
    }

    /// <summary>The starting inventory of the economy asset must hold one item of every cookie and soda kind.</summary>
    public void CheckStarting(string source)
    {
        if (Items is null || SodaItems is null) throw new InvalidDataException($"{source}: Inventory needs both Items and SodaItems");
        foreach (var id in Enum.GetValues<CookieIds>())
        {
            var item = Items.Find(i => i.Id == id) ?? throw new InvalidDataException($"{source}: Inventory.Items has no entry for cookie kind {id}");
            if (item.Level < 0 || item.Level > InventoryExtensions.MaxLevel)
                throw new InvalidDataException($"{source}: Inventory.Items[{id}].Level {item.Level} is outside 0..{InventoryExtensions.MaxLevel}");
            if (item.Count < 0 || item.Count > item.GetTargetCount())
                throw new InvalidDataException($"{source}: Inventory.Items[{id}].Count {item.Count} is outside 0..{item.GetTargetCount()}");
        }
        foreach (var id in Enum.GetValues<SodaIds>())
            if (!SodaItems.Exists(i => i.Id == id)) throw new InvalidDataException($"{source}: Inventory.SodaItems has no entry for soda kind {id}");
    }
}
