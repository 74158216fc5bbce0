/*
 * Checks that the exported sounds are readable 16-bit WAV files with the right names, lengths and
 * loudness, and that the music themes are long and distinct. Each test instance gets its own
 * temporary folder, which SoundExport.Write fills and Dispose deletes. Read parses the files by
 * itself, without the exporter's help, so a malformed header shows up here.
 */
using Dunefall.Sound;

namespace Dunefall.Tests.Sound;

public sealed class SoundExportTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dunefall-sounds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed record Wav(int Channels, int Rate, int Bits, short[] Samples)
    {
        /// <summary>
        /// Samples of all channels lie in one array, so the count is divided by channels first:
        /// 264600 stereo samples at 44100 Hz are 3 seconds.
        /// </summary>
        public float Seconds => Samples.Length / (float)Channels / Rate;
    }

    /// <summary>Reads a PCM WAV file chunk by chunk, as a player would.</summary>
    private static Wav Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        r.ReadInt32();
        Assert.Equal("WAVE", new string(r.ReadChars(4)));
        int channels = 0, rate = 0, bits = 0;
        // Reading ends at the data chunk. If no format chunk came before it, the zeros stay and
        // the caller's check for 16 bits fails.
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            var size = r.ReadInt32();
            if (id == "fmt ")
            {
                Assert.Equal(1, r.ReadInt16()); // integer PCM
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                // Skips the byte rate and block alignment. The fields read so far plus the bit
                // depth take 16 bytes, and whatever the chunk holds beyond that is skipped too.
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                r.ReadBytes(size - 16);
            }
            else if (id == "data")
            {
                var samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
                return new Wav(channels, rate, bits, samples);
            }
            else r.ReadBytes(size);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    [Fact]
    public void Every_effect_and_theme_is_written_audible_unclipped_and_as_long_as_it_should_be()
    {
        const float excerpt = 3f;
        var files = SoundExport.Write(folder, excerpt);

        var expected = SoundRecipes.All.Select(r => "sfx-" + r.Name + ".wav")
            .Concat(SoundExport.Themes.Select(t => "music-" + t.Name + ".wav")).Order();
        Assert.Equal(expected, files.Select(Path.GetFileName).Order());
        foreach (var path in files)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var wav = Read(path);
            Assert.Equal(16, wav.Bits);
            // Widened to int first, because Math.Abs throws on the short value -32768.
            var peak = wav.Samples.Max(s => Math.Abs((int)s)) / 32768.0;
            var rms = Math.Sqrt(wav.Samples.Average(s => (double)s * s)) / 32768.0;
            Assert.True(rms > 0.01, $"{name} is silent (rms {rms:0.0000})");
            Assert.True(peak < 0.99, $"{name} reaches full scale (peak {peak:0.000})");
            if (name.StartsWith("music-", StringComparison.Ordinal))
            {
                Assert.Equal((2, 44100), (wav.Channels, wav.Rate));
                Assert.Equal(excerpt, wav.Seconds, 2);
            }
            else
            {
                var clip = SoundBank.Get(name["sfx-".Length..]);
                Assert.Equal((1, clip.SampleRate), (wav.Channels, wav.Rate));
                // An effect's file must last as long as the clip the game plays, compared to three
                // decimals. Music is only an excerpt, so it is held to the requested 3 seconds.
                Assert.Equal(clip.Length, wav.Seconds, 3);
                Assert.InRange(clip.Length, 0.05f, 3f);
            }
        }
    }

    [Fact]
    public void Every_theme_runs_a_minute_or_more_before_it_repeats_and_each_is_its_own()
    {
        var themes = SoundExport.Themes.Select(s => new MusicTheme(s)).ToList();
        Assert.All(themes, t => Assert.True(t.LoopSeconds >= 60f, $"{t.Style.Name} loops after {t.LoopSeconds} s"));
        Assert.All(themes, t => Assert.Contains(t.Notes, n => n.Instrument == Instrument.Kick));
        // Compares root note and tempo as a pair: two themes may share one of them, but not both.
        Assert.Equal(themes.Count, themes.Select(t => (t.Style.RootMidi, t.Style.Bpm)).Distinct().Count());
    }
}
