using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Engine.Rendering;

namespace Dunefall.Services;

/// <summary>
/// Keeps a text field in the player's language: fills it when it starts, again on every language change while
/// enabled, and on enabling when the language changed while it was hidden. In the text, "(version)" becomes the
/// version and an underscore a line break; the result may be upper-cased and placed into a pattern ("{0}  ▶").
/// </summary>
public class TranslateText : Component
{
    public const string VersionMarker = "(version)";

    [SerializeField] private string key = "";

    /// <summary>Shows the text upper-cased, as titles and big buttons do.</summary>
    public bool UpperCase;

    /// <summary>Where the translated text goes: "{0}" stands for it.</summary>
    public string Pattern = "{0}";

    // The language the field shows; -1 before its first fill.
    [NonSerialized] private int shownLanguage = -1;

    public string Key
    {
        get => key;
        set => key = value ?? "";
    }

    /// <summary>
    /// Finds the text field on an object and returns a way to set its text, or null when it has none. Knows the
    /// world-space text mesh and the interface text label.
    /// </summary>
    public static Func<SceneObject, Action<string>?> FindTextField { get; set; } = DefaultTextField;

    public static Action<string>? DefaultTextField(SceneObject obj) =>
        obj.GetComponent<TextMesh>() is { } mesh ? text => mesh.Text = text
        : obj.GetComponent<Engine.UI.Text>() is { } label ? text => label.Value = text
        : null;

    /// <summary>Keeps the text field on <paramref name="target"/> in the player's language, and fills it at once.</summary>
    public static TranslateText Attach(SceneObject target, string key, bool upperCase = false, string pattern = "{0}")
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = target.GetComponent<TranslateText>() ?? target.AddComponent<TranslateText>();
        t.Key = key;
        t.UpperCase = upperCase;
        t.Pattern = pattern;
        t.Refresh();
        return t;
    }

    protected override void Start() => Refresh();

    protected override void OnEnable()
    {
        Translations.LanguageChanged -= OnLanguageChanged;
        Translations.LanguageChanged += OnLanguageChanged;
        // hidden while the language changed: catch up now rather than show the old language
        if (shownLanguage >= 0 && shownLanguage != Translations.GetLanguageNum()) Refresh();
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
        shownLanguage = Translations.GetLanguageNum();
        var text = Translations.Translate(key);
        text = text.Replace(VersionMarker, Application.Version, StringComparison.Ordinal).Replace('_', '\n');
        if (UpperCase) text = text.ToUpperInvariant();
        if (!string.IsNullOrEmpty(Pattern) && Pattern != "{0}") text = Pattern.Replace("{0}", text, StringComparison.Ordinal);
        setText(text);
    }
}
