using System.Numerics;
using Dunefall.Engine.Rendering;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunefall.Engine.Physics;

/// <summary>
/// Base of 2D colliders. A collider belongs to the nearest live <see cref="Rigidbody2D"/> on its object or a
/// parent; without one it is static and follows its own transform. Shapes scale with the transform's lossy scale.
/// </summary>
public abstract class Collider2D : Component
{
    private static int nextId;

    [SerializeField] private bool isTrigger;
    [SerializeField] private Vector2 offset;
    [SerializeField] private float friction = 0.4f;
    [SerializeField] private float bounciness;

    internal readonly int id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld2D? world;
    internal Rigidbody2D? attachedBody;
    internal ABody? ownBody;
    internal readonly List<Fixture> fixtures = new();
    internal int slot = -1;
    internal bool queued;
    internal int syncedVersion = int.MinValue;
    internal Vector3 builtScale;
    internal int builtLayer;
    internal int queryStamp;
    internal readonly ReceiverCache receivers = new();
    internal int heldPairs; // pairs kept touching by settled bodies

    /// <summary>A trigger detects overlaps (enter, stay, exit) and does not collide.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>Shift of the shape in the collider's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; Changed(); } }
    }

    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0, value); foreach (var f in fixtures) f.Friction = friction; }
    }

    /// <summary>Restitution: 0 does not bounce, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0, 1); foreach (var f in fixtures) f.Restitution = bounciness; }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => attachedBody;

    /// <summary>World-space bounding box of the shape (an empty box at the transform when not simulated).</summary>
    public Bounds Bounds
    {
        get
        {
            world?.FlushIfSafe();
            var body = BodyOf();
            if (body is null || fixtures.Count == 0)
            {
                var p = owner is null ? Vector3.Zero : Transform.Position;
                return new Bounds(p, p);
            }
            body.GetTransform(out ATransform xf);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var f in fixtures)
            {
                var shape = f.Shape;
                for (int i = 0; i < shape.ChildCount; i++)
                {
                    shape.ComputeAABB(out AABB box, ref xf, i);
                    min = Vector2.Min(min, box.LowerBound.ToN());
                    max = Vector2.Max(max, box.UpperBound.ToN());
                }
            }
            float z = Transform.Position.Z;
            return new Bounds(new Vector3(min, z), new Vector3(max, z));
        }
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        world?.FlushIfSafe();
        return ContainsPoint(point);
    }

    internal ABody? BodyOf() => ownBody ?? attachedBody?.body;

    internal virtual bool ContainsPoint(Vector2 point)
    {
        var p = point.ToA();
        foreach (var f in fixtures)
            if (f.Shape is not ChainShape && f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>True when the shape comes within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    internal bool OverlapsCircle(Vector2 center, float radius)
    {
        if (ContainsPoint(center)) return true;
        var body = BodyOf();
        if (body is null) return false;
        body.GetTransform(out ATransform xf);
        float r2;
        foreach (var f in fixtures)
        {
            switch (f.Shape)
            {
                case CircleShape c:
                {
                    var w = ATransform.Multiply(c.Position, ref xf).ToN();
                    float rr = radius + c.Radius;
                    if (Vector2.DistanceSquared(w, center) <= rr * rr) return true;
                    break;
                }
                case PolygonShape poly:
                {
                    var v = poly.Vertices;
                    r2 = (radius + poly.Radius) * (radius + poly.Radius);
                    for (int i = 0; i < v.Count; i++)
                    {
                        var a = ATransform.Multiply(v[i], ref xf).ToN();
                        var b = ATransform.Multiply(v[(i + 1) % v.Count], ref xf).ToN();
                        if (PhysicsMath.SegmentDistanceSquared(center, a, b) <= r2) return true;
                    }
                    break;
                }
                case EdgeShape e:
                {
                    r2 = radius * radius;
                    var a = ATransform.Multiply(e.Vertex1, ref xf).ToN();
                    var b = ATransform.Multiply(e.Vertex2, ref xf).ToN();
                    if (PhysicsMath.SegmentDistanceSquared(center, a, b) <= r2) return true;
                    break;
                }
                case ChainShape chain:
                {
                    r2 = radius * radius;
                    var v = chain.Vertices;
                    for (int i = 0; i + 1 < v.Count; i++)
                    {
                        var a = ATransform.Multiply(v[i], ref xf).ToN();
                        var b = ATransform.Multiply(v[i + 1], ref xf).ToN();
                        if (PhysicsMath.SegmentDistanceSquared(center, a, b) <= r2) return true;
                    }
                    break;
                }
            }
        }
        return false;
    }

    /// <summary>Adds this collider's shapes in body space.</summary>
    internal abstract void BuildShapes(ShapeSink sink);

    /// <summary>Rebuilds the shapes after a change of size, points or flags.</summary>
    protected void Changed() => world?.ColliderChanged(this);

    protected internal override void OnEnable()
    {
        world = PhysicsWorld2D.For(SceneObject.Scene);
        world.AddCollider(this);
    }

    protected internal override void OnDisable() => world?.RemoveCollider(this);

    internal void ApplyFixtureSettings(Fixture f, int layerMask)
    {
        f.IsSensor = isTrigger;
        f.Friction = friction;
        f.Restitution = bounciness;
        f.Tag = this;
        f.CollisionCategories = (Category)(1 << builtLayer);
        f.CollidesWith = (Category)layerMask;
    }
}

/// <summary>Cached list of the components that receive this collider's notifications.</summary>
internal sealed class ReceiverCache
{
    public SceneObject? A, B;
    public int VersionA = -1, VersionB = -1;
    public Component[] Items = Array.Empty<Component>();
    public bool HasStay;
}
