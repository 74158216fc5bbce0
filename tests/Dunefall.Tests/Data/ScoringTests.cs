/*
 * Checks the arithmetic that turns stars, soda, cookies, gifts and boosters into crowns and coins.
 * The tests of plain sums build their own Scoring with small tables, so their expected numbers do
 * not depend on shipped data. The booster and double-reward tests work on the shared Data.Scoring
 * instead, because the static Scoring methods read that same object, along with building levels
 * from DataStore. Those tests therefore change the shared state first and call the static method
 * afterwards.
 */
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Gameplay;

namespace Dunefall.Tests.Data;

public sealed class ScoringTests : PlayerDataFixture
{
    /// <summary>
    /// One base entry is enough for the cookie rows, which go up to level 20. Two packs make 1 the
    /// last valid pack index, which the missing-pack test relies on.
    /// </summary>
    private static Scoring WithBase(int coins) => new() { coinsForCookieByLevel = [coins], mapGiftCoinPacks = [100, 300] };

    [Theory]
    [InlineData(3, 100, 6)]
    [InlineData(0, 100, 2)]
    [InlineData(2, 99, 2)]
    [InlineData(1, 0, 1)]
    [InlineData(3, 120, 6)]
    [InlineData(4, 50, 0)]
    [InlineData(-1, 100, 2)]
    public void Crowns_come_from_stars_with_two_more_for_all_the_soda(int stars, int soda, int crowns)
    {
        // Three stars are worth 4 crowns, not 3: the row (3, 100) gives 4 + 2 = 6. The bonus needs
        // at least 100, so 99 adds nothing and 120 adds the same 2. A star count outside the
        // range, 4 or -1, earns no crowns for stars but can still get the bonus.
        var game = new SceneObject("Game").AddComponent<Game>();
        game.Stars = stars;
        game.SodaPercentage = soda;
        Assert.Equal(crowns, new Scoring().GetCrownsForGame(game));
    }

    /// <summary>
    /// The sum is base plus half the base times the level, cut to a whole number, then times the
    /// count. Base 10 at level 3 gives 10 + 15 = 25, and four cookies give 100.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 0)]
    [InlineData(10, 0, 1, 10)]
    [InlineData(10, 1, 1, 15)]
    [InlineData(10, 3, 4, 100)]
    [InlineData(7, 1, 1, 10)]  // 10.5 per cookie, truncated
    [InlineData(7, 1, 2, 20)]  // truncated per cookie, not on the total
    [InlineData(20, 20, 3, 660)]
    public void Cookie_coins_add_half_the_base_per_level_and_truncate_per_cookie(int baseCoins, int level, int count, int coins)
        => Assert.Equal(coins, WithBase(baseCoins).GetCoinsForCookie(level, count));

    [Fact]
    public void Soda_coins_use_the_rainbow_multiplier_only_for_the_rainbow_soda()
    {
        var scoring = new Scoring();
        // At multiplier 1 a percentage of 80 pays 4000, so one percent is worth 50 coins; the
        // rainbow multiplier raises that tenfold.
        Assert.Equal(4000, scoring.GetCoinsForSoda(80, scoring.GetSodaMultiplier(SodaIds.Pink)));
        Assert.Equal(40000, scoring.GetCoinsForSoda(80, scoring.GetSodaMultiplier(SodaIds.Rainbow)));
        Assert.All(Enum.GetValues<SodaIds>().Where(s => s != SodaIds.Rainbow), s => Assert.Equal(1, scoring.GetSodaMultiplier(s)));
        Assert.Equal(0.5f * 7, Scoring.GetUpgradeGain(7));
    }

    [Fact]
    public void Map_gift_coins_come_from_the_pack_and_a_missing_pack_is_named()
    {
        var scoring = WithBase(10);
        // For a coin gift, Amount is a zero-based pack index and not a number of coins, so 1 picks
        // the second pack, 300.
        Assert.Equal(300, scoring.GetCoinsForMapGift(new Gift { Type = GiftType.Coins, Amount = 1 }));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => scoring.GetCoinsForPack(2));
        Assert.Contains("2 map gift coin packs, no pack 2", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => scoring.GetCoinsForPack(-1));
        // A Scoring without a coin table must raise a data error rather than quietly pay 0.
        Assert.Throws<InvalidDataException>(() => new Scoring().GetCoinsForCookie(0, 1));
    }

    [Theory]
    [InlineData(BoostType.Energy, "magicshop")]
    [InlineData(BoostType.Cookie, "coffeeshop")]
    [InlineData(BoostType.Soda, "candyshop")]
    [InlineData(BoostType.Coins, "hotel")]
    [InlineData(BoostType.Spins, "windmill")]
    [InlineData(BoostType.Crowns, "restaurant")]
    public void A_booster_is_active_once_its_building_is_built(BoostType type, string building)
    {
        Assert.False(Scoring.IsActive(type));
        // Three states are told apart: no stored level and -1 both mean not built, while 0 already
        // counts as built. A check for a level above 0 would fail here.
        DataStore.SetInt(building + "-level", -1);
        Assert.False(Scoring.IsActive(type));
        DataStore.SetInt(building + "-level", 0);
        Assert.True(Scoring.IsActive(type));
        Assert.All(Enum.GetValues<BoostType>().Where(t => t != type && t != BoostType.None), other => Assert.False(Scoring.IsActive(other)));
    }

    [Fact]
    public void A_booster_without_a_building_is_never_active_and_says_so()
    {
        Assert.False(new BoosterInfo { Type = BoostType.None }.IsActive);
        Assert.True(Log.Contains("No building id for None"));
        // An undefined enum value has no name, so the log shows its number.
        Assert.False(new BoosterInfo { Type = (BoostType)17 }.IsActive);
        Assert.True(Log.Contains("No building id for 17"));
    }

    [Theory]
    [InlineData(BoostType.Coins, 25f, 1234, 308)]
    [InlineData(BoostType.Coins, 10f, 4005, 400)]
    [InlineData(BoostType.Coins, 7f, 100, 7)]
    [InlineData(BoostType.Energy, 2.7f, 0, 2)]
    [InlineData(BoostType.Crowns, 2.99f, 50, 2)]
    [InlineData(BoostType.Soda, 3f, 0, 3)]
    public void Booster_bonuses_take_the_whole_part_of_the_value(BoostType type, float value, int reward, int bonus)
    {
        // GetBoosterInfo hands out the live entry, so setting Value here changes what the static
        // methods read. Only the coin booster uses the reward, as a percentage: 25% of 1234 is
        // 308.5, which becomes 308. The other types ignore the reward and drop the fraction, so
        // 2.99 gives 2.
        Data.Scoring.GetBoosterInfo(type)!.Value = value;
        Assert.Equal(value, Scoring.BoostValue(type));
        Assert.Equal(bonus, Scoring.BoostBonus(type, reward));
    }

    [Fact]
    public void The_shipped_scoring_holds_every_booster_and_a_table_missing_one_is_refused()
    {
        var scoring = Data.Scoring;
        Assert.All(Enum.GetValues<BoostType>().Where(t => t != BoostType.None), t => Assert.NotNull(scoring.GetBoosterInfo(t)));
        // The same gap is reported in two ways: Check puts the name it was given in front, while a
        // lookup during play uses the class name.
        scoring.boosters.RemoveAll(b => b.Type == BoostType.Spins);
        Assert.Equal("scoring.json: boosters has no entry for Spins", Assert.Throws<InvalidDataException>(() => scoring.Check("scoring.json")).Message);
        Assert.Equal("Scoring: boosters has no entry for Spins", Assert.Throws<InvalidDataException>(() => Scoring.IsActive(BoostType.Spins)).Message);
    }

    [Fact]
    public void Double_reward_opens_only_after_more_levels_than_the_threshold()
    {
        var game = new SceneObject("Game").AddComponent<Game>();
        // The comparison is strict: 5 completed levels keep the offer closed and 6 open it.
        Data.LevelsCompleted = 5;
        Assert.False(Data.Scoring.DoubleRewardAvailable(game));
        Data.LevelsCompleted = 6;
        Assert.True(Data.Scoring.DoubleRewardAvailable(game));
    }
}
