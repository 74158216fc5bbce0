/*
 * Checks the command line's validation without starting the game: CommandLine.Check returns null
 * for arguments that can work and otherwise a text with the reason. Each case is written as one
 * line and split at spaces, so no single argument can contain a space. The help text is held
 * against the live lists of names.
 */
namespace Dunefall.Desktop.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--levle 5", "did you mean --level?")]
    [InlineData("stray", "unexpected word 'stray'")]
    [InlineData("--level", "--level")]
    [InlineData("--level 5 --level 6", "--level")]
    [InlineData("--sandbox nope", "--sandbox needs one of dig, drops, objects, movers, demo, not 'nope'")]
    [InlineData("--sandbox objects --scene nope", "--scene needs one of")]
    [InlineData("--scene car", "--scene only applies with --sandbox objects")]
    [InlineData("--open bogus", "--open needs a screen name, not 'bogus'")]
    [InlineData("--headless --autoplay --open map", "--open needs a window")]
    [InlineData("--headless --autoplay --sandbox dig", "--sandbox needs a window")]
    [InlineData("--sandbox dig --open map", "a sandbox has none")]
    [InlineData("--sandbox drops --level 3", "--level applies to the game")]
    public void Refuses_what_cannot_work_naming_the_reason(string line, string reason)
    {
        var why = CommandLine.Check(line.Split(' '));
        Assert.NotNull(why);
        // Only a part of the message is compared, so a case may give just the option's name where
        // the wording does not matter.
        Assert.Contains(reason, why);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--data-dir /tmp/x --screenshot a.png --frames 3 --size 540x960")]
    [InlineData("--level=5 --world 1 --mode rescue --road worlds --dev --verbose")]
    [InlineData("--headless --autoplay --levels 3 --report r.json")]
    [InlineData("--sandbox objects --scene car")]
    [InlineData("--open MAP")]
    [InlineData("--report @notafile --autoplay")]
    [InlineData("--help")]
    public void Accepts_what_the_game_can_start_with(string line)
    {
        // Splitting an empty string gives one empty argument, not none, so the case without
        // arguments needs its own branch.
        var args = line.Length == 0 ? [] : line.Split(' ');
        Assert.Null(CommandLine.Check(args));
    }

    [Fact]
    public void Help_names_every_screen_and_sandbox()
    {
        var help = CommandLine.NamesHelp();
        // Reading the names from the lists means a newly registered screen or sandbox is checked
        // here without changing the test.
        foreach (var name in Dunefall.App.ScreenPreviews.Names.Concat(CommandLine.SandboxNames))
            Assert.Contains(name, help);
    }
}
