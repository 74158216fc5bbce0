using System.Text.Json;
using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Engine.Storage;

namespace Dunefall.Data;

/// <summary>
/// Moves the data of the old save file into the store, once. Belongs in the start scene ahead of the main
/// controller, so the store is complete before anything reads it. A file that cannot be read is left alone and
/// reported; the next start tries again.
/// </summary>
public class DataMigrationToSecurePrefs : Component
{
    public const string LegacyFileName = "saveData.txt";

    protected override void Awake() => ConvertData();

    /// <summary>Returns true when a legacy file was found and migrated.</summary>
    public static bool ConvertData()
    {
        string path;
        try
        {
            path = DataFiles.PathOf(LegacyFileName);
            if (!DataFiles.Exists(LegacyFileName)) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not look for the old save file '{LegacyFileName}': {e.Message}");
            return false;
        }

        FileBasedPrefsSaveFileModel model;
        try
        {
            model = Parse(DataFiles.ReadAllText(LegacyFileName));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            // Nothing written yet and the file stays: no data is lost and the next start tries again.
            Log.Error($"Could not migrate the old save file '{path}': {e.Message}");
            return false;
        }

        // The lists go in this order, so a key found in several ends with the last one's value (floats last).
        foreach (var item in model.IntData ?? []) DataStore.SetInt(item.Key!, item.Value);
        foreach (var item in model.StringData ?? []) DataStore.SetString(item.Key!, item.Value ?? "");
        foreach (var item in model.BoolData ?? []) DataStore.SetBoolean(item.Key!, item.Value);
        foreach (var item in model.FloatData ?? []) DataStore.SetFloat(item.Key!, item.Value);
        DataStore.Save();
        if (KeyValueStorage.Current is ScratchStorage)
        {
            // this run keeps nothing: the old file stays for the start that moves it into a real save
            Log.Info($"Read the old save file '{path}' into this run's store; the file stays");
            return true;
        }
        try
        {
            DataFiles.Delete(LegacyFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Migrating again next time is harmless: the same values are written again.
            Log.Error($"Migrated the old save file but could not delete '{path}': {e.Message}");
        }
        return true;
    }

    /// <summary>Reads and checks the whole file before anything is written.</summary>
    internal static FileBasedPrefsSaveFileModel Parse(string text)
    {
        FileBasedPrefsSaveFileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<FileBasedPrefsSaveFileModel>(text, DataStore.JsonOptions);
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        if (model is null) throw new FormatException("the file holds no save data");
        CheckKeys(model.IntData, i => i.Key, nameof(model.IntData));
        CheckKeys(model.StringData, i => i.Key, nameof(model.StringData));
        CheckKeys(model.BoolData, i => i.Key, nameof(model.BoolData));
        CheckKeys(model.FloatData, i => i.Key, nameof(model.FloatData));
        return model;
    }

    private static void CheckKeys<T>(T[]? items, Func<T, string?> key, string list)
    {
        if (items is null) return;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is null) throw new FormatException($"{list}[{i}] is null");
            if (string.IsNullOrEmpty(key(items[i]))) throw new FormatException($"{list}[{i}] has no key");
        }
    }
}
