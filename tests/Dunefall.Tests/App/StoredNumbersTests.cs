/*
 * Checks how the game treats numbers outside their range, in saved data and on the command line.
 * Saved values are written first; the main scene is then started, or SaveRepair is run directly,
 * and the storage and the log are read back. A bad save is repaired and play goes on, whereas a
 * bad command-line option is refused with an exception that names the range.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Gameplay;

namespace Dunefall.Tests.App;

/// <summary>Numbers out of range in a save or on the command line never keep the game from starting or wrap round.</summary>
public sealed class StoredNumbersTests() : FreshGameData("numbers")
{
    /// <summary>
    /// Not each value goes to the nearest limit: an active world of 99 becomes 0, and a strongly
    /// negative coin count becomes the integer maximum, while 10001 only drops to 10000.
    /// </summary>
    [Theory]
    [InlineData("world0current", 10_001, 10_000)]
    [InlineData("world0current", -5, 0)]
    [InlineData("activeworld", 99, 0)]
    [InlineData("activeworld", -1, 0)]
    [InlineData("gamemode", 7, 1)]
    [InlineData("coins", -2_147_475_919, int.MaxValue)] // wrapped round by an older version
    [InlineData("levelsPlayed", -3, 0)]
    [InlineData("w2-avatarLevelIndex", -7, -1)] // a later world's map would search for that node for ever
    public void A_stored_value_out_of_range_is_repaired_with_a_log_line_and_the_level_builds(string key, int stored, int repaired)
    {
        // Must come before the main scene is created, since the repair happens while the game
        // starts.
        storage.SetInt(key, stored);
        using var log = new CaptureLogSink();
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        var controller = GameBootstrap.CreateMainScene();

        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu, 300), "the level menu did not come up");
        // The fallback is int.MinValue so that a missing key cannot pass for a repaired 0.
        Assert.Equal(repaired, storage.GetInt(key, int.MinValue));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith($"Saved {key} {stored} ", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.NotEmpty(controller.activeGame!.Level!.GetComponentsInChildren<LevelBlock>());
    }

    [Fact]
    public void A_save_with_shared_level_results_gives_each_later_world_the_results_of_the_levels_it_passed_once()
    {
        // one result per index for every world, as older saves have it: world 2 passed levels 0-2, world 1 none
        foreach (var (key, value) in new[] { ("0-Stars", 3), ("1-Stars", 2), ("1-Score", 40), ("2-Stars", 1), ("5-Stars", 3) }) storage.SetInt(key, value);
        storage.SetInt("world0current", 6);
        // Progress 3 means that levels 0 to 2 are passed, so the shared result of level 5 must not
        // be copied to this world.
        storage.SetInt("world2current", 3);
        storage.SetInt("w2-2-Stars", 2); // already its own: kept
        SaveRepair.Run(3);
        // Levels 0 and 1 take over the shared 3 and 2 stars and the score of 40; level 2 keeps its
        // own 2 stars although the shared result is 1.
        Assert.Equal((3, 2, 40, 2), (storage.GetInt("w2-0-Stars", -1), storage.GetInt("w2-1-Stars", -1), storage.GetInt("w2-1-Score", -1), storage.GetInt("w2-2-Stars", -1)));
        Assert.False(storage.HasKey("w2-5-Stars"));
        Assert.DoesNotContain(storage.Entries, e => e.Key.StartsWith("w1-", StringComparison.Ordinal));
        Assert.Equal(3, storage.GetInt("0-Stars", -1)); // the first world keeps its keys

        // Level 5 now lies within the progress, so its key would appear if the copying ran again.
        storage.SetInt("world2current", 6); // later progress is its own: no second copy
        SaveRepair.Run(3);
        Assert.False(storage.HasKey("w2-5-Stars"));
    }

    [Fact]
    public void Coins_counts_and_stars_at_the_integer_limit_stay_there_after_a_level()
    {
        storage.SetInt("coins", int.MaxValue);
        storage.SetInt("levelsPlayed", int.MaxValue);
        // One below the limit, so a level that gives two or more stars would wrap round if the sum
        // were not held at the maximum.
        storage.SetInt("stars-0", int.MaxValue - 1);
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        using var player = new Autoplayer(GameBootstrap.CreateMainScene(), levels: 1);
        HeadlessAutoplay.Drive(host, player, 40_000);

        var level = Assert.Single(player.Report.Levels);
        Assert.Null(level.Error);
        // Without this the final check could pass for nothing: a single star would reach the limit
        // by plain addition, and no coins would leave it untouched.
        Assert.True(level.Coins > 0 && level.Stars > 1, $"{level.Coins} coins, {level.Stars} stars");
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (storage.GetInt("coins"), storage.GetInt("levelsPlayed"), storage.GetInt("stars-0")));
    }

    [Theory]
    [InlineData("--level", "10001", "--level needs a level index from 0 to 10000, not '10001'")]
    [InlineData("--level", "-5", "--level needs a level index from 0 to 10000, not '-5'")]
    [InlineData("--world", "99", "--world needs a world number from 0 to 2, not '99'")]
    [InlineData("--world", "-1", "--world needs a world number from 0 to 2, not '-1'")]
    public void A_start_place_out_of_range_is_refused_with_the_range(string option, string value, string message)
    {
        // With three worlds the valid numbers are 0 to 2, which is where the range in the world
        // messages comes from.
        var e = Assert.Throws<GameOptionsException>(() => GameOptions.Parse([option, value], worldCount: 3));
        Assert.Equal(message, e.Message);
    }
}
