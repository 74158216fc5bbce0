/*
 * Checks the Ads component's settings and that WatchAdButton never has an advertisement to show.
 * The settings are read from services/ads.json under the content root when the component is added,
 * so the root has to be set beforehand. Storage and the content root are shared static state,
 * which each test sets for itself.
 */
using Dunefall.Engine;
using Dunefall.Engine.Resources;
using Dunefall.Engine.Storage;
using Dunefall.Services;

namespace Dunefall.Tests.Services;

public sealed class AdsTests
{
    [Fact]
    public void The_settings_come_from_content_and_no_advertisement_is_ever_offered()
    {
        var storage = new MemoryStorage();
        KeyValueStorage.Current = storage;
        var host = new HeadlessHost();
        var ads = new SceneObject("Ads").AddComponent<Ads>();
        // Checks the form only, seven digits, so the id in the content can change.
        Assert.Matches("^[0-9]{7}$", ads.GameIdAndroid);
        Assert.Equal("", ads.GameIdIOS);
        Assert.True(ads.TestMode);
        Assert.Equal("LevelCompleted", ads.BannerPlacementId);
        Assert.False(ads.ShowBannerAds);

        var button = new SceneObject("Watch").AddComponent<WatchAdButton>();
        var rewarded = 0;
        var impressions = 0;
        AdImpressionHook.ListenForImpressions(_ => impressions++);
        button.WatchAd(_ => rewarded++);
        // A hundred frames give a delayed reward or impression time to arrive before the zero
        // counts are checked.
        host.Step(100);
        Assert.False(button.IsAdAvailable);
        Assert.Equal("rewardedVideo", button.Placement);
        Assert.Equal(0, rewarded);
        Assert.Equal(0, impressions);
        Assert.Equal(0, storage.Count);
    }

    [Fact]
    public void A_broken_settings_file_is_reported_and_the_game_goes_on()
    {
        var root = Directory.CreateTempSubdirectory("dunefall-content-").FullName;
        var previous = ContentResources.ContentRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "services"));
            // The JSON breaks off before its closing brace, so parsing fails and the id stays
            // empty.
            File.WriteAllText(Path.Combine(root, "services", "ads.json"), "{\"GameIdAndroid\": 12");
            ContentResources.ContentRoot = root;
            using var log = new CaptureLogSink();
            _ = new HeadlessHost();
            var ads = new SceneObject("Ads").AddComponent<Ads>();
            Assert.Equal("", ads.GameIdAndroid);
            Assert.StartsWith("Content file 'services/ads.json' is not a valid AdsSettings", Assert.Single(log.Messages(LogLevel.Error)));
        }
        finally
        {
            // The root is restored before the temporary directory it pointed to is deleted.
            ContentResources.ContentRoot = previous;
            Directory.Delete(root, recursive: true);
        }
    }
}
