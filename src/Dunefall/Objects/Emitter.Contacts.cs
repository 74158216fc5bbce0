using System.Numerics;
using Dunefall.Engine.Physics;
using Dunefall.Sound;

namespace Dunefall.Objects;

public partial class Emitter
{
    /// <summary>Contact of one of this emitter's drops with another body; only drops of another material react.</summary>
    private void OnCollision(Ball ball, Collision2D collision)
    {
        var other = collision.Collider.GetDrop();
        if (other is null) Impact(ball, collision.RelativeVelocity.Length());
        HandleContact(ball, other);
    }

    /// <summary>A drop landing hard on sand or an object is heard: water splashes, soda fizzes, lava sizzles.</summary>
    private static void Impact(Ball ball, float speed)
    {
        const float Soft = 6.5f, Hard = 14f;
        if (speed < Soft || !ball.SceneObject.ActiveInHierarchy) return;
        var level = MathF.Min(1f, (speed - Soft) / (Hard - Soft));
        var at = ball.Transform.Position;
        switch (ball.DropMaterial)
        {
            case DropMaterial.Water: Sfx.Play(Sfx.WaterSplash, at, 0.4f + 0.6f * level); break;
            case DropMaterial.Oil: Sfx.Play(Sfx.SodaFizz, at, 0.25f + 0.35f * level); break;
            case DropMaterial.Lava: Sfx.Play(Sfx.LavaSizzle, at, 0.2f + 0.3f * level); break;
            case DropMaterial.Acid: Sfx.Play(Sfx.AcidHiss, at, 0.2f + 0.3f * level); break;
        }
    }

    private static void ApplyImpulse(Ball drop, Vector2 impulse) =>
        drop.GetComponent<Rigidbody2D>()?.AddForce(impulse, ForceMode2D.Impulse);
}
