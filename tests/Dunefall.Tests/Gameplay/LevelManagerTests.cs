/*
 * Covers how LevelManager turns an index, a world and a game mode into a built level. Blocks are
 * filtered, drawn from the pools by index and stacked downwards, whereas hand-made assets replace
 * the draw for matching levels in world 0 and for balloon levels in the worlds tested. The tests
 * use the fixture's Catalogue, set world and mode through the store before asking for a level, and
 * tell the paths apart by block names, the attached asset and log messages.
 */
using Dunefall.Content;
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Gameplay;

namespace Dunefall.Tests.Gameplay;

public class LevelManagerTests : LevelFixture
{
    [Fact]
    public void The_same_index_gives_the_same_blocks_and_neighbours_differ()
    {
        SetWorld(1);
        var m = Catalogue(6);
        // The last argument is the number of slots; five give start, building, filler, building,
        // end.
        var first = Names(m.RandomizeBlockSources(7, 7, 5));
        Assert.Equal(first, Names(m.RandomizeBlockSources(7, 7, 5)));
        Assert.Equal(["Start", "Building", "Filler", "Building", "End"], first.Select(n => n.Split(' ')[0]));
        // Drawn without replacement: the two building slots differ.
        Assert.NotEqual(first[1], first[3]);
        // The index fixes the draw, so this pair differs on every run. A changed random generator
        // could make the two equal by chance, and another pair would then be needed.
        Assert.NotEqual(Names(m.RandomizeBlockSources(0, 0, 5)), Names(m.RandomizeBlockSources(1, 1, 5)));
    }

    [Fact]
    public void Slot_count_follows_the_pools_and_a_dry_pool_leaves_its_slot_empty()
    {
        var m = Catalogue();
        m.AllBlockSources = m.AllBlockSources.Take(3).ToList();
        var level = m.BuildRandomLevel(new LevelInfo(LevelType.Normal, 3), 3);
        Assert.Equal(["Start", "Building", "End"], level.SceneObject.Children.Select(c => c.Name.Split(' ')[0]));
        Assert.Single(Names(m.RandomizeBlockSources(2, 2, 1)));

        // With no building blocks left, the search for slot 1 gives up at its limit, logs the
        // level and leaves null in that place.
        m.BuildingBlockSources.Clear();
        using var log = new CaptureLogSink();
        var slots = m.RandomizeBlockSources(4, 4, 3);
        Assert.Null(slots[1]);
        Assert.True(log.Contains("Safe limit reached, breaking. Could not find suitable block in level 4"));
    }

    /// <summary>
    /// The columns are a label, the rule set on the block, the level index, the world, rescue mode
    /// and whether the block is kept. A modulus of 5 keeps index 10, since 10 % 5 = 0, and drops
    /// 11, while 0 and -1 switch that rule off. World flags exist only for worlds 0 to 2, so world
    /// 3 passes with all three off.
    /// </summary>
    public static TheoryData<string, Action<LevelBlock>, int, int, bool, bool> Filters => new()
    {
        { "mod 5 at 10", b => b.LevelIndexMod = 5, 10, 0, false, true },
        { "mod 5 at 11", b => b.LevelIndexMod = 5, 11, 0, false, false },
        { "mod 0 is off", b => b.LevelIndexMod = 0, 11, 0, false, true },
        { "mod -1 is off", b => b.LevelIndexMod = -1, 11, 0, false, true },
        { "max is inclusive", b => b.MaxLevelIndex = 10, 10, 0, false, true },
        { "past max", b => b.MaxLevelIndex = 10, 11, 0, false, false },
        { "below min", b => b.MinLevelIndex = 5, 4, 0, false, false },
        { "not randomized", b => b.IncludedInRandomization = false, 1, 0, false, false },
        { "world 1 off", b => b.UseInWorld1 = false, 1, 1, false, false },
        { "world 1 off, world 2", b => b.UseInWorld1 = false, 1, 2, false, true },
        { "world 2 off", b => b.UseInWorld2 = false, 1, 2, false, false },
        { "later worlds pass", b => { b.UseInWorld0 = b.UseInWorld1 = b.UseInWorld2 = false; }, 1, 3, false, true },
        { "rescue off in rescue", b => b.UseInRescueMode = false, 1, 0, true, false },
        { "rescue off in destroy", b => b.UseInRescueMode = false, 1, 0, false, true },
        { "destroy off in destroy", b => b.UseInDestroyMode = false, 1, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filters_keep_blocks_by_index_world_and_mode(string what, Action<LevelBlock> setup, int index, int world, bool rescue, bool kept)
    {
        SetWorld(world);
        SetRescue(rescue);
        // This block has default rules and passes in every row. Finding it first in the result
        // shows that filtering removes blocks without reordering them.
        var plain = Block("Plain");
        var tested = Block("Tested", setup: setup);
        var result = LevelManager.FilterBlockSources([plain, tested], index);
        // The label is passed as the failure message, so that a failing row can be recognised.
        Assert.True(kept == result.Contains(tested), what);
        Assert.Same(plain, result[0]);
    }

    [Fact]
    public void Blocks_stack_downwards_from_minus_two()
    {
        var m = Catalogue(1);
        m.AllBlockSources = m.AllBlockSources.Take(5).ToList(); // 5 slots with one of each: the second building slot stays empty
        var level = m.BuildRandomLevel(new LevelInfo(LevelType.Normal, 0), 0);
        Assert.True(level.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, level.Transform.Position);
        // Each block's Y is the one above it minus that block's height, as in -4 - 4 = -8. The
        // empty slot adds neither a child nor any height, and the end block's own height has no
        // effect.
        var ys = level.SceneObject.Children.Select(c => (c.Name, c.Transform.LocalPosition.Y)).ToList();
        // start (2 tall) at -2, building (4) at -4, filler (5) at -8, end at -13
        Assert.Equal([("Start 0", -2f), ("Building 0", -4f), ("Filler 0", -8f), ("End 0", -13f)], ys);
        Assert.All(level.SceneObject.Children, c => Assert.True(c.ActiveInHierarchy));
    }

    [Fact]
    public void World_0_uses_a_matching_asset_and_generates_the_rest()
    {
        var m = Catalogue();
        // An asset is matched by its name read as a number, so "7" serves index 7.
        var hand = new LevelAsset { Name = "7", BlockSources = [m.StartBlockSources[0], m.EndBlockSources[3]], LevelSubText = "hi" };
        var balloon = new LevelAsset { Name = "2", LevelType = LevelType.Balloon, BlockSources = [m.StartBlockSources[1], m.EndBlockSources[1]] };
        m.LevelAssets = [hand, balloon];
        using var log = new CaptureLogSink();

        var level = m.GetLevel(new LevelInfo(LevelType.Normal, 7));
        Assert.True(log.Contains(" LevelAsset level 7"));
        Assert.Same(hand, level.LevelAsset);
        Assert.Equal(("hi", new LevelInfo(LevelType.Normal, 7)), (level.LevelSubtext, level.LevelInfo));
        Assert.Same(m.Sites[0], level.Site);
        Assert.Equal(["Start 0", "End 3"], level.SceneObject.Children.Select(c => c.Name));

        Assert.Null(m.GetLevel(new LevelInfo(LevelType.Normal, 2)).LevelAsset); // "2" is a balloon asset
        Assert.True(log.Contains(" Generated level 2"));
        Assert.Same(balloon, m.GetLevel(new LevelInfo(LevelType.Balloon, 2)).LevelAsset);

        // In world 1 the same index ignores the normal asset and is generated, with the site taken
        // from the world's position in Sites.
        SetWorld(1);
        var generated = m.GetLevel(new LevelInfo(LevelType.Normal, 7));
        Assert.Null(generated.LevelAsset);
        Assert.Same(m.Sites[1], generated.Site);

        SetWorld(0);
        // The unreadable name goes in front so that it is met before the matching "7". It stops
        // the lookup with an exception instead of being skipped.
        m.LevelAssets.Insert(0, new LevelAsset { Name = "seven" });
        Assert.Throws<FormatException>(() => m.GetLevel(new LevelInfo(LevelType.Normal, 7)));
        // The catalogue has sites for worlds 0 to 2, so world 5 has none and the call throws.
        SetWorld(5);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetLevel(new LevelInfo(LevelType.Normal, 1)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Balloon_levels_come_from_balloon_assets_in_every_world_and_repeat_past_the_last(int world)
    {
        var m = Catalogue();
        var first = new LevelAsset { Name = "0", LevelType = LevelType.Balloon, BlockSources = [m.StartBlockSources[0], m.EndBlockSources[0]] };
        // This normal asset shares the name "1" with the second balloon asset and stands before
        // it, so a lookup that ignored the type would return the wrong one.
        var normal = new LevelAsset { Name = "1", BlockSources = [m.StartBlockSources[2], m.EndBlockSources[2]] };
        var second = new LevelAsset { Name = "1", LevelType = LevelType.Balloon, BlockSources = [m.StartBlockSources[1], m.EndBlockSources[1]] };
        m.LevelAssets = [first, normal, second];
        SetWorld(world);
        using var log = new CaptureLogSink();

        var named = m.GetLevel(new LevelInfo(LevelType.Balloon, 1));
        Assert.Same(second, named.LevelAsset);
        Assert.Same(m.Sites[world], named.Site);

        // past the last asset: index mod the number of balloon assets, under the level's own identity
        var repeated = m.GetLevel(new LevelInfo(LevelType.Balloon, 4));
        // There are two balloon assets, so 4 % 2 = 0 repeats the first and 7 % 2 = 1 the second.
        // Counting the normal asset too would turn the first case into 4 % 3 = 1.
        Assert.Same(first, repeated.LevelAsset);
        Assert.Equal(new LevelInfo(LevelType.Balloon, 4), repeated.LevelInfo);
        Assert.Same(second, m.GetLevel(new LevelInfo(LevelType.Balloon, 7)).LevelAsset);
        Assert.False(log.Contains(" Generated level"));

        // without balloon content nothing is generated in its place
        m.LevelAssets = [normal];
        var e = Assert.Throws<ContentException>(() => m.GetLevel(new LevelInfo(LevelType.Balloon, 0)));
        Assert.Contains("no balloon level asset", e.Message);
        Assert.False(log.Contains(" Generated level"));
    }

    [Fact]
    public void Developer_keys_build_test_levels_from_one_pool()
    {
        var m = Catalogue(4);
        using var log = new CaptureLogSink();
        // The held key is shared input state, so the finally block resets it for later tests. Left
        // control fills the middle slots from the filler pool.
        Input.ReportKeyDown(Key.LeftControl);
        try
        {
            m.GetLevel(new LevelInfo(LevelType.Normal, 1)); // not a developer's run: the held key changes nothing
            Assert.False(log.Contains("BuildRandomTestLevel"));
            m.DeveloperKeys = true;
            var level = m.GetLevel(new LevelInfo(LevelType.Normal, 1));
            Assert.True(log.Contains("BuildRandomTestLevel 1"));
            // k = i + 1 × 3 → 3, 4, 5 wrap around the 4 fillers; 4 and 5 are out of range
            Assert.Equal(["Start 1", "Filler 3", "Filler 0", "Filler 1", "End 1"], level.SceneObject.Children.Select(c => c.Name));
            Assert.True(log.Contains("Index 4 out or range. There are 4 blocks"));
            Assert.True(log.Contains("Index 5 out or range. There are 4 blocks"));
        }
        finally { Input.Reset(); }
    }

    [Fact]
    public void Random_items_follow_the_level_index()
    {
        var o = new SceneObject("Deco");
        var r = o.AddComponent<RandomizeModel>();
        r.Models = [new SceneObject("A", o.Transform), new SceneObject("B", o.Transform), new SceneObject("C", o.Transform)];
        // With three models, 7 % 3 = 1 leaves only the middle one active.
        r.Initialize(7);
        Assert.Equal([false, true, false], r.Models.Select(x => x.ActiveSelf));

        var level = new SceneObject("Level").AddComponent<Level>();
        // InitializeRandomItems is given just the level, so the decoration must be placed under it
        // to be reached.
        o.Transform.SetParent(level.Transform);
        var m = Catalogue(1);
        m.InitializeRandomItems(level, 12);
        // This repeats the expected draw: a generator seeded with level index 12 supplies one
        // number, and its remainder by 3 selects the model.
        var expected = new SeededRandom(12).Next(0, 1000) % 3;
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == expected), r.Models.Select(x => x.ActiveSelf));
    }

    [Fact]
    public void Current_level_index_is_stored_at_once()
    {
        var m = Catalogue(1);
        m.CurrentLevelIndex = 9;
        // The store is read directly to show that the setter writes through without a separate
        // save.
        Assert.Equal(9, Store.GetInt(DataKeys.CurrentLevelIndex, 0));
        Assert.Equal(9, m.CurrentLevelIndex);
    }
}
