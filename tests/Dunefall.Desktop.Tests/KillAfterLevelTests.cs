using System.Diagnostics;
using Dunefall.Engine.Storage;

namespace Dunefall.Desktop.Tests;

/// <summary>Kills the real game (kill -9) the moment a level has ended and looks at what the save kept.</summary>
public sealed class KillAfterLevelTests
{
    /// <summary>On the map road the coins wait in the rewards' pot, written down as owed and paid at the next start.</summary>
    [Theory]
    [InlineData("worlds")]
    [InlineData("map")]
    public void A_kill_right_after_a_level_ends_keeps_that_level(string road)
    {
        var dir = Directory.CreateTempSubdirectory("dunefall-kill-").FullName;
        try
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Dunefall.Desktop.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--data-dir", dir, "--headless", "--autoplay", "--levels", "3", "--verbose", "--road", road }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            var seen = new List<string>();
            var killed = false;
            var watch = Stopwatch.StartNew();
            while (p.StandardOutput.ReadLine() is { } line && watch.Elapsed < TimeSpan.FromMinutes(2))
            {
                seen.Add(line);
                // logged right after the level-completed screen stored the result
                if (!line.Contains("Analytics: game finished 0-0", StringComparison.Ordinal)) continue;
                p.Kill();
                killed = true;
                break;
            }
            p.WaitForExit(30_000);
            Assert.True(killed, "the first level did not end:\n" + string.Join("\n", seen));
            using (var free = DataFolderLock.TryTake(dir)) Assert.NotNull(free); // a killed game leaves its folder free

            var save = new FileStorage(dir);
            Assert.Equal(1, save.GetInt("levelsPlayed", -1));
            Assert.Equal(1, save.GetInt("world0current", -1));
            Assert.InRange(save.GetInt("stars-0", -1), 1, 3);
            if (road == "worlds") Assert.True(save.GetInt("coins", -1) > 500, "the level's coins were not kept");
            else
            {
                Assert.Equal(save.GetInt("stars-0", -1), save.GetInt("0-Stars", -1));
                // the rewards' pot and crowns were still on screen: the next start pays them
                Assert.True(save.HasKey("unpaidRewards"), "the rewards owed were not kept");
                var lines = RunUntil(dll, dir, "Paid rewards still owed from the last run");
                Assert.True(lines is not null, "the next start did not pay what was owed");
                var after = new FileStorage(dir);
                Assert.True(after.GetInt("coins", -1) > 500, "the level's coins were not paid");
                Assert.True(after.GetInt("crowns", -1) > 0, "the level's crowns were not paid");
                Assert.False(after.HasKey("unpaidRewards"));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
    /// <summary>Starts the game on <paramref name="dir"/> and kills it once it logs <paramref name="text"/>; null if it never does.</summary>
    private static List<string>? RunUntil(string dll, string dir, string text)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--data-dir", dir, "--headless", "--autoplay", "--levels", "1", "--verbose", "--road", "map" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var seen = new List<string>();
        var watch = Stopwatch.StartNew();
        try
        {
            while (p.StandardOutput.ReadLine() is { } line && watch.Elapsed < TimeSpan.FromMinutes(1))
            {
                seen.Add(line);
                if (line.Contains(text, StringComparison.Ordinal)) return seen;
            }
            return null;
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(30_000);
        }
    }
}
