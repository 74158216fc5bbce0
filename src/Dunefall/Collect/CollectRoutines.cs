using System.Collections;
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;

namespace Dunefall.Collect;

/// <summary>Routines that play a collect burst and credit the reward at a fixed moment of it. So far the coins alone.</summary>
public static class CollectRoutines
{
    /// <summary>Seconds from the start of a burst until its reward is credited, while the icons are still flying.</summary>
    public const float CreditDelay = 1.5f;

    /// <summary>Coins fly from <paramref name="origin"/> to the coin counter and reach the wallet after <see cref="CreditDelay"/>.</summary>
    public static IEnumerator CollectCoinsRoutine(int reward, Vector3 origin, UiController? ui)
    {
        // the burst itself (from origin to the controller's coin counter) comes with the collect animations
        _ = origin;
        _ = ui;
        yield return new WaitForSeconds(CreditDelay);
        GameDataManager.Instance.Wallet.AddCoins(reward);
    }
}
