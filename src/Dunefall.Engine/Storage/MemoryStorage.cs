namespace Dunefall.Engine.Storage;

/// <summary>
/// Typed key-value table kept in memory. Used directly in tests and as the working copy of
/// <see cref="FileStorage"/>.
/// </summary>
public class MemoryStorage : IKeyValueStorage
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    /// <summary>True when a write changed the table since the last <see cref="MarkClean"/>.</summary>
    protected bool IsDirty { get; private set; }

    /// <summary>Number of keys held.</summary>
    public int Count => values.Count;

    /// <summary>Every key and its typed value, in no particular order.</summary>
    public IEnumerable<KeyValuePair<string, StoredValue>> Entries => values;

    // keys already reported as holding another type than the one read; cleared when the key is written
    private readonly HashSet<string> mistypedReported = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
        => Find(key, StoredType.Int) is { } v ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Find(key, StoredType.Float) is { } v ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Find(key, StoredType.String) is { } v ? v.String! : defaultValue;

    /// <summary>
    /// The value when the key holds <paramref name="type"/>. A key of another type reads as absent; that is
    /// logged once, with the value, so it is never lost without a trace when the default is later written over it.
    /// </summary>
    private StoredValue? Find(string key, StoredType type)
    {
        if (!values.TryGetValue(Check(key), out var v)) return null;
        if (v.Type == type) return v;
        if (mistypedReported.Add(key))
            Log.Warning($"Stored value of '{key}' is {Describe(v.Type)}, not {Describe(type)}, so the default is used; it was {Text(v)}");
        return null;
    }

    private static string Describe(StoredType type) => type switch
    {
        StoredType.Int => "an integer",
        StoredType.Float => "a float",
        _ => "a text",
    };

    private static string Text(StoredValue v) => v.Type switch
    {
        StoredType.Int => v.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoredType.Float => v.Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => "\"" + v.String + "\"",
    };

    public void SetInt(string key, int value) => Put(key, StoredValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, StoredValue.Of(value));
    public void SetString(string key, string value)
        => Put(key, StoredValue.Of(value ?? throw new ArgumentNullException(nameof(value), $"Cannot store null under key '{key}'")));

    public bool HasKey(string key) => values.ContainsKey(Check(key));

    public void DeleteKey(string key)
    {
        if (values.Remove(Check(key))) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    /// <summary>Memory storage has nowhere to write; flushing only clears the dirty mark.</summary>
    public virtual void Flush() => MarkClean();

    protected void MarkClean() => IsDirty = false;
    protected void MarkDirty() => IsDirty = true;

    /// <summary>Replaces the whole table without marking it dirty (used when loading).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        values.Clear();
        mistypedReported.Clear();
        foreach (var (k, v) in entries) values[k] = v;
        IsDirty = false;
    }

    private void Put(string key, StoredValue value)
    {
        if (values.TryGetValue(Check(key), out var old) && old.SameAs(value)) return;
        values[key] = value;
        mistypedReported.Remove(key);
        IsDirty = true;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key), "Storage key must not be null");
}
