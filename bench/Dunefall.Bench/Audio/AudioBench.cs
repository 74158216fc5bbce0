using BenchmarkDotNet.Attributes;
using Dunefall.Engine.Audio;
using Dunefall.Sound;

namespace Dunefall.Bench.Audio;

/// <summary>
/// What the sound costs: mixing 32 voices for a second of output beside a plain sum of the same samples,
/// making every effect clip, and synthesizing a second of a theme.
/// </summary>
[MemoryDiagnoser]
public class AudioBench
{
    public const int Voices = 32;
    private const int Block = 1024;

    private SoftwareMixer mixer = null!;
    private float[][] sources = null!;
    private readonly float[] block = new float[Block * 2];
    private MusicStream music = null!;

    [GlobalSetup]
    public void Setup()
    {
        mixer = new SoftwareMixer(Voices);
        var clips = SoundRecipes.All.Select(r => new AudioClip(r.Name, r.Make(), Dsp.Rate)).ToArray();
        var rng = new Random(7);
        for (var i = 0; i < Voices; i++)
        {
            var clip = clips[i % clips.Length];
            mixer.Play(clip, new PlayOptions(0.5f, (float)(rng.NextDouble() * 2 - 1), 0.9f + 0.2f * (float)rng.NextDouble(), Loop: true));
        }
        sources = Enumerable.Range(0, Voices).Select(i => clips[i % clips.Length].Samples).ToArray();
        music = new MusicStream(new MusicTheme(MusicTheme.Worlds[1]));
    }

    /// <summary>One second of output from 32 looping voices, each resampled, panned and ramped.</summary>
    [Benchmark]
    public void MixOneSecond()
    {
        for (var done = 0; done < SoftwareMixer.OutputRate; done += Block) mixer.Mix(block);
    }

    /// <summary>The floor: the same number of samples summed into a stereo block, no resampling or gains.</summary>
    [Benchmark(Baseline = true)]
    public void PlainSumOneSecond()
    {
        var pos = 0;
        for (var done = 0; done < SoftwareMixer.OutputRate; done += Block)
        {
            Array.Clear(block);
            foreach (var s in sources)
                for (var f = 0; f < Block; f++)
                {
                    var v = s[(pos + f) % s.Length];
                    block[2 * f] += v;
                    block[2 * f + 1] += v;
                }
            pos += Block;
        }
    }

    [Benchmark]
    public int SynthesizeAllEffects()
    {
        var n = 0;
        foreach (var r in SoundRecipes.All) n += r.Make().Length;
        return n;
    }

    [Benchmark]
    public void MusicOneSecond()
    {
        for (var done = 0; done < MusicTheme.Rate; done += Block) music.Read(block);
    }
}

public static class AudioQuick
{
    public static void Run(TextWriter output)
    {
        var bench = new AudioBench();
        bench.Setup();
        var mix = Measure(bench.MixOneSecond);
        var plain = Measure(bench.PlainSumOneSecond);
        var synth = QuickTiming.MedianMs(() => bench.SynthesizeAllEffects(), warmupMs: 300, batchDivisor: 9);
        var music = Measure(bench.MusicOneSecond);
        output.WriteLine($"audio.mix_ms_per_s.{AudioBench.Voices}: {mix:0.00}");
        output.WriteLine($"audio.mix_over_plain_sum.{AudioBench.Voices}: {mix / plain:0.00}");
        output.WriteLine($"audio.synth_ms.all: {synth:0.0}");
        output.WriteLine($"audio.music_ms_per_s: {music:0.00}");
    }

    private static double Measure(Action action) => QuickTiming.MedianMs(action, warmupMs: 300, batchDivisor: 4);
}
