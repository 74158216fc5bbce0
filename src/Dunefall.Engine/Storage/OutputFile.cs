using System.Runtime.InteropServices;

namespace Dunefall.Engine.Storage;

/// <summary>
/// Writes a file someone named on the command line (a report, a screenshot). A regular file, or a new one, is
/// written beside the target and renamed over it, so a reader never sees half of it and a failed write leaves the
/// old file. Anything else (a device such as /dev/null or /dev/stdout, a named pipe) is written to directly:
/// renaming over it would put a regular file in its place.
/// </summary>
public static class OutputFile
{
    /// <summary>Writes what <paramref name="write"/> puts in the stream to <paramref name="path"/>, creating its folder.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        if (IsSpecial(full))
        {
            using var direct = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 4096);
            write(direct);
            return;
        }
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // through a link, the file it points to is the one replaced; the link stays
        var target = new FileInfo(full).LinkTarget is null ? full : File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        var temp = target + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096)) write(file);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    /// <summary>
    /// Why <paramref name="path"/> could not be written later, or null when it can: checked before a long run so a bad
    /// target fails at once. Leaves an existing file as it is; creates the folder, as writing would.
    /// </summary>
    public static string? CheckWritable(string path)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(path)) return "no file name given";
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"'{path}' is a folder";
            if (IsSpecial(full)) return null; // opening a pipe to try it would wait for its reader
            var folder = Path.GetDirectoryName(full) ?? ".";
            Directory.CreateDirectory(folder);
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            // the file is written beside its target first, so the folder itself must take new files
            var probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write '{path}': {e.Message}";
        }
    }

    /// <summary>True when <paramref name="path"/> exists and is neither a regular file nor a folder.</summary>
    public static bool IsSpecial(string path)
    {
        if (OperatingSystem.IsWindows()) return false; // devices there are names, not files a rename could replace
        var status = new byte[512];
        try
        {
            if (Stat(path, status) != 0) return false; // missing: a new regular file
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        var type = BitConverter.ToInt32(status, ModeOffset) & FileTypeMask;
        return type != RegularType && type != DirectoryType;
    }

    // The runtime's own stat shim: its status record starts with two 32-bit fields, flags and then the mode, whose
    // type bits it reports in the same values on every Unix.
    private const int ModeOffset = 4;
    private const int FileTypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] output);
}
