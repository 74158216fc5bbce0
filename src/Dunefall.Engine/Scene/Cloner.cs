/*
 * Copies a scene object tree in two passes. CopyTree first builds every object, transform and
 * component and records each original with its copy in a map; only then does CopyFields fill the
 * fields, because a reference may point at a part of the tree that is visited later. Convert looks
 * engine references up in that map and leaves those it lacks unchanged. OnCopied follows once the
 * fields are filled, then the copy is placed, and ActivateBuilt starts its lifecycle last.
 * Reflection results are cached per type in a dictionary shared by all calls.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dunefall.Engine;

/// <summary>
/// Deep copy of object trees. Copied: public fields, backing fields of public auto-properties and fields marked
/// <see cref="SerializeFieldAttribute"/>. Skipped (the copy keeps its initial values): other private fields,
/// <see cref="NonSerializedAttribute"/> fields, delegates and collections other than arrays and lists.
/// References to objects and components inside the copied tree are remapped to the copy; lists, arrays and
/// <see cref="SerializableAttribute"/> classes are copied element by element with the same rule.
/// </summary>
internal static class Cloner
{
    private enum Kind { Value, Reference, EngineRef, Array, List, Serializable }

    /// <summary>
    /// Kind comes from the declared field type, so it is worked out once per type and not per
    /// copied value.
    /// </summary>
    private sealed record FieldPlan(FieldInfo Field, Kind Kind);

    private static readonly Dictionary<Type, FieldPlan[]> plans = new();

    /// <summary>
    /// The original must be the source itself or one of its components, or the final map lookup
    /// throws. A given placement takes precedence over worldPositionStays.
    /// </summary>
    public static T Instantiate<T>(T original, SceneObject source, Transform? parent, bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? placement) where T : EngineObject
    {
        var scene = Scene.Active;
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // While the build count is above zero, ComponentAdded and RefreshLive do not wake new
        // components, so no Awake sees half-filled fields. The finally block lowers the count even
        // if a constructor or OnCopied throws.
        scene.BeginBuild();
        SceneObject copy;
        try
        {
            copy = CopyTree(source, null, scene, map);
            foreach (var (o, c) in map)
                if (o is Component oc && c is Component cc && oc is not Transform)
                    CopyFields(oc, cc, map);
                else if (o is Transform ot && c is Transform ct)
                    CopyFields(ot, ct, map);
            // Lets OnCopied translate references held in fields the copier skips, such as
            // dictionaries. Null and objects outside the tree come back unchanged.
            Func<object?, object?> remap = v => v is not null && map.TryGetValue(v, out var m) ? m : v;
            foreach (var (o, c) in map)
                if (o is Component oc && c is Component cc)
                    cc.OnCopied(oc, remap);
        }
        finally { scene.EndBuild(); }

        copy.Name = source.Name + "(Clone)";
        if (placement is { } p)
        {
            copy.Transform.SetParent(parent, false);
            copy.Transform.Position = p.Position;
            copy.Transform.Rotation = p.Rotation;
        }
        else if (parent is not null)
        {
            if (worldPositionStays)
            {
                // The copy was built without a parent from local values only, so the world pose
                // has to come from the source. A source at local x 2 under an unrotated, unscaled
                // parent at x 10 stands at 12, while the fresh copy stands at 2.
                var wp = source.Transform.Position; var wr = source.Transform.Rotation;
                copy.Transform.SetParent(parent, false);
                copy.Transform.Position = wp; copy.Transform.Rotation = wr;
            }
            else copy.Transform.SetParent(parent, false);
        }
        scene.ActivateBuilt(copy);
        return (T)map[original];
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Scene scene, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, parent, scene, building: true) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSelfRaw(src.ActiveSelf);
        // The transform type must be settled before the map entry and the child calls below use
        // dst.Transform.
        if (src.Transform.GetType() != typeof(Transform)) dst.ReplaceTransform(src.Transform.GetType());
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.ComponentList)
        {
            if (c is Transform) continue;
            // Running the parameterless constructor, private or not, gives skipped fields their
            // initial values; a type without one throws here.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AttachComponent(cc);
            // PlanFor stops before Component, so the field pass would not carry this flag over.
            cc.Enabled = c.Enabled;
            map[c] = cc;
        }
        foreach (var child in src.Transform.children)
            CopyTree(child.SceneObject, dst.Transform, scene, map);
        return dst;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(src.GetType()))
        {
            var value = plan.Field.GetValue(src);
            plan.Field.SetValue(dst, Convert(value, plan.Kind, map));
        }
    }

    private static object? Convert(object? value, Kind kind, Dictionary<object, object> map)
    {
        if (value is null) return null;
        switch (kind)
        {
            case Kind.Value:
            case Kind.Reference:
                return value;
            case Kind.EngineRef:
                return map.TryGetValue(value, out var m) ? m : value;
            case Kind.Array:
            {
                var arr = (Array)value;
                var et = arr.GetType().GetElementType()!;
                var ek = KindOf(et);
                // A shallow clone is enough for elements of kind Value; other elements are
                // converted one by one.
                if (ek == Kind.Value) return arr.Clone();
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Convert(arr.GetValue(i), ek, map), i);
                return copy;
            }
            case Kind.List:
            {
                var list = (IList)value;
                var et = value.GetType().GetGenericArguments()[0];
                var ek = KindOf(et);
                // The count is only the capacity: the new list starts empty and is filled by Add.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Convert(item, ek, map));
                return copy;
            }
            case Kind.Serializable:
            {
                // The runtime type is used, so a subclass instance held in a base-typed field
                // keeps its class. Fields declared as object also arrive here, hence the checks
                // for boxed values and engine objects.
                var t = value.GetType();
                if (t.IsValueType) return value;
                if (value is EngineObject) return map.TryGetValue(value, out var em) ? em : value;
                var copy = RuntimeHelpers.GetUninitializedObject(t);
                var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                // A parameterless constructor is preferred because it sets initial values for
                // skipped fields; without one they stay at their type's default.
                if (ctor is not null) copy = ctor.Invoke(null);
                CopyFields(value, copy, map);
                return copy;
            }
        }
        return value;
    }

    private static Kind KindOf(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return Kind.Value;
        // A struct is copied whole, without looking inside, so references in it are not remapped.
        if (t.IsValueType) return Kind.Value;
        if (typeof(EngineObject).IsAssignableFrom(t)) return Kind.EngineRef;
        if (t.IsArray) return Kind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        if (t == typeof(object)) return Kind.Serializable; // decided by the value at copy time
        if (t.IsInterface || t.IsAbstract) return Kind.EngineRef; // may hold a component; unknown values stay shared
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t)) return Kind.Serializable;
        return Kind.Reference;
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        // Scenes can be built on worker threads, so lookup and insertion share one lock.
        lock (plans)
        {
            if (plans.TryGetValue(type, out var p)) return p;
            var list = new List<FieldPlan>();
            // Each level is read separately because GetFields on a derived type omits private
            // fields of its bases. Stopping at the engine bases keeps owner, awoken and similar
            // runtime state out of the copy.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!ShouldCopy(t, f)) continue;
                    list.Add(new FieldPlan(f, KindOf(f.FieldType)));
                }
            }
            p = list.ToArray();
            plans[type] = p;
            return p;
        }
    }

    private static bool ShouldCopy(Type declaring, FieldInfo f)
    {
        // The exclusions come first, so they win even over public fields and SerializeField.
        if (f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        // Only fields declared by Transform itself are left out; those of a derived transform are
        // still copied.
        if (declaring == typeof(Transform)) return false; // copied explicitly
        var ft = f.FieldType;
        bool collection = ft.IsGenericType && ft.GetGenericTypeDefinition() != typeof(List<>)
            && typeof(IEnumerable).IsAssignableFrom(ft);
        if (collection) return false;
        if (f.IsPublic) return true;
        if (f.IsDefined(typeof(SerializeFieldAttribute), false)) return true;
        if (f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            // For "<Health>k__BackingField" the closing bracket is at index 7, so the range 1..7
            // gives "Health".
            var propName = f.Name[1..f.Name.IndexOf('>')];
            var prop = declaring.GetProperty(propName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // A private or init setter is sufficient, but a get-only property keeps the value its
            // constructor gave it.
            return prop is not null && prop.GetMethod?.IsPublic == true && prop.SetMethod is not null;
        }
        return false;
    }
}
