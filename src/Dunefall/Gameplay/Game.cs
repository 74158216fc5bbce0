using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Objects;

namespace Dunefall.Gameplay;

/// <summary>
/// One play of one level: the level being played and what was delivered, collected and destroyed. Lives on the
/// "Game" object from the moment the level is built until the next level is built or the map is shown, so every
/// screen of that road reads the same record.
/// </summary>
public partial class Game : Component
{
    public const string BallGoaled = "BallGoaled";
    public const string GemCollected = "GemCollected";
    public const string ObjectDestroyed = "ObjectDestroyed";
    public const string SpecialLevelGoaled = "SpecialLevelGoaled";
    public const string CoinCollected = "CoinCollected";

    public Level? Level;
    public GameResult Result = GameResult.None;
    /// <summary>Drops and gems delivered to a goal.</summary>
    public int GoaledBalls;
    /// <summary>Game time of the last delivery, in seconds; the level ends a while after it.</summary>
    public float LastGoaledBallTime;
    public int Stars;
    public int TotalScore;
    public bool RewardDoubled;
    public List<Gem> CollectedGems = new();
    public Dictionary<CookieIds, int> CollectedGemsByType = new();
    /// <summary>Share of the level's expected drops delivered, 0 to 100.</summary>
    public int SodaPercentage;
    public List<Coin> CollectedCoins = new();
    public float DestructionPoints;
    /// <summary>Coins earned in this play.</summary>
    public int Reward;

    /// <summary>Sum of the values of the coins collected.</summary>
    public int CollectedCoinsValue
    {
        get
        {
            var sum = 0;
            foreach (var coin in CollectedCoins) sum += coin.CoinValue;
            return sum;
        }
    }

    /// <summary>Records a delivered gem; a gem already recorded is not counted again.</summary>
    public void AddGem(Gem gem)
    {
        ArgumentNullException.ThrowIfNull(gem);
        if (CollectedGems.Contains(gem)) return;
        CollectedGems.Add(gem);
        CollectedGemsByType[gem.TypeId] = CollectedGemsByType.GetValueOrDefault(gem.TypeId) + 1;
    }
}
