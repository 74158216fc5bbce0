/*
 * Checks when progress is saved: changes made during a frame stay in memory, and the quit
 * listener's end-of-frame work writes them out together. The constructor installs a store that
 * counts real writes, adds the listener and steps one frame to get the setup writes out of the
 * way. The theory then makes one kind of change, expects no write before the step, one after it
 * and no more over 100 idle frames.
 */
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;

namespace Dunefall.Tests.Data;

/// <summary>Progress reaches disk at the end of the frame it was made in, in one write, and idle frames write nothing.</summary>
public sealed class ProgressSaveTests : PlayerDataFixture
{
    private sealed class CountingStorage : MemoryStorage
    {
        public int Writes;

        public override void Flush()
        {
            // Only a flush with unsaved changes counts as a write, so idle flushes are ignored.
            // `IsDirty` has to be read before the base call, which writes the changes out.
            if (IsDirty) Writes++;
            base.Flush();
        }
    }

    private readonly CountingStorage counting = new();
    private readonly HeadlessHost host = new();

    public ProgressSaveTests()
    {
        // Replaces the fixture's own store. This must come before the first use of `Data`, so that
        // the player data is loaded from and saved to the counting store.
        KeyValueStorage.Current = counting;
        new SceneObject("DataStoreQuitListener").AddComponent<DataStoreQuitListener>();
        _ = Data.Inventory; // the starting inventory is stored on first use
        host.Step();
        // Reset only after the step, or the write of the starting inventory would be counted
        // against the event under test.
        counting.Writes = 0;
    }

    public override void Dispose()
    {
        // The listener goes first, while this test's store is still the current one, and before
        // the base class swaps the store.
        EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        base.Dispose();
    }

    /// <summary>
    /// Each name must match a case label in the test below. A name without a case changes nothing,
    /// and the test then fails for want of a write.
    /// </summary>
    public static TheoryData<string> Events => new() { "upgrade bought", "cookies collected", "world unlocked", "soda unlocked", "rainbow sodas won", "coins credited", "level counted", "language chosen", "tutorial seen" };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_progress_event_is_written_once_at_the_end_of_its_frame(string what)
    {
        var data = Data;
        switch (what)
        {
            case "upgrade bought":
                // An upgrade touches both the inventory and the wallet, and the two must reach
                // disk in the same write, so that a save cannot hold one without the other.
                var item = data.Inventory.GetItem(CookieIds.Moon);
                item.Upgrade();
                data.Wallet.Spend(100);
                break;
            case "cookies collected":
                // Ten separate additions and a counter change show that writes are gathered per
                // frame and not made per change.
                for (var i = 0; i < 10; i++) data.Inventory.Add(CookieIds.Star, 1);
                data.CookiesCollected += 10;
                break;
            case "world unlocked":
                new SceneObject("World").AddComponent<GameWorld>().State = GameWorld.Unlocked;
                break;
            case "soda unlocked":
                data.Inventory.SetSodaUnlocked(SodaIds.Red);
                data.Inventory.SelectedSodaType = SodaIds.Red;
                break;
            case "rainbow sodas won":
                data.Inventory.RainbowSodaCount += 3;
                break;
            case "coins credited":
                data.Wallet.AddCoins(250);
                break;
            case "level counted":
                data.LevelsPlayed += 1;
                data.AdvanceCurrentLevel(0);
                break;
            case "language chosen":
                Dunefall.Services.Translations.SetLanguageNum(2);
                break;
            case "tutorial seen":
                Dunefall.Meta.Tutorials.TutorialBase.Set(DataKeys.SodaTutorial, true);
                break;
        }
        // Catches code that flushes straight away instead of leaving it to the end of the frame.
        Assert.Equal(0, counting.Writes);
        host.Step();
        Assert.Equal(1, counting.Writes);
        host.Step(100);
        Assert.Equal(1, counting.Writes);
    }
}
