namespace Dunefall.Engine.Storage;

/// <summary>
/// Persistent typed settings: each key holds one integer, float or string. Reading a key with another type than
/// it holds returns the caller's default. Writes stay in memory until <see cref="Flush"/>.
/// </summary>
public interface IKeyValueStorage
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores an integer; the key's previous value of any type is replaced.</summary>
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to durable storage; does nothing when nothing changed.</summary>
    void Flush();
}

/// <summary>The storage the game reads and writes; hosts install a file store at start, tests a fresh memory store.</summary>
public static class KeyValueStorage
{
    private static IKeyValueStorage current = new MemoryStorage();

    /// <summary>The active storage (a <see cref="MemoryStorage"/> until a host sets one).</summary>
    public static IKeyValueStorage Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
