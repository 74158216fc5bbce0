using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Gameplay;
using Dunefall.Tests.App;

namespace Dunefall.Tests.Content;

/// <summary>
/// A balloon level must fly in a steady time and pick up every coin on its way, whatever level the world had built before it: the spring under the
/// balloon keeps water rising into its lift from the moment the shaft is open, so it never sits waiting for a lucky
/// splash (flights of the same level took 10 to 90 s when the spring sat a metre below).
/// </summary>
public sealed class BalloonFlightTests() : FreshGameData("balloonflight")
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 7)]
    [InlineData(1, 1, 9)]
    [InlineData(1, 3, 0)]
    [InlineData(2, 0, 11)]
    [InlineData(2, 4, 0)]
    [InlineData(0, 2, 0)]
    [InlineData(1, 2, 5)]
    [InlineData(2, 3, 0)]
    [InlineData(0, 3, 8)]
    public void A_balloon_level_flies_in_a_steady_time(int world, int index, int worldLevel)
    {
        storage.SetInt(DataKeys.ActiveWorld, world);
        storage.SetInt(DataKeys.WorldCurrent(world), worldLevel);
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        var controller = GameBootstrap.CreateMainScene();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && controller.fader is { IsFading: false }, 2000));
        Game? flown = null;
        void OnEvent(object? sender, Game.Events.GameEvent e)
        {
            if (e.Type == Game.SpecialLevelGoaled) flown = controller.activeGame;
        }
        Game.Events.OnGameEvent += OnEvent;
        controller.Play(new LevelInfo(LevelType.Balloon, index));
        using var player = new Autoplayer(controller, levels: 1);
        HeadlessAutoplay.Drive(host, player, 10_000);

        var report = Assert.Single(player.Report.Levels);
        Assert.Null(report.Error);
        Assert.True(report.Seconds < 40, $"world {world}, balloon level {index} after level {worldLevel}: the flight took {report.Seconds} s");
        // the shaft the solution digs passes every coin, bends and all
        Assert.NotNull(flown);
        Assert.Equal(flown!.Level!.TotalCoins, flown.CollectedCoins.Count);
    }
}
