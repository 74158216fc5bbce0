using System.Globalization;
using Dunefall.Engine;
using Dunefall.Gameplay;

namespace Dunefall.Data;

/// <summary>
/// Puts stored values the game cannot start from back in range before anything reads them: a world that does
/// not exist, a level past the last one, an unknown game mode, a counter that went negative. Each repair is
/// logged with the key and both values, so nothing changes without a trace.
/// </summary>
public static class SaveRepair
{
    // counters that only grow; a negative one wrapped round or was edited
    private static readonly string[] Counters =
    [
        DataKeys.Coins, DataKeys.Crowns, DataKeys.LevelsPlayed, DataKeys.LevelsCompleted, DataKeys.CookiesCollected,
        DataKeys.BalloonLevelsPlayed, DataKeys.RainbowSoda,
    ];

    public static void Run(int worldCount)
    {
        if (worldCount < 1) throw new ArgumentOutOfRangeException(nameof(worldCount), worldCount, "The game needs at least one world");
        InRange(DataKeys.ActiveWorld, 0, worldCount - 1, 0);
        // every mode but rescue (0) plays as destroy (1): store the one that means the same
        InRange(DataKeys.GameMode, 0, 1, 1);
        for (var world = 0; world < worldCount; world++) InRange(DataKeys.WorldCurrent(world), 0, LevelInfo.MaxLevelIndex, null);
        InRange(DataKeys.AvatarLevelIndex, -1, LevelInfo.MaxLevelIndex, null);
        InRange(DataKeys.SelectedSoda, 0, (int)SodaIds.Rainbow, 0);
        InRange(DataKeys.LastNormalSoda, 0, (int)SodaIds.Rainbow - 1, 0);
        for (var world = 0; world < worldCount; world++) InRange(DataKeys.SiteState(world), GameWorld.Locked, GameWorld.Unlocked, null);
        foreach (var key in Counters)
        {
            if (!DataStore.HasKey(key)) continue;
            var value = DataStore.GetInt(key, 0);
            // far below zero it came from adding past the top: give back the top, not nothing
            if (value < 0) Repair(key, value, value < int.MinValue / 2 ? int.MaxValue : 0, "is negative");
        }
    }

    /// <summary>Outside min..max the value becomes <paramref name="replacement"/>, or the nearer end when that is null.</summary>
    private static void InRange(string key, int min, int max, int? replacement)
    {
        if (!DataStore.HasKey(key)) return;
        var value = DataStore.GetInt(key, min);
        if (value >= min && value <= max) return;
        Repair(key, value, replacement ?? Math.Clamp(value, min, max),
            string.Format(CultureInfo.InvariantCulture, "is outside {0}..{1}", min, max));
    }

    private static void Repair(string key, int value, int repaired, string why)
    {
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Saved {0} {1} {2}; using {3}", key, value, why, repaired));
        DataStore.SetInt(key, repaired);
    }
}
