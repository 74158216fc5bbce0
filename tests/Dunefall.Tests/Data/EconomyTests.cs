/*
 * Checks the coin wallet, the stored counters and current levels, the shipped economy data, and
 * the rules for its world list and gem kinds. The constructor puts an in-memory store into the
 * shared slot KeyValueStorage.Current, so a value written through a wallet or data manager can be
 * read back from the store by its key. That slot and the wallet's balance event are static and
 * outlive a test, so Dispose has to detach the handler and put in an empty store before the next
 * test starts.
 */
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;

namespace Dunefall.Tests.Data;

public sealed class EconomyTests : IDisposable
{
    private readonly MemoryStorage storage = new();
    private readonly CaptureLogSink log = new();
    /// <summary>
    /// Counts raises of the static Wallet.OnUpdateBalance; xUnit builds a new instance per test, so
    /// the count starts at 0 each time.
    /// </summary>
    private int balanceEvents;

    public EconomyTests()
    {
        KeyValueStorage.Current = storage;
        Wallet.OnUpdateBalance += CountBalanceEvent;
    }

    public void Dispose()
    {
        // A handler left on the static event would keep this instance alive and go on counting
        // raises from later tests.
        Wallet.OnUpdateBalance -= CountBalanceEvent;
        log.Dispose();
        KeyValueStorage.Current = new MemoryStorage();
    }

    private void CountBalanceEvent() => balanceEvents++;

    [Fact]
    public void A_fresh_wallet_holds_500_and_affords_exactly_that()
    {
        var wallet = new Wallet();
        Assert.Equal(500, wallet.GetCoins());
        Assert.True(wallet.CanAfford(500));
        Assert.False(wallet.CanAfford(501));
        Assert.Equal("500", wallet.CoinsText);
        Assert.False(storage.HasKey("coins")); // reading stores nothing
    }

    [Fact]
    public void Spending_the_whole_balance_leaves_zero_and_tells_the_displays_once()
    {
        var wallet = new Wallet();
        wallet.Spend(500);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, storage.GetInt("coins", -1));
        Assert.Equal(1, balanceEvents);
    }

    [Fact]
    public void Overspending_fails_and_changes_nothing()
    {
        DataStore.SetInt("coins", 30);
        // Reset after the balance is seeded, so the 0 expected below speaks for Spend alone.
        balanceEvents = 0;
        var wallet = new Wallet();
        var e = Assert.Throws<InvalidOperationException>(() => wallet.Spend(31));
        Assert.Equal("Trying to over spend", e.Message);
        Assert.Equal(30, wallet.GetCoins());
        Assert.Equal(0, balanceEvents);
    }

    [Fact]
    public void Adding_stores_and_raises_even_for_zero_and_a_negative_amount_may_go_below_zero()
    {
        var wallet = new Wallet();
        // Adding 0 turns the unstored default of 500 into a stored value and still raises the
        // event. Adding -600 then gives 500 - 600 = -100, because AddCoins has no floor where
        // Spend refuses.
        wallet.AddCoins(0);
        Assert.Equal(500, storage.GetInt("coins", -1));
        Assert.Equal(1, balanceEvents);
        wallet.AddCoins(-600);
        Assert.Equal(-100, wallet.GetCoins());
        Assert.True(log.Contains("DATA coins = -100"));
    }

    [Fact]
    public void Counters_read_their_defaults_and_the_current_level_advances_per_world()
    {
        var data = new GameDataManager();
        Assert.Equal(12, data.Energy);
        Assert.Equal(5, data.MaxEnergy);
        Assert.Equal((0, 1, 0, 0, 0), (data.Crowns, data.Spins, data.LevelsCompleted, data.LevelsPlayed, data.CookiesCollected));
        // World 2 has nothing stored and counts from 0: the first advance stores 1, the second 2,
        // while world 0 still reads 0.
        data.AdvanceCurrentLevel(2);
        Assert.Equal(1, storage.GetInt("world2current", -1));
        Assert.True(log.Contains("DATA world2current = 1"));
        data.AdvanceCurrentLevel(2);
        Assert.Equal(2, data.GetCurrentLevel(2));
        Assert.Equal(0, data.GetCurrentLevel(0));
        data.LevelsPlayed += 3;
        Assert.Equal(3, storage.GetInt("levelsPlayed", -1));
    }

    [Fact]
    public void The_shipped_economy_loads_with_every_kind_and_three_worlds()
    {
        var data = GameDataManager.LoadShipped();
        Assert.Equal(new[] { 0, 2, 1 }, data.Worlds.Select(w => w.Id)); // as their levels are numbered: 1-…, 2-…, 3-…
        Assert.True(data.Worlds[1].PriceToUnlock > 0 && data.Worlds[2].PriceToUnlock > data.Worlds[1].PriceToUnlock);
        Assert.Equal(10, data.Gems.Types.Count);
        Assert.All(data.Gems.Types, t => Assert.NotEmpty(t.SpriteByLevel));
        Assert.NotEmpty(data.Scoring.coinsForCookieByLevel);
    }

    /// <summary>
    /// A row lists worlds as Id:VisibleAfterLevel:PriceToUnlock in list order, and the ids have to
    /// run 0, 2, 1. In the second row the price falls from 300 to 200 although world 1 opens later,
    /// at 9 after 5. In the third the price rises but the opening level drops from 9 to 5. Neither
    /// value may fall along the list.
    /// </summary>
    [Theory]
    [InlineData("0:0:0 1:5:100 2:9:200", "the list must follow that numbering")]  // world 1 shows as 3-…, not second
    [InlineData("0:0:0 2:5:300 1:9:200", "opens sooner or costs less")]
    [InlineData("0:0:0 2:9:100 1:5:200", "opens sooner or costs less")]
    [InlineData("0:0:0 2:5:100 2:9:200", "is listed twice")]
    [InlineData("0:0:0 2:5:100 3:9:200", "expected 0 to 2")]
    [InlineData("2:0:0 0:5:100 1:9:200", "the list must follow that numbering")]
    public void A_world_list_out_of_step_with_the_level_numbers_or_the_unlock_order_is_refused(string worlds, string message)
    {
        var data = new GameDataManager();
        foreach (var w in worlds.Split(' ').Select(x => x.Split(':').Select(int.Parse).ToArray()))
            data.Worlds.Add(new WorldInfo { Id = w[0], VisibleAfterLevel = w[1], PriceToUnlock = w[2] });
        var e = Assert.Throws<InvalidDataException>(() => data.CheckWorlds("economy.json"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("economy.json: Worlds[", e.Message);
    }

    [Fact]
    public void Gems_clamp_levels_and_list_soda_kinds_in_order()
    {
        var gems = GameDataManager.LoadShipped().Gems;
        var three = gems.Types.Find(t => t.TypeId == CookieIds.Heart)!;
        var pictures = three.SpriteByLevel;
        // A level outside the list takes the nearest end: 99 gives the last picture, -4 the first,
        // and level 7 with three icon sizes gives 110.
        Assert.Same(pictures[^1], gems.GetSprite(CookieIds.Heart, 99));
        Assert.Same(pictures[0], gems.GetSprite(CookieIds.Heart, -4));
        gems.IconSizesByLevel = new() { 90, 100, 110 };
        Assert.Equal(110, gems.GetIconSizeByLevel(7));
        // The kind passed in is left out of the result: Rainbow is number 9, so kinds 0 to 8 come
        // back in number order.
        var sodas = gems.GetSodaTypes(SodaIds.Rainbow);
        Assert.Equal(Enumerable.Range(0, 9), sodas.Select(s => (int)s!.TypeId));
        // The list names the level an ad upgrade leads to. With 3 in it, level 2 qualifies and
        // level 3, which leads to 4, does not.
        three.AdUpgradeableLevels = new() { 3 };
        Assert.True(gems.IsAdUpgradeable(CookieIds.Heart, 2));
        Assert.False(gems.IsAdUpgradeable(CookieIds.Heart, 3));
    }

    [Fact]
    public void A_gems_asset_missing_a_kind_is_refused_by_name()
    {
        var gems = new Gems { IconSizesByLevel = new() { 1 } };
        // Kind 4 is Heart, so the other nine are present and the message has to name that one.
        for (var i = 0; i < 10; i++) if (i != 4) gems.Types.Add(new GemType { TypeId = (CookieIds)i });
        var e = Assert.Throws<InvalidDataException>(() => gems.Prepare("gems.json"));
        Assert.Equal("gems.json: Types has no entry for cookie kind Heart", e.Message);
    }
}
