/*
 * Supplies the two behaviours that the demo scene attaches to its objects. One composes a small
 * rotation onto its object each update; the other reacts to a click handler wired up by the scene
 * builder. The button keeps only a press count of its own and derives every visible result from
 * it, skipping whichever optional targets were left null.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;

namespace Dunefall.Desktop.Demo;

/// <summary>Turns its object steadily around an axis.</summary>
internal sealed class Spinner : Component
{
    /// <summary>
    /// Must not be the zero vector: normalising that gives NaN, which would then stay in the
    /// rotation. The length is otherwise irrelevant.
    /// </summary>
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 60f;

    protected override void Update()
    {
        // Scaling by the frame time keeps the speed independent of the frame rate; the last factor
        // turns degrees into radians.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), DegreesPerSecond * Time.DeltaTime * (MathF.PI / 180f));
        // With q on the right the turn is about the object's own axis, not its parent's.
        // Renormalising stops rounding errors from building up over many frames.
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * q);
    }
}

/// <summary>What the demo's button does when clicked: a punch, a new colour, a click, a burst and a counter.</summary>
internal sealed class DemoButton : Component
{
    public Image? Background;
    public Text? Label;
    public Text? Counter;
    public Image? Progress;
    public ParticleEmitter? Burst;
    public int Presses;

    private static readonly Color[] Colors =
    {
        Color.FromHex("#ff7a59"), Color.FromHex("#5cc9f5"), Color.FromHex("#8bd450"), Color.FromHex("#ffc23d"),
    };

    public void Pressed()
    {
        Presses++;
        // The count has already gone up, so the first press picks entry 1; entry 0, the colour the
        // scene starts with, returns on press 4.
        if (Background is not null) Background.Color = Colors[Presses % Colors.Length];
        if (Label is not null) Label.Value = Presses == 1 ? "Pressed once" : $"Pressed {Presses} times";
        int home = Math.Min(6, Presses);
        if (Counter is not null) Counter.Value = $"Drops home: {home} / 6";
        Progress?.KillTweens();
        // Zero drops correspond to 0.15 and six to a full bar; three give 0.15 + 0.85 * 3 / 6 =
        // 0.575. The old tween is killed first so that two never drive the same fill.
        if (Progress is { } bar) Tween.To(() => bar.FillAmount, v => bar.FillAmount = v, 0.15f + 0.85f * home / 6f, 0.4f).SetTarget(bar);
        // Completing the running punch, not just stopping it, keeps quick clicks from starting the
        // next one at a half-punched scale.
        Transform.KillTweens(complete: true);
        Transform.PunchScale(new Vector3(0.12f, 0.12f, 0), 0.35f);
        if (Burst is not null && Camera.Main is { } cam)
        {
            var centre = ((RectTransform)Transform).ScreenRect.Center;
            // The third value is a depth from the camera: at z -10 it is 10 - 2.5 = 7.5, which
            // reaches the plane z = -2.5, in front of the scenery.
            var world = cam.ScreenToWorldPoint(new Vector3(centre, -cam.Transform.Position.Z - 2.5f));
            Burst.Transform.Position = world;
            Burst.Emit(24);
        }
        // The first press adds the audio source; later presses find and reuse it.
        var sound = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        sound.Clip = SoundSynth.Click();
        sound.Play();
    }
}
