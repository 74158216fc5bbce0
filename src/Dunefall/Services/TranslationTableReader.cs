/*
 * Turns the JSON text of the translation table into a filled Translations, which
 * Translations.LoadShipped hands on as the table in use. Parse first checks the shape of the root,
 * then reads the languages, because the highest language number decides how many texts each key
 * must have. ReadEntries then runs once for the ordinary texts and once for the level names, with
 * a flag that reverses its rule on key prefixes. The methods share no state, and rule violations
 * end in an InvalidDataException built by Fail.
 */
using System.Text.Json;

namespace Dunefall.Services;

/// <summary>
/// Reads the translation table file:
/// <code>
/// { "availableLanguages": [0, 1, …],
///   "texts":      { "key": ["text in language 0", "text in language 1", …], … },
///   "levelNames": { "levelname_…": [ … ], … } }
/// </code>
/// Every problem is reported with the file and the place in it, and nothing half-read is returned.
/// </summary>
public static class TranslationTableReader
{
    /// <summary>
    /// Translations.Translate picks the list to search by this same prefix, so a key stored in the
    /// wrong section would not be found.
    /// </summary>
    public const string LevelNamePrefix = "levelname_";

    public static Translations Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // JsonException counts lines and positions from zero, hence the + 1; the position
            // counts bytes, not characters.
            throw Fail(source, $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}");
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(source, "the file must hold one object");

            // JsonDocument accepts repeated names and TryGetProperty returns the last, so without
            // this set an earlier section would be dropped silently.
            var seen = new HashSet<string>();
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is not ("availableLanguages" or "texts" or "levelNames"))
                    throw Fail(source, $"unknown field \"{p.Name}\" (expected availableLanguages, texts, levelNames)");
                if (!seen.Add(p.Name)) throw Fail(source, $"field \"{p.Name}\" appears twice");
            }

            var result = new Translations();
            result.AvailableLanguages.AddRange(ReadLanguages(Required(root, "availableLanguages", source), source));
            // Texts are indexed by language number, not by place in the list: languages [0, 2, 5]
            // need 6 texts per key. Max would throw on an empty list, which ReadLanguages has
            // already refused.
            var needed = result.AvailableLanguages.Max() + 1;
            result.Texts.AddRange(ReadEntries(Required(root, "texts", source), "texts", needed, levelNames: false, source));
            result.LevelNames.AddRange(ReadEntries(Required(root, "levelNames", source), "levelNames", needed, levelNames: true, source));
            return result;
        }
    }

    private static JsonElement Required(JsonElement root, string name, string source) =>
        root.TryGetProperty(name, out var v) ? v : throw Fail(source, $"missing field \"{name}\"");

    /// <summary>
    /// Keeps the file's order, since NextLanguage cycles through the list as it stands.
    /// </summary>
    private static List<int> ReadLanguages(JsonElement e, string source)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(source, "availableLanguages: expected an array of language numbers");
        var list = new List<int>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number; for a
            // fraction such as 1.5 it returns false.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var n) || n < 0)
                throw Fail(source, $"availableLanguages[{i}]: expected a language number 0 or more, found {item.GetRawText()}");
            if (list.Contains(n)) throw Fail(source, $"availableLanguages[{i}]: language {n} is listed twice");
            list.Add(n);
            i++;
        }
        if (list.Count == 0) throw Fail(source, "availableLanguages: at least one language is needed");
        return list;
    }

    private static List<TranslatedText> ReadEntries(JsonElement e, string section, int needed, bool levelNames, string source)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(source, $"{section}: expected an object of key → texts");
        var list = new List<TranslatedText>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            var where = $"{section}.\"{p.Name}\"";
            if (string.IsNullOrWhiteSpace(p.Name)) throw Fail(source, $"{section}: a key is empty");
            if (!keys.Add(p.Name)) throw Fail(source, $"{where}: key appears twice");
            var isLevelName = p.Name.StartsWith(LevelNamePrefix, StringComparison.Ordinal);
            if (levelNames && !isLevelName)
                throw Fail(source, $"{where}: level name keys must begin with \"{LevelNamePrefix}\"");
            if (!levelNames && isLevelName)
                throw Fail(source, $"{where}: keys beginning with \"{LevelNamePrefix}\" belong in levelNames");
            if (p.Value.ValueKind != JsonValueKind.Array)
                throw Fail(source, $"{where}: expected an array with one text per language number");

            var strings = new List<string>();
            var i = 0;
            foreach (var item in p.Value.EnumerateArray())
            {
                // A JSON null is refused here, but an empty text passes: Translate shows language
                // 0 in its place.
                if (item.ValueKind != JsonValueKind.String)
                    throw Fail(source, $"{where}[{i}]: expected a text, found {item.GetRawText()}");
                strings.Add(item.GetString()!);
                i++;
            }
            // Only too few texts is an error; extra ones are kept. With needed = 3, two texts fail
            // with "needs one for each language 0 to 2".
            if (strings.Count < needed)
                throw Fail(source, $"{where}: has {strings.Count} texts, needs one for each language 0 to {needed - 1}");
            list.Add(new TranslatedText { Key = p.Name, Strings = strings });
        }
        return list;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside an
    /// expression, as Required does.
    /// </summary>
    private static InvalidDataException Fail(string source, string problem) => new($"{source}: {problem}");
}
