namespace Dunefall.Data;

/// <summary>
/// One gift handed to the collect sequences. Made afresh on each request; only its collected flag is stored.
/// </summary>
public class Gift
{
    public GiftType Type;

    /// <summary>Sodas for a soda gift, the coin pack index for a coin gift, units for an energy gift.</summary>
    public int Amount;

    /// <summary>The map level index or completed-levels count the gift belongs to; -1 for gifts made elsewhere.</summary>
    public int LevelIndex;

    public SodaIds SodaType;

    /// <summary>The contents of a cookie pack.</summary>
    public List<CookiePackItem> Cookies;

    public Gift(int levelIndex = -1)
    {
        LevelIndex = levelIndex;
        Cookies = new List<CookiePackItem>();
    }
}
