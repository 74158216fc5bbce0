using System.Diagnostics;
using Dunefall.Data;
using Dunefall.Engine.Storage;

namespace Dunefall.Desktop.Tests;

/// <summary>
/// Runs the real host on a player's data folder (the platform's default one, pointed into a temporary home) holding
/// a played save, in the modes that are not the player's own play, and checks the save files are byte for byte what
/// they were.
/// </summary>
public sealed class PreviewKeepsSaveTests
{
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Dunefall.Desktop.dll");

    /// <summary>Files a run may add or change beside the save: none of them holds progress.</summary>
    private static readonly string[] NotProgress =
        [Dunefall.Engine.FileLogSink.FileName, Dunefall.Engine.FileLogSink.FileName + ".1", DataFolderLock.FileName, WindowSettings.FileName];

    [Theory]
    [InlineData("", "Save")] // the player's own play
    [InlineData("--road worlds --size 540x960 --fps 30 --verbose", "Save")]
    [InlineData("--data-dir /d --headless --autoplay --levels 3", "Save")] // a folder named for the run keeps it
    [InlineData("--data-dir /d --world 1 --mode rescue --level 4 --dev", "Save")]
    [InlineData("--headless --autoplay", "Copy")]
    [InlineData("--autoplay", "Copy")]
    [InlineData("--level 0", "Copy")]
    [InlineData("--mode rescue", "Copy")]
    [InlineData("--dev", "Copy")]
    [InlineData("--open map", "Copy")]
    [InlineData("--data-dir /d --open map-busy", "Copy")] // a preview's seeds are never kept
    [InlineData("--open=town-busy --road map", "Copy")]
    [InlineData("--screenshot x.png --open map", "Fresh")]
    [InlineData("--data-dir /d --screenshot x.png --autoplay", "Fresh")]
    [InlineData("--sandbox dig", "Copy")]
    public void Only_the_players_own_play_and_developer_runs_on_a_named_folder_write_the_save(string args, string expected)
    {
        var options = DesktopOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, GameLauncher.ChooseStore(options).ToString());
    }

    [Fact]
    public async Task Previews_that_seed_demo_progress_leave_the_players_save_as_it_was()
    {
        if (!OperatingSystem.IsLinux()) return; // the default folder below and the offscreen driver are Linux's
        string[] previews = ["map-busy", "itemshop", "town-busy", "map-three"];
        var runs = previews.Select(name => Task.Run(() => CheckUnchanged(["--open", name, "--verbose"], $"opened the screen '{name}'"))).ToArray();
        var failures = (await Task.WhenAll(runs)).Where(f => f is not null).ToArray();
        Assert.True(failures.Length == 0, string.Join("\n\n", failures));
    }

    /// <summary>Developer runs on the default folder (forcing a level, the autoplayer with and without a window) and a screenshot.</summary>
    [Fact]
    public async Task Developer_runs_and_screenshots_on_the_default_folder_leave_the_players_save_as_it_was()
    {
        if (!OperatingSystem.IsLinux()) return;
        var shot = Path.Combine(Path.GetTempPath(), $"dunefall-keep-{Guid.NewGuid():N}.png");
        var runs = new[]
        {
            Task.Run(() => CheckUnchanged(["--world", "0", "--level", "0", "--dev", "--verbose"], "LevelAsset level 0")),
            Task.Run(() => CheckUnchanged(["--headless", "--autoplay", "--levels", "1", "--verbose"], until: null)),
            Task.Run(() => CheckUnchanged(["--screenshot", shot, "--frames", "5"], until: null)),
        };
        var failures = (await Task.WhenAll(runs)).Where(f => f is not null).ToArray();
        File.Delete(shot);
        Assert.True(failures.Length == 0, string.Join("\n\n", failures));
    }

    /// <summary>
    /// Starts the host with <paramref name="args"/> and no --data-dir on a home holding a played save; a windowed run
    /// is asked to quit (as the close button does, so the store's last save runs) once it logs <paramref name="until"/>,
    /// a headless one ends by itself. Null when the save files are unchanged, else what went wrong.
    /// </summary>
    private static string? CheckUnchanged(string[] args, string? until)
    {
        var home = Directory.CreateTempSubdirectory("dunefall-home-").FullName;
        try
        {
            var folder = Path.Combine(home, "Dunefall");
            SeedPlayedSave(folder);
            var before = Snapshot(folder);

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = home;
            psi.Environment.Remove("DUNEFALL_DATA_DIR");
            psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var seen = new List<string>();
            var reached = until is null;
            var watch = Stopwatch.StartNew();
            while (p.StandardOutput.ReadLine() is { } line && watch.Elapsed < TimeSpan.FromMinutes(2))
            {
                seen.Add(line);
                if (until is null || !line.Contains(until, StringComparison.Ordinal)) continue;
                reached = true;
                using (var term = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
                break;
            }
            var rest = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) { p.Kill(true); return $"{string.Join(' ', args)}: did not stop"; }
            var output = string.Join("\n", seen) + "\n" + rest + errors.Result;
            if (!reached) return $"{string.Join(' ', args)}: never logged '{until}':\n{output}";
            if (p.ExitCode != 0) return $"{string.Join(' ', args)}: exit {p.ExitCode}:\n{output}";

            var after = Snapshot(folder);
            var changed = before.Keys.Union(after.Keys)
                .Where(f => !NotProgress.Contains(f))
                .Where(f => !before.TryGetValue(f, out var b) || !after.TryGetValue(f, out var a) || !b.AsSpan().SequenceEqual(a))
                .ToArray();
            return changed.Length == 0 ? null : $"{string.Join(' ', args)}: changed {string.Join(", ", changed)}";
        }
        finally { Directory.Delete(home, recursive: true); }
    }

    /// <summary>A save a few levels in, saved twice (so its backup exists), and an old-format save not yet moved over.</summary>
    private static void SeedPlayedSave(string folder)
    {
        var save = new FileStorage(folder);
        save.SetInt(DataKeys.Consent, 1);
        save.SetInt(DataKeys.Coins, 321);
        save.SetInt(DataKeys.LevelsCompleted, 1);
        save.SetInt(DataKeys.LevelsPlayed, 2);
        save.SetInt(DataKeys.WorldCurrent(0), 1);
        save.Flush();
        save.SetInt(DataKeys.Coins, 345);
        save.SetInt(DataKeys.LevelsCompleted, 2);
        save.SetInt(DataKeys.WorldCurrent(0), 2);
        save.Flush();
        File.WriteAllText(Path.Combine(folder, DataMigrationToSecurePrefs.LegacyFileName), "{\"IntData\":[{\"Key\":\"balloonlevelsplayed\",\"Value\":4}]}");
    }

    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
}
