namespace Dunefall.Data;

/// <summary>A booster kind and its strength, as the economy asset sets it.</summary>
public class BoosterInfo
{
    public int Type;
    public float Value;
}

/// <summary>
/// The reward settings of the economy as the asset sets them. Only the values live here so far; the formulas
/// that read them come with the rewards screen.
/// </summary>
public class Scoring
{
    public int[] coinsForCookieByLevel = Array.Empty<int>();
    public int coinsPerSodaPercentage = 50;
    public int rainbowSodaMultiplier = 10;
    public int[] mapGiftCoinPacks = Array.Empty<int>();
    public int doubleRewardAvailableAfterLevel = 5;
    public static double ProfitIntervalInSeconds = 86400;
    public List<BoosterInfo> boosters = new();
}
