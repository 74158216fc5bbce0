using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dunefall.Desktop;

/// <summary>
/// Makes sure SDL can open a window: with no X11 or Wayland display on Linux it picks SDL's offscreen video
/// driver (rendering still works, nothing is shown). When opening the window fails anyway, the host runs itself
/// once more with the offscreen driver.
/// </summary>
internal static partial class DisplayEnvironment
{
    public const string VideoDriverVariable = "SDL_VIDEODRIVER";
    public const string Offscreen = "offscreen";

    /// <summary>Set in the child started by <see cref="RunOffscreenChild"/> so it never starts another.</summary>
    private const string RetryMarker = "DUNEFALL_OFFSCREEN_RETRY";

    public static bool IsRetry => Environment.GetEnvironmentVariable(RetryMarker) == "1";

    public static bool UsesOffscreen => Environment.GetEnvironmentVariable(VideoDriverVariable) == Offscreen;

    /// <summary>Chooses the offscreen driver when there is clearly no display. Returns whether it did.</summary>
    public static bool PrepareVideoDriver()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(VideoDriverVariable))) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        SetNative(VideoDriverVariable, Offscreen);
        return true;
    }

    /// <summary>Whether a failed start may be retried offscreen.</summary>
    public static bool CanRetryOffscreen => !IsRetry && !UsesOffscreen && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>Runs this program again with the offscreen driver, passing output through, and returns its exit code.</summary>
    public static int RunOffscreenChild(IReadOnlyList<string> args)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot find this program's path to restart it");
        var psi = new ProcessStartInfo(self) { UseShellExecute = false };
        // Started as "dotnet Dunefall.Desktop.dll": the host needs the assembly again.
        var entry = Environment.GetCommandLineArgs()[0];
        if (!string.Equals(Path.GetFullPath(entry), Path.GetFullPath(self), StringComparison.Ordinal) &&
            entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(entry);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[VideoDriverVariable] = Offscreen;
        psi.Environment[RetryMarker] = "1";
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("could not restart with the offscreen video driver");
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>
    /// Sets a variable in the native environment too: .NET keeps its own copy on Unix, and SDL reads the C one.
    /// </summary>
    private static void SetNative(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) _ = setenv(name, value, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
