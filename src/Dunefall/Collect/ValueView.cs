using System.Globalization;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Collect;

/// <summary>
/// A counter of the top bar: a number with an icon, the icon being where collect bursts fly to. For now it shows
/// its source each frame; the count-up on balance changes and the colouring come with the collect animations.
/// </summary>
public class ValueView : Component
{
    public Text? valueText;
    /// <summary>The icon; flight target of collect bursts.</summary>
    public Transform? icon;
    public float currentValue;

    public virtual float GetValue() => throw new NotImplementedException("ValueView has no source; use a concrete view");

    protected override void Update()
    {
        currentValue = GetValue();
        if (valueText is not null) valueText.Value = ((int)currentValue).ToString(CultureInfo.InvariantCulture);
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
