/*
 * Starts the game from parsed options and reads the consent value in the storage that the start
 * installs: opening the map presets it to 1, while a plain start and the terms screen leave it at
 * 0.
 */
using Dunefall.Data;
using Dunefall.Engine.Storage;

namespace Dunefall.Desktop.Tests;

public sealed class ScreenshotStoreTests
{
    [Theory]
    [InlineData(new[] { "--screenshot", "x.png" }, 0)] // the first start, as a new player meets it
    [InlineData(new[] { "--screenshot", "x.png", "--open", "map" }, 1)]
    [InlineData(new[] { "--screenshot", "x.png", "--open", "terms" }, 0)]
    public void A_screenshot_of_a_chosen_screen_is_not_covered_by_the_consent_dialog(string[] args, int consent)
    {
        // This storage is static, so the previous one is put back even when an assertion fails.
        var before = KeyValueStorage.Current;
        try
        {
            GameLauncher.Start(DesktopOptions.Parse(args));
            Assert.IsType<ScratchStorage>(KeyValueStorage.Current);
            Assert.Equal(consent, KeyValueStorage.Current.GetInt(DataKeys.Consent, 0));
        }
        finally { KeyValueStorage.Current = before; }
    }
}
