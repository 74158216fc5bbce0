/*
 * Exercises several pointer and wheel events that fall within one frame. The tests hand events to
 * the static Input class through its Report methods, run a frame with Host.StepQueued, then
 * compare click lists, surface logs, scroll offsets and Input's flags. Reports made before the
 * same StepQueued call share that frame, so the placing of those calls is part of what is tested.
 * UiFixture supplies the window, canvas and surface, and a plain Host.Step gives new elements a
 * frame before the first report.
 */
using System.Numerics;
using Dunefall.Engine.UI;

namespace Dunefall.Engine.Tests.UI;

/// <summary>Pointer events reported between two frames reach the interface in order, however many there are.</summary>
public class PointerEventQueueTests
{
    [Fact]
    public void Several_presses_and_releases_in_one_frame_each_click_and_a_press_elsewhere_reaches_the_surface()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        UiFixture.MakeButton("ok", ui.Canvas.Transform, new Vector2(0, 300), new Vector2(400, 200), clicks);
        ui.Host.Step();
        var onButton = ui.Screen(new Vector2(0, 300));
        var onSand = ui.Screen(new Vector2(0, -300));

        // Seven reports go into one frame: two full clicks on the button, then a press on the sand
        // that is left open. Folding them into one state per frame would lose a click or send a
        // press to the wrong target.
        Input.ReportPointerMove(onButton);
        Input.ReportPointerDown(onButton);
        Input.ReportPointerUp(onButton);
        Input.ReportPointerDown(onButton);
        Input.ReportPointerUp(onButton);
        Input.ReportPointerMove(onSand);
        Input.ReportPointerDown(onSand);
        ui.Host.StepQueued();

        Assert.Equal(new[] { "ok", "ok" }, clicks);
        // Only the last press shows up here, since the button took the earlier ones. Canvas point
        // (0, -300) is (540, 660) from the corner, which at scale 0.5 gives pixel (270, 330).
        Assert.Equal(new[] { "down 270,330" }, ui.SurfaceEvents);
        Assert.True(Input.PointerDown && Input.PointerUp && Input.PointerHeld); // the last press is still held

        Input.ReportPointerUp(onSand);
        ui.Host.StepQueued();
        Assert.Equal(new[] { "down 270,330", "up 270,330" }, ui.SurfaceEvents);
        Assert.False(Input.PointerHeld);
        ui.Host.StepQueued();
        Assert.False(Input.PointerDown || Input.PointerUp); // events belong to one frame only
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_in_the_same_frame_is_no_click()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        UiFixture.MakeButton("ok", ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 200), clicks);
        ui.Host.Step();
        Input.ReportPointerDown(ui.Screen(Vector2.Zero));
        // The button reaches 100 units up from its centre, so 600 is well outside it. The release
        // has to be judged at its own position, not at that of the press.
        Input.ReportPointerMove(ui.Screen(new Vector2(0, 600)));
        Input.ReportPointerUp(ui.Screen(new Vector2(0, 600)));
        ui.Host.StepQueued();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Builds an 800 x 1000 view centred 300 units above the canvas centre, covering y from -200 to
    /// 800. Its content is 3000 tall and hangs from the top edge, so the offset runs from 0 at the
    /// top to 3000 - 1000 = 2000 at the bottom. The returned list logs wheel input that reaches the
    /// surface.
    /// </summary>
    private static (UiFixture ui, ScrollRect scroll, RectTransform content, List<string> surface) ScrollFixture()
    {
        var ui = new UiFixture();
        var view = RectTransform.Create("view", ui.Canvas.Transform);
        view.SizeDelta = new Vector2(800, 1000);
        view.AnchoredPosition = new Vector2(0, 300);
        // The image gives the pointer something to hit; the ScrollRect sits on its parent.
        UiFixture.Box("viewport image", view, Vector2.Zero, new Vector2(800, 1000));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("content", view);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 3000);
        scroll.Content = content;
        var surface = new List<string>();
        ui.Surface.Scroll += (p, steps, pixels) => surface.Add($"{steps} {pixels}");
        ui.Host.Step();
        return (ui, scroll, content, surface);
    }

    [Fact]
    public void Wheel_steps_scroll_the_view_under_the_pointer_up_to_its_ends_and_otherwise_reach_the_surface()
    {
        var (ui, scroll, content, surface) = ScrollFixture();
        var over = ui.Screen(new Vector2(0, 300));

        // two steps toward the player in one frame show what lies further down
        Input.ReportWheel(-1, over);
        Input.ReportWheel(-1, over);
        ui.Host.StepQueued();
        Assert.Equal(2 * scroll.WheelStep, content.AnchoredPosition.Y, 1);
        // The two reports of -1 add up within the frame.
        Assert.Equal(-2f, Input.WheelSteps);

        Input.ReportWheel(-50, over); // far past the bottom: stops there
        ui.Host.StepQueued();
        Assert.Equal(2000f, content.AnchoredPosition.Y, 1);
        Input.ReportWheel(0.5f, over); // a touchpad's half step back
        ui.Host.StepQueued();
        Assert.Equal(2000f - scroll.WheelStep / 2, content.AnchoredPosition.Y, 1);
        Assert.Empty(surface);

        // y = -800 lies below the view's lower edge at -200, so the surface gets the step and the
        // content stays put.
        Input.ReportWheel(1, ui.Screen(new Vector2(0, -800)));
        ui.Host.StepQueued();
        Assert.Equal(new[] { "1 0" }, surface);
        Assert.Equal(2000f - scroll.WheelStep / 2, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_drag_with_the_second_button_moves_the_view_it_began_on_with_the_pointer()
    {
        var (ui, scroll, content, surface) = ScrollFixture();
        var start = ui.Screen(new Vector2(0, 300));
        Input.ReportPointerMove(start);
        Input.ReportSecondary(true, start);
        Input.ReportPointerMove(start + new Vector2(0, 50)); // 100 canvas units at scale 0.5
        ui.Host.StepQueued();
        // Now 100 pixels from the start, or 200 canvas units. The full distance counts, with
        // nothing held back for a drag threshold.
        Input.ReportPointerMove(start + new Vector2(0, 100));
        ui.Host.StepQueued();
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        Input.ReportSecondary(false, start);
        // With the button released, a further 50 pixels must leave the offset at 200.
        Input.ReportPointerMove(start + new Vector2(0, 150));
        ui.Host.StepQueued();
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
        Assert.False(Input.PointerHeld); // the second button never digs or clicks
        Assert.Empty(surface);
        Assert.Empty(ui.SurfaceEvents);
    }
}
