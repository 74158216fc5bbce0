/*
 * Runs the content checker over the shipped content folder and over copies with one deliberate
 * mistake each. The clean run must return 0 and print the same counts that a separately loaded
 * library reports. Each row of Damages edits one JSON file in a copy, and the same error must then
 * appear both in the printed report and in the Errors of a library loaded from that copy. The rows
 * reach into the shipped files by position, so reordering entries there can break them.
 */
using System.Text.Json.Nodes;
using Dunefall.Content;
using Dunefall.Engine;

namespace Dunefall.Tests.Content;

public class ShippedContentTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one loads content into a newly
    /// created active scene.
    /// </summary>
    public ShippedContentTests() => Scene.CreateActive();

    [Fact]
    public void Every_shipped_file_passes_the_check()
    {
        var output = new StringWriter();
        var code = ContentCheck.Run(ContentFolder.ShippedRoot, output);
        var text = output.ToString();
        // The report is passed as the failure message, so a failing run shows the checker's own
        // findings instead of a bare exit code.
        Assert.True(code == 0, text);
        Assert.Contains("content OK", text);
        var lib = ContentLibrary.Load(ContentFolder.ShippedRoot);
        Assert.Contains($"blocks: {lib.BlockCount}", text);
        Assert.Contains($"levels: {lib.LevelCount}", text);
        Assert.Contains($"templates: {lib.TemplateCount}", text);
        Assert.Contains($"texts: {lib.TextCount}", text);

        // What the first worlds need: enough blocks of each kind and the hand-made levels.
        var m = lib.Catalogue!;
        Assert.True(m.StartBlockSources.Count >= 4 && m.EndBlockSources.Count >= 4 && m.FillerBlockSources.Count >= 8 && m.BuildingBlockSources.Count >= 4);
        Assert.Equal(3, m.Sites.Count);
        // Three distinct themes among exactly three sites means that no two sites share one.
        Assert.Equal(3, m.Sites.Select(s => s.Theme).Distinct().Count());
        Assert.True(lib.LevelAssets.Count(a => a.LevelType == Dunefall.Gameplay.LevelType.Normal) >= 8);
        Assert.All(lib.Blocks, b => Assert.NotEmpty(b.GetComponent<Dunefall.Gameplay.BlockSolution>()!.Strokes));
    }

    /// <summary>
    /// A row holds a label, the file relative to the content root, the edit, then the expected
    /// object path, field and message. In the fourth row RemoveAt(1) must hit the level's only end
    /// block, or the count in the message would not be 0.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string, string, string> Damages => new()
    {
        { "a wrong value type", "blocks/end.json", j => j["blocks"]![0]!["components"]![0]!["MinLevelIndex"] = "soon",
            "End Center", "LevelBlock.MinLevelIndex", "expected a whole number" },
        { "a path to nothing", "blocks/start.json", j => j["blocks"]![0]!["components"]![0]!["BlockEnd"] = "Bottom",
            "Start Open", "LevelBlock.BlockEnd", "no object \"Bottom\"" },
        { "an unknown template", "catalogue.json", j => j["LevelManager"]!["EndBlockSources"]![1] = "End Nowhere",
            "LevelManager", "LevelManager.EndBlockSources", "no template named \"End Nowhere\"" },
        { "a level without its end", "levels/world0.json", j => j["levels"]![0]!["BlockSources"]!.AsArray().RemoveAt(1),
            "0", "LevelAsset.BlockSources", "needs exactly one end block, has 0" },
        { "a misspelt field", "templates/pieces.json", j => j["templates"]![0]!["components"]![0]!["BallToEmit"] = 3,
            "Emitter", "Emitter.BallToEmit", "no such field" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_copy_fails_naming_file_path_and_field(string what, string file, Action<JsonNode> damage, string path, string field, string message)
    {
        using var copy = ContentFolder.CopyOfShipped();
        var full = Path.Combine(copy.Root, file);
        var json = JsonNode.Parse(File.ReadAllText(full))!;
        damage(json);
        File.WriteAllText(full, json.ToJsonString());

        var output = new StringWriter();
        Assert.Equal(1, ContentCheck.Run(copy.Root, output));
        var lib = ContentLibrary.Load(copy.Root);
        // File, path and field must match exactly, while the message only has to contain the
        // expected words.
        Assert.Contains(lib.Errors, e => e.File == file && e.ObjectPath == path && e.Field == field && e.Message.Contains(message));
        Assert.Contains($"error: {file}: {path}: {field}: ", output.ToString());
        _ = what;
    }
}
