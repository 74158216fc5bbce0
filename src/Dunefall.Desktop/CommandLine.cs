using System.CommandLine;
using System.CommandLine.Parsing;
using Dunefall.Objects.Sandbox;
using Dunefall.Terrain.Sandbox;

namespace Dunefall.Desktop;

/// <summary>
/// The command line's grammar in one place: every option the game knows and whether it takes a value. Anything
/// else (an unknown or misspelt option, a stray word, a value missing or given twice, a name no screen or sandbox
/// has, options that cannot work together) is refused here, before any part of the game reads its options.
/// The values themselves are read and range-checked by <see cref="DesktopOptions"/> and the game's own options.
/// </summary>
public static class CommandLine
{
    public const string Demo = "demo";

    public static IReadOnlyList<string> SandboxNames { get; } =
        [DigSandbox.SandboxName, DropsSandbox.SandboxName, ObjectsSandbox.SandboxName, MoversSandbox.SandboxName, Demo];

    private static readonly string[] Flags =
        ["--help", "--version", "--verbose", "--check-content", "--autoplay", "--headless", "--dev"];

    private static readonly string[] Valued =
    [
        "--data-dir", "--screenshot", "--frames", "--size", "--fps", "--export-icon",
        "--world", "--mode", "--level", "--levels", "--report", "--road", "--open", "--sandbox", "--scene", "--export-sounds",
    ];

    public static IEnumerable<string> OptionNames => Flags.Concat(Valued);

    /// <summary>Why <paramref name="args"/> cannot be used, or null when the game can start with them.</summary>
    public static string? Check(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var root = new RootCommand("Dunefall");
        // our own --help and --version print our own texts; the library's would answer instead of refusing
        root.Options.Clear();
        var options = new Dictionary<string, Option>(StringComparer.Ordinal);
        foreach (var name in Flags)
        {
            var flag = new Option<bool>(name) { Arity = ArgumentArity.Zero };
            if (name == "--help") { flag.Aliases.Add("-h"); flag.Aliases.Add("-?"); }
            options[name] = flag;
        }
        foreach (var name in Valued) options[name] = new Option<string>(name) { Arity = ArgumentArity.ExactlyOne };
        foreach (var o in options.Values) root.Options.Add(o);

        // no "@file" expansion: a value that starts with @ is a value, never a file read in its place
        var result = root.Parse(args.ToArray(), new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.UnmatchedTokens.Count > 0) return Unknown(result.UnmatchedTokens[0]);
        if (result.Errors.Count > 0) return result.Errors[0].Message;

        string? Value(string name) => result.GetResult(options[name]) is OptionResult r && !r.Implicit ? r.GetValueOrDefault<string>() : null;
        bool Given(string name) => result.GetResult(options[name]) is OptionResult r && !r.Implicit;

        if (Given("--help") || Given("--version")) return null;
        var sandbox = Value("--sandbox");
        if (sandbox is not null && !SandboxNames.Contains(sandbox))
            return $"--sandbox needs one of {string.Join(", ", SandboxNames)}, not '{sandbox}'";
        if (Value("--scene") is { } scene)
        {
            if (sandbox != ObjectsSandbox.SandboxName) return "--scene only applies with --sandbox objects";
            if (!ObjectsSandbox.Scenes.Contains(scene)) return $"--scene needs one of {string.Join(", ", ObjectsSandbox.Scenes)}, not '{scene}'";
        }
        var open = Value("--open");
        if (open is not null && !Dunefall.App.ScreenPreviews.Names.Contains(open, StringComparer.OrdinalIgnoreCase))
            return $"--open needs a screen name, not '{open}' (--help lists them)";
        if (open is not null && sandbox is not null) return "--open opens a screen of the game; a sandbox has none";
        if (Given("--headless"))
        {
            foreach (var windowOnly in new[] { "--open", "--sandbox", "--screenshot", "--size", "--fps" })
                if (Given(windowOnly)) return $"{windowOnly} needs a window; --headless has none";
        }
        if (sandbox is not null)
        {
            foreach (var gameOnly in new[] { "--autoplay", "--world", "--mode", "--level", "--road" })
                if (Given(gameOnly)) return $"{gameOnly} applies to the game, not to --sandbox {sandbox}";
        }
        return null;
    }

    /// <summary>The usage lines listing the names <c>--open</c> and <c>--sandbox</c> take.</summary>
    public static string NamesHelp()
    {
        var screens = string.Join(", ", Dunefall.App.ScreenPreviews.Names);
        return "Screens for --open: " + Wrap(screens) + Environment.NewLine +
               "Sandboxes for --sandbox: " + string.Join(", ", SandboxNames) +
               $" (objects takes --scene {string.Join("|", ObjectsSandbox.Scenes)})";
    }

    private static string Wrap(string list)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in list.Split(' '))
        {
            if (line.Length + word.Length > 86) { lines.Add(line.TrimEnd()); line = "  "; }
            line += word + " ";
        }
        lines.Add(line.TrimEnd());
        return string.Join(Environment.NewLine, lines);
    }

    private static string Unknown(string token)
    {
        if (!token.StartsWith('-')) return $"unexpected word '{token}': options start with --";
        var name = token.Split('=', 2)[0];
        var best = OptionNames.MinBy(o => Distance(o, name))!;
        return Distance(best, name) <= 2 ? $"unknown option '{name}' (did you mean {best}?)" : $"unknown option '{name}'";
    }

    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) row[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
