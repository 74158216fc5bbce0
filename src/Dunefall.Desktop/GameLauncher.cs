using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Engine.Storage;

namespace Dunefall.Desktop;

/// <summary>Starts the game itself: in the window, or with --headless --autoplay without one.</summary>
internal static class GameLauncher
{
    /// <summary>The pointer the window's frames use instead of the mouse while the autoplayer plays.</summary>
    public static Autoplayer? Player { get; private set; }

    /// <summary>
    /// Opens the player's store, then reads the game options: nothing may read player data before the save file is
    /// open, or it would read (and later write back) the empty stand-in store. Screenshots play on a store of
    /// their own, so a picture never changes a save.
    /// </summary>
    /// <exception cref="IOException">The save file exists but cannot be read.</exception>
    public static GameOptions Start(DesktopOptions options)
    {
        if (options.ScreenshotMode)
        {
            var store = new MemoryStorage();
            // a picture of one chosen screen shows that screen, not the first start's consent dialog over it
            if (options.GameOption("--open") is { } screen && !screen.Equals("terms", StringComparison.OrdinalIgnoreCase))
                store.SetInt(DataKeys.Consent, 1);
            KeyValueStorage.Current = store;
        }
        else KeyValueStorage.Current = new FileStorage(Application.DataFolder);
        return ParseOptions(options);
    }

    public static GameOptions ParseOptions(DesktopOptions options)
        => GameOptions.Parse(options.GameArguments, () => GameDataManager.Instance.Worlds.Count);

    /// <summary>Builds the main scene into the fresh active scene, over the store <see cref="Start"/> opened.</summary>
    public static MainController BuildMainScene(DesktopOptions options)
    {
        var game = ParseOptions(options);
        game.ApplyStart();
        var controller = GameBootstrap.CreateMainScene();
        controller.DeveloperKeys = game.Dev;
        Player?.Dispose();
        Player = game.Autoplay ? new Autoplayer(controller, game.Levels) : null;
        return controller;
    }

    /// <summary>Plays the levels with no window and writes the report; exit code 0 when every level was played without error.</summary>
    public static int RunHeadless(GameOptions game)
    {
        var report = HeadlessAutoplay.Run(game);
        DataStore.Save();
        if (game.ReportPath is { } path) report.Write(path);
        foreach (var level in report.Levels)
        {
            var line = $"level {level.World}-{level.Index} ({level.Mode}): {level.Stars} stars, {level.Deliveries} deliveries, {level.Coins} coins, {level.Seconds} s" +
                (level.Error is null ? "" : ", error: " + level.Error);
            // the summary is what a headless run is for, so it reaches the console even when the log stays quiet there
            Console.WriteLine(line);
            Log.Info(line);
        }
        return report.AllPlayed ? 0 : 1;
    }
}
