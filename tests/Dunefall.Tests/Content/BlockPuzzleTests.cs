using Dunefall.Content;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Xunit.Abstractions;

namespace Dunefall.Tests.Content;

/// <summary>
/// Every pooled block is a puzzle: its strokes are needed, the pieces it is built around do their work on the
/// soda's way, and taking such a piece out spoils the run.
/// </summary>
public class BlockPuzzleTests : IDisposable
{
    private const string Start = BlockRun.StartBlock, Plain = "Filler Straight", End = BlockRun.EndBlock;
    private readonly ITestOutputHelper output;

    public BlockPuzzleTests(ITestOutputHelper output)
    {
        this.output = output;
        KeyValueStorage.Current = new MemoryStorage();
        Scene.CreateActive();
    }

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    private static (string[] Stack, int Focus) StackFor(string block, string pool) => pool switch
    {
        "start" => ([block, Plain, End], 0),
        "end" => ([Start, Plain, block], 2),
        _ => ([Start, block, End], 1),
    };

    public static TheoryData<string, string> PooledBlocks()
    {
        Scene.CreateActive();
        var m = ContentLibrary.Load(ContentFolder.ShippedRoot).Catalogue!;
        var data = new TheoryData<string, string>();
        foreach (var b in m.StartBlockSources) data.Add(b.SceneObject.Name, "start");
        foreach (var b in m.EndBlockSources) data.Add(b.SceneObject.Name, "end");
        foreach (var b in m.FillerBlockSources.Concat(m.BuildingBlockSources)) data.Add(b.SceneObject.Name, "inner");
        return data;
    }

    // Left as the level starts, the sand of any block holds the soda back: nothing is free.
    [Theory]
    [MemberData(nameof(PooledBlocks))]
    public void Without_its_strokes_a_block_lets_no_soda_through(string block, string pool)
    {
        var (stack, focus) = StackFor(block, pool);
        var run = BlockRun.PlayStack(stack, focus, rescue: false, seconds: 20f, skipFocusStrokes: true);
        output.WriteLine(run.ToString());
        Assert.True(run.Delivered <= run.SodaExpected * 0.1f, $"{block} undug: {run}");
    }

    public static TheoryData<string> EndBlocks()
    {
        Scene.CreateActive();
        var m = ContentLibrary.Load(ContentFolder.ShippedRoot).Catalogue!;
        var data = new TheoryData<string>();
        foreach (var b in m.EndBlockSources) data.Add(b.SceneObject.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(EndBlocks))]
    public void An_end_block_takes_the_soda_in(string block)
    {
        foreach (var rescue in new[] { false, true })
        {
            KeyValueStorage.Current = new MemoryStorage();
            Scene.CreateActive();
            var run = BlockRun.PlayStack([Start, Plain, block], 2, rescue);
            output.WriteLine(run.ToString());
            Assert.True(run.Delivered >= run.SodaExpected * 0.6f, $"{block}: {run}");
            if (run.Destructibles > 0) Assert.True(run.Destroyed >= 1, $"{block}: {run}");
        }
    }

    // What each block is built around happens on the soda's way through it.
    [Theory]
    [InlineData("Filler Acid Rinse", "AcidToWater")]
    [InlineData("Filler Lava Douse", "WaterPutOutLava")]
    [InlineData("Filler Water Still", "transformed")]
    [InlineData("Filler Bonus Shell", "bonus")]
    [InlineData("Filler Toffee Plug", "toffee")]
    [InlineData("Filler Soda Tap", "tapped")]
    [InlineData("Filler Finger Tap", "tapped")]
    [InlineData("Filler Drag Plug", "touched")]
    [InlineData("Building Lot Blast", "MineExplode")]
    [InlineData("Start Hand Tap", "tapped")]
    [InlineData("Start Bonus", "bonus")]
    [InlineData("End Bonus", "bonus")]
    [InlineData("End Portal", "teleported")]
    [InlineData("Filler Chain Reaction", "LavaToAcid")]
    [InlineData("Filler Acid Filter", "transformed")]
    [InlineData("Filler Doubler", "transformed")]
    [InlineData("Filler Boulder Bomb", "MineExplode")]
    [InlineData("Filler Water Shelf", "WaterToOil")]
    [InlineData("Filler Drag Hatch", "touched")]
    [InlineData("End Drag Lid", "touched")]
    [InlineData("Filler Toffee Bar", "toffee")]
    [InlineData("Filler Lava Wash", "WaterPutOutLava")]
    [InlineData("Building Lot Embers", "WaterPutOutLava")]
    [InlineData("Filler Quench", "LavaToAcid")]
    [InlineData("End Quench", "LavaToAcid")]
    [InlineData("Building Lot Quarry", "MineExplode")]
    public void A_block_works_its_piece(string block, string what)
    {
        var (stack, focus) = StackFor(block, block.StartsWith("Start") ? "start" : block.StartsWith("End") ? "end" : "inner");
        var run = BlockRun.PlayStack(stack, focus, rescue: false);
        output.WriteLine(run.ToString());
        switch (what)
        {
            case "transformed": Assert.True(run.Delivered > 20, run.ToString()); break;
            case "bonus": Assert.Equal(1, run.BonusOpened); Assert.True(run.Delivered > run.SodaExpected, run.ToString()); break;
            case "toffee": Assert.True(run.Toffee > 0 && run.ToffeeLeft == 0, run.ToString()); break;
            case "tapped": Assert.True(run.Tapped >= 6, run.ToString()); break;
            case "touched": Assert.Equal(1, run.Touches); break;
            case "teleported": Assert.True(run.Teleported >= run.SodaExpected * 0.8f, run.ToString()); break;
            default: Assert.True(run.Count(what) >= 1, run.ToString()); break;
        }
        Assert.True(run.Delivered >= run.SodaExpected * 0.5f, run.ToString());
    }

    // Taken out, the piece a block is built around leaves the soda short: it is the way through, not beside it.
    [Theory]
    [InlineData("Filler Toffee Plug", "Acid")]
    [InlineData("Filler Soda Tap", "Tap Button")]
    [InlineData("Filler Drag Plug", "Bung/Grip")]
    [InlineData("Filler Drain Pit", "Drain", true)]
    [InlineData("Filler Drain Fork", "Drain", true)]
    [InlineData("Filler Lava Spring", "Lava", true)]
    [InlineData("Filler Boulder Bomb", "Bomb")]
    [InlineData("Filler Drag Hatch", "Hatch/Grip")]
    [InlineData("End Drag Lid", "Lid/Grip")]
    public void Without_its_piece_a_block_falls_short(string block, string piece, bool hazard = false)
    {
        var (stack, focus) = StackFor(block, block.StartsWith("End") ? "end" : "inner");
        if (hazard)
        {
            // a hazard: the straight road that the solution avoids loses the soda to it
            var straight = BlockRun.PlayStack(stack, focus, rescue: false, straightFocus: true);
            output.WriteLine(straight.ToString());
            Assert.True(straight.Delivered < straight.SodaExpected * 0.5f, straight.ToString());
            return;
        }
        var with = BlockRun.PlayStack(stack, focus, rescue: false);
        KeyValueStorage.Current = new MemoryStorage();
        Scene.CreateActive();
        var without = BlockRun.PlayStack(stack, focus, rescue: false, without: piece);
        output.WriteLine(with + "\n" + without);
        Assert.True(without.Delivered + 5 <= with.Delivered, $"with {with.Delivered}, without {piece} {without.Delivered}");
    }
}

/// <summary>The shipped pools over the first two hundred levels of every world and mode.</summary>
public class GeneratedLevelsTests : IDisposable
{
    public GeneratedLevelsTests()
    {
        KeyValueStorage.Current = new MemoryStorage();
        Scene.CreateActive();
    }

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    // Every slot finds a block, and the next level never repeats the stack of the one before.
    [Fact]
    public void Every_generated_level_is_a_full_stack_unlike_the_one_before()
    {
        var m = ContentLibrary.Load(ContentFolder.ShippedRoot).Catalogue!;
        var count = Math.Min(m.generatedLevelLength, m.AllBlockSources.Count);
        foreach (var world in new[] { 0, 1, 2 })
            foreach (var mode in new[] { Dunefall.App.MainController.DESTROY, Dunefall.App.MainController.RESCUE })
            {
                DataStore.SetInt(Dunefall.Data.DataKeys.ActiveWorld, world);
                DataStore.SetInt(Dunefall.Data.DataKeys.GameMode, mode);
                string? before = null;
                for (var i = 0; i < 200; i++)
                {
                    var stack = m.RandomizeBlockSources(i, i, count);
                    Assert.True(stack.All(b => b is not null), $"world {world} mode {mode} level {i}: a slot found no block");
                    var names = string.Join(" / ", stack.Select(b => b!.SceneObject.Name));
                    Assert.NotEqual(before, names);
                    before = names;
                }
            }
    }

    // The later worlds are not one world in two colours: the same index gives each its own stack, and the first
    // level of each shows a block the first world's hand-made levels never did and the other world cannot draw.
    [Fact]
    public void Each_later_world_has_levels_of_its_own_from_its_first()
    {
        var m = ContentLibrary.Load(ContentFolder.ShippedRoot).Catalogue!;
        var count = Math.Min(m.generatedLevelLength, m.AllBlockSources.Count);
        var taught = m.LevelAssets.SelectMany(a => a.BlockSources).Select(b => b.SceneObject.Name).ToHashSet();
        foreach (var mode in new[] { Dunefall.App.MainController.DESTROY, Dunefall.App.MainController.RESCUE })
        {
            DataStore.SetInt(Dunefall.Data.DataKeys.GameMode, mode);
            List<Dunefall.Gameplay.LevelBlock?> Stack(int world, int i)
            {
                DataStore.SetInt(Dunefall.Data.DataKeys.ActiveWorld, world);
                return m.RandomizeBlockSources(i, i, count);
            }
            static string Names(List<Dunefall.Gameplay.LevelBlock?> stack) => string.Join(" / ", stack.Select(b => b?.SceneObject.Name));
            var same = Enumerable.Range(0, 200).Where(i => Names(Stack(1, i)) == Names(Stack(2, i))).ToList();
            // the blocks both worlds share make an equal stack now and then, not as a rule
            Assert.True(same.Count <= 20, $"mode {mode}: worlds 1 and 2 build the same stack at {same.Count} of 200 indices ({string.Join(", ", same.Take(10))} ...)");
            foreach (var world in new[] { 1, 2 })
            {
                var first = Stack(world, 0);
                Assert.True(first.Any(b => b is not null && !taught.Contains(b.SceneObject.Name) && !b.UsableInWorld(3 - world)),
                    $"mode {mode}: the first level of world {world} ({Names(first)}) shows nothing of its own");
            }
        }
    }

    /// <summary>Block kinds that hold a hazard or a mechanism to work, not only sand, water, gems or a bonus.</summary>
    private static readonly HashSet<string> HardKinds = ["acid", "lava", "hazard", "toffee", "bomb", "drag", "mover", "mechanism", "cannon", "launcher", "rock"];

    // Later levels draw on harder blocks: more of them carry a hazard or a mechanism.
    [Fact]
    public void Later_levels_meet_more_hazards_than_the_first_ones()
    {
        var m = ContentLibrary.Load(ContentFolder.ShippedRoot).Catalogue!;
        DataStore.SetInt(Dunefall.Data.DataKeys.ActiveWorld, 1);
        int Hard(int from, int to)
        {
            var n = 0;
            for (var i = from; i < to; i++)
                foreach (var b in m.RandomizeBlockSources(i, i, m.generatedLevelLength))
                    if (b is not null && HardKinds.Contains(b.Category ?? "")) n++;
            return n;
        }
        Assert.True(Hard(100, 140) > Hard(0, 40) * 1.3, $"levels 0-39: {Hard(0, 40)} hard blocks, 100-139: {Hard(100, 140)}");
    }
}
