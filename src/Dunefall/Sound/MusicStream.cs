/*
 * Turns the sorted note list of a theme into interleaved stereo samples, one frame at a time. For
 * each frame Read starts the notes that have come due, has Render produce one sample per sounding
 * voice, sums these with the echo and bends the result under a ceiling. Voices keep their own age,
 * phases and filter states, so they don't depend on the loop position once started. Loop position,
 * voices, echo lines and noise state carry over between calls, so the audio continues wherever the
 * previous block ended.
 */
using Dunefall.Engine.Audio;

namespace Dunefall.Sound;

/// <summary>
/// Plays a <see cref="MusicTheme"/> as it goes: the notes are synthesized block by block (nothing of the song is
/// held as samples), with a ping-pong echo on the tune and a soft ceiling on the sum. The theme loops without a
/// seam: notes ringing over the loop point finish while the start plays again.
/// </summary>
public sealed class MusicStream : IAudioStream
{
    private const float TwoPi = MathF.PI * 2f;

    private readonly MusicTheme theme;
    private readonly IReadOnlyList<Note> notes;
    private readonly List<Voice> voices = new();
    /// <summary>
    /// Finished voices wait here for Start to reuse, so new ones are allocated only when more notes
    /// overlap than before.
    /// </summary>
    private readonly Stack<Voice> spare = new();
    private readonly float[] echoL, echoR;
    private int echoPos;
    /// <summary>
    /// Frame within the loop, and index of the first note not yet started. A single index is enough
    /// because the theme sorts its notes by Start.
    /// </summary>
    private int cursor, next;
    private uint noise = 0x9E3779B9u;

    public MusicStream(MusicTheme theme)
    {
        this.theme = theme ?? throw new ArgumentNullException(nameof(theme));
        notes = theme.Notes;
        // The echo delay is three quarters of a beat, so repeats stay in rhythm: at 120 bpm that
        // is 0.75 * 60 / 120 = 0.375 s.
        var echoFrames = (int)(0.75f * 60f / theme.Style.Bpm * MusicTheme.Rate);
        echoL = new float[echoFrames];
        echoR = new float[echoFrames];
    }

    public string Name => theme.Style.Name;

    /// <summary>Where in the loop the stream is, in seconds.</summary>
    public float Position => cursor / (float)MusicTheme.Rate;

    private sealed class Voice
    {
        public Note Note;
        public int Age;
        public double Phase, Phase2;
        public float Lp, Lp2, Last;
        public float GainL, GainR;
    }

    public void Read(Span<float> stereo)
    {
        // Two floats make one frame; with an odd length the last float is left untouched.
        var frames = stereo.Length / 2;
        for (var f = 0; f < frames; f++)
        {
            while (next < notes.Count && notes[next].Start <= cursor) Start(notes[next++]);
            float l = 0, r = 0, send = 0;
            // Runs backwards because RemoveAt shifts the later voices down, and those have already
            // been rendered for this frame.
            for (var i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                var s = Render(v, out var done, out var wide);
                if (done)
                {
                    voices.RemoveAt(i);
                    spare.Push(v);
                    continue;
                }
                if (v.Note.Instrument == Instrument.Pad)
                {
                    // The pad's two detuned saws go one to each side.
                    l += wide * v.GainL * 1.2f + s * v.GainL * 0.3f;
                    r += s * v.GainR * 1.2f + wide * v.GainR * 0.3f;
                }
                else
                {
                    l += s * v.GainL;
                    r += s * v.GainR;
                }
                // The send is taken before panning, so the echo ignores where the note itself
                // sits.
                if (v.Note.Instrument is Instrument.Lead or Instrument.Bell or Instrument.Pluck) send += s;
            }
            // Ping-pong echo: what comes out of one side is fed into the other.
            var el = echoL[echoPos];
            var er = echoR[echoPos];
            // Both old values are read before either is overwritten. A send of 1 comes back left
            // at 0.22, one delay later right at 0.22 * 0.38 = 0.084, then left again at 0.032; the
            // factor below 1 makes it die away.
            echoL[echoPos] = send * 0.22f + er * 0.38f;
            echoR[echoPos] = el * 0.38f;
            echoPos = (echoPos + 1) % echoL.Length;
            stereo[2 * f] = Ceiling((l + el) * 1.05f);
            stereo[2 * f + 1] = Ceiling((r + er) * 1.05f);
            if (++cursor >= theme.LoopFrames)
            {
                // Only the note position rewinds. Voices and echo lines are kept, which lets tails
                // ring across the loop point.
                cursor = 0;
                next = 0;
            }
        }
    }

    private void Start(Note n)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        // A reused voice still holds its last note's state, so every field must be set again here,
        // including any added later.
        v.Note = n;
        v.Age = 0;
        v.Phase = v.Phase2 = 0;
        v.Lp = v.Lp2 = v.Last = 0;
        // Equal-power panning: -1 gives angle 0 (left only), 0 gives a gain of 0.707 on both
        // sides, 1 gives right only.
        var angle = (Math.Clamp(n.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        v.GainL = MathF.Cos(angle) * n.Velocity;
        v.GainR = MathF.Sin(angle) * n.Velocity;
        voices.Add(v);
    }

    private float Noise()
    {
        // Xorshift step. The state must never be zero, since zero would only produce zero again; a
        // nonzero seed stays nonzero.
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return noise / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>
    /// Returns one sample and ages the voice by one frame, so it must be called once per voice and
    /// frame. Only the pad fills wide, with its second saw.
    /// </summary>
    private float Render(Voice v, out bool done, out float wide)
    {
        const float rate = MusicTheme.Rate;
        var n = v.Note;
        var t = v.Age / rate;
        var held = v.Age < n.Frames;
        var sinceOff = held ? 0f : (v.Age - n.Frames) / rate;
        v.Age++;
        wide = 0;
        float s;
        switch (n.Instrument)
        {
            case Instrument.Lead:
            {
                var env = Adsr(t, held, sinceOff, 0.012f, 0.2f, 0.6f, 0.12f, out done);
                // Vibrato of 0.4 % sets in after 0.18 s, where the sine is close to a zero
                // crossing, so the pitch hardly jumps.
                var vib = t > 0.18f ? 1f + 0.004f * MathF.Sin(TwoPi * 5.5f * t) : 1f;
                var dt = n.Hz * vib / rate;
                var p = Advance(ref v.Phase, dt);
                // A square has two jumps per cycle, at phase 0 and 0.5, and each gets its own
                // correction against aliasing.
                var raw = (p < 0.5f ? 1f : -1f) + Dsp.PolyBlep(p, dt) - Dsp.PolyBlep((p + 0.5f) % 1f, dt);
                raw = raw * 0.6f + (1f - 4f * MathF.Abs(p - 0.5f)) * 0.4f;
                s = OnePole(ref v.Lp, raw, theme.Style.LeadCutoff * (0.5f + 0.5f * env)) * env * 0.2f;
                break;
            }
            case Instrument.Pluck:
            {
                // With a sustain of zero the pluck fades even while held, but its voice is freed
                // only after note length plus release.
                var env = Adsr(t, held, sinceOff, 0.003f, 0.28f, 0.0f, 0.06f, out done);
                var dt = n.Hz / rate;
                var p = Advance(ref v.Phase, dt);
                var raw = 2f * p - 1f - Dsp.PolyBlep(p, dt);
                var cutoff = 600f + 3600f * MathF.Exp(-t / 0.12f);
                s = OnePole(ref v.Lp2, OnePole(ref v.Lp, raw, cutoff), cutoff) * env * 0.3f;
                break;
            }
            case Instrument.Bell:
            {
                var env = Adsr(t, held, sinceOff, 0.002f, 0.45f, 0.0f, 0.3f, out done);
                // Frequency modulation by a sine at twice the pitch; its depth fades faster than
                // the envelope, so the strike is bright and the tail nearly pure.
                var mod = MathF.Sin(TwoPi * Advance(ref v.Phase2, 2f * n.Hz / rate)) * 1.6f * MathF.Exp(-t / 0.25f);
                s = MathF.Sin(TwoPi * Advance(ref v.Phase, n.Hz / rate) + mod) * env * 0.17f;
                break;
            }
            case Instrument.Pad:
            {
                var env = Adsr(t, held, sinceOff, 0.35f, 0f, 1f, 0.5f, out done);
                var dt1 = n.Hz * 1.0035f / rate;
                var dt2 = n.Hz * 0.9965f / rate;
                var p1 = Advance(ref v.Phase, dt1);
                var p2 = Advance(ref v.Phase2, dt2);
                var a = 2f * p1 - 1f - Dsp.PolyBlep(p1, dt1);
                var b = 2f * p2 - 1f - Dsp.PolyBlep(p2, dt2);
                s = OnePole(ref v.Lp, a, 1100f) * env * 0.07f;
                wide = OnePole(ref v.Lp2, b, 1100f) * env * 0.07f;
                break;
            }
            case Instrument.Bass:
            {
                var env = Adsr(t, held, sinceOff, 0.005f, 0.3f, 0.55f, 0.06f, out done);
                var dt = n.Hz / rate;
                var p = Advance(ref v.Phase, dt);
                var saw = 2f * p - 1f - Dsp.PolyBlep(p, dt);
                s = (MathF.Sin(TwoPi * p) * 0.8f + OnePole(ref v.Lp, saw, 420f + 900f * env) * 0.5f) * env * 0.26f;
                break;
            }
            case Instrument.Kick:
            {
                // Drums end at a fixed time and ignore the note's length.
                done = t > 0.35f;
                var hz = 48f + 110f * MathF.Exp(-t / 0.03f);
                var p = Advance(ref v.Phase, hz / rate);
                s = (MathF.Sin(TwoPi * p) * MathF.Exp(-t / 0.16f) + (t < 0.004f ? Noise() * 0.3f : 0f)) * 0.42f * Attack(t, 0.001f);
                break;
            }
            case Instrument.Snare:
            {
                done = t > 0.3f;
                var x = Noise();
                // Subtracting the low-passed noise leaves its high part.
                var hp = x - OnePole(ref v.Lp, x, 1500f);
                var tone = MathF.Sin(TwoPi * Advance(ref v.Phase, 185f / rate)) * MathF.Exp(-t / 0.045f);
                s = (hp * MathF.Exp(-t / 0.07f) * 0.8f + tone * 0.5f) * 0.28f * Attack(t, 0.001f);
                break;
            }
            case Instrument.Hat:
            {
                done = t > 0.12f;
                var x = Noise();
                var hp = x - v.Last;
                v.Last = x;
                s = (hp - OnePole(ref v.Lp, hp, 7000f)) * MathF.Exp(-t / 0.022f) * 0.13f * Attack(t, 0.0005f);
                break;
            }
            default: // shaker
            {
                done = t > 0.15f;
                var x = Noise();
                var hp = x - OnePole(ref v.Lp, x, 4000f);
                s = hp * MathF.Min(1f, t / 0.012f) * MathF.Exp(-t / 0.035f) * 0.08f;
                break;
            }
        }
        return s;
    }

    private static float Attack(float t, float seconds) => t < seconds ? t / seconds : 1f;

    private static float Adsr(float t, bool held, float sinceOff, float a, float d, float sustain, float release, out bool done)
    {
        // Decay is exponential towards sustain, and d = 0 skips it for full level. The level keeps
        // following t after the note ends, while the release scales it linearly to zero.
        var level = t < a ? t / a : d > 0 ? sustain + (1f - sustain) * MathF.Exp(-(t - a) / d) : 1f;
        if (held)
        {
            done = false;
            return level;
        }
        done = sinceOff >= release;
        return done ? 0f : level * (1f - sinceOff / release);
    }

    private static float Advance(ref double phase, float dt)
    {
        // The phase is counted in cycles and wrapped below 1; double keeps rounding errors from
        // piling up over many tiny steps.
        phase += dt;
        if (phase >= 1) phase -= Math.Floor(phase);
        return (float)phase;
    }

    private static float OnePole(ref float state, float x, float hz)
    {
        // This form keeps k between 0 and 1 for any positive cutoff, so the filter can't
        // overshoot.
        var k = 1f - MathF.Exp(-TwoPi * hz / MusicTheme.Rate);
        state += k * (x - state);
        return state;
    }

    // Full level passes untouched up to 0.6; above that the sum bends smoothly towards 1 and never reaches it.
    private static float Ceiling(float x)
    {
        var a = MathF.Abs(x);
        if (a <= 0.6f) return x;
        // The curve leaves 0.6 with slope 1, so there is no kink, and its limit is 0.6 + 0.39 =
        // 0.99. An input of 0.99 gives about 0.9.
        return MathF.Sign(x) * (0.6f + 0.39f * MathF.Tanh((a - 0.6f) / 0.39f));
    }
}
