using System.Collections;
using Dunefall.Engine;

namespace Dunefall.Data;

/// <summary>
/// Energy. Energy does not limit play: ten is always available and spending always succeeds. The stored counter
/// still refills one unit per <see cref="SecsPerEnergyUnit"/> up to the maximum, checked every second, and each
/// refill is followed by the energy booster's bonus when its building stands.
/// </summary>
public class EnergyManager : Component
{
    public const string Key_LastEnergyRewarded = DataKeys.LastEnergy;

    /// <summary>Seconds after a collect sequence starts at which it credits the energy, and the booster bonus follows.</summary>
    public const float CreditDelay = 1.5f;

    public string AdPlacementId = "rewardedViewAddEnergy";
    public int SecsPerEnergyUnit = 300;
    public bool DEBUG_SimulateNoAdAvailable;

    /// <summary>
    /// Shows and credits an amount of energy, never capped at the maximum: the main scene hands in the energy
    /// collect burst. Without one the amount is credited after the same wait, with nothing shown.
    /// </summary>
    [NonSerialized] public Func<int, IEnumerator>? CollectSequence;

    private Coroutine? refill;

    public bool IsAdAvailable => false;

    /// <summary>Sets the timer's reference time on the very first start and starts the refill checks.</summary>
    public virtual void Initialize()
    {
        if (!DataStore.HasKey(Key_LastEnergyRewarded)) DataStore.SetTime(Key_LastEnergyRewarded, Clock.Current.Now);
        if (refill is not null) StopCoroutine(refill);
        refill = StartCoroutine(RefillRoutine());
    }

    public void Refresh() => CheckEnergyTimer();

    public int GetEnergy() => 10;

    public bool SpendEnergy(int amount) => true;

    public void OnAddEnergyClicked() { }

    public void WatchAd() { }

    public void RewardedVideoAdRewardedEvent(string placement) { }

    private IEnumerator RefillRoutine()
    {
        while (true)
        {
            CheckEnergyTimer();
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Refills the units due since the last refill, up to what is missing; the rest of the wait is dropped.</summary>
    public void CheckEnergyTimer()
    {
        var elapsed = SecondsSinceLastEnergy();
        if (elapsed < SecsPerEnergyUnit) return;
        var data = GameDataManager.Instance;
        var missing = data.MaxEnergy - data.Energy;
        // Full: the reference time stays, so the first unit after spending may be due at once.
        if (missing <= 0) return;
        var units = (long)elapsed / SecsPerEnergyUnit;
        OnAdWatched((int)Math.Min(units, missing));
    }

    /// <summary>Time to the next unit, as "4M 59S "; empty while the clock stands before the last refill.</summary>
    public string GetEnergyETAText()
    {
        var elapsed = SecondsSinceLastEnergy();
        if (elapsed <= 0) return "";
        var remaining = Math.Clamp(SecsPerEnergyUnit - Math.Floor(elapsed), 0, 2.0 * SecsPerEnergyUnit);
        return UtilFunctions.FormatEtaText(remaining);
    }

    public void AddEnergy(int energyAmount, bool boost)
    {
        StartCoroutine(Collect(energyAmount));
        if (boost && Scoring.IsActive(BoostType.Energy)) Invoke(AddBoostedEnergy, CreditDelay);
    }

    public void AddBoostedEnergy() => StartCoroutine(Collect(Scoring.BoostBonus(BoostType.Energy)));

    private IEnumerator Collect(int amount) => (CollectSequence ?? CreditAfterWait)(amount);

    public void OnAdWatched(int energyAmount)
    {
        DataStore.SetTime(Key_LastEnergyRewarded, Clock.Current.Now);
        AddEnergy(energyAmount, true);
    }

    /// <summary>
    /// Measured between instants, not wall-clock readings, so a daylight-saving or time-zone change neither
    /// withholds nor hands out an hour of refills. A missing or unreadable reference reads as now.
    /// </summary>
    private double SecondsSinceLastEnergy()
    {
        var nowUtc = Clock.Current.UtcNow;
        var last = DataStore.GetTime(Key_LastEnergyRewarded, nowUtc);
        var lastUtc = last.Kind == DateTimeKind.Unspecified ? last : last.ToUniversalTime();
        return (nowUtc - lastUtc).TotalSeconds;
    }

    private static IEnumerator CreditAfterWait(int amount)
    {
        yield return new WaitForSeconds(CreditDelay);
        GameDataManager.Instance.Energy = Saturating.Add(GameDataManager.Instance.Energy, amount);
    }
}
