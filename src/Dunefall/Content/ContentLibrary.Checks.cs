/*
 * Loads the level catalogue and the hand-made levels, and checks them together with the built
 * blocks and the rules of single components. LoadAll calls CheckBlock once all templates are
 * built, then LoadCatalogue, then LoadLevels for each level file, and CheckCatalogue last. That
 * order matters: levels and catalogue refer to built templates, and a catalogue without its own
 * asset list takes the levels loaded before it. Problems go through Report into the shared error
 * list and checking goes on, so one load shows as many of them as possible.
 */
using System.Globalization;
using System.Text.Json;
using Dunefall.Engine;
using Dunefall.Gameplay;

namespace Dunefall.Content;

public sealed partial class ContentLibrary
{
    /// <summary>
    /// NameOf reads "name" itself, and "comment" is free text, so neither is meant as a field of
    /// the object being filled.
    /// </summary>
    private static readonly HashSet<string> LevelKeys = new(StringComparer.Ordinal) { "name", "comment" };

    /// <summary>
    /// Runs after all sources are built. A source without a root is skipped, since there is no tree
    /// to look at.
    /// </summary>
    private void CheckBlock(TemplateSource s)
    {
        var root = s.Root;
        if (root is null) return;
        var block = root.GetComponent<LevelBlock>();
        if (block is null)
        {
            Report(s.File, s.Name, "", "a block needs a LevelBlock component on its root");
            return;
        }
        // The marker must lie inside this block's own tree. CheckSolution measures the block's
        // depth from the same marker and falls back to 0 when this test fails.
        if (block.BlockEnd is null) Report(s.File, s.Name, "LevelBlock.BlockEnd", "not set: the next block starts at this marker");
        else if (!block.BlockEnd.IsChildOf(root.Transform)) Report(s.File, s.Name, "LevelBlock.BlockEnd", "must be an object of this block");
        if (block.IsStartBlock && root.Transform.Find(Level.CameraTopName) is null)
            Report(s.File, s.Name, "LevelBlock.IsStartBlock", $"a start block needs a child named \"{Level.CameraTopName}\"");
        if (block.IsEndBlock && root.Transform.Find(Level.CameraBottomName) is null)
            Report(s.File, s.Name, "LevelBlock.IsEndBlock", $"an end block needs a child named \"{Level.CameraBottomName}\"");
        // Equal bounds pass and allow a single index: 5 to 5 is fine, 5 to 4 is reported.
        if (block.MinLevelIndex > block.MaxLevelIndex)
            Report(s.File, s.Name, "LevelBlock.MaxLevelIndex", $"{block.MaxLevelIndex} is below MinLevelIndex {block.MinLevelIndex}");
        if (root.GetComponent<BlockSolution>() is null)
            Report(s.File, s.Name, "", "a block needs a BlockSolution: the dig strokes that lead its drops through it");
    }

    /// <summary>Runs the rules of every component that has its own, in every template.</summary>
    private void CheckComponents()
    {
        foreach (var s in sources.Values)
        {
            if (s.Root is null) continue;
            // Templates are kept inactive, so the search has to include inactive objects.
            foreach (var c in s.Root.GetComponentsInChildren<IContentChecked>(includeInactive: true))
            {
                var path = PathOf((Component)c, s.Root);
                c.CheckContent((field, message) => Report(s.File, path, $"{c.GetType().Name}.{field}", message));
            }
        }
    }

    /// <summary>
    /// Climbs from the component's object to the root and reverses the names, giving "Block Start
    /// Wide/Emitter Left", or only the root's name for a component on the root. ErrorsOf finds a
    /// template's errors by this leading name.
    /// </summary>
    private static string PathOf(Component c, SceneObject root)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject == root ? t.SceneObject.Name : t.SceneObject.Name);
            if (t.SceneObject == root) break;
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// Catalogue stays null when the file is missing, does not parse or has no LevelManager object,
    /// and CheckCatalogue then skips its catalogue rules. Bad fields are reported, but the manager
    /// is still kept.
    /// </summary>
    private void LoadCatalogue()
    {
        var file = CatalogueFile;
        if (!File.Exists(Path.Combine(Root, file))) { Report(file, "", "", "the level catalogue is missing"); return; }
        if (Parse(file) is not { } root) return;
        CheckKeys(file, root, "LevelManager");
        if (!root.TryGetProperty("LevelManager", out var fields) || fields.ValueKind != JsonValueKind.Object)
        {
            Report(file, "", "LevelManager", "expected an object with the catalogue's fields");
            return;
        }
        var obj = new SceneObject("LevelManager");
        obj.SetActive(false);
        var manager = obj.AddComponent<LevelManager>();
        ValueReader.ReadAllFields(fields, manager, new DataResolver(this, file), LevelKeys, (f, m) => Report(file, "LevelManager", f, m));
        manager.Library = this;
        // Only the presence of the key counts, so an explicit empty list is still the catalogue's
        // own list.
        catalogueListsAssets = fields.TryGetProperty(nameof(LevelManager.LevelAssets), out _);
        Catalogue = manager;
    }

    /// <summary>
    /// Set by LoadCatalogue and read by CheckCatalogue, which fills LevelAssets from the level
    /// files when this is false.
    /// </summary>
    private bool catalogueListsAssets;

    /// <summary>
    /// Adds each named entry to levelAssets, even one with errors, so ErrorsOf can report on it
    /// later. Entries without a usable name are left out.
    /// </summary>
    private void LoadLevels(string file, JsonElement root)
    {
        CheckKeys(file, root, "levels");
        if (!ArrayOf(file, root, "levels", out var array)) return;
        var resolver = new DataResolver(this, file);
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            var label = $"levels[{i++}]";
            if (!NameOf(file, label, item, out var name)) continue;
            var asset = new LevelAsset { Name = name };
            // Marks where this level's field errors begin, so that only those get the level's path
            // below.
            var before = errors.Count;
            ValueReader.ReadAllFields(item, asset, resolver, LevelKeys, (f, m) => Report(file, "", f, m));
            // NumberStyles.None takes digits only: "7" gives the path of a LevelInfo with index 7,
            // while "-1" or "boss" keeps the raw name as its path.
            var path = int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                ? new LevelInfo(asset.LevelType, index).ToString() : name;
            // Field errors were reported before the path was known; give them the level's path.
            for (var k = before; k < errors.Count; k++) errors[k] = errors[k] with { ObjectPath = path };
            // The name is parsed again because a LevelInfo's text could equal the name. Duplicates
            // are judged by level type and name together, so two types may each have a "7".
            if (path == name && !int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                Report(file, path, "name", "a level's name is its index, a decimal number such as \"7\"");
            else if (levelAssets.Any(a => a.LevelType == asset.LevelType && a.Name == name))
                Report(file, path, "name", $"a {asset.LevelType} level \"{name}\" already exists");
            CheckLevelBlocks(file, path, asset);
            assetPlace[asset] = (file, path);
            levelAssets.Add(asset);
        }
    }

    private void CheckLevelBlocks(string file, string path, LevelAsset asset)
    {
        // Returns here so that an empty list gives one error and not also the two about start and
        // end blocks.
        if (asset.BlockSources.Count == 0) { Report(file, path, "LevelAsset.BlockSources", "a level needs blocks"); return; }
        // Null entries are not counted, and a block flagged as both start and end counts once in
        // each total.
        var starts = asset.BlockSources.Count(b => b is not null && b.IsStartBlock);
        var ends = asset.BlockSources.Count(b => b is not null && b.IsEndBlock);
        if (starts != 1) Report(file, path, "LevelAsset.BlockSources", $"needs exactly one start block, has {starts}");
        if (ends != 1) Report(file, path, "LevelAsset.BlockSources", $"needs exactly one end block, has {ends}");
    }

    /// <summary>
    /// Component rules come first because they apply to the templates even when there is no
    /// catalogue.
    /// </summary>
    private void CheckCatalogue()
    {
        CheckComponents();
        var m = Catalogue;
        if (m is null) return;
        const string file = CatalogueFile, path = "LevelManager";
        if (!catalogueListsAssets) m.LevelAssets = new(levelAssets);
        if (m.LevelBase is null) Report(file, path, "LevelManager.LevelBase", "not set: the level root for generated levels");
        if (m.Sites.Count == 0) Report(file, path, "LevelManager.Sites", "a site per world is needed");
        CheckPool(m.StartBlockSources, nameof(LevelManager.StartBlockSources), b => b.IsStartBlock, "start");
        CheckPool(m.EndBlockSources, nameof(LevelManager.EndBlockSources), b => b.IsEndBlock, "end");
        CheckPool(m.BuildingBlockSources, nameof(LevelManager.BuildingBlockSources), b => !b.IsStartBlock && !b.IsEndBlock, "inner");
        CheckPool(m.FillerBlockSources, nameof(LevelManager.FillerBlockSources), b => !b.IsStartBlock && !b.IsEndBlock, "inner");
        if (m.AllBlockSources.Count == 0) Report(file, path, "LevelManager.AllBlockSources", "empty: generated levels would have no slots");
        if (m.generatedLevelLength < 1) Report(file, path, "LevelManager.generatedLevelLength", "must be at least 1");
        if (m.testLevelLength < 0) Report(file, path, "LevelManager.testLevelLength", "may not be negative");

        // Reports an empty pool, and each block that breaks the pool's rule by its index, such as
        // "LevelManager.EndBlockSources[2]". Null entries are passed over.
        void CheckPool(List<LevelBlock> pool, string field, Func<LevelBlock, bool> rule, string kind)
        {
            if (pool.Count == 0) Report(file, path, "LevelManager." + field, "empty");
            for (var i = 0; i < pool.Count; i++)
                if (pool[i] is { } b && !rule(b))
                    Report(file, path, $"LevelManager.{field}[{i}]", $"\"{b.SceneObject.Name}\" is not a {kind} block");
        }
    }
}
