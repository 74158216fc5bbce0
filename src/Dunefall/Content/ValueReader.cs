/*
 * Converts JSON values into .NET values that reflection can assign to a member. TryRead picks a
 * reader by the target type, and its tests run in a fixed order, from simple values through
 * references and assets to lists, structs and nested classes. ReadItems calls TryRead for each
 * element, and nested objects go through ReadFields and ReadAllFields, which find members with
 * ContentMember and call TryRead again. Names are handed to the IReferenceResolver. Bad input is
 * returned as an error text or passed to a report callback, with nested errors prefixed by their
 * index or field.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Content;

/// <summary>Turns references in content into objects; the reader knows values, the resolver knows names.</summary>
public interface IReferenceResolver
{
    /// <summary>A scene object, transform or component named by <paramref name="text"/>, of <paramref name="type"/>.</summary>
    object? ResolveObject(string text, Type type, out string error);

    /// <summary>A named asset (material, sprite, texture, site, theme, level asset) of <paramref name="type"/>.</summary>
    object? ResolveAsset(string name, Type type, out string error);

    /// <summary>
    /// Decides whether a string goes to ResolveAsset. It is asked only for types that are neither
    /// an EngineObject nor an interface, as those go to ResolveObject first.
    /// </summary>
    bool IsAssetType(Type type);
}

/// <summary>
/// Reads a JSON value as a value of a field's type: numbers, bools, strings, enums by name, vectors as
/// [x, y] / [x, y, z], rotations as Euler degrees, colours as "#rrggbb(aa)" or [r, g, b(, a)], arrays and
/// lists, nested plain classes as objects, and references through an <see cref="IReferenceResolver"/>.
/// Errors say what was expected and what was found.
/// </summary>
public static class ValueReader
{
    /// <summary>The largest number content may give: beyond it a size, count or coordinate only hangs the game.</summary>
    public const double MaxMagnitude = 100_000;

    /// <summary>
    /// Returns true with the value boxed as the target type, or false with a message. A null value
    /// can be a success, so callers must go by the result and not by the value.
    /// </summary>
    public static bool TryRead(JsonElement e, Type type, IReferenceResolver resolver, out object? value, out string error)
    {
        value = null;
        error = "";
        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Code walks lists without asking whether they exist: an empty one is written [].
            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
                return Fail("null is not a list; an empty one is []", out error);
            // An int? or a class accepts null, while a plain int falls through to the error.
            if (!type.IsValueType || underlying is not null) return true;
            error = $"null is not a {Describe(type)}";
            return false;
        }
        // Unwrapped only after the null check, so that an int? field given 5 is read just like an
        // int.
        if (underlying is not null) type = underlying;

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? Ok(e.GetString(), out value) : Fail($"expected a string, found {Show(e)}", out error);
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? Ok(e.GetBoolean(), out value) : Fail($"expected true or false, found {Show(e)}", out error);
        if (type.IsEnum) return ReadEnum(e, type, out value, out error);
        if (IsInteger(type))
        {
            // TryGetInt64 refuses any fraction or exponent, so 5.0 is reported as not a whole
            // number.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l))
            {
                // Converted to double first because Math.Abs throws on the smallest long.
                if (Math.Abs((double)l) > MaxMagnitude) return Fail($"{l} is out of range (at most {MaxMagnitude:0} either way)", out error);
                // ChangeType catches what the general limit lets through: 300 for a byte or -1 for
                // a uint overflows and is reported.
                try { value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture); return true; }
                catch (OverflowException) { return Fail($"{l} is out of range for a {Describe(type)}", out error); }
            }
            return Fail($"expected a whole number, found {Show(e)}", out error);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (e.ValueKind != JsonValueKind.Number) return Fail($"expected a number, found {Show(e)}", out error);
            var d = e.GetDouble();
            if (!double.IsFinite(d) || Math.Abs(d) > MaxMagnitude)
                return Fail($"{e.GetRawText()} is out of range", out error);
            // The cast to object keeps the two cases apart. Without it the float would widen to
            // double, and reflection refuses to put a boxed double into a float field.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (type == typeof(Vector2))
            return Numbers(e, 2, 2, out var v, out error) && Ok(new Vector2(v[0], v[1]), out value);
        if (type == typeof(Vector3))
            return Numbers(e, 2, 3, out var v3, out error) && Ok(new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0), out value);
        if (type == typeof(Vector4))
            return Numbers(e, 4, 4, out var v4, out error) && Ok(new Vector4(v4[0], v4[1], v4[2], v4[3]), out value);
        if (type == typeof(Quaternion))
        {
            if (e.ValueKind == JsonValueKind.Number)
                return Math.Abs(e.GetDouble()) <= MaxMagnitude ? Ok(Rotations.AroundZ((float)e.GetDouble()), out value) : Fail($"{e.GetRawText()} is out of range", out error);
            return Numbers(e, 3, 3, out var q, out error) && Ok(Rotations.FromEuler(q[0], q[1], q[2]), out value);
        }
        if (type == typeof(Color)) return ReadColor(e, out value, out error);

        // Interfaces count as references, so a member declared as IList<T> expects a string here;
        // only arrays and List<T> are read as lists.
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface)
        {
            if (e.ValueKind != JsonValueKind.String) return Fail($"expected a reference (an object path or \"@template\"), found {Show(e)}", out error);
            value = resolver.ResolveObject(e.GetString()!, type, out error);
            // An empty error is the only sign of success, so a resolver must clear it when it
            // finds the object and fill it when it does not.
            return error.Length == 0;
        }
        if (resolver.IsAssetType(type))
        {
            if (e.ValueKind != JsonValueKind.String) return Fail($"expected the name of a {Describe(type)}, found {Show(e)}", out error);
            value = resolver.ResolveAsset(e.GetString()!, type, out error);
            return error.Length == 0;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var et = type.GetElementType()!;
            if (!ReadItems(e, et, resolver, out var items, out error)) return false;
            // The array or list is built anew and replaces what the member held; elements are not
            // merged with those of a template.
            var arr = Array.CreateInstance(et, items.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            value = arr;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (!ReadItems(e, type.GetGenericArguments()[0], resolver, out var items, out error)) return false;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        // An array or number picks a constructor, while an object sets members by name, so a
        // struct can be written either way.
        if (type.IsValueType && e.ValueKind is JsonValueKind.Array or JsonValueKind.Number)
            return ReadByConstructor(e, type, out value, out error);
        if (type.IsValueType && e.ValueKind == JsonValueKind.Object)
        {
            // The struct stays boxed while its members are set, because reflection then changes
            // this one box; a typed copy would lose the changes.
            var boxed = Activator.CreateInstance(type)!;
            if (!ReadFields(e, boxed, resolver, out var f, out error, skip: null)) { error = $"{f}: {error}"; return false; }
            value = boxed;
            return true;
        }
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null && type != typeof(object))
        {
            if (e.ValueKind != JsonValueKind.Object) return Fail($"expected an object with the fields of {type.Name}, found {Show(e)}", out error);
            // Starts from a fresh instance, so keys left out get the class's own defaults, not the
            // values of the object the member held before. On an error the instance is dropped and
            // the member stays as it was.
            var target = Activator.CreateInstance(type)!;
            if (!ReadFields(e, target, resolver, out var field, out error, skip: null)) { error = $"{field}: {error}"; return false; }
            value = target;
            return true;
        }
        return Fail($"fields of type {Describe(type)} cannot be set from content", out error);
    }

    /// <summary>Sets every property of <paramref name="e"/> on <paramref name="target"/>; stops at the first error.</summary>
    public static bool ReadFields(JsonElement e, object target, IReferenceResolver resolver, out string field, out string error, ISet<string>? skip)
    {
        // Only the first problem is kept for the caller, but ReadAllFields still goes through the
        // properties after it.
        string? firstField = null, firstError = null;
        ReadAllFields(e, target, resolver, skip, (f, m) => { if (firstField is null) { firstField = f; firstError = m; } });
        field = firstField ?? "";
        error = firstError ?? "";
        return firstField is null;
    }

    /// <summary>Sets every property of <paramref name="e"/> on <paramref name="target"/>, reporting each bad one.</summary>
    public static void ReadAllFields(JsonElement e, object target, IReferenceResolver resolver, ISet<string>? skip, Action<string, string> report)
    {
        // Properties are set in document order and independently, so one bad value does not hold
        // back the others, and a member without a key keeps its value.
        foreach (var p in e.EnumerateObject())
        {
            if (skip is not null && skip.Contains(p.Name)) continue;
            var field = $"{target.GetType().Name}.{p.Name}";
            var member = ContentMember.Find(target.GetType(), p.Name, out var hint);
            if (member is null) { report(field, $"no such field{hint}"); continue; }
            if (!TryRead(p.Value, member.Type, resolver, out var v, out var err)) { report(field, err); continue; }
            try { member.Set(target, v); }
            catch (Exception ex) when (ex is ArgumentException or System.Reflection.TargetInvocationException)
            {
                report(field, $"rejected the value: {(ex.InnerException ?? ex).Message}");
            }
        }
    }

    /// <summary>A small struct made by its constructor of numbers: [min, max] for a range, one number for one argument.</summary>
    private static bool ReadByConstructor(JsonElement e, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        // A lone number is treated as an array of one, so 3 and [3] give the same result.
        var args = e.ValueKind == JsonValueKind.Number ? [e] : e.EnumerateArray().ToArray();
        foreach (var ctor in type.GetConstructors())
        {
            var ps = ctor.GetParameters();
            // Takes the first public constructor with as many parameters as there are numbers, all
            // of them float, int or double. [2, 5] thus fits one taking two floats, and three
            // numbers would not.
            if (ps.Length != args.Length || !ps.All(p => p.ParameterType == typeof(float) || p.ParameterType == typeof(int) || p.ParameterType == typeof(double))) continue;
            var values = new object?[ps.Length];
            for (var i = 0; i < ps.Length; i++)
            {
                if (args[i].ValueKind != JsonValueKind.Number) return Fail($"expected numbers, found {Show(args[i])} at [{i}]", out error);
                var d = args[i].GetDouble();
                if (!double.IsFinite(d) || Math.Abs(d) > MaxMagnitude) return Fail($"{args[i].GetRawText()} is out of range at [{i}]", out error);
                // Each number is boxed as the parameter's exact type; the object cast keeps the
                // int from widening to double, which Invoke would refuse for an int parameter.
                values[i] = ps[i].ParameterType == typeof(float) ? (float)d : ps[i].ParameterType == typeof(int) ? (object)(int)d : d;
            }
            value = ctor.Invoke(values);
            return true;
        }
        return Fail($"a {type.Name} cannot be made from {args.Length} number(s)", out error);
    }

    /// <summary>
    /// Stops at the first bad element, because a list with gaps would shift the rest. Indexes pile
    /// up when lists nest: "[1]: [0]: expected a number".
    /// </summary>
    private static bool ReadItems(JsonElement e, Type et, IReferenceResolver resolver, out List<object?> items, out string error)
    {
        items = new();
        error = "";
        if (e.ValueKind != JsonValueKind.Array) return Fail($"expected an array, found {Show(e)}", out error);
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (!TryRead(item, et, resolver, out var v, out var err)) return Fail($"[{i}]: {err}", out error);
            items.Add(v);
            i++;
        }
        return true;
    }

    private static bool ReadEnum(JsonElement e, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            var names = Enum.GetNames(type);
            // Checking against the names first matters because Enum.Parse alone would also accept
            // digits such as "3" and comma-separated combinations. Case must match.
            if (names.Contains(s, StringComparer.Ordinal)) { value = Enum.Parse(type, s); return true; }
            return Fail($"\"{s}\" is not a {type.Name} (one of {string.Join(", ", names)})", out error);
        }
        return Fail($"expected a {type.Name} name, found {Show(e)}", out error);
    }

    private static bool ReadColor(JsonElement e, out object? value, out string error)
    {
        value = null;
        error = "";
        if (e.ValueKind == JsonValueKind.String)
        {
            // Only the exceptions that stand for badly formed text become a content error; others
            // are not hidden.
            try { value = Color.FromHex(e.GetString()!); return true; }
            catch (Exception ex) when (ex is FormatException or ArgumentException) { return Fail($"\"{e.GetString()}\" is not a colour such as \"#ffcc00\"", out error); }
        }
        if (!Numbers(e, 3, 4, out var c, out error)) return false;
        // Without a fourth number alpha is 1, so [1, 0.5, 0] is opaque.
        value = new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        return true;
    }

    /// <summary>
    /// Reads between min and max numbers, and the array returned has the length that was written,
    /// which is how callers tell a missing z or alpha. Its contents count only when the result is
    /// true, since a failure may leave it half filled.
    /// </summary>
    private static bool Numbers(JsonElement e, int min, int max, out float[] values, out string error)
    {
        values = [];
        error = "";
        var expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array) return Fail($"expected {expected}, found {Show(e)}", out error);
        var n = e.GetArrayLength();
        if (n < min || n > max) return Fail($"expected {expected}, found {n}", out error);
        values = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                return Fail($"expected {expected}, found {Show(item)} at [{i}]", out error);
            // Written as a negated "at most", so that anything that does not compare as within the
            // limit fails, infinity included.
            if (!(Math.Abs(item.GetDouble()) <= MaxMagnitude))
                return Fail($"{Show(item)} at [{i}] is out of range (at most {MaxMagnitude:0} either way)", out error);
            values[i++] = (float)item.GetDouble();
        }
        return true;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
        || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    public static string Describe(Type t) => t == typeof(int) ? "int" : t == typeof(float) ? "float" : t.Name;

    /// <summary>
    /// Quotes the raw JSON in messages, cut after 40 characters so that a large array or object
    /// does not swamp the report.
    /// </summary>
    public static string Show(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    /// <summary>
    /// Ok and Fail let a reader set its out parameter and return in one expression. Each sets only
    /// its own, so the other must have been assigned before.
    /// </summary>
    private static bool Ok(object? v, out object? value) { value = v; return true; }

    private static bool Fail(string message, out string error) { error = message; return false; }
}
