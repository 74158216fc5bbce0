/*
 * Pins down what the JSON table parser accepts and how it refuses the rest. One good table is
 * checked for content and order; each bad one breaks a single rule and must raise
 * InvalidDataException with a message that leads to the faulty entry.
 */
using Dunefall.Services;

namespace Dunefall.Tests.Services;

public class TranslationTableReaderTests
{
    private const string Good = """
        { "availableLanguages": [0, 1],
          "texts": { "a": ["A", "À"], "b": ["B", ""] },
          "levelNames": { "levelname_1": ["One", "Un"] } }
        """;

    [Fact]
    public void Reads_languages_texts_and_level_names_in_order()
    {
        var t = TranslationTableReader.Parse(Good, "t.json");
        Assert.Equal(new[] { 0, 1 }, t.AvailableLanguages);
        Assert.Equal(new[] { "a", "b" }, t.Texts.Select(x => x.Key));
        // An empty text is allowed and kept as it is, whereas a null one is refused below.
        Assert.Equal(new[] { "B", "" }, t.Texts[1].Strings);
        Assert.Equal("Un", t.LevelNames.Single().Strings[1]);
    }

    /// <summary>
    /// The highest language number sets how many texts a key needs: languages 0 and 2 call for
    /// three texts, so ["A", "B"] is refused even though only two languages are offered. Level
    /// names and other texts are kept apart by the "levelname_" prefix, checked in both directions.
    /// The first case lacks its closing brace.
    /// </summary>
    [Theory]
    [InlineData("""{ "availableLanguages": [0], "texts": { "a": ["A"] }, "levelNames": {} """, "t.json: not valid JSON")]
    [InlineData("""[]""", "t.json: the file must hold one object")]
    [InlineData("""{ "availableLanguages": [0], "texts": {}, "levelNames": {}, "txets": {} }""", "t.json: unknown field \"txets\"")]
    [InlineData("""{ "availableLanguages": [0], "levelNames": {} }""", "t.json: missing field \"texts\"")]
    [InlineData("""{ "availableLanguages": [], "texts": {}, "levelNames": {} }""", "t.json: availableLanguages: at least one language is needed")]
    [InlineData("""{ "availableLanguages": [0, -1], "texts": {}, "levelNames": {} }""", "t.json: availableLanguages[1]: expected a language number 0 or more, found -1")]
    [InlineData("""{ "availableLanguages": [0, 0], "texts": {}, "levelNames": {} }""", "t.json: availableLanguages[1]: language 0 is listed twice")]
    [InlineData("""{ "availableLanguages": [0, 2], "texts": { "a": ["A", "B"] }, "levelNames": {} }""", "t.json: texts.\"a\": has 2 texts, needs one for each language 0 to 2")]
    [InlineData("""{ "availableLanguages": [0], "texts": { "a": ["A"], "a": ["B"] }, "levelNames": {} }""", "t.json: texts.\"a\": key appears twice")]
    [InlineData("""{ "availableLanguages": [0], "texts": { "a": ["A", null] }, "levelNames": {} }""", "t.json: texts.\"a\"[1]: expected a text, found null")]
    [InlineData("""{ "availableLanguages": [0], "texts": { "a": "A" }, "levelNames": {} }""", "t.json: texts.\"a\": expected an array")]
    [InlineData("""{ "availableLanguages": [0], "texts": { "levelname_2": ["X"] }, "levelNames": {} }""", "t.json: texts.\"levelname_2\": keys beginning with \"levelname_\" belong in levelNames")]
    [InlineData("""{ "availableLanguages": [0], "texts": {}, "levelNames": { "world": ["X"] } }""", "t.json: levelNames.\"world\": level name keys must begin with \"levelname_\"")]
    [InlineData("""{ "availableLanguages": [0], "texts": { " ": ["X"] }, "levelNames": {} }""", "t.json: texts: a key is empty")]
    public void Bad_tables_are_refused_naming_the_file_and_place(string json, string expectedStart)
    {
        // "t.json" is only a label for the messages, as the JSON itself is passed in. Just the
        // start is compared, which leaves room for further detail after it.
        var e = Assert.Throws<InvalidDataException>(() => TranslationTableReader.Parse(json, "t.json"));
        Assert.StartsWith(expectedStart, e.Message);
    }
}
