/*
 * Starts the real main scene headlessly on fresh data and checks the hint line of the level menu.
 * The first level must show its translated subtext. Then two levels without a hint are played in
 * turn, and for each the line must be empty and the level name must sit somewhere else than it did
 * above the hint.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Services;
using Dunefall.Tests.App;

namespace Dunefall.Tests.App.Screens;

public sealed class MenuHintTests() : FreshGameData("menu-hint")
{
    /// <summary>
    /// A hand-made level says under its name what it teaches; a generated level and a balloon level say nothing,
    /// and a hint never stays behind from the level before.
    /// </summary>
    [Fact]
    public void The_menu_shows_a_hand_made_levels_hint_under_its_name_and_nothing_for_other_levels()
    {
        DataStore.SetBoolean(DataKeys.Consent, true);
        var host = new HeadlessHost(HeadlessAutoplay.FrameTime);
        var controller = GameBootstrap.CreateMainScene();
        // A null fader fails the pattern too, so this holds only once a fader exists and has
        // finished.
        bool AtMenu() => controller.ActiveState is StateMenu && controller.fader is { IsFading: false };
        Assert.True(host.RunUntil(AtMenu, 2000));
        var view = controller.stateMenu!.viewMenu!;
        var first = controller.activeGame!.Level!;
        Assert.False(string.IsNullOrWhiteSpace(first.LevelSubtext));
        Assert.Equal(Translations.Translate(first.LevelSubtext!), view.levelSubText!.Value);
        Assert.False(string.IsNullOrWhiteSpace(view.levelSubText.Value));
        var nameOverHint = ((Dunefall.Engine.UI.RectTransform)view.levelText!.Transform).AnchoredPosition;

        foreach (var next in new[] { new LevelInfo(LevelType.Normal, 60), new LevelInfo(LevelType.Balloon, 0) })
        {
            controller.Play(next);
            // AtMenu can still be true for the previous level right after Play, so the wait also
            // needs the loaded level to be the requested one.
            Assert.True(host.RunUntil(() => AtMenu() && controller.activeGame?.Level?.LevelInfo == next, 2000));
            Assert.Equal("", view.levelSubText.Value);
            Assert.NotEqual(nameOverHint, ((Dunefall.Engine.UI.RectTransform)view.levelText.Transform).AnchoredPosition);
        }
    }
}
