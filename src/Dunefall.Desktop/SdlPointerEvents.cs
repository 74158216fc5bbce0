using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dunefall.Engine;

namespace Dunefall.Desktop;

/// <summary>
/// Hands every mouse press, release, move and wheel step to the engine as it happens, by watching SDL's event queue
/// (the window library under MonoGame). Polling the mouse once a frame loses a press and release that fall
/// between two frames, which is what a quick touchpad tap is. Touches reach us as SDL's mouse events too.
/// </summary>
internal static unsafe class SdlPointerEvents
{
    // SDL_EventType values and field offsets of SDL 2's event structures (stable across 2.x)
    internal const uint WindowEvent = 0x200;
    internal const uint MouseMotion = 0x400;
    internal const uint MouseButtonDown = 0x401;
    internal const uint MouseButtonUp = 0x402;
    internal const uint MouseWheel = 0x403;
    internal const byte WindowFocusLost = 13;
    internal const byte ButtonLeft = 1;
    internal const byte ButtonRight = 3;
    internal const int EventSize = 56;

    private static readonly object gate = new();
    private static float scaleX = 1f, scaleY = 1f;
    private static int windowHeight = 1;
    private static Vector2 last;

    /// <summary>The watch is on SDL's queue; otherwise the host polls.</summary>
    public static bool Installed { get; private set; }

    /// <summary>While set (the autoplayer holds the pointer), the mouse is ignored.</summary>
    public static bool Paused { get; set; }

    /// <summary>Pointer events translated so far (the host falls back to polling when none ever come).</summary>
    public static long Seen { get; private set; }

    /// <summary>
    /// How window coordinates (origin top left, in window points) map to the drawing surface (pixels, origin
    /// bottom left). Set by the host when the window or back buffer changes size.
    /// </summary>
    public static void SetSurface(int windowWidth, int windowHeightPoints, int surfaceWidth, int surfaceHeight)
    {
        lock (gate)
        {
            windowHeight = Math.Max(1, windowHeightPoints);
            scaleX = windowWidth > 0 ? surfaceWidth / (float)windowWidth : 1f;
            scaleY = surfaceHeight / (float)windowHeight;
        }
    }

    private static Vector2 ToSurface(int x, int y)
    {
        lock (gate) return new Vector2(x * scaleX, (windowHeight - y) * scaleY);
    }

    /// <summary>Reports one raw SDL event to <see cref="Input"/>; false when it is not about the pointer.</summary>
    public static bool Translate(ReadOnlySpan<byte> e)
    {
        if (e.Length < 44 || Paused) return false;
        uint type = U32(e, 0);
        switch (type)
        {
            case MouseMotion:
                last = ToSurface(I32(e, 20), I32(e, 24));
                Input.ReportPointerMove(last);
                break;
            case MouseButtonDown or MouseButtonUp:
            {
                byte button = e[16];
                last = ToSurface(I32(e, 20), I32(e, 24));
                bool down = type == MouseButtonDown;
                if (button == ButtonLeft)
                {
                    Input.ReportPointerMove(last);
                    if (down) Input.ReportPointerDown(last); else Input.ReportPointerUp(last);
                }
                else if (button == ButtonRight) Input.ReportSecondary(down, last);
                else return false;
                break;
            }
            case MouseWheel:
            {
                // the precise value carries a touchpad's fractions; flipped wheels report the other way round
                float steps = BinaryPrimitives.ReadSingleLittleEndian(e[32..]);
                if (steps == 0f) steps = I32(e, 20);
                if (U32(e, 24) == 1) steps = -steps;
                int mx = I32(e, 36), my = I32(e, 40);
                var at = mx != 0 || my != 0 ? ToSurface(mx, my) : last;
                Input.ReportWheel(steps, at);
                break;
            }
            case WindowEvent when e[12] == WindowFocusLost:
                // a press must not stay held while another window has the mouse
                Input.ReportPointerUp(last);
                Input.ReportSecondary(false, last);
                return true;
            default:
                return false;
        }
        Seen++;
        return true;
    }

    private static uint U32(ReadOnlySpan<byte> e, int at) => BinaryPrimitives.ReadUInt32LittleEndian(e[at..]);
    private static int I32(ReadOnlySpan<byte> e, int at) => BinaryPrimitives.ReadInt32LittleEndian(e[at..]);

    /// <summary>Adds the watch to the SDL the window runs on. False (and polling stays) when SDL cannot be found.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!BitConverter.IsLittleEndian || !SdlLibrary.TryGet("SDL_AddEventWatch", out var add))
        {
            Log.Warning("pointer: SDL not found; polling the mouse once a frame");
            return false;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&Watch, IntPtr.Zero);
        Installed = true;
        Log.Info("pointer: events from SDL's queue");
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Watch(IntPtr userData, IntPtr sdlEvent)
    {
        try { Translate(new ReadOnlySpan<byte>((void*)sdlEvent, EventSize)); }
        catch (Exception e) { Log.Error($"pointer event: {e.Message}"); }
        return 1;
    }
}
