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
        ContentUsage.Write(library, output);
        if (library.IsValid) { output.WriteLine("content OK"); return 0; }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{library.Errors.Count} problem(s) in {library.Root}"));
        return 1;
    }

    /// <summary>The exit code of a game refused for broken content.</summary>
    public const int BrokenContentExitCode = 2;

    /// <summary>
    /// The game's own gate: loads every content file through the same checks as <see cref="Run"/> and keeps the
    /// library for the game. Returns true when the game may start; otherwise every problem has gone to
    /// <paramref name="report"/>, one a line with file, path and field.
    /// </summary>
    public static bool Admit(string root, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        ContentLibrary library;
        try { library = ContentLibrary.Load(root); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Refuse(e, report);
        }
        return Decide(library, report);
    }

    /// <summary>
    /// The same gate, loading on a worker thread so the host can open its window meanwhile; the answer comes from
    /// <see cref="Admission.Admit"/>, which waits for the load. Nothing may read <see cref="ContentLibrary.Current"/>
    /// before that.
    /// </summary>
    public static Admission BeginAdmit(string root)
    {
        var full = Path.GetFullPath(root);
        return new Admission(Task.Run(() => ContentLibrary.Load(full)));
    }

    /// <summary>A content check under way on a worker thread.</summary>
    public sealed class Admission
    {
        private readonly Task<ContentLibrary> load;
        private bool? answer;

        internal Admission(Task<ContentLibrary> load) => this.load = load;

        /// <summary>
        /// Waits for the load; then as <see cref="ContentCheck.Admit"/>: true when the game may start, otherwise the
        /// problems have gone to <paramref name="report"/>. Asked again, gives the same answer without reporting twice.
        /// </summary>
        public bool Admit(Action<string> report)
        {
            ArgumentNullException.ThrowIfNull(report);
            if (answer is { } given) return given;
            ContentLibrary library;
            try { library = load.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                answer = Refuse(e, report);
                return false;
            }
            answer = Decide(library, report);
            return answer.Value;
        }
    }

    private static bool Refuse(Exception e, Action<string> report)
    {
        report($"broken content: the content could not be loaded: {e.GetType().Name}: {e.Message}");
        return false;
    }

    private static bool Decide(ContentLibrary library, Action<string> report)
    {
        if (library.IsValid)
        {
            ContentLibrary.Current = library;
            return true;
        }
        report(string.Create(CultureInfo.InvariantCulture, $"broken content: {library.Errors.Count} problem(s) in {library.Root}; the game cannot start"));
        foreach (var e in library.Errors) report("error: " + e);
        return false;
    }
}
