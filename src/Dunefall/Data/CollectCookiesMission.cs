/*
 * Measures progress by copying the game data manager's cookie count into the mission, once on
 * construction and again whenever Update runs.
 */
namespace Dunefall.Data;

/// <summary>Collect a number of cookies in levels.</summary>
public class CollectCookiesMission : Mission
{
    public CollectCookiesMission(int fromAmount, int toAmount, int reward)
    {
        Set(GetId(toAmount), MissionType.CollectCookies, fromAmount, toAmount, reward);
        Update();
    }

    /// <summary>
    /// Built from the target alone, so 500 gives "collectcookies500" whatever the start amount or
    /// reward.
    /// </summary>
    public static string GetId(int toAmount) => "collectcookies" + toAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override string Title => TitleFor("mission_collectcookies");

    public override void Update() => CompletedAmount = GameDataManager.Instance.CookiesCollected;
}
