namespace Dunefall.Data;

/// <summary>What a gift pays out.</summary>
public enum GiftType
{
    Coins = 0,
    Soda = 1,
    CookiePack = 2,
    Energy = 3,
}
