/*
 * Tests toggles, sliders, scroll views, popups and position tweens by driving them as a player
 * would and by setting their properties from code. Each test builds its widgets on a UiFixture
 * canvas, sends pointer input or calls the widget, then steps the host so that animation can run.
 * Frames last 1/64 second, so step counts in the tests stand for time: 60 steps are just under a
 * second. Where events matter they go into a list or counter, which checks their order and number
 * as well as the final state.
 */
using System.Numerics;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;

namespace Dunefall.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Makes a 200 x 200 toggle that logs each change as name=True or name=False. Toggles in one
    /// test can share a log, which then shows the order between them.
    /// </summary>
    private static Toggle MakeToggle(string name, Transform parent, Vector2 at, List<string> log)
    {
        var t = UiFixture.Box(name, parent, at, new Vector2(200, 200)).SceneObject.AddComponent<Toggle>();
        t.OnValueChanged += v => log.Add($"{name}={v}");
        return t;
    }

    [Fact]
    public void Toggle_notifies_on_change_and_not_when_set_without_notify()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var t = MakeToggle("music", ui.Canvas.Transform, Vector2.Zero, log);
        var check = UiFixture.Box("check", t.Transform, Vector2.Zero, new Vector2(50, 50));
        t.Checkmark = check;

        // Skips the event but must still update the checkmark.
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.IsOn);
        Assert.True(check.Enabled);
        Assert.Empty(log);
        t.IsOn = true; // no change, no event
        Assert.Empty(log);
        // The checkmark is showing and covers the centre, so the tap lands on it and has to reach
        // the toggle above it in the hierarchy.
        ui.Tap(Vector2.Zero);
        Assert.False(t.IsOn);
        Assert.False(check.Enabled);
        t.IsOn = true;
        // Just two entries: the tap and the last assignment. A change from code notifies in the
        // same way as a tap.
        Assert.Equal(new[] { "music=False", "music=True" }, log);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var group = ui.Canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = MakeToggle("a", ui.Canvas.Transform, new Vector2(-300, 0), log);
        var b = MakeToggle("b", ui.Canvas.Transform, new Vector2(300, 0), log);
        a.Group = group; b.Group = group;
        a.IsOn = true;
        ui.Tap(new Vector2(300, 0));
        // The old toggle is switched off and reports before the new one reports on, so a listener
        // never hears of two being on.
        Assert.Equal(new[] { "a=True", "a=False", "b=True" }, log);
        Assert.Same(b, group.ActiveToggle);
        ui.Tap(new Vector2(300, 0)); // the last one on stays on
        Assert.True(b.IsOn);
        // Lifts the rule that one stays on, so the same tap now turns b off and leaves the group
        // with no active toggle.
        group.AllowSwitchOff = true;
        ui.Tap(new Vector2(300, 0));
        Assert.Null(group.ActiveToggle);
    }

    /// <summary>
    /// The second value is what a press a quarter of the way from the left or bottom should give:
    /// 0.25, or 1 - 0.25 = 0.75 where the direction is reversed.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0.75f)]
    public void Slider_follows_the_pointer_while_dragged(SliderDirection direction, float atQuarter)
    {
        var ui = new UiFixture();
        var events = new List<string>();
        var slider = UiFixture.Box("slider", ui.Canvas.Transform, Vector2.Zero, new Vector2(800, 800)).SceneObject.AddComponent<Slider>();
        slider.Direction = direction;
        var fill = RectTransform.Create("fill", slider.Transform);
        slider.FillRect = fill;
        slider.OnDragStart += () => events.Add("start");
        slider.OnDragEnd += () => events.Add("end");
        slider.OnValueChanged += v => events.Add($"value {v:0.00}");
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // Maps a distance from the centre to the slider's own axis, so one test body serves all
        // four directions.
        Vector2 Along(float canvas) => vertical ? new Vector2(0, canvas) : new Vector2(canvas, 0);

        // The slider runs from -400 to 400, so -200 is 200 / 800 = 0.25 along. The value jumps on
        // the press itself, before any movement.
        ui.Down(Along(-200)); // a quarter of the way from the left or bottom edge
        Assert.True(slider.IsDragging);
        Assert.Equal(atQuarter, slider.Value, 3);
        ui.MoveTo(Along(0));
        Assert.Equal(0.5f, slider.Value, 3);
        ui.MoveTo(Along(2000)); // past the end: clamped
        Assert.Equal(direction is SliderDirection.LeftToRight or SliderDirection.BottomToTop ? 1f : 0f, slider.Value);
        ui.Up();
        Assert.False(slider.IsDragging);
        Assert.Equal("start", events[0]);
        Assert.Equal("end", events[^1]);
        // Start, one value for each of the three positions, and end.
        Assert.Equal(5, events.Count);
        Assert.Empty(ui.SurfaceEvents);

        slider.SetValueWithoutNotify(0.3f);
        Assert.Equal(5, events.Count);
        int axis = vertical ? 1 : 0;
        // The fill grows from the end where the value is 0. For 0.3 its moving edge is AnchorMax
        // at 0.3 in the forward directions and AnchorMin at 0.7 in the reversed ones.
        float fillEnd = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1f - 0.3f : 0.3f;
        var anchors = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? fill.AnchorMin : fill.AnchorMax;
        Assert.Equal(fillEnd, axis == 0 ? anchors.X : anchors.Y, 4);
        slider.Value = 7f;
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Scroll_view_drags_glides_and_springs_back()
    {
        var ui = new UiFixture();
        var view = RectTransform.Create("view", ui.Canvas.Transform);
        view.SizeDelta = new Vector2(800, 1000);
        UiFixture.Box("viewport image", view, Vector2.Zero, new Vector2(800, 1000));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("content", view);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 3000);
        scroll.Content = content;
        ui.Host.Step();
        // 1 means the top and 0 the bottom, opposite to the offset, which grows from 0 to 3000 -
        // 1000 = 2000 on the way down.
        Assert.Equal(1f, scroll.NormalizedPosition, 3); // top showing

        // drag up by 400 units: the content follows the finger
        ui.Down(new Vector2(0, -300));
        // Eight moves of 50 units, one per frame, rather than a single jump: the glide checked
        // below needs a speed at release.
        for (int i = 1; i <= 8; i++) ui.MoveTo(new Vector2(0, -300 + i * 50));
        Assert.Equal(400f, content.AnchoredPosition.Y, 1);
        ui.Up();
        float released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity > 0, $"velocity {scroll.Velocity}");
        ui.Host.Step(10);
        Assert.True(content.AnchoredPosition.Y > released + 10, "glides on after release");
        // About six seconds, enough for the glide to end. The speed must reach exactly 0, not just
        // come close.
        ui.Host.Step(400);
        Assert.Equal(0f, scroll.Velocity);
        Assert.InRange(scroll.NormalizedPosition, 0f, 1f);

        // pulled past the top it resists and springs back
        scroll.NormalizedPosition = 1f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        ui.Down(new Vector2(0, 0));
        ui.MoveTo(new Vector2(0, -600));
        // The pointer went 600 units down; the content follows by less because it is already at
        // its top.
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -590f, -1f); // less than the finger moved
        ui.Up();
        ui.Host.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        scroll.NormalizedPosition = 0f;
        Assert.Equal(2000f, content.AnchoredPosition.Y, 1);
        // In this mode the content may not leave its range even during the drag, so it stays at
        // 2000 where it was pulled past before.
        scroll.MovementType = MovementType.Clamped;
        ui.Down(new Vector2(0, 0));
        ui.MoveTo(new Vector2(0, 600));
        Assert.Equal(2000f, content.AnchoredPosition.Y, 1);
        ui.Up();
    }

    [Fact]
    public void Popup_opens_and_closes_with_its_animation_on_unscaled_time()
    {
        var ui = new UiFixture();
        var panel = UiFixture.Box("dialog", ui.Canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        var popup = panel.SceneObject.AddComponent<Popup>();
        int closed = 0;
        popup.OnClosed += () => closed++;
        // With game time stopped, only unscaled time can move the animation. The value is static,
        // so the test sets it back to 1 at its end.
        Time.TimeScale = 0f;
        // Open has to switch the panel on by itself.
        panel.SceneObject.SetActive(false);

        popup.Open();
        Assert.True(popup.IsOpen);
        Assert.True(panel.SceneObject.ActiveSelf);
        ui.Host.Step(4);
        var mid = panel.Transform.LocalScale.X;
        // Four frames, about 0.06 seconds, is partway through. The upper bound above 1 leaves room
        // for the scale to overshoot before it settles.
        Assert.InRange(mid, 0.02f, 1.2f);
        Assert.True(panel.DrawColor.A is > 0f and < 1f);
        ui.Host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(1f, panel.DrawColor.A);

        popup.Close();
        popup.Close(); // twice is once
        // IsOpen turns false at once, while the panel stays active until the closing animation is
        // done.
        Assert.False(popup.IsOpen);
        ui.Tap(Vector2.Zero); // closing: buttons inside ignore clicks, the panel still blocks
        Assert.Empty(ui.SurfaceEvents);
        ui.Host.RunSeconds(0.3f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(1, closed);

        // reopening mid-close starts the open animation over
        popup.Open();
        ui.Host.Step(2);
        popup.Close();
        ui.Host.Step(2);
        popup.Open();
        ui.Host.RunSeconds(0.5f);
        Assert.True(panel.SceneObject.ActiveSelf);
        // The interrupted close must neither raise OnClosed nor switch the panel off later, so the
        // count stays at 1 from the first close.
        Assert.Equal(1, closed);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Anchored_position_tweens_move_the_element()
    {
        var ui = new UiFixture();
        var panel = RectTransform.Create("panel", ui.Canvas.Transform);
        panel.AnchoredPosition = new Vector2(0, -200);
        panel.AnchorPosYTo(250, 0.5f);
        // Both axes are tweened at once without overwriting each other. This one ends at 0.25 +
        // 0.5 = 0.75 seconds, inside the 0.8 that are run.
        panel.AnchorPosXTo(-130, 0.5f).SetDelay(0.25f);
        Assert.True(panel.IsTweening());
        ui.Host.RunSeconds(0.8f);
        Assert.Equal(new Vector2(-130, 250), panel.AnchoredPosition);
        // CanvasRect is measured from the canvas's left edge, so the offset is taken from half the
        // 1080 width: 540 - 130 = 410.
        Assert.Equal(540f - 130f, panel.CanvasRect.Center.X, 2);
    }
}
