/*
 * Checks coroutines, delayed calls, fixed steps and the time scale against a HeadlessHost whose
 * frame time is chosen by the test, so each result can be worked out by hand. Routines write to
 * the Trace list of their RoutineHost, and the tests step the host and then look at which entries
 * exist or in which order they came. Time is static and is read here both for frame numbers and
 * for elapsed seconds.
 */
using System.Collections;
using Dunefall.Engine;

namespace Dunefall.Engine.Tests.Scene;

public class RoutineHost : Component
{
    public readonly List<string> Trace = new();
    public bool Flag;
}

public class TimingTests
{
    /// <summary>
    /// Records the frame in which the routine begins and the one in which it goes on after the
    /// given wait; a null wait means the next frame.
    /// </summary>
    private static IEnumerator Steps(RoutineHost h, YieldInstruction? wait, string label)
    {
        h.Trace.Add($"{label}:begin@{Time.FrameCount}");
        yield return wait;
        h.Trace.Add($"{label}:end@{Time.FrameCount}");
    }

    [Fact]
    public void Each_kind_of_wait_resumes_when_it_should()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var h = new SceneObject("h").AddComponent<RoutineHost>();
        host.Step(); // frame 1
        h.StartCoroutine(Steps(h, null, "null"));
        h.StartCoroutine(Steps(h, new WaitForSeconds(0.25f), "secs"));
        // Started in frame 1, so three frames later is frame 4.
        h.StartCoroutine(Steps(h, new WaitForFrames(3), "frames"));
        h.StartCoroutine(Steps(h, new WaitUntil(() => h.Flag), "until"));
        host.Step(); // 2
        Assert.Contains("null:end@2", h.Trace);
        host.Step(); // 3 (0.2 s)
        Assert.DoesNotContain(h.Trace, s => s.StartsWith("secs:end"));
        host.Step(); // 4 (0.3 s)
        Assert.Contains("secs:end@4", h.Trace);
        Assert.Contains("frames:end@4", h.Trace);
        // Set between frames 4 and 5, so the condition is first found true in frame 5.
        h.Flag = true;
        host.Step();
        Assert.Contains("until:end@5", h.Trace);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        var host = new HeadlessHost();
        var h = new SceneObject("h").AddComponent<RoutineHost>();
        IEnumerator Child() { h.Trace.Add("child"); yield return null; h.Trace.Add("child done"); }
        IEnumerator Parent()
        {
            // Yielding an enumerator runs it as part of this routine, while yielding the handle
            // from StartCoroutine waits for a separate one. Both must finish before the parent
            // goes on.
            yield return Child();
            h.Trace.Add("after nested");
            var other = h.StartCoroutine(Child());
            yield return other;
            h.Trace.Add("after other");
        }
        h.StartCoroutine(Parent());
        host.Step(5);
        Assert.Equal(new[] { "child", "child done", "after nested", "child", "child done", "after other" }, h.Trace);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated_or_destroyed()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("h");
        var h = o.AddComponent<RoutineHost>();
        IEnumerator Loop() { while (true) { h.Trace.Add("tick"); yield return null; } }
        var co = h.StartCoroutine(Loop());
        host.Step(2);
        o.SetActive(false);
        int n = h.Trace.Count;
        host.Step(3);
        Assert.Equal(n, h.Trace.Count);
        // The loop has no end of its own, so being finished can only come from the deactivation.
        Assert.True(co.IsFinished);
        o.SetActive(true);
        // The first routine is over, so destruction needs a new one to stop.
        h.StartCoroutine(Loop());
        host.Step();
        EngineObject.DestroyImmediate(o);
        n = h.Trace.Count;
        host.Step(2);
        Assert.Equal(n, h.Trace.Count);
    }

    [Fact]
    public void End_of_frame_runs_after_late_update_and_delayed_calls_fire_once()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var h = new SceneObject("h").AddComponent<LateRecorder>();
        IEnumerator Eof() { yield return new WaitForEndOfFrame(); h.Trace.Add("eof"); }
        host.Step();
        h.StartCoroutine(Eof());
        int fired = 0;
        // At 0.1 s a frame, 0.25 s is reached in the third frame from here. The six frames stepped
        // leave room for a second call, which must not come.
        h.Invoke(() => fired++, 0.25f);
        host.Step();
        // The first "late" is from the frame before the routine started; the second precedes "eof"
        // within the same frame.
        Assert.Equal(new[] { "late", "late", "eof" }, h.Trace);
        host.Step(5);
        Assert.Equal(1, fired);
    }

    private sealed class LateRecorder : RoutineHost
    {
        protected internal override void LateUpdate() => Trace.Add("late");
    }

    private sealed class FixedCounter : Component
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }

    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.05f, 4, 10)]   // 0.2 s of frames gives ten steps
    [InlineData(1.0f, 1, 8)]     // a one-second hitch catches up at most eight steps
    public void Fixed_steps_accumulate_from_frame_time_with_a_cap(float frame, int frames, int expected)
    {
        var host = new HeadlessHost(frameTime: frame);
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        host.Step(); // Start
        // Drops what the first frame counted, so the result covers just the frames under test.
        c.Count = 0;
        host.Step(frames);
        Assert.Equal(expected, c.Count);
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_real_time()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s make 1.0 s of real time and, at half speed, 0.5 s of game time.
        host.Step(10);
        Assert.Equal(0.5f, Time.TimeSinceStart, 3);
        Assert.Equal(1.0f, Time.RealTimeSinceStart, 3);
        Time.TimeScale = 1;
    }
}
