namespace Dunefall.Desktop;

/// <summary>
/// One game at a time on a data folder: two copies on one save would each write their own progress over the
/// other's. The lock is an exclusive handle on a small file; the system lets it go when the process ends, however
/// it ends, so a killed game never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "dunefall.lock";

    private FileStream? handle;

    private DataFolderLock(FileStream handle) => this.handle = handle;

    /// <summary>Takes the folder's lock, or null when another running game holds it.</summary>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        try
        {
            // the holder's process id, for whoever wonders which game holds it
            stream.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(id);
            stream.Flush();
        }
        catch (IOException)
        {
            // the id is a courtesy; the handle is the lock
        }
        return new DataFolderLock(stream);
    }

    /// <summary>What the player is told when the folder is taken.</summary>
    public static string TakenMessage(string folder) =>
        $"Dunefall is already running with the data folder {folder}. Close that game first, or start this one with another --data-dir.";

    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
    }
}
