namespace Dunefall.Engine;

/// <summary>Keys the game and its developer commands read.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Plus, Minus,
}

/// <summary>What happened to the pointer.</summary>
public enum PointerEventType
{
    /// <summary>The pointer (left button or finger) went down.</summary>
    Down,
    /// <summary>The pointer went up.</summary>
    Up,
    /// <summary>The pointer moved.</summary>
    Move,
    /// <summary>The wheel turned; <see cref="PointerInput.Steps"/> is positive away from the player (scroll up).</summary>
    Wheel,
    /// <summary>The second (right) button went down: it drags the view.</summary>
    SecondaryDown,
    /// <summary>The second button went up.</summary>
    SecondaryUp,
}

/// <summary>One pointer event as the host saw it; screen pixels, origin bottom left.</summary>
public readonly record struct PointerInput(PointerEventType Type, System.Numerics.Vector2 Position, float Steps = 0f);

/// <summary>
/// Pointer and keys as the host reported them for the current frame. Screen positions are in pixels with
/// the origin at the bottom left. The host reports every press, release, move and wheel step as it happens;
/// <see cref="BeginFrame()"/> hands the frame all of them in order in <see cref="PointerEvents"/>, so a press and
/// release between two frames are both seen (a click), and the polled state is what they leave behind.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> down = new();
    private static readonly HashSet<Key> pendingDown = new();
    private static readonly object gate = new();
    private static List<PointerInput> pending = new(32);
    private static List<PointerInput> events = new(32);
    private static bool pointerWasHeld;
    private static bool pendingHeld;
    private static System.Numerics.Vector2 pendingPosition;

    /// <summary>The pointer (left button or finger) is held at the end of this frame's events.</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame (at least once).</summary>
    public static bool PointerDown { get; private set; }

    /// <summary>The pointer went up this frame (at least once).</summary>
    public static bool PointerUp { get; private set; }

    /// <summary>The second button is held (dragging the view).</summary>
    public static bool SecondaryHeld { get; private set; }

    /// <summary>Wheel steps this frame, positive away from the player.</summary>
    public static float WheelSteps { get; private set; }

    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public static System.Numerics.Vector2 PointerPosition { get; private set; }

    /// <summary>This frame's pointer events, oldest first.</summary>
    public static IReadOnlyList<PointerInput> PointerEvents => events;

    public static bool GetKeyDown(Key key) => down.Contains(key);

    public static bool GetKey(Key key) => held.Contains(key);

    /// <summary>The host reports the pointer going down at a screen position.</summary>
    public static void ReportPointerDown(System.Numerics.Vector2 position)
    {
        lock (gate)
        {
            if (pendingHeld) return; // a second press without a release (two buttons, lost focus): one press
            pendingHeld = true;
            Queue(new PointerInput(PointerEventType.Down, position));
        }
    }

    /// <summary>The host reports the pointer going up.</summary>
    public static void ReportPointerUp(System.Numerics.Vector2 position)
    {
        lock (gate)
        {
            if (!pendingHeld) return;
            pendingHeld = false;
            Queue(new PointerInput(PointerEventType.Up, position));
        }
    }

    /// <summary>The host reports the pointer moving; moves in a row are merged into the last.</summary>
    public static void ReportPointerMove(System.Numerics.Vector2 position)
    {
        lock (gate)
        {
            if (position == pendingPosition) return;
            if (pending.Count > 0 && pending[^1].Type == PointerEventType.Move)
            {
                pending[^1] = pending[^1] with { Position = position };
                pendingPosition = position;
            }
            else Queue(new PointerInput(PointerEventType.Move, position));
        }
    }

    /// <summary>The host reports the wheel turning by <paramref name="steps"/> (positive away from the player).</summary>
    public static void ReportWheel(float steps, System.Numerics.Vector2 position)
    {
        if (steps == 0f || !float.IsFinite(steps)) return;
        lock (gate) Queue(new PointerInput(PointerEventType.Wheel, position, steps));
    }

    /// <summary>The host reports the second button going down or up.</summary>
    public static void ReportSecondary(bool isDown, System.Numerics.Vector2 position)
    {
        lock (gate) Queue(new PointerInput(isDown ? PointerEventType.SecondaryDown : PointerEventType.SecondaryUp, position));
    }

    /// <summary>
    /// Called by the host once per frame, before the scene ticks: this frame's pointer events are the ones reported
    /// since the last call.
    /// </summary>
    public static void BeginFrame()
    {
        lock (gate) (events, pending) = (pending, events);
        pending.Clear();
        PointerDown = PointerUp = false;
        WheelSteps = 0f;
        bool h = pointerWasHeld;
        foreach (var e in events)
        {
            switch (e.Type)
            {
                case PointerEventType.Down: PointerDown = true; h = true; break;
                case PointerEventType.Up: PointerUp = true; h = false; break;
                case PointerEventType.Wheel: WheelSteps += e.Steps; break;
                case PointerEventType.SecondaryDown: SecondaryHeld = true; break;
                case PointerEventType.SecondaryUp: SecondaryHeld = false; break;
            }
            PointerPosition = e.Position;
        }
        PointerHeld = h;
        pointerWasHeld = h;
        down.Clear();
        foreach (var k in pendingDown) down.Add(k);
        pendingDown.Clear();
    }

    /// <summary>
    /// For hosts that only know the pointer's state each frame (scripted players, screenshots): turns the change
    /// since the last frame into events and begins the frame.
    /// </summary>
    public static void BeginFrame(bool pointerHeld, System.Numerics.Vector2 pointerPosition)
    {
        lock (gate)
        {
            if (pointerPosition != PointerPosition) ReportPointerMove(pointerPosition);
            if (pointerHeld) ReportPointerDown(pointerPosition);
            else ReportPointerUp(pointerPosition);
        }
        BeginFrame();
        PointerPosition = pointerPosition;
    }

    private static void Queue(PointerInput e)
    {
        pending.Add(e);
        pendingPosition = e.Position;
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
        lock (gate) { pending.Clear(); events.Clear(); pendingHeld = false; pendingPosition = default; }
        PointerHeld = PointerDown = PointerUp = pointerWasHeld = SecondaryHeld = false;
        WheelSteps = 0f;
        PointerPosition = default;
    }
}

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
}
