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
    /// gets the starting sodas; whenever the store held no complete copy, the result is written back.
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
            var text = DataStore.GetString(DataKeys.Inventory, "");
            DataStore.SetString(DataKeys.InventoryDamaged, text);
            Log.Error($"{e.Message}; the starting inventory is used and the stored text is kept under '{DataKeys.InventoryDamaged}'");
            stored = null;
        }

        if (stored is not null)
        {
            if (stored.Items is not null) Items = stored.Items;
            if (stored.SodaItems is { Count: > 0 })
            {
                SodaItems = stored.SodaItems;
                return;
            }
        }
        SaveData();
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
