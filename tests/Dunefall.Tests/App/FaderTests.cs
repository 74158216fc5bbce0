/*
 * Checks the screen fader against a headless host whose frame length the tests choose, so that
 * every opacity can be worked out from elapsed time. A fade starts with the call but moves only
 * when the host steps. Most tests first bring the fader to a known end, covered or clear, and then
 * start the fade under test. Counters and lists captured by the callbacks show whether, and how
 * often, a fade reported its end.
 */
using Dunefall.App;
using Dunefall.Engine;

namespace Dunefall.Tests.App;

public sealed class FaderTests
{
    private readonly HeadlessHost host = new(frameTime: 0.125f);
    private readonly Fader fader = new SceneObject("Fader").AddComponent<Fader>();

    [Fact]
    public void Nothing_is_applied_before_the_first_fade_so_either_first_fade_runs()
    {
        // The value -1 lies outside the 0 to 1 range, so neither end counts as reached yet.
        Assert.Equal(-1f, fader.currentAlpha);
        var done = false;
        fader.FadeIn(() => done = true);
        Assert.False(done);
        Assert.Equal(1f, fader.currentAlpha);
        Assert.True(fader.CanvasEnabled);
    }

    [Fact]
    public void Fading_out_while_covered_calls_back_before_returning()
    {
        fader.FadeOutImmediately();
        Assert.Equal(1f, fader.currentAlpha);
        Assert.Equal(new Engine.Rendering.Color(0, 0, 0, 1), fader.ImageColor);
        var done = 0;
        fader.FadeOut(() => done++);
        Assert.Equal(1, done);
        Assert.False(fader.IsFading);
    }

    [Fact]
    public void A_fade_in_runs_its_full_time_and_calls_back_after_two_frame_ends()
    {
        fader.fadeInTime = 1f;
        fader.FadeOutImmediately();
        var calledAtFrame = -1;
        fader.FadeIn(() => calledAtFrame = host.Frames);

        host.Step(4);
        Assert.Equal(0.5f, fader.currentAlpha, 3);
        host.Step(4); // one second: clear, callback still pending
        Assert.Equal(0f, fader.currentAlpha);
        Assert.False(fader.CanvasEnabled);
        Assert.Equal(-1, calledAtFrame);
        host.Step(2);
        Assert.Equal(9, calledAtFrame); // end of frame 8, then end of frame 9
        Assert.False(fader.IsFading);

        var again = 0;
        fader.FadeIn(() => again++); // already clear: at once
        Assert.Equal(1, again);
    }

    [Theory]
    [InlineData(new[] { 0.5f })]
    [InlineData(new[] { 0.05f, 0.2f, 0.25f })]
    [InlineData(new[] { 0.25f, 0.0625f, 0.0625f, 0.125f })]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f, 0.01f, 0.46f })]
    public void Opacity_follows_elapsed_time_whatever_the_frame_lengths(float[] frames)
    {
        fader.fadeOutTime = 1f;
        fader.fadeInTime = 0f;
        // With a fade-in time of zero this is clear without a host step, which gives the fade-out
        // below a start at 0.
        fader.FadeIn(); // clear at once
        Assert.Equal(0f, fader.currentAlpha);
        fader.FadeOut(null);
        foreach (var f in frames)
        {
            host.FrameTime = f;
            host.Step();
        }
        // Each row of frame lengths adds up to 0.5 s, half of the one-second fade; for example
        // 0.05 + 0.2 + 0.25.
        Assert.Equal(0.5f, fader.currentAlpha, 3);
    }

    [Fact]
    public void A_new_fade_cancels_the_running_one_and_its_callback_and_starts_from_clear()
    {
        fader.fadeInTime = 1f;
        fader.fadeOutTime = 1f;
        fader.FadeOutImmediately();
        var calls = new List<string>();
        fader.FadeIn(() => calls.Add("in"));
        host.FrameTime = 0.4f;
        host.Step();
        Assert.Equal(0.6f, fader.currentAlpha, 3);

        fader.FadeOut(() => calls.Add("out"));
        Assert.Equal(0f, fader.currentAlpha); // jumps to clear and fades up from there
        host.FrameTime = 0.125f;
        host.Step(4);
        // Four frames of 0.125 s from clear give 0.5. Carrying on from 0.6 would have reached full
        // cover by now.
        Assert.Equal(0.5f, fader.currentAlpha, 3);
        host.Step(20);
        Assert.Equal(1f, fader.currentAlpha);
        Assert.Equal(new[] { "out" }, calls);
    }

    [Fact]
    public void Covering_at_once_stops_a_running_fade()
    {
        var calls = 0;
        fader.FadeOutImmediately();
        fader.FadeIn(() => calls++);
        host.Step(2);
        fader.FadeOutImmediately();
        // Enough frames for the stopped fade to have changed the opacity or called back, had it
        // still been running.
        host.Step(20);
        Assert.Equal(1f, fader.currentAlpha);
        Assert.Equal(0, calls);
    }
}
