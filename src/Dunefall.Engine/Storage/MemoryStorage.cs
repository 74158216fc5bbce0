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

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(Check(key), out var v) && v.Type == StoredType.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(Check(key), out var v) && v.Type == StoredType.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(Check(key), out var v) && v.Type == StoredType.String ? v.String! : defaultValue;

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
        foreach (var (k, v) in entries) values[k] = v;
        IsDirty = false;
    }

    private void Put(string key, StoredValue value)
    {
        if (values.TryGetValue(Check(key), out var old) && old.SameAs(value)) return;
        values[key] = value;
        IsDirty = true;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key), "Storage key must not be null");
}
