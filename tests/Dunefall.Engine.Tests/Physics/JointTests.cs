/*
 * Checks SliderJoint2D and TargetJoint2D by attaching them to a body, stepping the world and
 * reading back where the body ends up. The slider test goes through its motor and limits in both
 * directions. The target tests cover holding, pulling to a new target, and a force limit too small
 * for the load. Gravity stays on, so each joint has to work against the weight of its body.
 */
using System.Numerics;
using Dunefall.Engine.Physics;

namespace Dunefall.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void A_slider_motor_drives_the_body_along_its_line_to_the_limit_and_back()
    {
        var host = Build.Host();
        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(2, 3, 0);
        gate.AddComponent<Rigidbody2D>();
        gate.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 2);
        var slider = gate.AddComponent<SliderJoint2D>();
        // The line points straight up and translation counts from the starting place, so a
        // translation of 1.5 is y = 4.5.
        slider.Angle = 90; // up
        slider.UseLimits = true;
        slider.Limits = new JointTranslationLimits2D(0, 1.5f);
        slider.UseMotor = true;
        slider.MaxMotorForce = 1000;
        host.Step(20);
        Assert.Equal(0f, slider.JointTranslation, 0.02f); // held at the lower limit against gravity

        slider.MotorSpeed = 2;
        // Two seconds at speed 2 would carry the gate 4 units, so it is the limit at 1.5 that
        // stops it.
        host.Step(100);
        Assert.Equal(1.5f, slider.JointTranslation, 0.02f);
        Assert.Equal(4.5f, gate.Transform.Position.Y, 0.02f);
        Assert.Equal(2f, gate.Transform.Position.X, 0.01f); // stays on its line
        Assert.Equal(0f, slider.JointSpeed, 0.05f);

        slider.MotorSpeed = -2;
        // Ten steps at speed 2 cover about 0.4 of the 1.5 available, so the speed is read while
        // the gate is still clear of the lower limit.
        host.Step(10);
        Assert.Equal(-2f, slider.JointSpeed, 0.1f);
        host.Step(100);
        Assert.Equal(0f, slider.JointTranslation, 0.02f);
    }

    [Fact]
    public void A_target_joint_pulls_its_body_to_the_target_once_the_automatic_target_is_off()
    {
        var host = Build.Host();
        var (o, rb, _) = Build.Ball(new Vector2(0, 0), 0.3f);
        var joint = o.AddComponent<TargetJoint2D>();
        joint.MaxForce = 200;
        host.Step(50);
        Assert.Equal(Vector2.Zero, joint.Target); // placed at the anchor when the joint was made
        Assert.InRange(o.Transform.Position.Y, -0.1f, 0f); // so it holds the body there

        // Automatic placement is switched off before the target is set, so that the joint keeps
        // the given point.
        joint.AutoConfigureTarget = false;
        joint.Target = new Vector2(3, 2);
        host.Step(150);
        // a spring against gravity settles a little below its target
        Assert.Equal(3f, o.Transform.Position.X, 0.05f);
        // The tolerance is wider in Y than in X because the sag under gravity is only vertical.
        Assert.Equal(2f, o.Transform.Position.Y, 0.1f);
        Assert.Equal(new Vector2(3, 2), joint.Target);
    }

    [Fact]
    public void A_weak_target_joint_cannot_lift_a_heavy_body()
    {
        var host = Build.Host();
        var (o, rb, _) = Build.Ball(new Vector2(0, 0), 0.3f);
        rb.Mass = 10;
        var joint = o.AddComponent<TargetJoint2D>();
        joint.AutoConfigureTarget = false;
        joint.Target = new Vector2(0, 0);
        joint.MaxForce = 50; // weight is 98 N
        host.Step(25);
        // At most 50 N against 98 N leaves 48 N on 10 kg, a fall of at least 4.8 per second
        // squared. Half a second of that is about 0.6, well past the bound.
        Assert.True(o.Transform.Position.Y < -0.2f, $"y = {o.Transform.Position.Y}");
    }
}
