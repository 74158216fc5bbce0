using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Services;

namespace Dunefall.App;

/// <summary>
/// The dialogs that open over a level: pause and the lost level, and the canvas they (and the settings opened from
/// the menu or the pause) are placed on, above the play HUD and the menu.
/// </summary>
public static class LevelDialogs
{
    public const int SortOrder = 62;
    private static readonly Vector2 ButtonSize = new(600, 130);

    /// <summary>Gives the play screen and the menu their dialog templates and the canvas to open them on.</summary>
    public static void Build(StatePlay play, StateMenu menu)
    {
        var canvas = UiKit.Canvas("Level Dialogs", SortOrder).Transform;
        var settings = DialogTemplates.Settings();
        play.dialogCanvas = canvas;
        play.pausePrefab = Pause(settings);
        play.gameOverPrefab = GameOver();
        menu.dialogCanvas = canvas;
        menu.settingsPrefab = settings;
    }

    public static StatePause Pause(StateSettings? settings)
    {
        var (state, panel) = DialogTemplates.Dialog<StatePause>("Pause Dialog", new Vector2(820, 840), "pause_title");
        var p = panel.Transform;
        state.resumeButton = Choice(p, "Resume", 215, UiPictures.Leaf, UiKit.Key("pause_resume", true, "{0}  \u25b6"), 60);
        state.restartButton = Choice(p, "Restart", 55, UiPictures.Orange, UiKit.Key("play_restart", true), 52);
        state.settingsButton = Choice(p, "Settings", -105, UiPictures.Sky, UiKit.Key("settings_title", true), 52);
        state.exitButton = Choice(p, "Exit", -265, UiPictures.Berry, UiKit.Key("menu_map", true), 52);
        state.exitLabel = state.exitButton.GetComponentInChildren<TranslateText>();
        state.settingsPrefab = settings;
        return DialogTemplates.Finish(state);
    }

    public static StateGameOver GameOver()
    {
        var (state, panel) = DialogTemplates.Dialog<StateGameOver>("Game Over Dialog", new Vector2(860, 900), "gameover_title");
        var p = panel.Transform;
        // three empty stars: none was earned
        var xs = new[] { -170f, 0f, 170f };
        var ys = new[] { 210f, 240f, 210f };
        var sizes = new[] { 150f, 180f, 150f };
        for (var k = 0; k < 3; k++)
            UiKit.Image(p, "Star " + (k + 1), UiKit.Center, new Vector2(xs[k], ys[k]), new Vector2(sizes[k], sizes[k]), Color.White.WithAlpha(0.85f), UiPictures.StarSlot, UiKit.Center);
        UiKit.Translated(UiKit.Label(p, "Body", UiKit.Center, new Vector2(0, 40), new Vector2(760, 150), "", 46, UiPictures.Ink, bold: false), "gameover_body");
        state.tryAgainButton = Choice(p, "Try Again", -140, UiPictures.Leaf, UiKit.Key("gameover_retry", true), 60);
        state.exitButton = Choice(p, "Exit", -300, UiPictures.Berry, UiKit.Key("menu_map", true), 52);
        state.exitLabel = state.exitButton.GetComponentInChildren<TranslateText>();
        return DialogTemplates.Finish(state);
    }

    private static Button Choice(Transform panel, string name, float y, Color color, Translation label, int fontSize)
        => UiKit.Button(panel, name, UiKit.Center, new Vector2(0, y), ButtonSize, color, label, fontSize, () => { });

    /// <summary>"--open pause" and "--open gameover": the dialogs over the level on screen, as play would open them.</summary>
    public static void RegisterPreviews()
    {
        ScreenPreviews.Register("pause", c =>
        {
            if (c.activeGame is { } game && game) c.statePlay?.PreviewDialog(game, gameOver: false);
        });
        ScreenPreviews.Register("gameover", c =>
        {
            if (c.activeGame is { } game && game) c.statePlay?.PreviewDialog(game, gameOver: true);
        });
    }
}
