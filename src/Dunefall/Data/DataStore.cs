using System.Globalization;
using System.Text.Json;
using Dunefall.Engine;
using Dunefall.Engine.Storage;

namespace Dunefall.Data;

/// <summary>
/// The one way in to the player's persistent data. Adds booleans, doubles, times and whole objects on top of the
/// engine's integer, float and string storage. Nothing is cached: every call goes straight to the storage, so a
/// value one screen writes is seen at once by every other. Writes reach disk only when <see cref="Save"/> runs.
/// </summary>
public static class DataStore
{
    /// <summary>
    /// Public fields, in declaration order, no white space: the stored "inventory" layout depends on it.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    private static IKeyValueStorage Storage => KeyValueStorage.Current;

    public static int GetInt(string key, int defaultValue) => Storage.HasKey(key) ? Storage.GetInt(key, defaultValue) : defaultValue;

    /// <summary>Stores an integer; every integer write is traced so a session's changes can be followed in the log.</summary>
    public static void SetInt(string key, int value)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DATA {0} = {1}", key, value));
        Storage.SetInt(key, value);
    }

    /// <summary>True exactly when the stored integer is 1 (a stored 2 reads false).</summary>
    public static bool GetBoolean(string key, bool defaultValue)
        => Storage.HasKey(key) ? Storage.GetInt(key, 0) == 1 : defaultValue;

    public static void SetBoolean(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static float GetFloat(string key, float defaultValue) => Storage.HasKey(key) ? Storage.GetFloat(key, defaultValue) : defaultValue;

    public static void SetFloat(string key, float value) => Storage.SetFloat(key, value);

    /// <summary>Doubles live in a 32-bit float; the default goes through one too, so both read back alike.</summary>
    public static double GetDouble(string key, double defaultValue) => GetFloat(key, (float)defaultValue);

    public static void SetDouble(string key, double value) => Storage.SetFloat(key, (float)value);

    public static string GetString(string key, string defaultValue) => Storage.HasKey(key) ? Storage.GetString(key, defaultValue) : defaultValue;

    public static void SetString(string key, string value) => Storage.SetString(key, value);

    /// <summary>
    /// The stored time, or <paramref name="defaultValue"/> when the key is absent or empty. Unreadable text is
    /// reported and left in place, and the default is returned.
    /// </summary>
    public static DateTime GetTime(string key, DateTime defaultValue)
    {
        if (!Storage.HasKey(key)) return defaultValue;
        var text = Storage.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return defaultValue;
        try
        {
            return StringToTime(text);
        }
        catch (FormatException e)
        {
            Log.Error("Error reading datetime from prefs with key " + key + ", " + e.Message);
            return defaultValue;
        }
    }

    public static void SetTime(string key, DateTime value) => Storage.SetString(key, TimeToString(value));

    /// <summary>
    /// A signed 64-bit tick count with the kind in its top two bits, as decimal text. Local times keep the UTC
    /// equivalent of their ticks with bit 63 set, so they are negative.
    /// </summary>
    public static string TimeToString(DateTime time) => time.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads <see cref="TimeToString"/> text; a local stamp comes back in the device's current zone.</summary>
    /// <exception cref="FormatException">The text is not a 64-bit integer or names a time outside years 1 to 9999.</exception>
    public static DateTime StringToTime(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary))
            throw new FormatException($"'{text}' is not a 64-bit time stamp");
        try
        {
            return DateTime.FromBinary(binary);
        }
        catch (ArgumentException)
        {
            throw new FormatException($"'{text}' is outside the years 1 to 9999");
        }
    }

    /// <summary>
    /// The object stored as JSON, or <paramref name="defaultValue"/> when the key is absent or its text empty.
    /// </summary>
    /// <exception cref="FormatException">The stored text is not a valid object of this type; it is left as it is.</exception>
    public static T? GetObject<T>(string key, T? defaultValue) where T : class
    {
        if (!Storage.HasKey(key)) return defaultValue;
        var text = Storage.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return defaultValue;
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions) ?? defaultValue;
        }
        catch (JsonException e)
        {
            throw new FormatException($"Stored value under key '{key}' is not a valid {typeof(T).Name}: {e.Message}", e);
        }
    }

    public static void SetObject<T>(string key, T value) => Storage.SetString(key, JsonSerializer.Serialize(value, JsonOptions));

    /// <summary>
    /// Stores a value by its run-time type: string, float, integer (traced), boolean (traced), double, time.
    /// Null and any other type are ignored.
    /// </summary>
    public static void Set(string key, object? value)
    {
        switch (value)
        {
            case null: return;
            case string s: SetString(key, s); break;
            case float f: SetFloat(key, f); break;
            case int i: SetInt(key, i); break;
            case bool b: SetBoolean(key, b); break;
            case double d: SetDouble(key, d); break;
            case DateTime t: SetTime(key, t); break;
        }
    }

    /// <summary>Adds to the stored integer, stopping at the integer limits; an absent key counts as 0.</summary>
    public static void Increment(string key, int amount) => SetInt(key, Saturating.Add(GetInt(key, 0), amount));

    public static void Decrement(string key, int amount) => Increment(key, -amount);

    public static bool HasKey(string key) => Storage.HasKey(key);

    public static void Remove(string key) => Storage.DeleteKey(key);

    public static void DeleteAll() => Storage.DeleteAll();

    private static bool saveDue;

    /// <summary>Writes pending changes to disk now.</summary>
    public static void Save()
    {
        saveDue = false;
        Storage.Flush();
    }

    /// <summary>
    /// Asks for a write at the end of this frame. Progress (coins, an unlock, the inventory) is saved where it is
    /// made, and every key a single event touches reaches disk in one write.
    /// </summary>
    public static void SaveSoon() => saveDue = true;

    /// <summary><see cref="SetInt"/> for a value the player earned or bought, saved at the end of the frame.</summary>
    public static void SetProgress(string key, int value)
    {
        SetInt(key, value);
        SaveSoon();
    }

    /// <summary>True when <see cref="SaveSoon"/> asked for a write that has not happened yet.</summary>
    public static bool SaveDue => saveDue;

    /// <summary>Writes when a write is due; called once a frame.</summary>
    public static void SaveIfDue()
    {
        if (saveDue) Save();
    }

    /// <summary>The store is not listed.</summary>
    public static string Dump() => "-";
}
