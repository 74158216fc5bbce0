using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Services;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.App;

public sealed class AutoplayTests() : FreshGameData("autoplay")
{
    [Fact]
    public void The_first_level_is_played_from_its_menu_to_the_next_levels_menu_by_pointer_alone()
    {
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        var controller = GameBootstrap.CreateMainScene();
        using var player = new Autoplayer(controller, levels: 1);
        HeadlessAutoplay.Drive(host, player, 40_000);
        Assert.True(player.Done);
        var level = Assert.Single(player.Report.Levels);
        Assert.Null(level.Error);
        Assert.True(level.Stars >= 1, $"{level.Stars} stars, {level.Deliveries} deliveries");
        Assert.Equal(0, level.Index);

        // what the level-completed screen banked
        Assert.Equal(1, storage.GetInt("world0current", -1));
        Assert.Equal(1, storage.GetInt("levelsPlayed", -1));
        Assert.Equal(Wallet.StartingCoins + level.Coins, storage.GetInt("coins", -1)); // a fresh start stores the starting balance
        Assert.Equal(level.Stars, storage.GetInt("stars-0", -1));

        // the next-level button was pressed: the next level's menu comes up
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && controller.activeGame?.Level?.LevelInfo?.LevelIndex == 1, 1000));
    }
}
