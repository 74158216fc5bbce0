/*
 * Moves a SplineWalker along a straight road and checks its progress, direction, position and
 * heading. The control points are evenly spaced, so progress p lies at x = 6p. Most tests create a
 * host only for its scene and call Tick by hand, and with the duration of 1 the step is added to
 * progress unscaled. The test of duration and offset runs real frames instead.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Objects;
using Dunefall.Terrain;

namespace Dunefall.Tests.Objects.Walkers;

public class SplineWalkerTests
{
    // a straight road from (0, 0) to (6, 0) in two curves
    private static BezierSpline Road() =>
        new([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0), new(5, 0, 0), new(6, 0, 0)]);

    private static SplineWalker Walker(SplineWalkerMode mode, float duration = 1f, float offset = 0f)
    {
        var w = new SceneObject("Walker").AddComponent<SplineWalker>();
        w.spline = Road();
        w.mode = mode;
        w.duration = duration;
        w.offset = offset;
        return w;
    }

    /// <summary>
    /// 0.98 + 0.05 overshoots to 1.03: Loop wraps to 0.03, PingPong mirrors to 0.97 and turns
    /// round, and Once stops at 1.
    /// </summary>
    [Theory]
    [InlineData(SplineWalkerMode.Loop, 0.98f, 0.05f, 0.03f, true)]
    [InlineData(SplineWalkerMode.PingPong, 0.98f, 0.05f, 0.97f, false)]
    [InlineData(SplineWalkerMode.Once, 0.98f, 0.05f, 1f, true)]
    [InlineData(SplineWalkerMode.Loop, 0.5f, 0.25f, 0.75f, true)]
    public void A_step_past_the_end_continues_as_the_mode_says(SplineWalkerMode mode, float from, float step, float expected, bool forward)
    {
        _ = new HeadlessHost();
        var w = Walker(mode);
        w.progress = from;
        w.Tick(step);
        Assert.Equal(expected, w.progress, 4);
        Assert.Equal(forward, w.goingForward);
        Assert.Equal(w.spline!.GetPoint(expected).X, w.Transform.Position.X, 4);
    }

    [Fact]
    public void Ping_pong_travels_back_and_turns_again_below_zero()
    {
        _ = new HeadlessHost();
        var w = Walker(SplineWalkerMode.PingPong);
        w.progress = 0.98f;
        w.Tick(0.05f);
        w.Tick(0.5f);
        // The first step turned at the end and left 0.97, so going back by 0.5 gives 0.47.
        Assert.Equal(0.47f, w.progress, 4);
        Assert.False(w.goingForward);
        w.Tick(0.5f);
        // 0.47 - 0.5 is -0.03, which is mirrored to 0.03 as the walker turns forward again.
        Assert.Equal(0.03f, w.progress, 4);
        Assert.True(w.goingForward);
    }

    [Fact]
    public void Once_reaches_the_end_after_its_duration_and_stays_there()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        var w = Walker(SplineWalkerMode.Once, duration: 4f, offset: 0.25f);
        host.Step(); // started at the offset, then one frame on
        Assert.Equal(0.25f + 0.125f / 4f, w.progress, 5);
        // The remaining 0.75 of four seconds takes 3 seconds, less the frame already run.
        host.RunSeconds(3f - 0.125f); // three quarters of four seconds
        Assert.Equal(1f, w.progress, 4);
        host.RunSeconds(2f);
        // Compared without tolerance, since progress has to rest at exactly 1 and not creep past
        // it.
        Assert.Equal(1f, w.progress);
        Assert.Equal(new Vector3(6, 0, 0), w.Transform.Position);
    }

    [Fact]
    public void Looking_forward_turns_the_object_along_the_road_with_its_roll_at_minus_90_even_on_the_way_back()
    {
        _ = new HeadlessHost();
        var holder = new SceneObject("Road");
        holder.Transform.Position = new Vector3(0, 1, 0);
        holder.Transform.LocalEulerAngles = new Vector3(0, 0, 30); // the road climbs at 30 degrees
        var along = new Vector3(MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6), 0);
        var w = Walker(SplineWalkerMode.PingPong);
        w.splineSpace = holder.Transform;
        w.lookForward = true;

        w.Tick(0.25f);
        // A quarter of the six-unit road is 1.5, measured from the holder's position along its
        // tilted axis.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0) + along * 1.5f, w.Transform.Position) < 1e-4f, $"at {w.Transform.Position}");
        Assert.True(Vector3.Distance(along, w.Transform.Forward) < 1e-3f, $"forward {w.Transform.Forward}");
        // A roll of -90 degrees reads back as 270.
        Assert.Equal(270f, w.Transform.LocalEulerAngles.Z, 2);

        // 0.25 + 0.9 is 1.15, mirrored to 0.85 on the way back.
        w.Tick(0.9f); // turned at the top, now coming down
        Assert.False(w.goingForward);
        Assert.True(Vector3.Distance(along, w.Transform.Forward) < 1e-3f, $"forward {w.Transform.Forward}");
        Assert.Equal(270f, w.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void At_the_very_end_the_last_heading_is_kept()
    {
        _ = new HeadlessHost();
        var w = Walker(SplineWalkerMode.Once);
        w.lookForward = true;
        w.Tick(0.5f);
        var heading = w.Transform.Rotation;
        // The look direction has zero length here, and normalising it would give NaN, so the
        // rotation has to stay as the previous step left it.
        w.Tick(1f); // look point and position are both the end point
        Assert.Equal(heading, w.Transform.Rotation);
        Assert.False(float.IsNaN(w.Transform.Forward.X));
    }
}
