/*
 * Runs the slider's motor in one of two directions and picks the sound from how far the gate moved
 * since the last physics step. Start drives it back and records the position; FixedUpdate then
 * switches the motor only when the button's state differs from the one last acted on. The sounds
 * come last and are skipped unless both sources are set.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>
/// A gate on a motorised slider: driven forward while its button is pushed and back to its resting end when it is
/// released, with a motor sound for each direction while it moves.
/// </summary>
public class RailedObject : Component
{
    public const float MaxMotorTorque = 1000f;
    /// <summary>
    /// Distance covered in one physics step, not a speed; a gate creeping by less than this counts
    /// as standing still.
    /// </summary>
    public const float MovingThreshold = 0.005f;
    public const float LimitMargin = 0.1f;

    public TriggerButton? triggerButton;
    public SliderJoint2D? sliderJoint;
    public float motorSpeed;
    public AudioSource? motorOnAudio;
    public AudioSource? motorOffAudio;
    public bool triggered;
    public Vector3 lastPosition;
    public bool moving;

    [NonSerialized] private bool warned;

    protected override void Start()
    {
        if (sliderJoint is null || !sliderJoint)
        {
            Launcher.WarnOnce(ref warned, this, "RailedObject has no slider joint");
            return;
        }
        SetMotorSpeed(-motorSpeed);
        lastPosition = sliderJoint.Transform.LocalPosition;
    }

    private void SetMotorSpeed(float s)
    {
        if (sliderJoint is null) return;
        sliderJoint.UseMotor = false;
        sliderJoint.MotorSpeed = s;
        sliderJoint.MaxMotorForce = MaxMotorTorque;
        sliderJoint.UseMotor = true;
    }

    protected override void FixedUpdate()
    {
        if (sliderJoint is null || !sliderJoint) return;
        // Without a button the gate stays driven back, as if never pushed.
        bool pushed = triggerButton is not null && triggerButton && triggerButton.IsPushed;
        if (triggerButton is null) Launcher.WarnOnce(ref warned, this, "RailedObject has no trigger button and never opens");
        if (pushed && !triggered)
        {
            triggered = true;
            SetMotorSpeed(motorSpeed);
        }
        else if (!pushed && triggered)
        {
            triggered = false;
            SetMotorSpeed(-motorSpeed);
        }

        if (motorOnAudio is null || motorOffAudio is null) return;
        var p = sliderJoint.Transform.LocalPosition;
        moving = (p - lastPosition).Length() > MovingThreshold;
        float translation = sliderJoint.JointTranslation;
        var limits = sliderJoint.Limits;
        // Near either limit the gate counts as stopped even if it still shifts a little: with
        // limits 0 and 2, a sound can play only while the translation lies between 0.1 and 1.9.
        if (MathF.Abs(translation - limits.Min) <= LimitMargin) moving = false;
        // Stored after the comparison above, which needs the old value, and before the branches,
        // so it is kept up to date whichever sound is chosen.
        lastPosition = p;
        if (MathF.Abs(translation - limits.Max) <= LimitMargin)
        {
            moving = false;
            motorOnAudio.Stop();
            motorOffAudio.Stop();
        }
        else if (!moving)
        {
            motorOnAudio.Stop();
            motorOffAudio.Stop();
        }
        else if (triggered)
        {
            // Started only when silent, so the clip runs on instead of restarting every step.
            if (!motorOnAudio.IsPlaying) motorOnAudio.Play();
            motorOffAudio.Stop();
        }
        else
        {
            if (!motorOffAudio.IsPlaying) motorOffAudio.Play();
            motorOnAudio.Stop();
        }
    }
}
