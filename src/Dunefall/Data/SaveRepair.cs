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
        for (var world = 0; world < worldCount; world++) InRange(DataKeys.AvatarLevelIndexInWorld(world), -1, LevelInfo.MaxLevelIndex, null);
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
        GiveLaterWorldsTheirResults(worldCount);
    }

    private static readonly string[] LevelResultSuffixes = [DataKeys.LevelStarsSuffix, DataKeys.LevelScoreSuffix, DataKeys.LevelCompletedSuffix];

    /// <summary>
    /// Saves from before the later worlds kept their own level results had one result per level index for all
    /// worlds. Once, each later world gets a copy of the results of the levels it has passed, so its map shows
    /// what it showed before; the first world keeps the shared keys.
    /// </summary>
    private static void GiveLaterWorldsTheirResults(int worldCount)
    {
        if (DataStore.HasKey(DataKeys.LevelResultsByWorld)) return;
        var copied = 0;
        for (var world = 1; world < worldCount; world++)
        {
            var passed = Math.Clamp(DataStore.GetInt(DataKeys.WorldCurrent(world), 0), 0, LevelInfo.MaxLevelIndex);
            for (var index = 0; index < passed; index++)
            {
                var text = index.ToString(CultureInfo.InvariantCulture);
                foreach (var suffix in LevelResultSuffixes)
                {
                    var shared = text + suffix;
                    var own = DataKeys.LevelInWorld(world, text) + suffix;
                    if (!DataStore.HasKey(shared) || DataStore.HasKey(own)) continue;
                    DataStore.SetInt(own, DataStore.GetInt(shared, 0));
                    copied++;
                }
            }
        }
        if (copied > 0) Log.Info(string.Format(CultureInfo.InvariantCulture, "Copied {0} level results to the worlds that played them", copied));
        DataStore.SetInt(DataKeys.LevelResultsByWorld, 1);
        DataStore.SaveSoon();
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
