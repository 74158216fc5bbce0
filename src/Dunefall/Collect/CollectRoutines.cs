using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Gameplay.Effects;
using Dunefall.Sound;

namespace Dunefall.Collect;

/// <summary>
/// Routines that play a collect burst and credit the reward at a fixed moment of it, while the icons are still in
/// flight. A caller waits for one inside its own routine or starts it on an object of its own. The reward is written
/// down as owed when the routine is made (<see cref="UnpaidRewards"/>): if the object goes, or the game stops,
/// before the crediting moment, it is paid at the next start instead.
/// </summary>
public static class CollectRoutines
{
    /// <summary>Seconds from the start of a burst until its reward is credited.</summary>
    public const float CreditDelay = 1.5f;
    public const int CoinIcons = 8;
    public const int CookieIcons = 8;

    /// <summary>
    /// Pays out one gift of any kind. The gift is written down as owed at once, in the frame its bubble was
    /// opened, and crossed out when it is credited.
    /// </summary>
    public static IEnumerator CollectGiftRoutine(Gift gift, Vector3 origin, UiController? ui)
    {
        ArgumentNullException.ThrowIfNull(gift);
        Sfx.Play(Sfx.GiftOpen);
        var json = JsonSerializer.Serialize(gift, DataStore.JsonOptions);
        Log.Info("collecting " + json);
        var routine = gift.Type switch
        {
            GiftType.Coins => CollectCoinsGiftRoutine(gift, origin, ui),
            GiftType.Soda => CollectSodaGiftRoutine(gift, origin, ui),
            GiftType.CookiePack => CollectCookieGiftRoutine(gift, origin, ui),
            GiftType.Energy => CollectEnergyGiftRoutine(gift, origin, ui),
            _ => null,
        };
        if (routine is null) Log.Error("TODO collect " + json);
        return routine ?? Nothing();
    }

    /// <summary>A map gift of coins: its pack's coin value.</summary>
    public static IEnumerator CollectCoinsGiftRoutine(Gift gift, Vector3 origin, UiController? ui)
        => CollectCoinsRoutine(GameDataManager.Instance.Scoring.GetCoinsForMapGift(gift), origin, ui);

    /// <summary>Coins fly from <paramref name="origin"/> to the coin counter and reach the wallet after <see cref="CreditDelay"/>.</summary>
    public static IEnumerator CollectCoinsRoutine(int reward, Vector3 origin, UiController? ui)
        => CollectCoinsRoutine(UnpaidRewards.Owe(new Reward { Coins = reward }), reward, origin, ui);

    /// <summary>As above, for coins already written down as owed under <paramref name="ticket"/>; pays that part of it.</summary>
    public static IEnumerator CollectOwedCoinsRoutine(int ticket, int reward, Vector3 origin, UiController? ui)
        => CollectCoinsRoutine(ticket, reward, origin, ui, part: true);

    private static IEnumerator CollectCoinsRoutine(int ticket, int reward, Vector3 origin, UiController? ui, bool part = false)
    {
        Play(Effects?.CoinCollectEffect, origin, ui?.CoinsView?.icon, Label(reward), CoinIcons);
        yield return new WaitForSeconds(CreditDelay);
        if (part) UnpaidRewards.Pay(ticket, new Reward { Coins = reward });
        else UnpaidRewards.Pay(ticket);
    }

    public static IEnumerator CollectEnergyGiftRoutine(Gift gift, Vector3 origin, UiController? ui)
        => CollectEnergyRoutine(gift.Amount, origin, ui, false);

    /// <summary>Energy flies to the energy counter; <paramref name="cap"/> clamps the result to the maximum.</summary>
    public static IEnumerator CollectEnergyRoutine(int amount, Vector3 origin, UiController? ui, bool cap)
        => EnergyRoutine(UnpaidRewards.Owe(new Reward { Energy = amount, CapEnergy = cap }), amount, origin, ui);

    private static IEnumerator EnergyRoutine(int ticket, int amount, Vector3 origin, UiController? ui)
    {
        Play(Effects?.EnergyCollectEffect, origin, ui?.EnergyView?.icon, Label(amount), amount);
        yield return new WaitForSeconds(CreditDelay);
        UnpaidRewards.Pay(ticket);
    }

    /// <summary>A cookie pack flies to the cookie shop button; each kind's amount goes into the inventory.</summary>
    public static IEnumerator CollectCookieGiftRoutine(Gift gift, Vector3 origin, UiController? ui)
    {
        var items = gift.Cookies ?? new List<CookiePackItem>();
        var owed = new Reward();
        foreach (var item in items) owed.Cookies.Add(new CookiePackItem { TypeId = item.TypeId, Amount = item.Amount });
        return CookieRoutine(UnpaidRewards.Owe(owed), items, origin, ui);
    }

    private static IEnumerator CookieRoutine(int ticket, List<CookiePackItem> items, Vector3 origin, UiController? ui)
    {
        var effect = Effects?.CookieGiftCollectEffect;
        if (effect is not null && effect && ui?.ButtonCookieShop is { } target && target)
            effect.Play(origin, target.Position, "", items, CookieIcons, 0f);
        yield return new WaitForSeconds(CreditDelay);
        UnpaidRewards.Pay(ticket);
    }

    /// <summary>A soda gift marks its kind found; the rainbow kind is also unlocked and counted.</summary>
    public static IEnumerator CollectSodaGiftRoutine(Gift gift, Vector3 origin, UiController? ui)
    {
        var kind = gift.SodaType;
        var owed = new Reward { SodaFound = (int)kind, RainbowSodas = kind == SodaIds.Rainbow ? gift.Amount : 0 };
        return SodaRoutine(UnpaidRewards.Owe(owed), kind, gift.Amount, origin, ui);
    }

    private static IEnumerator SodaRoutine(int ticket, SodaIds kind, int amount, Vector3 origin, UiController? ui)
    {
        Play(Effects?.SodaCollectEffect, origin, ui?.ButtonSodaShop, kind == SodaIds.Rainbow ? Label(amount) : "", amount);
        yield return new WaitForSeconds(CreditDelay);
        UnpaidRewards.Pay(ticket);
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }

    private static EffectManager? Effects => EffectManager.Instance;

    private static string Label(int amount) => string.Format(CultureInfo.InvariantCulture, "+ {0}", amount);

    // A missing effect or target shows nothing; the reward is still credited.
    private static void Play(CollectEffect? effect, Vector3 origin, Transform? target, string text, int count)
    {
        if (effect is null || !effect || target is null || !target) return;
        Sfx.Play(Sfx.CollectBurst);
        effect.Play(origin, target.Position, text, count, 0f);
    }
}
