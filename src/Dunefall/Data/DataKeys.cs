using System.Globalization;

namespace Dunefall.Data;

/// <summary>
/// Every key the game keeps in the store. Stored files depend on these texts: never rename one. Patterns take an
/// integer in decimal; "level text" is a <c>LevelInfo</c>'s text form.
/// </summary>
public static class DataKeys
{
    public const string PlayerId = "PlayerId";
    public const string Music = "music";
    public const string Sfx = "sfx";
    public const string GameMode = "gamemode";
    public const string ActiveWorld = "activeworld";
    public const string Consent = "consent";
    public const string AdsConsent = "adsconsent";
    public const string Coins = "coins";
    public const string Crowns = "crowns";
    public const string Energy = "energy";
    public const string MaxEnergy = "maxEnergy";
    public const string Spins = "spins";
    public const string LevelsCompleted = "levelsCompleted";
    public const string LevelsPlayed = "levelsPlayed";
    public const string CookiesCollected = "cookiesCollected";
    public const string WorldCurrentPattern = "world{0}current";
    public const string Inventory = "inventory";
    /// <summary>Where an unreadable "inventory" text is kept when the starting inventory replaces it.</summary>
    public const string InventoryDamaged = "inventory-damaged";
    public const string RainbowSoda = "rainbowsoda";
    public const string SelectedSoda = "selectedsoda";
    public const string LastNormalSoda = "lastnormalsoda";
    public const string LastEnergy = "lastenergy";
    public const string MapGiftPattern = "mpc-{0}";
    public const string FloatingGiftPattern = "fgc-{0}";
    public const string MissionClaimedPrefix = "claimed-";
    public const string CurrentLevelIndex = "CurrentLevelIndex";
    public const string LevelStarsSuffix = "-Stars";
    public const string LevelScoreSuffix = "-Score";
    public const string LevelCompletedSuffix = "-Completed";
    public const string SiteStatePattern = "site{0}state";
    public const string WorldStarsPattern = "stars-{0}";
    public const string AvatarLevelIndex = "avatarLevelIndex";
    public const string MoveToNextNode = "moveToNextNode";
    public const string BalloonLevelsPlayed = "balloonlevelsplayed";
    public const string PurchasedMultiplier = "purchasedMultiplier";
    public const string MissionButtonShown = "missionbuttonshown";
    public const string CookieButtonShown = "cookiebuttonshown";
    public const string SodaButtonShown = "sodabuttonshown";
    public const string TownButtonShown = "townbuttonshown";
    public const string SodaTutorial = "sodatutorial";
    public const string BuildingLevelSuffix = "-level";
    public const string BuildingCollectedSuffix = "-collected";
    public const string Language = "language";

    public static string WorldCurrent(int world) => Format(WorldCurrentPattern, world);
    /// <summary>The collected flag of a map gift in <paramref name="world"/>: "mpc-w2-5" in world 2, "mpc-5" in world 0.</summary>
    public static string MapGiftInWorld(int world, int levelIndex) =>
        string.Format(CultureInfo.InvariantCulture, MapGiftPattern, LevelInWorld(world, levelIndex.ToString(CultureInfo.InvariantCulture)));
    /// <summary>The node of the map's avatar in <paramref name="world"/>: "w2-avatarLevelIndex" in world 2, "avatarLevelIndex" in world 0.</summary>
    public static string AvatarLevelIndexInWorld(int world) => LevelInWorld(world, AvatarLevelIndex);
    /// <summary>Set by a first win in <paramref name="world"/>, consumed by that world's map: "w2-moveToNextNode", "moveToNextNode".</summary>
    public static string MoveToNextNodeInWorld(int world) => LevelInWorld(world, MoveToNextNode);
    public static string FloatingGift(int levelsCompleted) => Format(FloatingGiftPattern, levelsCompleted);
    public static string MissionClaimed(string missionId) => MissionClaimedPrefix + missionId;
    public static string SiteState(int world) => Format(SiteStatePattern, world);
    public static string WorldStars(int world) => Format(WorldStarsPattern, world);
    /// <summary>The level text under which a level of <paramref name="world"/> keeps its results: "w2-5" in world 2, "5" in world 0.</summary>
    public static string LevelInWorld(int world, string levelText) =>
        world == 0 ? levelText : string.Create(CultureInfo.InvariantCulture, $"w{world}-{levelText}");
    /// <summary>Set once the results of levels played in later worlds have been copied to their own keys.</summary>
    public const string LevelResultsByWorld = "levelResultsByWorld";
    public static string LevelStars(string levelText) => levelText + LevelStarsSuffix;
    public static string LevelScore(string levelText) => levelText + LevelScoreSuffix;
    public static string LevelCompleted(string levelText) => levelText + LevelCompletedSuffix;
    public static string BuildingLevel(string buildingId) => buildingId + BuildingLevelSuffix;
    public static string BuildingCollected(string buildingId) => buildingId + BuildingCollectedSuffix;

    private static string Format(string pattern, int value) => string.Format(CultureInfo.InvariantCulture, pattern, value);
}
