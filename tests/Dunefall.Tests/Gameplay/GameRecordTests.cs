/*
 * Checks how Game tallies what the player picks up: gems are held as distinct instances with a
 * separate count per type, and the coin value is summed from the collected coins. Each test
 * creates a HeadlessHost before its bare Game component, and no level is attached.
 */
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Tests.Gameplay;

public class GameRecordTests
{
    [Fact]
    public void Same_gem_twice_counts_once_and_kinds_are_counted_apart()
    {
        _ = new HeadlessHost();
        var game = new SceneObject("Game").AddComponent<Game>();
        Gem NewGem(CookieIds id) { var g = new SceneObject("gem").AddComponent<Gem>(); g.TypeId = id; return g; }
        var star = NewGem(CookieIds.Star);
        game.AddGem(star);
        game.AddGem(star);
        // A second instance of the same type does count, unlike the repeated add above, so the
        // totals are two stars and one moon.
        game.AddGem(NewGem(CookieIds.Star));
        game.AddGem(NewGem(CookieIds.Moon));
        Assert.Equal(3, game.CollectedGems.Count);
        Assert.Equal(2, game.CollectedGemsByType[CookieIds.Star]);
        Assert.Equal(1, game.CollectedGemsByType[CookieIds.Moon]);
        Assert.False(game.CollectedGemsByType.ContainsKey(CookieIds.Circle));
    }

    [Fact]
    public void Collected_coins_value_sums_coin_values_and_is_zero_when_empty()
    {
        _ = new HeadlessHost();
        var game = new SceneObject("Game").AddComponent<Game>();
        Assert.Equal(0, game.CollectedCoinsValue);
        var a = new SceneObject("a").AddComponent<Coin>();
        var b = new SceneObject("b").AddComponent<Coin>();
        b.CoinValue = 250;
        game.CollectedCoins.AddRange([a, b]);
        // Coin a keeps its default of 100, which with b's 250 gives 350.
        Assert.Equal(350, game.CollectedCoinsValue);
        Assert.Equal(GameResult.None, game.Result);
    }
}
