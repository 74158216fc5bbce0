/*
 * Tests which gift a map level or a count of completed levels offers, when a collected gift stays
 * away, and how gifts and their settings are written and checked. The constructor gives the
 * manager small fixed numbers: map packs from level 3 on, every 4 levels, and floating gifts from
 * count 2 and then on multiples of 5. The tests ask GetMapGift or GetFloatingGift, change soda
 * finds, collected flags or the active world, and ask again. The answer follows the saved state at
 * the time of the call, so the order of those changes matters.
 */
using Dunefall.Data;
using Dunefall.Engine;

namespace Dunefall.Tests.Data;

public sealed class GiftTests : PlayerDataFixture
{
    private readonly GiftManager gifts;

    public GiftTests()
    {
        // The host is created for its effect alone, as nothing keeps the instance; it comes before
        // the scene object that carries the manager.
        _ = new HeadlessHost();
        gifts = new SceneObject("Map").AddComponent<GiftManager>();
        gifts.Apply(new GiftSettings { FirstGift = 1, FirstCookieGift = 3, CookieGiftInterval = 4, FirstFloatingGift = 2, FloatingGiftInterval = 5 });
    }

    /// <summary>
    /// A soda gift has the amount 1 and an empty cookie list, so one check covers the whole gift.
    /// </summary>
    private static void AssertSoda(Gift? gift, SodaIds kind, int levelIndex)
    {
        Assert.NotNull(gift);
        Assert.Equal((GiftType.Soda, 1, kind, levelIndex), (gift.Type, gift.Amount, gift.SodaType, gift.LevelIndex));
        Assert.Empty(gift.Cookies);
    }

    /// <summary>
    /// The size is the amount per kind, not per pack: size 10 means two different kinds with 10
    /// cookies each.
    /// </summary>
    private static void AssertPack(Gift? gift, int size, int levelIndex)
    {
        Assert.NotNull(gift);
        Assert.Equal((GiftType.CookiePack, levelIndex), (gift.Type, gift.LevelIndex));
        Assert.Equal(2, gift.Cookies.Count);
        Assert.NotEqual(gift.Cookies[0].TypeId, gift.Cookies[1].TypeId);
        Assert.All(gift.Cookies, c => Assert.Equal(size, c.Amount));
    }

    [Fact]
    public void No_map_gift_before_the_first_node_and_the_first_gift_is_a_rainbow_soda_over_a_cookie_pack()
    {
        Assert.Null(gifts.GetMapGift(0));
        Assert.Null(gifts.GetMapGift(-3));
        // Moves the first gift onto level 3, where a cookie pack is due as well, to show which of
        // the two rules wins.
        gifts.FirstGift = 3;
        AssertSoda(gifts.GetMapGift(3), SodaIds.Rainbow, 3);
    }

    [Fact]
    public void Map_cookie_packs_fall_on_their_interval_with_the_same_two_kinds_per_level()
    {
        // Covers levels 2 to 15; packs start at 3 and repeat every 4, which gives 3, 7, 11 and 15.
        var levels = Enumerable.Range(2, 14).Where(i => gifts.GetMapGift(i) is { Type: GiftType.CookiePack }).ToArray();
        Assert.Equal(new[] { 3, 7, 11, 15 }, levels);
        foreach (var level in levels)
        {
            var gift = gifts.GetMapGift(level);
            AssertPack(gift, 10, level);
            // Asking again must give the same kinds in the same order, so the choice has to follow
            // from the level and not from a fresh draw per call.
            Assert.Equal(gift!.Cookies.Select(c => c.TypeId), gifts.GetMapGift(level)!.Cookies.Select(c => c.TypeId));
            Assert.All(gift.Cookies, c => Assert.True(Data.Gems.Types.Single(t => t.TypeId == c.TypeId).MinLevelIndex <= level));
        }
        // Over many levels the packs are not all alike.
        Assert.True(Enumerable.Range(3, 40).Select(i => string.Join(",", GiftManager.BuildCookiePack(i, 1).Select(c => c.TypeId))).Distinct().Count() > 3);
    }

    [Fact]
    public void A_soda_waits_on_its_level_until_found_and_pink_is_never_offered()
    {
        // Levels 5 and 6 lie off the 3, 7, 11 pattern, so no cookie pack can step in when the soda
        // is found or withheld.
        Data.Gems.GetSodaType(SodaIds.BlueDark)!.MinLevelIndex = 6;
        Data.Gems.GetSodaType(SodaIds.Pink)!.MinLevelIndex = 5;
        // Pink has to count as not found, or the empty level 5 could be put down to that.
        Data.Inventory.GetSodaItem(SodaIds.Pink).IsFound = false;
        AssertSoda(gifts.GetMapGift(6), SodaIds.BlueDark, 6);
        Data.Inventory.SetSodaFound(SodaIds.BlueDark);
        Assert.Null(gifts.GetMapGift(6));
        Assert.Null(gifts.GetMapGift(5));
        // A soda on a cookie level comes first; once found, the pack is back.
        Data.Gems.GetSodaType(SodaIds.Orange)!.MinLevelIndex = 7;
        AssertSoda(gifts.GetMapGift(7), SodaIds.Orange, 7);
        Data.Inventory.SetSodaFound(SodaIds.Orange);
        AssertPack(gifts.GetMapGift(7), 10, 7);
    }

    [Fact]
    public void A_collected_map_gift_never_returns()
    {
        // The flag is looked up on the next call: setting it hides the gift and clearing it brings
        // the gift back. Level 11 has no flag and reads as not collected.
        GiftManager.SetCollected(7, true);
        Assert.Null(gifts.GetMapGift(7));
        Assert.Equal(1, Storage.GetInt("mpc-7", -1));
        Assert.True(GiftManager.IsCollected(7));
        Assert.False(GiftManager.IsCollected(11));
        GiftManager.SetCollected(7, false);
        Assert.NotNull(gifts.GetMapGift(7));
    }

    [Fact]
    public void Each_world_keeps_its_own_map_gifts_and_the_first_keeps_the_keys_saves_have()
    {
        // world 0 took the gift at 7, as every save has it stored
        GiftManager.SetCollected(7, true);
        // World 0 keeps the plain key mpc-7, while a later world adds its number, as in mpc-w2-7.
        // Changing the plain form would make gifts that a save records as taken come back.
        Assert.Equal(1, Storage.GetInt("mpc-7", -1));
        Assert.Null(gifts.GetMapGift(7));

        // the later worlds build their own level there and still offer its gift
        Storage.SetInt(DataKeys.ActiveWorld, 2);
        AssertPack(gifts.GetMapGift(7), 10, 7);
        GiftManager.SetCollected(7, true);
        Assert.Equal(1, Storage.GetInt("mpc-w2-7", -1));
        Assert.Null(gifts.GetMapGift(7));
        Storage.SetInt(DataKeys.ActiveWorld, 1);
        Assert.NotNull(gifts.GetMapGift(7));
        // The second argument names the world outright; without it the active world in the store
        // decides.
        Assert.Equal((true, false, true), (GiftManager.IsCollected(7, 0), GiftManager.IsCollected(7, 1), GiftManager.IsCollected(7, 2)));

        // a later world's take leaves the first world's flags alone
        Storage.SetInt(DataKeys.ActiveWorld, 0);
        GiftManager.SetCollected(7, false);
        Assert.True(GiftManager.IsCollected(7, 2));
        Assert.False(Storage.HasKey("mpc-w0-7"));
    }

    [Fact]
    public void The_floating_gift_of_a_completed_levels_count_is_taken_once_whichever_world_reaches_it()
    {
        // the count runs over all worlds, so a world switch must not hand out the same count's gift again
        GiftManager.SetFloatingGiftCollected(3, true);
        Storage.SetInt(DataKeys.ActiveWorld, 2);
        // The rainbow soda is not found yet, so counts 3 and 4 would both offer one; the null at 3
        // comes from its flag.
        Assert.Null(gifts.GetFloatingGift(3));
        Assert.NotNull(gifts.GetFloatingGift(4));
    }

    [Fact]
    public void Floating_gifts_alternate_packs_and_rainbow_sodas_on_the_interval_once_the_rainbow_is_found()
    {
        // Without this find, every count from 2 on would offer a rainbow soda and hide the
        // interval.
        Data.Inventory.SetSodaFound(SodaIds.Rainbow);
        var offered = Enumerable.Range(0, 22)
            .Select(n => (n, gift: gifts.GetFloatingGift(n)))
            .Where(x => x.gift is not null)
            .ToArray();
        // After the first gift at 2 the interval runs from zero, not from there: 5, 10, 15, 20 and
        // not 7, 12, 17. Odd multiples of 5 give packs, even ones a soda.
        Assert.Equal(new[] { 2, 5, 10, 15, 20 }, offered.Select(x => x.n));
        AssertPack(offered[0].gift, 5, 2);
        AssertPack(offered[1].gift, 5, 5);
        AssertSoda(offered[2].gift, SodaIds.Rainbow, 10);
        AssertPack(offered[3].gift, 5, 15);
        AssertSoda(offered[4].gift, SodaIds.Rainbow, 20);

        GiftManager.SetFloatingGiftCollected(15, true);
        Assert.Null(gifts.GetFloatingGift(15));
        Assert.Equal(1, Storage.GetInt("fgc-15", -1));
        Assert.NotNull(gifts.GetFloatingGift(20));
    }

    [Fact]
    public void Until_the_rainbow_soda_is_found_every_count_from_the_first_offers_one()
    {
        Assert.Null(gifts.GetFloatingGift(1));
        // Counts 3, 4, 6 and 11 lie off the interval and still offer a soda, and 2 and 5 give one
        // in place of their pack.
        foreach (var n in new[] { 2, 3, 4, 5, 6, 10, 11 }) AssertSoda(gifts.GetFloatingGift(n), SodaIds.Rainbow, n);
        GiftManager.SetFloatingGiftCollected(3, true);
        Assert.Null(gifts.GetFloatingGift(3));
    }

    [Fact]
    public void A_gift_writes_its_fields_in_order_and_reads_back()
    {
        var gift = new Gift(3) { Type = GiftType.CookiePack, Cookies = { new CookiePackItem { TypeId = CookieIds.Cube, Amount = 10 } } };
        var json = System.Text.Json.JsonSerializer.Serialize(gift, DataStore.JsonOptions);
        // Kinds are written as numbers and unset fields are kept as 0, so renumbering an enum
        // would change what a stored gift means.
        Assert.Equal("""{"Type":2,"Amount":0,"LevelIndex":3,"SodaType":0,"Cookies":[{"TypeId":2,"Amount":10}]}""", json);
        var back = System.Text.Json.JsonSerializer.Deserialize<Gift>(json, DataStore.JsonOptions)!;
        Assert.Equal((GiftType.CookiePack, 3, CookieIds.Cube), (back.Type, back.LevelIndex, back.Cookies.Single().TypeId));
        // The default of -1 keeps a gift made without a level apart from level index 0.
        Assert.Equal(-1, new Gift().LevelIndex);
    }

    [Fact]
    public void A_pack_with_fewer_than_two_kinds_placed_is_a_named_data_error()
    {
        // Leaves Star as the one kind placed by level 9, with the others waiting until 50; a pack
        // needs two different kinds, so building it stops.
        foreach (var type in Data.Gems.Types) type.MinLevelIndex = type.TypeId == CookieIds.Star ? 0 : 50;
        var e = Assert.Throws<InvalidDataException>(() => GiftManager.BuildCookiePack(9, 10));
        Assert.Equal("Gems: a cookie pack for level 9 needs two cookie kinds placed by then, there are 1", e.Message);
    }

    [Fact]
    public void A_manager_left_unset_takes_the_shipped_gift_levels_and_bad_settings_are_refused()
    {
        var shipped = GiftSettings.LoadShipped();
        // Apply is not called on this manager, so its five values have to come from the shipped
        // settings by themselves.
        var fresh = new SceneObject("Map2").AddComponent<GiftManager>();
        Assert.Equal(
            (shipped.FirstGift, shipped.FirstCookieGift, shipped.CookieGiftInterval, shipped.FirstFloatingGift, shipped.FloatingGiftInterval),
            (fresh.FirstGift, fresh.FirstCookieGift, fresh.CookieGiftInterval, fresh.FirstFloatingGift, fresh.FloatingGiftInterval));
        // Guards the comparison above, which would also hold if both sides were zero throughout.
        Assert.True(shipped.FirstGift > 0);
        // Setting one interval leaves CookieGiftInterval at its default of 0, and the check names
        // that field.
        var e = Assert.Throws<InvalidDataException>(() => new GiftSettings { FloatingGiftInterval = 3 }.Check("gifts.json"));
        Assert.Equal("gifts.json: CookieGiftInterval must be above 0", e.Message);
    }
}
