/*
 * Saves and loads the window size in a temporary folder and checks the fallback to 540 x 960.
 * xUnit builds a new instance for each case, so neither the folder nor the captured log carries
 * over from one case to the next.
 */
using Dunefall.Desktop;
using Dunefall.Engine;

namespace Dunefall.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-window-").FullName;
    private readonly CaptureLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Size_round_trips_and_a_missing_file_gives_the_portrait_default()
    {
        var fresh = WindowSettings.Load(folder);
        Assert.Equal((540, 960), (fresh.Width, fresh.Height));
        new WindowSettings { Width = 720, Height = 1280 }.Save(folder);
        var back = WindowSettings.Load(folder);
        Assert.Equal((720, 1280), (back.Width, back.Height));
        Assert.False(File.Exists(Path.Combine(folder, WindowSettings.FileName + ".tmp")));
    }

    /// <summary>
    /// One case cannot be parsed, one is too narrow and one too tall; a single bad side is enough
    /// to reject the file.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"Width\":5,\"Height\":960}")]
    [InlineData("{\"Width\":540,\"Height\":99999}")]
    public void A_broken_or_out_of_range_file_gives_defaults_with_a_warning_and_stays_on_disk(string content)
    {
        var path = Path.Combine(folder, WindowSettings.FileName);
        File.WriteAllText(path, content);
        var s = WindowSettings.Load(folder);
        Assert.Equal((540, 960), (s.Width, s.Height));
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith(path + ": ", line.Message);
        // Loading must not write the defaults back, or the user's file would be lost before it
        // could be repaired.
        Assert.Equal(content, File.ReadAllText(path));
    }
}
