using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Dunefall.Engine;
using Dunefall.Engine.App;

namespace Dunefall.Desktop.Release;

/// <summary>
/// What an unexpected failure leaves behind: a report in the data folder (what failed, where, on which version and
/// system) and a message that tells the player where it is, instead of a window that just vanishes.
/// </summary>
internal static unsafe class CrashReport
{
    /// <summary>Writes the report and returns its path; into the temporary folder when the data folder refuses it.</summary>
    public static string Write(Exception error, string? dataFolder, DateTime now, IReadOnlyList<string> args)
    {
        var text = new StringBuilder()
            .AppendLine(CultureInfo.InvariantCulture, $"Dunefall {Application.Version} stopped with an unexpected error.")
            .AppendLine(CultureInfo.InvariantCulture, $"time: {now:yyyy-MM-dd HH:mm:ss}")
            .AppendLine(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}")
            .AppendLine(CultureInfo.InvariantCulture, $"options: {string.Join(' ', args)}")
            .AppendLine()
            .AppendLine(error.ToString())
            .ToString();
        var name = $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt";
        foreach (var folder in new[] { dataFolder, Path.GetTempPath() })
        {
            if (string.IsNullOrEmpty(folder)) continue;
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, name);
                File.WriteAllText(path, text);
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // try the next folder
            }
        }
        return "";
    }

    /// <summary>The words shown to the player.</summary>
    public static string Message(string path) => path.Length > 0
        ? $"Dunefall stopped because of an unexpected error. A report was saved in:\n{path}\nYour progress up to the last level is kept."
        : "Dunefall stopped because of an unexpected error, and no report could be saved.";

    /// <summary>Says it on the console and, where a desktop is shown, in a message box.</summary>
    public static void Tell(string path, bool showBox) => Say(Message(path), showBox);

    /// <summary>Puts <paramref name="message"/> on the console and, where a desktop is shown, in a message box.</summary>
    public static void Say(string message, bool showBox)
    {
        Console.Error.WriteLine(message);
        if (!showBox || !SdlLibrary.TryGet("SDL_ShowSimpleMessageBox", out var show)) return;
        const uint Error = 0x10;
        var title = Encoding.UTF8.GetBytes("Dunefall\0");
        var body = Encoding.UTF8.GetBytes(message + "\0");
        fixed (byte* t = title, b = body)
            ((delegate* unmanaged[Cdecl]<uint, byte*, byte*, IntPtr, int>)show)(Error, t, b, IntPtr.Zero);
    }
}
