namespace Dunefall.Engine.Audio;

/// <summary>Wave shapes for <see cref="SoundSynth.Tone"/>.</summary>
public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Makes the game's short sound effects from tones and noise with simple envelopes. Every clip is the same on
/// every run (noise comes from a seeded generator). The named effects are built once and shared.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    // Short fade at both ends so no clip starts or stops with a click.
    private const float EdgeFade = 0.004f;

    private static readonly Dictionary<string, AudioClip> cache = new();

    /// <summary>
    /// A tone sweeping from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially), rising over
    /// <paramref name="attack"/> seconds and then decaying by e every 1/<paramref name="decay"/> seconds.
    /// The loudest sample is <paramref name="peak"/>.
    /// </summary>
    public static AudioClip Tone(string name, float duration, float startHz, float endHz, Waveform wave = Waveform.Sine,
        float attack = 0.005f, float decay = 0f, float peak = 0.8f)
    {
        CheckCommon(duration, peak);
        if (!(startHz > 0 && endHz > 0)) throw new ArgumentOutOfRangeException(nameof(startHz), "Tone frequencies must be above 0 Hz");
        var samples = new float[SampleCount(duration)];
        double phase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = startHz * MathF.Pow(endHz / startHz, t / duration);
            phase += hz / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var v = wave switch
            {
                Waveform.Sine => MathF.Sin(2 * MathF.PI * p),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                _ => 2f * p - 1f,
            };
            samples[i] = v * Envelope(t, duration, attack, decay);
        }
        return new AudioClip(name, Normalize(samples, peak), SampleRate);
    }

    /// <summary>
    /// Noise through a low-pass filter whose openness (0 dull … 1 bright) moves from <paramref name="brightStart"/>
    /// to <paramref name="brightEnd"/>, with the same envelope as <see cref="Tone"/>.
    /// </summary>
    public static AudioClip Noise(string name, float duration, float brightStart, float brightEnd, float attack = 0.005f,
        float decay = 0f, float peak = 0.8f, int seed = 1)
    {
        CheckCommon(duration, peak);
        var samples = new float[SampleCount(duration)];
        var rng = new Random(seed);
        float low = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var k = Math.Clamp(brightStart + (brightEnd - brightStart) * (t / duration), 0.001f, 1f);
            low += k * ((float)(rng.NextDouble() * 2 - 1) - low);
            samples[i] = low * Envelope(t, duration, attack, decay);
        }
        return new AudioClip(name, Normalize(samples, peak), SampleRate);
    }

    /// <summary>Sums clips of this rate sample by sample (the result is as long as the longest) and scales to <paramref name="peak"/>.</summary>
    public static AudioClip Mix(string name, float peak, params AudioClip[] clips)
    {
        var samples = new float[clips.Max(c => c.Samples.Length)];
        foreach (var c in clips)
        {
            if (c.SampleRate != SampleRate) throw new ArgumentException($"Clip '{c.Name}' has rate {c.SampleRate}, expected {SampleRate}");
            for (var i = 0; i < c.Samples.Length; i++) samples[i] += c.Samples[i];
        }
        return new AudioClip(name, Normalize(samples, peak), SampleRate);
    }

    /// <summary>Plays clips one after another.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
        => new(name, clips.SelectMany(c => c.Samples).ToArray(), SampleRate);

    /// <summary>A short falling blip: a bubble bursting, a drop reacting.</summary>
    public static AudioClip Pop() => Cached("pop", () => Tone("pop", 0.09f, 900, 220, Waveform.Sine, 0.002f, 35f, 0.7f));

    /// <summary>Water hitting: a burst of dull noise with a rising bubble.</summary>
    public static AudioClip Splash() => Cached("splash", () => Mix("splash", 0.75f,
        Noise("splash-noise", 0.4f, 0.6f, 0.05f, 0.004f, 7f, 1f, seed: 7),
        Tone("splash-bubble", 0.12f, 350, 900, Waveform.Sine, 0.01f, 25f, 0.35f)));

    /// <summary>Soda fizz: bright crackling noise.</summary>
    public static AudioClip Fizz() => Cached("fizz", () =>
    {
        var bright = Noise("fizz", 0.6f, 1f, 1f, 0.02f, 3f, 1f, seed: 11);
        var dull = Noise("fizz-low", 0.6f, 0.08f, 0.08f, 0.02f, 3f, 1f, seed: 11);
        var rng = new Random(5);
        var samples = new float[bright.Samples.Length];
        var gate = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            if (i % 64 == 0) gate = rng.NextDouble() < 0.35 ? 1f : 0.15f;
            samples[i] = (bright.Samples[i] - dull.Samples[i]) * gate; // high part of the noise, in bursts
        }
        return new AudioClip("fizz", Normalize(Fade(samples), 0.5f), SampleRate);
    });

    /// <summary>A bomb: low thump under a long rumble.</summary>
    public static AudioClip Explosion() => Cached("explosion", () => Mix("explosion", 0.9f,
        Noise("explosion-rumble", 1.1f, 0.35f, 0.02f, 0.003f, 3.5f, 1f, seed: 3),
        Tone("explosion-thump", 0.5f, 90, 30, Waveform.Sine, 0.003f, 6f, 0.9f)));

    /// <summary>A button click.</summary>
    public static AudioClip Click() => Cached("click", () => Tone("click", 0.03f, 1800, 1200, Waveform.Square, 0.001f, 120f, 0.45f));

    /// <summary>Coin pickup: two rising square notes.</summary>
    public static AudioClip Coin() => Cached("coin", () => Concat("coin",
        Tone("coin-1", 0.07f, 988, 988, Waveform.Square, 0.002f, 0f, 0.35f),
        Tone("coin-2", 0.28f, 1319, 1319, Waveform.Square, 0.002f, 9f, 0.35f)));

    /// <summary>Something flying past: noise that brightens and fades.</summary>
    public static AudioClip Whoosh() => Cached("whoosh", () => Noise("whoosh", 0.45f, 0.02f, 0.35f, 0.2f, 6f, 0.6f, seed: 9));

    private static AudioClip Cached(string name, Func<AudioClip> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var clip)) cache[name] = clip = make();
            return clip;
        }
    }

    private static float Envelope(float t, float duration, float attack, float decay)
    {
        var rise = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        var fall = decay > 0 ? MathF.Exp(-decay * Math.Max(0f, t - attack)) : 1f;
        var edge = Math.Min(1f, Math.Min(t, duration - t) / EdgeFade);
        return rise * fall * Math.Max(0f, edge);
    }

    private static float[] Fade(float[] samples)
    {
        var n = (int)(EdgeFade * SampleRate);
        for (var i = 0; i < n && i < samples.Length; i++)
        {
            var k = i / (float)n;
            samples[i] *= k;
            samples[^(i + 1)] *= k;
        }
        return samples;
    }

    private static float[] Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, MathF.Abs(s));
        if (max > 0)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++) samples[i] *= k;
        }
        return samples;
    }

    private static int SampleCount(float duration) => Math.Max(1, (int)MathF.Round(duration * SampleRate));

    private static void CheckCommon(float duration, float peak)
    {
        if (!(duration > 0 && duration <= 30)) throw new ArgumentOutOfRangeException(nameof(duration), $"Clip length {duration} s is outside (0, 30]");
        if (!(peak > 0 && peak <= 1)) throw new ArgumentOutOfRangeException(nameof(peak), $"Peak {peak} is outside (0, 1]");
    }
}
