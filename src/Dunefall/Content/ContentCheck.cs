using System.Globalization;

namespace Dunefall.Content;

/// <summary>Loads and checks every content file and prints what was found; the exit code is 1 on any problem.</summary>
public static class ContentCheck
{
    public static int Run(string root, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        ContentLibrary library;
        try { library = ContentLibrary.Load(root); }
        catch (Exception e)
        {
            // A loader fault is reported as a failed check, never as a pass.
            output.WriteLine($"content check failed: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        foreach (var e in library.Errors) output.WriteLine("error: " + e);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"blocks: {library.BlockCount}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels: {library.LevelCount}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"templates: {library.TemplateCount}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"texts: {library.TextCount}"));
        if (library.IsValid) { output.WriteLine("content OK"); return 0; }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{library.Errors.Count} problem(s) in {library.Root}"));
        return 1;
    }
}
