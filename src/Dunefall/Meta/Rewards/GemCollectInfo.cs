using Dunefall.Data;

namespace Dunefall.Meta.Rewards;

/// <summary>What one cookie kind brought in a level: how many were collected and the coins they add to the pot.</summary>
public class GemCollectInfo
{
    public CookieIds TypeId;
    public int Count;
    public int Coins;

    public GemCollectInfo() { }

    public GemCollectInfo(CookieIds typeId, int count, int coins)
    {
        TypeId = typeId;
        Count = count;
        Coins = coins;
    }
}
