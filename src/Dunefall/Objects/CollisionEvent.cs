using System.Reflection;
using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>One wired call of a <see cref="CollisionEvent"/>: a public method of a component that takes a collider.</summary>
[Serializable]
public sealed class ColliderCall
{
    public Component? Target;
    public string Method = "";

    [NonSerialized] private MethodInfo? resolved;
    [NonSerialized] private Type? resolvedFor;

    public ColliderCall() { }

    public ColliderCall(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    internal void Invoke(Collider2D collider)
    {
        if (Target is null || !Target) return;
        var type = Target.GetType();
        if (resolved is null || resolvedFor != type)
        {
            resolved = type.GetMethod(Method, BindingFlags.Instance | BindingFlags.Public, [typeof(Collider2D)])
                ?? throw new InvalidOperationException(
                    $"{type.Name} on '{Target.Name}' has no public method {Method}(Collider2D) to relay trigger entries to");
            resolvedFor = type;
        }
        resolved.Invoke(Target, [collider]);
    }
}

/// <summary>Relays bodies entering this trigger area to the calls level data wired to it.</summary>
public class CollisionEvent : Component, ITriggerEnter2D
{
    public List<ColliderCall> OnEnter = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        foreach (var call in OnEnter) call.Invoke(other);
    }
}
