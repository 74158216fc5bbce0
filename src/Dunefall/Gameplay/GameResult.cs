namespace Dunefall.Gameplay;

/// <summary>Outcome of one play of a level. There is no failure outcome.</summary>
public enum GameResult
{
    None = 0,
    Completed = 1,
}
