using NAudio.Wave;

namespace Dunefall.Sound;

/// <summary>Writes every effect and a minute of every theme as 16-bit WAV files, to listen to them outside the game.</summary>
public static class SoundExport
{
    public const float ThemeExcerptSeconds = 60f;

    /// <summary>Every theme there is: the map's and one per world.</summary>
    public static IEnumerable<ThemeStyle> Themes => MusicTheme.Worlds.Prepend(MusicTheme.Map);

    /// <summary>Writes the files into <paramref name="folder"/> (made if missing) and returns their paths.</summary>
    public static IReadOnlyList<string> Write(string folder, float themeSeconds = ThemeExcerptSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(themeSeconds);
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var name in SoundBank.Names.Order(StringComparer.Ordinal))
        {
            var clip = SoundBank.Get(name);
            var path = Path.Combine(folder, "sfx-" + name + ".wav");
            using (var writer = new WaveFileWriter(path, new WaveFormat(clip.SampleRate, 16, 1)))
                writer.WriteSamples(clip.Samples, 0, clip.Samples.Length);
            written.Add(path);
        }
        foreach (var style in Themes)
        {
            var path = Path.Combine(folder, "music-" + style.Name + ".wav");
            var stream = new MusicStream(new MusicTheme(style));
            var block = new float[4096];
            var frames = (int)(themeSeconds * MusicTheme.Rate);
            using (var writer = new WaveFileWriter(path, new WaveFormat(MusicTheme.Rate, 16, 2)))
            {
                for (var done = 0; done < frames; done += block.Length / 2)
                {
                    var n = Math.Min(block.Length / 2, frames - done);
                    stream.Read(block.AsSpan(0, 2 * n));
                    writer.WriteSamples(block, 0, 2 * n);
                }
            }
            written.Add(path);
        }
        return written;
    }

    /// <summary>The command-line entry: writes the set, prints where, and returns the exit code.</summary>
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            var files = Write(folder);
            output.WriteLine($"{files.Count} sounds written to {Path.GetFullPath(folder)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"dunefall: could not write the sounds to {folder}: {e.Message}");
            return 1;
        }
    }
}
