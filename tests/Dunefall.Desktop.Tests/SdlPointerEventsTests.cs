/*
 * Builds SDL event records byte by byte, hands them to SdlPointerEvents.Translate and checks what
 * the engine makes of them in its next frame. SetSurface has to come before the events, because it
 * fixes the scale from window points to surface pixels. Translated events wait until StepQueued or
 * Input.BeginFrame takes them up, so nothing can be asserted about them earlier. Window y grows
 * downwards and engine y upwards, which is why the expected heights are flipped.
 */
using System.Buffers.Binary;
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Desktop.Tests;

/// <summary>The window's raw pointer events, as SDL queues them, through the host into a frame of the engine.</summary>
public class SdlPointerEventsTests
{
    /// <summary>
    /// Follows SDL's little-endian mouse button record: type at 0, button at 16, pressed state at
    /// 17, x at 20 and y at 24. The state is 1 only for a press; bytes not written stay zero.
    /// </summary>
    private static byte[] Button(uint type, byte button, int x, int y)
    {
        var e = new byte[SdlPointerEvents.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        e[16] = button;
        e[17] = type == SdlPointerEvents.MouseButtonDown ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), x);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), y);
        return e;
    }

    /// <summary>
    /// A motion record keeps x and y at the same offsets as a button record, but has no single
    /// button to fill in.
    /// </summary>
    private static byte[] Motion(int x, int y)
    {
        var e = new byte[SdlPointerEvents.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, SdlPointerEvents.MouseMotion);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), x);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), y);
        return e;
    }

    /// <summary>
    /// The wheel record differs from the other two: offset 20 holds the vertical steps, 24 the
    /// direction, 32 the precise vertical amount as a float, and the pointer position only follows
    /// at 36 and 40. The horizontal fields stay zero.
    /// </summary>
    private static byte[] Wheel(int steps, float precise, bool flipped, int x, int y)
    {
        var e = new byte[SdlPointerEvents.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, SdlPointerEvents.MouseWheel);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), steps);
        BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(24), flipped ? 1u : 0u);
        BinaryPrimitives.WriteSingleLittleEndian(e.AsSpan(32), precise);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(36), x);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(40), y);
        return e;
    }

    /// <summary>
    /// All window events share one type; the byte at 12 tells which of them it is.
    /// </summary>
    private static byte[] FocusLost()
    {
        var e = new byte[SdlPointerEvents.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, SdlPointerEvents.WindowEvent);
        e[12] = SdlPointerEvents.WindowFocusLost;
        return e;
    }

    [Fact]
    public void Clicks_inside_one_frame_wheel_steps_and_the_second_button_reach_the_game_in_order()
    {
        var host = new HeadlessHost(width: 540, height: 960);
        host.Scene.RethrowExceptions = true;
        // Window and surface have the same size here, so the scale is 1 and only y is flipped.
        SdlPointerEvents.SetSurface(540, 960, 540, 960);
        var canvas = RectTransform.Create("Canvas").SceneObject.AddComponent<Canvas>();
        var rt = RectTransform.Create("ok", canvas.Transform);
        rt.SizeDelta = new Vector2(400, 200); // centred: screen x 170..370, y 430..530
        rt.SceneObject.AddComponent<Image>();
        int clicks = 0;
        rt.SceneObject.AddComponent<Button>().OnClick += () => clicks++;
        var surface = new SceneObject("Surface").AddComponent<InputSurface>();
        var seen = new List<string>();
        surface.PointerDown += p => seen.Add($"down {p.X},{p.Y}");
        surface.PointerUp += p => seen.Add($"up {p.X},{p.Y}");
        surface.Scroll += (p, steps, pixels) => seen.Add($"scroll {steps} {pixels} at {p.X},{p.Y}");
        host.Step();

        // a quick tap and a double click on the button, then a press on the sand: all between two frames
        foreach (var e in new[]
                 {
                     Motion(270, 480), Button(SdlPointerEvents.MouseButtonDown, SdlPointerEvents.ButtonLeft, 270, 480),
                     Button(SdlPointerEvents.MouseButtonUp, SdlPointerEvents.ButtonLeft, 270, 480),
                     Button(SdlPointerEvents.MouseButtonDown, SdlPointerEvents.ButtonLeft, 271, 480),
                     Button(SdlPointerEvents.MouseButtonUp, SdlPointerEvents.ButtonLeft, 271, 480),
                     Button(SdlPointerEvents.MouseButtonDown, SdlPointerEvents.ButtonLeft, 272, 481),
                     Button(SdlPointerEvents.MouseButtonUp, SdlPointerEvents.ButtonLeft, 272, 481),
                     Button(SdlPointerEvents.MouseButtonDown, SdlPointerEvents.ButtonLeft, 100, 900),
                 })
            Assert.True(SdlPointerEvents.Translate(e));
        // Eight events go through in one step. Reading only the button's final state would show
        // one press, so three clicks prove that each down and up pair is played in order. The last
        // press has no release and therefore stays held.
        host.StepQueued();
        Assert.Equal(3, clicks);
        // Only the press beside the button gets to the surface; the three on the button are kept
        // from it.
        Assert.Equal(new[] { "down 100,60" }, seen); // window y 900 is 60 px above the bottom
        Assert.True(Input.PointerHeld);

        // losing focus lets go of the press; the wheel (flipped or not, whole or precise) and the right button
        SdlPointerEvents.Translate(FocusLost());
        // With a precise amount of 0 the whole step counts, giving 1. The next event has no whole
        // step, so its 0.25 is used, and the flipped direction makes it -0.25.
        SdlPointerEvents.Translate(Wheel(1, 0f, flipped: false, 100, 900));
        SdlPointerEvents.Translate(Wheel(0, 0.25f, flipped: true, 100, 900));
        // Dragging with the right button scrolls by pixels: from y 900 to 860 is 40 up, reported
        // at height 960 - 860 = 100, with no pointer down or up.
        SdlPointerEvents.Translate(Button(SdlPointerEvents.MouseButtonDown, SdlPointerEvents.ButtonRight, 100, 900));
        SdlPointerEvents.Translate(Motion(100, 860));
        SdlPointerEvents.Translate(Button(SdlPointerEvents.MouseButtonUp, SdlPointerEvents.ButtonRight, 100, 860));
        host.StepQueued();
        // The release caused by the lost focus comes first, at the place of the press, because it
        // was queued before the scrolling.
        Assert.Equal(new[] { "down 100,60", "up 100,60", "scroll 1 0 at 100,60", "scroll -0.25 0 at 100,60", "scroll 0 40 at 100,100" }, seen);
        Assert.False(Input.PointerHeld);
        Assert.Equal(3, clicks);
        // The return value tells whether the event was taken; an ignored button gives false.
        Assert.False(SdlPointerEvents.Translate(Button(SdlPointerEvents.MouseButtonDown, 2, 0, 0))); // the middle button is not ours
    }

    [Fact]
    public void Window_points_map_to_surface_pixels_on_a_high_density_screen()
    {
        new HeadlessHost(width: 1080, height: 1920);
        SdlPointerEvents.SetSurface(540, 960, 1080, 1920);
        SdlPointerEvents.Translate(Motion(100, 900));
        Input.BeginFrame();
        // The scale is 1080 / 540 = 2, so x is 100 * 2 = 200. y becomes 900 * 2 = 1800 and,
        // counted from the bottom, 1920 - 1800 = 120.
        Assert.Equal(new Vector2(200, 120), Input.PointerPosition);
        // The mapping is static and would outlive this test, so the scale goes back to 1.
        SdlPointerEvents.SetSurface(540, 960, 540, 960);
    }
}
