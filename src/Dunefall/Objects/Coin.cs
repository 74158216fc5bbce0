using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>A coin a balloon can pick up; its value is summed by the game record.</summary>
public class Coin : Component
{
    public int CoinValue = 100;
}
