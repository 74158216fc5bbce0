namespace Dunefall.Gameplay;

/// <summary>Where a game event travels.</summary>
public enum GameEventChannelKind
{
    /// <summary><see cref="Game.Events.OnGameEvent"/>, sender null.</summary>
    Global,
    /// <summary>A building's own channel, the building as sender.</summary>
    Building,
    /// <summary>A car's own channel, the car as sender.</summary>
    Car,
}

/// <summary>
/// Every game event type with the data keys its sender puts in it. Senders and listeners use these names so a
/// key typed wrong shows up in one place; listeners read only the keys listed for the types they handle.
/// </summary>
public static class GameEventCatalogue
{
    public const string MineExplode = "MineExplode";
    public const string WaterToOil = "WaterToOil";
    public const string AcidToWater = "AcidToWater";
    public const string LavaToAcid = "LavaToAcid";
    public const string WaterPutOutLava = "WaterPutOutLava";
    public const string OilBurn = "OilBurn";
    public const string BuildingOnFire = "BuildingOnFire";
    public const string BuildingDestroyed = "BuildingDestroyed";
    public const string CarOnFire = "CarOnFire";

    public readonly record struct Entry(string Type, GameEventChannelKind Channel, IReadOnlyList<string> DataKeys);

    public static IReadOnlyList<Entry> All { get; } =
    [
        new(Game.BallGoaled, GameEventChannelKind.Global, ["ball", "goal"]),
        new(Game.GemCollected, GameEventChannelKind.Global, ["gem", "goal"]),
        new(Game.SpecialLevelGoaled, GameEventChannelKind.Global, ["bubble", "goal"]),
        new(Game.CoinCollected, GameEventChannelKind.Global, ["coin", "balloon"]),
        new(Game.ObjectDestroyed, GameEventChannelKind.Global, ["object"]),
        new(MineExplode, GameEventChannelKind.Global, ["position", "effect"]),
        new(WaterToOil, GameEventChannelKind.Global, ["oilDrop", "waterDrop", "emitter"]),
        new(AcidToWater, GameEventChannelKind.Global, ["acidDrop", "waterDrop", "emitter"]),
        new(LavaToAcid, GameEventChannelKind.Global, ["acidDrop", "lavaDrop", "emitter"]),
        new(WaterPutOutLava, GameEventChannelKind.Global, ["waterDrop", "lavaDrop", "emitter"]),
        new(OilBurn, GameEventChannelKind.Global, ["oilDrop", "emitter"]),
        new(BuildingOnFire, GameEventChannelKind.Building, []),
        new(BuildingDestroyed, GameEventChannelKind.Building, []),
        new(CarOnFire, GameEventChannelKind.Car, []),
    ];

    /// <summary>The catalogue entry of <paramref name="type"/>, or null for a type nobody sends.</summary>
    public static Entry? Find(string type)
    {
        foreach (var entry in All)
            if (entry.Type == type) return entry;
        return null;
    }

    /// <summary>
    /// Checks that an event carries exactly the keys its type is sent with; senders call it in their tests.
    /// Returns null when it does, otherwise what is wrong.
    /// </summary>
    public static string? Check(Game.Events.GameEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (Find(e.Type) is not { } entry) return $"unknown game event type \"{e.Type}\"";
        var missing = entry.DataKeys.Where(k => !e.Data.ContainsKey(k)).ToList();
        var extra = e.Data.Keys.Where(k => k != Game.Events.GameEvent.TypeKey && !entry.DataKeys.Contains(k)).ToList();
        if (missing.Count == 0 && extra.Count == 0) return null;
        var parts = new List<string>();
        if (missing.Count > 0) parts.Add("missing " + string.Join(", ", missing.Select(k => $"\"{k}\"")));
        if (extra.Count > 0) parts.Add("unexpected " + string.Join(", ", extra.Select(k => $"\"{k}\"")));
        return $"\"{e.Type}\": {string.Join("; ", parts)}";
    }
}
