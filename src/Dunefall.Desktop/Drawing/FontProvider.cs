using System.Diagnostics;
using FontStashSharp;

namespace Dunefall.Desktop.Drawing;

/// <summary>No usable font could be found on this system.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);

/// <summary>
/// Loads a regular and a bold TrueType face from the system at run time (no font ships with the game):
/// DejaVu Sans on Linux (asked of fontconfig, else the usual folder), Segoe UI or Arial on Windows, Helvetica or
/// Arial on macOS. "DUNEFALL_FONT" may name a .ttf file to use instead.
/// </summary>
internal sealed class FontProvider : IDisposable
{
    public const string FontVariable = "DUNEFALL_FONT";

    private readonly FontSystem regular;
    private readonly FontSystem bold;

    public FontProvider() : this(FindFiles()) { }

    /// <summary>With the files <see cref="BeginFind"/> is finding; its failure (no font) is thrown here.</summary>
    public FontProvider(Task<FontFiles> finding) : this(finding.GetAwaiter().GetResult()) { }

    private FontProvider(FontFiles files)
    {
        RegularPath = files.RegularPath;
        BoldPath = files.BoldPath;
        regular = Load(files.RegularPath, files.Regular);
        bold = Load(files.BoldPath, files.Bold);
    }

    /// <summary>The two font files, found and read.</summary>
    public sealed record FontFiles(string RegularPath, byte[] Regular, string BoldPath, byte[] Bold);

    /// <summary>
    /// Finds and reads the font files on a worker: on Linux fontconfig answers from a child process, twice, which
    /// the window's start need not wait for.
    /// </summary>
    public static Task<FontFiles> BeginFind() => Task.Run(FindFiles);

    private static FontFiles FindFiles()
    {
        var tried = new List<string>();
        string regularPath = Find(bold: false, tried) ?? throw new FontNotFoundException(
            "no font found for text. Tried: " + string.Join(", ", tried) +
            ". Install DejaVu Sans (Debian/Ubuntu: apt-get install fonts-dejavu-core) or set " + FontVariable + " to a .ttf file.");
        string boldPath = Find(bold: true, new List<string>()) ?? regularPath;
        var regularBytes = Read(regularPath);
        return new FontFiles(regularPath, regularBytes, boldPath, boldPath == regularPath ? regularBytes : Read(boldPath));
    }

    private static byte[] Read(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e) { throw new FontNotFoundException($"font file {path} could not be loaded: {e.Message}"); }
    }

    public string RegularPath { get; }
    public string BoldPath { get; }

    /// <summary>The face at a raster size in pixels (cached by FontStashSharp).</summary>
    public SpriteFontBase Get(float pixelSize, bool isBold = false) => (isBold ? bold : regular).GetFont(Math.Clamp(pixelSize, 4f, 256f));

    private static FontSystem Load(string path, byte[] data)
    {
        var fs = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0 });
        try
        {
            fs.AddFont(data);
        }
        catch (Exception e)
        {
            fs.Dispose();
            throw new FontNotFoundException($"font file {path} could not be loaded: {e.Message}");
        }
        return fs;
    }

    private static string? Find(bool bold, List<string> tried)
    {
        var forced = Environment.GetEnvironmentVariable(FontVariable);
        if (!string.IsNullOrWhiteSpace(forced))
        {
            tried.Add(forced);
            return File.Exists(forced) ? forced : null;
        }
        foreach (var candidate in Candidates(bold, tried))
        {
            if (!string.IsNullOrEmpty(candidate) && File.Exists(candidate) && IsTrueType(candidate)) return candidate;
            if (!string.IsNullOrEmpty(candidate) && !tried.Contains(candidate)) tried.Add(candidate);
        }
        return null;
    }

    private static IEnumerable<string> Candidates(bool bold, List<string> tried)
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            yield return Path.Combine(fonts, bold ? "segoeuib.ttf" : "segoeui.ttf");
            yield return Path.Combine(fonts, bold ? "arialbd.ttf" : "arial.ttf");
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return bold ? "/Library/Fonts/Arial Bold.ttf" : "/Library/Fonts/Arial.ttf";
            yield return "/System/Library/Fonts/Helvetica.ttc";
            yield break;
        }
        var asked = FontConfig(bold ? "DejaVu Sans:bold" : "DejaVu Sans");
        tried.Add(bold ? "fc-match 'DejaVu Sans:bold'" : "fc-match 'DejaVu Sans'");
        if (asked is not null) yield return asked;
        yield return bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        yield return bold ? "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" : "/usr/share/fonts/TTF/DejaVuSans.ttf";
        yield return bold ? "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/dejavu/DejaVuSans.ttf";
    }

    /// <summary>Asks fontconfig for the file of a pattern; null when fc-match is missing or answers nothing.</summary>
    private static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>fontconfig may answer with a font format the rasteriser cannot read; keep to TrueType and OpenType files.</summary>
    private static bool IsTrueType(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".ttc";
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }
}
