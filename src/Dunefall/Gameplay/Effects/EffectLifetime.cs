using Dunefall.Engine;

namespace Dunefall.Gameplay.Effects;

/// <summary>
/// Puts a pooled effect away once it has played: the object deactivates itself <see cref="Duration"/> seconds
/// after each activation, which is what tells the pool it may hand the instance out again.
/// </summary>
public class EffectLifetime : Component
{
    public float Duration = 1f;

    protected override void OnEnable()
    {
        CancelInvoke();
        Invoke(() => { if (SceneObject) SceneObject.SetActive(false); }, Duration);
    }

    protected override void OnDisable() => CancelInvoke();
}
