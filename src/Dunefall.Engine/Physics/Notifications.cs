using System.Numerics;

namespace Dunefall.Engine.Physics;

/// <summary>A collider started overlapping a trigger area this component's object owns or sits in.</summary>
public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }

/// <summary>Called every physics step while a collider overlaps a trigger area (the entering step included).</summary>
public interface ITriggerStay2D { void OnTriggerStay2D(Collider2D other); }

/// <summary>A collider stopped overlapping a trigger area (also when it was deactivated or destroyed inside).</summary>
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }

/// <summary>Two solid colliders started touching.</summary>
public interface ICollisionEnter2D { void OnCollisionEnter2D(Collision2D collision); }

/// <summary>Called every physics step while two solid colliders touch (the entering step included).</summary>
public interface ICollisionStay2D { void OnCollisionStay2D(Collision2D collision); }

/// <summary>Two solid colliders stopped touching.</summary>
public interface ICollisionExit2D { void OnCollisionExit2D(Collision2D collision); }

/// <summary>One point where two colliders touch, in world space.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// A contact between two solid colliders as seen by one side. The object is reused for every notification,
/// so read what you need inside the callback and do not keep it.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D c0, c1;

    /// <summary>The collider that was hit (the other side's).</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The receiving side's own collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The body of <see cref="Collider"/>, if it has one.</summary>
    public Rigidbody2D? Rigidbody { get; internal set; }

    /// <summary>The body of <see cref="OtherCollider"/>, if it has one.</summary>
    public Rigidbody2D? OtherRigidbody { get; internal set; }

    /// <summary>The object that was hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Velocity of <see cref="Collider"/>'s body relative to the receiver's body when the contact began.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Number of contact points (0 to 2; 0 on exit).</summary>
    public int ContactCount { get; internal set; }

    /// <summary>Contact point <paramref name="index"/>; the normal points from the receiver towards the hit collider.</summary>
    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Contact {index} does not exist; the collision has {ContactCount}");
        return index == 0 ? c0 : c1;
    }

    internal void Set(Collider2D hit, Collider2D own, Vector2 relativeVelocity, int count, ContactPoint2D p0, ContactPoint2D p1)
    {
        Collider = hit;
        OtherCollider = own;
        Rigidbody = hit.AttachedRigidbody;
        OtherRigidbody = own.AttachedRigidbody;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        c0 = p0;
        c1 = p1;
    }
}
