/*
 * Supplies level tests with small content built in code, so that no asset files are needed.
 * Catalogue fills a LevelManager's pools through Block and LevelTemplate, while SetWorld and
 * SetRescue write the stored values by which the active world and game mode are chosen. The
 * constructor installs a new scene and store before a derived test's own code runs.
 */
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;

namespace Dunefall.Tests.Gameplay;

/// <summary>A fresh scene and store, and blocks made in code for catalogue rules.</summary>
public abstract class LevelFixture : IDisposable
{
    protected readonly MemoryStorage Store = new();

    protected LevelFixture()
    {
        Scene.CreateActive();
        KeyValueStorage.Current = Store;
    }

    public virtual void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    protected static void SetWorld(int world) => DataStore.SetInt(DataKeys.ActiveWorld, world);

    /// <summary>
    /// Rescue mode is stored as 0 and destroy mode as 1.
    /// </summary>
    protected static void SetRescue(bool rescue) => DataStore.SetInt(DataKeys.GameMode, rescue ? 0 : 1);

    /// <summary>An inactive block template <paramref name="height"/> tall.</summary>
    protected static LevelBlock Block(string name, float height = 4, Action<LevelBlock>? setup = null)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var b = o.AddComponent<LevelBlock>();
        b.IncludedInRandomization = true;
        var end = new SceneObject("Block End", o.Transform);
        // The end marker lies one block height below the origin, and the next block in a level is
        // placed there.
        end.Transform.LocalPosition = new Vector3(0, -height, 0);
        b.BlockEnd = end.Transform;
        // Setup has to run before the camera markers are added, because it sets the start and end
        // flags that decide which marker a block gets.
        setup?.Invoke(b);
        if (b.IsStartBlock) new SceneObject(Level.CameraTopName, o.Transform).Transform.LocalPosition = new Vector3(0, 2, 0);
        if (b.IsEndBlock) new SceneObject(Level.CameraBottomName, o.Transform).Transform.LocalPosition = new Vector3(0, -height, 0);
        return b;
    }

    protected static Level LevelTemplate()
    {
        var o = new SceneObject("Level Base");
        o.SetActive(false);
        return o.AddComponent<Level>();
    }

    protected static LevelManager Catalogue(int blocksPerPool = 4)
    {
        var m = new SceneObject("LevelManager").AddComponent<LevelManager>();
        m.LevelBase = LevelTemplate();
        m.Sites = [new Site { Name = "A" }, new Site { Name = "B" }, new Site { Name = "C" }];
        for (var i = 0; i < blocksPerPool; i++)
        {
            m.StartBlockSources.Add(Block("Start " + i, 2, b => b.IsStartBlock = true));
            m.EndBlockSources.Add(Block("End " + i, 3, b => b.IsEndBlock = true));
            m.BuildingBlockSources.Add(Block("Building " + i, 4));
            m.FillerBlockSources.Add(Block("Filler " + i, 5));
        }
        // One test cuts this list to three entries and gets three slots, although the four pools
        // stay whole.
        m.AllBlockSources = [.. m.StartBlockSources, .. m.EndBlockSources, .. m.BuildingBlockSources, .. m.FillerBlockSources];
        return m;
    }

    /// <summary>
    /// An empty slot becomes "-" so that the other names keep their positions.
    /// </summary>
    protected static List<string> Names(IEnumerable<LevelBlock?> blocks) => blocks.Select(b => b?.SceneObject.Name ?? "-").ToList();
}
