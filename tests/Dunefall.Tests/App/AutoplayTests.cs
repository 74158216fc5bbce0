using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Services;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.App;

public sealed class AutoplayTests() : FreshGameData("autoplay", consented: false) // a new player: the terms come first
{
    [Fact]
    public void On_the_worlds_road_the_first_level_is_played_from_its_menu_to_the_next_levels_menu_by_pointer_alone()
    {
        using var road = RoadScope.Worlds();
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        var controller = GameBootstrap.CreateMainScene();
        using var player = new Autoplayer(controller, levels: 1);
        HeadlessAutoplay.Drive(host, player, 40_000);
        var level = PlayedOne(player);
        Assert.True(DataStore.GetBoolean(DataKeys.Consent, false)); // the terms came first and were accepted by a tap

        // what the level-completed screen banked
        Assert.Equal(1, storage.GetInt("world0current", -1));
        Assert.Equal(1, storage.GetInt("levelsPlayed", -1));
        Assert.Equal(Wallet.StartingCoins + level.Coins, storage.GetInt("coins", -1)); // a fresh start stores the starting balance
        Assert.Equal(level.Stars, storage.GetInt("stars-0", -1));

        // the next-level button was pressed: the next level's menu comes up
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && controller.activeGame?.Level?.LevelInfo?.LevelIndex == 1, 1000));
    }

    [Fact]
    public void On_the_map_road_the_first_level_ends_on_the_rewards_which_bank_once_and_lead_to_the_map()
    {
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        var controller = GameBootstrap.CreateMainScene();
        using var player = new Autoplayer(controller, levels: 1);
        HeadlessAutoplay.Drive(host, player, 40_000);
        var level = PlayedOne(player);
        Assert.True(DataStore.GetBoolean(DataKeys.Consent, false)); // on this road too, the terms came before the level
        Assert.True(host.RunUntil(() => controller.ActiveState is Dunefall.Meta.StateMap && !controller.fader!.IsFading, 1000));

        // the pot holds the play's own coins and the soda bonus, and it is the only thing banked
        var pot = controller.stateRewards!.totalCoins;
        Assert.True(pot >= level.Coins + level.SodaPercentage * 50, $"pot {pot}, play {level.Coins}, soda {level.SodaPercentage} %");
        Assert.Equal(Wallet.StartingCoins + pot, storage.GetInt("coins", -1));
        Assert.Equal((1, 1, 1), (storage.GetInt("world0current", -1), storage.GetInt("levelsPlayed", -1), storage.GetInt("levelsCompleted", -1)));
        Assert.Equal((level.Stars, level.Stars), (storage.GetInt("stars-0", -1), storage.GetInt("0-Stars", -1)));
        Assert.False(controller.stateLevelCompleted!.Reward);
    }

    private static LevelReport PlayedOne(Autoplayer player)
    {
        Assert.True(player.Done);
        var level = Assert.Single(player.Report.Levels);
        Assert.Null(level.Error);
        Assert.True(level.Stars >= 1, $"{level.Stars} stars, {level.Deliveries} deliveries");
        Assert.Equal(0, level.Index);
        return level;
    }
}
