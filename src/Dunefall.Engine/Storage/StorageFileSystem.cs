namespace Dunefall.Engine.Storage;

/// <summary>
/// The few file operations the file store needs. Kept behind an interface so tests can stop a flush at any
/// step and check that what is left on disk still loads.
/// </summary>
internal interface IStorageFileSystem
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file, writes the bytes and forces them to the disk.</summary>
    void WriteDurably(string path, byte[] bytes);

    /// <summary>Moves <paramref name="source"/> over <paramref name="destination"/>, keeping the old destination as <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    void Move(string source, string destination, bool overwrite);
    void CreateDirectory(string path);
}

internal sealed class RealStorageFileSystem : IStorageFileSystem
{
    public static readonly RealStorageFileSystem Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination, string backup)
    {
        try
        {
            // On Unix this links the old file as the backup and renames the new one over it, so the
            // destination always exists; on Windows it is ReplaceFile.
            File.Replace(source, destination, backup, ignoreMetadataErrors: true);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            // Some file systems refuse ReplaceFile (network shares, FAT); fall through to copy and rename.
            if (!File.Exists(source)) throw;
        }
        if (File.Exists(destination)) File.Copy(destination, backup, overwrite: true);
        File.Move(source, destination, overwrite: true);
    }

    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
