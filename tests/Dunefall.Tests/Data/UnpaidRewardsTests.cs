/*
 * Plays out a reward that is claimed, flies to its counter and may be cut off by a kill before it
 * is credited. A collect routine records what is owed when it starts and settles it when it
 * credits the reward; UnpaidRewards.PayOutstanding pays whatever is still listed at the next
 * start. The tests use real files in a temporary folder, because a restart is imitated by opening
 * new storage on that folder and dropping the data manager. Application.DataFolder,
 * KeyValueStorage.Current and the manager instance are static, so the constructor sets them and
 * Dispose puts memory storage back.
 */
using System.Collections;
using System.Numerics;
using Dunefall.Collect;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.Data;

/// <summary>
/// A reward claimed a moment before the game is killed: the claim and the reward reach the disk together, and the
/// next start pays what the burst never credited, once.
/// </summary>
public sealed class UnpaidRewardsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-unpaid-").FullName;
    /// <summary>
    /// At 0.05 s a frame, the half second used for a reward in flight is ten frames.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly CaptureLogSink log = new();
    private readonly Runner runner;

    /// <summary>
    /// Gives the tests a scene component to start a collect routine on, so that stepping the host
    /// moves it forward.
    /// </summary>
    private sealed class Runner : Component
    {
        public void Run(IEnumerator routine) => StartCoroutine(routine);
    }

    public UnpaidRewardsTests()
    {
        // The folder and the storage must be in place before the old manager is dropped, because
        // the next use of Instance builds a new one from them.
        Application.DataFolder = folder;
        KeyValueStorage.Current = new FileStorage(folder);
        GameDataManager.Loader = GameDataManager.LoadShipped;
        GameDataManager.SetInstance(null);
        new SceneObject("DataStoreQuitListener").AddComponent<DataStoreQuitListener>();
        runner = new SceneObject("Runner").AddComponent<Runner>();
        // Reading a property is enough to create the manager now, before the first frame and
        // before a test takes its starting amounts.
        _ = GameDataManager.Instance.Inventory;
        host.Step();
    }

    public void Dispose()
    {
        if (DataStoreQuitListener.Instance) EngineObject.DestroyImmediate(DataStoreQuitListener.Instance!.SceneObject);
        GameDataManager.SetInstance(null);
        // Storage moves to memory before the folder is deleted, so later writes do not go to a
        // folder that no longer exists.
        KeyValueStorage.Current = new MemoryStorage();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Looks the manager up on each use. A stored reference would still point at the old manager
    /// after KillAndStartAgain and hide what was really read from disk.
    /// </summary>
    private static GameDataManager Data => GameDataManager.Instance;

    /// <summary>The process is gone: the next one reads only what reached the disk, and starts by paying what is owed.</summary>
    private static void KillAndStartAgain()
    {
        // The order matters: new storage first, then no manager, then payment, so that the payment
        // loads the manager from disk and not from values left in memory.
        KeyValueStorage.Current = new FileStorage(Application.DataFolder);
        GameDataManager.SetInstance(null);
        UnpaidRewards.PayOutstanding();
    }

    public static TheoryData<string> Claims => new() { "coins", "coin gift", "energy gift", "cookie pack", "rainbow gift" };

    /// <summary>
    /// Builds one kind of claim and returns its routine not yet run, a way to read the matching
    /// counter, and the expected gain. The counter is a function because it is read again after the
    /// restart, when the manager is a different object.
    /// </summary>
    private static (IEnumerator routine, Func<int> measure, int gain) Claim(string what)
    {
        var origin = Vector3.Zero;
        switch (what)
        {
            case "coins":
                return (CollectRoutines.CollectCoinsRoutine(300, origin, null), () => Data.Wallet.GetCoins(), 300);
            case "coin gift":
                var pack = new Gift(4) { Type = GiftType.Coins, Amount = 1 };
                // The amount is a pack index here, so the gain has to come from the scoring table.
                return (CollectRoutines.CollectGiftRoutine(pack, origin, null), () => Data.Wallet.GetCoins(), Data.Scoring.GetCoinsForMapGift(pack));
            case "energy gift":
                return (CollectRoutines.CollectGiftRoutine(new Gift(4) { Type = GiftType.Energy, Amount = 7 }, origin, null), () => Data.Energy, 7);
            case "cookie pack":
                var cookies = new Gift(4) { Type = GiftType.CookiePack };
                cookies.Cookies.Add(new CookiePackItem { TypeId = CookieIds.Heart, Amount = 3 });
                return (CollectRoutines.CollectGiftRoutine(cookies, origin, null), () => Data.Inventory.GetItem(CookieIds.Heart).Count, 3);
            // Takes "rainbow gift", and would also take a misspelled name, so a new entry in
            // Claims needs its own case.
            default:
                return (CollectRoutines.CollectGiftRoutine(new Gift(4) { Type = GiftType.Soda, SodaType = SodaIds.Rainbow, Amount = 2 }, origin, null),
                    () => Data.Inventory.RainbowSodaCount, 2);
        }
    }

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_kill_while_the_reward_flies_pays_it_at_the_next_start_and_only_once(string what)
    {
        var (routine, measure, gain) = Claim(what);
        var before = measure();
        GiftManager.SetCollected(4, true); // the claim, made in the same frame as the burst starts
        runner.Run(routine);
        host.RunSeconds(0.5f); // in flight, not yet credited
        Assert.Equal(before, measure());

        KillAndStartAgain();
        // Both halves must survive together: the gift stays collected, so it cannot be claimed
        // again, and its reward has arrived.
        Assert.True(GiftManager.IsCollected(4));
        Assert.Equal(before + gain, measure());
        Assert.Empty(UnpaidRewards.Outstanding);

        // A payment that was not crossed out on disk would show here as the gain added twice.
        KillAndStartAgain();
        Assert.Equal(before + gain, measure());
    }

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_burst_that_ends_leaves_nothing_owed_for_the_next_start(string what)
    {
        var (routine, measure, gain) = Claim(what);
        var before = measure();
        runner.Run(routine);
        // Two seconds are enough for the burst to finish and credit the reward, so the restart
        // below must find nothing to add.
        host.RunSeconds(2f);
        Assert.Equal(before + gain, measure());

        KillAndStartAgain();
        Assert.Equal(before + gain, measure());
    }

    [Fact]
    public void A_part_paid_is_crossed_out_and_the_rest_stays_owed()
    {
        var ticket = UnpaidRewards.Owe(new Reward { Coins = 100, Crowns = 4 });
        var coins = Data.Wallet.GetCoins();
        // Paying part of a ticket credits that part and takes it off the entry: 100 coins and 4
        // crowns become 100 coins and 0 crowns.
        UnpaidRewards.Pay(ticket, new Reward { Crowns = 4 });
        Assert.Equal(4, Data.Crowns);
        var left = Assert.Single(UnpaidRewards.Outstanding);
        Assert.Equal((100, 0), (left.Coins, left.Crowns));
        UnpaidRewards.Pay(ticket, new Reward { Coins = 100 });
        Assert.Empty(UnpaidRewards.Outstanding);
        Assert.Equal(coins + 100, Data.Wallet.GetCoins());
        // The list is empty at this point, so a ticket number worked out from the entries still
        // listed could repeat the old one.
        var next = UnpaidRewards.Owe(new Reward { Coins = 7 });
        Assert.NotEqual(ticket, next); // a paid ticket is never handed out again
        UnpaidRewards.Pay(ticket); // a ticket paid in full pays nothing more
        UnpaidRewards.Forget(ticket);
        Assert.Equal(coins + 100, Data.Wallet.GetCoins());
        // The entry left is the new one for 7 coins; calls with the old ticket must not touch it.
        Assert.Single(UnpaidRewards.Outstanding);
    }

    [Fact]
    public void An_edited_list_can_take_nothing_away_and_pays_what_is_sound()
    {
        // Only the 3 crowns in this entry are sound. The coins and one cookie amount are negative,
        // and the soda kind and cookie type 77 are unknown. Bad parts are dropped one by one, so
        // the entry still counts as 1 paid and leaves the list.
        DataStore.SetString(UnpaidRewards.Key, "[{\"Id\":1,\"Coins\":-500,\"Crowns\":3,\"SodaFound\":42,\"Cookies\":[{\"TypeId\":77,\"Amount\":5},{\"TypeId\":1,\"Amount\":-9}]}]");
        var coins = Data.Wallet.GetCoins();
        var cookies = Data.Inventory.GetItem(CookieIds.Cloud).Count;
        Assert.Equal(1, UnpaidRewards.PayOutstanding());
        Assert.Equal(coins, Data.Wallet.GetCoins());
        Assert.Equal(3, Data.Crowns);
        Assert.Equal(cookies, Data.Inventory.GetItem(CookieIds.Cloud).Count);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("negative coins", StringComparison.Ordinal) && m.Contains("unknown soda kind", StringComparison.Ordinal));
        Assert.Empty(UnpaidRewards.Outstanding);
    }

    [Fact]
    public void A_damaged_list_is_set_aside_and_the_game_goes_on()
    {
        // This text cannot be parsed, so nothing is paid. It is kept unchanged under DamagedKey,
        // and the normal key must then accept new entries again.
        DataStore.SetString(UnpaidRewards.Key, "{not a list");
        var coins = Data.Wallet.GetCoins();
        Assert.Equal(0, UnpaidRewards.PayOutstanding());
        Assert.Equal(coins, Data.Wallet.GetCoins());
        Assert.Equal("{not a list", DataStore.GetString(UnpaidRewards.DamagedKey, ""));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(UnpaidRewards.Key, StringComparison.Ordinal));
        UnpaidRewards.Owe(new Reward { Coins = 5 });
        Assert.Single(UnpaidRewards.Outstanding);
    }
}
