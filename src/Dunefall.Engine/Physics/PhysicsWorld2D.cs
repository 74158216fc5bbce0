using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ASettings = nkast.Aether.Physics2D.Settings;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Dunefall.Engine.Physics;

/// <summary>
/// The 2D physics world of one scene. Each fixed step: apply queued changes, push moved transforms into the
/// simulation, step it, write the moving bodies back to their transforms, then deliver trigger and contact
/// notifications. Structural changes asked for while the step or its notifications run are queued and applied
/// right after.
/// </summary>
public sealed class PhysicsWorld2D : IPhysicsSystem
{
    private readonly Scene scene;
    internal readonly AWorld world;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Joint2D> joints = new();
    private readonly List<Rigidbody2D> dirtyBodies = new();
    private readonly List<Collider2D> dirtyColliders = new();
    private readonly List<Rigidbody2D> massQueue = new();
    private readonly ShapeSink sink = new();
    private readonly int[] collisionMasks = new int[32];
    private readonly ContactTracker contacts;
    private ABody? ground;
    private bool stepping;
    private bool flushing;
    private int queryStamp;

    /// <summary>The library's own defaults, read before any world changed them (for comparisons).</summary>
    internal static readonly AetherDefaults LibraryDefaults = AetherDefaults.Capture();

    private PhysicsWorld2D(Scene scene)
    {
        _ = LibraryDefaults;
        this.scene = scene;
        world = new AWorld(new AVec(0, -9.81f));
        Array.Fill(collisionMasks, -1);
        IgnoreLayerCollision(PhysicsLayers.Balloon, PhysicsLayers.Drops);
        contacts = new ContactTracker(this);
        world.ContactManager.BeginContact = contacts.Begin;
        world.ContactManager.EndContact = contacts.End;
    }

    /// <summary>The world of <paramref name="scene"/>, created and installed as its physics system on first use.</summary>
    public static PhysicsWorld2D For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Physics is PhysicsWorld2D w) return w;
        if (scene.Physics is not null)
            throw new InvalidOperationException("The scene already has a physics system of another kind");
        w = new PhysicsWorld2D(scene);
        scene.Physics = w;
        return w;
    }

    /// <summary>The world of the active scene.</summary>
    public static PhysicsWorld2D Active => For(Scene.Active);

    public Scene Scene => scene;

    public PhysicsSettings2D Settings { get; } = new();

    public Vector2 Gravity
    {
        get => world.Gravity.ToN();
        set => world.Gravity = value.ToA();
    }

    /// <summary>True while the step or its notifications run; structural changes are queued then.</summary>
    public bool IsStepping => stepping;

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>Number of awake bodies (diagnostics).</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var b in bodies) if (b.body is { Awake: true } && !b.settled) n++;
            return n;
        }
    }

    // ------------------------------------------------------------------ layers

    /// <summary>Turns collisions and trigger overlaps between two layers off (true) or back on.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        PhysicsLayers.CheckLayer(layerA, nameof(layerA));
        PhysicsLayers.CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            collisionMasks[layerA] &= ~(1 << layerB);
            collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            collisionMasks[layerA] |= 1 << layerB;
            collisionMasks[layerB] |= 1 << layerA;
        }
        foreach (var c in colliders)
            if (c.builtLayer == layerA || c.builtLayer == layerB)
                foreach (var f in c.fixtures) f.CollidesWith = (Category)collisionMasks[c.builtLayer];
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        PhysicsLayers.CheckLayer(layerA, nameof(layerA));
        PhysicsLayers.CheckLayer(layerB, nameof(layerB));
        return (collisionMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers that layer <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        PhysicsLayers.CheckLayer(layer, nameof(layer));
        return collisionMasks[layer];
    }

    // ------------------------------------------------------------------ registration

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.slot < 0) { rb.slot = bodies.Count; bodies.Add(rb); }
        QueueBody(rb);
        // colliders below may have belonged to a parent body or stood alone
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider2D>(true))
            if (c.slot >= 0) QueueCollider(c);
        FlushIfSafe();
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.slot >= 0)
        {
            var last = bodies[^1];
            bodies[rb.slot] = last;
            last.slot = rb.slot;
            bodies.RemoveAt(bodies.Count - 1);
            rb.slot = -1;
        }
        QueueBody(rb);
        FlushIfSafe();
    }

    internal void BodyChanged(Rigidbody2D rb)
    {
        QueueBody(rb);
        FlushIfSafe();
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.slot < 0) { c.slot = colliders.Count; colliders.Add(c); }
        QueueCollider(c);
        FlushIfSafe();
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.slot >= 0)
        {
            var last = colliders[^1];
            colliders[c.slot] = last;
            last.slot = c.slot;
            colliders.RemoveAt(colliders.Count - 1);
            c.slot = -1;
        }
        QueueCollider(c);
        FlushIfSafe();
    }

    internal void ColliderChanged(Collider2D c)
    {
        if (c.slot < 0) return;
        QueueCollider(c);
        FlushIfSafe();
    }

    internal void AddJoint(Joint2D j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        j.dirty = true;
        FlushIfSafe();
    }

    internal void RemoveJoint(Joint2D j)
    {
        joints.Remove(j);
        j.dirty = true;
        if (!stepping) DestroyJoint(j);
    }

    internal void JointChanged(Joint2D j)
    {
        j.dirty = true;
        FlushIfSafe();
    }

    private void QueueBody(Rigidbody2D rb)
    {
        if (!dirtyBodies.Contains(rb)) dirtyBodies.Add(rb);
    }

    private void QueueCollider(Collider2D c)
    {
        if (c.queued) return;
        c.queued = true;
        dirtyColliders.Add(c);
    }

    /// <summary>Applies queued changes now unless a step or its notifications are running.</summary>
    internal void FlushIfSafe()
    {
        if (stepping || flushing || world.IsLocked) return;
        Flush();
    }

    private void Flush()
    {
        if (dirtyBodies.Count == 0 && dirtyColliders.Count == 0 && !AnyDirtyJoint()) return;
        flushing = true;
        try
        {
            for (int i = 0; i < dirtyBodies.Count; i++) SyncBody(dirtyBodies[i]);
            dirtyBodies.Clear();
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                var c = dirtyColliders[i];
                c.queued = false;
                SyncCollider(c);
            }
            dirtyColliders.Clear();
            for (int i = 0; i < massQueue.Count; i++) ApplyMass(massQueue[i]);
            massQueue.Clear();
            foreach (var j in joints)
                if (j.dirty || j.joint is null || j.joint.World is null) SyncJoint(j);
        }
        finally { flushing = false; }
    }

    private bool AnyDirtyJoint()
    {
        foreach (var j in joints) if (j.dirty || j.joint is null || j.joint.World is null) return true;
        return false;
    }

    // ------------------------------------------------------------------ bodies

    private void SyncBody(Rigidbody2D rb)
    {
        bool wanted = rb.slot >= 0 && rb.IsActiveAndEnabled && !rb.IsDestroyed;
        if (!wanted)
        {
            if (rb.body is not null) DestroyBody(rb);
            return;
        }
        if (rb.body is null)
        {
            var t = rb.Transform;
            var pos = PhysicsMath.XY(t.Position);
            float angle = PhysicsMath.AngleOf(t.Rotation);
            var b = world.CreateBody(pos.ToA(), angle, rb.AetherType);
            b.Tag = rb;
            rb.body = b;
            rb.syncedVersion = t.Version;
            rb.writtenPosition = pos;
            rb.writtenAngle = angle;
            if (rb.AetherType != ABodyType.Static)
            {
                b.LinearVelocity = rb.StoredVelocity.ToA();
                b.AngularVelocity = rb.StoredAngularVelocity * PhysicsMath.DegToRad;
            }
            // colliders waiting for this body
            foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider2D>(true))
                if (c.slot >= 0) QueueCollider(c);
        }
        else
        {
            if (rb.settled) Wake(rb);
            // Moved while its change waited (e.g. deactivated, moved and reactivated in a callback): the body goes
            // to the transform before its colliders are rebuilt, since their shapes are laid out around it.
            if (rb.Transform.Version != rb.syncedVersion) PushBody(rb);
        }
        var body = rb.body;
        var type = rb.AetherType;
        if (body.BodyType != type)
        {
            if (type == ABodyType.Kinematic && rb.IsFullyFrozen)
            {
                body.LinearVelocity = AVec.Zero;
                body.AngularVelocity = 0;
            }
            if (settledBodies.Count > 0) WakeAround(body, 0.1f);
            LoseSupport(body, null);
            body.BodyType = type;
            body.Awake = true;
        }
        if (body.Enabled != rb.Simulated)
        {
            if (settledBodies.Count > 0) WakeAround(body, 0.1f);
            LoseSupport(body, null);
        }
        body.FixedRotation = (rb.Constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;
        body.IgnoreGravity = rb.GravityScale != 1f;
        body.Enabled = rb.Simulated;
        body.SleepingAllowed = true;
        rb.frozenPosition = body.Position.ToN();
        if (!massQueue.Contains(rb)) massQueue.Add(rb);
    }

    private void DestroyBody(Rigidbody2D rb)
    {
        var b = rb.body!;
        if (rb.settled) RemoveSettled(rb);
        ReleaseHeld(rb);
        LoseSupport(b, null);
        rb.StoredVelocity = b.LinearVelocity.ToN();
        rb.StoredAngularVelocity = b.AngularVelocity * PhysicsMath.RadToDeg;
        // the library drops the fixtures and joints with the body, ending their contacts
        world.Remove(b);
        rb.body = null;
        foreach (var c in rb.attached)
        {
            c.fixtures.Clear();
            c.attachedBody = null;
            if (c.slot >= 0) QueueCollider(c);
        }
        rb.attached.Clear();
    }

    private void ApplyMass(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null) return;
        rb.massDirty = false;
        if (b.BodyType != ABodyType.Dynamic) return;
        float area = 0;
        foreach (var f in b.FixtureList)
        {
            if (f.IsSensor) continue;
            f.Shape.Density = 1f;
            area += f.Shape.MassData.Area;
        }
        if (area > 0)
        {
            float density = rb.Mass / area;
            foreach (var f in b.FixtureList)
                if (!f.IsSensor) f.Shape.Density = density;
            b.ResetMassData();
        }
        else
        {
            b.ResetMassData();
            b.Mass = rb.Mass;
        }
    }

    /// <summary>Moves a body to its transform now (teleport), waking it.</summary>
    internal void PushBody(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b is null || world.IsLocked) return;
        if (rb.settled) Wake(rb);
        var t = rb.Transform;
        var pos = PhysicsMath.XY(t.Position);
        float angle = PhysicsMath.AngleOf(t.Rotation);
        b.SetTransform(pos.ToA(), angle);
        rb.writtenPosition = pos;
        rb.writtenAngle = angle;
        rb.frozenPosition = pos;
        rb.syncedVersion = t.Version;
        if (b.BodyType != ABodyType.Static) b.Awake = true;
        foreach (var c in rb.attached)
        {
            var ct = c.Transform;
            if (ct.LossyScale != c.builtScale || (ct != t && ct.Version != c.syncedVersion)) QueueCollider(c);
        }
    }

    // ------------------------------------------------------------------ colliders

    private Rigidbody2D? ResolveBody(Collider2D c)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && rb.slot >= 0 && rb.body is not null) return rb;
        }
        return null;
    }

    private void SyncCollider(Collider2D c)
    {
        RemoveFixtures(c);
        bool wanted = c.slot >= 0 && c.IsActiveAndEnabled && !c.IsDestroyed;
        if (!wanted) return;
        var rb = ResolveBody(c);
        var t = c.Transform;
        ABody body;
        if (rb is not null)
        {
            if (rb.Transform.Version != rb.syncedVersion) PushBody(rb);
            body = rb.body!;
            c.attachedBody = rb;
            rb.attached.Add(c);
            if (!massQueue.Contains(rb)) massQueue.Add(rb);
        }
        else
        {
            var pos = PhysicsMath.XY(t.Position);
            body = world.CreateBody(pos.ToA(), PhysicsMath.AngleOf(t.Rotation), ABodyType.Static);
            body.Tag = c;
            c.ownBody = body;
        }
        c.builtLayer = c.SceneObject.Layer & 31;
        c.builtScale = t.LossyScale;
        bool solid = body.BodyType != ABodyType.Static || (rb is not null && rb.BodyType != RigidbodyType2D.Static);
        sink.Begin(c, body, solid);
        c.BuildShapes(sink);
        int mask = collisionMasks[c.builtLayer];
        foreach (var shape in sink.Shapes)
        {
            if (c.IsTrigger) shape.Density = 0;
            var f = body.CreateFixture(shape);
            c.ApplyFixtureSettings(f, mask);
            c.fixtures.Add(f);
        }
        sink.Shapes.Clear();
        _ = t.LocalToWorldMatrix;
        c.syncedVersion = t.Version;
        if (body.BodyType != ABodyType.Static) body.Awake = true;
    }

    private void RemoveFixtures(Collider2D c)
    {
        ReleaseHeldWith(c);
        if (c.fixtures.Count > 0 && (c.ownBody ?? c.attachedBody?.body) is { } from) LoseSupport(from, c);
        if (c.ownBody is not null)
        {
            if (c.ownBody.World is not null) world.Remove(c.ownBody);
            c.ownBody = null;
        }
        else if (c.attachedBody is { } rb)
        {
            var b = rb.body;
            if (b is not null && b.World is not null)
                foreach (var f in c.fixtures) b.Remove(f);
            rb.attached.Remove(c);
            if (!massQueue.Contains(rb)) massQueue.Add(rb);
        }
        c.fixtures.Clear();
        c.attachedBody = null;
    }

    // ------------------------------------------------------------------ joints

    internal ABody Ground => ground ??= world.CreateBody(AVec.Zero, 0, ABodyType.Static);

    private void SyncJoint(Joint2D j)
    {
        DestroyJoint(j);
        j.dirty = false;
        if (!j.IsActiveAndEnabled || j.IsDestroyed) return;
        var own = j.GetComponent<Rigidbody2D>();
        if (own?.body is null) return;
        ABody other;
        if (j.ConnectedBody is { } cb)
        {
            if (cb.body is null) return;
            other = cb.body;
        }
        else other = Ground;
        var aj = j.Create(own.body, other);
        aj.CollideConnected = j.EnableCollision;
        aj.Tag = j;
        if (own.settled) Wake(own);
        if (j.ConnectedBody is { settled: true } connected) Wake(connected);
        world.Add(aj);
        j.joint = aj;
        own.body.Awake = true;
    }

    private void DestroyJoint(Joint2D j)
    {
        if (j.joint is { } aj && aj.World is not null && !world.IsLocked) world.Remove(aj);
        j.joint = null;
    }

    // ------------------------------------------------------------------ step

    public void Step(float dt)
    {
        if (stepping) throw new InvalidOperationException("The physics world is already stepping");
        Flush();
        if (!(dt > 0)) return;
        int substeps = Math.Max(1, Settings.Substeps);
        float h = dt / substeps;
        PushTransforms();
        PrepareBodies(dt);
        foreach (var j in joints) j.PreStep();
        ApplyLibrarySettings();
        SettleQueued();
        if (pairsStale)
        {
            // contacts of bodies that changed type, found now so this step already collides them
            pairsStale = false;
            var cm = world.ContactManager;
            if (cm.OnBroadphaseCollision is { } addPair) cm.BroadPhase.UpdatePairs(addPair);
        }
        var iterations = new SolverIterations
        {
            VelocityIterations = Settings.VelocityIterations,
            PositionIterations = Settings.PositionIterations,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = false,
        };
        stepping = true;
        try
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < substeps; i++) world.Step(h, ref iterations);
            LibraryTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            world.ClearForces();
            PullTransforms();
            ReleaseWoken();
            contacts.Deliver(stays: true);
        }
        finally { stepping = false; }

        // changes asked for inside the notifications, and the exits they cause
        for (int round = 0; round < 8; round++)
        {
            Flush();
            if (!contacts.HasChanges) break;
            stepping = true;
            try { contacts.Deliver(stays: false); }
            finally { stepping = false; }
        }
        TrackStillness(dt);
    }

    internal void ApplyLibrarySettings()
    {
        ASettings.ContinuousPhysics = Settings.ContinuousCollision;
        ASettings.AllowSleep = Settings.AllowSleep;
    }

    /// <summary>Moves bodies and static colliders whose transforms changed since the last step.</summary>
    private void PushTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body is not null && rb.Transform.Version != rb.syncedVersion) PushBody(rb);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            if (c.SceneObject.Layer != c.builtLayer) { QueueCollider(c); continue; }
            if (c.ownBody is not null)
            {
                if (t.Version == c.syncedVersion) continue;
                if (t.LossyScale != c.builtScale) { QueueCollider(c); continue; }
                if (settledBodies.Count > 0)
                {
                    ReleaseHeldWith(c);
                    WakeAround(c.ownBody, 0.1f);
                }
                c.ownBody.SetTransform(PhysicsMath.XY(t.Position).ToA(), PhysicsMath.AngleOf(t.Rotation));
                if (settledBodies.Count > 0) WakeAround(c.ownBody, 0.1f);
                c.syncedVersion = t.Version;
            }
            else if (c.attachedBody is { } rb && t != rb.Transform && t.Version != c.syncedVersion)
            {
                QueueCollider(c);
            }
        }
        Flush();
    }

    private void PrepareBodies(float dt)
    {
        var g = world.Gravity;
        float maxSpeed2 = Settings.MaxSpeed > 0 ? Settings.MaxSpeed * Settings.MaxSpeed : 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b is null || !b.Enabled) continue;
            if (b.BodyType == ABodyType.Kinematic && !rb.IsFullyFrozen)
            {
                if (rb.hasMovePosition)
                {
                    b.LinearVelocity = ((rb.movePosition - b.Position.ToN()) / dt).ToA();
                    b.Awake = true;
                }
                if (rb.hasMoveRotation)
                {
                    float target = rb.moveRotation * PhysicsMath.DegToRad;
                    float delta = MathF.IEEERemainder(target - b.Rotation, MathF.Tau);
                    b.AngularVelocity = delta / dt;
                    b.Awake = true;
                }
                if (settledBodies.Count > 0 && (b.LinearVelocity.LengthSquared() > 0 || b.AngularVelocity != 0))
                    WakeAround(b, 0.1f + b.LinearVelocity.Length() * dt);
                continue;
            }
            if (b.BodyType != ABodyType.Dynamic || !b.Awake) continue;
            if (maxSpeed2 > 0)
            {
                var v = b.LinearVelocity;
                float s2 = v.LengthSquared();
                if (s2 > maxSpeed2) b.LinearVelocity = v * MathF.Sqrt(maxSpeed2 / s2);
            }
            float gs = rb.GravityScale;
            if (gs != 1f && gs != 0f) b.ApplyForce(g * (gs * b.Mass));
            var freeze = rb.PartialFreeze;
            if (freeze != 0)
            {
                var v = b.LinearVelocity;
                if ((freeze & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
                if ((freeze & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
                b.LinearVelocity = v;
            }
        }
    }

    /// <summary>Writes moving bodies back to their transforms.</summary>
    private void PullTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b is null || b.BodyType == ABodyType.Static) continue;
            if (b.BodyType == ABodyType.Kinematic)
            {
                if (rb.hasMovePosition || rb.hasMoveRotation)
                {
                    if (rb.hasMovePosition) b.LinearVelocity = AVec.Zero;
                    if (rb.hasMoveRotation) b.AngularVelocity = 0;
                    rb.hasMovePosition = rb.hasMoveRotation = false;
                }
            }
            if (!b.Awake) continue;
            var freeze = rb.PartialFreeze;
            if (freeze != 0)
            {
                var p = b.Position;
                var v = b.LinearVelocity;
                if ((freeze & RigidbodyConstraints2D.FreezePositionX) != 0) { p.X = rb.frozenPosition.X; v.X = 0; }
                if ((freeze & RigidbodyConstraints2D.FreezePositionY) != 0) { p.Y = rb.frozenPosition.Y; v.Y = 0; }
                b.SetTransform(p, b.Rotation);
                b.LinearVelocity = v;
            }
            var pos = b.Position.ToN();
            float angle = b.Rotation;
            if (pos == rb.writtenPosition && angle == rb.writtenAngle) continue;
            var t = rb.Transform;
            var parent = t.Parent;
            if (parent is null || parent.LocalToWorldMatrix.IsIdentity)
            {
                // the usual case (bodies under an unmoved level root): no matrix inversion per body
                t.LocalPosition = new Vector3(pos, t.LocalPosition.Z);
                if (angle != rb.writtenAngle) t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            }
            else
            {
                t.Position = new Vector3(pos, t.Position.Z);
                if (angle != rb.writtenAngle) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            }
            rb.writtenPosition = pos;
            rb.writtenAngle = angle;
            rb.syncedVersion = t.Version;
            foreach (var c in rb.attached)
            {
                var ct = c.Transform;
                if (ct == t) continue;
                _ = ct.LocalToWorldMatrix;
                c.syncedVersion = ct.Version;
            }
        }
    }

    // ------------------------------------------------------------------ settling

    // A body that strays less than this from where it came to rest counts as still.
    private const float SettleDistance = 0.01f;
    /// <summary>Seconds a body must be still before it settles.</summary>
    internal const float SettleTime = 1f;
    // ... and it must not be moving off just then (its support gone this very step).
    private const float SettleSpeed = 0.05f;
    // A body moving faster than this wakes the settled bodies near it.
    private const float WakeSpeed = 0.1f;
    // A body that never settles (a car, a mechanism part) wakes the settled bodies it comes near at any real speed,
    // and through them the pile they rest among: a slow push must move a pile as it would move sleeping drops.
    private const float OtherWakeSpeed = 0.01f;

    private readonly List<Rigidbody2D> settleQueue = new();
    private readonly List<Rigidbody2D> settledBodies = new(); // in a fixed order, so runs repeat exactly
    private readonly List<Rigidbody2D> releaseQueue = new();
    private readonly List<Rigidbody2D> wakeScratch = new();
    private readonly List<Rigidbody2D> nearScratch = new();
    private readonly List<Rigidbody2D> farScratch = new();
    private bool pairsStale;
    private QueryReportFixtureDelegate? wakeQuery;

    /// <summary>
    /// Bodies settled on their own (diagnostics). A settled body is static in the library, so the bodies still
    /// moving around it cannot keep it awake; its contacts are held as they were, so nothing is told of it.
    /// </summary>
    public int SettledBodyCount => settledBodies.Count;

    private bool CanSettle(Rigidbody2D rb) =>
        Settings.SettleStill && Settings.AllowSleep && !rb.settled && !rb.releasePending
        && rb.body is { Enabled: true, BodyType: ABodyType.Dynamic, JointList: null }
        && rb.BodyType == RigidbodyType2D.Dynamic && rb.GravityScale == 1f && rb.PartialFreeze == 0
        && rb.IsActiveAndEnabled && !rb.IsDestroyed;

    /// <summary>After a step: times how long each awake body has been still and wakes what moving bodies come near.</summary>
    private void TrackStillness(float dt)
    {
        // a small world sleeps the library's way alone (and pays nothing here)
        if ((!Settings.SettleStill || bodies.Count < Settings.SettleFromBodies) && settledBodies.Count == 0) return;
        bool anySettled = settledBodies.Count > 0;
        const float d2 = SettleDistance * SettleDistance;
        int dynamic = settledBodies.Count;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b is null || rb.settled || !b.Enabled) continue;
            if (b.BodyType == ABodyType.Dynamic) dynamic++;
            if (!b.Awake) continue;
            if (b.BodyType == ABodyType.Kinematic) { movers.Add(rb); continue; }
            if (b.BodyType != ABodyType.Dynamic) continue;
            var pos = b.Position.ToN();
            if (Vector2.DistanceSquared(pos, rb.stillAnchor) > d2)
            {
                rb.stillAnchor = pos;
                rb.stillTime = 0;
            }
            else rb.stillTime += dt;
            bool can = CanSettle(rb);
            if (!can) movers.Add(rb);
            float ws = can ? WakeSpeed : OtherWakeSpeed;
            if (anySettled && b.LinearVelocity.LengthSquared() > ws * ws)
                for (var ce = b.ContactList; ce is not null; ce = ce.Next)
                    if (ce.Other?.Tag is Rigidbody2D { settled: true } near) (can ? nearScratch : farScratch).Add(near);
        }
        MarkPushed(anySettled);
        if (Settings.SettleStill && dynamic >= Settings.SettleFromBodies)
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.stillTime >= SettleTime && rb.pushedStamp != pushStamp && rb.body is { Awake: true, BodyType: ABodyType.Dynamic, Enabled: true }
                    && !rb.settled && CanSettle(rb) && RestsAmongItsKind(rb))
                    settleQueue.Add(rb);
            }
        foreach (var near in nearScratch) WakeOne(near);
        nearScratch.Clear();
        foreach (var near in farScratch) Wake(near);
        farScratch.Clear();
    }

    private readonly List<Rigidbody2D> movers = new();
    private readonly Stack<Rigidbody2D> pushStack = new();
    private int pushStamp;

    /// <summary>
    /// Marks the awake bodies touching, directly or through one another, an awake body that does not settle (a car,
    /// a moving part): the library keeps such a group awake as one, so none of them settles, and the settled bodies
    /// the group leans on wake with their piles, however slowly it pushes (a push stopped by a settled body shows no
    /// speed after the step).
    /// </summary>
    private void MarkPushed(bool anySettled)
    {
        pushStamp++;
        for (int i = 0; i < movers.Count; i++)
        {
            movers[i].pushedStamp = pushStamp;
            pushStack.Push(movers[i]);
        }
        movers.Clear();
        while (pushStack.Count > 0)
        {
            var rb = pushStack.Pop();
            for (var ce = rb.body!.ContactList; ce is not null; ce = ce.Next)
            {
                if (!ce.Contact.IsTouching || ce.Other?.Tag is not Rigidbody2D other || other.pushedStamp == pushStamp) continue;
                if (other.settled)
                {
                    if (anySettled) farScratch.Add(other);
                    continue;
                }
                if (other.body is not { Awake: true, BodyType: ABodyType.Dynamic }) continue;
                other.pushedStamp = pushStamp;
                pushStack.Push(other);
            }
        }
    }

    /// <summary>
    /// True unless the body touches a body that does not settle (a kinematic or static part that may move, a car on
    /// its wheels): a settled body would stand like a wall against it, where a sleeping one gives way.
    /// </summary>
    private bool RestsAmongItsKind(Rigidbody2D rb)
    {
        for (var ce = rb.body!.ContactList; ce is not null; ce = ce.Next)
        {
            if (!ce.Contact.IsTouching) continue;
            var other = ce.Other;
            if (other is null || other.Tag is not Rigidbody2D orb) continue; // static sand and walls
            if (orb.settled) continue;
            if (other.BodyType != ABodyType.Dynamic || !CanSettle(orb)) return false;
        }
        return true;
    }

    /// <summary>
    /// The bodies touching <paramref name="body"/> (only its collider <paramref name="only"/>, if given) lose what
    /// they lean on: they count as still again only once they have come to rest anew, so none settles in the step
    /// its support goes.
    /// </summary>
    private void LoseSupport(ABody body, Collider2D? only)
    {
        if (!Settings.SettleStill) return;
        for (var ce = body.ContactList; ce is not null; ce = ce.Next)
        {
            var contact = ce.Contact;
            if (!contact.IsTouching || ce.Other?.Tag is not Rigidbody2D { settled: false } other) continue;
            if (only is not null && contact.FixtureA?.Tag != only && contact.FixtureB?.Tag != only) continue;
            other.stillTime = 0;
        }
    }

    /// <summary>Before a step: turns the still bodies static, holding the pairs they touch.</summary>
    private void SettleQueued()
    {
        int settling = settledBodies.Count;
        for (int i = 0; i < settleQueue.Count; i++)
        {
            var rb = settleQueue[i];
            if (rb.stillTime < SettleTime || !CanSettle(rb)) continue;
            var b = rb.body!;
            // still for a while, but just set going (its support gone): not still after all
            if (b.LinearVelocity.LengthSquared() > SettleSpeed * SettleSpeed) continue;
            for (var ce = b.ContactList; ce is not null; ce = ce.Next)
            {
                var contact = ce.Contact;
                if (!contact.IsTouching) continue;
                if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb) continue;
                var p = contacts.Find(ca, cb);
                if (p is null || rb.heldPairs.Contains(p)) continue;
                contacts.Hold(p);
                rb.heldPairs.Add(p);
            }
            rb.settled = true;
            rb.settledSlot = settledBodies.Count;
            settledBodies.Add(rb);
        }
        settleQueue.Clear();
        // turned static only once all have held their pairs: a body's type change ends its contacts, and two
        // neighbours settling together must each hold the pair they share, so that waking either wakes both
        for (int i = settling; i < settledBodies.Count; i++)
        {
            // ends its contacts (the held pairs stay touching); the moving bodies around meet it as ground
            settledBodies[i].body!.BodyType = ABodyType.Static;
            pairsStale = true;
        }
    }

    /// <summary>
    /// Makes a settled body move again, with the settled bodies it rests among (through the pairs they hold), as
    /// the library wakes a touching group: a pile whose ground changes gives way as a whole. The pairs held are
    /// let go after the next step.
    /// </summary>
    internal void Wake(Rigidbody2D rb)
    {
        if (!rb.settled || world.IsLocked) return;
        floodStack.Push(rb);
        while (floodStack.Count > 0)
        {
            var next = floodStack.Pop();
            if (!next.settled) continue;
            WakeOne(next);
            foreach (var p in next.heldPairs)
            {
                var other = p.A.attachedBody == next ? p.B : p.A;
                if (other.attachedBody is { settled: true } near) floodStack.Push(near);
            }
        }
    }

    private readonly Stack<Rigidbody2D> floodStack = new();

    /// <summary>Wakes one settled body alone (a moving body brushing past it).</summary>
    internal void WakeOne(Rigidbody2D rb)
    {
        if (!rb.settled || world.IsLocked) return;
        RemoveSettled(rb);
        rb.stillTime = 0;
        var b = rb.body;
        if (b is not null)
        {
            b.BodyType = rb.AetherType;
            b.Awake = true;
            rb.stillAnchor = b.Position.ToN();
            pairsStale = true;
        }
        if (rb.heldPairs.Count > 0 && !rb.releasePending)
        {
            rb.releasePending = true;
            releaseQueue.Add(rb);
        }
    }

    private void RemoveSettled(Rigidbody2D rb)
    {
        rb.settled = false;
        var last = settledBodies[^1];
        settledBodies[rb.settledSlot] = last;
        last.settledSlot = rb.settledSlot;
        settledBodies.RemoveAt(settledBodies.Count - 1);
        rb.settledSlot = -1;
    }

    /// <summary>After a step: the woken bodies' contacts have been found again, so their held pairs go.</summary>
    private void ReleaseWoken()
    {
        for (int i = 0; i < releaseQueue.Count; i++)
        {
            var rb = releaseQueue[i];
            if (rb.releasePending) ReleaseHeld(rb);
        }
        releaseQueue.Clear();
    }

    private void ReleaseHeld(Rigidbody2D rb)
    {
        foreach (var p in rb.heldPairs) contacts.Release(p);
        rb.heldPairs.Clear();
        rb.releasePending = false;
    }

    /// <summary>A collider goes or changes: pairs held with it end now, and the bodies holding them wake.</summary>
    private void ReleaseHeldWith(Collider2D c)
    {
        if (c.heldPairs == 0) return;
        for (int i = 0; i < settledBodies.Count; i++) CollectHolder(settledBodies[i], c);
        foreach (var rb in releaseQueue) CollectHolder(rb, c);
        WakeScratch();
    }

    private void CollectHolder(Rigidbody2D rb, Collider2D c)
    {
        var held = rb.heldPairs;
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var p = held[i];
            if (p.A != c && p.B != c) continue;
            contacts.Release(p);
            held.RemoveAt(i);
            if (rb.settled) wakeScratch.Add(rb);
        }
    }

    /// <summary>Wakes the settled bodies whose shapes come within <paramref name="margin"/> of <paramref name="body"/>'s.</summary>
    private void WakeAround(ABody body, float margin)
    {
        wakeQuery ??= f =>
        {
            if (f.Body?.Tag is Rigidbody2D { settled: true } rb) wakeScratch.Add(rb);
            return true;
        };
        foreach (var f in body.FixtureList)
        {
            int children = f.Shape.ChildCount;
            for (int child = 0; child < children; child++)
            {
                f.GetAABB(out var box, child);
                var grown = new AABB(box.LowerBound - new AVec(margin, margin), box.UpperBound + new AVec(margin, margin));
                world.QueryAABB(wakeQuery, ref grown);
            }
        }
        WakeScratch();
    }

    private void WakeScratch()
    {
        for (int i = 0; i < wakeScratch.Count; i++) Wake(wakeScratch[i]);
        wakeScratch.Clear();
    }

    // ------------------------------------------------------------------ queries

    /// <summary>Brings the simulation up to date with the scene before a query.</summary>
    internal void PrepareQuery()
    {
        if (stepping || flushing || world.IsLocked) return;
        PushTransforms();
    }

    internal int NextQueryStamp() => ++queryStamp;

    internal IReadOnlyList<Collider2D> Colliders => colliders;

    internal Scene OwnerScene => scene;

    internal void ReportException(Exception e, object? context) => scene.ReportException(e, context);

    internal ContactTracker Contacts => contacts;

    /// <summary>Stopwatch ticks spent inside the library's own step (to tell the layer's overhead apart).</summary>
    internal long LibraryTicks;
}

/// <summary>The library's global settings as it ships them.</summary>
internal readonly record struct AetherDefaults(bool ContinuousPhysics, bool AllowSleep, int VelocityIterations, int PositionIterations)
{
    public static AetherDefaults Capture() =>
        new(ASettings.ContinuousPhysics, ASettings.AllowSleep, ASettings.VelocityIterations, ASettings.PositionIterations);

    /// <summary>Puts the library's global settings back to these values.</summary>
    public void Apply()
    {
        ASettings.ContinuousPhysics = ContinuousPhysics;
        ASettings.AllowSleep = AllowSleep;
        ASettings.VelocityIterations = VelocityIterations;
        ASettings.PositionIterations = PositionIterations;
    }
}
