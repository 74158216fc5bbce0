using System.Reflection;
using Dunefall.Engine;

namespace Dunefall.Services;

/// <summary>
/// Keeps a text field in the player's language: fills it when it starts and again on every language change
/// while enabled. In the text, "(version)" becomes the version and an underscore a line break.
/// </summary>
public class TranslateText : Component
{
    public const string VersionMarker = "(version)";

    [SerializeField] private string key = "";

    public string Key
    {
        get => key;
        set => key = value ?? "";
    }

    /// <summary>
    /// Finds the text field on an object and returns a way to set its text, or null when it has none. Hosts
    /// install the lookup for their text widgets.
    /// </summary>
    public static Func<SceneObject, Action<string>?> FindTextField { get; set; } = _ => null;

    /// <summary>The application's version text.</summary>
    public static Func<string> VersionText { get; set; } = DefaultVersion;

    protected override void Start() => Refresh();

    protected override void OnEnable()
    {
        Translations.LanguageChanged -= OnLanguageChanged;
        Translations.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDisable() => Translations.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(object? sender, EventArgs e) => Refresh();

    public void Refresh()
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Error("No key set", this);
            return;
        }
        var setText = FindTextField(SceneObject);
        if (setText is null)
        {
            Log.Error("No text component", this);
            return;
        }
        var text = Translations.Translate(key);
        text = text.Replace(VersionMarker, VersionText(), StringComparison.Ordinal).Replace('_', '\n');
        setText(text);
    }

    private static string DefaultVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(TranslateText).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return assembly.GetName().Version?.ToString(3) ?? "";
        var plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
