namespace Dunefall.Content;

/// <summary>
/// One problem found in the content: the file (relative to the content folder), the object path inside it
/// ("Block Start Wide/Emitter Left"), the field ("Emitter.BallsToEmit") and what is wrong. Parts that do not
/// apply are empty.
/// </summary>
public sealed record ContentError(string File, string ObjectPath, string Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (ObjectPath.Length > 0) where += $": {ObjectPath}";
        if (Field.Length > 0) where += $": {Field}";
        return $"{where}: {Message}";
    }
}

/// <summary>Content that cannot be used; the message lists every problem found.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, IReadOnlyList<ContentError> errors) : base(message) { Errors = errors; }

    public ContentException(IReadOnlyList<ContentError> errors)
        : this(Describe(errors), errors) { }

    public IReadOnlyList<ContentError> Errors { get; }

    public static string Describe(IReadOnlyList<ContentError> errors) => errors.Count switch
    {
        0 => "Content is broken",
        1 => "Broken content: " + errors[0],
        _ => $"Broken content ({errors.Count} problems):" + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e)),
    };
}
