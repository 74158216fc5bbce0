using System.Globalization;

namespace Dunefall.Data;

/// <summary>The upgrade rules of one cookie kind: how many cookies an upgrade needs, what it costs and gains.</summary>
public static class InventoryExtensions
{
    public const int MaxLevel = 20;

    /// <summary>Coins for the upgrade from each level; every level from the last entry up costs the last price.</summary>
    private static readonly int[] UpgradePrices =
    [
        1000, 5000, 10000, 17500, 30000, 40000, 50000, 75000, 100000, 150000, 250000, 400000, 450000, 500000, 650000,
    ];

    /// <summary>Cookies needed before the item can be upgraded: 15 up to level 3, three per level up to 10, then 30.</summary>
    public static int GetTargetCount(this CookieItem item) => item.Level switch
    {
        <= 3 => 15,
        <= 10 => 3 * item.Level,
        _ => 30,
    };

    public static bool IsUpgradeable(this CookieItem item) => item.Level < MaxLevel && item.Count >= item.GetTargetCount();

    public static bool IsLevelCapped(this CookieItem item) => item.Level >= MaxLevel;

    /// <summary>Moves the item up one level with an empty count. Callers check the rules and take the price.</summary>
    public static void Upgrade(this CookieItem item)
    {
        item.Count = 0;
        item.Level++;
        GameDataManager.Instance.Inventory.SaveData();
    }

    public static int GetUpgradePrice(this CookieItem item) => UpgradePrices[Math.Clamp(item.Level, 0, UpgradePrices.Length - 1)];

    public static string GetUpgradePriceText(this CookieItem item) => item.GetUpgradePrice().ToString(CultureInfo.InvariantCulture);

    /// <summary>The extra coins per cookie the next level brings, as "+50%" for the first upgrade.</summary>
    public static string GetUpgradeGainText(this CookieItem item)
        => string.Format(CultureInfo.InvariantCulture, "+{0}%", (int)(Scoring.GetUpgradeGain(item.Level + 1) * 100));

    public static bool IsAdUpgradeable(this CookieItem item) => GameDataManager.Instance.Gems.IsAdUpgradeable(item.Id, item.Level);
}
