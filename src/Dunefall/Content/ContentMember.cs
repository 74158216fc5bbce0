/*
 * Lets content loading read and set a member of an object by name through reflection, whether a
 * field or a property. Find walks the type and its base types and wraps the first settable match;
 * Name, Type, Get and Set then work on whichever handle that match filled. When nothing matches,
 * Find returns null and searches AllNames for a near match to put in the hint.
 */
using System.Reflection;
using Dunefall.Engine;

namespace Dunefall.Content;

/// <summary>
/// A settable member of a content class: a public fieldInfo, a fieldInfo marked [SerializeField], or a public property
/// with a setter. Found by exact name; a name that differs only in case is offered as a hint.
/// </summary>
public sealed class ContentMember
{
    /// <summary>
    /// Exactly one of fieldInfo and property is non-null, because each constructor sets one; every
    /// property! below rests on that.
    /// </summary>
    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? property;

    private ContentMember(FieldInfo f) { fieldInfo = f; }
    private ContentMember(PropertyInfo p) { property = p; }

    public string Name => fieldInfo?.Name ?? property!.Name;
    public Type Type => fieldInfo?.FieldType ?? property!.PropertyType;
    public object? Get(object target) => fieldInfo is not null ? fieldInfo.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (fieldInfo is not null) fieldInfo.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public static ContentMember? Find(Type type, string name, out string hint)
    {
        hint = "";
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(Component) || t == typeof(EngineObject)) break;
            // Each level is asked with DeclaredOnly because reflection leaves out a base class's
            // private fields when asked on the derived type. Going from derived to base also means
            // the most derived member of a name wins.
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && Settable(f)) return new ContentMember(f);
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (p is not null && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) return new ContentMember(p);
        }
        var close = AllNames(type).FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        // Starts with a space so that a caller can append it straight to its message; it stays
        // empty when a member is found.
        if (close is not null) hint = $" (did you mean \"{close}\"?)";
        return null;
    }

    /// <summary>
    /// Readonly fields, constants and delegates are refused even when public; a non-public field
    /// also needs the attribute on itself.
    /// </summary>
    private static bool Settable(FieldInfo f) =>
        !f.IsInitOnly && !f.IsLiteral && !typeof(Delegate).IsAssignableFrom(f.FieldType)
        && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false));

    private static IEnumerable<string> AllNames(Type type)
    {
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (Settable(f)) yield return f.Name;
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (p.SetMethod is { IsPublic: true }) yield return p.Name;
        }
    }
}
