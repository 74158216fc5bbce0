namespace Dunefall.Engine.Storage;

/// <summary>
/// Settings kept in memory and saved to "prefs.json" in the data folder. A flush writes "prefs.json.tmp", syncs it
/// to disk and renames it over "prefs.json", keeping the previous file as "prefs.json.bak", so a crash at any
/// moment leaves a file that loads. A damaged file found at load is set aside under a dated name and reported,
/// never silently overwritten.
/// </summary>
public sealed class FileStorage : MemoryStorage
{
    public const string FileName = "prefs.json";

    private readonly IStorageFileSystem fs;

    /// <summary>Opens (or starts) the store in <paramref name="dataFolder"/>, creating the folder when missing.</summary>
    public FileStorage(string dataFolder) : this(dataFolder, RealStorageFileSystem.Instance) { }

    internal FileStorage(string dataFolder, IStorageFileSystem fileSystem)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        fs = fileSystem;
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
        fs.CreateDirectory(DataFolder);
        LoadFromDisk();
    }

    public string DataFolder { get; }

    /// <summary>
    /// The save in <paramref name="dataFolder"/> as a store to play on and throw away: read as a start reads it (the
    /// main file, else the newer copy an unfinished save left, else the backup), with nothing in the folder
    /// written, moved or created. A damaged file is skipped and left where it is for the next real start to set aside.
    /// </summary>
    /// <exception cref="IOException">A save file exists but cannot be read.</exception>
    public static ScratchStorage ReadCopy(string dataFolder) => ReadCopy(dataFolder, RealStorageFileSystem.Instance);

    internal static ScratchStorage ReadCopy(string dataFolder, IStorageFileSystem fileSystem)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var file = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        foreach (var candidate in new[] { file, file + ".tmp", file + ".bak" })
        {
            if (!fileSystem.Exists(candidate)) continue;
            if (TryRead(fileSystem, candidate, out var entries, out var problem)) return new ScratchStorage(entries);
            Log.Warning($"Settings file '{candidate}' is damaged ({problem}); this run does not use it and leaves it as it is");
        }
        return new ScratchStorage();
    }

    /// <summary>Full path of "prefs.json".</summary>
    public string FilePath { get; }

    internal string TempPath => FilePath + ".tmp";
    internal string BackupPath => FilePath + ".bak";

    /// <summary>
    /// Saves the table when it changed since the last save. A failure to write is logged and the changes stay
    /// pending, so the next flush tries again.
    /// </summary>
    public override void Flush()
    {
        if (!IsDirty) return;
        try
        {
            var bytes = PrefsFormat.Write(Entries);
            fs.WriteDurably(TempPath, bytes);
            if (fs.Exists(FilePath)) fs.Replace(TempPath, FilePath, BackupPath);
            else fs.Move(TempPath, FilePath, overwrite: true);
            MarkClean();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save settings to '{FilePath}': {e.Message}");
        }
    }

    private void LoadFromDisk()
    {
        if (fs.Exists(FilePath))
        {
            if (TryRead(FilePath, out var entries, out var problem))
            {
                Load(entries);
                return;
            }
            var aside = SetAside(FilePath);
            Log.Error($"Settings file '{FilePath}' is damaged ({problem}); moved it to '{aside}'");
        }

        // A newer complete copy may sit in the temporary file when a flush stopped before its rename; the
        // backup is the save before the last one.
        foreach (var candidate in new[] { TempPath, BackupPath })
        {
            if (!fs.Exists(candidate)) continue;
            if (TryRead(candidate, out var entries, out var problem))
            {
                Load(entries);
                MarkDirty(); // write it back as the main file at the next flush
                Log.Warning($"Settings restored from '{candidate}'");
                return;
            }
            if (candidate == BackupPath)
            {
                var aside = SetAside(candidate);
                Log.Error($"Settings backup '{candidate}' is damaged ({problem}); moved it to '{aside}'");
            }
            // An unreadable temporary file is just an unfinished save; the next flush overwrites it.
        }
    }

    private bool TryRead(string path, out List<KeyValuePair<string, StoredValue>> entries, out string problem)
        => TryRead(fs, path, out entries, out problem);

    private static bool TryRead(IStorageFileSystem fs, string path, out List<KeyValuePair<string, StoredValue>> entries, out string problem)
    {
        byte[] bytes;
        try { bytes = fs.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: refuse to start rather than later overwrite what may be intact.
            throw new IOException($"Could not read settings file '{path}': {e.Message}", e);
        }
        try
        {
            entries = PrefsFormat.Read(bytes);
            problem = "";
            return true;
        }
        catch (FormatException e)
        {
            entries = [];
            problem = e.Message;
            return false;
        }
    }

    private string SetAside(string path)
    {
        var stamp = Clock.Current.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; fs.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        fs.Move(path, aside, overwrite: false);
        return aside;
    }
}
