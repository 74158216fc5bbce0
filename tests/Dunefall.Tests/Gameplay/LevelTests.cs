/*
 * Covers what a built Level works out and what it stores. Initialize checks the block counts, then
 * derives the expected drops, the maximum destruction points and the camera top from the level's
 * contents. The static star, score and status methods work on store keys made from the level's
 * identity and the active world, so tests choose the world before they write or read results.
 * Further tests cover the displayed name and the material swaps of LevelTheme.
 */
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Services;

namespace Dunefall.Tests.Gameplay;

public class LevelTests : LevelFixture
{
    private static Game NewGame() => new SceneObject("Game").AddComponent<Game>();

    /// <summary>A built level of one start and one end block, with the given extras in the end block.</summary>
    private Level Build(Action<SceneObject>? extras = null, int starts = 1, int ends = 1)
    {
        var m = Catalogue(1);
        var blocks = new List<LevelBlock>();
        for (var i = 0; i < starts; i++) blocks.Add(m.StartBlockSources[0]);
        for (var i = 0; i < ends; i++) blocks.Add(m.EndBlockSources[0]);
        // Extras are added to the end block template before BuildLevel runs, so the built level
        // includes them. With no end block requested they do not reach the level.
        if (extras is not null) extras(m.EndBlockSources[0].SceneObject);
        var level = m.BuildLevel(new LevelAsset { Name = "4", BlockSources = blocks });
        return level;
    }

    private static void AddEmitter(SceneObject block, DropMaterial material, int count)
    {
        var e = new SceneObject("Emitter " + material, block.Transform).AddComponent<Emitter>();
        e.dropMaterial = material;
        e.BallsToEmit = count;
    }

    [Fact]
    public void Expected_drops_count_soda_less_lava_and_no_inert_matter()
    {
        var level = Build(b =>
        {
            AddEmitter(b, DropMaterial.Oil, 10);
            AddEmitter(b, DropMaterial.Lava, 4);
            AddEmitter(b, DropMaterial.Stuff, 7);
        });
        level.Initialize(NewGame());
        // Ten oil minus four lava gives 6, and the seven Stuff balls are ignored. With nothing
        // destructible in the level, the maximum is half the drops, 3.
        Assert.Equal(6, level.TotalBalls);
        Assert.Equal(3f, level.MaxDestructionPoints);
        // The start block stands at -2 and its camera marker is 2 above its origin, so the top is
        // 0.
        Assert.Equal(-2 + 2, level.GetCameraTopY());
        Assert.Equal("End 0", level.EndBlock!.SceneObject.Name);
        // Soda drops of every emitter are collected in creation order.
        var drop = new SceneObject("Drop").AddComponent<Ball>();
        foreach (var e in level.GetComponentsInChildren<Emitter>()) e.SodaDropAdded!(drop);
        // One ball is reported by three emitters, lava and Stuff included, and is listed three
        // times, so duplicates are kept.
        Assert.Equal(3, level.SodaDrops.Count);
    }

    [Fact]
    public void A_preset_total_stays_and_destructibles_add_their_points()
    {
        var level = Build(b =>
        {
            AddEmitter(b, DropMaterial.Oil, 10);
            foreach (var p in new[] { 10f, 20f, 30f })
                new SceneObject("House " + p, b.Transform).AddComponent<DestructibleObject>().DesctructionPoints = p;
            new SceneObject("Crate", b.Transform).AddComponent<BreakableObject>();
        });
        // A total that is already set is not recounted from the emitter's ten drops, and the
        // points are based on it as well.
        level.TotalBalls = 6;
        level.Initialize(NewGame());
        Assert.Equal(6, level.TotalBalls);
        // The houses give 10 + 20 + 30 and the six drops add 6 / 2 = 3. The crate is listed among
        // the breakables but adds no points.
        Assert.Equal(63f, level.MaxDestructionPoints);
        Assert.Equal(3, level.Destructibles!.Length);
        Assert.Single(level.Breakables!);
    }

    /// <summary>Rescue mode leaves trees alone, so their points are out of every play's reach there.</summary>
    [Theory]
    [InlineData(false, 18f)]
    [InlineData(true, 13f)]
    public void A_tree_counts_towards_the_maximum_only_where_it_can_fall(bool rescue, float max)
    {
        // The mode has to be stored before Initialize, which works out the maximum.
        SetRescue(rescue);
        var level = Build(b =>
        {
            AddEmitter(b, DropMaterial.Oil, 6);
            new SceneObject("House", b.Transform).AddComponent<DestructibleObject>().DesctructionPoints = 10f;
            var tree = new SceneObject("Tree", b.Transform);
            tree.AddComponent<TreeObject>();
            tree.AddComponent<DestructibleObject>().DesctructionPoints = 5f;
        });
        level.Initialize(NewGame());
        // Destroy mode gives 10 + 5 + 6 / 2 = 18. Rescue mode leaves out the tree's 5 and gives
        // 13, yet the tree stays in Destructibles.
        Assert.Equal(max, level.MaxDestructionPoints);
        Assert.Equal(2, level.Destructibles!.Length);
    }

    [Theory]
    [InlineData(2, 1, "Should have 1 startblock, has 2")]
    [InlineData(0, 1, "Should have 1 startblock, has 0")]
    [InlineData(1, 2, "Should have 1 endblock, has 2")]
    [InlineData(1, 0, "Should have 1 endblock, has 0")]
    public void Block_counts_are_checked_before_anything_else(int starts, int ends, string message)
    {
        // Where an end block is present, its ten oil drops would make TotalBalls 10 if counting
        // came first. The zero below therefore shows that the check precedes it.
        var level = Build(b => AddEmitter(b, DropMaterial.Oil, 10), starts, ends);
        var e = Assert.Throws<InvalidOperationException>(() => level.Initialize(NewGame()));
        Assert.Equal(message, e.Message);
        Assert.Equal(0, level.TotalBalls);
        Assert.Null(level.EndBlock);
    }

    /// <summary>
    /// The displayed world number is not simply the index plus one: world 1 shows as 3, world 2 as
    /// 2 and world 7 as 1. The level index is always shown one higher.
    /// </summary>
    [Theory]
    [InlineData(0, 0, LevelType.Normal, "LEVEL 1-1")]
    [InlineData(1, 0, LevelType.Normal, "LEVEL 3-1")]
    [InlineData(2, 4, LevelType.Normal, "LEVEL 2-5")]
    [InlineData(7, 9, LevelType.Normal, "LEVEL 1-10")]
    [InlineData(1, 0, LevelType.Balloon, "BALLOON LEVEL 1")] // no world number: balloon levels are counted on their own
    [InlineData(0, 3, LevelType.Balloon, "BALLOON LEVEL 4")]
    public void Level_name_shows_the_world_number_and_index(int world, int index, LevelType type, string expected)
    {
        // The texts are in mixed case, so the expected capitals come from LevelName. The instance
        // is shared and is cleared in the finally block.
        Translations.SetInstance(new Translations
        {
            AvailableLanguages = { 0 },
            Texts = { new TranslatedText("level", "Level {0}"), new TranslatedText("level_balloon", "Balloon level {0}") },
        });
        try
        {
            SetWorld(world);
            var level = new SceneObject("L").AddComponent<Level>();
            level.LevelInfo = new LevelInfo(type, index);
            Assert.Equal(expected, level.LevelName);
        }
        finally { Translations.SetInstance(null); }
    }

    [Fact]
    public void A_later_worlds_level_keeps_its_results_apart_from_the_first_worlds_level_of_the_same_index()
    {
        var normal = new LevelInfo(LevelType.Normal, 12);
        var balloon = new LevelInfo(LevelType.Balloon, 3);
        SetWorld(0);
        Level.SetStars(normal, 3);
        Level.SetStars(balloon, 1);
        // World 0 uses the bare key "12-Stars" and world 2 uses "w2-12-Stars", so the same index
        // has separate results. Balloon keys carry no world prefix.
        SetWorld(2);
        Assert.False(Level.GetCompleted(normal)); // a level of its own, never played here
        Assert.Equal(Level.LevelStatus.Locked, Level.GetStatus(normal));
        Level.SetStars(normal, 1);
        Assert.Equal(1, Store.GetInt("w2-12-Stars", 0));
        Assert.Equal(1, Level.GetStars(balloon)); // balloon levels are the same in every world
        SetWorld(0);
        Assert.Equal(3, Level.GetStars(normal));
        Assert.Equal(3, Store.GetInt("12-Stars", 0));
    }

    [Fact]
    public void Results_are_kept_per_level_and_completion_reads_the_stars()
    {
        var normal = new LevelInfo(LevelType.Normal, 12);
        var balloon = new LevelInfo(LevelType.Balloon, 3);
        Level.SetStars(normal, 2);
        Level.SetScore(balloon, 450);
        Assert.Equal(2, Store.GetInt("12-Stars", 0));
        Assert.Equal(450, Store.GetInt("Balloon_3-Score", 0));
        // This flag is stored, but GetCompleted goes by the stars, so it stays false until a star
        // is set further down.
        Level.SetCompleted(balloon, true);
        Assert.Equal(1, Store.GetInt("Balloon_3-Completed", 0));
        Assert.False(Level.GetCompleted(balloon)); // no stars yet
        Assert.True(Level.GetCompleted(normal));

        var level = new SceneObject("L").AddComponent<Level>();
        level.LevelInfo = balloon;
        // LevelInfo must be set first, because it decides under which key the stars are stored.
        level.Stars = 1;
        Assert.True(level.Completed);
        Assert.True(level.IsBalloonLevel);
    }

    [Theory]
    // world 1's current level is 3: below it by its stars, at it available, past it locked whatever is stored
    [InlineData(0, 2, Level.LevelStatus.Played)]
    [InlineData(1, 0, Level.LevelStatus.Available)]
    [InlineData(3, 0, Level.LevelStatus.Available)]
    [InlineData(3, 1, Level.LevelStatus.Played)]
    [InlineData(4, 0, Level.LevelStatus.Locked)]
    [InlineData(9, 3, Level.LevelStatus.Locked)]
    public void A_levels_status_follows_the_active_worlds_current_level_and_its_stars(int index, int stars, Level.LevelStatus expected)
    {
        Store.SetInt("activeworld", 1);
        Store.SetInt("world1current", 3);
        Store.SetInt("world0current", 20); // another world's progress opens nothing here
        var info = new LevelInfo(LevelType.Normal, index);
        // The active world is set above, before the stars are written, because it is part of their
        // key.
        Level.SetStars(info, stars);
        Assert.Equal(expected, Level.GetStatus(info));
        // Balloon levels do not depend on the world's current level: even index 9, locked as a
        // normal level, is available.
        Assert.Equal(Level.LevelStatus.Available, Level.GetStatus(new LevelInfo(LevelType.Balloon, index)));
    }

    [Fact]
    public void The_theme_swaps_materials_by_name_in_order()
    {
        var stone = new Material("Stone");
        var red = new Material("Stone Red");
        var dark = new Material("Stone Dark");
        var ground = new Material("Ground");
        // The two lists pair up by position, and a source is matched by name rather than by
        // instance. Pairs apply in order, so the rock goes from "Stone" to "Stone Red" and then to
        // "Stone Dark". Reversing the pairs would stop it at "Stone Red".
        var theme = new LevelTheme
        {
            groundMaterial = ground,
            ReplaceMaterial = [new Material("Stone"), new Material("Stone Red")],
            ReplaceWithMaterial = [red, dark],
        };
        var level = new SceneObject("L").AddComponent<Level>();
        var rock = new SceneObject("Rock", level.Transform).AddComponent<MeshRenderer>();
        rock.Material = stone;
        var tile = new SceneObject("Tile", level.Transform) { Tag = LevelTheme.GroundTag }.AddComponent<MeshRenderer>();
        tile.Material = stone;
        // This object is not under the level, so the theme must leave its material alone although
        // the name matches.
        var outside = new SceneObject("Outside").AddComponent<MeshRenderer>();
        outside.Material = stone;
        theme.ApplyTheme(level);
        Assert.Same(dark, rock.Material); // replaced, then the replacement replaced again
        Assert.Same(ground, tile.Material); // tagged ground takes the ground material, which no pair names
        Assert.Same(stone, outside.Material);
    }
}
