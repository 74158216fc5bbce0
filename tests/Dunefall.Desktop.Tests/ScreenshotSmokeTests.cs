/*
 * Starts the built host as a separate dotnet process and judges it by its exit code, its console
 * text and the files it leaves behind. The tests go through RunHost, which strips the display
 * variables so that the machine's own screen cannot affect the result. Tests that need files make
 * a temporary folder, place the host's data and pictures in it and delete it in a finally block.
 * Exit code 0 stands for a completed run or help, 2 for bad options or broken content.
 */
using System.Diagnostics;

namespace Dunefall.Desktop.Tests;

/// <summary>Runs the real host with no display (SDL's offscreen driver) and checks the picture it writes.</summary>
public class ScreenshotSmokeTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("no-such-driver")] // the window cannot open: the host runs itself again offscreen
    public void Host_writes_a_non_blank_png_without_a_display_and_exits_zero(string? videoDriver)
    {
        if (!OperatingSystem.IsLinux()) return; // the offscreen video driver is a Linux SDL feature
        var dir = Directory.CreateTempSubdirectory("dunefall-shot-").FullName;
        try
        {
            // The "nested" folder does not exist yet, so the host has to create the missing
            // parents of the picture's path itself.
            var png = Path.Combine(dir, "nested", "shot.png");
            var (code, output) = RunHost(videoDriver, "--data-dir", dir, "--screenshot", png, "--frames", "3");
            // Assert.True is used instead of Assert.Equal because it can carry the host's output
            // into the failure message.
            Assert.True(code == 0, $"exit {code}: {output}");
            Assert.True(File.Exists(png), output);
            // With or without a sound card, the sound library's own complaints stay off the console.
            Assert.DoesNotContain("ALSA lib", output);
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<int>();
            // Looks at every 97th pixel: four bytes each, so 388 bytes a step and 5,345 samples
            // out of 518,400 pixels. 97 shares no factor with the width of 540, so the samples
            // wander over the columns instead of staying in a few. A blank picture would yield a
            // single colour.
            for (int i = 0; i < image.Data.Length; i += 4 * 97)
                colours.Add(image.Data[i] | image.Data[i + 1] << 8 | image.Data[i + 2] << 16);
            Assert.True(colours.Count > 50, $"only {colours.Count} colours");
            // The fourth byte of each pixel is alpha; a see-through pixel anywhere fails the test,
            // since this check samples nothing out.
            Assert.All(Enumerable.Range(0, image.Data.Length / 4), i => Assert.Equal(255, image.Data[i * 4 + 3]));
            Assert.False(File.Exists(png + ".tmp"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Bad_options_exit_two_with_the_reason_and_help_exits_zero()
    {
        var (code, output) = RunHost(null, "--frames", "x");
        Assert.Equal(2, code);
        Assert.Contains("--frames", output);
        (code, output) = RunHost(null, "--help");
        Assert.Equal(0, code);
        Assert.Contains("--screenshot FILE", output);
    }

    [Fact]
    public void The_console_shows_the_results_and_warnings_and_the_log_file_keeps_everything()
    {
        var dir = Directory.CreateTempSubdirectory("dunefall-quiet-").FullName;
        try
        {
            var (code, output) = RunHost(null, "--data-dir", dir, "--headless", "--autoplay", "--levels", "1");
            Assert.True(code == 0, $"exit {code}: {output}");
            Assert.Contains("level 0-0 (destroy):", output);
            Assert.DoesNotContain("[Info]", output);
            // What the first run keeps off the console must still be found here, otherwise quiet
            // output would mean lost output.
            var log = File.ReadAllText(Path.Combine(dir, "dunefall.log"));
            Assert.Contains("Currentstars", log);
            Assert.Contains("DATA levelsPlayed = 1", log);

            (code, output) = RunHost(null, "--data-dir", dir, "--headless", "--autoplay", "--levels", "1", "--verbose");
            Assert.True(code == 0, $"exit {code}: {output}");
            // Both runs use the same data folder, so the counter saved as 1 by the first run
            // becomes 2 here. Cleaning the folder between the runs, or swapping them, would break
            // this number.
            Assert.Contains("[Info] DATA levelsPlayed = 2", output);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // Each kind of run, the window's included, stops before it shows anything and names the broken place.
    [Theory]
    [InlineData("--headless --autoplay")]
    [InlineData("--screenshot {0}/shot.png --frames 3")]
    [InlineData("--screenshot {0}/shot.png --frames 3 --open town")]
    [InlineData("")]
    public void Broken_content_exits_two_naming_the_file_in_every_kind_of_run(string arguments)
    {
        if (!OperatingSystem.IsLinux()) return; // the copy of the host links to its folders
        var dir = Directory.CreateTempSubdirectory("dunefall-broken-").FullName;
        try
        {
            // The host reads the content next to it: a copy of the host (its folders linked, since the runtime
            // finds the program's own folder through links) whose town has lost its road.
            var host = Path.Combine(dir, "host");
            Directory.CreateDirectory(host);
            foreach (var f in Directory.GetFiles(AppContext.BaseDirectory))
                File.Copy(f, Path.Combine(host, Path.GetFileName(f)));
            // The content folder is copied, not linked: the edit below would otherwise go through
            // the link and damage the test output that other tests run from.
            foreach (var d in Directory.GetDirectories(AppContext.BaseDirectory).Where(d => Path.GetFileName(d) != "content"))
                Directory.CreateSymbolicLink(Path.Combine(host, Path.GetFileName(d)), d);
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(host, "content"));
            var town = Path.Combine(host, "content", "economy", "Town.json");
            // Turns "Road": X into "Road": null, "Unused": X. The text stays valid JSON and the
            // old value moves to another key, so the host meets a missing value and not a syntax
            // error. If the file spelled the key differently, nothing would be replaced and the
            // host would start normally.
            File.WriteAllText(town, File.ReadAllText(town).Replace("\"Road\":", "\"Road\": null, \"Unused\":", StringComparison.Ordinal));

            // {0} becomes the temporary folder before the split at spaces, so that path must not
            // contain a space. The empty case gives no extra arguments.
            var args = string.Format(System.Globalization.CultureInfo.InvariantCulture, arguments, dir).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The empty case is the ordinary window run; naming the offscreen driver lets it go
            // ahead without a display.
            var (code, output) = RunHost(arguments.Length == 0 ? "offscreen" : null, ["--data-dir", Path.Combine(dir, "data"), .. args], Path.Combine(host, "Dunefall.Desktop.dll"));
            Assert.True(code == 2, $"exit {code}: {output}");
            Assert.Contains("error: economy/Town.json: Road", output);
            Assert.DoesNotContain("   at ", output); // no trace
            Assert.False(File.Exists(Path.Combine(dir, "shot.png")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Recreates each file's relative path below the target, so empty folders are not carried over.
    /// File.Copy throws if a target file exists, hence the target must start without them.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    private static (int Code, string Output) RunHost(string? videoDriver, params string[] args) =>
        RunHost(videoDriver, args, Path.Combine(AppContext.BaseDirectory, "Dunefall.Desktop.dll"));

    /// <summary>
    /// Returns standard output followed by standard error, so the order of lines between the two
    /// streams is lost; tests can only look for text, not for its sequence.
    /// </summary>
    private static (int Code, string Output) RunHost(string? videoDriver, string[] args, string dll)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // An inherited driver choice would otherwise leak in; after this, null means that no
        // driver is named at all.
        psi.Environment.Remove("SDL_VIDEODRIVER");
        if (videoDriver is not null) psi.Environment["SDL_VIDEODRIVER"] = videoDriver;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs. Waiting first, or reading them one after
        // the other, could hang once the host fills the buffer of the unread pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Killing the whole process tree matters because the host may have started itself again as
        // a child.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the host did not finish in 2 minutes"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
