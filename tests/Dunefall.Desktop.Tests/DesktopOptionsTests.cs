/*
 * Pins down how DesktopOptions.Parse splits a command line: the host's own options become typed
 * properties, and the rest stay in GameArguments, in order, to be looked up by name. A bad host
 * option throws an OptionsException whose text is compared in full, so rewording a message means
 * changing its case here.
 */
using Dunefall.Desktop;

namespace Dunefall.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Host_options_are_read_and_game_options_pass_through_in_order()
    {
        // Mixes both ways of writing a value, as the next word and after '='. The host's options
        // are taken out together with their values, even from between the game's.
        var o = DesktopOptions.Parse(new[] { "--sandbox", "drops", "--data-dir", "/tmp/d", "--screenshot=out.png", "--frames", "12", "--world", "--level=4" });
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal(12, o.Frames);
        Assert.True(o.ScreenshotMode);
        Assert.Equal(new[] { "--sandbox", "drops", "--world", "--level=4" }, o.GameArguments);
        Assert.Equal("drops", o.GameOption("--sandbox"));
        Assert.Equal("4", o.GameOption("--level"));
        Assert.True(o.HasGameOption("--world"));
        // The word after --world starts another option, so it is not taken as a value: the option
        // is present but its value is null.
        Assert.Null(o.GameOption("--world"));
        // Names must match whole; the beginning of a present option does not count.
        Assert.False(o.HasGameOption("--sandbo"));

        var plain = DesktopOptions.Parse(Array.Empty<string>());
        Assert.False(plain.ScreenshotMode);
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, plain.Frames);
        Assert.True(DesktopOptions.Parse(new[] { "--help" }).Help);
        Assert.Equal((640, 1136), DesktopOptions.Parse(new[] { "--size", "640x1136" }).WindowSize);
        // Null means that no cap was asked for, which differs from any number.
        Assert.Null(plain.FrameRateCap);
        Assert.Equal(144, DesktopOptions.Parse(new[] { "--fps", "144" }).FrameRateCap);
        Assert.True(DesktopOptions.Parse(new[] { "--version" }).Version);
    }

    /// <summary>
    /// The first string is the expected message; the remaining ones are gathered into args as the
    /// command line.
    /// </summary>
    [Theory]
    [InlineData("--data-dir needs a folder after it", "--data-dir")]
    [InlineData("--data-dir needs a folder after it", "--data-dir", "--help")]
    [InlineData("--screenshot needs a file name after '='", "--screenshot=")]
    [InlineData("--frames needs a whole number from 1 to 1000000, not 'ten'", "--screenshot", "a.png", "--frames", "ten")]
    [InlineData("--frames needs a whole number from 1 to 1000000, not '0'", "--screenshot", "a.png", "--frames", "0")]
    [InlineData("--frames needs a whole number from 1 to 1000000, not '-3'", "--screenshot", "a.png", "--frames=-3")]
    [InlineData("--frames only applies with --screenshot FILE", "--frames", "5")]
    [InlineData("--size needs WIDTHxHEIGHT between 64 and 8192, such as 540x960, not '10x10'", "--size", "10x10")]
    [InlineData("--size needs WIDTHxHEIGHT between 64 and 8192, such as 540x960, not 'big'", "--size", "big")]
    [InlineData("--fps needs a whole number from 10 to 1000, not '5'", "--fps", "5")]
    [InlineData("--fps needs a whole number from 10 to 1000, not '60.5'", "--fps=60.5")]
    public void Bad_options_are_refused_naming_the_option_and_the_value(string message, params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(args));
        Assert.Equal(message, e.Message);
    }
}
