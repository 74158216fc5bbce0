/*
 * Checks which element a pointer event goes to, and that the input surface gets only what no
 * element takes. Most tests build a small canvas with UiFixture, move or tap at points given from
 * the canvas centre, and read the outcome from a shared click list, the surface log or a button's
 * state. Further tests read the router directly, for its draw order and for the memory it
 * allocates per frame. Lists are kept across the steps of a test, so later assertions also cover
 * what earlier taps did or did not add.
 */
using System.Numerics;
using Dunefall.Engine.UI;

namespace Dunefall.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// In canvas units: a button of this size reaches 200 to each side of its centre and 100 up and
    /// down.
    /// </summary>
    private static readonly Vector2 Size = new(400, 200);

    [Fact]
    public void A_tap_on_a_button_clicks_it_and_elsewhere_reaches_the_surface()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        UiFixture.MakeButton("ok", ui.Canvas.Transform, new Vector2(0, 300), Size, clicks);
        ui.Tap(new Vector2(0, 300));
        Assert.Equal(new[] { "ok" }, clicks);
        Assert.Empty(ui.SurfaceEvents);

        ui.Tap(new Vector2(0, -300)); // screen (270, 330)
        Assert.Single(clicks);
        Assert.Equal(new[] { "down 270,330", "up 270,330" }, ui.SurfaceEvents);
    }

    [Fact]
    public void The_topmost_element_wins_by_sort_order_then_hierarchy()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var root = ui.Canvas.Transform;
        UiFixture.MakeButton("first", root, Vector2.Zero, Size, clicks);
        // The two overlap: the first covers x from -200 to 200, this one from -100 to 300. A tap
        // at x = 50 hits both, so only their order decides.
        var second = UiFixture.MakeButton("second", root, new Vector2(100, 0), Size, clicks);
        ui.Tap(new Vector2(50, 0));
        Assert.Equal("second", clicks[^1]); // later sibling lies on top

        second.Transform.SetAsFirstSibling();
        ui.Tap(new Vector2(50, 0));
        Assert.Equal("first", clicks[^1]);

        // a canvas with a higher order covers one made before it, and a child covers its parent
        var over = UiFixture.MakeCanvas("Over", 5);
        var parent = UiFixture.MakeButton("over", over.Transform, new Vector2(0, 0), Size, clicks);
        // Covers x from -200 to -100 only, so the tap at 50 goes to the parent and the one at -150
        // to the child.
        UiFixture.MakeButton("child", parent.Transform, new Vector2(-150, 0), new Vector2(100, 100), clicks);
        ui.Tap(new Vector2(50, 0));
        Assert.Equal("over", clicks[^1]);
        ui.Tap(new Vector2(-150, 0));
        Assert.Equal("child", clicks[^1]);
        // Now below the fixture's canvas, which has order 0, so the buttons there win again. The
        // change has to count without rebuilding anything.
        over.SortOrder = -1;
        ui.Tap(new Vector2(50, 0));
        Assert.Equal("first", clicks[^1]);
    }

    [Fact]
    public void A_covered_button_gets_no_click_and_neither_does_the_surface()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        UiFixture.MakeButton("covered", ui.Canvas.Transform, Vector2.Zero, Size, clicks);
        // A bare image with no handler, as large as the whole 1080 x 1920 canvas. It still takes
        // the press, which then goes nowhere.
        UiFixture.Box("cover", ui.Canvas.Transform, Vector2.Zero, new Vector2(1080, 1920));
        ui.Tap(Vector2.Zero);
        Assert.Empty(clicks);
        Assert.Empty(ui.SurfaceEvents);
    }

    /// <summary>
    /// Ways to take an element out of hit testing. Some act on the button itself, others on its
    /// parent or its canvas, so both own and inherited state are covered.
    /// </summary>
    public enum Skip { Inactive, GraphicDisabled, NotRaycastTarget, CanvasDisabled, GroupPassesThrough, ParentInactive }

    [Theory]
    [InlineData(Skip.Inactive)]
    [InlineData(Skip.GraphicDisabled)]
    [InlineData(Skip.NotRaycastTarget)]
    [InlineData(Skip.CanvasDisabled)]
    [InlineData(Skip.GroupPassesThrough)]
    [InlineData(Skip.ParentInactive)]
    public void Elements_that_cannot_be_hit_let_the_press_through(Skip how)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        UiFixture.MakeButton("below", ui.Canvas.Transform, Vector2.Zero, Size, clicks);
        var upper = UiFixture.MakeCanvas("Upper", 1);
        var holder = RectTransform.Create("holder", upper.Transform);
        var top = UiFixture.MakeButton("top", holder, Vector2.Zero, Size, clicks);
        // Proves that the upper button is hit before anything is switched off; without this the
        // later result could come from a wrong setup.
        ui.Tap(Vector2.Zero);
        Assert.Equal("top", clicks[^1]);

        switch (how)
        {
            case Skip.Inactive: top.SceneObject.SetActive(false); break;
            case Skip.GraphicDisabled: top.GetComponent<Image>()!.Enabled = false; break;
            case Skip.NotRaycastTarget: top.GetComponent<Image>()!.RaycastTarget = false; break;
            case Skip.CanvasDisabled: upper.Enabled = false; break;
            // The group sits on the holder, not on the button, so the setting has to carry down to
            // children.
            case Skip.GroupPassesThrough: holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Skip.ParentInactive: holder.SceneObject.SetActive(false); break;
        }
        ui.Tap(Vector2.Zero);
        // Comparing the whole list shows that the second tap clicked the lower button once and the
        // upper one not at all.
        Assert.Equal(new[] { "top", "below" }, clicks);

        // with nothing else under it the press reaches the surface
        ui.Canvas.Enabled = false;
        ui.Tap(Vector2.Zero);
        // One down and one up, both from the last tap. The two taps before it went to buttons and
        // added nothing.
        Assert.Equal(2, ui.SurfaceEvents.Count);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_button()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var a = UiFixture.MakeButton("a", ui.Canvas.Transform, new Vector2(0, 300), Size, clicks);
        UiFixture.MakeButton("b", ui.Canvas.Transform, new Vector2(0, -300), Size, clicks);

        ui.Down(new Vector2(0, 300));
        Assert.True(a.IsPressed);
        Assert.Equal(SelectionState.Pressed, a.State);
        // The release falls on b, yet b gets no click either, because the press began on a.
        ui.MoveTo(new Vector2(0, -300));
        ui.Up();
        Assert.Empty(clicks);
        Assert.False(a.IsPressed);

        ui.Down(new Vector2(0, 300));
        // x = 600 is past the button's edge at 200. Leaving does not cancel the press; what counts
        // is where the pointer is on release.
        ui.MoveTo(new Vector2(600, 300)); // off and back on
        ui.MoveTo(new Vector2(10, 290));
        ui.Up();
        Assert.Equal(new[] { "a" }, clicks);

        // a press on the surface released over a button is no click
        ui.Down(new Vector2(0, 0));
        ui.MoveTo(new Vector2(0, 300));
        ui.Up();
        Assert.Equal(new[] { "a" }, clicks);
        Assert.Contains(ui.SurfaceEvents, e => e.StartsWith("drag"));
        // The surface keeps the pointer until release, even over a button: (0, 300) is pixel (270,
        // 630).
        Assert.Equal("up 270,630", ui.SurfaceEvents[^1]);
    }

    [Fact]
    public void Non_interactable_buttons_block_but_do_not_click()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var b = UiFixture.MakeButton("b", ui.Canvas.Transform, Vector2.Zero, Size, clicks);
        b.Interactable = false;
        ui.Tap(Vector2.Zero);
        Assert.Equal(SelectionState.Disabled, b.State);
        b.Interactable = true;
        // A group on the canvas switches off the buttons beneath it, although b's own Interactable
        // is true again.
        var group = ui.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Tap(Vector2.Zero);
        // Covers both taps so far, the one blocked by the button's own flag and the one blocked by
        // the group.
        Assert.Empty(clicks);
        Assert.Empty(ui.SurfaceEvents);
        group.Interactable = true;
        ui.Tap(Vector2.Zero);
        Assert.Equal(new[] { "b" }, clicks);
    }

    /// <summary>
    /// Logs handler calls in order. Drags carry the x position in screen pixels, so the test can
    /// tell which move caused them.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Position.X}");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void Custom_handlers_on_a_parent_receive_events_from_its_children()
    {
        var ui = new UiFixture();
        // The widget has no graphic of its own. The press hits the child image and is passed up to
        // the parent that has the handlers.
        var widget = RectTransform.Create("widget", ui.Canvas.Transform);
        var rec = widget.SceneObject.AddComponent<Recorder>();
        UiFixture.Box("face", widget, Vector2.Zero, Size);
        ui.Down(Vector2.Zero);            // screen (270, 480)
        ui.MoveTo(new Vector2(4, 0));     // 2 px: under the drag threshold
        ui.MoveTo(new Vector2(40, 0));    // 20 px
        ui.MoveTo(new Vector2(1000, 0));  // far outside: the drag stays with the widget
        ui.Up();
        // The 2-pixel move leaves no entry. The 20-pixel move gives both begin and the first drag,
        // at 270 + 40 * 0.5 = 290. The last lands at 270 + 1000 * 0.5 = 770, beyond the 540-pixel
        // window. On release, up comes before end.
        Assert.Equal(new[] { "down", "begin", "drag 290", "drag 770", "up", "end" }, rec.Events);
        Assert.Empty(ui.SurfaceEvents);
    }

    [Fact]
    public void Hover_follows_the_pointer()
    {
        var ui = new UiFixture();
        var b = UiFixture.MakeButton("b", ui.Canvas.Transform, Vector2.Zero, Size, new List<string>());
        ui.MoveTo(Vector2.Zero);
        Assert.Equal(SelectionState.Highlighted, b.State);
        // The button ends 100 units above its centre, so this point is off it and the highlight
        // must go.
        ui.MoveTo(new Vector2(0, 500));
        Assert.Equal(SelectionState.Normal, b.State);
    }

    [Fact]
    public void Draw_order_is_back_to_front()
    {
        var ui = new UiFixture();
        var over = UiFixture.MakeCanvas("Over", 3);
        // Made before a and b but expected last: the canvas's sort order outranks the order of
        // creation.
        var top = UiFixture.Box("top", over.Transform, Vector2.Zero, Size);
        var a = UiFixture.Box("a", ui.Canvas.Transform, Vector2.Zero, Size);
        var hidden = UiFixture.Box("hidden", a.Transform, Vector2.Zero, Size);
        var b = UiFixture.Box("b", ui.Canvas.Transform, Vector2.Zero, Size);
        // Only the child is switched off, so it drops out of the list while its parent a stays.
        hidden.SceneObject.SetActive(false);
        var list = new List<Graphic>();
        PointerRouter.For(ui.Host.Scene).CollectDrawOrder(list);
        Assert.Equal(new Graphic[] { a, b, top }, list);
    }
}

/// <summary>
/// Guards the per-frame path against garbage: a held, moving pointer and a layout pass must
/// allocate nothing.
/// </summary>
public class PointerRoutingAllocationTests
{
    [Fact]
    public void Routing_a_moving_pointer_and_laying_out_do_not_allocate()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        for (int i = 0; i < 50; i++)
            UiFixture.MakeButton("b" + i, ui.Canvas.Transform, new Vector2(i * 10 - 250, i * 20 - 500), new Vector2(100, 100), clicks);
        var router = PointerRouter.For(ui.Host.Scene);
        // This press and move come before measuring, so one-time allocations are not counted. The
        // press lands on buttons (b25 is centred at 0, 0), which keeps it from the surface, whose
        // logging handlers would build a string for each drag.
        ui.Down(new Vector2(0, 0));
        ui.MoveTo(new Vector2(0, 20));
        // Counts this thread only, so work moved to another thread would escape the check.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Drives input, router and layout directly, which keeps the host's own frame work out
            // of the count. The path runs from pixel (100, 200) to (199, 299), from empty canvas
            // across the first buttons.
            Input.BeginFrame(true, new Vector2(100 + i, 200 + i));
            router.Tick(1f / 64f, 1f / 64f);
            ui.Canvas.UpdateLayout();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
