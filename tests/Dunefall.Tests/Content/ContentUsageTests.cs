/*
 * Checks the report of which components the level blocks use. The test writes two blocks and two
 * levels, loads them, and compares the counted rows with totals worked out by hand. It then writes
 * the same report as text and checks the line of unused names and the layout of one row.
 */
using Dunefall.Content;
using Dunefall.Engine;

namespace Dunefall.Tests.Content;

public sealed class ContentUsageTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public ContentUsageTests() => Scene.CreateActive();

    public void Dispose() => folder.Dispose();

    // Two blocks and two levels: the counts follow components into code-made templates and nested children, a
    // level counts a component once however many of its blocks hold it, and manual emitters count apart.
    [Fact]
    public void The_usage_report_counts_blocks_and_levels_and_lists_what_nothing_uses()
    {
        folder.Write("blocks/b.json", """
        { "blocks": [
          { "name": "Windy", "components": [ { "type": "LevelBlock" } ],
            "children": [ { "name": "Fan", "template": "Fan" },
                          { "name": "Tap", "components": [ { "type": "Emitter", "emitType": "Manual" } ] } ] },
          { "name": "Bottom", "components": [ { "type": "LevelBlock" } ],
            "children": [ { "name": "Deep", "children": [ { "name": "Goal", "components": [ { "type": "Goal" } ] } ] },
                          { "name": "Tap", "components": [ { "type": "Emitter" } ] } ] } ] }
        """).Write("levels/l.json", """
        { "levels": [ { "name": "0", "BlockSources": ["Windy", "Bottom"] }, { "name": "1", "BlockSources": ["Windy", "Windy"] } ] }
        """);
        var lib = folder.Load();
        var rows = ContentUsage.Count(lib).ToDictionary(r => r.Name);

        // Fan sits only in Windy, so one block. Both levels use Windy, and the second lists it
        // twice but counts once, which makes two.
        Assert.Equal((1, 2), (rows["Fan"].Blocks, rows["Fan"].Levels));
        Assert.Equal((1, 1), (rows["Goal"].Blocks, rows["Goal"].Levels));
        // Plain Emitter includes the manual one: Windy and Bottom both count here, but only Windy
        // counts in the Manual row.
        Assert.Equal((2, 2), (rows["Emitter"].Blocks, rows["Emitter"].Levels));
        Assert.Equal((1, 2), (rows["Emitter (Manual)"].Blocks, rows["Emitter (Manual)"].Levels));
        Assert.True(rows["DragHandle"].Unused);
        Assert.True(rows["Emitter (Line)"].Unused);

        var text = new StringWriter();
        ContentUsage.Write(lib, text);
        var unused = text.ToString().Split('\n').Single(l => l.StartsWith("used nowhere: ", StringComparison.Ordinal));
        Assert.Contains("DragHandle", unused);
        Assert.DoesNotContain("Fan", unused);
        // The row must end with the block count and then the level count, matching the 1 and 2
        // above.
        Assert.Contains(text.ToString().Split('\n'), l => l.Trim().StartsWith("Fan", StringComparison.Ordinal) && l.TrimEnd().EndsWith(" 1    2", StringComparison.Ordinal));
    }
}
