using Dunefall.Content;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;

namespace Dunefall.Tests.Content;

/// <summary>A later world's generated level names a new block's hint once, on the first level that draws it.</summary>
public class GeneratedHintTests : IDisposable
{
    private const int Levels = 120;

    public GeneratedHintTests()
    {
        KeyValueStorage.Current = new MemoryStorage();
        Scene.CreateActive();
    }

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    private static (List<LevelBlock?> Stack, string? Hint)[] Play(LevelManager m, int world, int mode)
    {
        DataStore.SetInt(DataKeys.GameMode, mode);
        DataStore.SetInt(DataKeys.ActiveWorld, world);
        var count = Math.Min(m.generatedLevelLength, m.AllBlockSources.Count);
        return Enumerable.Range(0, Levels).Select(i =>
        {
            var stack = m.RandomizeBlockSources(i, i, count);
            return (stack, m.GeneratedHint(new LevelInfo(LevelType.Normal, i), stack));
        }).ToArray();
    }

    [Fact]
    public void Each_new_block_is_named_once_where_it_is_met()
    {
        var m = ContentLibrary.Load(ContentFolder.ShippedRoot).Catalogue!;
        foreach (var mode in new[] { Dunefall.App.MainController.DESTROY, Dunefall.App.MainController.RESCUE })
        {
            Assert.All(Play(m, 0, mode), l => Assert.Null(l.Hint));
            foreach (var world in new[] { 1, 2 })
            {
                var levels = Play(m, world, mode);
                var named = new HashSet<string>();
                var met = new HashSet<LevelBlock>(ReferenceEqualityComparer.Instance);
                for (var i = 0; i < levels.Length; i++)
                {
                    var (stack, hint) = levels[i];
                    var hinted = stack.OfType<LevelBlock>().Where(b => b.Hint is not null).ToList();
                    var where = $"mode {mode}, world {world}, level {i}";
                    if (hint is not null)
                    {
                        Assert.True(named.Add(hint), $"{where}: \"{hint}\" was shown before");
                        // the hint is the first block of the stack that has not had its say
                        Assert.Equal(hinted.First(b => !named.Contains(b.Hint!) || b.Hint == hint).Hint, hint);
                    }
                    // a hinted block met for the first time is never passed over in silence
                    if (hinted.Any(b => !met.Contains(b))) Assert.NotNull(hint);
                    foreach (var b in hinted) met.Add(b);
                }
                // every hinted block drawn in these levels has had its hint shown by the end
                Assert.Equal(met.Select(b => b.Hint!).ToHashSet(), named);
                // the world's first level says what it brings, a block the other later world cannot draw
                var first = levels[0].Stack.OfType<LevelBlock>().First(b => b.Hint == levels[0].Hint);
                Assert.False(first.UsableInWorld(3 - world), $"mode {mode}, world {world}: level 0 names {first.SceneObject.Name}");
            }
        }
    }

    [Fact]
    public void Balloon_levels_and_stacks_without_a_hinted_block_show_none()
    {
        var m = ContentLibrary.Load(ContentFolder.ShippedRoot).Catalogue!;
        DataStore.SetInt(DataKeys.ActiveWorld, 1);
        var douse = m.AllBlockSources.First(b => b.SceneObject.Name == "Filler Lava Douse");
        var plain = m.AllBlockSources.First(b => b.SceneObject.Name == "Filler Zigzag");
        Assert.Equal("blockhint_lava_douse", m.GeneratedHint(new LevelInfo(LevelType.Normal, 0), [plain, douse]));
        Assert.Null(m.GeneratedHint(new LevelInfo(LevelType.Balloon, 0), [plain, douse]));
        Assert.Null(m.GeneratedHint(new LevelInfo(LevelType.Normal, 0), [plain, null]));
    }
}
