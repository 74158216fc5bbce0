using System.Reflection;
using Dunefall.Engine;

namespace Dunefall.Content;

/// <summary>
/// Maps the component names used in content files to classes: every concrete component of the game and the
/// engine by its class name, the full name for classes whose short names clash, and a few explicit aliases.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);
    private readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);

    /// <summary>Short names that read better in content than the class names.</summary>
    private static readonly (string Alias, string TypeName)[] Aliases =
    [
        ("Drop", "Dunefall.Objects.Ball"),
    ];

    public static ComponentRegistry Default { get; } = Build(typeof(ComponentRegistry).Assembly, typeof(Component).Assembly);

    public static ComponentRegistry Build(params Assembly[] assemblies)
    {
        var r = new ComponentRegistry();
        foreach (var assembly in assemblies.Distinct())
            foreach (var t in SafeTypes(assembly))
                if (t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(t) && t != typeof(Transform))
                    r.Add(t);
        foreach (var (alias, typeName) in Aliases)
        {
            var t = assemblies.Select(a => a.GetType(typeName)).FirstOrDefault(x => x is not null);
            if (t is not null) r.types.TryAdd(alias, t);
        }
        return r;
    }

    /// <summary>Adds a class under its short and full names; a short name shared by two classes needs the full name.</summary>
    public void Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component", nameof(type));
        types[type.FullName ?? type.Name] = type;
        if (ambiguous.Contains(type.Name)) return;
        if (types.TryGetValue(type.Name, out var existing) && existing != type)
        {
            types.Remove(type.Name);
            ambiguous.Add(type.Name);
            return;
        }
        types[type.Name] = type;
    }

    public bool TryResolve(string name, out Type type, out string error)
    {
        error = "";
        if (types.TryGetValue(name, out type!)) return true;
        if (ambiguous.Contains(name))
        {
            var full = types.Values.Where(t => t.Name == name).Select(t => t.FullName).Distinct().Order();
            error = $"component name \"{name}\" is ambiguous; use one of {string.Join(", ", full)}";
            return false;
        }
        var close = types.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        error = close is null ? $"unknown component \"{name}\"" : $"unknown component \"{name}\" (did you mean \"{close}\"?)";
        return false;
    }

    public IEnumerable<string> Names => types.Keys;

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}
