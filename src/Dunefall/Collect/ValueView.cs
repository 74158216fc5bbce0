using System.Globalization;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;

namespace Dunefall.Collect;

/// <summary>
/// A counter of the top bar: a number with an icon, the icon being where collect bursts fly to. It shows its
/// source each frame, counts up over a second when the wallet announces a change, and turns red at zero or less.
/// </summary>
public class ValueView : Component
{
    public const float CountUpTime = 1f;
    public static readonly Color Positive = Color.White;
    public static readonly Color Empty = Color.FromHex("#FF4B4B");

    public Text? valueText;
    /// <summary>The icon; flight target of collect bursts.</summary>
    public Transform? icon;
    public float currentValue;
    [NonSerialized] public Tween? runningValueTween;

    public virtual float GetValue() => throw new NotImplementedException("ValueView has no source; use a concrete view");

    protected override void OnEnable()
    {
        Wallet.OnUpdateBalance -= OnUpdateBalance;
        Wallet.OnUpdateBalance += OnUpdateBalance;
    }

    protected override void OnDisable() => Wallet.OnUpdateBalance -= OnUpdateBalance;

    protected override void OnDestroy() => Wallet.OnUpdateBalance -= OnUpdateBalance;

    protected override void Update()
    {
        var value = GetValue();
        if (runningValueTween is null) currentValue = value;
        if (valueText is null) return;
        valueText.Value = ((int)currentValue).ToString(CultureInfo.InvariantCulture);
        var color = currentValue <= 0 ? Empty : Positive;
        if (valueText.Color != color) valueText.Color = color;
    }

    /// <summary>Counts from the value shown now to the source value; a running count-up stops where it stands.</summary>
    public void AnimateCoinValue()
    {
        runningValueTween?.Kill();
        Tween? tween = null;
        tween = Tween.To(() => currentValue, v => currentValue = v, GetValue(), CountUpTime).SetTarget(this)
            .OnComplete(() => { if (ReferenceEquals(runningValueTween, tween)) runningValueTween = null; });
        runningValueTween = tween;
    }

    public void OnUpdateBalance()
    {
        // The wallet's event is shared by every counter and the code that changed the balance: one broken view
        // must neither stop the others nor fail the payment.
        try { AnimateCoinValue(); }
        catch (Exception e) { Log.Error(e.Message, this); }
    }
}

/// <summary>The wallet's coins.</summary>
public class ValueViewCoins : ValueView
{
    public override float GetValue() => GameDataManager.Instance.Wallet.GetCoins();
}

/// <summary>The player's crowns.</summary>
public class ValueViewCrowns : ValueView
{
    public override float GetValue() => GameDataManager.Instance.Crowns;
}

/// <summary>The player's energy; it steps aside when energy is practically unlimited.</summary>
public class ValueViewEnergy : ValueView
{
    public const int UnlimitedAbove = 1000000;

    public EnergyManager? energyManager;

    public override float GetValue() => energyManager is null ? 0 : energyManager.GetEnergy();

    protected override void Update()
    {
        base.Update();
        if (energyManager is not null && energyManager.GetEnergy() > UnlimitedAbove) SceneObject.SetActive(false);
    }
}
