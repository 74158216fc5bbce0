using Dunefall.Gameplay;

namespace Dunefall.Data;

/// <summary>
/// The reward formulas of the economy and the booster table, with the values the economy asset sets.
/// </summary>
public class Scoring
{
    /// <summary>Only the first entry counts: the coins for one cookie at upgrade level 0.</summary>
    public int[] coinsForCookieByLevel = Array.Empty<int>();
    public int coinsPerSodaPercentage = 50;
    public int rainbowSodaMultiplier = 10;

    /// <summary>Coins of a coin gift, indexed by the gift's pack size.</summary>
    public int[] mapGiftCoinPacks = Array.Empty<int>();
    public int doubleRewardAvailableAfterLevel = 5;

    /// <summary>Seconds between two profit collections of a building.</summary>
    public static double ProfitIntervalInSeconds = 86400;

    public List<BoosterInfo> boosters = new();

    /// <summary>Coins for <paramref name="count"/> cookies of a kind at upgrade level <paramref name="level"/>: every level adds half the base.</summary>
    public int GetCoinsForCookie(int level, int count)
    {
        if (coinsForCookieByLevel is not { Length: > 0 }) throw new InvalidDataException("Scoring: coinsForCookieByLevel is empty");
        float baseCoins = coinsForCookieByLevel[0];
        var perCookie = (int)(level * 0.5f * baseCoins + baseCoins);
        return count * perCookie;
    }

    /// <summary>Extra coins per cookie at a level, as a fraction of the base (0.5 per level).</summary>
    public static float GetUpgradeGain(int level) => level * 0.5f;

    public int GetCoinsForSoda(int percentageCollected, int multiplier) => percentageCollected * multiplier * coinsPerSodaPercentage;

    public int GetSodaMultiplier(SodaIds sodaType) => sodaType == SodaIds.Rainbow ? rainbowSodaMultiplier : 1;

    public int GetCoinsForMapGift(Gift gift) => GetCoinsForPack(gift.Amount);

    /// <exception cref="ArgumentOutOfRangeException">No coin pack of that size.</exception>
    public int GetCoinsForPack(int size)
    {
        if (size < 0 || size >= mapGiftCoinPacks.Length)
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Scoring has {mapGiftCoinPacks.Length} map gift coin packs, no pack {size}");
        return mapGiftCoinPacks[size];
    }

    /// <summary>1, 2 or 4 crowns for one, two or three stars, and 2 more for delivering all the soda.</summary>
    public int GetCrownsForGame(Game game)
    {
        var crowns = game.Stars switch
        {
            1 => 1,
            2 => 2,
            3 => 4,
            _ => 0,
        };
        if (game.SodaPercentage >= 100) crowns += 2;
        return crowns;
    }

    public bool DoubleRewardAvailable(Game game) => GameDataManager.Instance.LevelsCompleted > doubleRewardAvailableAfterLevel;

    public BoosterInfo? GetBoosterInfo(BoostType type) => boosters.Find(b => b.Type == type);

    /// <exception cref="InvalidDataException">The booster table has no entry for that kind.</exception>
    public bool IsBoosterActive(BoostType type) => RequireBooster(type).IsActive;

    public static bool IsActive(BoostType type) => GameDataManager.Instance.Scoring.IsBoosterActive(type);

    public static float BoostValue(BoostType type) => GameDataManager.Instance.Scoring.RequireBooster(type).Value;

    /// <summary>
    /// The bonus an active booster adds on top of a reward: the whole part of its value for energy, crowns and
    /// rainbow sodas, and for coins the whole part of its value as a percentage of <paramref name="reward"/>.
    /// </summary>
    public static int BoostBonus(BoostType type, int reward = 0)
    {
        var value = BoostValue(type);
        return type == BoostType.Coins ? (int)((double)value * reward / 100.0) : (int)value;
    }

    /// <summary>Checks what the formulas rely on: a cookie base, coin packs, and one booster per kind.</summary>
    public void Check(string source)
    {
        if (coinsForCookieByLevel is not { Length: > 0 }) throw new InvalidDataException($"{source}: coinsForCookieByLevel is empty");
        if (mapGiftCoinPacks is not { Length: > 0 }) throw new InvalidDataException($"{source}: mapGiftCoinPacks is empty");
        if (boosters is null) throw new InvalidDataException($"{source}: boosters is missing");
        for (var type = BoostType.Energy; type < BoostType.None; type++)
            if (GetBoosterInfo(type) is null) throw new InvalidDataException($"{source}: boosters has no entry for {type}");
    }

    private BoosterInfo RequireBooster(BoostType type)
        => GetBoosterInfo(type) ?? throw new InvalidDataException($"Scoring: boosters has no entry for {type}");
}
