/*
 * Checks the translation table that ships with the game, as the loader returns it, for gaps that
 * would only show up in play. The table is loaded once for the class and only read. The checks
 * cover completeness per language, keys the game needs, matching placeholders and well-formed
 * links.
 */
using System.Text.RegularExpressions;
using Dunefall.Services;

namespace Dunefall.Tests.Services;

public partial class ShippedTranslationsTests
{
    private static readonly Translations Shipped = Translations.LoadShipped();

    private static IEnumerable<TranslatedText> All => Shipped.Texts.Concat(Shipped.LevelNames);

    [Fact]
    public void Offers_the_seven_languages_and_every_key_has_all_seven_texts()
    {
        // Sorted first, so the table may list its languages in any order.
        Assert.Equal(Enumerable.Range(0, 7), Shipped.AvailableLanguages.Order());
        var incomplete = All
            .Where(t => t.Strings.Count != 7 || t.Strings.Any(string.IsNullOrWhiteSpace))
            .Select(t => t.Key)
            .ToList();
        Assert.Empty(incomplete);
    }

    [Theory]
    [InlineData("level")]
    [InlineData("mission_playlevels")]
    [InlineData("mission_earncrowns")]
    [InlineData("mission_collectcookies")]
    [InlineData("selectspecialsodabutton")]
    [InlineData("terms_toslink")]
    [InlineData("terms_pplink")]
    [InlineData("town_profitperday")]
    [InlineData("boostvalue_energy")]
    [InlineData("boostvalue_cookies")]
    [InlineData("boostvalue_soda")]
    [InlineData("boostvalue_coins")]
    [InlineData("boostvalue_spins")]
    [InlineData("boostvalue_crowns")]
    [InlineData("NA")]
    public void Holds_every_key_the_game_logic_asks_for(string key)
    {
        Assert.Contains(Shipped.Texts, t => t.Key == key);
    }

    [Fact]
    public void Every_language_keeps_the_placeholders_of_the_english_text()
    {
        // Offenders are collected rather than asserted one by one, so a failure lists them all;
        // "level[3]" would mean the text for language 3 under key "level".
        var wrong = new List<string>();
        foreach (var t in All)
        {
            var english = Placeholders(t.Strings[0]);
            for (var n = 1; n < t.Strings.Count; n++)
                if (!english.SetEquals(Placeholders(t.Strings[n]))) wrong.Add($"{t.Key}[{n}]");
        }
        Assert.Empty(wrong);
        // Formats are filled with string.Format; a stray brace would throw at run time.
        foreach (var t in All)
            foreach (var s in t.Strings)
                _ = string.Format(s, "x");
    }

    [Fact]
    public void Links_are_https_addresses()
    {
        foreach (var key in new[] { "terms_toslink", "terms_pplink" })
            foreach (var s in Shipped.Texts.Single(t => t.Key == key).Strings)
                Assert.True(Uri.TryCreate(s, UriKind.Absolute, out var u) && u.Scheme == "https", $"{key}: {s}");
    }

    /// <summary>
    /// Compared as sets, so a translation may reorder or repeat placeholders but not drop or add
    /// one: "{0} of {1}" matches "{1}: {0}". Without a version marker an empty string is added,
    /// equally on both sides, so it does not affect the comparison.
    /// </summary>
    private static HashSet<string> Placeholders(string s) =>
        PlaceholderPattern().Matches(s).Select(m => m.Value).Append(s.Contains("(version)") ? "(version)" : "").ToHashSet();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
