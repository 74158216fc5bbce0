using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Engine.Rendering;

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
    /// Finds the text field on an object and returns a way to set its text, or null when it has none. Knows the
    /// world-space text mesh and the interface text label.
    /// </summary>
    public static Func<SceneObject, Action<string>?> FindTextField { get; set; } = DefaultTextField;

    public static Action<string>? DefaultTextField(SceneObject obj) =>
        obj.GetComponent<TextMesh>() is { } mesh ? text => mesh.Text = text
        : obj.GetComponent<Engine.UI.Text>() is { } label ? text => label.Value = text
        : null;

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
        text = text.Replace(VersionMarker, Application.Version, StringComparison.Ordinal).Replace('_', '\n');
        setText(text);
    }
}
