using System.Numerics;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

public partial class Emitter
{
    /// <summary>Contact of one of this emitter's drops with another body; only drops of another material react.</summary>
    private void OnCollision(Ball ball, Collision2D collision) => HandleContact(ball, collision.Collider.GetDrop());

    private static void ApplyImpulse(Ball drop, Vector2 impulse) =>
        drop.GetComponent<Rigidbody2D>()?.AddForce(impulse, ForceMode2D.Impulse);
}
