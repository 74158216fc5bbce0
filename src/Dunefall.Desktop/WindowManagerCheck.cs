using System.Runtime.InteropServices;

namespace Dunefall.Desktop;

/// <summary>
/// Whether the X display has a window manager. Full screen is something the window manager does for a window; on a
/// bare X server (a kiosk, a test display) the window would keep its size while the game drew a desktop-sized picture
/// into it, cut off. There the host covers the screen with a borderless window it places itself.
/// </summary>
internal static unsafe class WindowManagerCheck
{
    /// <summary>True only when an X display is in use and no window manager announces itself on it.</summary>
    public static bool IsMissing()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        var driver = Environment.GetEnvironmentVariable(DisplayEnvironment.VideoDriverVariable);
        if (!string.IsNullOrEmpty(driver) && driver != "x11") return false;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            var root = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(lib, "XDefaultRootWindow");
            var intern = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(lib, "XInternAtom");
            var property = (delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
                NativeLibrary.GetExport(lib, "XGetWindowProperty");
            var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(lib, "XFree");
            var display = open(null);
            if (display == IntPtr.Zero) return false;
            try
            {
                // an EWMH window manager keeps this property on the root window for as long as it runs
                var name = "_NET_SUPPORTING_WM_CHECK\0"u8;
                nuint atom;
                fixed (byte* n = name) atom = intern(display, n, 1);
                if (atom == 0) return true;
                nuint type, items, after;
                int format;
                byte* data = null;
                var rc = property(display, root(display), atom, 0, 1, 0, 0, &type, &format, &items, &after, &data);
                if (data is not null) free(data);
                return rc == 0 && items == 0;
            }
            finally { close(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }
}
