namespace Dunefall.Engine;

/// <summary>Marks a private field that <see cref="EngineObject.Instantiate{T}(T, Transform?)"/> copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// Base of scene objects and components: a name, a destroyed flag, and the static helpers for copying and
/// destroying. <c>if (obj)</c> is false for null and for destroyed objects.
/// </summary>
public abstract class EngineObject
{
    private protected bool destroyed;

    /// <summary>The object's name.</summary>
    public virtual string Name { get; set; } = "";

    /// <summary>True once the object was destroyed (deferred destroys count from the end of their frame).</summary>
    public bool IsDestroyed => destroyed;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Scene.Active.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after a delay in scaled game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null) return;
        if (delay <= 0) { Destroy(obj); return; }
        Scene.Active.DelayedCall(delay, () => Destroy(obj));
    }

    /// <summary>Destroys the object now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        switch (obj)
        {
            case SceneObject so: so.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
        }
    }

    /// <summary>
    /// Deep-copies a scene object (or the object of a component) under <paramref name="parent"/> and returns
    /// the copy (or the matching component of the copy). References into the copied tree are remapped to the
    /// copy; references to anything outside stay as they are.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Instantiate(original, parent, worldPositionStays: false);

    /// <summary>Copies <paramref name="original"/> and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var source = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Only scene objects and components can be instantiated", nameof(original)),
        };
        return Cloner.Instantiate(original, source, parent, false, (position, rotation));
    }

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var source = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Only scene objects and components can be instantiated", nameof(original)),
        };
        return Cloner.Instantiate(original, source, parent, worldPositionStays, null);
    }

    public override string ToString() => Name;
}
