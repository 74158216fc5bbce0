/*
 * Calls a public method without arguments on a component, chosen by name. Invoke finds the method
 * by reflection on first use and keeps it for later calls; NearTrigger runs a list of these.
 */
using System.Reflection;
using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>One call wired by level data: a public method without arguments on a component.</summary>
[Serializable]
public sealed class WiredCall
{
    public Component? Target;
    public string Method = "";

    [NonSerialized] private MethodInfo? resolved;
    [NonSerialized] private Type? resolvedFor;

    public WiredCall() { }

    public WiredCall(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    internal void Invoke()
    {
        if (Target is null || !Target) return;
        var type = Target.GetType();
        // The kept method is checked against the target's type only, so Method must be set before
        // the first call.
        if (resolved is null || resolvedFor != type)
        {
            resolved = type.GetMethod(Method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
                ?? throw new InvalidOperationException(
                    $"{type.Name} on '{Target.Name}' has no public method {Method}() to call");
            resolvedFor = type;
        }
        resolved.Invoke(Target, null);
    }
}
