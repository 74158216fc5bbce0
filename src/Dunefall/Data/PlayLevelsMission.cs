/*
 * Measures completed levels against a target, copying the count from GameDataManager on
 * construction and on each Update; between calls it can lag.
 */
namespace Dunefall.Data;

/// <summary>Complete a number of different levels.</summary>
public class PlayLevelsMission : Mission
{
    public PlayLevelsMission(int fromLevel, int toLevel, int reward)
    {
        Set(GetId(toLevel), MissionType.PlayLevels, fromLevel, toLevel, reward);
        Update();
    }

    /// <summary>
    /// A changed target makes a new id, so the mission counts as unclaimed again.
    /// </summary>
    public static string GetId(int toLevel) => "playmission" + toLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override string Title => TitleFor("mission_playlevels");

    public override void Update() => CompletedAmount = GameDataManager.Instance.LevelsCompleted;
}
