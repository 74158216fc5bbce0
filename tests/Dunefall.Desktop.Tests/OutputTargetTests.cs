/*
 * Runs the built game as a child process that writes its report or screenshot to a named pipe,
 * while a shell's cat drains the pipe into an ordinary file. The test makes the pipe, starts the
 * reader, then the game, waits for both to end, and judges the copied bytes and what is left at
 * the pipe's path. The helper commands and the game all start through Run, which treats dotnet
 * differently from the rest.
 */
using System.Diagnostics;

namespace Dunefall.Desktop.Tests;

/// <summary>The report and the screenshot written to a named pipe reach its reader, and the pipe stays a pipe.</summary>
public sealed class OutputTargetTests
{
    [Theory]
    [InlineData("--report", "--headless", "--autoplay", "--levels", "1")]
    [InlineData("--screenshot", "--frames", "2")]
    public void Output_to_a_named_pipe_is_written_through_it(string option, params string[] rest)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("dunefall-pipe-").FullName;
        try
        {
            var pipe = Path.Combine(dir, "out");
            // The pipe must exist before the reader starts, since its shell command cannot open a
            // missing path.
            Run("mkfifo", pipe).WaitForExit();
            var copy = Path.Combine(dir, "copy");
            // Opening the pipe blocks until the game opens it for writing, and cat ends once the
            // game has closed it.
            using var reader = Run("sh", "-c", $"cat '{pipe}' > '{copy}'");

            using var game = Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Dunefall.Desktop.dll"), "--data-dir", dir, option, pipe, .. rest]);
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            // The reader gets its ten seconds only after the game has exited. Had the game never
            // opened the pipe, cat would still be waiting and the run would count as unfinished.
            var finished = game.WaitForExit(120_000) && reader.WaitForExit(10_000);
            if (!finished) { game.Kill(true); reader.Kill(true); }
            Assert.True(finished && game.ExitCode == 0, $"exit {(game.HasExited ? game.ExitCode : -1)}: {output.Result}{errors.Result}");

            var bytes = File.ReadAllBytes(copy);
            Assert.True(bytes.Length > 20, "nothing came through the pipe");
            Assert.Equal(option == "--report" ? (byte)'{' : (byte)0x89, bytes[0]); // JSON or the PNG signature
            Assert.True(Dunefall.Engine.Storage.OutputFile.IsSpecial(pipe), "the pipe was replaced by a regular file");
            Assert.False(File.Exists(pipe + ".tmp"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static Process Run(string file, params string[] args)
    {
        // Only dotnet's streams are redirected, because only they are read.
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = file == "dotnet", RedirectStandardError = file == "dotnet" };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (file == "dotnet")
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment.Remove("SDL_VIDEODRIVER");
        }
        return Process.Start(psi)!;
    }
}
