namespace Dunefall.Engine.Audio;

/// <summary>
/// Mixes clips and streams into one stereo signal that a host hands to its sound device a block at a time.
/// Clips of any rate play at any speed (linear interpolation), each voice has its own volume and pan, and volume
/// changes and stops are ramped over one block so nothing clicks. Main thread only: the host calls
/// <see cref="Mix"/> from its frame.
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    public const int OutputRate = 44100;

    /// <summary>Voices that can sound at once; a new clip over the limit takes the place of the oldest clip.</summary>
    public int MaxVoices { get; }

    private readonly List<Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private float[] streamBuffer = new float[2048];
    private int nextHandle;
    private long framesMixed;

    public SoftwareMixer(int maxVoices = 40)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        MaxVoices = maxVoices;
    }

    /// <summary>Voices sounding now (including ones fading out after a stop).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Seconds of sound mixed so far.</summary>
    public double Seconds => framesMixed / (double)OutputRate;

    private sealed class Voice
    {
        public int Handle;
        public AudioClip? Clip;
        public IAudioStream? Stream;
        public double Position, Step;
        public bool Loop, Stopping;
        public float Volume, Pan;
        public float GainL, GainR; // gains reached at the end of the last block
        public long Started;
    }

    public int Play(AudioClip clip, float volume, bool loop) => Play(clip, new PlayOptions(volume, 0f, 1f, loop));

    public int Play(AudioClip clip, PlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = Take();
        v.Clip = clip;
        v.Step = clip.SampleRate / (double)OutputRate * Math.Clamp(float.IsFinite(options.Pitch) ? options.Pitch : 1f, 0.125f, 8f);
        v.Loop = options.Loop;
        Set(v, options.Volume, options.Pan);
        // A one-shot starts at its full level at once: its own attack shapes it.
        (v.GainL, v.GainR) = Gains(v.Volume, v.Pan);
        return v.Handle;
    }

    public int PlayStream(IAudioStream stream, float volume)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var v = Take();
        v.Stream = stream;
        v.Loop = true;
        Set(v, volume, 0f);
        return v.Handle; // ramps up from silence over the first block
    }

    public void Stop(int handle)
    {
        if (Find(handle) is { } v) v.Stopping = true;
    }

    public bool IsPlaying(int handle) => Find(handle) is { Stopping: false };

    public void SetVolume(int handle, float volume)
    {
        if (Find(handle) is { } v) v.Volume = Clean(volume);
    }

    /// <summary>Moves a playing voice in the stereo field.</summary>
    public void SetPan(int handle, float pan)
    {
        if (Find(handle) is { } v) v.Pan = Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f);
    }

    /// <summary>Stops everything at once (no fade).</summary>
    public void Clear()
    {
        foreach (var v in voices) Recycle(v);
        voices.Clear();
    }

    /// <summary>Replaces <paramref name="stereo"/> (left, right, left, …) with the next block of the mix.</summary>
    public void Mix(Span<float> stereo)
    {
        if ((stereo.Length & 1) != 0) throw new ArgumentException("A stereo block has an even number of samples", nameof(stereo));
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0) return;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var (toL, toR) = v.Stopping ? (0f, 0f) : v.Stream is not null ? Balance(v.Volume, v.Pan) : Gains(v.Volume, v.Pan);
            var ended = v.Stream is not null ? MixStream(v, stereo, frames, toL, toR) : MixClip(v, stereo, frames, toL, toR);
            if (ended || v.Stopping)
            {
                voices.RemoveAt(i);
                Recycle(v);
            }
        }
        framesMixed += frames;
    }

    private bool MixClip(Voice v, Span<float> stereo, int frames, float toL, float toR)
    {
        var samples = v.Clip!.Samples;
        var length = samples.Length;
        float gl = v.GainL, gr = v.GainR;
        float dl = (toL - gl) / frames, dr = (toR - gr) / frames;
        var pos = v.Position;
        var step = v.Step;
        var ended = false;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!v.Loop || length == 0) { ended = true; break; }
                pos -= length * Math.Floor(pos / length);
            }
            var i = (int)pos;
            var frac = (float)(pos - i);
            var a = samples[i];
            var b = i + 1 < length ? samples[i + 1] : v.Loop ? samples[0] : 0f;
            var s = a + (b - a) * frac;
            gl += dl;
            gr += dr;
            stereo[2 * f] += s * gl;
            stereo[2 * f + 1] += s * gr;
            pos += step;
        }
        v.Position = pos;
        v.GainL = toL;
        v.GainR = toR;
        return ended || (!v.Loop && pos >= length);
    }

    private bool MixStream(Voice v, Span<float> stereo, int frames, float toL, float toR)
    {
        if (streamBuffer.Length < 2 * frames) streamBuffer = new float[2 * frames];
        var block = streamBuffer.AsSpan(0, 2 * frames);
        v.Stream!.Read(block);
        float gl = v.GainL, gr = v.GainR;
        float dl = (toL - gl) / frames, dr = (toR - gr) / frames;
        for (var f = 0; f < frames; f++)
        {
            gl += dl;
            gr += dr;
            stereo[2 * f] += block[2 * f] * gl;
            stereo[2 * f + 1] += block[2 * f + 1] * gr;
        }
        v.GainL = toL;
        v.GainR = toR;
        return false;
    }

    // Constant-power pan: a centred voice sends 0.707 of itself to each side.
    private static (float, float) Gains(float volume, float pan)
    {
        var angle = (pan + 1f) * MathF.PI / 4f;
        return (volume * MathF.Cos(angle), volume * MathF.Sin(angle));
    }

    // A stream is stereo already: pan only turns the far side down, so a centred stream passes unchanged.
    private static (float, float) Balance(float volume, float pan)
        => (volume * Math.Min(1f, 1f - pan), volume * Math.Min(1f, 1f + pan));

    private Voice Take()
    {
        if (voices.Count >= MaxVoices)
        {
            // Over the limit: the oldest clip makes way (streams are kept: they are the music).
            Voice? oldest = null;
            foreach (var v in voices)
                if (v.Stream is null && (oldest is null || v.Started < oldest.Started)) oldest = v;
            if (oldest is not null)
            {
                voices.Remove(oldest);
                Recycle(oldest);
            }
        }
        var voice = spare.Count > 0 ? spare.Pop() : new Voice();
        voice.Handle = ++nextHandle;
        voice.Started = nextHandle;
        voices.Add(voice);
        return voice;
    }

    private static void Set(Voice v, float volume, float pan)
    {
        v.Volume = Clean(volume);
        v.Pan = Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f);
    }

    private void Recycle(Voice v)
    {
        v.Clip = null;
        v.Stream = null;
        v.Position = 0;
        v.Stopping = false;
        v.GainL = v.GainR = 0;
        spare.Push(v);
    }

    private Voice? Find(int handle)
    {
        foreach (var v in voices)
            if (v.Handle == handle) return v;
        return null;
    }

    private static float Clean(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
