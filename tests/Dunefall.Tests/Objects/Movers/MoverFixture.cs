using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects.Movers;

/// <summary>A headless scene stepping one physics step per frame, with helpers for drops and plain bodies.</summary>
internal sealed class MoverFixture
{
    public readonly HeadlessHost Host;

    public MoverFixture(float frameTime = Time.FixedStep)
    {
        Host = new HeadlessHost(frameTime);
        Host.Scene.RethrowExceptions = true;
    }

    /// <summary>An active soda drop (round body on the drops layer) at <paramref name="at"/>.</summary>
    public static Ball Drop(Vector2 at, DropMaterial material = DropMaterial.Oil)
    {
        var drop = Templates.Drop(material);
        drop.Transform.Position = new Vector3(at, 0);
        drop.SceneObject.SetActive(true);
        return drop;
    }

    /// <summary>A free round body of mass 1 without gravity, carrying <typeparamref name="T"/> when given.</summary>
    public static (SceneObject Obj, Rigidbody2D Body) Body<T>(Vector2 at, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.Drag = 0;
        o.AddComponent<CircleCollider2D>().Radius = 0.1f;
        rb.Mass = 1;
        if (typeof(T) != typeof(Rigidbody2D)) o.AddComponent<T>();
        return (o, rb);
    }

    public static BoxCollider2D Area(Vector2 center, Vector2 size, string name, bool trigger = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(center, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}
