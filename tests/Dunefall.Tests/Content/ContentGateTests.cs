/*
 * Damages a private copy of the shipped content and checks that the gate refuses it with an error
 * that names the place. Each row of Damages edits the parsed JSON of one file; the theory writes
 * it back, then runs the folder through ContentCheck.Admit, ContentLibrary.Load and
 * ContentCheck.Run. The other tests work on whole files and raw bytes: a missing file, a broken
 * UTF-8 sequence and a byte order mark. The last one checks the text keys collected from the code.
 */
using System.Text.Json.Nodes;
using Dunefall.Content;
using Dunefall.Engine;

namespace Dunefall.Tests.Content;

/// <summary>Damage that used to pass the check and then break the game: the gate must refuse it, naming the place.</summary>
public class ContentGateTests
{
    /// <summary>
    /// xUnit builds the class anew for every test case, so each row starts with a fresh active
    /// scene.
    /// </summary>
    public ContentGateTests() => Scene.CreateActive();

    private static JsonNode Block(JsonNode j, int i = 0) => j["blocks"]![i]!;

    /// <summary>
    /// Finds the first component of that type directly on the owner, not on its children. First
    /// throws when there is none, so a change in the shipped files fails the test loudly instead of
    /// leaving the content undamaged.
    /// </summary>
    private static JsonObject Component(JsonNode owner, string type) =>
        owner["components"]!.AsArray().OfType<JsonObject>().First(c => (string?)c["type"] == type);

    /// <summary>
    /// Looks one level down only; a deeper child needs a call for each level.
    /// </summary>
    private static JsonNode Child(JsonNode owner, string name) =>
        owner["children"]!.AsArray().First(c => (string?)c!["name"] == name)!;

    /// <summary>
    /// Each row holds a description, the file, the edit, and then the expected object path, field
    /// and message fragment. Indexes follow the shipped layout, so reordering blocks or templates
    /// there changes what a row hits. In the first row, Strokes[0][0][0] is the first coordinate of
    /// the first point of the first stroke, and 2147483648 is one more than the largest int. The
    /// reported field may differ from the edited one: emptying the points of a PolygonCollider2D is
    /// reported on DigShape.polygon.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string, string, string> Damages => new()
    {
        { "a solution point at the integer limit", "blocks/start.json", j => Component(Block(j), "BlockSolution")["Strokes"]![0]![0]![0] = 2147483648d,
            "Start Open", "BlockSolution.Strokes", "2147483648 at [0] is out of range" },
        { "a solution point outside the level", "blocks/start.json", j => Component(Block(j), "BlockSolution")["Strokes"]![0]![1]![1] = -500,
            "Start Open", "BlockSolution.Strokes[0][1]", "outside the block" },
        { "an empty solution", "blocks/start.json", j => Component(Block(j), "BlockSolution")["Strokes"] = new JsonArray(),
            "Start Open", "BlockSolution.Strokes", "empty" },
        { "a drop carrying a component 1314 times", "templates/drops.json", j =>
            { var list = j["templates"]![0]!["components"]!.AsArray(); for (var i = 0; i < 1314; i++) list.Add(new JsonObject { ["type"] = "CircleCollider2D", ["Radius"] = 0.1 }); },
            "Soda Drop", "components", "at most 32" },
        { "an end block with 398 components", "blocks/end.json", j =>
            { var list = Block(j)["components"]!.AsArray(); for (var i = 0; i < 398; i++) list.Add(new JsonObject { ["type"] = "BoxCollider2D" }); },
            "End Center", "components", "at most 32" },
        { "a dirt tile of no height", "templates/level.json", j => Component(j["templates"]![1]!, "DirtArea")["Height"] = 0,
            "Dirt Tile", "DirtArea.Height", "above 0" },
        { "a dirt tile of negative width", "templates/level.json", j => Component(j["templates"]![1]!, "DirtArea")["Width"] = -2,
            "Dirt Tile", "DirtArea.Width", "above 0" },
        { "a grid without its dirt source", "blocks/start.json", j => Component(Child(Block(j), "Dirt Grid"), "DirtInstantiator").Remove("DirtSource"),
            "Start Open/Dirt Grid", "DirtInstantiator.DirtSource", "not set" },
        { "a grid of a million tiles", "blocks/start.json", j => Component(Child(Block(j), "Dirt Grid"), "DirtInstantiator")["rows"] = 1_000_000,
            "Start Open/Dirt Grid", "DirtInstantiator.rows", "out of range" },
        { "an emitter of countless drops", "templates/pieces.json", j => Component(j["templates"]![0]!, "Emitter")["BallsToEmit"] = 50_000,
            "Emitter", "Emitter.BallsToEmit", "from 0 to 1000" },
        { "a dig shape whose outline has no points", "blocks/start.json", j => Component(Child(Block(j), "Basin"), "PolygonCollider2D")["Points"] = new JsonArray(),
            "Start Open/Basin", "DigShape.polygon", "has no points" },
        { "a level whose blocks are null", "levels/world0.json", j => j["levels"]![0]!["BlockSources"] = null,
            "0", "LevelAsset.BlockSources", "null is not a list" },
        { "a removed text", "texts/translations.json", j => j["texts"]!.AsObject().Remove("town_title"),
            "texts", "town_title", "missing" },
        { "an empty table of texts", "texts/translations.json", j => j["texts"] = new JsonObject(),
            "texts", "", "empty" },
        { "a level's subtitle with no text", "levels/world0.json", j => j["levels"]![0]!["LevelSubText"] = "levelhint_nowhere",
            "0", "LevelAsset.LevelSubText", "no text \"levelhint_nowhere\"" },
        { "a block hint with no text", "blocks/start.json", j => Component(Block(j), "LevelBlock")["Hint"] = "blockhint_nowhere",
            "Start Open", "LevelBlock.Hint", "no text \"blockhint_nowhere\"" },
        { "a town without its road", "economy/Town.json", j => j["Road"] = null,
            "Road", "", "null is not allowed" },
        { "a town of a hundred thousand columns", "economy/Town.json", j => j["Cols"] = 100_000,
            "", "", "the grid must have from 1 to 40 columns and rows" },
        { "a town building on no square", "economy/Town.json", j => j["Buildings"]![0]!["Tiles"]![0] = new JsonArray(99, 99),
            "Buildings[0]", "", "is not a square" },
        { "a misspelt economy field", "economy/GameDataManager.json", j => j["Wolds"] = new JsonArray(),
            "Wolds", "", "no such field" },
        { "an economy naming a scoring file that is not there", "economy/GameDataManager.json", j => j["ScoringAsset"] = "economy/Nowhere.json",
            "", "", "names the content file 'economy/Nowhere.json', which does not exist" },
        { "worlds priced as text", "economy/GameDataManager.json", j => j["Worlds"]![1]!["PriceToUnlock"] = "lots",
            "Worlds[1].PriceToUnlock", "", "not a valid GameDataManager" },
        { "a gift interval of zero", "economy/Gifts.json", j => j["CookieGiftInterval"] = 0,
            "CookieGiftInterval", "", "must be above 0" },
        { "an event address that is not http", "services/events.json", j => j["Url"] = "file:///etc/passwd",
            "Url", "", "not an http or https address" },
        { "ads settings of the wrong shape", "services/ads.json", j => j["TestMode"] = "yes",
            "TestMode", "", "not a valid AdsSettings" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_gate_refuses_what_used_to_break_the_game(string what, string file, Action<JsonNode> damage, string path, string field, string message)
    {
        // Every row gets a full copy of its own, so the damage of one cannot add errors to
        // another.
        using var copy = ContentFolder.CopyOfShipped();
        var full = Path.Combine(copy.Root, file);
        // The default options throw on a comment in JSON, so comments are skipped; they are then
        // absent from the file written back.
        var json = JsonNode.Parse(File.ReadAllText(full), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        damage(json);
        File.WriteAllText(full, json.ToJsonString());

        var lines = new List<string>();
        // The description is passed as the assertion message, so a failure says which damage was
        // let through.
        Assert.False(ContentCheck.Admit(copy.Root, lines.Add), what);
        // Admit hands out only printed lines, so the folder is loaded again to reach the errors as
        // objects with file, path and field.
        var lib = ContentLibrary.Load(copy.Root);
        // One single error must match on all four points, the message by a fragment only. Further
        // errors caused by the same damage are allowed.
        Assert.Contains(lib.Errors, e => e.File == file && e.ObjectPath == path && e.Field == field && e.Message.Contains(message));
        Assert.Contains(lines, l => l.StartsWith($"error: {file}: ", StringComparison.Ordinal));
        // The same folder given to Run must yield 1, with its printed text going to a writer that
        // is not read.
        Assert.Equal(1, ContentCheck.Run(copy.Root, new StringWriter()));
    }

    [Theory]
    [InlineData("levels/world0.json")]
    [InlineData("economy/Town.json")]
    [InlineData("services/events.json")]
    public void A_missing_file_the_game_reads_is_refused(string file)
    {
        using var copy = ContentFolder.CopyOfShipped();
        File.Delete(Path.Combine(copy.Root, file));
        var lib = ContentLibrary.Load(copy.Root);
        // The error must carry the name of the deleted file, although there is nothing on disk to
        // read it from.
        Assert.Contains(lib.Errors, e => e.File == file && e.Message.Contains("missing"));
    }

    [Fact]
    public void A_damaged_byte_is_refused_and_a_byte_order_mark_is_not()
    {
        using var copy = ContentFolder.CopyOfShipped();
        var blocks = Path.Combine(copy.Root, "blocks", "end.json");
        var gifts = Path.Combine(copy.Root, "economy", "Gifts.json");
        // 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF after it, which
        // a plain ASCII character is not. It is inserted after the first 40 bytes and no byte is
        // lost. Both reads finish before the write begins.
        File.WriteAllBytes(blocks, [.. File.ReadAllBytes(blocks)[..40], 0xC3, .. File.ReadAllBytes(blocks)[40..]]);
        // EF BB BF is the UTF-8 byte order mark, put in front of otherwise unchanged content.
        File.WriteAllBytes(gifts, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(gifts)]);
        // One load covers both files; the errors are told apart by file name, so the refusal of
        // end.json does not hide how Gifts.json fared.
        var lib = ContentLibrary.Load(copy.Root);
        Assert.Contains(lib.Errors, e => e.File == "blocks/end.json" && e.Message.Contains("not valid UTF-8"));
        Assert.DoesNotContain(lib.Errors, e => e.File == "economy/Gifts.json");
    }

    [Fact]
    public void The_texts_the_code_asks_for_are_found_in_its_assembly()
    {
        var keys = ContentLibrary.CodeTextKeys();
        Assert.Contains("town_title", keys);
        Assert.Contains("levelcompleted_next", keys);
        // A space or a brace would mean that an ordinary sentence or a format string such as "{0}
        // left" had been collected as a text key.
        Assert.DoesNotContain(keys, k => k.Contains(' ') || k.Contains('{'));
    }
}
