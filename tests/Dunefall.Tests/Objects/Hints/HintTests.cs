/*
 * Tests two kinds of player hints: the drag tutorial, with a finger sliding along a dotted line,
 * and the door bubble, which bobs until its button is pushed. Helper methods build each hint
 * inactive, and a test sets progress and extra parts before activating it, since the hint decides
 * at its start whether to show. Strokes, trigger entries and button pushes are then fed in by
 * hand, and the host is stepped so the hint can react. Progress goes through static state, so
 * storage is replaced around each test.
 */
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Storage;
using Dunefall.Objects;
using Dunefall.Terrain;

namespace Dunefall.Tests.Objects.Hints;

public sealed class HintTests : IDisposable
{
    /// <summary>
    /// Each step is 0.05 s, so 20 steps make a second; the timings below are built on that.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly CaptureLogSink log = new();

    public HintTests()
    {
        // Empty in-memory storage keeps saved progress from reaching the next test; Dispose
        // replaces it again.
        KeyValueStorage.Current = new MemoryStorage();
        host.Scene.RethrowExceptions = true;
    }

    public void Dispose()
    {
        log.Dispose();
        KeyValueStorage.Current = new MemoryStorage();
    }

    private static void Completed(int levels) => GameDataManager.Instance.LevelsCompleted = levels;

    private static DragTutorial Tutorial(Transform? parent, Vector3 at, bool autoStart = true)
    {
        var o = new SceneObject("Drag Tutorial", parent);
        o.Transform.Position = at;
        var start = new SceneObject("From", o.Transform);
        var end = new SceneObject("To", o.Transform);
        end.Transform.LocalPosition = new Vector3(0, -2, 0);
        var finger = new SceneObject("Finger", o.Transform);
        var image = finger.AddComponent<SpriteRenderer>();
        var line = new SceneObject("Line", o.Transform).AddComponent<SpriteRenderer>();
        line.DrawMode = SpriteDrawMode.Sliced;
        // The height of 1 differs from both heights expected later, so the tests can tell that the
        // tutorial sets it.
        line.Size = new Vector2(0.3f, 1f);
        image.Enabled = line.Enabled = false;
        // Stays inactive while it is wired, so that start-up sees all fields, and any collider a
        // test adds, once the test activates it.
        o.SetActive(false);
        var t = o.AddComponent<DragTutorial>();
        t.startFrom = start.Transform;
        t.endOn = end.Transform;
        t.finger = finger.Transform;
        t.fingerImage = image;
        t.dottedLineImage = line;
        t.autoStart = autoStart;
        return t;
    }

    private static GameArea Area()
    {
        var level = new SceneObject("Level");
        return level.AddComponent<GameArea>();
    }

    /// <summary>
    /// Sends the whole list of touches as one new dig operation, so each call counts as a separate
    /// stroke.
    /// </summary>
    private static void Stroke(GameArea area, params Vector2[] touches)
    {
        var dig = new DigOperation(new Tool(ToolType.Default));
        dig.Touches.AddRange(touches);
        area.Dig(dig);
    }

    /// <summary>
    /// Ten is the last count that still shows the hint. A player past the limit sees nothing, yet
    /// the tutorial does not count as done.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void The_drag_tutorial_shows_only_to_players_with_at_most_ten_completed_levels(int completed, bool shown)
    {
        Completed(completed);
        var area = Area();
        var t = Tutorial(area.Transform, Vector3.Zero);
        t.SceneObject.SetActive(true);
        host.RunSeconds(1f);
        Assert.Equal(shown, t.running);
        Assert.Equal(shown, t.fingerImage!.Enabled);
        Assert.False(t.done);
    }

    [Fact]
    public void The_finger_waits_at_the_start_slides_and_waits_at_the_end_with_the_line_growing()
    {
        var area = Area();
        var t = Tutorial(area.Transform, new Vector3(1, 5, 0));
        t.SceneObject.SetActive(true);
        host.RunSeconds(1f); // the first half of the cycle waits at the start
        Assert.Equal(t.startFrom!.Position, t.finger!.Position);
        // Over the slide the line's height goes from 0.25 to 1.25 while its width keeps the 0.3 it
        // was given.
        Assert.Equal(0.25f, t.dottedLineImage!.Size.Y, 4);
        Assert.Equal(0.3f, t.dottedLineImage.Size.X, 4);
        host.RunSeconds(3.5f); // 4.5 s: past the end of the slide
        Assert.Equal(t.endOn!.Position, t.finger.Position);
        Assert.Equal(1.25f, t.dottedLineImage.Size.Y, 4);
        host.RunSeconds(2f); // the loop starts again at the start
        Assert.Equal(t.startFrom.Position, t.finger.Position);
    }

    [Fact]
    public void The_drag_tutorial_ends_when_the_stroke_passes_within_its_reach_not_when_a_stroke_starts_elsewhere()
    {
        var area = Area();
        var t = Tutorial(area.Transform, new Vector3(0, 0, 0));
        t.SceneObject.SetActive(true);
        // Lets the tutorial start before the first stroke, so that it is there to notice it.
        host.Step();

        Stroke(area, new Vector2(5, 5), new Vector2(5, 4.95f));
        host.Step(3);
        Assert.False(t.done);
        Stroke(area, new Vector2(5, 5), new Vector2(3, 2), new Vector2(2.1f, 0));
        host.Step(3);
        Assert.False(t.done); // 2.1 away: just outside the reach of 2
        // The last touch is sqrt(1.5 * 1.5 + 0.5 * 0.5), about 1.58, from the tutorial at the
        // origin and so within the reach of 2.
        Stroke(area, new Vector2(5, 5), new Vector2(3, 2), new Vector2(2.1f, 0), new Vector2(1.5f, 0.5f));
        host.Step();
        Assert.True(t.done);
        Assert.False(t.fingerImage!.Enabled);
        Assert.False(t.dottedLineImage!.Enabled);
        // The looping animation has to stop as well; a tutorial without a tween also passes.
        Assert.False(t.tween?.IsActive ?? false);
    }

    [Fact]
    public void A_circle_collider_sets_the_reach_and_soda_entering_it_starts_a_tutorial_that_waits()
    {
        var area = Area();
        var t = Tutorial(area.Transform, Vector3.Zero, autoStart: false);
        // Added before activation, so that its radius of 0.5 can replace the default reach of 2.
        var circle = t.SceneObject.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = 0.5f;
        t.SceneObject.SetActive(true);
        host.Step(3);
        Assert.False(t.running);

        var water = Templates.Drop(DropMaterial.Water);
        water.SceneObject.SetActive(true);
        t.OnTriggerEnter2D(water.GetComponent<Collider2D>()!);
        Assert.False(t.running);
        var soda = Templates.Drop(DropMaterial.Oil);
        soda.Transform.Position = new Vector3(5, 5, 0);
        soda.SceneObject.SetActive(true);
        t.OnTriggerEnter2D(soda.GetComponent<Collider2D>()!);
        Assert.True(t.running);
        // The circle has served as the start trigger and is switched off, but its radius still
        // counts as the reach below.
        Assert.False(circle.Enabled);

        // A touch 0.8 away lies within the default reach but outside the circle's 0.5, so it must
        // not end the tutorial. The 0.4 in the next stroke does.
        Stroke(area, new Vector2(1, 0), new Vector2(0.8f, 0));
        host.Step(2);
        Assert.False(t.done);
        Stroke(area, new Vector2(1, 0), new Vector2(0.8f, 0), new Vector2(0.4f, 0));
        host.Step();
        Assert.True(t.done);
    }

    [Fact]
    public void Without_a_dig_controller_the_drag_tutorial_reports_it_and_gives_up()
    {
        // With no parent there is no GameArea above the tutorial, so it could never learn of a
        // stroke.
        var t = Tutorial(null, Vector3.Zero);
        t.SceneObject.SetActive(true);
        host.Step(2);
        Assert.True(t.done);
        Assert.Contains(DragTutorial.NoGameAreaMessage, log.Messages(LogLevel.Error));
        Assert.False(t.fingerImage!.Enabled);
    }

    [Fact]
    public void A_handle_tutorial_ends_when_the_handle_is_grabbed_and_at_once_for_a_target_without_handle()
    {
        var handle = new SceneObject("Handle").AddComponent<DragHandle>();
        var t = Tutorial(null, Vector3.Zero);
        // With a target object the tutorial waits for that object's handle instead of a stroke, so
        // it needs no GameArea, as the log check at the end confirms.
        t.targetObject = handle.SceneObject;
        t.SceneObject.SetActive(true);
        host.Step(5);
        Assert.False(t.done);
        handle.OnTouchDown(Vector3.Zero);
        host.Step();
        Assert.True(t.done);

        var plain = Tutorial(null, Vector3.Zero);
        // A target without a DragHandle could never be grabbed; ending at once avoids a hint that
        // stays for ever.
        plain.targetObject = new SceneObject("Rock");
        plain.SceneObject.SetActive(true);
        host.Step();
        Assert.True(plain.done);
        Assert.DoesNotContain(DragTutorial.NoGameAreaMessage, log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Builds a bubble whose On and Off pictures are swapped by the direction of its bobbing. A
    /// disableAfter of -1 switches the level limit off, and the button may be left out.
    /// </summary>
    private static InstructionBubbleDoors Bubble(int disableAfter, TriggerButton? button = null)
    {
        var o = new SceneObject("Door Bubble");
        o.SetActive(false);
        var b = o.AddComponent<InstructionBubbleDoors>();
        b.disableAfterLevel = disableAfter;
        b.triggerButton = button;
        b.on = new SceneObject("On", o.Transform);
        b.off = new SceneObject("Off", o.Transform);
        b.sinTransform = new SceneObject("Bob", o.Transform).AddComponent<SinTransform>();
        b.sinTransform.frequency = 1f;
        return b;
    }

    /// <summary>
    /// The limit itself still shows the bubble: 3 completed levels is not more than 3, but 4 is.
    /// The message must appear only when the bubble goes.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(3, true)]
    public void A_door_bubble_past_its_level_goes_at_start_with_its_message(int completed, bool stays)
    {
        Completed(completed);
        var b = Bubble(3);
        b.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(stays, b.SceneObject.ActiveSelf);
        Assert.Equal(!stays, log.Contains("Levels completed 4 > 3. Disabling instructions"));
    }

    [Fact]
    public void A_door_bubble_never_disabled_shows_the_press_while_bobbing_one_way_and_reverse_flips_it()
    {
        Completed(500);
        var b = Bubble(-1);
        b.SceneObject.SetActive(true);
        host.Step(4); // 0.2 s: rising
        Assert.True(b.on!.ActiveSelf);
        Assert.False(b.off!.ActiveSelf);
        host.RunSeconds(1.2f); // 1.4 s: the sine of 3.14 t falls between 0.5 and 1.5 s
        Assert.False(b.on.ActiveSelf);
        Assert.True(b.off.ActiveSelf);
        b.reverse = true;
        // This brings the time to 1.45 s, still before the sine turns at 1.5 s, so the swap comes
        // from reverse and not from the motion.
        host.Step();
        Assert.True(b.on.ActiveSelf);
        Assert.False(b.off.ActiveSelf);
    }

    [Fact]
    public void A_door_bubble_shrinks_away_once_its_button_is_pushed()
    {
        var button = new SceneObject("Button").AddComponent<TriggerButton>();
        var b = Bubble(-1, button);
        b.SceneObject.SetActive(true);
        host.Step(3);
        Assert.True(b.isActive);
        button.ManualTrigger(1);
        host.Step();
        // The bubble counts as inactive one step after the push, but its object stays on until the
        // shrinking ends, between 0.1 and 0.3 s later.
        Assert.False(b.isActive);
        host.RunSeconds(0.1f);
        Assert.True(b.SceneObject.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.False(b.SceneObject.ActiveSelf);
        // The shrink stops at a hundredth of full size, not at zero, and the object is then
        // switched off.
        Assert.Equal(0.01f, b.Transform.LocalScale.X, 4);
    }
}
