using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Dunefall.Engine.App;

/// <summary>Opens an address in the system browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>
/// Starts the platform's opener (xdg-open, open, or the Windows shell) with the address as one argument;
/// no command shell is involved.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var platform = Application.DetectPlatform();
        ProcessStartInfo info;
        if (platform == RuntimePlatform.Windows)
        {
            // ShellExecute of an http(s) address hands it to the default browser.
            info = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            info = new ProcessStartInfo(platform == RuntimePlatform.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(url);
        }
        using var process = Process.Start(info);
    }
}

/// <summary>
/// Facts about the running application and the requests game code makes of its host (quit, reload), plus the
/// notifications the host raises (focus, pause, quitting).
/// </summary>
public static class Application
{
    private static string? languageOverride;
    private static string? dataFolder;
    private static string? version;

    /// <summary>Raised by <see cref="Quit"/>; the host closes the window.</summary>
    public static event Action? QuitRequested;

    /// <summary>Raised by <see cref="ReloadFirstScene"/>; the host rebuilds the first scene.</summary>
    public static event Action? ReloadRequested;

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>The application was paused (true) or resumed (false).</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>The application is about to exit.</summary>
    public static event Action? Quitting;

    /// <summary>Version text of the game (its informational version without build metadata).</summary>
    public static string Version
    {
        get => version ??= ReadVersion(Assembly.GetEntryAssembly() ?? typeof(Application).Assembly);
        set => version = value;
    }

    /// <summary>Always false: there is no editor.</summary>
    public static bool IsEditor => false;

    /// <summary>
    /// Set while the screen moves on its own (a level being played): the host keeps its full frame rate even when
    /// the player touches nothing. Otherwise an idle host may draw fewer frames to spare the processor.
    /// </summary>
    public static bool KeepFullFrameRate { get; set; }

    public static RuntimePlatform Platform { get; set; } = DetectPlatform();

    /// <summary>English name of the user's interface language ("English", "French", …, "Unknown").</summary>
    public static string SystemLanguage => languageOverride ?? LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>Forces <see cref="SystemLanguage"/> (tests, a command-line option); null goes back to the system's.</summary>
    public static string? SystemLanguageOverride
    {
        get => languageOverride;
        set => languageOverride = value;
    }

    /// <summary>The opener <see cref="OpenUrl"/> uses; replaced in tests.</summary>
    public static IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    /// <summary>
    /// Folder for saves and logs, resolved from the command line and environment on first use and created
    /// when missing. Hosts and tests may set it.
    /// </summary>
    public static string DataFolder
    {
        get
        {
            dataFolder ??= DataFolderResolver.Resolve(Environment.GetCommandLineArgs().Skip(1).ToArray(), Environment.GetEnvironmentVariable);
            Directory.CreateDirectory(dataFolder);
            return dataFolder;
        }
        set => dataFolder = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>
    /// Opens an absolute http or https address in the browser. Anything else is refused with an error line.
    /// Returns whether the address was handed to the opener.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            Log.Error($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            UrlOpener.Open(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>Asks the host to quit.</summary>
    public static void Quit()
    {
        if (QuitRequested is null) Log.Warning("Quit requested, but no host handles it");
        Raise(QuitRequested, nameof(QuitRequested));
    }

    /// <summary>Asks the host to start again from the first scene.</summary>
    public static void ReloadFirstScene()
    {
        if (ReloadRequested is null) Log.Warning("Reload requested, but no host handles it");
        Raise(ReloadRequested, nameof(ReloadRequested));
    }

    /// <summary>Called by hosts when the window gains or loses focus.</summary>
    public static void NotifyFocusChanged(bool hasFocus) => Raise(FocusChanged, hasFocus, nameof(FocusChanged));

    /// <summary>Called by hosts when the application is paused or resumed.</summary>
    public static void NotifyPauseChanged(bool paused) => Raise(PauseChanged, paused, nameof(PauseChanged));

    /// <summary>Called by hosts just before exit.</summary>
    public static void NotifyQuitting() => Raise(Quitting, nameof(Quitting));

    /// <summary>The English language name for a culture, or "Unknown".</summary>
    public static string LanguageOf(CultureInfo culture) => LanguageOf(culture.Name);

    /// <summary>The English language name for a culture name such as "fr-CA", or "Unknown".</summary>
    public static string LanguageOf(string cultureName)
    {
        // Read from the name, not the culture data, so it also works where culture data is not installed.
        var parts = cultureName.Replace('_', '-').Split('-');
        var code = parts[0].ToLowerInvariant();
        if (code == "zh")
            return parts.Skip(1).Any(p => p.Equals("Hant", StringComparison.OrdinalIgnoreCase) || p is "TW" or "HK" or "MO")
                ? "ChineseTraditional" : "ChineseSimplified";
        return Languages.TryGetValue(code, out var name) ? name : "Unknown";
    }

    public static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhone;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return RuntimePlatform.Windows;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return RuntimePlatform.MacOS;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return RuntimePlatform.Linux;
        return RuntimePlatform.Other;
    }

    internal static string ReadVersion(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }

    /// <summary>Clears handlers and overrides (tests).</summary>
    internal static void Reset()
    {
        QuitRequested = null; ReloadRequested = null; FocusChanged = null; PauseChanged = null; Quitting = null;
        languageOverride = null; dataFolder = null; version = null;
        Platform = DetectPlatform();
        UrlOpener = new SystemUrlOpener();
    }

    // Each handler runs even when an earlier one throws: a failing listener must not stop the save on quit.
    private static void Raise(Action? handlers, string name)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action>())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"{name} handler failed: {e}"); }
        }
    }

    private static void Raise(Action<bool>? handlers, bool value, string name)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<bool>>())
        {
            try { h(value); }
            catch (Exception e) { Log.Error($"{name} handler failed: {e}"); }
        }
    }

    private static readonly Dictionary<string, string> Languages = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese",
        ["ro"] = "Romanian", ["ru"] = "Russian", ["hr"] = "SerboCroatian", ["sr"] = "SerboCroatian", ["sk"] = "Slovak",
        ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai", ["tr"] = "Turkish",
        ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };
}
