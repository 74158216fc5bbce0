using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Engine.Resources;

namespace Dunefall.Services;

/// <summary>
/// The translation table, loaded on first use and kept. Every text shown to the player is looked up here by key,
/// in the language stored under "language"; language 0 is the fallback where a text is empty.
/// </summary>
public sealed class Translations
{
    public const string LanguageKey = DataKeys.Language;
    /// <summary>The table's name among the content files.</summary>
    public const string ContentName = "texts/translations.json";

    /// <summary>Raised after the language number changed, with the table as sender.</summary>
    public static event EventHandler? LanguageChanged;

    public List<TranslatedText> Texts;
    public List<TranslatedText> LevelNames;
    private static Translations? _instance;
    /// <summary>Language numbers offered, in the order the language button cycles through them.</summary>
    public List<int> AvailableLanguages;

    // Languages whose missing texts were already reported, so a bad stored number warns once, not every frame.
    private static readonly HashSet<int> reportedLanguages = new();

    public Translations()
    {
        Texts = new();
        LevelNames = new();
        AvailableLanguages = new();
    }

    /// <summary>How the table is loaded on first use; the shipped file unless replaced.</summary>
    public static Func<Translations> Loader { get; set; } = LoadShipped;

    public static Translations Instance => _instance ??= Loader() ?? throw new InvalidOperationException("The translation loader returned nothing");

    /// <summary>Installs a table (null unloads it, so the next use loads again).</summary>
    public static void SetInstance(Translations? table)
    {
        _instance = table;
        reportedLanguages.Clear();
    }

    public static Translations LoadShipped() =>
        TranslationTableReader.Parse(ContentResources.LoadText(ContentName), ContentName);

    public static string Translate(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var table = Instance;
        var list = key.StartsWith(TranslationTableReader.LevelNamePrefix, StringComparison.Ordinal) ? table.LevelNames : table.Texts;
        TranslatedText? entry = null;
        foreach (var t in list)
        {
            if (t.Key == key) { entry = t; break; }
        }
        if (entry is null)
        {
            Log.Error("Text not found " + key);
            return "";
        }

        var n = GetLanguageNum();
        if (n >= 0 && n < entry.Strings.Count)
        {
            var text = entry.Strings[n];
            if (!string.IsNullOrWhiteSpace(text)) return text;
        }
        else if (n != 0 && reportedLanguages.Add(n))
        {
            Log.Warning($"Language {n} has no texts; showing language 0");
        }
        return entry.Strings.Count > 0 ? entry.Strings[0] ?? "" : "";
    }

    public static int GetLanguageNum() => DataStore.GetInt(LanguageKey, GetDefaultLanguageNum());

    public static void SetLanguageNum(int languageNum)
    {
        DataStore.SetInt(LanguageKey, languageNum);
        DataStore.SaveSoon(); // a choice the player made is kept like progress
        var handlers = LanguageChanged;
        handlers?.Invoke(Instance, EventArgs.Empty);
    }

    public static int GetDefaultLanguageNum() => LanguageNumFor(Application.SystemLanguage);

    /// <summary>The language number of a system language by its English name; 0 for any other.</summary>
    public static int LanguageNumFor(string? systemLanguage) => systemLanguage switch
    {
        "French" => 1,
        "German" => 2,
        "Spanish" => 3,
        "Finnish" => 4,
        "Italian" => 5,
        "Portuguese" => 6,
        _ => 0,
    };

    /// <summary>Switches to the language after the current one in <see cref="AvailableLanguages"/>, wrapping to the first.</summary>
    public void NextLanguage()
    {
        if (AvailableLanguages.Count == 0) throw new InvalidOperationException("No languages available");
        var i = AvailableLanguages.IndexOf(GetLanguageNum());
        var next = (i + 1) % AvailableLanguages.Count;
        SetLanguageNum(AvailableLanguages[next]);
    }

    /// <summary>For tests: forgets every language-changed handler.</summary>
    internal static void ClearLanguageChangedHandlers() => LanguageChanged = null;
}
