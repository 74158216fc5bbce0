using Dunefall.Data;
using Dunefall.Engine;

namespace Dunefall.Gameplay;

/// <summary>The level catalogue. Minimal for now: the index of the level last started.</summary>
public class LevelManager : Component
{
    /// <summary>Index of the level last started; saved to disk at once on every write.</summary>
    public int CurrentLevelIndex
    {
        get => DataStore.GetInt(DataKeys.CurrentLevelIndex, 0);
        set
        {
            DataStore.SetInt(DataKeys.CurrentLevelIndex, value);
            DataStore.Save();
        }
    }
}
