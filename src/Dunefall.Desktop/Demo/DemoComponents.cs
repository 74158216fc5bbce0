using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;

namespace Dunefall.Desktop.Demo;

/// <summary>Turns its object steadily around an axis.</summary>
internal sealed class Spinner : Component
{
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 60f;

    protected override void Update()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), DegreesPerSecond * Time.DeltaTime * (MathF.PI / 180f));
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * q);
    }
}

/// <summary>
/// A world-space push button: a sliced rounded sprite with a label that reacts to a press over it (a punch, a
/// colour change, a click sound and a burst of particles).
/// </summary>
internal sealed class DemoButton : Component
{
    public SpriteRenderer? Background;
    public TextMesh? Label;
    public ParticleEmitter? Burst;
    public int Presses;

    private static readonly Color[] Colors =
    {
        Color.FromHex("#ff7a59"), Color.FromHex("#5cc9f5"), Color.FromHex("#8bd450"), Color.FromHex("#ffc23d"),
    };

    protected override void Update()
    {
        if (!Input.PointerDown || Background is null) return;
        var cam = Camera.Main;
        if (cam is null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, -cam.Transform.Position.Z));
        var local = Transform.InverseTransformPoint(p);
        var half = Background.DrawnSize * 0.5f;
        if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Y) > half.Y) return;
        Presses++;
        Background.Color = Colors[Presses % Colors.Length];
        if (Label is not null) Label.Text = Presses == 1 ? "Pressed once" : $"Pressed {Presses} times";
        Transform.KillTweens(complete: true);
        Transform.PunchScale(new Vector3(0.15f, 0.15f, 0), 0.35f);
        Burst?.Emit(24);
        var sound = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        sound.Clip = SoundSynth.Click();
        sound.Play();
    }
}
