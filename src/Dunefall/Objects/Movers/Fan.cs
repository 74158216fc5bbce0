using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>Blows everything in its trigger area along its up axis; gems, being heavier to lift, get half the push.</summary>
public class Fan : Component, ITriggerStay2D
{
    public float Force;

    // A running fan hums quietly; it whirs up while it is blowing something (below).
    protected override void FixedUpdate() => Sfx.Hold(Sfx.FanWhir, this, 0.45f, Transform.Position);

    public void OnTriggerStay2D(Collider2D other)
    {
        // a static collider reaching into the area (a sand wall) has nothing to push
        var body = other.AttachedRigidbody;
        if (body is null) return;
        Sfx.Hold(Sfx.FanWhir, this, 1f, Transform.Position);
        var up = Transform.Up;
        var push = new Vector2(up.X, up.Y) * Force;
        if (Bodies.Carried<Gem>(other) is not null) push *= 0.5f;
        body.AddForce(push);
    }
}
