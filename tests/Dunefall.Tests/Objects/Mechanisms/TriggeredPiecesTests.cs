/*
 * Checks the pieces that wait for a trigger: a launcher, a flap, a railed gate and a rotating
 * part. The first three listen to a TriggerButton that the test pushes with ManualTrigger(1) and
 * releases with ManualTrigger(0); the last follows an emitter's flag. The pieces react during a
 * frame, so a change of trigger is followed by f.Host.Step before the result is read. Step counts
 * are chosen against the fixture's frame time of 0.02 s.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Engine.Physics;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class TriggeredPiecesTests
{
    /// <summary>
    /// This button has no collider, so drops cannot press it and ManualTrigger alone decides its
    /// state.
    /// </summary>
    private static TriggerButton Button(ObjectFixture f)
    {
        var b = new SceneObject("Button", f.Level.Transform).AddComponent<TriggerButton>();
        b.Initialize(f.Game);
        return b;
    }

    [Fact]
    public void Launcher_spaces_its_fuses_by_the_interval_and_fires_once()
    {
        using var f = new ObjectFixture();
        var button = Button(f);
        var launcher = new SceneObject("Launcher", f.Level.Transform).AddComponent<Launcher>();
        launcher.triggerButton = button;
        launcher.dynamites = Enumerable.Range(0, 3).Select(i => BombTests.MakeBomb(f, new Vector2(i * 5, 10))).ToArray();
        // Waiting without a push shows that the launcher does not arm its bombs by itself.
        f.Host.Step(5);
        Assert.All(launcher.dynamites, b => Assert.False(b.activated));

        button.ManualTrigger(1);
        f.Host.Step();
        Assert.True(launcher.activated);
        // Bomb i gets a fuse of i × 0.4 s; the comparer absorbs float rounding in those products.
        Assert.Equal([0f, 0.4f, 0.8f], launcher.dynamites.Select(b => b.time).ToArray(), new ToleranceComparer(1e-5f));
        Assert.All(launcher.dynamites, b => Assert.True(b.activated));

        f.Host.Step(); // the first bomb goes in the next frame
        Assert.Equal(1, f.Count(Bomb.MineExplode));
        // With the step before, 21 frames or 0.42 s have passed since arming: past the second fuse
        // of 0.4 s, short of the third at 0.8 s.
        f.Host.Step(20); // 0.42 s
        Assert.Equal(2, f.Count(Bomb.MineExplode));
        // 42 frames make 0.84 s, just past the last fuse.
        f.Host.Step(21);
        Assert.Equal(3, f.Count(Bomb.MineExplode));

        // The button is released for a whole frame so that the next push is a real change; the
        // count must still stay at 3.
        button.ManualTrigger(0);
        f.Host.Step();
        button.ManualTrigger(1);
        f.Host.Step(30);
        Assert.Equal(3, f.Count(Bomb.MineExplode));
    }

    [Fact]
    public void Flap_drops_open_once_when_its_button_is_pushed_and_never_without_one()
    {
        using var f = new ObjectFixture();
        // The body starts with all constraints frozen, which is what holds the flap up against
        // gravity. A null button is allowed and gives a flap that nothing opens.
        Flap MakeFlap(TriggerButton? button, float x)
        {
            var o = new SceneObject("Flap", f.Level.Transform);
            o.Transform.Position = new Vector3(x, 0, 0);
            var body = o.AddComponent<Rigidbody2D>();
            body.Constraints = RigidbodyConstraints2D.FreezeAll;
            o.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.2f);
            var flap = o.AddComponent<Flap>();
            flap.body = body;
            flap.triggerButton = button;
            return flap;
        }
        var button = Button(f);
        var flap = MakeFlap(button, 0);
        var orphan = MakeFlap(null, 3);
        f.Host.Step(10);
        Assert.Equal(0f, flap.body!.Position.Y, 4);

        // The push lasts a single frame, and the flap must open for good even though the button is
        // released before it has fallen.
        button.ManualTrigger(1);
        f.Host.Step();
        button.ManualTrigger(0);
        Assert.True(flap.activated);
        Assert.Equal(RigidbodyConstraints2D.None, flap.body.Constraints);
        Assert.Equal(RigidbodyType2D.Dynamic, flap.body.BodyType);
        f.Host.Step(20);
        Assert.True(flap.body.Position.Y < -0.2f);

        // pushing again changes nothing: the flap was freed for good
        flap.body.Constraints = RigidbodyConstraints2D.FreezeAll;
        button.ManualTrigger(1);
        f.Host.Step();
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, flap.body.Constraints);

        Assert.False(orphan.activated);
        Assert.Equal(0f, orphan.body!.Position.Y, 4);
    }

    [Fact]
    public void Railed_gate_drives_with_its_button_and_is_silent_at_its_upper_limit()
    {
        using var f = new ObjectFixture();
        AudioManager.Backend = new SilentAudioBackend();
        var button = Button(f);
        var o = new SceneObject("Gate", f.Level.Transform);
        var body = o.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 1);
        var joint = o.AddComponent<SliderJoint2D>();
        // At 90 degrees the joint slides vertically, so translation 0 is the bottom of the track
        // and 1 the top.
        joint.Angle = 90;
        joint.UseLimits = true;
        joint.Limits = new JointTranslationLimits2D(0, 1);
        var gate = o.AddComponent<RailedObject>();
        gate.triggerButton = button;
        gate.sliderJoint = joint;
        gate.motorSpeed = 2;
        // The clip loops, so IsPlaying stays true until the gate stops the sound; a short click
        // would otherwise end by itself and hide a missing stop.
        AudioSource Sound(string name)
        {
            var s = new SceneObject(name, o.Transform).AddComponent<AudioSource>();
            s.Clip = SoundSynth.Click();
            s.Loop = true;
            return s;
        }
        gate.motorOnAudio = Sound("On");
        gate.motorOffAudio = Sound("Off");
        // With the button up the motor already drives downwards at -2, but the lower limit holds
        // the gate still, so neither sound may play.
        f.Host.Step(10);
        Assert.Equal(-2f, joint.MotorSpeed);
        Assert.Equal(RailedObject.MaxMotorTorque, joint.MaxMotorForce);
        Assert.True(joint.UseMotor);
        Assert.False(gate.motorOnAudio.IsPlaying || gate.motorOffAudio.IsPlaying); // resting at its lower end

        // 12 frames are 0.24 s; at 2 units per second the gate covers at most about 0.48 of its
        // track of 1, so it is caught in mid-travel.
        button.ManualTrigger(1);
        f.Host.Step(12);
        Assert.True(gate.triggered);
        Assert.Equal(2f, joint.MotorSpeed);
        Assert.True(gate.moving);
        Assert.True(gate.motorOnAudio.IsPlaying);
        Assert.False(gate.motorOffAudio.IsPlaying);

        // Another 1.2 s is ample for a track that takes about half a second. Silence must follow
        // from the gate standing still, since the button is still pushed.
        f.Host.Step(60); // at the top, button still held
        Assert.True(joint.JointTranslation > 0.9f);
        Assert.True(button.IsPushed);
        Assert.False(gate.moving);
        Assert.False(gate.motorOnAudio.IsPlaying || gate.motorOffAudio.IsPlaying);

        // Releasing reverses the motor, and the way down has its own sound.
        button.ManualTrigger(0);
        f.Host.Step(12);
        Assert.Equal(-2f, joint.MotorSpeed);
        Assert.True(gate.motorOffAudio.IsPlaying);
        Assert.False(gate.motorOnAudio.IsPlaying);

        f.Host.Step(60);
        Assert.True(joint.JointTranslation < 0.1f);
        Assert.False(gate.motorOnAudio.IsPlaying || gate.motorOffAudio.IsPlaying);
    }

    [Fact]
    public void Rotating_part_turns_only_while_its_emitter_is_triggered()
    {
        using var f = new ObjectFixture();
        var rotor = new SceneObject("Rotor", f.Level.Transform);
        var emitter = new SceneObject("Emitter", f.Level.Transform).AddComponent<Emitter>();
        var r = rotor.AddComponent<RotateWhenTriggered>();
        r.target = rotor.Transform;
        r.emitter = emitter;
        r.speed = 90;
        // The rotor must not turn before the emitter is triggered, so the 18 degrees below come
        // from the last 0.2 s alone.
        f.Host.Step(10);
        Assert.Equal(0f, rotor.Transform.LocalEulerAngles.Z, 3);
        emitter.IsTriggered = true;
        f.Host.Step(10); // 0.2 s at 90 degrees per second
        Assert.Equal(18f, rotor.Transform.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// Treats two floats as equal when they differ by no more than the tolerance. Such values can
    /// have different bit patterns, so GetHashCode returns one constant to keep equal values on
    /// equal hashes.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
