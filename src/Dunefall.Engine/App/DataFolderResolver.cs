namespace Dunefall.Engine.App;

/// <summary>
/// Picks the folder for saves and logs: "--data-dir DIR" (or "--data-dir=DIR") on the command line, else the
/// DUNEFALL_DATA_DIR environment variable, else the platform's per-user data folder with "Dunefall" in it.
/// </summary>
public static class DataFolderResolver
{
    public const string Argument = "--data-dir";
    public const string EnvironmentVariable = "DUNEFALL_DATA_DIR";
    public const string FolderName = "Dunefall";

    /// <summary>Resolves for the platform the game runs on.</summary>
    public static string Resolve(string[] args, Func<string, string?> env) => Resolve(args, env, Application.DetectPlatform());

    /// <summary>Resolves without touching the disk; <paramref name="env"/> reads an environment variable.</summary>
    public static string Resolve(string[] args, Func<string, string?> env, RuntimePlatform platform)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(env);

        for (var i = 0; i < args.Length; i++)
        {
            string? value = null;
            if (args[i] == Argument)
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Trim().Length == 0)
                    throw new ArgumentException($"{Argument} needs a folder after it");
                value = args[i + 1];
            }
            else if (args[i].StartsWith(Argument + "=", StringComparison.Ordinal))
            {
                value = args[i][(Argument.Length + 1)..];
                if (value.Trim().Length == 0) throw new ArgumentException($"{Argument} needs a folder after '='");
            }
            if (value is not null) return Path.GetFullPath(value);
        }

        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        return platform switch
        {
            RuntimePlatform.Windows => Path.Combine(Require(env, "APPDATA", platform), FolderName),
            RuntimePlatform.MacOS => Path.Combine(Require(env, "HOME", platform), "Library", "Application Support", FolderName),
            _ => Path.Combine(XdgDataHome(env, platform), FolderName),
        };
    }

    private static string XdgDataHome(Func<string, string?> env, RuntimePlatform platform)
    {
        // Relative values are invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Require(env, "HOME", platform), ".local", "share");
    }

    private static string Require(Func<string, string?> env, string name, RuntimePlatform platform)
    {
        var value = env(name);
        if (string.IsNullOrWhiteSpace(value) || !Path.IsPathRooted(value))
            throw new InvalidOperationException(
                $"Cannot find a data folder on {platform}: {name} is not set to an absolute path; pass {Argument} DIR or set {EnvironmentVariable}");
        return value;
    }
}
