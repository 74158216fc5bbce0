using System.Collections;

namespace Dunefall.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hooks run in this order: <see cref="Awake"/> once when the object is
/// first active, <see cref="OnEnable"/> each time the component becomes live, <see cref="Start"/> once before its
/// first update, then <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> while live,
/// <see cref="OnDisable"/> when it stops being live and <see cref="OnDestroy"/> when destroyed.
/// A component is live when it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject? owner;
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool live;
    internal bool startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal List<Coroutine>? routines;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>The transform of the object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set { if (owner is not null) owner.Name = value; }
    }

    public string Tag => SceneObject.Tag;

    /// <summary>Enabled components of active objects receive updates.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Scene?.RefreshLive(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a copy after <see cref="EngineObject.Instantiate{T}(T, Transform?)"/> copied its fields and before
    /// any lifecycle hook; <paramref name="remap"/> maps references into the original tree onto the copy.
    /// </summary>
    protected internal virtual void OnCopied(Component original, Func<object?, object?> remap) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine; its first step runs now. The routine stops when the object is deactivated or the
    /// component destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var scene = SceneObject.Scene ?? Scene.Active;
        if (!SceneObject.ActiveInHierarchy || destroyed)
        {
            Log.Error($"A routine cannot start on '{Name}': its object is inactive", this);
            return Coroutine.Finished(this);
        }
        var co = new Coroutine(this, routine);
        (routines ??= new()).Add(co);
        scene.StartRoutine(co);
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co is null || co.Owner != this) return;
        co.Stop();
    }

    public void StopAllCoroutines()
    {
        if (routines is null) return;
        foreach (var co in routines.ToArray()) co.Stop();
        routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds unless this component is destroyed first.</summary>
    public void Invoke(Action action, float delay)
    {
        (SceneObject.Scene ?? Scene.Active).DelayedCall(delay, action, this);
    }

    /// <summary>Cancels every pending <see cref="Invoke"/> of this component.</summary>
    public void CancelInvoke() => (owner?.Scene ?? Scene.Active).CancelDelayedCalls(this);

    internal void DestroyNow()
    {
        if (destroyed) return;
        if (this is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object");
        var obj = owner;
        obj?.Scene?.DestroyComponent(this);
        obj?.RemoveComponentInternal(this);
    }

    internal void MarkDestroyed() => destroyed = true;
}
