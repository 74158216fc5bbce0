/*
 * Checks the content loader by writing small JSON files into a scratch folder, loading that folder
 * and inspecting the library and error list that come back. Tests that expect success first assert
 * that no error points at a file they wrote, then read templates by name and compare fields or
 * object identities. The failure tests compare file, object path and field, so an author can be
 * led to the mistake. The last test skips loading and queries the component registry directly. The
 * constructor replaces the active scene before each test, because templates and their copies are
 * checked against its root objects.
 */
using System.Numerics;
using Dunefall.Content;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Tests.Content;

public class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so files written by one test do not
    /// appear in another's folder.
    /// </summary>
    private readonly ContentFolder folder = new();

    public ContentLoaderTests() => Scene.CreateActive();

    public void Dispose() => folder.Dispose();

    // These folders hold no catalogue and few of the files the game reads; only the files under test matter here.
    private IEnumerable<ContentError> TemplateErrors(ContentLibrary lib) =>
        lib.Errors.Where(e => e.File != ContentLibrary.CatalogueFile && File.Exists(Path.Combine(folder.Root, e.File)));

    /// <summary>
    /// These two texts form a chain: the site names the theme Desert, and the theme names the
    /// material Sand defined in the text below. A test that looks up a site has to write both, and
    /// renaming an entry in one place breaks the link.
    /// </summary>
    private const string Worlds = """
        { "themes": [ { "name": "Desert", "groundMaterial": "Sand" } ],
          "sites":  [ { "name": "Desert", "SiteIndex": 0, "Theme": "Desert", "PriceToUnlock": 0 } ] }
        """;
    private const string Materials = """{ "materials": [ { "name": "Sand", "Color": "#d8b070", "Texture": "White" } ] }""";

    [Fact]
    public void Every_kind_of_field_is_set_and_references_resolve()
    {
        folder.Write("materials/m.json", Materials).Write("worlds/w.json", Worlds).Write("templates/t.json", """
        { "templates": [
          { "name": "Spark", "components": [ { "type": "Probe", "Count": 7 } ] },
          { "name": "Rig", "position": [1, 2], "rotation": 90, "scale": 2, "tag": "Rig", "layer": 3,
            "components": [ { "type": "Probe", "Count": 3, "Speed": 1.5, "On": true, "Label": "hi", "Flavour": "Lime",
                "Offset": [1, -1], "Point": [1, 2, 3], "Tint": "#ff000080", "Shade": [0, 0.5, 1],
                "Numbers": [4, 5, 6], "Path": [[0, 0], [1, 1]], "Target": "Arm/Hand", "Thing": ".",
                "Other": "Arm", "Prefab": "@Spark", "Markers": ["Arm", "Arm/Hand"], "Look": "Sand",
                "Site": "Desert", "Spring": { "Stiffness": 2, "Anchor": [3, 4] }, "hidden": 9, "Size": 0.25 } ],
            "children": [ { "name": "Arm", "active": false, "components": [ { "type": "Probe", "enabled": false } ],
                            "children": [ { "name": "Hand", "position": [0, 1, 0] } ] } ] } ] }
        """);
        var lib = folder.Load();
        // Checked before the fields, so a load problem shows up as its own message and not as a
        // puzzling wrong value further down.
        Assert.Empty(TemplateErrors(lib));
        var rig = lib.FindTemplate("Rig")!;
        var p = rig.GetComponent<Probe>()!;
        Assert.Equal((3, 1.5f, true, "hi", Flavour.Lime), (p.Count, p.Speed, p.On, p.Label, p.Flavour));
        Assert.Equal(new Vector2(1, -1), p.Offset);
        Assert.Equal(new Vector3(1, 2, 3), p.Point);
        // The last two hex digits are alpha: 80 is 128, which gives 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        Assert.Equal(new Color(0, 0.5f, 1), p.Shade);
        Assert.Equal([4, 5, 6], p.Numbers);
        Assert.Equal([Vector2.Zero, Vector2.One], p.Path);
        var arm = rig.Find("Arm")!;
        // Same is used for references because an equal-looking copy would be wrong: the field must
        // hold the very object in this template's tree. The field's type decides what is taken
        // from the path, so "Arm" gives a Probe for Other but a Transform for Markers.
        Assert.Same(arm.Find("Hand")!.Transform, p.Target);
        Assert.Same(rig, p.Thing);
        Assert.Same(arm.GetComponent<Probe>(), p.Other);
        Assert.Same(lib.FindTemplate<Probe>("Spark"), p.Prefab);
        Assert.Equal(7, p.Prefab!.Count);
        Assert.Equal([arm.Transform, arm.Find("Hand")!.Transform], p.Markers);
        Assert.Same(lib.Materials["Sand"], p.Look);
        Assert.Same(lib.Sites["Desert"], p.Site);
        Assert.Same(lib.Themes["Desert"], lib.Sites["Desert"].Theme);
        Assert.Same(lib.Materials["Sand"], lib.Themes["Desert"].groundMaterial);
        Assert.Equal((2f, new Vector2(3, 4)), (p.Spring!.Stiffness, p.Spring.Anchor));
        Assert.Equal((9, 0.25f), (p.Hidden, p.Size));
        Assert.Equal(("Rig", 3), (rig.Tag, rig.Layer));
        // The file gives two numbers for the position, so z stays 0, while the single number given
        // for scale applies to all three axes.
        Assert.Equal(new Vector3(1, 2, 0), rig.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), rig.Transform.LocalScale);
        Assert.Equal(90f, rig.Transform.LocalEulerAngles.Z, 3);
        Assert.False(arm.ActiveSelf);
        Assert.False(arm.GetComponent<Probe>()!.Enabled);
        // Templates are inert: inactive, no hook ran, and not in the scene the game runs.
        Assert.False(rig.ActiveSelf);
        // Probe records whether its awake hook ran. It must still be unset here, or loading would
        // run game code on objects that serve as patterns.
        Assert.False(p.Awoken);
        Assert.DoesNotContain(rig, Scene.Active.RootObjects);
    }

    /// <summary>
    /// Left overrides parts of Base and Right takes it unchanged. Comparing the two with Base
    /// itself shows that an override stays on the one instance that states it.
    /// </summary>
    [Fact]
    public void Template_instances_take_overrides_and_copies_remap_their_references()
    {
        folder.Write("templates/t.json", """
        { "templates": [
          { "name": "Base", "components": [ { "type": "Probe", "Count": 1, "Label": "base", "Target": "Tip" } ],
            "children": [ { "name": "Tip", "position": [0, 1] } ] },
          { "name": "Holder", "children": [
              { "name": "Left", "template": "Base", "position": [-2, 0],
                "components": [ { "type": "Probe", "Count": 5 } ],
                "children": [ { "name": "Tip", "position": [0, 3] }, { "name": "Extra" } ] },
              { "name": "Right", "template": "Base" } ] } ] }
        """);
        var lib = folder.Load();
        Assert.Empty(TemplateErrors(lib));
        var holder = lib.FindTemplate("Holder")!;
        var left = holder.Find("Left")!;
        var probe = left.GetComponent<Probe>()!;
        // The Probe listed under Left is merged into the one inherited from Base instead of being
        // added beside it. Count therefore becomes 5, while Label, which Left does not mention,
        // keeps "base".
        Assert.Single(left.GetComponents<Probe>());
        Assert.Equal((5, "base"), (probe.Count, probe.Label));
        // Base wrote Target as "Tip", and in the instance that must mean Left's own Tip, not the
        // child of Base.
        Assert.Same(left.Find("Tip")!.Transform, probe.Target);
        // A child with an inherited name modifies that child, so Tip moves from y 1 to y 3. A name
        // Base lacks, such as Extra, adds a new child.
        Assert.Equal(new Vector3(0, 3, 0), left.Find("Tip")!.Transform.LocalPosition);
        Assert.NotNull(left.Find("Extra"));
        // A template root is inactive, but an instance nested in another template must not inherit
        // that, or it would stay hidden once the outer copy is switched on.
        Assert.True(left.ActiveSelf);
        Assert.Equal(1, holder.Find("Right")!.GetComponent<Probe>()!.Count);
        Assert.Equal(1, lib.FindTemplate<Probe>("Base")!.Count);

        // The copy starts inactive like its template, so it has to be activated before the awake
        // hook can be expected to have run.
        var copy = EngineObject.Instantiate(holder);
        copy.SetActive(true);
        var copied = copy.Find("Left")!.GetComponent<Probe>()!;
        // A reference that pointed inside the template must point inside the copy, or moving the
        // copy's Tip would leave its Probe aiming at the template's.
        Assert.Same(copy.Find("Left/Tip")!.Transform, copied.Target);
        Assert.True(copied.Awoken);
        Assert.Contains(copy, Scene.Active.RootObjects);
    }

    /// <summary>
    /// Each row holds one mistake and must produce exactly one error. An empty field means the
    /// error belongs to the object as a whole, and an empty message marks a row that must load
    /// without errors. In the row where A and B include each other, the loop is reported on B, the
    /// object whose template entry leads back to A.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // file content, object path, field, words of the message
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Prob" } ] } ] }""", "A", "components[0]", "unknown component \"Prob\"" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "count": 2 } ] } ] }""", "A", "Probe.count", "no such field (did you mean \"Count\"?)" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "Count": "two" } ] } ] }""", "A", "Probe.Count", "expected a whole number, found \"two\"" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "Count": 2.5 } ] } ] }""", "A", "Probe.Count", "expected a whole number, found 2.5" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "Flavour": "Grape" } ] } ] }""", "A", "Probe.Flavour", "\"Grape\" is not a Flavour (one of Plain, Cherry, Lime)" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "Offset": [1] } ] } ] }""", "A", "Probe.Offset", "expected an array of 2 numbers, found 1" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "Tint": "#12" } ] } ] }""", "A", "Probe.Tint", "is not a colour" },
        { """{ "templates": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Probe", "Target": "C" } ] } ] } ] }""", "A/B", "Probe.Target", "no object \"C\" in this file" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "Other": "." } ] }, { "name": "B", "components": [ { "type": "Probe", "Other": "@A/x" } ] } ] }""", "B", "Probe.Other", "no template named \"A/x\"" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "Numbers": [1, "x"] } ] } ] }""", "A", "Probe.Numbers", "[1]: expected a whole number" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "Look": "Missing" } ] } ] }""", "A", "Probe.Look", "no Material named \"Missing\"" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "Thing": "@A" } ] }, { "name": "B", "components": [ { "type": "Probe", "Prefab": "@A" } ] } ] }""", "", "", "" },
        { """{ "templates": [ { "name": "A", "template": "B" }, { "name": "B", "template": "A" } ] }""", "B", "template", "contains itself" },
        { """{ "templates": [ { "name": "A" }, { "name": "A" } ] }""", "A", "name", "already exists" },
        { """{ "templates": [ { "name": "A", "colour": 1 } ] }""", "A", "", "unknown key \"colour\"" },
        { """{ "templates": [ { "name": "A", "position": "up" } ] }""", "A", "position", "expected an array of 2 to 3 numbers" },
        { """{ "templates": [ { "name": "A", "children": [ { "position": [0, 0] } ] } ] }""", "A", "children[0].name", "every child needs a name" },
        { """{ "templates": [ { "name": "A", "components": [ { "type": "Probe", "Other": "B" } ], "children": [ { "name": "B" } ] } ] }""", "A", "Probe.Other", "\"B\" has no Probe" },
    };

    /// <summary>
    /// Runs once per row of the table above, so a new kind of mistake needs only a new row there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_templates_name_file_path_and_field(string json, string path, string field, string message)
    {
        folder.Write("templates/broken.json", json);
        var lib = folder.Load();
        var errors = lib.Errors.Where(e => e.File == "templates/broken.json").ToList();
        if (message.Length == 0) { Assert.Empty(errors); return; } // a self-reference is allowed
        // Single also guards against follow-on errors: one mistake must not set off a second
        // report elsewhere in the same file.
        var e = Assert.Single(errors);
        Assert.Equal(("templates/broken.json", path, field), (e.File, e.ObjectPath, e.Field));
        Assert.Contains(message, e.Message);
        // The printed form leaves out empty parts. For the misspelt count it starts
        // "templates/broken.json: A: Probe.count: ", and for the unknown key colour it starts
        // "templates/broken.json: A: " with no field.
        Assert.StartsWith($"templates/broken.json: {(path.Length > 0 ? path + ": " : "")}{(field.Length > 0 ? field + ": " : "")}", e.ToString());
    }

    [Fact]
    public void Invalid_json_names_the_line_and_every_other_file_still_loads()
    {
        // The line breaks matter: the missing colon after "name" falls on the third line, which is
        // the number the message must give. The second file has two wrong fields around which the
        // rest must still load.
        folder.Write("templates/a.json", "{ \"templates\": [\n  { \"name\": \"A\" },\n  { \"name\" \"B\" } ] }")
            .Write("templates/b.json", """{ "templates": [ { "name": "Fine", "components": [ { "type": "Probe", "Count": 2, "Speed": "fast", "Label": 3 } ] } ] }""");
        var lib = folder.Load();
        Assert.Contains(lib.Errors, e => e.File == "templates/a.json" && e.Message.Contains("not valid JSON at line 3"));
        // Every bad field of a component is reported, not just the first.
        Assert.Equal(["Probe.Speed", "Probe.Label"], lib.Errors.Where(e => e.File == "templates/b.json").Select(e => e.Field));
        // Count was valid, so it is kept although its neighbours Speed and Label were rejected.
        Assert.Equal(2, lib.FindTemplate<Probe>("Fine")!.Count);
    }

    [Fact]
    public void A_missing_folder_or_table_is_an_error_not_a_pass()
    {
        // The subfolder is never created. A missing root gives one error in total, not one for
        // each file that would have been in it.
        var lib = ContentLibrary.Load(Path.Combine(folder.Root, "nowhere"));
        Assert.Contains("not found", Assert.Single(lib.Errors).Message);
        // Here the folder exists but lacks its tables, so each missing table must be reported
        // under its own name. Contains leaves room for errors about other files.
        using var empty = new ContentFolder(withShippedTexts: false);
        var lib2 = empty.Load();
        Assert.Contains(lib2.Errors, e => e.File == "texts/translations.json");
        Assert.Contains(lib2.Errors, e => e.File == "catalogue.json");
    }

    [Fact]
    public void Templates_made_in_code_are_found_by_name()
    {
        ContentAssets.RegisterTemplate("Code Drop", o => o.AddComponent<Probe>().Count = 42);
        folder.Write("templates/t.json", """{ "templates": [ { "name": "User", "components": [ { "type": "Probe", "Prefab": "@Code Drop" } ] } ] }""");
        var lib = folder.Load();
        Assert.Empty(TemplateErrors(lib));
        var prefab = lib.FindTemplate<Probe>("User")!.Prefab!;
        Assert.Equal(42, prefab.Count);
        // A template built in code must be as inert as one read from a file: inactive, and with no
        // awake hook run.
        Assert.False(prefab.SceneObject.ActiveSelf);
        Assert.False(prefab.Awoken);
    }

    [Fact]
    public void Registry_resolves_short_names_aliases_and_reports_clashes()
    {
        // Only these two assemblies are scanned, so game and engine components resolve by short
        // name or by full name. The test's own Probe types are added by hand further down.
        var reg = ComponentRegistry.Build(typeof(ContentLibrary).Assembly, typeof(Component).Assembly);
        Assert.True(reg.TryResolve("LevelBlock", out var t, out _));
        Assert.Equal(typeof(Dunefall.Gameplay.LevelBlock), t);
        Assert.True(reg.TryResolve("MeshRenderer", out t, out _));
        Assert.Equal(typeof(MeshRenderer), t);
        Assert.True(reg.TryResolve("Dunefall.Gameplay.Level", out t, out _));
        // Transform is refused as a component name, so a file cannot list one among an object's
        // components.
        Assert.False(reg.TryResolve("Transform", out _, out _));

        reg.Add(typeof(Probe));
        reg.Add(typeof(Other.Probe));
        // Two types now share the short name, so it must fail instead of picking whichever came
        // first. The full name still tells them apart.
        Assert.False(reg.TryResolve("Probe", out _, out var error));
        Assert.Contains("ambiguous", error);
        Assert.True(reg.TryResolve("Dunefall.Tests.Content.Other.Probe", out t, out _));
        Assert.Equal(typeof(Other.Probe), t);
    }
}

