using Dunefall.Engine;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Dunefall.Desktop;

/// <summary>
/// Reports MonoGame's keyboard, mouse and touch to the engine's <see cref="Input"/>: the left mouse button or the
/// first finger is the pointer, the right button drags the view, in pixels with the origin at the bottom left.
/// </summary>
internal static class InputMapper
{
    private static readonly Dictionary<XKeys, Key> keys = BuildKeyTable();

    public static Key Map(XKeys key) => keys.TryGetValue(key, out var k) ? k : Key.None;

    public static void KeyDown(XKeys key)
    {
        var k = Map(key);
        if (k != Key.None) Input.ReportKeyDown(k);
    }

    public static void KeyUp(XKeys key)
    {
        var k = Map(key);
        if (k != Key.None) Input.ReportKeyUp(k);
    }

    private static int framesWithoutEvents;
    private static bool polling;
    private static int lastWheel;
    private static bool lastRight;

    /// <summary>
    /// Starts the engine's input frame with every pointer event SDL reported since the last frame. Without SDL's queue
    /// (or when it never delivers) the mouse and touch are polled instead, which can miss a very quick click.
    /// </summary>
    public static void BeginFrame(int surfaceHeight, bool hasFocus)
    {
        if (SdlPointerEvents.Installed && !polling)
        {
            if (SdlPointerEvents.Seen > 0 || ++framesWithoutEvents < 120 || Mouse.GetState().LeftButton != ButtonState.Pressed)
            {
                Input.BeginFrame();
                return;
            }
            polling = true;
            Log.Warning("pointer: no events from SDL's queue; polling the mouse once a frame");
        }
        Poll(surfaceHeight, hasFocus);
    }

    /// <summary>Reads the pointer's state; touch wins over the mouse when fingers are down.</summary>
    private static void Poll(int surfaceHeight, bool hasFocus)
    {
        bool held = false;
        System.Numerics.Vector2 position = Input.PointerPosition;
        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            foreach (var t in touches)
            {
                if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
                {
                    held = true;
                    position = new System.Numerics.Vector2(t.Position.X, surfaceHeight - t.Position.Y);
                    break;
                }
            }
        }
        else
        {
            var mouse = Mouse.GetState();
            held = hasFocus && mouse.LeftButton == ButtonState.Pressed;
            position = new System.Numerics.Vector2(mouse.X, surfaceHeight - mouse.Y);
            bool right = hasFocus && mouse.RightButton == ButtonState.Pressed;
            if (right != lastRight) Input.ReportSecondary(right, position);
            lastRight = right;
            if (mouse.ScrollWheelValue != lastWheel && hasFocus) Input.ReportWheel((mouse.ScrollWheelValue - lastWheel) / 120f, position);
            lastWheel = mouse.ScrollWheelValue;
        }
        Input.BeginFrame(held, position);
    }

    private static Dictionary<XKeys, Key> BuildKeyTable()
    {
        var map = new Dictionary<XKeys, Key>
        {
            [XKeys.Escape] = Key.Escape, [XKeys.Enter] = Key.Enter, [XKeys.Space] = Key.Space,
            [XKeys.Back] = Key.Backspace, [XKeys.Tab] = Key.Tab,
            [XKeys.LeftShift] = Key.LeftShift, [XKeys.RightShift] = Key.RightShift,
            [XKeys.LeftControl] = Key.LeftControl, [XKeys.RightControl] = Key.RightControl,
            [XKeys.LeftAlt] = Key.LeftAlt,
            [XKeys.Up] = Key.Up, [XKeys.Down] = Key.Down, [XKeys.Left] = Key.Left, [XKeys.Right] = Key.Right,
            [XKeys.OemPlus] = Key.Plus, [XKeys.Add] = Key.Plus, [XKeys.OemMinus] = Key.Minus, [XKeys.Subtract] = Key.Minus,
        };
        for (int i = 0; i < 12; i++) map[XKeys.F1 + i] = Key.F1 + i;
        for (int i = 0; i < 26; i++) map[XKeys.A + i] = Key.A + i;
        for (int i = 0; i < 10; i++)
        {
            map[XKeys.D0 + i] = Key.D0 + i;
            map[XKeys.NumPad0 + i] = Key.D0 + i;
        }
        return map;
    }
}
