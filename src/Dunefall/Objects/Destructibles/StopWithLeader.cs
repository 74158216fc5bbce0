using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>Stops the other emitters of a fire once its flames stop, so smoke and embers die down with it.</summary>
public class StopWithLeader : Component
{
    public ParticleEmitter? leader;

    [NonSerialized] private bool wasEmitting;

    protected override void LateUpdate()
    {
        if (leader is null || !leader) return;
        bool now = leader.IsEmitting;
        if (wasEmitting && !now)
            foreach (var p in GetComponentsInChildren<ParticleEmitter>())
                if (p != leader) p.Stop();
        wasEmitting = now;
    }
}
