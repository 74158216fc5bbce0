/*
 * Runs tweens on a HeadlessHost, frame by frame, and checks the values they write and the
 * callbacks they raise. Most tests call Setup for a host and a target, start tweens through the
 * extension methods on Transform, advance with host.Step and then compare positions. Eight frames
 * make one second, so step counts translate directly into tween progress. The punch tests use
 * shorter frames and sample the value on the way to find its peaks.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;

namespace Dunefall.Engine.Tests.Tweening;

public class TweenTests
{
    // 1/8 s frames keep every elapsed time exact in binary
    private const float Frame = 0.125f;

    private static (HeadlessHost host, Transform t) Setup()
    {
        var host = new HeadlessHost(frameTime: Frame);
        // Lets an exception thrown during a frame reach the test and fail it, instead of being
        // only reported by the scene.
        host.Scene.RethrowExceptions = true;
        return (host, new SceneObject("target").Transform);
    }

    private static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_reaches_its_end_once_and_uses_smooth_out_quad_by_default()
    {
        var (host, t) = Setup();
        int completed = 0;
        var tween = t.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        host.Step(4); // half way: out-quad gives 0.75
        Near(7.5f, t.Position.X);
        Assert.True(t.IsTweening());
        host.Step(4);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        Assert.False(t.IsTweening());
        // Steps on past the end to show that a finished tween does not raise its callback again.
        host.Step(4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Single_axes_world_and_local_leave_the_other_axes_alone()
    {
        var (host, t) = Setup();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = new Vector3(1, 2, 3);
        // Three tweens share one transform, so each may write only its own axis or they would undo
        // one another. World X 110 under a parent at 100 ends as local X 10.
        t.MoveXTo(110, 1f);
        t.LocalMoveYTo(5, 1f);
        t.LocalMoveZTo(-1, 1f);
        host.Step(8);
        Assert.Equal(new Vector3(10, 5, -1), t.LocalPosition);
        Assert.Equal(new Vector3(110, 5, -1), t.Position);
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_is_read_when_the_tween_starts()
    {
        var (host, t) = Setup();
        var tween = t.LocalMoveXTo(10, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // 0.25 s of the 0.5 s delay.
        host.Step(2);
        Assert.Equal(0f, t.LocalPosition.X);
        t.LocalPosition = new Vector3(2, 0, 0); // moved during the delay: the tween starts from here
        host.Step(2); // delay over, no time into the tween yet
        Near(2f, t.LocalPosition.X);
        // Half of the way from 2 to 10: 2 + 8 × 0.5 = 6. Had the start been read when the tween
        // was made, at 0, this would be 5.
        host.Step(4);
        Near(6f, t.LocalPosition.X);
        Assert.False(tween.IsComplete);
        host.Step(4);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// The values are the position after 1.5 s and after 2 s. In the second loop Restart goes from
    /// 0 to 10 again, Yoyo goes back from 10 to 0, and Incremental goes on from 10 to 20, so half
    /// way they stand at 5, 5 and 15.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 5f, 0f)]
    [InlineData(LoopType.Incremental, 15f, 20f)]
    public void Two_loops_by_loop_type(LoopType type, float atOneAndHalf, float atEnd)
    {
        var (host, t) = Setup();
        int completed = 0;
        var tween = t.LocalMoveXTo(10, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completed++);
        host.Step(12);
        Near(atOneAndHalf, t.LocalPosition.X);
        Assert.Equal(1, tween.CompletedLoops);
        host.Step(4);
        Assert.Equal(atEnd, t.LocalPosition.X);
        // OnComplete belongs to the whole tween and is not raised between loops.
        Assert.Equal(1, completed);
        Assert.Equal(2, tween.CompletedLoops);
    }

    [Fact]
    public void Yoyo_backward_half_mirrors_the_ease()
    {
        var (host, t) = Setup();
        t.LocalMoveXTo(1, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        host.Step(2); // forward at 0.25: 0.0625
        Near(0.0625f, t.LocalPosition.X);
        // Fourteen frames in all, 1.75 s. Applying the ease afresh to the way back would give 1 -
        // 0.75² = 0.4375 here instead of the mirrored value.
        host.Step(12); // backward at 0.75 = forward at 0.25
        Near(0.0625f, t.LocalPosition.X);
    }

    [Fact]
    public void Infinite_loops_run_until_killed()
    {
        var (host, t) = Setup();
        bool completed = false;
        var tween = t.LocalMoveXTo(1, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // 10 s at 0.5 s a loop makes the 20 loops expected below.
        host.Step(80);
        Assert.True(tween.IsActive);
        Assert.Equal(20, tween.CompletedLoops);
        Assert.InRange(t.LocalPosition.X, 0f, 1f);
        t.KillTweens();
        Assert.False(tween.IsActive);
        // Killing is not completing, so the callback stays silent.
        Assert.False(completed);
    }

    [Fact]
    public void Instant_infinite_tween_does_not_hang_the_frame()
    {
        var (host, t) = Setup();
        // A loop of no length uses up no frame time, so running loops until the time is spent
        // would never end. One loop is counted per frame: three steps, three loops.
        var tween = t.LocalMoveXTo(3, 0f).SetLoops(-1);
        host.Step(3);
        Assert.Equal(3f, t.LocalPosition.X);
        Assert.Equal(3, tween.CompletedLoops);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_with_and_without_completing(bool complete)
    {
        var (host, t) = Setup();
        var other = new SceneObject("other").Transform;
        int completed = 0;
        t.LocalMoveTo(new Vector3(4, 0, 0), 1f).OnComplete(() => completed++);
        // Still waiting in its delay when the kill comes, but it has to be counted and, if asked,
        // completed like the running one.
        t.ScaleTo(2f, 1f).SetDelay(5f).OnComplete(() => completed++);
        other.LocalMoveXTo(1, 1f);
        host.Step(2);
        var before = t.LocalPosition;

        // Returns how many tweens were stopped: the two on t, not the one on the other transform.
        Assert.Equal(2, Tween.Kill(t, complete));

        Assert.False(t.IsTweening());
        Assert.True(other.IsTweening());
        if (complete)
        {
            Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
            Assert.Equal(new Vector3(2), t.LocalScale); // even a tween still in its delay
            Assert.Equal(2, completed);
        }
        else
        {
            Assert.Equal(before, t.LocalPosition);
            Assert.Equal(Vector3.One, t.LocalScale);
            Assert.Equal(0, completed);
        }
        // 2.5 s is well past the end of the move, so a tween that had merely gone quiet would
        // change the position or the count now.
        host.Step(20);
        Assert.Equal(complete ? 2 : 0, completed);
        Assert.Equal(complete ? new Vector3(4, 0, 0) : before, t.LocalPosition);
    }

    [Fact]
    public void Killing_an_object_stops_the_tweens_of_its_components()
    {
        var (host, t) = Setup();
        t.LocalMoveXTo(1, 1f);
        // The tween's target is the Transform, yet asking or killing through its scene object must
        // find it too.
        Assert.True(t.SceneObject.IsTweening());
        t.SceneObject.KillTweens();
        // A full second, enough to reach 1 if the tween were still alive.
        host.Step(8);
        Assert.Equal(0f, t.LocalPosition.X);
    }

    [Fact]
    public void Tweens_of_destroyed_targets_stop_silently()
    {
        var (host, t) = Setup();
        int completed = 0;
        t.LocalMoveXTo(1, 1f).OnComplete(() => completed++);
        host.Step(2);
        // Destroyed a quarter of the way in, so the tween has run but not ended.
        EngineObject.Destroy(t.SceneObject);
        host.Step(10);
        Assert.Equal(0, completed);
        Assert.False(Tween.IsTweening(t));
        // The system must let go of the tween altogether, not just skip it each frame.
        Assert.Equal(0, TweenSystem.For(host.Scene).ActiveCount);
    }

    [Theory]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.OutQuad, 1f, 0.6f)]
    [InlineData(Ease.InElastic, 0.3f, 0.3f)]
    public void Punch_returns_exactly_to_the_start(Ease ease, float elasticity, float duration)
    {
        var (host, t) = Setup();
        // Short frames sample the swing closely enough to catch its peak.
        host.FrameTime = 1f / 120f;
        t.LocalScale = new Vector3(2);
        var punch = t.PunchScale(new Vector3(1.5f), duration, vibrato: 3, elasticity).SetEase(ease);
        float max = 0;
        host.RunUntil(() =>
        {
            max = MathF.Max(max, t.LocalScale.X);
            return punch.IsComplete;
        }, 200);
        Assert.True(punch.IsComplete);
        // Compared exactly, without tolerance: a small remainder would add up when punches follow
        // one another.
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.True(max > 2.5f, $"peak {max}");
    }

    [Fact]
    public void Punch_without_elasticity_never_swings_past_the_start()
    {
        var (host, t) = Setup();
        host.FrameTime = 1f / 64f;
        t.LocalPosition = new Vector3(1, 1, 0);
        var punch = t.PunchPosition(new Vector3(0, 2, 0), 0.5f, vibrato: 1, elasticity: 0f);
        // min begins above the start value of 1, so it must be lowered by real samples. Without
        // elasticity the value moves between 1 and about 3 and never dips below.
        float max = 0, min = 10;
        host.RunUntil(() =>
        {
            max = MathF.Max(max, t.LocalPosition.Y);
            min = MathF.Min(min, t.LocalPosition.Y);
            return punch.IsComplete;
        }, 100);
        Assert.True(min >= 1f - 1e-5f, $"went to {min}");
        Assert.True(max > 2.9f, $"peak {max}");
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
    }

    [Fact]
    public void Punch_rotation_swings_both_ways_with_full_elasticity()
    {
        var (host, t) = Setup();
        host.FrameTime = 1f / 64f;
        var punch = t.PunchRotation(new Vector3(0, 0, 30), 1f, vibrato: 4, elasticity: 1f);
        float max = 0, min = 0;
        host.RunUntil(() =>
        {
            float z = t.LocalEulerAngles.Z;
            // Euler angles are read back from 0 to 360, so a swing to the other side shows as,
            // say, 345 and is turned into -15 here.
            if (z > 180) z -= 360;
            max = MathF.Max(max, z);
            min = MathF.Min(min, z);
            return punch.IsComplete;
        }, 200);
        Assert.True(max > 20f && min < -15f, $"range {min}..{max}");
        Near(0f, t.LocalEulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused()
    {
        var (host, t) = Setup();
        var other = new SceneObject("other").Transform;
        // Time scale is static; at 0 scaled time stands still, and only the tween with
        // SetUpdate(true) goes on.
        Time.TimeScale = 0f;
        t.LocalMoveXTo(1, 0.5f).SetUpdate(true);
        other.LocalMoveXTo(1, 0.5f);
        host.Step(4);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.Equal(0f, other.LocalPosition.X);
        // Back to normal speed, as the setting would otherwise carry over to whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Rotations_euler_z_numeric_and_full_the_shortest_way()
    {
        var (host, t) = Setup();
        var spinner = new SceneObject("spinner").Transform;
        // The angle is tweened as a plain number, so 450 means one turn and a quarter: 225 half
        // way and 450 - 360 = 90 at the end. The rotation further down takes the short way
        // instead.
        spinner.RotateZTo(450, 1f).SetEase(Ease.Linear);
        host.Step(4);
        Near(225f, spinner.EulerAngles.Z, 1e-2f);
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        var quarter = t.LocalRotateTo(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        host.Step(4);
        // half way from 350 to 10 through 0, not back through 180
        float z = t.LocalEulerAngles.Z;
        // The result sits right at the wrap, where a tiny error may read as just above 0 or just
        // below 360.
        Assert.True(z < 1e-2f || z > 359.99f, $"z = {z}");
        host.Step(4);
        Near(90f, spinner.EulerAngles.Z, 1e-2f);
        Near(10f, t.LocalEulerAngles.Z, 1e-2f);
        Assert.True(quarter.IsComplete);
    }

    [Fact]
    public void Plain_values_through_getter_and_setter()
    {
        var (host, _) = Setup();
        float f = 1f;
        var v2 = Vector2.Zero;
        var colour = Color.White;
        var seen = new List<float>();
        Tween.To(() => f, x => f = x, 3f, 1f).SetEase(Ease.Linear);
        Tween.To(() => v2, x => v2 = x, new Vector2(2, 4), 1f);
        Tween.To(() => colour, x => colour = x, Color.Clear, 1f).SetEase(Ease.Linear);
        Tween.Value(-2f, 2f, 1f, seen.Add).SetEase(Ease.Linear);
        host.Step(4);
        Near(2f, f);
        Near(0.5f, colour.A);
        host.Step(4);
        Assert.Equal(3f, f);
        Assert.Equal(new Vector2(2, 4), v2);
        Assert.Equal(Color.Clear, colour);
        // The setter runs once per frame, eight times in a second. The first call comes after one
        // frame, -2 + 4 × 0.125 = -1.5, so the start value itself is not reported.
        Assert.Equal(8, seen.Count);
        Near(-1.5f, seen[0]);
        Assert.Equal(2f, seen[^1]);
    }

    [Fact]
    public void A_failing_callback_stops_only_its_own_tween()
    {
        // Built without Setup, because RethrowExceptions would throw the error into the test
        // instead of raising the scene's event.
        var host = new HeadlessHost(frameTime: Frame);
        var errors = new List<Exception>();
        host.Scene.UnhandledException += (e, _) => errors.Add(e);
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.LocalMoveXTo(1, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.LocalMoveXTo(1, 0.5f);
        // The first tween ends and throws after two frames; the second needs all four, so it has
        // to go on after the error.
        host.Step(4);
        Assert.Single(errors);
        Assert.Equal(1f, b.LocalPosition.X);
    }

    [Fact]
    public void Stepping_does_not_allocate()
    {
        var (host, _) = Setup();
        var targets = new List<Transform>();
        for (int i = 0; i < 200; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            // At 100 s neither kind of tween ends or loops during the measurement, which leaves
            // only plain stepping.
            t.LocalMoveTo(new Vector3(i, 1, 0), 100f).SetLoops(-1, LoopType.Yoyo);
            t.PunchScale(Vector3.One, 100f);
            targets.Add(t);
        }
        // Lets the tweens start first, so that one-time work stays out of the count.
        host.Step(2);
        var system = TweenSystem.For(host.Scene);
        // The counter covers this thread only. Calling Tick directly keeps the host's other frame
        // work out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) system.Tick(Frame, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Zero_or_negative_loop_counts_are_refused()
    {
        var (_, t) = Setup();
        var tween = t.LocalMoveXTo(1, 1f);
        // -1 stands for endless loops and is accepted, so the negative case uses -2.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
    }
}
