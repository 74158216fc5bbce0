/*
 * Provides the scene pieces the physics tests share. Build.Host comes first, as it sets up the
 * scene and the stepping. Ball and Box then place objects in it, and Physics gives access to the
 * world for settings such as gravity. A Counter added to an object records the contact
 * notifications that arrive during steps, so a test can compare the totals afterwards.
 */
using System.Numerics;
using Dunefall.Engine.Physics;

namespace Dunefall.Engine.Tests.Physics;

/// <summary>Counts every notification it receives.</summary>
public sealed class Counter : Component, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D,
    ICollisionEnter2D, ICollisionStay2D, ICollisionExit2D
{
    /// <summary>
    /// The totals only grow, so a test that looks at one stretch of steps has to take a difference.
    /// </summary>
    public int TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit;
    /// <summary>
    /// Trigger and collision partners go into the same list in order of entry, and one that enters
    /// again is listed again.
    /// </summary>
    public readonly List<Collider2D> Others = new();
    public Vector2 LastRelativeVelocity, LastNormal;
    public Collider2D? LastOwn;
    /// <summary>
    /// Called after the counts and the list are updated, for triggers and collisions alike, so a
    /// handler sees the current entry included.
    /// </summary>
    public Action<Collider2D>? OnEnter;

    public void OnTriggerEnter2D(Collider2D other) { TriggerEnter++; Others.Add(other); OnEnter?.Invoke(other); }
    public void OnTriggerStay2D(Collider2D other) => TriggerStay++;
    public void OnTriggerExit2D(Collider2D other) => TriggerExit++;

    public void OnCollisionEnter2D(Collision2D c)
    {
        CollisionEnter++;
        Others.Add(c.Collider);
        LastOwn = c.OtherCollider;
        LastRelativeVelocity = c.RelativeVelocity;
        // A collision can come without contact points. LastNormal then keeps its earlier value.
        if (c.ContactCount > 0) LastNormal = c.GetContact(0).Normal;
        OnEnter?.Invoke(c.Collider);
    }

    public void OnCollisionStay2D(Collision2D c) => CollisionStay++;
    public void OnCollisionExit2D(Collision2D c) => CollisionExit++;
}

internal static class Build
{
    /// <summary>A host stepping exactly one physics step per frame, exceptions rethrown.</summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameTime: Time.FixedStep);
        // Without this, an exception thrown inside a component during a step might not fail the
        // test.
        host.Scene.RethrowExceptions = true;
        return host;
    }

    public static (SceneObject Obj, Rigidbody2D Body, CircleCollider2D Collider) Ball(Vector2 at, float radius = 0.12f, string name = "ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var rb = o.AddComponent<Rigidbody2D>();
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return (o, rb, c);
    }

    /// <summary>
    /// The object gets no Rigidbody2D, so the box is static: gravity and collisions do not move it.
    /// </summary>
    public static BoxCollider2D Box(Vector2 center, Vector2 size, bool trigger = false, string name = "box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(center, 0);
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>
    /// Looks up the active world at each call, so it has to be called after Host to reach the world
    /// of that test.
    /// </summary>
    public static PhysicsWorld2D Physics() => PhysicsWorld2D.Active;

    public static Vector2 XY(this Transform t) => new(t.Position.X, t.Position.Y);
}
