using System.Globalization;
using Dunefall.Data;
using Dunefall.Gameplay;

namespace Dunefall.App;

/// <summary>A game option the player or a script gave that cannot be used.</summary>
public sealed class GameOptionsException(string message) : Exception(message);

/// <summary>
/// The game's own command-line options: where to start ("--world W", "--mode destroy|rescue", "--level N") and
/// playing without a person ("--autoplay", "--headless", "--levels N", "--report FILE"), the road through the screens
/// for this run ("--road map|worlds") and the developer keys ("--dev").
/// </summary>
public sealed class GameOptions
{
    /// <summary>The most levels one unattended run plays.</summary>
    public const int MaxLevels = 100_000;

    public int? World { get; private set; }
    /// <summary>Game mode number: 0 rescue, 1 destroy.</summary>
    public int? Mode { get; private set; }
    public int? Level { get; private set; }
    public bool Autoplay { get; private set; }
    public bool Headless { get; private set; }
    public int Levels { get; private set; } = 1;
    public string? ReportPath { get; private set; }
    /// <summary>The developer keys work only in a run started with "--dev".</summary>
    public bool Dev { get; private set; }
    /// <summary>"--export-sounds DIR": write every sound as WAV into DIR and exit.</summary>
    public string? ExportSoundsDir { get; private set; }
    /// <summary>"map" or "worlds" for this run; null keeps the economy content's road.</summary>
    public string? Road { get; private set; }

    /// <summary>Reads the options it knows from <paramref name="args"/> and leaves the others alone.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args, int worldCount) => Parse(args, () => worldCount);

    /// <summary>As above; the number of worlds is asked for only when "--world" is given (it loads the economy).</summary>
    public static GameOptions Parse(IReadOnlyList<string> args, Func<int> worldCount)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(worldCount);
        var o = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            switch (name)
            {
                case "--world":
                {
                    var worlds = worldCount();
                    o.World = Number(args, ref i, name, inline, 0, worlds - 1, $"a world number from 0 to {worlds - 1}");
                    break;
                }
                case "--level":
                    o.Level = Number(args, ref i, name, inline, 0, LevelInfo.MaxLevelIndex, $"a level index from 0 to {LevelInfo.MaxLevelIndex}");
                    break;
                case "--levels":
                    o.Levels = Number(args, ref i, name, inline, 1, MaxLevels, $"a number of levels from 1 to {MaxLevels}");
                    break;
                case "--mode":
                {
                    var v = Value(args, ref i, name, inline, "destroy or rescue");
                    o.Mode = v switch
                    {
                        "destroy" => MainController.DESTROY,
                        "rescue" => MainController.RESCUE,
                        _ => throw new GameOptionsException($"--mode needs destroy or rescue, not '{v}'"),
                    };
                    break;
                }
                case "--road":
                {
                    var v = Value(args, ref i, name, inline, "map or worlds");
                    o.Road = v is GameDataManager.MapRoad or GameDataManager.WorldsRoad ? v
                        : throw new GameOptionsException($"--road needs map or worlds, not '{v}'");
                    break;
                }
                case "--report":
                    o.ReportPath = Value(args, ref i, name, inline, "a file name");
                    break;
                case "--export-sounds":
                    o.ExportSoundsDir = Value(args, ref i, name, inline, "a folder");
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
            }
        }
        if (o.Headless && !o.Autoplay) throw new GameOptionsException("--headless only runs with --autoplay: nobody could play");
        if (o.ReportPath is not null && !o.Autoplay) throw new GameOptionsException("--report only applies with --autoplay");
        return o;
    }

    /// <summary>
    /// Stores the start place so the game starts there: active world, mode, and the world's current level. The road
    /// is set on the loaded economy only, never stored, so it lasts for this run.
    /// </summary>
    public void ApplyStart()
    {
        if (Road is { } road) GameDataManager.Instance.Road = road;
        if (World is { } w) DataStore.SetInt(DataKeys.ActiveWorld, w);
        if (Mode is { } m) DataStore.SetInt(DataKeys.GameMode, m);
        if (Level is { } n) DataStore.SetInt(DataKeys.WorldCurrent(World ?? DataStore.GetInt(DataKeys.ActiveWorld, 0)), n);
    }

    private static (string, string?) Split(string arg)
    {
        var eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline, string what)
    {
        if (inline is not null) return inline;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new GameOptionsException($"{name} needs {what}");
        return args[++i];
    }

    private static int Number(IReadOnlyList<string> args, ref int i, string name, string? inline, int min, int max, string what)
    {
        var v = Value(args, ref i, name, inline, what);
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new GameOptionsException($"{name} needs {what}, not '{v}'");
        return n;
    }
}
