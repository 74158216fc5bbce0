using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Dunefall.Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeRotation = 4,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A 2D physics body. Colliders on its object and on children (without a body of their own) move with it;
/// after each physics step it writes its position and rotation (about z) to its transform.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SerializeField] private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private float gravityScale = 1f;
    [SerializeField] private RigidbodyConstraints2D constraints;
    [SerializeField] private bool simulated = true;
    [SerializeField] private Vector2 velocity;
    [SerializeField] private float angularVelocity;

    internal ABody? body;
    internal PhysicsWorld2D? world;
    internal readonly List<Collider2D> attached = new();
    internal int slot = -1;
    internal int syncedVersion = int.MinValue;
    internal Vector2 writtenPosition;
    internal float writtenAngle;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector2 movePosition;
    internal float moveRotation;
    internal Vector2 frozenPosition;
    internal bool massDirty = true;
    // settling: a still body turns static in the library (so a pile's moving bodies cannot keep it awake)
    internal bool settled;
    internal int settledSlot = -1;
    internal Vector2 stillAnchor;
    internal float stillTime;
    internal readonly List<ContactTracker.Pair> heldPairs = new();
    internal bool releasePending;
    internal int pushedStamp;

    /// <summary>Wakes a settled body (alone: it pushes its neighbours awake if it moves) before something acts on it.</summary>
    private void Unsettle() { if (settled) world?.WakeOne(this); }

    /// <summary>Dynamic bodies move under forces; kinematic ones only by velocity or MovePosition; static ones never.</summary>
    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            world?.BodyChanged(this);
        }
    }

    public bool IsKinematic => bodyType == RigidbodyType2D.Kinematic;

    /// <summary>Mass in kilograms, spread over the solid colliders by area.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Mass of '{Name}' must be a positive number, not {value}");
            mass = value;
            massDirty = true;
            world?.BodyChanged(this);
        }
    }

    /// <summary>Linear damping: velocity loses this fraction per second.</summary>
    public float Drag
    {
        get => drag;
        set { drag = Math.Max(0, value); if (body is not null) body.LinearDamping = drag; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Math.Max(0, value); if (body is not null) body.AngularDamping = angularDrag; }
    }

    /// <summary>Multiplier on the world's gravity for this body (0: floats, 0.5: falls at half the rate).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; if (body is not null) body.IgnoreGravity = gravityScale != 1f; }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            world?.BodyChanged(this);
        }
    }

    /// <summary>False takes the body and its colliders out of the simulation (contacts end) without deactivating it.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            world?.BodyChanged(this);
        }
    }

    public Vector2 Velocity
    {
        get => body is null ? velocity : body.LinearVelocity.ToN();
        set
        {
            velocity = value;
            Unsettle();
            if (body is not null && bodyType != RigidbodyType2D.Static) body.LinearVelocity = value.ToA();
        }
    }

    /// <summary>Angular velocity in degrees per second.</summary>
    public float AngularVelocity
    {
        get => body is null ? angularVelocity : body.AngularVelocity * PhysicsMath.RadToDeg;
        set
        {
            angularVelocity = value;
            Unsettle();
            if (body is not null && bodyType != RigidbodyType2D.Static) body.AngularVelocity = value * PhysicsMath.DegToRad;
        }
    }

    /// <summary>World position of the body.</summary>
    public Vector2 Position
    {
        get => body is null ? PhysicsMath.XY(Transform.Position) : body.Position.ToN();
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            world?.PushBody(this);
        }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float Rotation
    {
        get => body is null ? PhysicsMath.AngleOf(Transform.Rotation) * PhysicsMath.RadToDeg : body.Rotation * PhysicsMath.RadToDeg;
        set
        {
            Transform.Rotation = Rotations.AroundZ(value);
            world?.PushBody(this);
        }
    }

    /// <summary>World centre of mass.</summary>
    public Vector2 WorldCenterOfMass => body is null ? Position : body.WorldCenter.ToN();

    /// <summary>False while the body sleeps (it rests and costs nothing until something wakes it).</summary>
    public bool IsAwake => body is not null && !settled && body.Awake;

    public bool IsSleeping => !IsAwake;

    public void WakeUp()
    {
        Unsettle();
        if (body is not null) body.Awake = true;
    }

    public void Sleep() { if (body is not null && !settled) body.Awake = false; }

    /// <summary>The colliders that move with this body.</summary>
    public IReadOnlyList<Collider2D> AttachedColliders => attached;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || bodyType != RigidbodyType2D.Dynamic) return;
        Unsettle();
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(force.ToA());
        else body.ApplyForce(force.ToA());
    }

    /// <summary>Applies a force (or impulse) at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || bodyType != RigidbodyType2D.Dynamic) return;
        Unsettle();
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(force.ToA(), position.ToA());
        else body.ApplyForce(force.ToA(), position.ToA());
    }

    /// <summary>Torque in newton-metres (impulse mode: angular impulse).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || bodyType != RigidbodyType2D.Dynamic) return;
        Unsettle();
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="degrees"/> during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        moveRotation = degrees;
        hasMoveRotation = true;
    }

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        body is null ? Vector2.Zero : body.GetLinearVelocityFromWorldPoint(worldPoint.ToA()).ToN();

    protected internal override void OnEnable()
    {
        world = PhysicsWorld2D.For(SceneObject.Scene);
        world.AddBody(this);
    }

    protected internal override void OnDisable() => world?.RemoveBody(this);

    internal ABodyType AetherType =>
        bodyType switch
        {
            RigidbodyType2D.Static => ABodyType.Static,
            RigidbodyType2D.Kinematic => ABodyType.Kinematic,
            // a fully frozen dynamic body behaves as an immovable one
            _ => (constraints & RigidbodyConstraints2D.FreezePosition) == RigidbodyConstraints2D.FreezePosition
                 && (constraints & RigidbodyConstraints2D.FreezeRotation) != 0
                ? ABodyType.Kinematic
                : ABodyType.Dynamic,
        };

    internal bool IsFullyFrozen =>
        bodyType == RigidbodyType2D.Dynamic && (constraints & RigidbodyConstraints2D.FreezeAll) == RigidbodyConstraints2D.FreezeAll;

    internal RigidbodyConstraints2D PartialFreeze =>
        bodyType == RigidbodyType2D.Dynamic && !IsFullyFrozen ? constraints & RigidbodyConstraints2D.FreezePosition : 0;

    internal Vector2 StoredVelocity { get => velocity; set => velocity = value; }
    internal float StoredAngularVelocity { get => angularVelocity; set => angularVelocity = value; }
}
