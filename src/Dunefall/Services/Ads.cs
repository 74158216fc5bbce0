using Dunefall.Engine;
using Dunefall.Engine.Resources;

namespace Dunefall.Services;

/// <summary>
/// Settings of the advertisement network. No network is connected, so nothing is initialized and no advertisement
/// is ever shown; the values come from "services/ads.json" so a network added later finds them there.
/// </summary>
public class Ads : Component
{
    public const string SettingsName = "services/ads.json";

    public string GameIdIOS = "";
    public string GameIdAndroid = "";
    public bool TestMode = true;
    public bool DestroyBannerOnHide = true;
    public string BannerPlacementId = "LevelCompleted";
    public bool ShowBannerAds;

    protected override void Awake()
    {
        if (!ContentResources.Exists(SettingsName)) return;
        try
        {
            Apply(LoadSettings());
        }
        catch (InvalidDataException e)
        {
            // Advertising is inert: a bad settings file must not stop the game.
            Log.Error(e.Message, this);
        }
    }

    public static AdsSettings LoadSettings() => ContentResources.LoadJson<AdsSettings>(SettingsName);

    internal void Apply(AdsSettings settings)
    {
        GameIdIOS = settings.GameIdIOS ?? "";
        GameIdAndroid = settings.GameIdAndroid ?? "";
        TestMode = settings.TestMode;
        DestroyBannerOnHide = settings.DestroyBannerOnHide;
        BannerPlacementId = settings.BannerPlacementId ?? "LevelCompleted";
        ShowBannerAds = settings.ShowBannerAds;
    }
}

/// <summary>The layout of "services/ads.json".</summary>
public sealed class AdsSettings
{
    public string? GameIdIOS = "";
    public string? GameIdAndroid = "";
    public bool TestMode = true;
    public bool DestroyBannerOnHide = true;
    public string? BannerPlacementId = "LevelCompleted";
    public bool ShowBannerAds;
}

/// <summary>Listener for advertisement impressions. Nothing is registered, so the callback never runs.</summary>
public static class AdImpressionHook
{
    public static void ListenForImpressions(Action<string> callback) { }
}
