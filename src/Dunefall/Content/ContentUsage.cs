/*
 * Counts how content uses the component classes that share the Emitter's namespace. Count first
 * collects the row names by reflection, so a component that nothing uses still gets a row, then
 * tallies them over the library's blocks and over the blocks each level asset stacks. Both tallies
 * go through the local function Uses, which scans a block once and remembers the result. Write
 * prints those rows as a table and ends with the unused names.
 */
using System.Globalization;
using Dunefall.Engine;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Content;

/// <summary>
/// Which level-object components the content puts into play: for each one, how many blocks hold it and how many
/// hand-made levels stack such a block. Manual and line emitters count apart from plain ones.
/// </summary>
public static class ContentUsage
{
    public readonly record struct Row(string Name, int Blocks, int Levels)
    {
        /// <summary>
        /// Both counts must be zero: levels are tallied from their own block sources, not from the
        /// library's block list.
        /// </summary>
        public bool Unused => Blocks == 0 && Levels == 0;
    }

    /// <summary>Every level-object component type, used or not, by name.</summary>
    public static IReadOnlyList<Row> Count(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in typeof(Emitter).Assembly.GetTypes())
            if (IsLevelObject(t)) names.Add(t.Name);
        foreach (var kind in Enum.GetValues<EmitType>())
            if (kind != EmitType.Point) names.Add(EmitterName(kind));

        // Keyed by reference, so each block object has its own entry and one stacked by many
        // levels is scanned once.
        var perBlock = new Dictionary<LevelBlock, HashSet<string>>(ReferenceEqualityComparer.Instance);
        HashSet<string> Uses(LevelBlock block)
        {
            if (perBlock.TryGetValue(block, out var found)) return found;
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var c in block.SceneObject.GetComponentsInChildren<Component>(includeInactive: true))
            {
                if (IsLevelObject(c.GetType())) set.Add(c.GetType().Name);
                // Adds to the class name from the line above, so a line emitter of class Emitter
                // counts in two rows: "Emitter" and the one with its kind.
                if (c is Emitter e && e.emitType != EmitType.Point) set.Add(EmitterName(e.emitType));
            }
            return perBlock[block] = set;
        }

        var blocks = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var block in library.Blocks)
            foreach (var n in Uses(block)) blocks[n] = blocks.GetValueOrDefault(n) + 1;
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        // Distinct makes a level count once per name: a level stacking blocks A, A and B that all
        // hold one component adds 1, not 3.
        foreach (var asset in library.LevelAssets)
            foreach (var n in asset.BlockSources.Where(b => b is not null).SelectMany(Uses).Distinct())
                levels[n] = levels.GetValueOrDefault(n) + 1;

        return names.Select(n => new Row(n, blocks.GetValueOrDefault(n), levels.GetValueOrDefault(n))).ToList();
    }

    /// <summary>The usage table, then the components no block and no level uses.</summary>
    public static void Write(ContentLibrary library, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var rows = Count(library);
        var width = rows.Max(r => r.Name.Length);
        output.WriteLine("level objects: blocks, hand-made levels");
        foreach (var r in rows)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {r.Name.PadRight(width)} {r.Blocks,4} {r.Levels,4}"));
        var unused = rows.Where(r => r.Unused).Select(r => r.Name).ToList();
        output.WriteLine(unused.Count == 0 ? "used nowhere: none" : "used nowhere: " + string.Join(", ", unused));
    }

    /// <summary>
    /// Row names and tallies both take their key from here, so they match.
    /// </summary>
    private static string EmitterName(EmitType kind) => $"{nameof(Emitter)} ({kind})";

    /// <summary>
    /// The namespace must match exactly, so nested namespaces are left out; abstract classes are
    /// too, since no object can hold one.
    /// </summary>
    private static bool IsLevelObject(Type t) =>
        t.Namespace == typeof(Emitter).Namespace && t.IsClass && !t.IsAbstract && typeof(Component).IsAssignableFrom(t);
}
