/*
 * Covers the static translation lookup: which language applies, which text a key gives, and what
 * happens when either is missing. The stored "language" number decides, and the system language
 * stands in when none is stored. Most tests put a number into the fixture's store and read the
 * result back through the static methods, while the last ones cover the language cycle and the
 * loading of the shared table.
 */
using System.Globalization;
using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Services;

namespace Dunefall.Tests.Services;

public class TranslationsTests : LocalizationFixture
{
    [Theory]
    [InlineData(0, "hello", "Hello")]
    [InlineData(1, "hello", "Bonjour")]
    [InlineData(2, "hello", "Hallo")]
    [InlineData(1, "blank", "Fallback")] // only spaces: language 0
    [InlineData(2, "blank", "Fallback")] // empty: language 0
    [InlineData(2, "levelname_1", "Dünen")]
    public void Translate_in_the_stored_language_with_language_0_as_fallback(int language, string key, string expected)
    {
        Store.SetInt("language", language);
        Assert.Equal(expected, Translations.Translate(key));
    }

    [Fact]
    public void Level_name_keys_are_looked_up_only_among_level_names()
    {
        using var log = new CaptureLogSink();
        // The key does exist among the ordinary texts, but its "levelname_" prefix sends the
        // lookup to the level names alone, so it counts as missing.
        Assert.Equal("", Translations.Translate("levelname_clash"));
        Assert.True(log.Contains("Text not found levelname_clash"));
    }

    [Fact]
    public void Missing_key_logs_and_gives_empty_text()
    {
        using var log = new CaptureLogSink();
        Assert.Equal("", Translations.Translate("Hello")); // case-sensitive
        Assert.Equal(new[] { "Text not found Hello" }, log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Language_beyond_an_entrys_texts_shows_language_0_and_warns_once()
    {
        // The warning is given once per language number, not per key. Language 2 warns because
        // "short" has a single text; language 9 warns on "hello" and stays quiet on "short"; -1 is
        // a new number and warns again.
        using var log = new CaptureLogSink();
        Store.SetInt("language", 2);
        Assert.Equal("Only English", Translations.Translate("short"));
        Store.SetInt("language", 9);
        Assert.Equal("Hello", Translations.Translate("hello"));
        Assert.Equal("Only English", Translations.Translate("short"));
        Store.SetInt("language", -1);
        Assert.Equal("Hello", Translations.Translate("hello"));
        Assert.Equal(new[] { "Language 2 has no texts; showing language 0", "Language 9 has no texts; showing language 0",
            "Language -1 has no texts; showing language 0" }, log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("French", 1)]
    [InlineData("German", 2)]
    [InlineData("Spanish", 3)]
    [InlineData("Finnish", 4)]
    [InlineData("Italian", 5)]
    [InlineData("Portuguese", 6)]
    [InlineData("Japanese", 0)]
    [InlineData("English", 0)]
    [InlineData("Unknown", 0)]
    public void Without_a_stored_language_the_system_language_decides(string system, int expected)
    {
        // Languages outside the known list, such as Japanese, give 0.
        Application.SystemLanguageOverride = system;
        Assert.Equal(expected, Translations.GetDefaultLanguageNum());
        Assert.Equal(expected, Translations.GetLanguageNum());
        Assert.False(Store.HasKey("language")); // reading does not store
        // A stored number wins over the system language, whatever that is.
        Store.SetInt("language", 2);
        Assert.Equal(2, Translations.GetLanguageNum());
    }

    [Theory]
    [InlineData("fi-FI", 4)]
    [InlineData("pt-BR", 6)]
    [InlineData("ja-JP", 0)]
    public void The_user_interface_culture_is_the_system_language(string culture, int expected)
    {
        var previous = CultureInfo.CurrentUICulture;
        try
        {
            // Without the override the culture of the current thread decides. It is restored
            // afterwards, so other tests do not inherit it.
            Application.SystemLanguageOverride = null;
            CultureInfo.CurrentUICulture = new CultureInfo(culture);
            Assert.Equal(expected, Translations.GetLanguageNum());
        }
        finally { CultureInfo.CurrentUICulture = previous; }
    }

    [Fact]
    public void SetLanguageNum_stores_traces_and_notifies_with_the_table_as_sender()
    {
        using var log = new CaptureLogSink();
        var senders = new List<object?>();
        Translations.LanguageChanged += (s, e) => { senders.Add(s); Assert.Same(EventArgs.Empty, e); };
        Translations.SetLanguageNum(2);
        // The odd default of -5 would show up if nothing had been stored.
        Assert.Equal(2, Store.GetInt("language", -5));
        Assert.True(log.Contains("DATA language = 2"));
        Assert.Equal(new object?[] { Table }, senders);
    }

    /// <summary>
    /// The fixture offers 0, 1 and 2. From 2 the next is 0, and 5 is not in the list, so it also
    /// leads to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)] // the last wraps to the first
    [InlineData(5, 0)] // a language that is not offered moves to the first
    public void NextLanguage_cycles_through_the_available_languages(int current, int expected)
    {
        Store.SetInt("language", current);
        Table.NextLanguage();
        Assert.Equal(expected, Translations.GetLanguageNum());
    }

    [Fact]
    public void NextLanguage_without_languages_fails_clearly()
    {
        // Called on a table of its own, as the fixture's table does have languages.
        var empty = new Translations();
        Assert.Equal("No languages available", Assert.Throws<InvalidOperationException>(empty.NextLanguage).Message);
    }

    [Fact]
    public void Instance_loads_once_through_the_loader_and_again_after_unloading()
    {
        var loads = 0;
        var previous = Translations.Loader;
        try
        {
            // The counter shows how often the table is really built.
            Translations.Loader = () => { loads++; return new Translations(); };
            Translations.SetInstance(null);
            // Two reads give the same object from one load; setting the instance to null makes the
            // next read load again.
            Assert.Same(Translations.Instance, Translations.Instance);
            Assert.Equal(1, loads);
            Translations.SetInstance(null);
            _ = Translations.Instance;
            Assert.Equal(2, loads);
        }
        finally { Translations.Loader = previous; }
    }
}
