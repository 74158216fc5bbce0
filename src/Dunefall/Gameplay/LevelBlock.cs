using Dunefall.Engine;

namespace Dunefall.Gameplay;

/// <summary>
/// A vertical slice of level content. Levels stack blocks downwards: the next block starts at the height of
/// this one's <see cref="BlockEnd"/>. The flags decide which levels, worlds and modes may draw the block.
/// </summary>
public class LevelBlock : Component
{
    public Transform? BlockEnd;
    public bool IsStartBlock;
    public bool IsEndBlock;
    public bool IsFiller;
    public int MinLevelIndex;
    public int MaxLevelIndex = LevelInfo.MaxLevelIndex;
    /// <summary>When positive, only level indices divisible by it may use the block.</summary>
    public int LevelIndexMod = -1;
    public bool IncludedInRandomization;
    public bool UseInSpecialLevel;
    public bool UseInNormalLevel = true;
    public string? Category;
    public bool UseInRescueMode = true;
    public bool UseInDestroyMode = true;
    public bool UseInWorld0 = true;
    public bool UseInWorld1 = true;
    public bool UseInWorld2 = true;
    /// <summary>
    /// A text key that says what the block brings; a later world's generated level shows it under its name
    /// the first time the block is met (<see cref="LevelManager.GeneratedHint"/>).
    /// </summary>
    public string? Hint;

    /// <summary>Whether the block may be drawn for <paramref name="world"/>; worlds past 2 always may.</summary>
    public bool UsableInWorld(int world) => world switch
    {
        0 => UseInWorld0,
        1 => UseInWorld1,
        2 => UseInWorld2,
        _ => true,
    };
}
