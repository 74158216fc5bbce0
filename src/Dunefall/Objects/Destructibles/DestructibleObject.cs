using Dunefall.Engine;
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Objects;

/// <summary>Marks scenery worth points and coins when it is destroyed (or, in rescue mode, saved).</summary>
public class DestructibleObject : Component
{
    public float DesctructionPoints;
    public int Reward;

    public void OnDestruction() => FireGameEvent(new GameEvent(Game.ObjectDestroyed, "object", this));
}
