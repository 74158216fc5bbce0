using System.Runtime.InteropServices;
using Dunefall.Engine;

namespace Dunefall.Desktop.Audio;

/// <summary>
/// On a machine without a sound card the ALSA library prints a screen of its own errors to the console while the
/// audio driver looks for a device. The game says "no audio device" in one log line instead, so ALSA's error
/// printer is replaced by one that drops them.
/// </summary>
internal static class QuietNativeAudio
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int err, IntPtr format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandler(IntPtr handler);

    // Held for the life of the process: ALSA keeps the pointer.
    private static ErrorHandler? ignore;
    private static bool prepared;

    public static void Prepare()
    {
        if (prepared || !OperatingSystem.IsLinux()) return;
        prepared = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
            ignore = (_, _, _, _, _) => { };
            var setHandler = Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(set);
            setHandler(Marshal.GetFunctionPointerForDelegate(ignore));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info($"audio: ALSA messages stay on ({e.GetType().Name})");
        }
    }
}
