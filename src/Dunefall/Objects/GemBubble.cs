using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>A bubble holding a gem; soda bursts it and the gem drops out where it is.</summary>
public class GemBubble : Component, ICollisionEnter2D
{
    public Gem? gem;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.IsDrop(DropMaterial.Oil)) return;
        Burst();
    }

    internal void Burst()
    {
        SceneObject.SetActive(false);
        gem?.FreeGem(null);
    }
}
