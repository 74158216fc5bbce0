using NAudio.Dsp;

namespace Dunefall.Sound;

/// <summary>Oscillator shapes. Square and saw are band-limited so high notes do not alias into hiss.</summary>
public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>Which part of a sound a filter keeps.</summary>
public enum Pass { Low, High, Band }

/// <summary>
/// Loudness over a sound's life: a rise over <see cref="Attack"/>, then an exponential fall by e every
/// <see cref="Decay"/> seconds towards <see cref="Sustain"/>, and a linear fade over the last <see cref="Release"/>
/// seconds. A decay of 0 holds the level.
/// </summary>
public readonly record struct Env(float Attack = 0.005f, float Decay = 0f, float Sustain = 0f, float Release = 0.01f)
{
    /// <summary>A struck sound: quick rise, falling by e every <paramref name="decay"/> seconds.</summary>
    public static Env Hit(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0.01f);

    /// <summary>A held sound that swells in and fades out.</summary>
    public static Env Swell(float attack, float release) => new(attack, 0f, 1f, release);

    public float At(float t, float length)
    {
        if (t < 0 || t > length) return 0f;
        var rise = Attack > 0 ? Math.Min(1f, t / Attack) : 1f;
        var level = Decay > 0 ? Sustain + (1f - Sustain) * MathF.Exp(-Math.Max(0f, t - Attack) / Decay) : 1f;
        var fall = Release > 0 ? Math.Min(1f, (length - t) / Release) : 1f;
        return rise * level * Math.Max(0f, fall);
    }
}

/// <summary>A filter over a layer; the cut-off moves exponentially from <see cref="FromHz"/> to <see cref="ToHz"/>.</summary>
public readonly record struct Filter(Pass Pass, float FromHz, float ToHz, float Q = 0.707f)
{
    public static Filter Lo(float hz, float q = 0.707f) => new(Pass.Low, hz, hz, q);
    public static Filter Hi(float hz, float q = 0.707f) => new(Pass.High, hz, hz, q);
    public static Filter Band(float hz, float q = 1f) => new(Pass.Band, hz, hz, q);
    public static Filter LoSweep(float fromHz, float toHz, float q = 0.707f) => new(Pass.Low, fromHz, toHz, q);
    public static Filter BandSweep(float fromHz, float toHz, float q = 1f) => new(Pass.Band, fromHz, toHz, q);
}

/// <summary>
/// The workbench the effect recipes are written on: a mono buffer that layers (oscillators, noise, crackle, FM
/// bells) are added into at a time offset, then filtered, shaped and scaled. Every layer is deterministic:
/// noise comes from seeded generators. The filters are NAudio's biquads (RBJ cookbook), retuned without a reset
/// while they sweep.
/// </summary>
public sealed class Dsp
{
    public const int Rate = 22050;

    private const float EdgeFade = 0.003f;

    public float[] Samples { get; }
    public float Seconds => Samples.Length / (float)Rate;

    public Dsp(float seconds)
    {
        if (!(seconds > 0 && seconds <= 30)) throw new ArgumentOutOfRangeException(nameof(seconds), $"Sound length {seconds} s is outside (0, 30]");
        Samples = new float[(int)MathF.Round(seconds * Rate)];
    }

    /// <summary>A tone gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, with optional vibrato.</summary>
    public Dsp Tone(float at, float length, float fromHz, float toHz, Wave wave, Env env, float gain,
        float vibratoHz = 0f, float vibratoDepth = 0f, Filter? filter = null, int seed = 1)
    {
        var (start, count) = Span(at, length);
        var layer = new float[count];
        var rng = new Random(seed);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var hz = fromHz * MathF.Pow(toHz / fromHz, t / length);
            if (vibratoHz > 0) hz *= 1f + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * t);
            var dt = hz / Rate;
            phase += dt;
            phase -= Math.Floor(phase);
            layer[i] = Osc(wave, (float)phase, (float)dt, rng) * env.At(t, length) * gain;
        }
        if (filter is { } f) Apply(layer, f);
        Add(layer, start);
        return this;
    }

    /// <summary>Several tones at once (a chord), each as <see cref="Tone"/> without glide.</summary>
    public Dsp Chord(float at, float length, float[] hz, Wave wave, Env env, float gain, Filter? filter = null)
    {
        foreach (var h in hz) Tone(at, length, h, h, wave, env, gain / MathF.Sqrt(hz.Length), filter: filter);
        return this;
    }

    /// <summary>White noise through a (moving) filter.</summary>
    public Dsp Noise(float at, float length, Filter filter, Env env, float gain, int seed = 1)
    {
        var (start, count) = Span(at, length);
        var layer = new float[count];
        var rng = new Random(seed);
        for (var i = 0; i < count; i++) layer[i] = (float)(rng.NextDouble() * 2 - 1);
        Apply(layer, filter);
        for (var i = 0; i < count; i++) layer[i] *= env.At(i / (float)Rate, length) * gain;
        Add(layer, start);
        return this;
    }

    /// <summary>
    /// Random short clicks (fizz, fire, grit): about <paramref name="perSecond"/> of them, each a tiny decaying
    /// burst, coloured by <paramref name="filter"/> and shaped overall by <paramref name="env"/>.
    /// </summary>
    public Dsp Crackle(float at, float length, float perSecond, Filter filter, Env env, float gain, float clickDecay = 0.002f, int seed = 1)
    {
        var (start, count) = Span(at, length);
        var layer = new float[count];
        var rng = new Random(seed);
        var p = perSecond / Rate;
        var clickLen = (int)(clickDecay * 5 * Rate) + 1;
        for (var i = 0; i < count; i++)
        {
            if (rng.NextDouble() >= p) continue;
            var amp = (float)(0.3 + 0.7 * rng.NextDouble()) * (rng.Next(2) == 0 ? -1 : 1);
            for (var k = 0; k < clickLen && i + k < count; k++)
                layer[i + k] += amp * MathF.Exp(-k / (clickDecay * Rate)) * (float)(rng.NextDouble() * 2 - 1);
        }
        Apply(layer, filter);
        for (var i = 0; i < count; i++) layer[i] *= env.At(i / (float)Rate, length) * gain;
        Add(layer, start);
        return this;
    }

    /// <summary>
    /// Two-operator FM: a sine carrier whose phase a sine modulator at <paramref name="ratio"/> × the carrier
    /// pushes by <paramref name="index"/> (fading with the envelope): bells, chimes, metal.
    /// </summary>
    public Dsp Bell(float at, float length, float hz, float ratio, float index, Env env, float gain)
    {
        var (start, count) = Span(at, length);
        var layer = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var e = env.At(t, length);
            var mod = MathF.Sin(2 * MathF.PI * hz * ratio * t) * index * e;
            layer[i] = MathF.Sin(2 * MathF.PI * hz * t + mod) * e * gain;
        }
        Add(layer, start);
        return this;
    }

    /// <summary>Multiplies a stretch of the buffer by a slow wobble (flutter of wings, rotor chop, gurgle).</summary>
    public Dsp Tremolo(float at, float length, float hz, float depth)
    {
        var (start, count) = Span(at, length);
        for (var i = 0; i < count && start + i < Samples.Length; i++)
        {
            var t = i / (float)Rate;
            Samples[start + i] *= 1f - depth * 0.5f * (1f - MathF.Cos(2 * MathF.PI * hz * t));
        }
        return this;
    }

    /// <summary>Filters the whole buffer.</summary>
    public Dsp Filtered(Filter filter)
    {
        Apply(Samples, filter);
        return this;
    }

    /// <summary>Soft saturation: drives the buffer into a tanh curve (grit for explosions and engines).</summary>
    public Dsp Drive(float amount)
    {
        var norm = MathF.Tanh(amount);
        for (var i = 0; i < Samples.Length; i++) Samples[i] = MathF.Tanh(Samples[i] * amount) / norm;
        return this;
    }

    /// <summary>
    /// Makes the end run into the start so the sound loops without a seam: the last
    /// <paramref name="overlap"/> seconds are cross-faded over the first ones and cut off.
    /// </summary>
    public float[] Looped(float overlap, float peak)
    {
        RemoveDc(Samples);
        var n = Math.Min((int)(overlap * Rate), Samples.Length / 2);
        var body = Samples.Length - n;
        var result = new float[body];
        Array.Copy(Samples, result, body);
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            // Equal-power cross-fade: the tail fades out across the head fading in.
            result[i] = Samples[i] * MathF.Sin(k * MathF.PI / 2) + Samples[body + i] * MathF.Cos(k * MathF.PI / 2);
        }
        return Scale(result, peak);
    }

    /// <summary>The finished one-shot: offset removed, the ends faded so it cannot click, scaled to <paramref name="peak"/>.</summary>
    public float[] Done(float peak)
    {
        RemoveDc(Samples);
        var n = (int)(EdgeFade * Rate);
        for (var i = 0; i < n && i < Samples.Length; i++)
        {
            var k = i / (float)n;
            Samples[i] *= k;
            Samples[^(i + 1)] *= k;
        }
        return Scale(Samples, peak);
    }

    private static float Osc(Wave wave, float p, float dt, Random rng) => wave switch
    {
        Wave.Sine => MathF.Sin(2 * MathF.PI * p),
        Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
        Wave.Saw => 2f * p - 1f - PolyBlep(p, dt),
        Wave.Square => (p < 0.5f ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep((p + 0.5f) % 1f, dt),
        _ => (float)(rng.NextDouble() * 2 - 1),
    };

    /// <summary>Smooths the jump of a saw or square over one sample on each side, taking out most aliasing.</summary>
    public static float PolyBlep(float p, float dt)
    {
        if (dt <= 0) return 0f;
        if (p < dt)
        {
            var x = p / dt;
            return x + x - x * x - 1f;
        }
        if (p > 1f - dt)
        {
            var x = (p - 1f) / dt;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    private static void Apply(float[] layer, Filter f)
    {
        var nyquist = Rate * 0.45f;
        float Hz(int i) => Math.Clamp(f.FromHz * MathF.Pow(f.ToHz / f.FromHz, i / (float)Math.Max(1, layer.Length - 1)), 20f, nyquist);
        var biquad = Make(f.Pass, Hz(0), f.Q);
        var sweeping = f.FromHz != f.ToHz;
        for (var i = 0; i < layer.Length; i++)
        {
            if (sweeping && (i & 31) == 0) Retune(biquad, f.Pass, Hz(i), f.Q);
            layer[i] = biquad.Transform(layer[i]);
        }
    }

    private static BiQuadFilter Make(Pass pass, float hz, float q) => pass switch
    {
        Pass.Low => BiQuadFilter.LowPassFilter(Rate, hz, q),
        Pass.High => BiQuadFilter.HighPassFilter(Rate, hz, q),
        _ => BiQuadFilter.BandPassFilterConstantPeakGain(Rate, hz, q),
    };

    private static void Retune(BiQuadFilter b, Pass pass, float hz, float q)
    {
        switch (pass)
        {
            case Pass.Low: b.UpdateLowPassFilter(Rate, hz, q); break;
            case Pass.High: b.UpdateHighPassFilter(Rate, hz, q); break;
            default: b.UpdateBandPassFilter(Rate, hz, q); break;
        }
    }

    private (int Start, int Count) Span(float at, float length)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), $"Layer length {length} s must be above 0");
        var start = Math.Max(0, (int)(at * Rate));
        return (start, Math.Max(1, Math.Min((int)(length * Rate), Samples.Length - start)));
    }

    private void Add(float[] layer, int start)
    {
        for (var i = 0; i < layer.Length && start + i < Samples.Length; i++) Samples[start + i] += layer[i];
    }

    private static void RemoveDc(float[] s)
    {
        // One-pole high-pass at ~15 Hz: takes out offset and sub-rumble that would only eat headroom.
        float prevIn = 0, prevOut = 0;
        const float r = 0.996f;
        for (var i = 0; i < s.Length; i++)
        {
            var y = s[i] - prevIn + r * prevOut;
            prevIn = s[i];
            prevOut = y;
            s[i] = y;
        }
    }

    private static float[] Scale(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = Math.Max(max, MathF.Abs(v));
        if (max > 0) for (var i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }
}
