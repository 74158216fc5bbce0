namespace Dunefall.Data;

/// <summary>
/// The game's counters and economy settings. Minimal for now: the counters the main controller reads and its
/// developer keys change. Every value is read from the store each time.
/// </summary>
public class GameDataManager
{
    private static GameDataManager? instance;

    public static GameDataManager Instance => instance ??= new GameDataManager();

    public int Energy
    {
        get => DataStore.GetInt(DataKeys.Energy, 12);
        set => DataStore.SetInt(DataKeys.Energy, value);
    }

    public int Spins
    {
        get => DataStore.GetInt(DataKeys.Spins, 1);
        set => DataStore.SetInt(DataKeys.Spins, value);
    }

    public int LevelsCompleted
    {
        get => DataStore.GetInt(DataKeys.LevelsCompleted, 0);
        set => DataStore.SetInt(DataKeys.LevelsCompleted, value);
    }

    public int LevelsPlayed
    {
        get => DataStore.GetInt(DataKeys.LevelsPlayed, 0);
        set => DataStore.SetInt(DataKeys.LevelsPlayed, value);
    }

    /// <summary>The current level index within a world.</summary>
    public int GetCurrentLevel(int activeWorld) => DataStore.GetInt(DataKeys.WorldCurrent(activeWorld), 0);
}
