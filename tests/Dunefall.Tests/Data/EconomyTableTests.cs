/*
 * Recomputes the pacing figures of the economy from the shipped content and compares them with
 * fixed ranges and with the table in the README. World0Levels counts what each level holds,
 * TwoStarPay turns that into coins, and Work adds the pay up level by level to find when each
 * price can be met. The result is a calculation from the levels' contents; no level is played.
 * Storage and the GameDataManager instance are static, so the constructor and Dispose reset them.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Dunefall.App;
using Dunefall.Content;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Tests.Content;
using Dunefall.Town;
using Xunit.Abstractions;

namespace Dunefall.Tests.Data;

/// <summary>
/// The economy's reasoning table in content/economy/README.md, worked out again from the shipped levels, rewards and
/// prices: what a player who earns two stars a level is paid, and how many levels each price costs them.
/// </summary>
public class EconomyTableTests : IDisposable
{
    private readonly ITestOutputHelper output;

    public EconomyTableTests(ITestOutputHelper output)
    {
        this.output = output;
        KeyValueStorage.Current = new MemoryStorage();
        Scene.CreateActive();
    }

    public void Dispose()
    {
        GameDataManager.SetInstance(null);
        KeyValueStorage.Current = new MemoryStorage();
    }

    /// <summary>What one level of world 0 holds, counted as the level counts its expected drops.</summary>
    private sealed record LevelStock(int Index, int Drops, int Gems, int Rewards);

    /// <summary>
    /// Gathers the contents of the first levels by index, reading the templates directly without
    /// building a level. World and mode are written to the store first, so the figures refer to
    /// world 0 in destroy mode.
    /// </summary>
    private static List<LevelStock> World0Levels(int count)
    {
        var lib = ContentLibrary.Load(ContentFolder.ShippedRoot);
        Assert.Empty(lib.Errors);
        DataStore.SetInt(DataKeys.ActiveWorld, 0);
        DataStore.SetInt(DataKeys.GameMode, MainController.DESTROY);
        var m = lib.Catalogue!;
        var levels = new List<LevelStock>();
        for (var i = 0; i < count; i++)
        {
            var asset = m.LevelAssets.FirstOrDefault(a => a.LevelType == LevelType.Normal && a.LevelIndex == i);
            // An index without a hand-made level gets a generated block list instead. The level
            // index is passed for both leading arguments, and the length is capped at the number
            // of blocks available.
            var blocks = asset is not null
                ? asset.BlockSources.Where(b => b is not null).Select(b => b!).ToList()
                : m.RandomizeBlockSources(i, i, Math.Min(m.generatedLevelLength, m.AllBlockSources.Count)).Where(b => b is not null).Select(b => b!).ToList();
            int drops = 0, gems = 0, rewards = 0;
            foreach (var block in blocks)
            {
                // Lava is subtracted and Stuff adds nothing: emitters with 100 water and 30 lava
                // count as 70 drops.
                foreach (var e in block.GetComponentsInChildren<Emitter>(true))
                    drops += e.dropMaterial switch { DropMaterial.Stuff => 0, DropMaterial.Lava => -e.BallsToEmit, _ => e.BallsToEmit };
                gems += block.GetComponentsInChildren<Gem>(true).Length;
                rewards += block.GetComponentsInChildren<DestructibleObject>(true).Sum(d => d.Reward);
            }
            // Clamped because a level with more lava than other drops would otherwise have a
            // negative stock and lower the pay.
            levels.Add(new LevelStock(i, Math.Max(0, drops), gems, rewards));
        }
        return levels;
    }

    /// <summary>The share of a level's points a two-star play makes: halfway between the second and third star.</summary>
    private static float TwoStarShare(int levelIndex)
    {
        var limits = new float[3];
        StatePreparePlay.SetStarLimits(limits, levelIndex);
        // With limits of 0.5 and 0.8 for the second and third star, the share is 0.65.
        return (limits[1] + limits[2]) / 2f;
    }

    /// <summary>Coins a two-star play of <paramref name="level"/> banks on the shipped road.</summary>
    private static int TwoStarPay(LevelStock level, GameDataManager economy)
    {
        var share = TwoStarShare(level.Index);
        var delivered = (int)MathF.Round(share * (level.Drops + level.Gems));
        // Pays for the first and second star, each delivery and a share of the object rewards.
        // Deliveries are rounded: a share of 0.65 with 100 drops and 3 gems is 66.95, so 67. The
        // reward share is cut down to whole coins.
        var play = StatePlay.CoinsForStar(1) + StatePlay.CoinsForStar(2) + StatePlay.CoinsPerDelivery * delivered + (int)(share * level.Rewards);
        // Soda and cookie coins are added only when the map road is in use.
        if (!economy.UsesMapRoad) return play;
        var soda = economy.Scoring.GetCoinsForSoda((int)(100 * share), 1);
        var cookies = economy.Scoring.GetCoinsForCookie(0, (int)MathF.Round(share * level.Gems));
        return play + soda + cookies;
    }

    /// <summary>
    /// The first two values are average coins per level; the others are numbers of levels. The
    /// world entries are -1 when the simulated levels end before the price is reached.
    /// </summary>
    private sealed record Table(int Pay1To15, int Pay16To40, int SecondWorld, int ThirdWorld, int Town, int CookieShop, int SodaShop);

    private static Table Work(GameDataManager economy, TownLayout town)
    {
        var levels = World0Levels(80);
        var pay = levels.Select(l => TwoStarPay(l, economy)).ToList();
        // The count starts with what a new wallet holds, not with zero.
        var coins = new Wallet().GetCoins();
        var second = economy.Worlds[1].PriceToUnlock;
        var third = economy.Worlds[2].PriceToUnlock;
        int secondAt = -1, thirdAt = -1;
        for (var i = 0; i < pay.Count && thirdAt < 0; i++)
        {
            coins += pay[i];
            // Buying the second world spends its price, and the third is looked at only from the
            // next level on. Starting at 0 with 100 coins a level and prices of 250 and 400, the
            // second opens at level 3 with 50 left over, and the third at level 7 with 450.
            if (secondAt < 0 && coins >= second) { coins -= second; secondAt = i + 1; }
            else if (secondAt >= 0 && coins >= third) thirdAt = i + 1;
        }
        // The average pay of the first 40 levels is the yardstick that turns the town and cookie
        // prices into numbers of levels.
        var average = pay.Take(40).Average();
        var townPrice = town.Buildings.Sum(b => b.Price);
        // every cookie kind through its first three upgrades
        var cookiePrice = Enum.GetValues<CookieIds>().Length * Enumerable.Range(0, 3).Sum(l => new CookieItem { Level = l }.GetUpgradePrice());
        // Rainbow is left out, so the figure is the latest starting level among the other soda
        // types.
        var lastSoda = economy.Gems.SodaTypes.Where(s => s.TypeId != SodaIds.Rainbow).Max(s => s.MinLevelIndex);
        return new Table((int)pay.Take(15).Average(), (int)pay.Skip(15).Take(25).Average(), secondAt, thirdAt,
            (int)MathF.Ceiling(townPrice / (float)average), (int)MathF.Ceiling(cookiePrice / (float)average), lastSoda);
    }

    [Fact]
    public void The_shipped_prices_pace_a_two_star_player_as_the_readme_says()
    {
        var economy = GameDataManager.LoadShipped();
        // Installed before the calculation, so code that goes through the shared instance sees the
        // shipped tables; Dispose clears it again.
        GameDataManager.SetInstance(economy);
        var t = Work(economy, TownLayout.LoadShipped());
        output.WriteLine(t.ToString());

        Assert.InRange(t.SecondWorld, 10, 15);
        Assert.InRange(t.ThirdWorld, 30, 40);
        foreach (var path in new[] { t.Town, t.CookieShop, t.SodaShop }) Assert.InRange(path, 20, 70);

        // the README's table is the same sums, so it stays true when prices or levels change
        var readme = File.ReadAllText(Path.Combine(ContentFolder.ShippedRoot, "economy", "README.md"));
        int Row(string name)
        {
            // Finds the table row whose first cell is exactly the name and takes the number in the
            // second cell. Spaces inside the number are allowed and then removed, so "1 200" is
            // read as 1200.
            var m = Regex.Match(readme, @"^\|\s*" + Regex.Escape(name) + @"\s*\|\s*([0-9 ]+?)\s*\|", RegexOptions.Multiline);
            Assert.True(m.Success, $"economy/README.md has no row \"{name}\"");
            return int.Parse(m.Groups[1].Value.Replace(" ", ""), CultureInfo.InvariantCulture);
        }
        Assert.Equal(t.SecondWorld, Row("Levels to open the second world"));
        Assert.Equal(t.ThirdWorld, Row("Levels to open the third world"));
        Assert.Equal(t.Town, Row("Levels of pay for the whole town"));
        Assert.Equal(t.CookieShop, Row("Levels of pay for three upgrades of every cookie"));
        Assert.Equal(t.SodaShop, Row("Level that finds the last soda"));
        // The pay rows may be rounded in the README: they pass within ten percent either way, so a
        // computed 500 accepts 450 to 550. The rows above must match exactly.
        Assert.InRange(Row("Two-star pay, levels 1-15"), t.Pay1To15 * 0.9, t.Pay1To15 * 1.1);
        Assert.InRange(Row("Two-star pay, levels 16-40"), t.Pay16To40 * 0.9, t.Pay16To40 * 1.1);
    }
}
