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
    /// Opens the store this run plays on (<see cref="ChooseStore"/>), then reads the game options: nothing may read
    /// player data before the save file is open, or it would read (and later write back) the empty stand-in store.
    /// </summary>
    /// <exception cref="IOException">The save file exists but cannot be read.</exception>
    public static GameOptions Start(DesktopOptions options)
    {
        var folder = Application.DataFolder;
        switch (ChooseStore(options))
        {
            case StoreUse.Fresh:
                var store = new ScratchStorage();
                // a picture of one chosen screen shows that screen, not the first start's consent dialog over it
                if (options.ScreenshotMode && options.GameOption("--open") is { } screen && !screen.Equals("terms", StringComparison.OrdinalIgnoreCase))
                    store.SetInt(DataKeys.Consent, 1);
                KeyValueStorage.Current = store;
                break;
            case StoreUse.Copy:
                KeyValueStorage.Current = FileStorage.ReadCopy(folder);
                Log.Info($"this run plays on a copy of the save in {folder} and writes nothing of it back");
                if (options.DataDir is null && IsDeveloperRun(options))
                    Log.Warning($"the save in {folder} is left as it is: a developer run keeps its progress only in a folder given with --data-dir");
                break;
            default:
                KeyValueStorage.Current = new FileStorage(folder);
                break;
        }
        return ParseOptions(options);
    }

    /// <summary>Where a run's progress goes.</summary>
    public enum StoreUse
    {
        /// <summary>The data folder's save, read and written: the player's own play.</summary>
        Save,
        /// <summary>A copy of the data folder's save, written nowhere.</summary>
        Copy,
        /// <summary>An empty store, written nowhere.</summary>
        Fresh,
    }

    /// <summary>
    /// Only the player's own play writes their save. A screenshot plays from a fresh start, the same picture on
    /// every machine; a preview (--open) seeds demo progress over the save, so it plays on a copy whatever folder it
    /// is given, and so does a sandbox (the copy brings the player's settings); a developer run (the autoplayer, a forced world, mode or level, the
    /// developer keys) plays on a copy unless its folder was named with --data-dir, where tests and developers keep
    /// what it played.
    /// </summary>
    public static StoreUse ChooseStore(DesktopOptions options)
    {
        if (options.ScreenshotMode) return StoreUse.Fresh;
        if (options.HasGameOption("--open") || options.HasGameOption("--sandbox")) return StoreUse.Copy;
        if (IsDeveloperRun(options)) return options.DataDir is null ? StoreUse.Copy : StoreUse.Save;
        return StoreUse.Save;
    }

    private static bool IsDeveloperRun(DesktopOptions options) =>
        DeveloperOptions.Any(options.HasGameOption);

    private static readonly string[] DeveloperOptions = ["--autoplay", "--headless", "--world", "--mode", "--level", "--dev"];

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
