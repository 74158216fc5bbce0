using Dunefall.Engine;

namespace Dunefall.Services;

/// <summary>
/// The rewarded-advertisement contract screens build on. No advertisement is ever available and watching never
/// calls back, so a reward offered for an advertisement is never granted.
/// </summary>
public class WatchAdButton : Component
{
    /// <summary>Placement name of the advertisement.</summary>
    public string Placement = "rewardedVideo";

    public bool IsAdAvailable => false;

    /// <summary>Does nothing: <paramref name="callback"/> (which takes the placement) is never called.</summary>
    public void WatchAd(Action<string> callback) { }
}
