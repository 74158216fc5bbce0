namespace Dunefall.Data;

/// <summary>The booster kinds; each but <see cref="None"/> is switched on by one town building.</summary>
public enum BoostType
{
    Energy = 0,
    Cookie = 1,
    Soda = 2,
    Coins = 3,
    Spins = 4,
    Crowns = 5,
    None = 6,
}
