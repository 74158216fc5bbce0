namespace Dunefall.Engine;

/// <summary>
/// An object in the scene: a name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// A new object becomes a root of <see cref="Scene.Active"/> unless given a parent.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private Transform transform;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private string name;

    /// <summary>Creates an active object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent, Scene.Active, building: false) { }

    internal SceneObject(string name, Transform? parent, Scene scene, bool building)
    {
        this.name = name;
        Scene = scene;
        transform = new Transform();
        transform.owner = this;
        components.Add(transform);
        transform.AttachInitial(parent);
        if (parent is null) scene.AddRoot(this);
        activeInHierarchy = ComputeActive();
        if (!building) scene.ObjectCreated(this);
    }

    public override string Name { get => name; set => name = value ?? ""; }

    /// <summary>The scene this object belongs to.</summary>
    public Scene Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer { get; set; }

    public Transform Transform => transform;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public SceneObject? Parent => transform.Parent?.SceneObject;

    public IEnumerable<SceneObject> Children
    {
        get
        {
            foreach (var c in transform.children) yield return c.SceneObject;
        }
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Activates or deactivates the object; components of the subtree get their enable and disable hooks.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        Scene.RefreshActive(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component; on an active object its Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (type == typeof(Transform)) return transform;
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        Scene.ComponentAdded(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.owner = this;
        components.Add(c);
        ComponentsVersion++;
        if (c is Physics.ITriggerStay2D or Physics.ICollisionStay2D) Interlocked.Increment(ref stayReceivers);
    }

    private static int stayReceivers;

    /// <summary>Components taking stay notifications attached anywhere (physics skips its stay pass at none).</summary>
    internal static int StayReceiverCount => Volatile.Read(ref stayReceivers);

    /// <summary>Changes whenever a component is added, removed or replaced (lets systems cache lookups).</summary>
    internal int ComponentsVersion { get; private set; }

    internal Transform ReplaceTransform(Type type)
    {
        if (transform.GetType() == type) return transform;
        var t = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        t.owner = this;
        var old = transform;
        t.CopyLocalFrom(old);
        var parent = old.Parent;
        if (parent is not null) parent.children[parent.children.IndexOf(old)] = t;
        t.SetParentRaw(parent);
        foreach (var child in old.children)
        {
            child.SetParentRaw(t);
            t.children.Add(child);
        }
        old.children.Clear();
        old.SetParentRaw(null);
        components[0] = t;
        ComponentsVersion++;
        transform = t;
        old.owner = null;
        return t;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t) list.Add(t);
        foreach (var child in transform.children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>() where T : class
    {
        var list = new List<T>();
        for (var o = this; o is not null; o = o.Parent)
            foreach (var c in o.components)
                if (c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Finds a descendant by a path of names such as "Star 1/Star Enabled".</summary>
    public SceneObject? Find(string path) => transform.Find(path)?.SceneObject;

    /// <summary>Finds the first descendant with this name at any depth.</summary>
    public SceneObject? FindDeep(string childName)
    {
        foreach (var c in transform.children)
        {
            if (c.SceneObject.Name == childName) return c.SceneObject;
            var found = c.SceneObject.FindDeep(childName);
            if (found is not null) return found;
        }
        return null;
    }

    internal bool ComputeActive() => activeSelf && (transform.Parent?.SceneObject.activeInHierarchy ?? true);

    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;

    internal void OnParentChanged() => Scene.RefreshActive(this);

    internal void RemoveComponentInternal(Component c)
    {
        if (components.Remove(c) && c is Physics.ITriggerStay2D or Physics.ICollisionStay2D) Interlocked.Decrement(ref stayReceivers);
        ComponentsVersion++;
        c.owner = null;
    }

    internal List<Component> ComponentList => components;

    internal void DestroyNow() => Scene.DestroyObject(this);

    internal void MarkDestroyedFlag() => destroyed = true;

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;
}
