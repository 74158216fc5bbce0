using System.Runtime.InteropServices;

namespace Dunefall.Desktop;

/// <summary>
/// The few SDL functions MonoGame does not pass on (the event queue, the display's refresh rate, the window icon),
/// looked up in the SDL library the window already runs on.
/// </summary>
internal static unsafe class SdlLibrary
{
    private static IntPtr handle;

    public static bool TryGet(string export, out IntPtr function)
    {
        function = IntPtr.Zero;
        if (handle == IntPtr.Zero)
            foreach (var name in LibraryNames())
                if (NativeLibrary.TryLoad(name, out handle)) break;
        return handle != IntPtr.Zero && NativeLibrary.TryGetExport(handle, export, out function);
    }

    /// <summary>The names MonoGame loads SDL by: the bare name first, which finds the copy already in the process.</summary>
    private static IEnumerable<string> LibraryNames()
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        yield return file;
        yield return Path.Combine(AppContext.BaseDirectory, file);
        yield return Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);
    }

    /// <summary>The display's refresh rate, or 0 when unknown.</summary>
    public static int DisplayRefreshRate()
    {
        if (!TryGet("SDL_GetCurrentDisplayMode", out var get)) return 0;
        // SDL_DisplayMode: format, w, h, refresh_rate, driverdata
        var mode = stackalloc byte[32];
        int rc = ((delegate* unmanaged[Cdecl]<int, byte*, int>)get)(0, mode);
        return rc == 0 ? Math.Max(0, *(int*)(mode + 12)) : 0;
    }

    /// <summary>Gives the window its icon from RGBA pixels; false when SDL would not take it.</summary>
    public static bool SetWindowIcon(IntPtr window, byte[] rgba, int size)
    {
        if (window == IntPtr.Zero || !TryGet("SDL_CreateRGBSurfaceWithFormatFrom", out var create) ||
            !TryGet("SDL_SetWindowIcon", out var set) || !TryGet("SDL_FreeSurface", out var free)) return false;
        const uint Abgr8888 = 0x16762004; // R, G, B, A bytes in memory on little-endian machines
        fixed (byte* pixels = rgba)
        {
            var surface = ((delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, IntPtr>)create)(pixels, size, size, 32, size * 4, Abgr8888);
            if (surface == IntPtr.Zero) return false;
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)set)(window, surface);
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)free)(surface);
        }
        return true;
    }
}
