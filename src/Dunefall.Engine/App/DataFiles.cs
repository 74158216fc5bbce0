namespace Dunefall.Engine.App;

/// <summary>
/// Files directly inside <see cref="Application.DataFolder"/>, named by a plain file name ("saveData.txt").
/// Names with folder separators, "..", drive letters or invalid characters are refused.
/// </summary>
public static class DataFiles
{
    public static bool Exists(string name) => File.Exists(PathOf(name));

    public static string ReadAllText(string name) => File.ReadAllText(PathOf(name));

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    public static void Delete(string name) => File.Delete(PathOf(name));

    /// <summary>Full path of a data file after checking its name.</summary>
    public static string PathOf(string name) => Path.Combine(Application.DataFolder, CheckName(name));

    /// <summary>Returns the name when it is a plain file name, else throws naming the problem.</summary>
    public static string CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("Data file name is empty", nameof(name));
        string? problem = null;
        if (name.Contains('/') || name.Contains('\\')) problem = "contains a folder separator";
        else if (name == "." || name == "..") problem = "is not a file name";
        else if (name.Contains(':')) problem = "contains ':'";
        else if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Any(char.IsControl)) problem = "contains an invalid character";
        if (problem is not null)
            throw new ArgumentException($"Data file name '{name}' {problem}; only plain file names are allowed", nameof(name));
        return name;
    }
}
