/*
 * Loads the content folder into lookup tables and object trees, and answers lookups by name and
 * questions about errors afterwards. Load makes the library's scene the active one on its thread,
 * runs LoadAll and then disposes the JSON documents. LoadAll registers all templates and blocks
 * before it builds any, so they can use each other whatever file they are in. While a tree is
 * built or fields are read, names are resolved through TemplateForInstance, TemplateForReference
 * and ResolveAsset, which may build further templates on the way. Templates record which others
 * they use, and ErrorsOf follows those links.
 */
using System.Globalization;
using System.Text.Json;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Resources;
using Dunefall.Gameplay;
using Dunefall.Services;

namespace Dunefall.Content;

/// <summary>
/// Everything under the content folder, loaded and checked: materials, worlds (themes and sites), templates and
/// level blocks (object trees), the level catalogue and the hand-made levels, and the translation table. Every
/// problem is kept as a <see cref="ContentError"/> naming file, object path and field; loading never stops at the
/// first one. Templates live inactive in a scene of their own that never runs, so tests and levels may clear the
/// active scene freely.
/// </summary>
public sealed partial class ContentLibrary
{
    /// <summary>
    /// Relative to Root. Files loads the *.json files of a folder and its subfolders, while the
    /// catalogue is opened by name.
    /// </summary>
    public const string MaterialsFolder = "materials";
    public const string WorldsFolder = "worlds";
    public const string TemplatesFolder = "templates";
    public const string BlocksFolder = "blocks";
    public const string LevelsFolder = "levels";
    public const string CatalogueFile = "catalogue.json";

    /// <summary>
    /// Null until Current is first read or set; setting it first keeps the getter from loading the
    /// default root.
    /// </summary>
    private static ContentLibrary? current;

    private readonly Scene scene = new();
    /// <summary>
    /// Report appends, and LoadLevels replaces entries in place, so an index taken before a step
    /// still marks where that step's errors begin.
    /// </summary>
    private readonly List<ContentError> errors = new();
    /// <summary>
    /// Names are compared ordinally here and in the tables below, so "Sand" and "sand" are two
    /// names.
    /// </summary>
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelTheme> themes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Site> sites = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates and blocks share this table, so a block cannot have the name of a template.
    /// </summary>
    private readonly Dictionary<string, TemplateSource> sources = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds template roots only; a child object or a copy is not found here.
    /// </summary>
    private readonly Dictionary<SceneObject, TemplateSource> sourceOf = new();
    private readonly List<LevelAsset> levelAssets = new();
    /// <summary>
    /// The file and object path under which a level's errors were reported, for ErrorsOf and the
    /// text check.
    /// </summary>
    private readonly Dictionary<LevelAsset, (string File, string Path)> assetPlace = new();
    /// <summary>
    /// Kept open until Load ends, because the elements in parsed and in TemplateSource.Node read
    /// from these documents.
    /// </summary>
    private readonly List<JsonDocument> documents = new();
    /// <summary>
    /// The template being built right now, or null. Templates asked for meanwhile are added to its
    /// Uses.
    /// </summary>
    private TemplateSource? building;

    /// <summary>
    /// A template's JSON and its build state: registered (no Root), under construction (Building)
    /// or built. Node can be read only while Load runs.
    /// </summary>
    private sealed class TemplateSource(string name, string file, JsonElement node, bool isBlock)
    {
        public string Name { get; } = name;
        public string File { get; } = file;
        public JsonElement Node { get; } = node;
        public bool IsBlock { get; } = isBlock;
        /// <summary>
        /// Set as soon as the root object exists, so while Building is true the tree below it may
        /// be incomplete.
        /// </summary>
        public SceneObject? Root;
        public bool Building;
        /// <summary>
        /// Templates this one copies or refers to. References may form a circle, so a walk over
        /// them has to remember where it has been.
        /// </summary>
        public readonly HashSet<TemplateSource> Uses = new();
    }

    private ContentLibrary(string root, ComponentRegistry registry)
    {
        Root = root;
        Registry = registry;
    }

    public string Root { get; }
    public ComponentRegistry Registry { get; }
    public IReadOnlyList<ContentError> Errors => errors;
    public bool IsValid => errors.Count == 0;

    /// <summary>The level catalogue, or null when catalogue.json is missing or has no LevelManager.</summary>
    public LevelManager? Catalogue { get; private set; }

    public IReadOnlyList<LevelAsset> LevelAssets => levelAssets;
    public IReadOnlyDictionary<string, Site> Sites => sites;
    public IReadOnlyDictionary<string, LevelTheme> Themes => themes;
    public IReadOnlyDictionary<string, Material> Materials => materials;

    /// <summary>
    /// Counts registered blocks, including any that failed to build; Blocks leaves those out.
    /// </summary>
    public int BlockCount => sources.Values.Count(s => s.IsBlock);
    public int TemplateCount => sources.Values.Count(s => !s.IsBlock);
    public int LevelCount => levelAssets.Count;
    /// <summary>
    /// Stays 0 when the translation table is missing or cannot be read.
    /// </summary>
    public int TextCount { get; private set; }

    /// <summary>All block templates in file order.</summary>
    public IEnumerable<LevelBlock> Blocks =>
        sources.Values.Where(s => s.IsBlock && s.Root is not null).Select(s => s.Root!.GetComponent<LevelBlock>()).OfType<LevelBlock>();

    /// <summary>The shipped content, loaded on first use from <see cref="ContentResources.ContentRoot"/>.</summary>
    public static ContentLibrary Current
    {
        get => current ??= Load(ContentResources.ContentRoot);
        set => current = value;
    }

    /// <summary>Loads and checks every content file under <paramref name="root"/>.</summary>
    public static ContentLibrary Load(string root, ComponentRegistry? registry = null)
    {
        var lib = new ContentLibrary(Path.GetFullPath(root), registry ?? ComponentRegistry.Default);
        // the templates go into the library's own scene, on this thread only: the load may run beside the host's start
        var scope = Scene.ActiveOnThisThread(lib.scene);
        // The cleanup runs even when loading throws. Afterwards no stored JsonElement can be read,
        // so all reading of JSON has to happen inside LoadAll.
        try { lib.LoadAll(); }
        finally
        {
            scope.Dispose();
            foreach (var d in lib.documents) d.Dispose();
            lib.documents.Clear();
        }
        return lib;
    }

    private void LoadAll()
    {
        // Stops here so that a wrong folder gives one error and not one for each expected file.
        if (!Directory.Exists(Root))
        {
            Report("", "", "", $"content folder \"{Root}\" not found");
            return;
        }
        // Started first so the worker runs beside the steps below; LoadGameData collects its
        // results at the end.
        StartGameData();
        LoadTexts();
        // ResolveAsset finds only what is already loaded, so materials come before themes, themes
        // before sites, and all of them before the templates.
        foreach (var (file, doc) in Files(MaterialsFolder)) LoadNamedList(file, doc, "materials", n => new Material(n), materials, "material");
        foreach (var (file, doc) in Files(WorldsFolder))
        {
            CheckKeys(file, doc, "themes", "sites");
            LoadNamedList(file, doc, "themes", n => new LevelTheme { Name = n }, themes, "theme");
        }
        // A second pass over the same files, so a site can name a theme from a later file. Using
        // only parsed files keeps a broken one from being reported twice.
        foreach (var (file, doc) in Files(WorldsFolder, reparse: false))
            LoadNamedList(file, doc, "sites", n => new Site { Name = n }, sites, "site");
        foreach (var (file, doc) in Files(TemplatesFolder)) RegisterTrees(file, doc, "templates", isBlock: false);
        foreach (var (file, doc) in Files(BlocksFolder)) RegisterTrees(file, doc, "blocks", isBlock: true);
        // Some sources are already built by now because an earlier one used them; Build then
        // returns the existing root.
        foreach (var s in sources.Values.ToList()) Build(s);
        foreach (var s in sources.Values.Where(s => s.IsBlock)) CheckBlock(s);
        // The catalogue and the levels name templates and blocks, so these have to be built first.
        LoadCatalogue();
        foreach (var (file, doc) in Files(LevelsFolder)) LoadLevels(file, doc);
        CheckCatalogue();
        CheckLimits();
        // Comes last because it compares the economy with the catalogue's sites and looks up the
        // subtitles of the loaded levels.
        LoadGameData();
    }

    // ------------------------------------------------------------------ files

    private readonly Dictionary<string, JsonElement> parsed = new(StringComparer.Ordinal);

    /// <summary>
    /// Yields the files that parse, in ordinal path order, so it does not depend on the file system
    /// which of two duplicates is kept. A missing folder yields nothing and is not reported here.
    /// </summary>
    private IEnumerable<(string File, JsonElement Root)> Files(string folder, bool reparse = true)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var path in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes give one spelling on every platform: "worlds\worlds.json" becomes
            // "worlds/worlds.json", the form used in errors and in ExpectedFiles.
            var file = Path.GetRelativePath(Root, path).Replace('\\', '/');
            if (!reparse)
            {
                if (parsed.TryGetValue(file, out var again)) yield return (file, again);
                continue;
            }
            if (Parse(file) is { } root) yield return (file, root);
        }
    }

    /// <summary>
    /// Returns the root object, or null after reporting why there is none. Only successes are
    /// cached, so asking again for a broken file would read and report it again.
    /// </summary>
    private JsonElement? Parse(string file)
    {
        if (parsed.TryGetValue(file, out var done)) return done;
        string text;
        try { text = ContentResources.ReadText(Path.Combine(Root, file)); }
        catch (IOException e) { Report(file, "", "", $"cannot be read: {e.Message}"); return null; }
        catch (InvalidDataException e) { Report(file, "", "", e.Message); return null; }
        try
        {
            var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Recorded before the check below, so a document that is refused still gets disposed.
            documents.Add(doc);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Report(file, "", "", "the file must hold one JSON object"); return null; }
            parsed[file] = doc.RootElement;
            return doc.RootElement;
        }
        catch (JsonException e)
        {
            // JsonException counts lines and positions from 0, so 1 is added to each. The position
            // counts bytes, so it runs ahead of the visible column after non-ASCII letters.
            Report(file, "", "", $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The root must be a JSON object, which Parse ensures. "comment" is accepted in any file.
    /// </summary>
    private void CheckKeys(string file, JsonElement root, params string[] keys)
    {
        foreach (var p in root.EnumerateObject())
            if (!keys.Contains(p.Name) && p.Name != "comment")
                Report(file, "", "", $"unknown key \"{p.Name}\" (expected {string.Join(", ", keys)})");
    }

    /// <summary>
    /// An absent key gives false without an error, a value of another kind gives false with one.
    /// Callers that require the key must report its absence themselves.
    /// </summary>
    private bool ArrayOf(string file, JsonElement root, string key, out JsonElement array)
    {
        if (!root.TryGetProperty(key, out array)) return false;
        if (array.ValueKind == JsonValueKind.Array) return true;
        Report(file, "", key, "expected an array");
        return false;
    }

    /// <summary>
    /// On failure texts stays null, and CheckTextKeys then skips its work. A message that already
    /// starts with the file name loses that prefix, since the error names the file anyway.
    /// </summary>
    private void LoadTexts()
    {
        var file = Translations.ContentName;
        var path = Path.Combine(Root, file);
        if (!File.Exists(path)) { Report(file, "", "", "translation table not found"); return; }
        try
        {
            var table = TranslationTableReader.Parse(ContentResources.ReadText(path), file);
            texts = table;
            TextCount = table.Texts.Count + table.LevelNames.Count;
        }
        catch (InvalidDataException e) { Report(file, "", "", e.Message.StartsWith(file + ": ", StringComparison.Ordinal) ? e.Message[(file.Length + 2)..] : e.Message); }
    }

    // ------------------------------------------------------------------ named data objects

    private void LoadNamedList<T>(string file, JsonElement root, string key, Func<string, T> create, Dictionary<string, T> into, string what) where T : class
    {
        // World files hold two lists, so LoadAll checks their keys once against both; checking
        // here for "themes" alone would report "sites" as unknown.
        if (key == "materials") CheckKeys(file, root, "materials");
        if (!ArrayOf(file, root, key, out var array)) return;
        var i = 0;
        var resolver = new DataResolver(this, file);
        foreach (var item in array.EnumerateArray())
        {
            // Names an entry that has no usable name yet, such as "themes[2]". Skipped entries are
            // counted too, so the index matches the file.
            var label = $"{key}[{i++}]";
            if (!NameOf(file, label, item, out var name)) continue;
            if (into.ContainsKey(name)) { Report(file, name, "name", $"a {what} named \"{name}\" already exists"); continue; }
            var obj = create(name);
            ValueReader.ReadAllFields(item, obj, resolver, NameKeys, (f, m) => Report(file, name, f, m));
            // Stored even when fields were wrong, so that later uses of the name do not add a "no
            // such name" error. Until this point the entry cannot be found by its own fields.
            into[name] = obj;
        }
    }

    private static readonly HashSet<string> NameKeys = new(StringComparer.Ordinal) { "name", "comment" };

    /// <summary>
    /// Gives the name exactly as written, without trimming; one that is missing, not a string or
    /// blank is reported and gives false.
    /// </summary>
    private bool NameOf(string file, string label, JsonElement item, out string name)
    {
        name = "";
        if (item.ValueKind != JsonValueKind.Object) { Report(file, label, "", "expected an object"); return false; }
        if (!item.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
        {
            Report(file, label, "name", "a name is required");
            return false;
        }
        name = n.GetString()!;
        return true;
    }

    // ------------------------------------------------------------------ object trees

    private void RegisterTrees(string file, JsonElement root, string key, bool isBlock)
    {
        CheckKeys(file, root, key);
        // Unlike the other lists, a template or block file must have its key, so absence is told
        // apart from a wrong kind and reported.
        if (!ArrayOf(file, root, key, out var array)) { if (!root.TryGetProperty(key, out _)) Report(file, "", key, "missing"); return; }
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            var label = $"{key}[{i++}]";
            if (!NameOf(file, label, item, out var name)) continue;
            // '/' separates objects in error paths, so a template "A/B" would read as child B of
            // template A.
            if (name.Contains('/')) { Report(file, name, "name", "a template name may not contain '/'"); continue; }
            if (sources.TryGetValue(name, out var other))
            {
                Report(file, name, "name", $"a template named \"{name}\" already exists in {other.File}");
                continue;
            }
            sources[name] = new TemplateSource(name, file, item, isBlock);
        }
    }

    /// <summary>
    /// Builds a source once and returns its root. It can re-enter itself through TreeBuilder when
    /// the tree names other templates, and gives null for a source that is under construction and
    /// has no root yet.
    /// </summary>
    private SceneObject? Build(TemplateSource s)
    {
        if (s.Root is not null) return s.Root;
        if (s.Building) return null;
        s.Building = true;
        // Saved because builds nest: when A copies B, building goes from A to B and back to A, so
        // each use is noted on the right template.
        var outer = building;
        building = s;
        try
        {
            return new TreeBuilder(this, s.File).Build(s.Node, s.Name, root =>
            {
                // Known before its fields are set, so a template may refer to itself.
                s.Root = root;
                sourceOf[root] = s;
            });
        }
        finally
        {
            building = outer;
            s.Building = false;
        }
    }

    /// <summary>A template to copy into the tree being built ("template": name).</summary>
    internal SceneObject? TemplateForInstance(string name, out string error)
    {
        // A copy needs the finished tree, so a template under construction is refused even if its
        // root exists: if A copies B and B copies A, the inner request for A fails.
        error = "";
        if (sources.TryGetValue(name, out var s))
        {
            if (s.Building) { error = $"template \"{name}\" contains itself"; return null; }
            // Noted before building, so ErrorsOf on the user also covers a template that fails to
            // build.
            building?.Uses.Add(s);
            var root = Build(s);
            if (root is null) error = $"template \"{name}\" could not be built";
            return root;
        }
        return CodeTemplate(name, out error);
    }

    /// <summary>A template a field refers to ("@name"); a template may refer to itself.</summary>
    internal SceneObject? TemplateForReference(string name, out string error)
    {
        // A reference needs only the object itself, not its finished tree, so a root under
        // construction is good enough. It fails only in the short time before that root exists.
        error = "";
        if (sources.TryGetValue(name, out var s))
        {
            building?.Uses.Add(s);
            if (s.Building && s.Root is null)
            {
                error = $"template \"{name}\" refers to itself before it is built";
                return null;
            }
            return s.Root ?? Build(s);
        }
        return CodeTemplate(name, out error);
    }

    /// <summary>
    /// Templates made by code on first request and then shared. Content is looked up first, so a
    /// content template hides a code template of the same name.
    /// </summary>
    private readonly Dictionary<string, SceneObject> codeTemplates = new(StringComparer.Ordinal);

    private SceneObject? CodeTemplate(string name, out string error)
    {
        error = "";
        if (codeTemplates.TryGetValue(name, out var made)) return made;
        var factory = ContentAssets.TemplateFactory(name);
        if (factory is null)
        {
            // Lookup is case-sensitive, so a name that differs only in case is offered as a hint:
            // "emitter" suggests "Emitter".
            var close = sources.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
            error = close is null ? $"no template named \"{name}\"" : $"no template named \"{name}\" (did you mean \"{close}\"?)";
            return null;
        }
        // The new object belongs in the library's scene, whichever scene is active on the calling
        // thread.
        using var scope = Scene.ActiveOnThisThread(scene);
        try
        {
            var obj = new SceneObject(name);
            obj.SetActive(false);
            factory(obj);
            // Reached only when the factory succeeds; after a failure the next request runs it
            // again.
            codeTemplates[name] = obj;
            return obj;
        }
        catch (Exception e)
        {
            error = $"the code template \"{name}\" failed: {e.Message}";
            return null;
        }
    }

    /// <summary>The object, transform or component of <paramref name="type"/> on <paramref name="target"/>.</summary>
    internal static object? Pick(SceneObject target, Type type, string text, out string error)
    {
        // The general object types give the object itself and Transform its transform; another
        // type is looked up as a component on this object, with an error when it has none.
        error = "";
        if (type == typeof(SceneObject) || type == typeof(EngineObject) || type == typeof(object)) return target;
        if (type == typeof(Transform)) return target.Transform;
        var c = target.GetComponent(type);
        if (c is null) error = $"\"{text}\" has no {type.Name}";
        return c;
    }

    /// <summary>A template by name, as built from content or code; null when there is none.</summary>
    public SceneObject? FindTemplate(string name)
    {
        // Looks up without building, so a code template that nothing has asked for yet gives null.
        if (sources.TryGetValue(name, out var s)) return s.Root;
        return codeTemplates.GetValueOrDefault(name);
    }

    public T? FindTemplate<T>(string name) where T : class => FindTemplate(name)?.GetComponent<T>();

    // ------------------------------------------------------------------ assets by name

    internal bool IsAssetType(Type type) =>
        type == typeof(Material) || type == typeof(Sprite) || type == typeof(Texture2DData)
        || type == typeof(Site) || type == typeof(LevelTheme) || type == typeof(LevelAsset);

    /// <summary>
    /// Has to cover the same types as IsAssetType; a type without a branch here ends as "not
    /// found". For a level, the first one loaded with that name is returned.
    /// </summary>
    internal object? ResolveAsset(string name, Type type, out string error)
    {
        error = "";
        object? found = type == typeof(Material) ? materials.GetValueOrDefault(name)
            : type == typeof(LevelTheme) ? themes.GetValueOrDefault(name)
            : type == typeof(Site) ? sites.GetValueOrDefault(name)
            : type == typeof(Sprite) ? ContentAssets.Sprite(name)
            : type == typeof(Texture2DData) ? ContentAssets.Texture(name)
            : type == typeof(LevelAsset) ? levelAssets.FirstOrDefault(a => a.Name == name)
            : null;
        if (found is null) error = $"no {type.Name} named \"{name}\"";
        return found;
    }

    /// <summary>Layer names content may use instead of numbers.</summary>
    internal int? LayerNamed(string name) => Engine.Physics.PhysicsLayers.NameToLayer(name) is var l and >= 0 ? l : null;

    // ------------------------------------------------------------------ errors

    internal void Report(string file, string path, string field, string message) =>
        errors.Add(new ContentError(file, path, field, message));

    /// <summary>The problems of a template (and of every template it uses) or of a level asset.</summary>
    public IReadOnlyList<ContentError> ErrorsOf(object content)
    {
        if (content is LevelAsset asset)
        {
            // A level that did not come from the level files has no recorded place and gives an
            // empty list.
            if (!assetPlace.TryGetValue(asset, out var place)) return [];
            var list = errors.Where(e => e.File == place.File && e.ObjectPath == place.Path).ToList();
            foreach (var b in asset.BlockSources)
                if (b is not null) list.AddRange(ErrorsOf(b.SceneObject));
            if (asset.LevelBase is not null) list.AddRange(ErrorsOf(asset.LevelBase.SceneObject));
            // Errors are records and compare by value, so a template used by several of the
            // level's blocks has its errors listed once.
            return list.Distinct().ToList();
        }
        // Accepts a template's root or a component on it. Other objects, code templates included,
        // have no source and give an empty list.
        var obj = content as SceneObject ?? (content as Component)?.SceneObject;
        if (obj is null || !sourceOf.TryGetValue(obj, out var s)) return [];
        var seen = new HashSet<TemplateSource>();
        var result = new List<ContentError>();
        Collect(s, seen, result);
        return result;
    }

    private void Collect(TemplateSource s, HashSet<TemplateSource> seen, List<ContentError> into)
    {
        // Stops at a template already visited, which also ends circles of references.
        if (!seen.Add(s)) return;
        // The slash keeps similar names apart: "Block Start" takes "Block Start/Emitter" but not
        // "Block Start Wide/Emitter".
        into.AddRange(errors.Where(e => e.File == s.File && (e.ObjectPath == s.Name || e.ObjectPath.StartsWith(s.Name + "/", StringComparison.Ordinal))));
        foreach (var u in s.Uses) Collect(u, seen, into);
    }

    /// <summary>Resolver for data objects (levels, sites, catalogue values): a plain string names a template.</summary>
    private sealed class DataResolver(ContentLibrary library, string file) : IReferenceResolver
    {
        public bool IsAssetType(Type type) => library.IsAssetType(type);

        public object? ResolveAsset(string name, Type type, out string error) => library.ResolveAsset(name, type, out error);

        public object? ResolveObject(string text, Type type, out string error)
        {
            var name = text.StartsWith('@') ? text[1..] : text;
            var target = library.TemplateForReference(name, out error);
            return target is null ? null : Pick(target, type, name, out error);
        }

        public override string ToString() => file;
    }
}
