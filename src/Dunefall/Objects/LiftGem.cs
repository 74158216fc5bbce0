using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>
/// Lets rising liquid carry a gem: while more than <see cref="minCollisions"/> drops are recorded under it and
/// none of them is falling, the body is pushed up and along the drops' mean direction. Recorded drops age out
/// one per step while it works, so the push stops soon after the flow does.
/// </summary>
public class LiftGem : Component, ITriggerStay2D
{
    public const float FallingSpeed = -0.01f;
    public const float RestingGravityScale = 0.5f;

    public bool useDrag;
    public bool useGravityScale;
    public Rigidbody2D? body;
    public float liftForce;
    public float moveForce;
    public float drag;
    public float maxYVelocity = 0.5f;
    public float dragChangeSpeed = 0.5f;
    public int minCollisions = 1;
    public List<Collider2D> sodaCollisions = new();
    public Vector2 sodaVel;
    public Vector2 sodaVelNorm;

    public void OnTriggerStay2D(Collider2D other)
    {
        // a drop already shrinking away is leaving play: it neither carries the gem nor counts as falling
        if (other.GetDrop() is { destroyed: false } && !sodaCollisions.Contains(other)) sodaCollisions.Add(other);
    }

    protected override void FixedUpdate()
    {
        if (body is null) return;
        var n = sodaCollisions.Count;
        if (n <= minCollisions)
        {
            if (useDrag && body.Drag > 0) body.Drag = Math.Max(0f, body.Drag - Time.FixedDeltaTime * dragChangeSpeed);
            if (useGravityScale) body.GravityScale = RestingGravityScale;
            return;
        }

        if (body.Velocity.Y < maxYVelocity && !AnyRecordedDropFalling())
        {
            // a resting body sleeps, and a sleeping body ignores forces
            body.WakeUp();
            body.AddForce(Vector2.UnitY * liftForce);
            if (useDrag) body.Drag = drag;
            if (useGravityScale) body.GravityScale = 0f;
            sodaVel = Vector2.Zero;
            foreach (var c in sodaCollisions)
            {
                if (c && c.AttachedRigidbody is { } rb) sodaVel += rb.Velocity;
            }
            sodaVelNorm = sodaVel == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(sodaVel);
            body.AddForce(sodaVelNorm * moveForce);
        }
        sodaCollisions.RemoveAt(0);
    }

    private bool AnyRecordedDropFalling()
    {
        foreach (var c in sodaCollisions)
        {
            if (c && c.GetDrop() is { destroyed: false } && c.AttachedRigidbody is { } rb && rb.Velocity.Y < FallingSpeed) return true;
        }
        return false;
    }
}
