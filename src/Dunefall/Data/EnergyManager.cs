using Dunefall.Engine;

namespace Dunefall.Data;

/// <summary>
/// Energy. Energy does not limit play: ten is always available and spending always succeeds. Minimal for now:
/// the refill timer comes with the energy screen.
/// </summary>
public class EnergyManager : Component
{
    public virtual void Initialize() { }

    public int GetEnergy() => 10;

    public bool SpendEnergy(int amount) => true;
}
