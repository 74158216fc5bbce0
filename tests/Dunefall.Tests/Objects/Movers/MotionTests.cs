/*
 * Checks the pieces that move by the clock: the automatic platform, the sine motion, the rotating
 * shape and the spline-moved shape. Each test picks a frame time in its MoverFixture, steps a
 * known number of frames and compares the result with a value worked out by hand. The frame time
 * thus belongs to the expected numbers, and changing one means recalculating the other. The two
 * shapes are also driven through UpdateShape, which takes a moment in time directly.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Objects;
using Dunefall.Terrain;

namespace Dunefall.Tests.Objects.Movers;

public class MotionTests
{
    [Fact]
    public void Auto_platform_cycles_every_two_seconds_at_half_speed_and_its_gear_rests_in_the_wrap_frame()
    {
        var f = new MoverFixture(frameTime: 0.125f); // exact binary steps: the cycle wraps to exactly 0
        var start = new SceneObject("Start"); start.Transform.Position = new Vector3(0, 0, 0);
        var end = new SceneObject("End"); end.Transform.Position = new Vector3(4, 2, 0);
        var platform = new SceneObject("Platform");
        // Starts far from the track, so a target computed from the platform's own position would
        // show up at once.
        platform.Transform.Position = new Vector3(9, 9, 0);
        var body = platform.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        platform.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.2f);
        var joint = platform.AddComponent<TargetJoint2D>();
        // Otherwise the joint could set its target itself and overwrite the one the platform
        // assigns.
        joint.AutoConfigureTarget = false;
        var gear = new SceneObject("Gear", platform.Transform);
        var auto = platform.AddComponent<AutoPlatform>();
        auto.targetJoint = joint;
        auto.start = start.Transform;
        auto.end = end.Transform;
        auto.speed = 0.5f;
        auto.gearSpeed = 8f;
        auto.gear = gear.Transform;

        // 4 frames × 0.125 s × speed 0.5 = 0.25 of a cycle, and a quarter of the way from (0, 0)
        // to (4, 2) is (1, 0.5).
        f.Host.Step(4); // half a second: a quarter of the way
        Assert.Equal(new Vector2(1, 0.5f), joint.Target);
        Assert.Equal(0.25f, auto.movePosition);

        // The gear turns 8 × 0.125 = 1 degree per frame.
        f.Host.Step(11); // 15 frames: 15 turns of one degree each
        Assert.Equal(15f, Rotations.Wrap(gear.Transform.LocalEulerAngles.Z), 3);
        // Frame 16 brings the cycle to 16 × 0.125 × 0.5 = 1, which becomes 0. The target returns
        // to the start, and the gear skips its degree in this frame only.
        f.Host.Step(); // two seconds: the cycle wraps and the gear rests
        Assert.Equal(0f, auto.movePosition);
        Assert.Equal(Vector2.Zero, joint.Target);
        Assert.Equal(15f, Rotations.Wrap(gear.Transform.LocalEulerAngles.Z), 3);
        f.Host.Step();
        Assert.Equal(16f, Rotations.Wrap(gear.Transform.LocalEulerAngles.Z), 3);

        f.Host.Step(40);
        var p = body.Position; // the body followed its target along the track
        // The track rises 2 over 4, so y stays near x / 2; the margins leave room for the joint's
        // lag.
        Assert.True(p.Y >= -0.2f && p.Y <= 2.2f && MathF.Abs(p.Y - p.X / 2) < 0.3f, $"platform at {p}");
    }

    [Fact]
    public void Auto_platform_follows_its_curve_along_the_track()
    {
        var f = new MoverFixture(frameTime: 0.125f);
        var start = new SceneObject("Start");
        var end = new SceneObject("End"); end.Transform.Position = new Vector3(0, 8, 0);
        var platform = new SceneObject("Platform");
        platform.AddComponent<Rigidbody2D>().GravityScale = 0;
        var joint = platform.AddComponent<TargetJoint2D>();
        joint.AutoConfigureTarget = false;
        var auto = platform.AddComponent<AutoPlatform>();
        auto.targetJoint = joint;
        auto.start = start.Transform;
        auto.end = end.Transform;
        auto.speed = 0.5f;
        // out and back within one cycle
        auto.curve = new AnimationCurve(new CurveKey(0, 0, 2, 2), new CurveKey(0.5f, 1, 0, 0), new CurveKey(1, 0, -2, -2));

        // 8 × 0.125 × 0.5 = 0.5, where the curve has the value 1, so the target is at the full
        // height of 8. Without the curve it would be at 4.
        f.Host.Step(8); // cycle 0.5: at the end of the track
        Assert.Equal(8f, joint.Target.Y, 4);
        f.Host.Step(4); // cycle 0.75: on the way back
        Assert.InRange(joint.Target.Y, 3f, 5f);
    }

    [Fact]
    public void Sine_motion_with_the_defaults_repeats_after_10_005_seconds_and_bobs_a_tenth_along_up()
    {
        // One frame is a 400th of the period, so 400 steps cover exactly one cycle. The period is
        // that long because the motion uses 3.14 for pi: 10 × π / 3.14 is about 10.005.
        var f = new MoverFixture(frameTime: 10.005f / 400f);
        var parent = new SceneObject("Bubble");
        var child = new SceneObject("Bob", parent.Transform);
        var sine = child.AddComponent<SinTransform>();

        // Starts the comparison a twentieth of a cycle in, where the value is about 0.031. At zero
        // the sign change checked at half a period would prove nothing.
        f.Host.Step(20);
        float v0 = sine.Value;
        Assert.Equal(new Vector3(0, v0, 0), child.Transform.LocalPosition);
        float min = 0, max = 0;
        for (int i = 0; i < 400; i++)
        {
            f.Host.Step();
            min = MathF.Min(min, sine.Value);
            max = MathF.Max(max, sine.Value);
            if (i == 199) Assert.Equal(-v0, sine.Value, 4); // half a period
        }
        // with true pi the period would be 10 s, and the value here would differ by about 3e-4
        Assert.Equal(v0, sine.Value, 5);
        // Samples are 0.9 degrees apart, so one falls within 0.45 degrees of the peak and reaches
        // at least 0.09999 of the amplitude 0.1.
        Assert.InRange(max, 0.0999f, 0.1f);
        Assert.InRange(min, -0.1f, -0.0999f);
    }

    [Fact]
    public void Sine_motion_can_pulse_the_scale_of_another_target()
    {
        var f = new MoverFixture(frameTime: 0.1f);
        var target = new SceneObject("Pulse");
        var sine = new SceneObject("Driver").AddComponent<SinTransform>();
        sine.type = TransformType.LocalScale;
        sine.amplitude = 0.5f;
        sine.frequency = 1f;
        // With another target set, the driver must leave its own transform alone, as the last
        // check confirms.
        sine.target = target.Transform;
        f.Host.Step(5); // t = 0.5: sin(1.57) is just below 1
        // The wave is added to a scale of 1, equally on the axes compared here.
        Assert.Equal(1f + sine.Value, target.Transform.LocalScale.X);
        Assert.Equal(target.Transform.LocalScale.X, target.Transform.LocalScale.Z);
        Assert.InRange(sine.Value, 0.4999f, 0.5f);
        Assert.Equal(Vector3.Zero, sine.Transform.LocalPosition);
    }

    [Fact]
    public void Rotate_shape_spins_about_its_own_axis_and_ignores_moments_in_time()
    {
        var f = new MoverFixture(frameTime: 0.1f);
        var tilted = new SceneObject("Wheel");
        tilted.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // its own z axis now lies along world -y
        var spin = tilted.AddComponent<RotateShape>();
        spin.speed = 90f;
        f.Host.Step(10); // a quarter turn about its own z axis
        // A shape update for some moment must not turn the wheel; the checks below still expect
        // exactly the quarter turn of 10 × 0.1 s × 90 degrees.
        spin.UpdateShape(123f);
        var rightAfter = tilted.Transform.Right;
        // spinning about its own axis leaves that axis where it was
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), tilted.Transform.Forward) < 1e-3f
                    || Vector3.Distance(new Vector3(0, 1, 0), tilted.Transform.Forward) < 1e-3f, $"forward {tilted.Transform.Forward}");
        // The right axis began along world x, and a quarter turn about an axis at right angles to
        // it leaves no x part.
        Assert.True(MathF.Abs(rightAfter.X) < 1e-3f, $"right {rightAfter}");

        // No speed is set here, and the rotation must then stay at identity.
        var still = new SceneObject("Still").AddComponent<RotateShape>();
        f.Host.Step(5);
        Assert.Equal(Quaternion.Identity, still.Transform.LocalRotation);
    }

    [Fact]
    public void Spline_moved_shape_rests_at_the_start_of_its_spline_in_world_space()
    {
        var f = new MoverFixture();
        var holder = new SceneObject("Track");
        holder.Transform.Position = new Vector3(2, 3, 0);
        var spline = new BezierSpline([new(0, 0, 0), new(1, 0, 0), new(2, 1, 0), new(3, 1, 0)]);
        var shape = new SceneObject("Shape");
        shape.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var mover = shape.AddComponent<MoveSplineShape>();
        mover.bSpline = spline;
        mover.splineSpace = holder.Transform;

        // Passing frames do not move the shape: it stays at the first spline point (0, 0, 0)
        // shifted by the holder's (2, 3, 0).
        f.Host.Step(30);
        Assert.Equal(new Vector3(2, 3, 0), shape.Transform.Position);
        // The test never assigns body, so the mover has to find the rigidbody on its own object.
        Assert.Same(shape.GetComponent<Rigidbody2D>(), mover.body);

        mover.UpdateShape(15f); // (15 × 0.1) mod 1 = one half of the way
        Assert.Equal(spline.GetPoint(0.5f), shape.Transform.Position);
        f.Host.Step();
        // The cubic gives x = (0 + 3 + 6 + 3) / 8 = 1.5 and y = (0 + 0 + 3 + 1) / 8 = 0.5 at one
        // half, and the holder's offset makes that (3.5, 3.5). The rigidbody is read after a step.
        Assert.Equal(new Vector2(2 + 1.5f, 3.5f), shape.GetComponent<Rigidbody2D>()!.Position);
    }
}
