/*
 * Starts the game as a child process, waits for the log line that shows its first level is built,
 * sends SIGTERM and checks for a clean exit. Output is read line by line up to that point and as a
 * background task afterwards, and the two parts are joined for the final checks and failure
 * messages.
 */
using System.Diagnostics;

namespace Dunefall.Desktop.Tests;

/// <summary>The system asks the real host to stop (SIGTERM): it quits the way its close button does.</summary>
public class QuitSignalTests
{
    [Fact]
    public async Task A_terminate_signal_quits_through_the_games_own_exit_and_exits_zero()
    {
        if (!OperatingSystem.IsLinux()) return; // the offscreen video driver is a Linux SDL feature
        var dir = Directory.CreateTempSubdirectory("dunefall-signal-").FullName;
        try
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Dunefall.Desktop.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The huge frame count keeps the screenshot run from ending by itself, so the exit can
            // be put down to the signal.
            foreach (var a in new[] { dll, "--data-dir", dir, "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "1000000", "--verbose" }) psi.ArgumentList.Add(a);
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment.Remove("SDL_VIDEODRIVER");
            using var p = Process.Start(psi)!;
            // Errors are drained and dropped, because a full pipe nobody reads would block the
            // game.
            _ = p.StandardError.ReadToEndAsync();
            var seen = new List<string>();
            var watch = Stopwatch.StartNew();
            var running = false;
            // ReadLine gives null when the game closes its output, so an early exit ends the loop
            // with running still false.
            while (p.StandardOutput.ReadLine() is { } line && watch.Elapsed < TimeSpan.FromMinutes(1))
            {
                seen.Add(line);
                // the first level is built: the game's loop runs
                if (!line.Contains("LevelAsset level 0", StringComparison.Ordinal)) continue;
                running = true;
                break;
            }
            Assert.True(running, "the game did not start:\n" + string.Join("\n", seen));
            // The kill command is used because Process.Kill sends SIGKILL on Linux, which a
            // program cannot handle.
            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            // Reading starts before the wait so that the game's last log lines cannot fill the
            // pipe and hold up its exit.
            var rest = p.StandardOutput.ReadToEndAsync();
            var exited = p.WaitForExit(30_000);
            if (!exited) p.Kill();
            var output = string.Join("\n", seen) + "\n" + await rest.WaitAsync(TimeSpan.FromSeconds(5));
            Assert.True(exited, "the game did not stop:\n" + output);
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{output}");
            // Exit code zero alone would also fit an ordinary end; this line ties it to the
            // signal.
            Assert.Contains("asked to quit by a signal", output);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
