using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Gameplay.Effects;

/// <summary>
/// Keeps the instances made of each effect template and hands out one that is not playing (inactive), making
/// a new one only when all are busy. The instance returned is active.
/// </summary>
public sealed class ParticleEffectPool
{
    private readonly Dictionary<SceneObject, List<SceneObject>> instances = new(ReferenceEqualityComparer.Instance);

    /// <summary>Instances made so far of <paramref name="template"/>.</summary>
    public int CountOf(SceneObject template) => instances.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>An active instance of <paramref name="template"/> at <paramref name="position"/>, under <paramref name="parent"/>.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!instances.TryGetValue(template, out var list))
        {
            list = new List<SceneObject>();
            instances[template] = list;
        }
        list.RemoveAll(static o => !o);

        SceneObject? free = null;
        foreach (var o in list)
        {
            if (!o.ActiveSelf) { free = o; break; }
        }
        if (free is null)
        {
            free = EngineObject.Instantiate(template, parent);
            free.SetActive(false);
            list.Add(free);
        }
        free.Transform.Position = position;
        free.SetActive(true);
        return free;
    }
}
