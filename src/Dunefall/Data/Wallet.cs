using System.Globalization;

namespace Dunefall.Data;

/// <summary>
/// The player's coins. The balance lives in the store only, so every screen and the main controller read the same
/// value at once.
/// </summary>
public class Wallet
{
    /// <summary>The balance a player has before any coin was ever stored.</summary>
    public const int StartingCoins = 500;

    /// <summary>Raised after every change of the balance; coin displays refresh on it.</summary>
    public static event Action? OnUpdateBalance;

    private int coins
    {
        get => DataStore.GetInt(DataKeys.Coins, StartingCoins);
        set => DataStore.SetInt(DataKeys.Coins, value);
    }

    public int GetCoins() => coins;

    public string CoinsText => coins.ToString(CultureInfo.InvariantCulture);

    public bool CanAfford(int price) => coins >= price;

    /// <summary>Takes <paramref name="amount"/> off the balance; callers check <see cref="CanAfford"/> first.</summary>
    public void Spend(int amount)
    {
        if (coins < amount) throw new InvalidOperationException("Trying to over spend");
        AddCoins(-amount);
    }

    /// <summary>Stores balance + amount (any sign), saved at the end of the frame, and tells the displays.</summary>
    public void AddCoins(int amount)
    {
        coins = Saturating.Add(coins, amount);
        DataStore.SaveSoon();
        OnUpdateBalance?.Invoke();
    }
}
