using System.Diagnostics;

namespace Dunefall.Bench;

/// <summary>
/// Start-up of the built game: each launch opens a fresh data folder, draws one frame, writes its screenshot and
/// exits; the figure is the median of five launches after one that warms the disk cache. It is an upper bound
/// on the time to the first frame (the screenshot and the shutdown are in it).
/// </summary>
internal static class StartupQuick
{
    /// <summary>The Linux release build that scripts/release.sh writes, found from the working folder up.</summary>
    public static string DefaultGame()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var dist = Path.Combine(dir.FullName, "dist");
            if (!Directory.Exists(dist)) continue;
            var found = Directory.GetDirectories(dist, "dunefall-*-linux-x64").Select(d => Path.Combine(d, "Dunefall")).Where(File.Exists)
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
            if (found is not null) return found;
        }
        return Path.Combine("dist", "dunefall-VERSION-linux-x64", "Dunefall");
    }

    /// <summary><paramref name="game"/>: the game's executable, or its Dunefall.Desktop.dll (run with dotnet).</summary>
    public static void Run(TextWriter output, string game)
    {
        if (!File.Exists(game))
        {
            output.WriteLine($"startup.first_frame_ms: no game at '{game}' (build it, or pass --game PATH)");
            return;
        }
        var times = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            var dir = Directory.CreateTempSubdirectory("dunefall-startup-");
            try
            {
                var shot = Path.Combine(dir.FullName, "first.png");
                bool dll = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
                var psi = new ProcessStartInfo(dll ? "dotnet" : game) { RedirectStandardOutput = true, RedirectStandardError = true };
                if (dll) psi.ArgumentList.Add(game);
                foreach (var a in new[] { "--data-dir", Path.Combine(dir.FullName, "data"), "--screenshot", shot, "--frames", "1" })
                    psi.ArgumentList.Add(a);
                var sw = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                sw.Stop();
                if (p.ExitCode != 0 || !File.Exists(shot))
                {
                    output.WriteLine($"startup.first_frame_ms: the game failed to start (exit {p.ExitCode})");
                    return;
                }
                if (i > 0) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            finally { dir.Delete(recursive: true); }
        }
        times.Sort();
        output.WriteLine($"startup.first_frame_ms: {times[times.Count / 2]:0}");
    }
}
