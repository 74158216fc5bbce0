using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Gameplay;

namespace Dunefall.Data;

/// <summary>
/// Decides which gift, if any, waits on a map node or floats over the map for a number of completed levels, and
/// remembers which were collected. Gifts are made afresh on each request; only the collected flags are stored.
/// </summary>
public class GiftManager : Component
{
    public int FirstGift;
    public int FirstCookieGift;
    public int CookieGiftInterval;
    public int FirstFloatingGift;
    public int FloatingGiftInterval;

    public const int MapCookiePackSize = 10;
    public const int FloatingCookiePackSize = 5;

    /// <summary>A manager the scene left unset takes the shipped gift levels.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (FirstGift == 0 && FirstCookieGift == 0 && CookieGiftInterval == 0 && FirstFloatingGift == 0 && FloatingGiftInterval == 0)
            Apply(GiftSettings.LoadShipped());
    }

    public void Apply(GiftSettings settings)
    {
        FirstGift = settings.FirstGift;
        FirstCookieGift = settings.FirstCookieGift;
        CookieGiftInterval = settings.CookieGiftInterval;
        FirstFloatingGift = settings.FirstFloatingGift;
        FloatingGiftInterval = settings.FloatingGiftInterval;
    }

    /// <summary>The gift of a map node: the first rainbow soda, a soda found at its level, or a cookie pack; or none.</summary>
    public Gift? GetMapGift(int levelIndex)
    {
        if (levelIndex <= 0 || IsCollected(levelIndex)) return null;
        if (levelIndex == FirstGift) return SodaGift(levelIndex, SodaIds.Rainbow);

        var data = GameDataManager.Instance;
        foreach (var soda in data.Gems.GetSodaTypes(SodaIds.Rainbow, SodaIds.Pink))
            if (soda is not null && levelIndex == soda.MinLevelIndex && !data.Inventory.IsSodaFound(soda.TypeId))
                return SodaGift(levelIndex, soda.TypeId);

        if (FallsOn(levelIndex, FirstCookieGift, CookieGiftInterval)) return CookieGift(levelIndex, MapCookiePackSize);
        return null;
    }

    /// <summary>The gift floating over the map for a number of completed levels, or none.</summary>
    public Gift? GetFloatingGift(int gamesPlayed)
    {
        if (IsFloatingGiftCollected(gamesPlayed)) return null;
        if (gamesPlayed < FirstFloatingGift) return null;
        if (!GameDataManager.Instance.Inventory.IsSodaFound(SodaIds.Rainbow)) return SodaGift(gamesPlayed, SodaIds.Rainbow);
        if (gamesPlayed == FirstFloatingGift) return CookieGift(gamesPlayed, FloatingCookiePackSize);
        // An interval left unset means no gifts after the first.
        if (FloatingGiftInterval <= 0 || gamesPlayed % FloatingGiftInterval != 0) return null;
        var q = gamesPlayed / FloatingGiftInterval;
        return q % 2 == 1 ? CookieGift(gamesPlayed, FloatingCookiePackSize) : SodaGift(gamesPlayed, SodaIds.Rainbow);
    }

    /// <summary>
    /// Two different cookie kinds of <paramref name="size"/> cookies each, among the kinds placed by this level
    /// index; seeded with the index, so a level always yields the same pack.
    /// </summary>
    /// <exception cref="InvalidDataException">Fewer than two kinds are placed by that level index.</exception>
    public static List<CookiePackItem> BuildCookiePack(int levelIndex, int size)
    {
        var random = new SeededRandom(levelIndex);
        var candidates = GameDataManager.Instance.Gems.Types.FindAll(t => t.MinLevelIndex <= levelIndex);
        if (candidates.Count < 2)
            throw new InvalidDataException($"Gems: a cookie pack for level {levelIndex} needs two cookie kinds placed by then, there are {candidates.Count}");
        var pack = new List<CookiePackItem>(2);
        for (var i = 0; i < 2; i++)
        {
            var at = random.Next(0, candidates.Count);
            pack.Add(new CookiePackItem { TypeId = candidates[at].TypeId, Amount = size });
            candidates.RemoveAt(at);
        }
        return pack;
    }

    // Each world builds its own level at a node, so each world's map keeps its own gifts; the first world's flags
    // keep the keys saves have always had. Collected-levels counts are one count over all worlds, so the floating
    // gift's flag stays shared: a count is reached once, whichever world reaches it.
    public static bool IsCollected(int levelIndex) => IsCollected(levelIndex, MainController.ActiveWorld);

    public static bool IsCollected(int levelIndex, int world) => DataStore.GetBoolean(DataKeys.MapGiftInWorld(world, levelIndex), false);

    public static void SetCollected(int levelIndex, bool val) => SetCollected(levelIndex, val, MainController.ActiveWorld);

    public static void SetCollected(int levelIndex, bool val, int world) => DataStore.SetBoolean(DataKeys.MapGiftInWorld(world, levelIndex), val);

    public static bool IsFloatingGiftCollected(int levelIndex) => DataStore.GetBoolean(DataKeys.FloatingGift(levelIndex), false);

    public static void SetFloatingGiftCollected(int levelIndex, bool val) => DataStore.SetBoolean(DataKeys.FloatingGift(levelIndex), val);

    private static bool FallsOn(int index, int first, int interval)
        => index == first || (interval > 0 && index > first && (index - first) % interval == 0);

    private static Gift SodaGift(int levelIndex, SodaIds kind) => new(levelIndex) { Type = GiftType.Soda, Amount = 1, SodaType = kind };

    private static Gift CookieGift(int levelIndex, int size)
    {
        var gift = new Gift(levelIndex) { Type = GiftType.CookiePack };
        gift.Cookies.AddRange(BuildCookiePack(levelIndex, size));
        return gift;
    }
}
