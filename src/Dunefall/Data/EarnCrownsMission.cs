/*
 * Measures progress towards a crown target by copying the stored crown count into CompletedAmount,
 * at construction and on each Update.
 */
namespace Dunefall.Data;

/// <summary>Earn a number of crowns in total.</summary>
public class EarnCrownsMission : Mission
{
    public EarnCrownsMission(int fromAmount, int toAmount, int reward)
    {
        Set(GetId(toAmount), MissionType.EarnCrowns, fromAmount, toAmount, reward);
        Update();
    }

    /// <summary>
    /// Built from the target alone: 500 gives "earncrowns500", whatever the start amount or reward.
    /// </summary>
    public static string GetId(int toAmount) => "earncrowns" + toAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override string Title => TitleFor("mission_earncrowns");

    public override void Update() => CompletedAmount = GameDataManager.Instance.Crowns;
}
