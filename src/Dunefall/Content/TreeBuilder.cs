/*
 * Turns one JSON node into a tree of scene objects in two passes. In the first, MakeNode calls
 * itself for each child, creates or copies objects, reads their transforms and lets AddComponent
 * attach components, queueing each component's JSON in pending. In the second, Build works through
 * that queue and has ValueReader set the fields, with this class resolving references against the
 * finished tree in root. Mistakes are reported with the object's path and building goes on, so one
 * load can show many of them. The queue is not emptied, so use a new builder for each tree.
 */
using System.Numerics;
using System.Text.Json;
using Dunefall.Engine;

namespace Dunefall.Content;

/// <summary>
/// Builds one object tree of a content file. Objects and components are made first, so that fields may refer
/// to any object of the tree by path; the fields are set in a second pass. A node may be an instance of another
/// template ("template": name), whose components and children it then overrides by type and by name.
/// </summary>
internal sealed class TreeBuilder : IReferenceResolver
{
    /// <summary>
    /// A key outside this set is reported but does not stop the node; "comment" is accepted and
    /// read nowhere.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
        { "name", "template", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "comment" };
    /// <summary>
    /// Handed to ValueReader as the keys to skip: AddComponent deals with "type" and "enabled"
    /// itself, and without this they would be looked up as fields of the component.
    /// </summary>
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled", "comment" };

    private readonly ContentLibrary library;
    private readonly string file;
    private readonly List<(Component Target, JsonElement Fields, string Path)> pending = new();
    private SceneObject? root;
    private string currentPath = "";

    public TreeBuilder(ContentLibrary library, string file)
    {
        this.library = library;
        this.file = file;
    }

    /// <summary>Builds an inactive tree from <paramref name="node"/>; problems go to the library's error list.</summary>
    public SceneObject Build(JsonElement node, string name, Action<SceneObject> rootMade)
    {
        root = MakeNode(node, null, name, isRoot: true);
        // Runs once all objects exist but before any field is set, so whatever the caller does
        // with the root here is in place when references are resolved.
        rootMade(root);
        foreach (var (target, fields, path) in pending)
        {
            // Kept up to date so that CurrentPath names the object whose fields are being read.
            currentPath = path;
            ValueReader.ReadAllFields(fields, target, this, ComponentKeys, (field, error) => Report(path, field, error));
        }
        return root;
    }

    /// <summary>
    /// Makes or adjusts one object and everything below it. The name is the last part of the path:
    /// "Boss/Arm/Hand" gives "Hand". The node must be a JSON object, since EnumerateObject throws
    /// on anything else. Keys that are absent leave the object as it is, which is how an instance
    /// keeps what its template gave it.
    /// </summary>
    private SceneObject MakeNode(JsonElement node, Transform? parent, string path, bool isRoot, SceneObject? existing = null)
    {
        var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        foreach (var p in node.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) Report(path, $"unknown key \"{p.Name}\" (expected one of {string.Join(", ", NodeKeys)})");

        SceneObject obj;
        var fromTemplate = existing is not null || node.TryGetProperty("template", out _);
        if (existing is not null) obj = existing; // an override of a child the template instance already has
        else if (node.TryGetProperty("template", out var t))
        {
            // If the template cannot be had, FromTemplate has already reported it; a plain object
            // takes its place so that the rest of the node is still checked.
            obj = FromTemplate(t, parent, path) ?? NewObject(name, parent, isRoot);
            obj.Name = name;
        }
        else obj = NewObject(name, parent, isRoot);

        if (node.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) obj.Tag = tag.GetString()!;
            else Report(path, "tag", $"expected a string, found {ValueReader.Show(tag)}");
        }
        if (node.TryGetProperty("layer", out var layer))
        {
            // TryGetInt32 refuses fractions, so 3.5 and 32 both end in the report below, as does
            // an unknown layer name.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and < 32) obj.Layer = l;
            else if (layer.ValueKind == JsonValueKind.String && library.LayerNamed(layer.GetString()!) is { } named) obj.Layer = named;
            else Report(path, "layer", $"expected a layer number 0 to 31 or a layer name, found {ValueReader.Show(layer)}");
        }
        ReadTransform(node, obj, path);

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) Report(path, "components", "expected an array of components");
            else
            {
                // Components a template instance brings may be overridden, each once; the rest are added.
                var inherited = fromTemplate ? obj.Components.Where(c => c is not Transform).ToList() : new List<Component>();
                var i = 0;
                // Each override takes its component out of inherited. If the template brings one
                // component of a type and the node lists two, the first entry changes the
                // inherited one and the second adds another.
                foreach (var c in comps.EnumerateArray()) AddComponent(c, obj, path, i++, inherited);
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) Report(path, "children", "expected an array of objects");
            else
            {
                var i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    // Skipped at once, because TryGetProperty throws on an element that is not an
                    // object.
                    if (child.ValueKind != JsonValueKind.Object) { Report(path, $"children[{i++}]", "expected an object"); continue; }
                    var childName = child.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                    // A '/' in a name would break paths, which use it as separator. The child is
                    // still built under a made-up name, so mistakes deeper inside it are reported
                    // as well.
                    if (childName.Length == 0 || childName.Contains('/'))
                    {
                        Report(path, $"children[{i++}].name", "every child needs a name without '/'");
                        childName = $"Object {i}";
                    }
                    var childPath = path + "/" + childName;
                    // A child with its own "template" is a new instance even if the name is taken.
                    // Otherwise the search sees the object as it stands now, so a name repeated in
                    // this array leads back to the object made for its first use.
                    var existingChild = child.TryGetProperty("template", out _) ? null : obj.Transform.Find(childName)?.SceneObject;
                    MakeNode(child, obj.Transform, childPath, isRoot: false, existingChild);
                    i++;
                }
            }
        }
        if (node.TryGetProperty("active", out var active))
        {
            // For the root the value is only checked, not applied, since the root must stay
            // inactive.
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) { if (!isRoot) obj.SetActive(active.GetBoolean()); }
            else Report(path, "active", $"expected true or false, found {ValueReader.Show(active)}");
        }
        return obj;
    }

    private SceneObject NewObject(string name, Transform? parent, bool isRoot)
    {
        var obj = new SceneObject(name, parent);
        // Templates stay inactive so no component hook ever runs on them; copies are activated by their users.
        if (isRoot) obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Copies the named template under the parent, or reports the problem and returns null. The
    /// leading '@' is optional here, unlike in ResolveObject, where it tells a template from a
    /// path.
    /// </summary>
    private SceneObject? FromTemplate(JsonElement t, Transform? parent, string path)
    {
        if (t.ValueKind != JsonValueKind.String) { Report(path, "template", $"expected a template name, found {ValueReader.Show(t)}"); return null; }
        var name = t.GetString()!;
        if (name.StartsWith('@')) name = name[1..];
        var template = library.TemplateForInstance(name, out var error);
        if (template is null) { Report(path, "template", error); return null; }
        var copy = EngineObject.Instantiate(template, parent);
        // The template root is kept inactive; an instance inside a tree is active unless it says otherwise.
        if (parent is not null) copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Transforms are read in the first pass because they hold no references. A two-number position
    /// sets z to 0, also on an object taken from a template.
    /// </summary>
    private void ReadTransform(JsonElement node, SceneObject obj, string path)
    {
        if (node.TryGetProperty("position", out var pos))
        {
            if (ValueReader.TryRead(pos, typeof(Vector3), this, out var v, out var err)) obj.Transform.LocalPosition = (Vector3)v!;
            else Report(path, "position", err);
        }
        if (node.TryGetProperty("rotation", out var rot))
        {
            if (ValueReader.TryRead(rot, typeof(Quaternion), this, out var v, out var err)) obj.Transform.LocalRotation = (Quaternion)v!;
            else Report(path, "rotation", err);
        }
        if (node.TryGetProperty("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number) obj.Transform.LocalScale = new Vector3((float)scale.GetDouble());
            else if (ValueReader.TryRead(scale, typeof(Vector3), this, out var v, out var err))
            {
                var s = (Vector3)v!;
                // A Vector3 read from two numbers has z = 0, which would flatten the object, so
                // [2, 3] becomes (2, 3, 1).
                if (scale.GetArrayLength() == 2) s.Z = 1;
                obj.Transform.LocalScale = s;
            }
            else Report(path, "scale", err);
        }
    }

    /// <summary>
    /// Finds or adds the component and sets its enabled state now, but only queues its other
    /// fields, as they may point to objects not yet made. An entry that fails before the queue is
    /// reported and dropped, so its fields go unchecked.
    /// </summary>
    private void AddComponent(JsonElement c, SceneObject obj, string path, int index, List<Component> inherited)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Report(path, $"components[{index}]", "expected an object with a \"type\" naming the component");
            return;
        }
        if (!library.Registry.TryResolve(typeName.GetString()!, out var type, out var error))
        {
            Report(path, $"components[{index}]", error);
            return;
        }
        // An override of a template instance changes the component it already has.
        var component = inherited.FirstOrDefault(x => x.GetType() == type);
        if (component is not null) inherited.Remove(component);
        else
        {
            try { component = obj.AddComponent(type); }
            catch (Exception e) { Report(path, type.Name, $"cannot be added: {e.Message}"); return; }
        }
        if (c.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) component.Enabled = enabled.GetBoolean();
            else Report(path, type.Name + ".enabled", $"expected true or false, found {ValueReader.Show(enabled)}");
        }
        pending.Add((component, c, path));
    }

    public bool IsAssetType(Type type) => library.IsAssetType(type);

    public object? ResolveAsset(string name, Type type, out string error) => library.ResolveAsset(name, type, out error);

    public object? ResolveObject(string text, Type type, out string error)
    {
        error = "";
        // "path#Type" picks one component where the field's type would be too broad.
        var hash = text.LastIndexOf('#');
        if (hash >= 0)
        {
            var typeName = text[(hash + 1)..];
            if (!library.Registry.TryResolve(typeName, out var picked, out error)) return null;
            // The picked type may narrow the field's type but must still be assignable to it, or
            // setting the field would throw later.
            if (!type.IsAssignableFrom(picked)) { error = $"a {picked.Name} does not fit a field of type {type.Name}"; return null; }
            text = text[..hash];
            type = picked;
        }
        SceneObject? target;
        if (text.StartsWith('@'))
        {
            target = library.TemplateForReference(text[1..], out error);
            if (target is null) return null;
        }
        else
        {
            target = text is "." or "" ? root : root!.Transform.Find(text)?.SceneObject;
            if (target is null) { error = $"no object \"{text}\" in this file (paths start below \"{root!.Name}\"; use \"@name\" for a template)"; return null; }
        }
        return ContentLibrary.Pick(target, type, text, out error);
    }

    private void Report(string path, string message) => library.Report(file, path, "", message);

    private void Report(string path, string field, string message) => library.Report(file, path, field, message);

    internal string CurrentPath => currentPath;
}
