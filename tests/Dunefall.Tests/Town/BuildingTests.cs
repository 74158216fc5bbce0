/*
 * Checks a single building's life: unbuilt, built, waiting for its daily profit and collected. The
 * fixture supplies the town, a clock the tests move by hand, storage, the log and a host that runs
 * frames. Profit depends on the clock alone, so those tests advance time without drawing; the
 * animation test opens the town and runs frames instead.
 */
using Dunefall.Services;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Town;

namespace Dunefall.Tests.Town;

public sealed class BuildingTests : TownFixture
{
    [Fact]
    public void A_building_never_built_shows_its_ground_and_pays_nothing()
    {
        Open();
        var cottage = B(0);
        // Level -1 means never built and 0 is the first built level, so a test for level > 0 would
        // miss new buildings.
        Assert.Equal(-1, cottage.Level);
        Assert.False(cottage.IsCollectable);
        foreach (var tile in cottage.Tiles)
        {
            Assert.False(tile.IsShown);
            Assert.True(Town.GetMapTile(tile)!.IsShown);
        }
    }

    [Fact]
    public void Building_switches_on_its_booster_and_its_profit_comes_a_full_day_later()
    {
        var hotel = Town.Buildings.Find(b => b.Id == "hotel")!;
        Assert.Equal(BoostType.Coins, hotel.Boost);
        Assert.False(Scoring.IsActive(BoostType.Coins));

        hotel.Build();
        Assert.Equal(0, hotel.Level);
        Assert.False(hotel.IsCollectable);
        Assert.True(Scoring.IsActive(BoostType.Coins));

        // 86399 s is one second short of a day; the profit is ready at exactly 86400 s, with the
        // limit included.
        Time.Advance(TimeSpan.FromSeconds(86399));
        Assert.False(hotel.IsCollectable);
        Time.Advance(TimeSpan.FromSeconds(1));
        Assert.True(hotel.IsCollectable);

        // one collection pays once, however long it waited, and the next day starts now
        Time.Advance(TimeSpan.FromDays(5));
        // Six days have passed by now, yet one collection uses them all up, because the wait
        // restarts from the moment of collecting and not from the old due time.
        hotel.OnCollect();
        Assert.False(hotel.IsCollectable);
    }

    [Fact]
    public void Building_twice_is_refused_and_changes_nothing()
    {
        var cottage = B(0);
        cottage.Build();
        var built = cottage.LastCollected;
        // Moving the clock makes a wrongly repeated build visible: it would store a time three
        // hours later.
        Time.Advance(TimeSpan.FromHours(3));
        cottage.Build();
        Assert.Contains("Already built", Log.Messages(LogLevel.Error));
        Assert.Equal(built, cottage.LastCollected);
    }

    [Fact]
    public void A_clock_set_back_keeps_the_profit_waiting_until_the_stored_time_plus_a_day()
    {
        var cottage = B(0);
        cottage.Build();
        Time.Advance(TimeSpan.FromDays(-3));
        Assert.False(cottage.IsCollectable);
        // Three days forward only undo the step back, so this ends one second short of the
        // original due time. A stored time rewritten while the clock was back would have made the
        // profit ready long before.
        Time.Advance(TimeSpan.FromDays(3) + TimeSpan.FromSeconds(86399));
        Assert.False(cottage.IsCollectable);
        Time.Advance(TimeSpan.FromSeconds(1));
        Assert.True(cottage.IsCollectable);
    }

    [Fact]
    public void A_built_building_with_an_unreadable_time_waits_one_day_from_now_then_pays()
    {
        var cottage = B(0);
        // The level is set directly, without Build, so that the only stored time is the unreadable
        // one.
        cottage.Level = 0;
        Storage.SetString(DataKeys.BuildingCollected(cottage.Id), "yesterday");
        // This check also starts the wait, so it has to come before the clock is advanced.
        Assert.False(cottage.IsCollectable);
        Time.Advance(TimeSpan.FromDays(1));
        Assert.True(cottage.IsCollectable); // the moment it was found unreadable was kept, not "now" again
    }

    [Theory]
    [InlineData("cottage", "N/A")]
    [InlineData("hotel", "+10% coins")]
    [InlineData("magicshop", "+2 energy per refill")]
    public void The_booster_text_carries_the_booster_value(string id, string text)
    {
        // The instance is dropped and the language fixed, so that texts do not depend on what an
        // earlier test loaded.
        Translations.SetInstance(null);
        Storage.SetInt(Translations.LanguageKey, 0);
        Assert.Equal(text, Town.Buildings.Find(b => b.Id == id)!.GetBoostValueString());
    }

    [Fact]
    public void The_build_animation_sinks_the_ground_and_raises_the_tiles_one_after_another()
    {
        Open();
        // The building is picked by its two tiles, because a single tile could not show the delay
        // between them.
        var market = Town.Buildings.Find(b => b.Tiles.Count == 2)!;
        market.Build();
        Host.Step();
        Assert.True(market.Tiles[0].Transform.LocalPosition.Y < -1.5f);
        Host.RunSeconds(0.3f);
        Assert.True(market.Tiles[0].IsShown);
        Assert.False(market.Tiles[1].IsShown); // its turn comes 0.25 s later
        // After this the animation is over: the tiles rest at height 0 and the ground tiles they
        // replace are hidden.
        Host.RunSeconds(3.5f);
        foreach (var tile in market.Tiles)
        {
            Assert.True(tile.IsShown);
            Assert.Equal(0f, tile.Transform.LocalPosition.Y, 3);
            Assert.False(Town.GetMapTile(tile)!.IsShown);
        }
    }
}
