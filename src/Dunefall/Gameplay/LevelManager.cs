using Dunefall.App;
using Dunefall.Content;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using System.Numerics;

namespace Dunefall.Gameplay;

/// <summary>
/// The level catalogue: block pools, sites, the level root template and the hand-made levels, with the builders
/// that turn a <see cref="LevelInfo"/> into a new level in the scene. Balloon levels are always hand-made. World 0 uses a hand-made level where one
/// exists; everything else is generated from the pools with a generator seeded by the level index, so a level
/// is the same on every play and every machine. An empty component takes its values from the shipped content
/// the first time it is asked for a level.
/// </summary>
public class LevelManager : Component
{
    public const int SafeDrawLimit = 1000;
    public static readonly Vector3 FirstBlockPosition = new(0, -2, 0);

    public List<Level> LevelSources = new();
    public List<Site> Sites = new();
    public List<Sprite> BigGemSprites = new();
    public List<Sprite> SmallGemSprites = new();
    public List<LevelBlock> StartBlockSources = new();
    public List<LevelBlock> EndBlockSources = new();
    public List<LevelBlock> BuildingBlockSources = new();
    public List<LevelBlock> FillerBlockSources = new();
    public List<LevelBlock> AllBlockSources = new();
    public int generatedLevelLength = 5;
    public int testLevelLength = 3;
    public Level? LevelBase;
    public List<LevelAsset> LevelAssets = new();
    public SceneObject? CoinStaticPrefab;
    /// <summary>Shift or Control held while a level is built makes a test level; only in a developer's run.</summary>
    public bool DeveloperKeys;

    /// <summary>Where the catalogue came from; building from a broken library is refused.</summary>
    [NonSerialized] public ContentLibrary? Library;

    /// <summary>Index of the level last started; saved to disk at once on every write.</summary>
    public int CurrentLevelIndex
    {
        get => DataStore.GetInt(DataKeys.CurrentLevelIndex, 0);
        set
        {
            DataStore.SetInt(DataKeys.CurrentLevelIndex, value);
            DataStore.Save();
        }
    }

    private static int ActiveWorld => MainController.ActiveWorld;

    private static bool IsRescueMode => MainController.IsRescueMode;

    /// <summary>A new, active level for <paramref name="levelInfo"/>, not yet initialized.</summary>
    public Level GetLevel(LevelInfo levelInfo)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        EnsureCatalogue();
        if (DeveloperKeys && Input.GetKey(Key.LeftShift)) return BuildRandomTestLevel(levelInfo.LevelIndex, BuildingBlockSources);
        if (DeveloperKeys && Input.GetKey(Key.LeftControl)) return BuildRandomTestLevel(levelInfo.LevelIndex, FillerBlockSources);

        // Balloon levels are bonus levels of their own, the same in every world: they are never generated from
        // the normal pools (those have no balloon and no landing field, so the level could never end), and past
        // the last hand-made one they repeat.
        if (levelInfo.LevelType == LevelType.Balloon)
        {
            var balloon = BuildLevel(BalloonAsset(levelInfo.LevelIndex));
            // a repeated asset keeps the level's own identity, so its results and the count of balloon levels
            // flown go to the level that was asked for
            balloon.LevelInfo = levelInfo;
            return balloon;
        }

        if (ActiveWorld == 0)
        {
            foreach (var asset in LevelAssets)
            {
                if (asset.LevelIndex != levelInfo.LevelIndex || asset.LevelType != levelInfo.LevelType) continue;
                Log.Info(" LevelAsset level " + levelInfo.LevelIndex);
                return BuildLevel(asset);
            }
        }
        Log.Info(" Generated level " + levelInfo.LevelIndex);
        return BuildRandomLevel(levelInfo, levelInfo.LevelIndex);
    }

    /// <summary>The balloon level asset for <paramref name="index"/>: the one named so, else the one at index mod their count.</summary>
    public LevelAsset BalloonAsset(int index)
    {
        var balloons = new List<LevelAsset>();
        foreach (var asset in LevelAssets)
            if (asset.LevelType == LevelType.Balloon) balloons.Add(asset);
        if (balloons.Count == 0)
            throw new ContentException([new ContentError(ContentLibrary.CatalogueFile, "LevelManager", "LevelManager.LevelAssets", "no balloon level asset: balloon levels cannot be built")]);
        foreach (var asset in balloons)
        {
            if (asset.LevelIndex != index) continue;
            Log.Info(" LevelAsset level " + index);
            return asset;
        }
        var fallback = balloons[((index % balloons.Count) + balloons.Count) % balloons.Count];
        Log.Info(" LevelAsset level " + fallback.LevelIndex + " for balloon level " + index);
        return fallback;
    }

    public Level BuildLevel(LevelAsset levelAsset)
    {
        ArgumentNullException.ThrowIfNull(levelAsset);
        var template = levelAsset.LevelBase ?? LevelBase;
        var blocks = levelAsset.BlockSources;
        RefuseBroken(levelAsset, template, blocks);
        var site = SiteOfActiveWorld();
        var level = NewLevel(template!);
        level.LevelAsset = levelAsset;
        level.LevelInfo = new LevelInfo(levelAsset.LevelType, levelAsset.LevelIndex);
        level.Site = site;
        level.LevelSubtext = levelAsset.LevelSubText;
        Stack(level, blocks);
        return level;
    }

    public Level BuildRandomLevel(LevelInfo levelInfo, int randomSeed)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        var count = Math.Min(generatedLevelLength, AllBlockSources.Count);
        var blocks = RandomizeBlockSources(levelInfo.LevelIndex, randomSeed, count);
        RefuseBroken(null, LevelBase, blocks);
        // which blocks a generated level drew, so a level that plays badly can be traced to its blocks
        Log.Info(" Blocks: " + string.Join(", ", blocks.Select(b => b is null || !b ? "(none)" : b.SceneObject.Name)));
        var site = SiteOfActiveWorld();
        var level = NewLevel(LevelBase!);
        level.LevelInfo = levelInfo;
        level.Site = site;
        level.LevelSubtext = GeneratedHint(levelInfo, blocks);
        Stack(level, blocks);
        return level;
    }

    /// <summary>
    /// The hint a generated level of a later world shows under its name: that of the first block of its stack
    /// that carries one and has not had it shown on an earlier level of this world and mode. So a new block is
    /// named once, on the first level that draws it; when one level draws two such blocks, the lower one waits
    /// for the next level that holds it. The first world's lessons say their own things, so it gets none.
    /// </summary>
    public string? GeneratedHint(LevelInfo levelInfo, IReadOnlyList<LevelBlock?> blocks)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        ArgumentNullException.ThrowIfNull(blocks);
        if (ActiveWorld < 1 || levelInfo.LevelType != LevelType.Normal) return null;
        var index = levelInfo.LevelIndex;
        if (!blocks.Any(b => b is not null && b && !string.IsNullOrEmpty(b.Hint))) return null;

        // the hinted blocks an earlier level of this world and mode may have drawn; those it did draw and name drop out
        var waiting = new HashSet<LevelBlock>(ReferenceEqualityComparer.Instance);
        foreach (var b in AllBlockSources)
            if (b && !string.IsNullOrEmpty(b.Hint) && EarlierLevelMayDraw(b, index))
                waiting.Add(b);

        var count = Math.Min(generatedLevelLength, AllBlockSources.Count);
        for (var earlier = 0; earlier < index && waiting.Count > 0; earlier++)
        {
            // the game builds level n from seed n, so these are the stacks the player met before
            var first = FirstWaiting(RandomizeBlockSources(earlier, earlier, count), waiting);
            if (first is not null) waiting.Remove(first);
        }
        var named = FirstHinted(blocks, waiting, index);
        return named?.Hint;
    }

    private static bool EarlierLevelMayDraw(LevelBlock b, int index)
    {
        var last = Math.Min(index - 1, b.MaxLevelIndex);
        for (var i = Math.Max(b.MinLevelIndex, 0); i <= last; i++)
            if (FilterBlockSources([b], i).Count > 0) return true;
        return false;
    }

    private static LevelBlock? FirstWaiting(List<LevelBlock?> stack, HashSet<LevelBlock> waiting)
    {
        foreach (var b in stack)
            if (b is not null && waiting.Contains(b)) return b;
        return null;
    }

    // This level's own stack: a hinted block not yet named, either still waiting or new here.
    private static LevelBlock? FirstHinted(IReadOnlyList<LevelBlock?> stack, HashSet<LevelBlock> waiting, int index)
    {
        foreach (var b in stack)
        {
            if (b is null || !b || string.IsNullOrEmpty(b.Hint)) continue;
            if (waiting.Contains(b) || !EarlierLevelMayDraw(b, index)) return b;
        }
        return null;
    }

    /// <summary>One block template per slot: start, then building and filler in turn, then end. A slot whose pool runs dry is null.</summary>
    public List<LevelBlock?> RandomizeBlockSources(int levelIndex, int randomSeed, int count)
    {
        var random = new SeededRandom(randomSeed);
        var start = FilterBlockSources(StartBlockSources, levelIndex);
        var end = FilterBlockSources(EndBlockSources, levelIndex);
        var filler = FilterBlockSources(FillerBlockSources, levelIndex);
        var building = FilterBlockSources(BuildingBlockSources, levelIndex);

        var result = new List<LevelBlock?>(count);
        for (var i = 0; i < count; i++)
        {
            var pool = i == 0 ? start : i == count - 1 ? end : i % 2 == 1 ? building : filler;
            LevelBlock? chosen = null;
            for (var draw = 0; draw < SafeDrawLimit && pool.Count > 0; draw++)
            {
                var k = random.Next(0, pool.Count);
                var entry = pool[k];
                pool.RemoveAt(k);
                if (entry) { chosen = entry; break; }
            }
            if (chosen is null)
                Log.Error("Safe limit reached, breaking. Could not find suitable block in level " + levelIndex);
            result.Add(chosen);
        }
        return result;
    }

    /// <summary>The blocks of <paramref name="blocks"/>, in order, that level <paramref name="levelIndex"/> may use in the active world and mode.</summary>
    public static List<LevelBlock> FilterBlockSources(List<LevelBlock> blocks, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        var world = ActiveWorld;
        var rescue = IsRescueMode;
        var result = new List<LevelBlock>();
        foreach (var b in blocks)
        {
            if (!b || !b.IncludedInRandomization) continue;
            if (levelIndex < b.MinLevelIndex || levelIndex > b.MaxLevelIndex) continue;
            if (!b.UsableInWorld(world)) continue;
            if (rescue ? !b.UseInRescueMode : !b.UseInDestroyMode) continue;
            if (b.LevelIndexMod > 0 && levelIndex % b.LevelIndexMod != 0) continue;
            result.Add(b);
        }
        return result;
    }

    /// <summary>Picks the decorative variant of every <see cref="RandomizeModel"/> from the level index.</summary>
    public void InitializeRandomItems(Level level, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(level);
        var random = new SeededRandom(levelIndex);
        foreach (var model in level.GetComponentsInChildren<RandomizeModel>())
            model.Initialize(random.Next(0, 1000));
    }

    /// <summary>Gems are placed by the blocks themselves.</summary>
    public void SetupGems(Level level, int randomSeed, List<CookieIds> cookies) { }

    /// <summary>Developer level: a start block, <see cref="testLevelLength"/> blocks of one pool, an end block.</summary>
    private Level BuildRandomTestLevel(int n, List<LevelBlock> pool)
    {
        Log.Info("BuildRandomTestLevel " + n);
        var blocks = new List<LevelBlock?> { Pick(StartBlockSources, n) };
        var filtered = FilterBlockSources(pool, n);
        for (var i = 0; i < testLevelLength; i++)
        {
            var k = i + n * testLevelLength;
            if (k >= filtered.Count) Log.Error(string.Format("Index {0} out or range. There are {1} blocks", k, filtered.Count));
            blocks.Add(filtered.Count == 0 ? null : filtered[k % filtered.Count]);
        }
        blocks.Add(Pick(EndBlockSources, n));
        RefuseBroken(null, LevelBase, blocks);
        var site = SiteOfActiveWorld();
        var level = NewLevel(LevelBase!);
        level.LevelInfo = new LevelInfo(LevelType.Normal, n);
        level.Site = site;
        Stack(level, blocks);
        return level;
    }

    private static LevelBlock? Pick(List<LevelBlock> list, int n) => list.Count == 0 ? null : list[n % list.Count];

    private Site SiteOfActiveWorld()
    {
        var world = ActiveWorld;
        if (world < 0 || world >= Sites.Count)
            throw new ArgumentOutOfRangeException(nameof(Sites), world, $"No site for world {world}: the catalogue has {Sites.Count} sites");
        return Sites[world];
    }

    private static Level NewLevel(Level template)
    {
        var level = EngineObject.Instantiate(template);
        level.SceneObject.Name = template.SceneObject.Name;
        level.Transform.Position = Vector3.Zero;
        level.SceneObject.SetActive(true);
        return level;
    }

    /// <summary>Stacks block copies under the level: the first at (0, −2, 0), each next one at its predecessor's end.</summary>
    private static void Stack(Level level, IEnumerable<LevelBlock?> blocks)
    {
        LevelBlock? previous = null;
        foreach (var source in blocks)
        {
            if (source is null || !source) continue;
            var block = EngineObject.Instantiate(source, level.Transform);
            block.SceneObject.Name = source.SceneObject.Name;
            block.Transform.LocalPosition = previous is null
                ? FirstBlockPosition
                : new Vector3(0, previous.BlockEnd is { } end && end ? end.Position.Y : previous.Transform.Position.Y, 0);
            block.SceneObject.SetActive(true);
            previous = block;
        }
    }

    /// <summary>Loads the shipped catalogue into an empty component.</summary>
    private void EnsureCatalogue()
    {
        if (LevelBase is not null || AllBlockSources.Count > 0 || LevelAssets.Count > 0) return;
        var library = ContentLibrary.Current;
        var catalogue = library.Catalogue ?? throw new ContentException(library.Errors.Count > 0
            ? library.Errors : [new ContentError(ContentLibrary.CatalogueFile, "", "", "no level catalogue")]);
        CopyFrom(catalogue);
        Library = library;
    }

    /// <summary>Takes every catalogue value of <paramref name="other"/>.</summary>
    public void CopyFrom(LevelManager other)
    {
        ArgumentNullException.ThrowIfNull(other);
        LevelSources = new(other.LevelSources);
        Sites = new(other.Sites);
        BigGemSprites = new(other.BigGemSprites);
        SmallGemSprites = new(other.SmallGemSprites);
        StartBlockSources = new(other.StartBlockSources);
        EndBlockSources = new(other.EndBlockSources);
        BuildingBlockSources = new(other.BuildingBlockSources);
        FillerBlockSources = new(other.FillerBlockSources);
        AllBlockSources = new(other.AllBlockSources);
        generatedLevelLength = other.generatedLevelLength;
        testLevelLength = other.testLevelLength;
        LevelBase = other.LevelBase;
        LevelAssets = new(other.LevelAssets);
        CoinStaticPrefab = other.CoinStaticPrefab;
        Library = other.Library;
    }

    /// <summary>Refuses to build from content that failed its checks, naming every problem, rather than guess.</summary>
    private void RefuseBroken(LevelAsset? asset, Level? template, IEnumerable<LevelBlock?> blocks)
    {
        if (template is null)
            throw new ContentException([new ContentError(ContentLibrary.CatalogueFile, "LevelManager", "LevelManager.LevelBase", "no level root template")]);
        if (Library is null) return;
        var errors = new List<ContentError>();
        if (asset is not null) errors.AddRange(Library.ErrorsOf(asset));
        errors.AddRange(Library.ErrorsOf(template.SceneObject));
        foreach (var b in blocks)
            if (b is not null) errors.AddRange(Library.ErrorsOf(b.SceneObject));
        if (errors.Count > 0) throw new ContentException(errors.Distinct().ToList());
    }
}
