using System.Runtime.InteropServices;

namespace Dunefall.Desktop;

/// <summary>
/// The Windows release is a windowed program (no console window opens with the game); when a player starts it
/// from a command prompt, --help, --version and errors still appear there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (!AttachConsole(AttachParentProcess)) return;
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or IOException)
        {
            // no console to write to: the log file still has everything
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
