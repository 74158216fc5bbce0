/*
 * Checks the engine's application services: opening web addresses, raising application events,
 * naming the language and version, choosing the data folder and handling files in it. Application
 * holds its openers, handlers and folder in static state, so the test classes that change it reset
 * it before and after each case. The folder choice is tested through lookup functions in place of
 * the real environment, while the file operations run in a real temporary folder. Failures of
 * openers and handlers show up as log lines, bad names and arguments as exceptions.
 */
using System.Globalization;
using Dunefall.Engine.App;
using Dunefall.Engine.Tests.Support;

namespace Dunefall.Engine.Tests.App;

public sealed class ApplicationTests : IDisposable
{
    /// <summary>
    /// Takes the place of the system browser, so a test can see exactly what would have been
    /// opened.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string url) => Opened.Add(url);
    }

    /// <summary>
    /// The reset here clears what earlier tests left behind; the one in Dispose drops this test's
    /// opener, handlers and language override.
    /// </summary>
    public ApplicationTests() => Application.Reset();
    public void Dispose() => Application.Reset();

    /// <summary>
    /// The opener gets the parsed address, not the raw text: a space becomes %20, a bare host gains
    /// a slash, scheme and host turn to lower case, and query and fragment survive.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help?q=a b", "https://example.org/help?q=a%20b")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/x#top", "https://example.org/x#top")]
    public void Http_and_https_addresses_reach_the_opener_as_one_escaped_address(string url, string expected)
    {
        var opener = new RecordingOpener();
        Application.UrlOpener = opener;
        Assert.True(Application.OpenUrl(url));
        Assert.Equal(new[] { expected }, opener.Opened);
    }

    /// <summary>
    /// On Unix a path such as /usr/bin/xterm parses as an absolute file address, so testing for an
    /// absolute address would not be enough: the scheme itself must be http or https.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.org")]
    [InlineData("--help")]
    [InlineData("mailto:a@example.org")]
    [InlineData("")]
    public void Other_addresses_are_refused_with_an_error_line(string url)
    {
        using var log = new CaptureLogSink();
        var opener = new RecordingOpener();
        Application.UrlOpener = opener;
        Assert.False(Application.OpenUrl(url));
        Assert.Empty(opener.Opened);
        Assert.Equal($"Refused to open '{url}': only http and https addresses are opened", Assert.Single(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_failing_opener_is_reported_not_thrown()
    {
        using var log = new CaptureLogSink();
        Application.UrlOpener = new ThrowingOpener();
        Assert.False(Application.OpenUrl("https://example.org/"));
        Assert.Equal("Could not open 'https://example.org/': no browser", Assert.Single(log.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// Process.Start throws this exception type when a program cannot be started, so the case
    /// resembles a machine without a browser.
    /// </summary>
    private sealed class ThrowingOpener : IUrlOpener
    {
        public void Open(string url) => throw new System.ComponentModel.Win32Exception("no browser");
    }

    [Fact]
    public void Requests_and_notifications_reach_every_handler_even_after_one_fails()
    {
        using var log = new CaptureLogSink();
        var seen = new List<string>();
        // The failing handler is registered first on purpose. A plain event call would stop at its
        // exception and never reach the next one, so the handlers have to be called one by one.
        Application.QuitRequested += () => throw new InvalidOperationException("boom");
        Application.QuitRequested += () => seen.Add("quit");
        Application.ReloadRequested += () => seen.Add("reload");
        Application.FocusChanged += f => seen.Add($"focus {f}");
        Application.PauseChanged += p => seen.Add($"pause {p}");
        Application.Quitting += () => seen.Add("quitting");

        Application.Quit();
        Application.ReloadFirstScene();
        Application.NotifyFocusChanged(false);
        Application.NotifyPauseChanged(true);
        Application.NotifyQuitting();

        Assert.Equal(new[] { "quit", "reload", "focus False", "pause True", "quitting" }, seen);
        // Exactly one error is logged, carrying the exception's message, so the handlers that
        // worked add none.
        Assert.Contains("boom", Assert.Single(log.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// The region is dropped except for Chinese, where it or the script decides between the two
    /// written forms: zh-CN names no script and must still come out as simplified. The empty name
    /// is the invariant culture and, like the made-up xx-YY, has no language to report.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("fr-CA", "French")]
    [InlineData("de-AT", "German")]
    [InlineData("es-MX", "Spanish")]
    [InlineData("fi-FI", "Finnish")]
    [InlineData("it", "Italian")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("", "Unknown")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("xx-YY", "Unknown")]
    public void System_language_is_named_from_the_culture(string culture, string expected)
    {
        Assert.Equal(expected, Application.LanguageOf(culture));
    }

    [Fact]
    public void System_language_can_be_overridden()
    {
        Application.SystemLanguageOverride = "Finnish";
        Assert.Equal("Finnish", Application.SystemLanguage);
        // Null takes the override away, and the language follows the current UI culture again.
        Application.SystemLanguageOverride = null;
        Assert.Equal(Application.LanguageOf(CultureInfo.CurrentUICulture), Application.SystemLanguage);
    }

    [Fact]
    public void Version_is_the_informational_version_without_build_metadata()
    {
        var v = Application.ReadVersion(typeof(Application).Assembly);
        // Only the start is compared, which leaves room for a pre-release suffix; anything from
        // the "+" on is build metadata and must be cut. Raising the version means changing this
        // text too.
        Assert.StartsWith("0.1.0", v);
        Assert.DoesNotContain("+", v);
        Assert.False(Application.IsEditor);
    }
}

public class DataFolderTests
{
    /// <summary>
    /// Makes an environment lookup from a list. For a missing name FirstOrDefault returns an empty
    /// tuple whose Value is null, just like an unset variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars)
        => name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// HOME and APPDATA are both set, so the resulting path reveals which of them a platform uses.
    /// </summary>
    private static readonly Func<string, string?> Home = Env(("HOME", "/home/ann"), ("APPDATA", "/roaming"));

    [Fact]
    public void Command_line_wins_over_environment_and_platform_default()
    {
        var env = Env(("DUNEFALL_DATA_DIR", "/from/env"), ("HOME", "/home/ann"));
        // The variable is set in all four calls, yet counts only when the arguments name no
        // folder. Both spellings of the option work, and a relative folder is made absolute
        // against the current directory.
        Assert.Equal("/from/args", DataFolderResolver.Resolve(["--fullscreen", "--data-dir", "/from/args"], env, RuntimePlatform.Linux));
        Assert.Equal("/from/args", DataFolderResolver.Resolve(["--data-dir=/from/args"], env, RuntimePlatform.Linux));
        Assert.Equal("/from/env", DataFolderResolver.Resolve([], env, RuntimePlatform.Linux));
        Assert.Equal(Path.GetFullPath("rel/dir"), DataFolderResolver.Resolve(["--data-dir", "rel/dir"], env, RuntimePlatform.Linux));
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, null, "/home/ann/.local/share/Dunefall")]
    [InlineData(RuntimePlatform.Linux, "/xdg/data", "/xdg/data/Dunefall")]
    [InlineData(RuntimePlatform.Linux, "relative/xdg", "/home/ann/.local/share/Dunefall")]
    [InlineData(RuntimePlatform.MacOS, null, "/home/ann/Library/Application Support/Dunefall")]
    public void Platform_defaults(RuntimePlatform platform, string? xdg, string expected)
    {
        // Answers for XDG_DATA_HOME itself and passes other names on to Home. A relative value
        // there is ignored, so the path falls back to the one under HOME.
        Func<string, string?> env = name => name == "XDG_DATA_HOME" ? xdg : Home(name);
        Assert.Equal(expected, DataFolderResolver.Resolve([], env, platform));
    }

    [Fact]
    public void Windows_default_is_under_appdata()
    {
        // Path.Combine builds the expected path because the separator comes from the machine
        // running the test, not from the platform passed in.
        Assert.Equal(Path.Combine("/roaming", "Dunefall"), DataFolderResolver.Resolve([], Home, RuntimePlatform.Windows));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir|--fullscreen")]
    [InlineData("--data-dir=")]
    [InlineData("--data-dir| ")]
    public void A_data_dir_without_a_folder_is_an_error(string joined)
    {
        // The bar separates arguments within one string: "--data-dir|--fullscreen" becomes two,
        // and the second must be seen as an option, not taken as the folder. A folder of only
        // spaces counts as missing.
        var args = joined.Split('|');
        var e = Assert.Throws<ArgumentException>(() => DataFolderResolver.Resolve(args, Home, RuntimePlatform.Linux));
        Assert.Contains("--data-dir needs a folder", e.Message);
    }

    [Fact]
    public void No_home_is_a_clear_error()
    {
        // The lookup knows no variable at all; the message has to name both ways out, setting HOME
        // or passing the option.
        var e = Assert.Throws<InvalidOperationException>(() => DataFolderResolver.Resolve([], _ => null, RuntimePlatform.Linux));
        Assert.Contains("HOME", e.Message);
        Assert.Contains("--data-dir", e.Message);
    }
}

public sealed class DataFilesTests : IDisposable
{
    private readonly TempFolder dir = new();

    public DataFilesTests()
    {
        Application.Reset();
        // Set after the reset, so that the reset cannot undo it. The folder is only named here,
        // not created, which lets the first test watch it appear.
        Application.DataFolder = Path.Combine(dir.Path, "data");
    }

    public void Dispose()
    {
        Application.Reset();
        dir.Dispose();
    }

    [Fact]
    public void Exists_read_and_delete_work_inside_the_data_folder_which_is_made_on_demand()
    {
        Assert.False(DataFiles.Exists("saveData.txt"));
        // Even asking whether a file exists creates the folder, so the direct write below finds it
        // in place.
        Assert.True(Directory.Exists(Path.Combine(dir.Path, "data")));
        File.WriteAllText(Path.Combine(dir.Path, "data", "saveData.txt"), "{\"IntData\":[]}");
        Assert.True(DataFiles.Exists("saveData.txt"));
        Assert.Equal("{\"IntData\":[]}", DataFiles.ReadAllText("saveData.txt"));
        DataFiles.Delete("saveData.txt");
        Assert.False(DataFiles.Exists("saveData.txt"));
        DataFiles.Delete("saveData.txt"); // already gone: no error
    }

    /// <summary>
    /// The rules do not depend on the system running the test: a backslash and a colon are legal in
    /// Linux file names but are refused there too, since on Windows they would lead to another
    /// folder or drive.
    /// </summary>
    [Theory]
    [InlineData("../prefs.json", "contains a folder separator")]
    [InlineData("sub/file.txt", "contains a folder separator")]
    [InlineData(@"..\file.txt", "contains a folder separator")]
    [InlineData("/etc/passwd", "contains a folder separator")]
    [InlineData("..", "is not a file name")]
    [InlineData("C:file.txt", "contains ':'")]
    [InlineData("a\0b", "contains an invalid character")]
    public void Names_that_leave_the_folder_are_refused(string name, string problem)
    {
        // This file lies one level above the data folder, just where "../prefs.json" would lead.
        // If Delete followed that name, the last assertion would find it gone.
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "keep");
        var e = Assert.Throws<ArgumentException>(() => DataFiles.Delete(name));
        Assert.Contains($"'{name}' {problem}", e.Message);
        Assert.Throws<ArgumentException>(() => DataFiles.Exists(name));
        Assert.Throws<ArgumentException>(() => DataFiles.ReadAllText(name));
        Assert.True(File.Exists(Path.Combine(dir.Path, "prefs.json")));
    }
}
