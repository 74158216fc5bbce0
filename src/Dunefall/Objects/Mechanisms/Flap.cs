using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>A held flap that drops open for good the first time its button is pushed.</summary>
public class Flap : Component
{
    public bool activated;
    public TriggerButton? triggerButton;
    public Rigidbody2D? body;

    protected override void Update()
    {
        if (activated || triggerButton is null || !triggerButton || !triggerButton.IsPushed) return;
        activated = true;
        Sfx.Play(Sfx.FlapSwing, Transform.Position);
        if (body is null || !body) return;
        body.Constraints = RigidbodyConstraints2D.None;
        // A round trip through kinematic drops any resting contacts so the flap swings at once.
        body.BodyType = RigidbodyType2D.Kinematic;
        body.BodyType = RigidbodyType2D.Dynamic;
        body.WakeUp();
    }
}
