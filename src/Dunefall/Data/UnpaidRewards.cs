using System.Text.Json;
using Dunefall.Engine;

namespace Dunefall.Data;

/// <summary>What one collect burst or one rewards screen hands the player.</summary>
public sealed class Reward
{
    /// <summary>Its place in the unpaid list.</summary>
    public int Id;
    public int Coins;
    public int Crowns;
    public int Energy;
    /// <summary>Energy above the maximum is dropped (a refill) instead of kept (a gift).</summary>
    public bool CapEnergy;
    public List<CookiePackItem> Cookies = new();
    /// <summary>Cookies that also count toward "cookiesCollected" (the ones a level collected).</summary>
    public bool CountCookies;
    /// <summary>A soda kind the player finds, or -1; the rainbow kind is unlocked too and takes <see cref="RainbowSodas"/>.</summary>
    public int SodaFound = -1;
    public int RainbowSodas;

    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsEmpty => Coins == 0 && Crowns == 0 && Energy == 0 && SodaFound < 0 && RainbowSodas == 0 && Cookies.TrueForAll(c => c.Amount == 0);

    /// <summary>Puts it in the wallet, the counters and the inventory.</summary>
    internal void Credit()
    {
        var data = GameDataManager.Instance;
        if (Coins != 0 || IsEmpty) data.Wallet.AddCoins(Coins); // a burst of no coins still tells the counters
        if (Crowns != 0) data.Crowns = Saturating.Add(data.Crowns, Crowns);
        if (Energy != 0)
        {
            data.Energy = Saturating.Add(data.Energy, Energy);
            if (CapEnergy) data.Energy = Math.Clamp(data.Energy, 0, data.MaxEnergy);
        }
        var inventory = data.Inventory;
        var counted = 0;
        foreach (var item in Cookies)
        {
            if (item.Amount == 0) continue;
            inventory.Add(item.TypeId, item.Amount);
            counted = Saturating.Add(counted, item.Amount);
        }
        if (CountCookies && counted != 0) data.CookiesCollected = Saturating.Add(data.CookiesCollected, counted);
        if (SodaFound < 0) return;
        var kind = (SodaIds)SodaFound;
        if (!inventory.IsSodaFound(kind)) inventory.SetSodaFound(kind);
        if (kind != SodaIds.Rainbow) return;
        if (!inventory.IsSodaUnlocked(SodaIds.Rainbow)) inventory.SetSodaUnlocked(SodaIds.Rainbow);
        if (RainbowSodas != 0) inventory.RainbowSodaCount = Saturating.Add(inventory.RainbowSodaCount, RainbowSodas);
    }

    /// <summary>
    /// Puts right what the game never writes (a negative amount, an unknown cookie or soda kind), so an edited or
    /// damaged save can neither take anything away nor stop the start. Returns what was wrong, or null.
    /// </summary>
    internal string? Mend()
    {
        var wrong = new List<string>();
        if (Coins < 0) { wrong.Add("negative coins"); Coins = 0; }
        if (Crowns < 0) { wrong.Add("negative crowns"); Crowns = 0; }
        if (Energy < 0) { wrong.Add("negative energy"); Energy = 0; }
        if (RainbowSodas < 0) { wrong.Add("negative rainbow sodas"); RainbowSodas = 0; }
        Cookies ??= new List<CookiePackItem>();
        if (Cookies.RemoveAll(c => c is null || !Enum.IsDefined(c.TypeId) || c.Amount < 0) > 0) wrong.Add("an unknown cookie kind or a negative count");
        if (SodaFound != -1 && !Enum.IsDefined((SodaIds)SodaFound)) { wrong.Add("an unknown soda kind"); SodaFound = -1; }
        return wrong.Count == 0 ? null : string.Join(", ", wrong);
    }

    // what is left once `part` has been paid
    internal void Subtract(Reward part)
    {
        Coins -= part.Coins;
        Crowns -= part.Crowns;
        Energy -= part.Energy;
        RainbowSodas -= part.RainbowSodas;
        if (part.SodaFound >= 0) SodaFound = -1;
        foreach (var paid in part.Cookies)
        {
            var owed = Cookies.Find(c => c.TypeId == paid.TypeId);
            if (owed is not null) owed.Amount -= paid.Amount;
        }
    }
}

/// <summary>
/// Rewards the player has earned that are still on their way to a counter (a collect burst in flight, a rewards
/// screen not yet continued). Each is written down in the same save as the claim that earned it (a gift opened, a
/// mission claimed, a level won) and crossed out in the same save as its credit, so a quit, a closed window or a
/// crash in between can neither lose it nor pay it twice: whatever is still written down is paid at the next start.
/// </summary>
public static class UnpaidRewards
{
    public const string Key = "unpaidRewards";
    public const string DamagedKey = "unpaidRewards-damaged";

    private static int lastTicket;

    /// <summary>The rewards written down and not yet paid.</summary>
    public static List<Reward> Outstanding => Load();

    /// <summary>Writes <paramref name="reward"/> down (saved at the end of the frame) and returns its ticket.</summary>
    public static int Owe(Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var list = Load();
        // never a ticket handed out before in this run, so a screen still holding a paid one cannot touch another
        var id = lastTicket + 1;
        foreach (var r in list) id = Math.Max(id, r.Id + 1);
        lastTicket = id;
        reward.Id = id;
        list.Add(Copy(reward));
        Store(list);
        return id;
    }

    /// <summary>Credits the whole of what <paramref name="ticket"/> still owes and crosses it out.</summary>
    public static void Pay(int ticket)
    {
        var list = Load();
        var index = list.FindIndex(r => r.Id == ticket);
        if (index < 0) return; // paid already, or by the start of a new run
        var reward = list[index];
        list.RemoveAt(index);
        reward.Credit();
        Store(list);
    }

    /// <summary>Credits <paramref name="part"/> of <paramref name="ticket"/>; the rest stays owed.</summary>
    public static void Pay(int ticket, Reward part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var list = Load();
        var owed = list.Find(r => r.Id == ticket);
        if (owed is null) return;
        owed.Subtract(part);
        if (owed.IsEmpty) list.Remove(owed);
        part.Credit();
        Store(list);
    }

    /// <summary>
    /// Crosses out what <paramref name="ticket"/> still owes without crediting it, for a screen that paid all it
    /// meant to in its own pieces.
    /// </summary>
    public static void Forget(int ticket)
    {
        var list = Load();
        if (list.RemoveAll(r => r.Id == ticket) > 0) Store(list);
    }

    /// <summary>Pays everything a previous run left owed, at start, before any screen reads the counters.</summary>
    public static int PayOutstanding()
    {
        var list = Load();
        if (list.Count == 0) return 0;
        foreach (var reward in list)
        {
            if (reward is null) continue;
            var before = JsonSerializer.Serialize(reward, DataStore.JsonOptions);
            if (reward.Mend() is { } wrong) Log.Warning($"Owed reward {before} had {wrong}; paying the rest");
            reward.Credit();
        }
        DataStore.Remove(Key);
        DataStore.Save();
        Log.Info("Paid rewards still owed from the last run: " + JsonSerializer.Serialize(list, DataStore.JsonOptions));
        return list.Count;
    }

    private static List<Reward> Load()
    {
        try
        {
            return DataStore.GetObject<List<Reward>>(Key, null) ?? new List<Reward>();
        }
        catch (FormatException e)
        {
            Log.Error($"{e.Message}; it is kept under '{DamagedKey}'");
            DataStore.SetString(DamagedKey, DataStore.GetString(Key, ""));
            DataStore.Remove(Key);
            return new List<Reward>();
        }
    }

    private static void Store(List<Reward> list)
    {
        if (list.Count == 0) DataStore.Remove(Key);
        else DataStore.SetObject(Key, list);
        DataStore.SaveSoon();
    }

    private static Reward Copy(Reward r) => JsonSerializer.Deserialize<Reward>(JsonSerializer.Serialize(r, DataStore.JsonOptions), DataStore.JsonOptions)!;
}
