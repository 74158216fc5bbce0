namespace Dunefall.Engine;

/// <summary>Keys the game and its developer commands read.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Plus, Minus,
}

/// <summary>
/// Pointer and keys as the host reported them for the current frame. Screen positions are in pixels with
/// the origin at the bottom left.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> down = new();
    private static readonly HashSet<Key> pendingDown = new();
    private static bool pointerWasHeld;

    /// <summary>The pointer (left button or finger) is held.</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerDown { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public static bool PointerUp { get; private set; }

    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public static System.Numerics.Vector2 PointerPosition { get; private set; }

    public static bool GetKeyDown(Key key) => down.Contains(key);

    public static bool GetKey(Key key) => held.Contains(key);

    /// <summary>
    /// Called by the host once per frame, before the scene ticks. A press and release that both happen
    /// between two frames still count as a press this frame and a release the next.
    /// </summary>
    public static void BeginFrame(bool pointerHeld, System.Numerics.Vector2 pointerPosition)
    {
        PointerDown = pointerHeld && !pointerWasHeld;
        PointerUp = !pointerHeld && pointerWasHeld;
        PointerHeld = pointerHeld;
        pointerWasHeld = pointerHeld;
        PointerPosition = pointerPosition;
        down.Clear();
        foreach (var k in pendingDown) down.Add(k);
        pendingDown.Clear();
    }

    /// <summary>Host reports a key going down (counted in the next frame).</summary>
    public static void ReportKeyDown(Key key)
    {
        if (held.Add(key)) pendingDown.Add(key);
    }

    /// <summary>Host reports a key going up.</summary>
    public static void ReportKeyUp(Key key) => held.Remove(key);

    /// <summary>Forgets all input state.</summary>
    public static void Reset()
    {
        held.Clear(); down.Clear(); pendingDown.Clear();
        PointerHeld = PointerDown = PointerUp = pointerWasHeld = false;
        PointerPosition = default;
    }
}

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
}
