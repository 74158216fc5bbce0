using Dunefall.Engine.Resources;

namespace Dunefall.Data;

/// <summary>Where gifts fall on the map, as the economy asset sets them (level indexes and completed-level counts).</summary>
public class GiftSettings
{
    public const string ContentName = "economy/Gifts.json";

    public int FirstGift;
    public int FirstCookieGift;
    public int CookieGiftInterval;
    public int FirstFloatingGift;
    public int FloatingGiftInterval;

    /// <summary>The shipped settings; intervals must be positive and first levels not negative.</summary>
    public static GiftSettings LoadShipped()
    {
        var settings = ContentResources.LoadJson<GiftSettings>(ContentName);
        settings.Check(ContentName);
        return settings;
    }

    public void Check(string source)
    {
        if (FirstGift < 0) throw new InvalidDataException($"{source}: FirstGift is negative");
        if (FirstCookieGift < 0) throw new InvalidDataException($"{source}: FirstCookieGift is negative");
        if (FirstFloatingGift < 0) throw new InvalidDataException($"{source}: FirstFloatingGift is negative");
        if (CookieGiftInterval <= 0) throw new InvalidDataException($"{source}: CookieGiftInterval must be above 0");
        if (FloatingGiftInterval <= 0) throw new InvalidDataException($"{source}: FloatingGiftInterval must be above 0");
    }
}
