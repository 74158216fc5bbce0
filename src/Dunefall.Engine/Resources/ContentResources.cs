using System.Text.Json;

namespace Dunefall.Engine.Resources;

/// <summary>
/// Read-only game data under <see cref="ContentRoot"/>, named by relative paths such as "texts/translations.json".
/// Names that are absolute or climb out of the content folder are refused.
/// </summary>
public static class ContentResources
{
    private static string? contentRoot;

    /// <summary>Options used by <see cref="LoadJson{T}"/>: public fields included, comments allowed.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        // A null where the code expects a value, or a misspelt key, is an authoring error: say so at load.
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    // set while a worker reads another folder's files (the content check loads beside the game's start)
    [ThreadStatic] private static string? threadRoot;

    /// <summary>The content folder: "content" next to the executable unless set; inside <see cref="RootOnThisThread"/>, that folder.</summary>
    public static string ContentRoot
    {
        get => threadRoot ?? (contentRoot ??= Path.Combine(AppContext.BaseDirectory, "content"));
        set => contentRoot = value is null ? null : Path.GetFullPath(value);
    }

    /// <summary>Makes <paramref name="root"/> the content folder of the calling thread alone until the scope is disposed.</summary>
    public static RootScope RootOnThisThread(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        var scope = new RootScope(threadRoot);
        threadRoot = Path.GetFullPath(root);
        return scope;
    }

    /// <summary>Gives the thread back the content folder it had before <see cref="RootOnThisThread"/>.</summary>
    public readonly struct RootScope : IDisposable
    {
        private readonly string? previous;
        internal RootScope(string? previous) => this.previous = previous;
        public void Dispose() => threadRoot = previous;
    }

    public static bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The whole text of a content file.</summary>
    public static string LoadText(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) throw new FileNotFoundException($"Content file '{name}' not found in '{ContentRoot}'", path);
        try { return ReadText(path); }
        catch (InvalidDataException e) { throw new InvalidDataException($"Content file '{name}' {e.Message}", e); }
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A file's text as strict UTF-8 (a byte-order mark is allowed): a damaged byte is refused rather than read as
    /// a replacement character that would then fail somewhere far from the file.
    /// </summary>
    public static string ReadText(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var start = bytes is [0xEF, 0xBB, 0xBF, ..] ? 3 : 0;
        try { return StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new InvalidDataException($"is not valid UTF-8 (byte {start + Math.Max(0, e.Index)})", e);
        }
    }

    /// <summary>A content file parsed as <typeparamref name="T"/>; errors name the file and the place in it.</summary>
    public static T LoadJson<T>(string name)
    {
        var text = LoadText(name);
        T? value;
        try { value = JsonSerializer.Deserialize<T>(text, JsonOptions); }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {e.BytePositionInLine + 1}" : "";
            var path = string.IsNullOrEmpty(e.Path) ? "" : $" ({e.Path})";
            // The serializer repeats the place at the end of its message; it is already given above.
            var message = e.Message.IndexOf(" Path: ", StringComparison.Ordinal) is var cut and > 0 ? e.Message[..cut] : e.Message;
            if (message.Contains("doesn't allow setting null values", StringComparison.Ordinal)) message = "null is not allowed here";
            else if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal)) message = "no such field";
            throw new InvalidDataException($"Content file '{name}' is not a valid {typeof(T).Name}{where}{path}: {message}", e);
        }
        return value ?? throw new InvalidDataException($"Content file '{name}' holds null instead of a {typeof(T).Name}");
    }

    /// <summary>Full path of a content file after checking its name.</summary>
    public static string PathOf(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("Content name is empty", nameof(name));
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || name.Contains(':'))
            throw new ArgumentException($"Content name '{name}' must be a path relative to the content folder", nameof(name));
        var parts = name.Split('/', '\\');
        if (parts.Any(p => p == ".." || p.Length == 0 || p == "."))
            throw new ArgumentException($"Content name '{name}' may not contain empty, '.' or '..' parts", nameof(name));
        if (name.Any(char.IsControl))
            throw new ArgumentException($"Content name '{name}' contains a control character", nameof(name));

        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine([root, .. parts]));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"Content name '{name}' points outside the content folder", nameof(name));
        return full;
    }

    /// <summary>Back to the default folder (tests).</summary>
    internal static void Reset() => contentRoot = null;
}
