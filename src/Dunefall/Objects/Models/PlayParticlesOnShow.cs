using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects.Models;

/// <summary>
/// Starts every emitter under its object each time the object is shown. Children are enabled after their
/// parent, so inactive ones are included: they start emitting as soon as they are live.
/// </summary>
public class PlayParticlesOnShow : Component
{
    protected override void OnEnable()
    {
        foreach (var p in GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
        {
            p.Clear();
            p.Play();
        }
    }
}
