using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>A prop a bomb's blast breaks: its collider goes, its break effect plays and its pieces hide.</summary>
public class BreakableObject : Component
{
    public ParticleEmitter? breakEffect;
    public SceneObject[] objectsToDisable = Array.Empty<SceneObject>();

    public bool IsBroken { get; private set; }

    internal void Break()
    {
        IsBroken = true;
        var collider = GetComponent<Collider2D>();
        if (collider is not null) collider.Enabled = false;
        if (breakEffect is not null && breakEffect)
        {
            breakEffect.SceneObject.SetActive(true);
            breakEffect.Play();
        }
        foreach (var o in objectsToDisable)
            if (o is not null && o) o.SetActive(false);
    }
}
