using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Text.RegularExpressions;
using Dunefall.Data;
using Dunefall.Gameplay;
using Dunefall.Engine.Resources;
using Dunefall.Services;
using Dunefall.Town;

namespace Dunefall.Content;

public sealed partial class ContentLibrary
{
    /// <summary>Files the game opens by name: each must be there, or a screen, a world or the hand-made levels would be missing.</summary>
    public static readonly string[] ExpectedFiles =
    [
        CatalogueFile,
        Translations.ContentName,
        "materials/materials.json",
        "worlds/worlds.json",
        "templates/level.json",
        "levels/world0.json",
        "levels/balloon.json",
        GameDataManager.ContentName,
        "economy/Scoring.json",
        "economy/Gems.json",
        GiftSettings.ContentName,
        MissionCatalogue.ContentName,
        TownLayout.ContentName,
        Ads.SettingsName,
        CustomEventManager.SettingsName,
    ];

    private Translations? texts;
    private TownLayout? town;
    private GameDataManager? economy;

    /// <summary>
    /// The economy as the check loaded it (by the game's own loader), for the game to use instead of reading the files
    /// again; null when it failed to load, and once taken.
    /// </summary>
    public GameDataManager? TakeEconomy()
    {
        var taken = economy;
        economy = null;
        return taken;
    }

    /// <summary>What one of the game's loaders gave: its result, or its fault; neither when the file is not there.</summary>
    private readonly record struct LoaderOutcome(string File, object? Value, Exception? Fault);

    private Task<LoaderOutcome[]>? gameData;

    /// <summary>
    /// Starts the economy and service loaders on a worker: they take the longest (the serializer warms up) and need
    /// nothing the rest of the load makes. Their complaints are reported when <see cref="LoadGameData"/> takes them,
    /// in the same place and order as if they had run there.
    /// </summary>
    private void StartGameData()
    {
        var root = Root;
        gameData = Task.Run(() =>
        {
            using var scope = ContentResources.RootOnThisThread(root);
            return new[]
            {
                Run(GameDataManager.ContentName, GameDataManager.LoadShipped),
                Run(GiftSettings.ContentName, GiftSettings.LoadShipped),
                Run(MissionCatalogue.ContentName, MissionCatalogue.LoadShipped),
                Run(TownLayout.ContentName, TownLayout.LoadShipped),
                Run(Ads.SettingsName, Ads.LoadSettings),
                Run(CustomEventManager.SettingsName, EventServiceSettings.LoadShipped),
            };
        });

        LoaderOutcome Run(string file, Func<object> load)
        {
            if (!File.Exists(Path.Combine(root, file))) return new(file, null, null);
            try { return new(file, load(), null); }
            catch (Exception e) when (e is not OutOfMemoryException) { return new(file, null, e); }
        }
    }

    /// <summary>The economy and service files, read by the very loaders the game uses, and the texts the game asks for.</summary>
    private void LoadGameData()
    {
        foreach (var file in ExpectedFiles)
            if (!File.Exists(Path.Combine(Root, file))) Report(file, "", "", "missing: the game reads this file");

        if (gameData is null) StartGameData();
        var outcomes = gameData!.GetAwaiter().GetResult();
        gameData = null;
        foreach (var o in outcomes)
            if (o.Fault is { } fault) ReportLoader(o.File, fault);
        economy = outcomes[0].Value as GameDataManager;
        town = outcomes[3].Value as TownLayout;
        if (economy is not null && Catalogue is { } m && m.Sites.Count > 0 && economy.Worlds.Count > m.Sites.Count)
            Report(GameDataManager.ContentName, "Worlds", "", $"{economy.Worlds.Count} worlds, but {CatalogueFile} has a site for only {m.Sites.Count}");
        CheckTextKeys();
    }

    /// <summary>A loader's complaint (or its fault) becomes an error naming the file.</summary>
    private void ReportLoader(string file, Exception e)
    {
        var (name, path, message) = Place(file, e.Message);
        if (e is not (InvalidDataException or FileNotFoundException or ArgumentException)) message = $"{e.GetType().Name}: {message}";
        Report(name, path, "", message);
    }

    private static readonly Regex ContentFilePrefix = new(@"^Content file '(?<file>[^']+)' ", RegexOptions.CultureInvariant);
    private static readonly Regex JsonPath = new(@"\(\$\.?(?<path>[^)]*)\)", RegexOptions.CultureInvariant);
    private static readonly Regex LeadingPath = new(@"^(?<path>[A-Za-z]\w*(\[\d+\]|\[\w+\])?(\.\w+)?)(?<rest>[ :].*)$", RegexOptions.CultureInvariant | RegexOptions.Singleline);

    /// <summary>Splits a loader's message into the file it names, the place in the file and what is wrong.</summary>
    private (string File, string Path, string Message) Place(string file, string message)
    {
        if (ContentFilePrefix.Match(message) is { Success: true } c)
        {
            // A file named inside another one (the economy names its scoring and gems files) and not there.
            var named = c.Groups["file"].Value;
            if (named != file && !ExpectedFiles.Contains(named) && !File.Exists(Path.Combine(Root, named)))
                return (file, "", $"names the content file '{named}', which does not exist");
            var path = JsonPath.Match(message) is { Success: true } p ? p.Groups["path"].Value : "";
            return (named, path, message[c.Length..]);
        }
        foreach (var source in new[] { file, "economy/Scoring.json", "economy/Gems.json" })
        {
            if (!message.StartsWith(source + ": ", StringComparison.Ordinal)) continue;
            var rest = message[(source.Length + 2)..];
            // A field or list entry leads the message ("Worlds[1].Id is 1"); a plain word ("the grid …") does not.
            if (LeadingPath.Match(rest) is { Success: true } l && l.Groups["path"].Value.Any(c => char.IsUpper(c) || c == '['))
                return (source, l.Groups["path"].Value, l.Groups["rest"].Value.TrimStart(' ', ':'));
            return (source, "", rest);
        }
        return (file, "", message);
    }

    // ------------------------------------------------------------------ texts

    /// <summary>
    /// Every text the game asks for must be in the table: the keys written in the code (the game names its texts in
    /// snake_case and nothing else in that form), a name per cookie kind and building, and each level's subtitle.
    /// </summary>
    private void CheckTextKeys()
    {
        if (texts is null) return;
        const string file = Translations.ContentName;
        var have = new HashSet<string>(texts.Texts.Select(t => t.Key).Concat(texts.LevelNames.Select(t => t.Key)), StringComparer.Ordinal);
        if (texts.Texts.Count == 0) Report(file, "texts", "", "empty: every screen of the game takes its words from here");
        var needed = new SortedSet<string>(CodeTextKeys(), StringComparer.Ordinal) { "level", "NA" };
        foreach (var id in Enum.GetValues<CookieIds>()) needed.Add("cookie_" + id.ToString().ToLowerInvariant());
        foreach (var b in town?.Buildings ?? []) needed.Add("building_" + b.Id);
        foreach (var key in needed)
            if (!have.Contains(key) && !IsKeyPrefix(key, have)) Report(file, "texts", key, "missing: the game shows this text");
        foreach (var asset in levelAssets)
            if (!string.IsNullOrEmpty(asset.LevelSubText) && !have.Contains(asset.LevelSubText) && assetPlace.TryGetValue(asset, out var place))
                Report(place.File, place.Path, "LevelAsset.LevelSubText", $"no text \"{asset.LevelSubText}\" in {file}");
        foreach (var s in sources.Values)
            if (s.IsBlock && s.Root?.GetComponent<LevelBlock>() is { Hint: { Length: > 0 } hint } && !have.Contains(hint))
                Report(s.File, s.Name, "LevelBlock.Hint", $"no text \"{hint}\" in {file}");
    }

    // Code that composes a key ("levelname_world" + id) names only its start; a table key that begins with it is the one shown.
    private static bool IsKeyPrefix(string key, HashSet<string> have)
    {
        foreach (var h in have)
            if (h.Length > key.Length && h.StartsWith(key, StringComparison.Ordinal)) return true;
        return false;
    }

    private static readonly Regex TextKey = new("^[a-z][a-z0-9]*(_[a-z0-9]+)+$", RegexOptions.CultureInvariant);
    private static string[]? codeTextKeys;

    /// <summary>The snake_case string literals of the game's code, read from its assembly's metadata.</summary>
    internal static unsafe IReadOnlyList<string> CodeTextKeys()
    {
        if (codeTextKeys is not null) return codeTextKeys;
        var found = new List<string>();
        // the loaded image's own metadata: there is no file to read in a single-file build
        if (typeof(ContentLibrary).Assembly.TryGetRawMetadata(out var blob, out var length))
        {
            var reader = new MetadataReader(blob, length);
            var handle = reader.GetHeapSize(HeapIndex.UserString) > 1 ? MetadataTokens.UserStringHandle(1) : default;
            while (!handle.IsNil)
            {
                var s = reader.GetUserString(handle);
                if (TextKey.IsMatch(s)) found.Add(s);
                handle = reader.GetNextHandle(handle);
            }
        }
        return codeTextKeys = found.Distinct().ToArray();
    }
}
