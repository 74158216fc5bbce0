/*
 * Turns the command line into a typed options object. Parsing walks the arguments once from left
 * to right: each is split at its equals sign, known names set a property, and the rest is
 * collected untouched for later lookup by name. Helpers that read a value move the shared index
 * past it, so the loop never sees that value as an option. A malformed host option raises an
 * exception whose message names the option and what it needs.
 */
using System.Globalization;

namespace Dunefall.Desktop;

/// <summary>Command-line options the host was started with that it could not make sense of.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>
/// Command-line options of the desktop host. Options the host does not know (game options such as
/// "--sandbox NAME", "--world 2", "--level 5") are kept in order in <see cref="GameArguments"/> for the game to read
/// with <see cref="HasGameOption"/> and <see cref="GameOption"/>.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// At the 1/60 s per frame stated in the help text, this is one second of play.
    /// </summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>"--data-dir DIR": folder for saves, logs and screenshots.</summary>
    public string? DataDir { get; private set; }

    /// <summary>"--screenshot FILE": render headlessly and write a PNG, then exit.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>"--frames N": frames run before the screenshot is taken.</summary>
    public int Frames { get; private set; } = DefaultScreenshotFrames;

    /// <summary>"--size WxH": window size for this run (not remembered).</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>"--fps N": most frames drawn per second; null follows the display's refresh (60 when unknown).</summary>
    public int? FrameRateCap { get; private set; }

    /// <summary>
    /// Both limits are included; a number outside them is an error and is not clamped.
    /// </summary>
    public const int MinFps = 10;
    public const int MaxFps = 1000;

    public bool Help { get; private set; }

    /// <summary>"--verbose": the console shows every log line, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }

    /// <summary>"--version": print the version and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>"--export-icon DIR": write the game's icon files into DIR and exit (used by the release script).</summary>
    public string? ExportIconDir { get; private set; }

    /// <summary>Every argument the host did not consume, in order.</summary>
    public IReadOnlyList<string> GameArguments => gameArguments;

    /// <summary>
    /// Filled only while parsing. It holds names and values as separate entries, exactly as they
    /// were typed, because the lookups below rely on that order.
    /// </summary>
    private readonly List<string> gameArguments = new();

    /// <summary>The original arguments.</summary>
    public IReadOnlyList<string> RawArguments { get; private set; } = Array.Empty<string>();

    /// <summary>
    /// Derived from the path, so the two cannot disagree.
    /// </summary>
    public bool ScreenshotMode => ScreenshotPath is not null;

    /// <summary>
    /// Defaults and ranges are typed out here and not taken from the constants, so changing a
    /// constant or adding an option means editing this text too.
    /// </summary>
    public static string HelpText => """
        Usage: Dunefall.Desktop [options] [game options]

          --data-dir DIR        folder for saves, logs, window size and screenshots
                                (default: DUNEFALL_DATA_DIR, else the per-user data folder)
          --screenshot FILE     run without showing anything, render the last frame into FILE (PNG) and exit
          --frames N            frames to run before --screenshot takes its picture (default 60, at 1/60 s each)
          --size WxH            window size for this run, e.g. 540x960
          --fps N               draw at most N frames a second (default: the display's refresh rate, else 60)
          --check-content       load and check every content file, print the counts and exit (1 on any problem)
          --version             print the version and exit
          --export-icon DIR     write the game's icon (PNG, ICO, ICNS) into DIR and exit
          --verbose             show every log line on the console (the log file always keeps them)
          --help                show this text

        Game options:
          --world W             start in world W (0, 1 or 2)
          --mode destroy|rescue start in this game mode
          --level N             start at level index N of the world
          --autoplay            let the game play itself by digging each block's solution
          --headless            with --autoplay: no window, play and exit
          --levels N            with --autoplay: levels to play one after another (default 1)
          --report FILE         with --autoplay: write a JSON report of every level played
          --road map|worlds     the screens after a level for this run: rewards and the level map, or the
                                world panel (default: the economy content's road, shipped as map)
          --open NAME           open a screen of the game after start-up (map, town, menu, ...), on a copy
                                of the save: nothing of the run is kept
          --sandbox NAME        open a sandbox instead of the game: dig, drops, objects, movers or demo
          --dev                 turn on the developer keys (E, R, L, U, M, F, S, 0-9; Shift or Ctrl while a
                                level loads); without it they do nothing
          --export-sounds DIR   write every sound effect and a minute of every theme as WAV files into DIR and exit

        Only the player's own play writes the save. Previews (--open), sandboxes and screenshots never do;
        --autoplay, --headless, --world, --mode, --level and --dev write it only in a folder given with --data-dir,
        and elsewhere play on a copy of it.

        Keys: F11 full screen (borderless, at the desktop's resolution), F12 screenshot into the data folder, Escape back.
        """;

    /// <summary>
    /// Reads the whole list and throws at the first host option it cannot use. An empty list gives
    /// the defaults. When a host option is repeated, the last one wins.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Copies the arguments, so later changes to the caller's list do not show up here.
        var o = new DesktopOptions { RawArguments = args.ToArray() };
        // Needed because the frame count holds its default from the start and cannot tell whether
        // the option was given.
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            switch (name)
            {
                // Parsing goes on after this, so a malformed option further along still throws
                // even though help was asked for.
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--export-icon":
                    o.ExportIconDir = Value(args, ref i, name, inline, "a folder");
                    break;
                case "--fps":
                    o.FrameRateCap = WholeNumber(args, ref i, name, inline, "a number of frames a second", MinFps, MaxFps);
                    break;
                case "--data-dir":
                    o.DataDir = Value(args, ref i, name, inline, "a folder");
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value(args, ref i, name, inline, "a file name");
                    break;
                case "--frames":
                    o.Frames = WholeNumber(args, ref i, name, inline, "a number of frames", 1, 1_000_000);
                    framesGiven = true;
                    break;
                case "--size":
                {
                    var v = Value(args, ref i, name, inline, "a size such as 540x960");
                    // The size parser reports every kind of mistake as null; the message here
                    // covers them all and quotes the text as typed.
                    o.WindowSize = ParseSize(v) ?? throw new OptionsException($"--size needs WIDTHxHEIGHT between 64 and 8192, such as 540x960, not '{v}'");
                    break;
                }
                default:
                    // Keeps the whole argument, including any "=value". For "--world 2" the name
                    // lands here first and the "2" on the next round, side by side.
                    // "--check-content" has no case above and is collected here too.
                    o.gameArguments.Add(args[i]);
                    break;
            }
        }
        // Checked after the loop so that the two options may come in either order.
        if (framesGiven && o.ScreenshotPath is null)
            throw new OptionsException("--frames only applies with --screenshot FILE");
        return o;
    }

    /// <summary>True when the game option "--name" (or "--name=value") was given.</summary>
    public bool HasGameOption(string name)
    {
        // The name is passed with its dashes. Requiring either the exact text or a following "="
        // keeps "--level" from matching "--levels". Case matters.
        foreach (var a in gameArguments)
            if (a == name || a.StartsWith(name + "=", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The value of a game option given as "--name value" or "--name=value"; null when absent or valueless.</summary>
    public string? GameOption(string name)
    {
        // The first occurrence decides, even when it has no value: the search then ends with null
        // and does not look at a later one.
        for (int i = 0; i < gameArguments.Count; i++)
        {
            var a = gameArguments[i];
            // For "--world=2" the name has 7 characters, so the value starts at index 8.
            // "--world=" gives an empty string, not null.
            if (a.StartsWith(name + "=", StringComparison.Ordinal)) return a[(name.Length + 1)..];
            // A following argument that begins with two dashes counts as the next option, not as a
            // value. One with a single dash, such as "-5", is accepted.
            if (a == name)
                return i + 1 < gameArguments.Count && !gameArguments[i + 1].StartsWith("--", StringComparison.Ordinal) ? gameArguments[i + 1] : null;
        }
        return null;
    }

    /// <summary>
    /// Gives null unless the text is exactly two numbers, each from 64 to 8192 inclusive. "540x960"
    /// becomes (540, 960); "540x" fails on its empty second part, and "1x2x3" has too many parts.
    /// </summary>
    internal static (int, int)? ParseSize(string v)
    {
        var parts = v.Split('x', 'X', '×');
        if (parts.Length != 2) return null;
        // With no number styles allowed only plain digits pass, so signs and spaces are refused. A
        // number too large for an int fails here as well.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w < 64 || h < 64 || w > 8192 || h > 8192) return null;
        return (w, h);
    }

    /// <summary>
    /// "--size=540x960" becomes the name "--size" and the value "540x960". A null value means there
    /// was no equals sign; "--size=" gives an empty one, which lets the caller tell the two apart.
    /// </summary>
    private static (string Name, string? Inline) Split(string arg)
    {
        if (!arg.StartsWith("--", StringComparison.Ordinal)) return (arg, null);
        // Only the first equals sign separates, so a folder name may contain others.
        int eq = arg.IndexOf('=');
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    /// <summary>
    /// Reads the option's value and accepts plain digits within the limits, both included. Text, a
    /// sign, an overflow and a number out of range all end in the same message, which states the
    /// limits.
    /// </summary>
    private static int WholeNumber(IReadOnlyList<string> args, ref int i, string name, string? inline, string what, int min, int max)
    {
        var v = Value(args, ref i, name, inline, what);
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new OptionsException($"{name} needs a whole number from {min} to {max}, not '{v}'");
        return n;
    }

    /// <summary>
    /// Returns the text after the equals sign or, without one, the next argument. The index is
    /// passed by reference because only the second form uses up another argument.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline, string what)
    {
        if (inline is not null)
        {
            // A blank value is refused, but an accepted one is returned as typed, surrounding
            // spaces included.
            if (inline.Trim().Length == 0) throw new OptionsException($"{name} needs {what} after '='");
            return inline;
        }
        // Refusing a next argument with two dashes catches a forgotten value: "--data-dir
        // --verbose" is reported instead of using "--verbose" as the folder. A value that really
        // begins so can be given with "=".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Trim().Length == 0)
            throw new OptionsException($"{name} needs {what} after it");
        // Leaves the index on the value, and the loop's own step then moves on. With "--fps 30
        // --verbose" it goes from 0 to 1 here and to 2 for the next round.
        return args[++i];
    }
}
