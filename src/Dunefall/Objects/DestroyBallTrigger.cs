using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>Drops that enter shrink away and are removed.</summary>
public class DestroyBallTrigger : Component, ITriggerEnter2D
{
    public void OnTriggerEnter2D(Collider2D other) => other.GetDrop()?.DestroyDrop();
}
