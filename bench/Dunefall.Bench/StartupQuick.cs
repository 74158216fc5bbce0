using System.Diagnostics;
using System.Globalization;
using Dunefall.Engine;

namespace Dunefall.Bench;

/// <summary>
/// Start-up of the built game, each launch on a fresh data folder, the median of five launches after one that
/// warms the disk cache.
/// <list type="bullet">
/// <item><c>startup.first_frame_ms</c>: a plain launch, as a player starts it, timed from just before the process
/// is started to the moment the bench reads the game's "first frame presented" line (written with
/// <see cref="StartupTrace.Variable"/>=1 right after the first frame went to the screen); the game is then killed,
/// so its shutdown is not counted.</item>
/// <item><c>startup.screenshot_exit_ms</c>: a <c>--screenshot --frames 1</c> run from launch to exit, so the
/// screenshot's encode and the shutdown are in it (the figure this bench printed before).</item>
/// </list>
/// With --verbose, the median arrival time of each start-up phase the game reports is printed as well.
/// </summary>
internal static class StartupQuick
{
    private const int Launches = 5;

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
    public static void Run(TextWriter output, string game, bool verbose = false)
    {
        if (!File.Exists(game))
        {
            output.WriteLine($"startup.first_frame_ms: no game at '{game}' (build it, or pass --game PATH)");
            return;
        }

        var first = new List<double>();
        var phases = new Dictionary<string, List<double>>();
        var order = new List<string>();
        for (int i = 0; i <= Launches; i++)
        {
            var launch = ToFirstFrame(game, out var failure);
            if (launch is null)
            {
                output.WriteLine($"startup.first_frame_ms: {failure}");
                first.Clear();
                break;
            }
            if (i == 0) continue; // warms the disk cache
            first.Add(launch.Value.FirstFrame);
            foreach (var (phase, ms) in launch.Value.Phases)
            {
                if (!phases.TryGetValue(phase, out var list)) { phases[phase] = list = new(); order.Add(phase); }
                list.Add(ms);
            }
        }
        if (first.Count > 0)
            output.WriteLine($"startup.first_frame_ms: {Median(first):0} (launch to the first presented frame; runs {string.Join(", ", first.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))})");
        if (verbose && first.Count > 0)
            foreach (var phase in order)
                output.WriteLine($"  startup phase {phase,-22} {Median(phases[phase]),6:0} ms after launch");

        var exits = new List<double>();
        for (int i = 0; i <= Launches; i++)
        {
            var ms = ScreenshotToExit(game, out var failure);
            if (ms is null)
            {
                output.WriteLine($"startup.screenshot_exit_ms: {failure}");
                return;
            }
            if (i > 0) exits.Add(ms.Value);
        }
        output.WriteLine($"startup.screenshot_exit_ms: {Median(exits):0} (--screenshot --frames 1, launch to exit: encode and shutdown included)");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static ProcessStartInfo Launch(string game, IEnumerable<string> arguments)
    {
        bool dll = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? "dotnet" : game) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll) psi.ArgumentList.Add(game);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>One plain launch to its first presented frame, with the arrival time of every phase line.</summary>
    private static (double FirstFrame, List<(string Phase, double Ms)> Phases)? ToFirstFrame(string game, out string failure)
    {
        failure = "";
        var dir = Directory.CreateTempSubdirectory("dunefall-startup-");
        try
        {
            var psi = Launch(game, ["--data-dir", Path.Combine(dir.FullName, "data")]);
            psi.Environment[StartupTrace.Variable] = "1";
            var phases = new List<(string, double)>();
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            double? firstFrame = null;
            var deadline = TimeSpan.FromSeconds(30);
            while (sw.Elapsed < deadline)
            {
                var read = p.StandardOutput.ReadLineAsync();
                if (!read.Wait(deadline - sw.Elapsed)) break; // hung
                var line = read.Result;
                if (line is null) break; // the game ended before its first frame
                double at = sw.Elapsed.TotalMilliseconds;
                if (line.StartsWith(StartupTrace.FirstFrameMarker, StringComparison.Ordinal)) { firstFrame = at; break; }
                if (line.StartsWith("startup: ", StringComparison.Ordinal) && line.IndexOf(" @ ", StringComparison.Ordinal) is > 0 and var cut)
                    phases.Add((line["startup: ".Length..cut], at));
            }
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            if (firstFrame is null)
            {
                failure = $"the game showed no first frame (exit {(p.HasExited ? p.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}; a build older than its start-up trace never says so)";
                return null;
            }
            return (firstFrame.Value, phases);
        }
        finally { dir.Delete(recursive: true); }
    }

    private static double? ScreenshotToExit(string game, out string failure)
    {
        failure = "";
        var dir = Directory.CreateTempSubdirectory("dunefall-startup-");
        try
        {
            var shot = Path.Combine(dir.FullName, "first.png");
            var psi = Launch(game, ["--data-dir", Path.Combine(dir.FullName, "data"), "--screenshot", shot, "--frames", "1"]);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            sw.Stop();
            if (p.ExitCode != 0 || !File.Exists(shot))
            {
                failure = $"the game failed to start (exit {p.ExitCode})";
                return null;
            }
            return sw.Elapsed.TotalMilliseconds;
        }
        finally { dir.Delete(recursive: true); }
    }
}
