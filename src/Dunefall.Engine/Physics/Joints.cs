using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Dunefall.Engine.Physics;

/// <summary>Base of joints. A joint acts on the <see cref="Rigidbody2D"/> of its own object.</summary>
public abstract class Joint2D : Component
{
    [SerializeField] private Rigidbody2D? connectedBody;
    [SerializeField] private bool enableCollision;

    internal AJoint? joint;
    internal PhysicsWorld2D? world;
    internal bool dirty = true;

    /// <summary>The other body; null ties the joint to a fixed point in the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set { if (connectedBody != value) { connectedBody = value; Rebuild(); } }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { if (enableCollision != value) { enableCollision = value; Rebuild(); } }
    }

    public Rigidbody2D? AttachedRigidbody => owner?.GetComponent<Rigidbody2D>();

    protected void Rebuild() => world?.JointChanged(this);

    protected void Wake()
    {
        if (joint is null) return;
        if (joint.BodyA is { } a) a.Awake = true;
        if (joint.BodyB is { } b) b.Awake = true;
    }

    protected internal override void OnEnable()
    {
        world = PhysicsWorld2D.For(SceneObject.Scene);
        world.AddJoint(this);
    }

    protected internal override void OnDisable() => world?.RemoveJoint(this);

    /// <summary>Creates the library joint between this object's body and <paramref name="other"/> (a fixed body when not connected).</summary>
    internal abstract AJoint Create(ABody own, ABody other);

    /// <summary>Called before each step while the joint exists.</summary>
    internal virtual void PreStep() { }
}

/// <summary>Pulls a point of the body towards a target point with a spring of limited force.</summary>
public sealed class TargetJoint2D : Joint2D
{
    [SerializeField] private Vector2 anchor;
    [SerializeField] private Vector2 target;
    [SerializeField] private bool autoConfigureTarget = true;
    [SerializeField] private float maxForce = 1000f;
    [SerializeField] private float frequency = 5f;
    [SerializeField] private float dampingRatio = 1f;

    private FixedMouseJoint? Mouse => joint as FixedMouseJoint;

    /// <summary>The pulled point in the body's local space.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set { anchor = value; Rebuild(); }
    }

    /// <summary>World point the anchor is pulled to.</summary>
    public Vector2 Target
    {
        get => target;
        set
        {
            target = value;
            if (Mouse is { } m) { m.WorldAnchorB = value.ToA(); Wake(); }
        }
    }

    /// <summary>While on, the target is placed where the anchor is whenever the joint is made, so it holds the body there.</summary>
    public bool AutoConfigureTarget
    {
        get => autoConfigureTarget;
        set => autoConfigureTarget = value;
    }

    public float MaxForce
    {
        get => maxForce;
        set { maxForce = Math.Max(0, value); if (Mouse is { } m) m.MaxForce = maxForce; }
    }

    /// <summary>Spring frequency in hertz.</summary>
    public float Frequency
    {
        get => frequency;
        set { frequency = Math.Max(0, value); if (Mouse is { } m) m.Frequency = frequency; }
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set { dampingRatio = Math.Max(0, value); if (Mouse is { } m) m.DampingRatio = dampingRatio; }
    }

    internal override AJoint Create(ABody own, ABody other)
    {
        var m = new FixedMouseJoint(own, own.GetWorldPoint(anchor.ToA()))
        {
            MaxForce = maxForce,
            Frequency = frequency,
            DampingRatio = dampingRatio,
        };
        if (autoConfigureTarget) target = own.GetWorldPoint(anchor.ToA()).ToN();
        m.WorldAnchorB = target.ToA();
        return m;
    }
}

/// <summary>Translation limits of a slider joint, in units along its axis.</summary>
public readonly record struct JointTranslationLimits2D(float Min, float Max);

/// <summary>
/// Keeps the body on a line through its anchor, optionally between limits and driven by a motor. The line's
/// direction is <see cref="Angle"/> degrees in world space when the joint is made; it then turns with the
/// connected body (if any).
/// </summary>
public sealed class SliderJoint2D : Joint2D
{
    [SerializeField] private Vector2 anchor;
    [SerializeField] private Vector2 connectedAnchor;
    [SerializeField] private bool autoConfigureConnectedAnchor = true;
    [SerializeField] private float angle;
    [SerializeField] private bool useLimits;
    [SerializeField] private JointTranslationLimits2D limits;
    [SerializeField] private bool useMotor;
    [SerializeField] private float motorSpeed;
    [SerializeField] private float maxMotorForce = 10000f;

    private PrismaticJoint? Prismatic => joint as PrismaticJoint;

    /// <summary>Point on this body (local space) that slides on the line.</summary>
    public Vector2 Anchor { get => anchor; set { anchor = value; Rebuild(); } }

    /// <summary>Point on the connected body (its local space), or in the world without one.</summary>
    public Vector2 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = value; Rebuild(); } }

    /// <summary>On: the connected anchor is placed where this body's anchor is when the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { autoConfigureConnectedAnchor = value; Rebuild(); } }

    /// <summary>Direction of the line in degrees.</summary>
    public float Angle { get => angle; set { angle = value; Rebuild(); } }

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; if (Prismatic is { } p) { p.LimitEnabled = value; Wake(); } }
    }

    public JointTranslationLimits2D Limits
    {
        get => limits;
        set
        {
            if (value.Min > value.Max)
                throw new ArgumentException($"Slider limits of '{Name}' have a minimum {value.Min} above the maximum {value.Max}", nameof(value));
            limits = value;
            if (Prismatic is { } p) { p.SetLimits(value.Min, value.Max); Wake(); }
        }
    }

    public bool UseMotor
    {
        get => useMotor;
        set { useMotor = value; if (Prismatic is { } p) { p.MotorEnabled = value; Wake(); } }
    }

    /// <summary>Motor speed in units per second along the line.</summary>
    public float MotorSpeed
    {
        get => motorSpeed;
        set { motorSpeed = value; if (Prismatic is { } p) { p.MotorSpeed = value; Wake(); } }
    }

    public float MaxMotorForce
    {
        get => maxMotorForce;
        set { maxMotorForce = Math.Max(0, value); if (Prismatic is { } p) { p.MaxMotorForce = maxMotorForce; Wake(); } }
    }

    /// <summary>Current travel along the line from where the joint was made.</summary>
    public float JointTranslation => Prismatic?.JointTranslation ?? 0f;

    /// <summary>Current speed along the line.</summary>
    public float JointSpeed => Prismatic?.JointSpeed ?? 0f;

    internal override AJoint Create(ABody own, ABody other)
    {
        var anchorWorld = own.GetWorldPoint(anchor.ToA());
        var otherAnchor = autoConfigureConnectedAnchor ? anchorWorld
            : ConnectedBody is not null ? other.GetWorldPoint(connectedAnchor.ToA()) : connectedAnchor.ToA();
        if (autoConfigureConnectedAnchor)
            connectedAnchor = (ConnectedBody is not null ? other.GetLocalPoint(anchorWorld) : anchorWorld).ToN();
        var (s, c) = MathF.SinCos(angle * PhysicsMath.DegToRad);
        var p = new PrismaticJoint(other, own, otherAnchor, anchorWorld, new nkast.Aether.Physics2D.Common.Vector2(c, s), true)
        {
            LimitEnabled = useLimits,
            MotorEnabled = useMotor,
            MotorSpeed = motorSpeed,
            MaxMotorForce = maxMotorForce,
        };
        p.SetLimits(limits.Min, limits.Max);
        return p;
    }
}
