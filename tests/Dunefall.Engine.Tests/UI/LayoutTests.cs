/*
 * Checks how the canvas scales to the window and how RectTransform turns anchors, pivot, position
 * and size into rectangles. The tests build a UiFixture, place elements under its canvas and
 * compare Rect, which is relative to the pivot, CanvasRect in canvas units and ScreenRect in
 * pixels. Changes are followed by a plain read with no layout call between, so the rectangles must
 * be up to date whenever they are read. The last two tests copy elements and check what the copy
 * keeps.
 */
using System.Numerics;
using Dunefall.Engine.UI;

namespace Dunefall.Engine.Tests.UI;

public class LayoutTests
{
    private static void Near(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas is the window
    /// divided by it. For 1920 × 1080 that is min(1.778, 0.5625), so the canvas is 1920 / 0.5625 =
    /// 3413.333 wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.333f, 1920f)] // landscape: the portrait height fits, sides widen
    [InlineData(600, 960, 0.5f, 1200f, 1920f)]
    [InlineData(540, 1200, 0.5f, 1080f, 2400f)]
    public void Canvas_scales_the_portrait_reference_to_fit(int w, int h, float scale, float cw, float ch)
    {
        var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Near(new Rect(0, 0, cw, ch), ui.Canvas.RectTransform.CanvasRect);
        Near(new Rect(0, 0, w, h), ui.Canvas.RectTransform.ScreenRect);
        // A point off the centre on both axes, so a flipped or swapped axis would show.
        var screen = new Vector2(w * 0.25f, h * 0.75f);
        Assert.Equal(screen / scale, ui.Canvas.ScreenToCanvas(screen));
        var back = ui.Canvas.CanvasToScreen(ui.Canvas.ScreenToCanvas(screen));
        Assert.True(Vector2.Distance(screen, back) < 1e-3f);
    }

    [Fact]
    public void Match_modes_follow_width_height_or_the_larger_factor()
    {
        var ui = new UiFixture(1920, 1080);
        var c = ui.Canvas;
        c.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        // 0 follows the width alone, 1920 / 1080, and 1 the height alone, 1080 / 1920. Shrink then
        // takes the larger of the two.
        c.MatchWidthOrHeight = 0f;
        Assert.Equal(1920f / 1080f, c.ScaleFactor, 4);
        c.MatchWidthOrHeight = 1f;
        Assert.Equal(1080f / 1920f, c.ScaleFactor, 4);
        c.ScaleMode = CanvasScaleMode.Shrink;
        Assert.Equal(1920f / 1080f, c.ScaleFactor, 4);
        // the canvas follows a change of window size on its next layout
        Dunefall.Engine.Screen.Width = 1080; Dunefall.Engine.Screen.Height = 1920;
        Near(new Rect(0, 0, 1080, 1920), c.RectTransform.CanvasRect);
    }

    [Fact]
    public void Rects_follow_anchors_pivot_position_and_size()
    {
        var ui = new UiFixture();
        var root = ui.Canvas.Transform;

        var box = RectTransform.Create("box", root);
        box.Pivot = Vector2.Zero;
        box.AnchoredPosition = new Vector2(10, 20);
        box.SizeDelta = new Vector2(200, 100);
        Near(new Rect(0, 0, 200, 100), box.Rect);
        // The default anchors are at the canvas centre, (540, 960), and the offset (10, 20) is
        // added. On screen the values halve, as the scale is 0.5.
        Near(new Rect(550, 980, 200, 100), box.CanvasRect);
        Near(new Rect(275, 490, 100, 50), box.ScreenRect);

        // stretched over the lower half with 10 units of margin
        var band = RectTransform.Create("band", root);
        band.SetAnchors(Vector2.Zero, new Vector2(1, 0.5f));
        band.SizeDelta = new Vector2(-20, -20);
        // The anchors span 1080 × 960 and SizeDelta is added to that, giving 1060 × 940. The pivot
        // is in the middle, so Rect begins at minus half the size.
        Near(new Rect(-530, -470, 1060, 940), band.Rect);
        Near(new Rect(10, 10, 1060, 940), band.CanvasRect);

        // pinned to the band's upper right corner
        var corner = RectTransform.Create("corner", band);
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(100, 50);
        corner.AnchoredPosition = new Vector2(-10, -10);
        // The band's upper right corner is at (1070, 950). Ten units in from there is (1060, 940),
        // and taking off the size gives (960, 890).
        Near(new Rect(960, 890, 100, 50), corner.CanvasRect);

        // the band grows: the corner follows
        band.SizeDelta = new Vector2(0, 0);
        Near(new Rect(970, 900, 100, 50), corner.CanvasRect);
        // a stretched rect stays where its anchors put it whatever its pivot; the corner stays with it
        band.Pivot = new Vector2(0, 0);
        Near(new Rect(0, 0, 1080, 960), band.CanvasRect);
        // Only the pivot-relative rectangle moves, from (-540, -480) to (0, 0), because the pivot
        // is now the lower left corner.
        Near(new Rect(0, 0, 1080, 960), band.Rect);
        Near(new Rect(970, 900, 100, 50), corner.CanvasRect);
    }

    [Fact]
    public void World_corners_include_scale_and_rotation_of_parents()
    {
        var ui = new UiFixture();
        var panel = RectTransform.Create("panel", ui.Canvas.Transform);
        panel.SizeDelta = new Vector2(400, 200);
        var child = RectTransform.Create("child", panel);
        child.SizeDelta = new Vector2(100, 100);
        child.AnchoredPosition = new Vector2(100, 0);
        panel.LocalScale = new Vector3(2, 2, 1);
        // The panel's scale doubles both the child's offset and its size: the centre lies 200 to
        // the right of 540, and half of the new width of 200 comes off again.
        Near(new Rect(540 + 100, 960 - 100, 200, 200), child.CanvasRect);
        panel.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = child.GetWorldCorners();
        // child centre rotated to straight above the panel's centre: screen (270, 480 + 100)
        var centre = (c[0] + c[2]) / 2;
        Assert.True(Vector3.Distance(new Vector3(270, 580, 0), centre) < 0.01f, $"centre {centre}");
        // This is where the child's centre was before the panel turned.
        Assert.False(child.ContainsScreenPoint(new Vector2(370, 480)));
        Assert.True(child.ContainsScreenPoint(new Vector2(270, 580)));
    }

    [Fact]
    public void A_copied_element_keeps_its_layout()
    {
        var ui = new UiFixture();
        var box = RectTransform.Create("box", ui.Canvas.Transform);
        box.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        box.Pivot = new Vector2(0, 1);
        box.SizeDelta = new Vector2(300, 120);
        box.AnchoredPosition = new Vector2(40, -60);
        // The cast also checks that the copy gets a RectTransform and not a plain Transform.
        var copy = (RectTransform)EngineObject.Instantiate(box.SceneObject, ui.Canvas.Transform).Transform;
        Assert.Equal(box.AnchorMin, copy.AnchorMin);
        Assert.Equal(box.SizeDelta, copy.SizeDelta);
        // Anchored to the upper left: the top edge is 60 below 1920, and the lower edge another
        // 120 down.
        Near(new Rect(40, 1920 - 60 - 120, 300, 120), copy.CanvasRect);
    }

    [Fact]
    public void A_copied_label_and_filled_image_keep_their_text_and_fill()
    {
        var ui = new UiFixture();
        var box = RectTransform.Create("box", ui.Canvas.Transform);
        // The text sits on a child and the image on the box itself, so the copy has to carry over
        // component values at both levels.
        var label = RectTransform.Create("label", box).SceneObject.AddComponent<Text>();
        label.Value = "Continue";
        var bar = box.SceneObject.AddComponent<Image>();
        bar.FillAmount = 0.25f;
        var copy = EngineObject.Instantiate(box.SceneObject, ui.Canvas.Transform);
        Assert.Equal("Continue", copy.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(0.25f, copy.GetComponent<Image>()!.FillAmount);
    }
}
