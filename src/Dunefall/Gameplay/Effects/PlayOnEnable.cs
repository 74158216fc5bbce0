using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Gameplay.Effects;

/// <summary>Restarts the object's particles each time a pooled effect is taken out again.</summary>
public class PlayOnEnable : Component
{
    protected override void OnEnable()
    {
        foreach (var p in GetComponentsInChildren<ParticleEmitter>())
        {
            p.Clear();
            p.Play();
        }
    }
}
