namespace Dunefall.Services;

/// <summary>One key of the translation table: <c>Strings[n]</c> is the text in language number n.</summary>
public sealed class TranslatedText
{
    /// <summary>Compared exactly, case-sensitive.</summary>
    public string Key = "";
    public List<string> Strings = new();

    public TranslatedText() { }

    public TranslatedText(string key, params string[] strings)
    {
        Key = key;
        Strings = [.. strings];
    }
}
