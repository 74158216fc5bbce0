/*
 * Gives each localization test its own store, system language and translation table by replacing
 * static state in the constructor and resetting it in Dispose. Derived classes that override
 * Dispose must call the base, or the table and handlers leak into later tests.
 */
using Dunefall.Engine.App;
using Dunefall.Engine.Storage;
using Dunefall.Services;

namespace Dunefall.Tests.Services;

/// <summary>A fresh store, an English system and a small table for every test.</summary>
public abstract class LocalizationFixture : IDisposable
{
    /// <summary>
    /// Tests write "language" here directly to choose a language without raising the change event.
    /// </summary>
    protected readonly MemoryStorage Store = new();
    protected readonly Translations Table;

    protected LocalizationFixture()
    {
        KeyValueStorage.Current = Store;
        Application.SystemLanguageOverride = "English";
        // The event is static, so handlers left by an earlier test would otherwise still be
        // called.
        Translations.ClearLanguageChangedHandlers();
        Table = new Translations
        {
            AvailableLanguages = { 0, 1, 2 },
            Texts =
            {
                new TranslatedText("hello", "Hello", "Bonjour", "Hallo"),
                new TranslatedText("blank", "Fallback", "   ", ""),
                new TranslatedText("levelname_clash", "from texts", "from texts", "from texts"),
                new TranslatedText("short", "Only English"),
                new TranslatedText("about", "Dunefall (version)_by us", "Dunefall (version)_par nous", "Dunefall (version)_von uns"),
            },
            LevelNames = { new TranslatedText("levelname_1", "Dunes", "Dunes", "Dünen") },
        };
        Translations.SetInstance(Table);
    }

    public virtual void Dispose()
    {
        Translations.ClearLanguageChangedHandlers();
        Translations.SetInstance(null);
        Application.SystemLanguageOverride = null;
        KeyValueStorage.Current = new MemoryStorage();
    }
}
