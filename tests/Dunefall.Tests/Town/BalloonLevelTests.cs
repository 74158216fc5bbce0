/*
 * Checks balloon levels from the shipped content through to a finished flight. The first test
 * counts the objects in each balloon level's blocks; the others start the main scene headless and
 * switch levels with the controller's Play. State changes and fades take many frames, so each
 * check waits until the wanted state is active and the fader is idle. The flight itself is steered
 * by the autoplayer, and its report, the game events and the stored counters are compared.
 */
using Dunefall.App;
using Dunefall.Content;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Tests.App;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.Town;

public sealed class BalloonLevelTests() : FreshGameData("balloon")
{
    [Fact]
    public void Shipped_balloon_levels_have_one_balloon_coins_and_a_landing_field()
    {
        var library = ContentLibrary.Current;
        // Content errors are ruled out first, so that a failure below points at the levels and not
        // at loading.
        Assert.Empty(library.Errors);
        var balloons = library.Catalogue!.LevelAssets.Where(a => a.LevelType == LevelType.Balloon).ToList();
        Assert.NotEmpty(balloons);
        foreach (var asset in balloons)
        {
            var blocks = asset.BlockSources;
            Assert.Single(blocks, b => b.IsStartBlock);
            Assert.Single(blocks, b => b.IsEndBlock);
            // The counts are summed over the blocks because the balloon may sit in any of them,
            // and passing true includes inactive objects.
            Assert.Equal(1, blocks.Sum(b => b.GetComponentsInChildren<GemBubble>(true).Length));
            Assert.Equal(1, blocks.Sum(b => b.GetComponentsInChildren<SpecialLevelGoal>(true).Length));
            Assert.True(blocks.Sum(b => b.GetComponentsInChildren<Coin>(true).Length) > 0, asset.ToString());
            Assert.All(blocks, b => Assert.NotNull(b.GetComponent<BlockSolution>()));
        }
    }

    /// <summary>
    /// One stroke must make a shaft the balloon rises through with room to spare, and the menu over a balloon level
    /// offers no game mode (there is nothing to burn or save) and keeps its card small, clear of the coin trail.
    /// </summary>
    [Fact]
    public void A_balloon_level_digs_a_wide_shaft_and_its_menu_has_no_game_modes()
    {
        // Consent is stored before the scene is created, as the start would otherwise not go
        // straight to the menu state waited for below.
        DataStore.SetBoolean(DataKeys.Consent, true);
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        var controller = GameBootstrap.CreateMainScene();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && controller.fader is { IsFading: false }, 2000));
        var view = controller.stateMenu!.viewMenu!;
        // The normal radius is kept as a number now, because Play replaces the active game and its
        // level.
        var normalRadius = controller.activeGame!.Level!.GameArea!.TouchRadius;
        Assert.True(view.modeCard!.ActiveSelf);
        Assert.Equal(ViewMenu.CardPosition, view.levelCard!.AnchoredPosition);

        controller.Play(new LevelInfo(LevelType.Balloon, 0));
        // The menu state is already active when Play is called, so the wait also asks for a
        // balloon level; otherwise it could end on the old one.
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && controller.activeGame?.Level?.IsBalloonLevel == true
            && controller.fader is { IsFading: false }, 2000));
        var level = controller.activeGame!.Level!;
        var balloon = level.GetComponentsInChildren<GemBubble>(true).Single().GetComponent<Dunefall.Engine.Physics.CircleCollider2D>()!;
        // The radius is half the stroke. A balloon of radius 1 is 2 wide and needs a stroke of at
        // least 3.
        var shaft = 2 * level.GameArea!.TouchRadius;
        Assert.True(shaft >= 1.5f * 2 * balloon.Radius, $"a stroke {shaft} wide for a balloon {2 * balloon.Radius} wide");
        Assert.True(level.GameArea.TouchRadius > normalRadius);
        Assert.False(view.modeCard.ActiveSelf);
        Assert.Equal(ViewMenu.BalloonCardPosition, view.levelCard.AnchoredPosition);
        Assert.True(view.levelCard.LocalScale.X < 1f);

        // Going back to a normal level proves that the hidden mode card and the smaller level card
        // are put back and do not stick to the reused view.
        controller.Play(new LevelInfo(LevelType.Normal, 0));
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && controller.activeGame?.Level?.IsBalloonLevel == false
            && controller.fader is { IsFading: false }, 2000));
        Assert.True(view.modeCard.ActiveSelf);
        Assert.Equal(1f, view.levelCard.LocalScale.X);
    }

    /// <summary>World 2 asks for a balloon level past the shipped ones: it repeats one under its own index.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 5)]
    public void The_autoplayer_flies_a_balloon_level_to_its_landing_field(int world, int index)
    {
        // The world is stored before the scene is created, so that the start already finds it.
        storage.SetInt(DataKeys.ActiveWorld, world);
        DataStore.SetBoolean(DataKeys.Consent, true); // the map it ends on would ask for it first
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        var controller = GameBootstrap.CreateMainScene();
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && controller.fader is { IsFading: false }, 2000));
        var landed = 0;
        Game? flown = null;
        void OnEvent(object? sender, Game.Events.GameEvent e)
        {
            // Only the landing is counted. The game is remembered at that moment because the
            // active game may be another one once the autoplayer has finished.
            if (e.Type != Game.SpecialLevelGoaled) return;
            landed++;
            flown = controller.activeGame;
        }
        // The handler is attached before Play so that no event of the flight can be missed.
        Game.Events.OnGameEvent += OnEvent;
        controller.Play(new LevelInfo(LevelType.Balloon, index));
        using var player = new Autoplayer(controller, levels: 1);
        HeadlessAutoplay.Drive(host, player, 10_000);

        Assert.True(player.Done);
        var report = Assert.Single(player.Report.Levels);
        Assert.Null(report.Error);
        // Exactly one landing is expected, so a goal that fired again while the balloon rests on
        // it would fail here.
        Assert.Equal(1, landed);
        Assert.True(report.Seconds < 60, $"the flight took {report.Seconds} s");
        Assert.NotNull(flown);
        var level = flown!.Level!;
        // Index 5 in the third case is kept as asked, although the level's content is a repeat.
        Assert.Equal(new LevelInfo(LevelType.Balloon, index), level.LevelInfo);
        Assert.Equal(GameResult.Completed, flown.Result);
        // the straight way up passes every coin
        Assert.True(level.TotalCoins > 0);
        // The autoplayer must collect the whole trail, so a coin moved out of the balloon's way
        // fails this test.
        Assert.Equal(level.TotalCoins, flown.CollectedCoins.Count);
        // its own reward road: the rewards count it and lead to the map; the world's level stays where it was
        Assert.True(host.RunUntil(() => controller.ActiveState is Dunefall.Meta.StateMap, 1000));
        // The balloon counter goes up by one, while the key for the world's current level is not
        // even written.
        Assert.Equal(1, storage.GetInt(DataKeys.BalloonLevelsPlayed, 0));
        Assert.False(storage.HasKey(DataKeys.WorldCurrent(world)));
    }
}
