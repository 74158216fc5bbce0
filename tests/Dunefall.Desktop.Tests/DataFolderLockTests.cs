/*
 * Tests the folder lock twice: directly within one process, and by starting the built game as a
 * child while the test holds the folder. xUnit creates the class anew for each test, so each one
 * gets its own temporary folder, and Dispose deletes it with whatever the child wrote.
 */
using System.Diagnostics;

namespace Dunefall.Desktop.Tests;

/// <summary>One game at a time on a data folder, so two copies never write their progress over each other's.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dunefall-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_held_folder_cannot_be_taken_again_until_it_is_let_go()
    {
        using (var first = DataFolderLock.TryTake(dir))
        {
            Assert.NotNull(first);
            // A second take answers null at once, even within the same process; it neither waits
            // nor throws.
            Assert.Null(DataFolderLock.TryTake(dir));
        }
        using var again = DataFolderLock.TryTake(dir);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_second_game_on_a_held_folder_is_turned_away_and_writes_nothing()
    {
        var shot = Path.Combine(dir, "shot.png");
        using (DataFolderLock.TryTake(dir))
        {
            var (code, output) = RunHost("--data-dir", dir, "--screenshot", shot, "--frames", "3");
            Assert.True(code == 2, $"exit {code}: {output}");
            Assert.Contains("already running with the data folder", output);
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")), "the turned-away game wrote a save");
            Assert.False(File.Exists(shot));
        }
        // The same command succeeds once the lock is released, which shows that the held folder
        // caused the refusal and not the arguments.
        var (after, log) = RunHost("--data-dir", dir, "--screenshot", shot, "--frames", "3");
        Assert.True(after == 0, $"exit {after}: {log}");
    }

    private static (int Code, string Output) RunHost(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Dunefall.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // SDL's offscreen driver lets the child open its window on a machine without a display.
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs: a full pipe would block it, and the wait
        // below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the host did not finish in 2 minutes"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
