/*
 * Checks how a reward slot counts collected cookies up towards the inventory target. The slot is
 * put together by hand from bare scene objects, and its animation runs as a coroutine on a
 * headless host with frames of 0.05 s. The test samples what the slot shows before each frame and
 * compares the sequence of distinct states, so it covers both the order of the steps and the
 * moment the count stops.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Meta.Rewards;
using Dunefall.Tests.Data;

namespace Dunefall.Tests.Meta.Rewards;

public sealed class GemRewardItemTests : PlayerDataFixture
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);

    private static Text Label(SceneObject parent, string name) => new SceneObject(name, parent.Transform).AddComponent<Text>();

    private GemRewardItem Slot()
    {
        var slot = new SceneObject("Slot").AddComponent<GemRewardItem>();
        slot.icon = new SceneObject("Icon", slot.Transform).AddComponent<Image>();
        slot.collectedCountText = Label(slot.SceneObject, "Collected");
        slot.countText = Label(slot.SceneObject, "Count");
        slot.targetCountText = Label(slot.SceneObject, "Target");
        slot.fullText = Label(slot.SceneObject, "Full").SceneObject;
        var bar = new SceneObject("Bar", slot.Transform).AddComponent<ProgressBar>();
        bar.progress = RectTransform.Create("Fill", bar.Transform);
        bar.maxWidth = 100;
        slot.countProgress = bar;
        return slot;
    }

    [Fact]
    public void A_kind_two_below_its_target_counts_two_steps_then_shows_full_and_stops()
    {
        var item = Data.Inventory.GetItem(CookieIds.Moon);
        item.Level = 0;
        // The target at level 0 is 15, so 13 leaves room for two of the five collected.
        item.Count = 13;
        var slot = Slot();
        slot.Initialize(null!, new GemCollectInfo(CookieIds.Moon, 5, 100));
        Assert.Equal("x5", slot.collectedCountText!.Value);
        Assert.False(slot.countProgress!.SceneObject.ActiveSelf);
        Assert.Equal(Data.Gems.GetIconSizeByLevel(0), slot.icon!.RectTransform.SizeDelta.X);

        var seen = new List<string>();
        var done = false;
        // The wrapper waits for the slot's own routine and then raises done, which gives the loop
        // below a sign to stop on.
        slot.StartCoroutine(Run());
        IEnumerator<object?> Run()
        {
            yield return slot.AnimateCollectToInventory();
            done = true;
        }
        void Look()
        {
            // Count and target join to a text such as 13/15. A state lasting several frames is
            // recorded once, because a repeat of the last entry is dropped.
            var shown = slot.fullText!.ActiveSelf ? "full" : slot.countText!.Value + slot.targetCountText!.Value;
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
        }
        // Forty frames cap the wait at 2 s, so a routine that hangs fails on done instead of
        // looping on.
        for (var i = 0; i < 40 && !done; i++)
        {
            Look();
            host.Step();
        }
        // The loop looks before it steps, so the state left by the last step needs one more look.
        Look();
        Assert.True(done);
        Assert.Equal(new[] { "13/15", "14/15", "full" }, seen);
        Assert.Equal(100f, slot.countProgress.progress!.SizeDelta.X, 3);
        Assert.Equal(13, item.Count); // counting shows, crediting is the screen's
        // Two steps of 0.2 s and 0.1 s of slack give 0.5 s, while five steps would take 1 s.
        Assert.True(host.Frames * host.FrameTime < 0.2f * 2 + 0.1f); // stopped at the target, not after five steps
    }
}
