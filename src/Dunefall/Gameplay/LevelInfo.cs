using System.Globalization;

namespace Dunefall.Gameplay;

/// <summary>
/// Identity of a level. Its text form prefixes the per-level store keys, so it must never change: the decimal
/// index alone for a normal level ("12"), otherwise the type name, an underscore and the index ("Balloon_3").
/// </summary>
public sealed record LevelInfo
{
    /// <summary>The highest normal level index the block pools are made for; the last level replays from there.</summary>
    public const int MaxLevelIndex = 10_000;

    public LevelType LevelType { get; set; }

    /// <summary>0-based index of the level within its type.</summary>
    public int LevelIndex { get; set; }

    public LevelInfo() { }

    public LevelInfo(LevelType levelType, int levelIndex)
    {
        LevelType = levelType;
        LevelIndex = levelIndex;
    }

    public override string ToString() => LevelType == LevelType.Normal
        ? LevelIndex.ToString(CultureInfo.InvariantCulture)
        : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", LevelType, LevelIndex);
}
