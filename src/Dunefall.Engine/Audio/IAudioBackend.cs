namespace Dunefall.Engine.Audio;

/// <summary>Plays clips. The desktop host supplies a real one; tests and headless runs use <see cref="SilentAudioBackend"/>.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip and returns a handle (never 0) for the other calls.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Starts a clip placed in the stereo field and at a playback speed; backends without either ignore them.</summary>
    int Play(AudioClip clip, PlayOptions options) => Play(clip, options.Volume, options.Loop);

    /// <summary>Starts a stream (it plays until stopped) and returns its handle; 0 when the backend cannot play streams.</summary>
    int PlayStream(IAudioStream stream, float volume) => 0;

    void Stop(int handle);

    /// <summary>True while the clip of the handle is still sounding (a looped clip until stopped).</summary>
    bool IsPlaying(int handle);

    /// <summary>Changes the volume of a playing clip; unknown handles are ignored.</summary>
    void SetVolume(int handle, float volume);

    /// <summary>Moves a playing clip in the stereo field (−1 left … 1 right); backends without stereo ignore it.</summary>
    void SetPan(int handle, float pan) { }
}

/// <summary>
/// Makes no sound but keeps the playing state: a clip plays for its length in unscaled time, a looped clip until
/// stopped.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> now;
    private readonly Dictionary<int, Playing> playing = new();
    private int nextHandle;

    private readonly record struct Playing(AudioClip? Clip, double Start, bool Loop, float Volume);

    /// <summary>Uses <see cref="Time.RealTimeSinceStart"/> as the clock unless another is given.</summary>
    public SilentAudioBackend(Func<double>? clock = null) => now = clock ?? (() => Time.RealTimeSinceStart);

    /// <summary>Every play so far as (clip name, volume, loop), for tests.</summary>
    public List<(string Clip, float Volume, bool Loop)> History { get; } = new();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var handle = ++nextHandle;
        playing[handle] = new Playing(clip, now(), loop, volume);
        History.Add((clip.Name, volume, loop));
        return handle;
    }

    /// <summary>Streams sound until stopped, like a looped clip.</summary>
    public int PlayStream(IAudioStream stream, float volume)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var handle = ++nextHandle;
        playing[handle] = new Playing(null, now(), true, volume);
        return handle;
    }

    public void Stop(int handle) => playing.Remove(handle);

    public bool IsPlaying(int handle)
    {
        if (!playing.TryGetValue(handle, out var p)) return false;
        if (p.Loop) return true;
        var elapsed = now() - p.Start;
        // A clock that went backwards was reset with a new scene; the sound is long over.
        if (elapsed >= 0 && elapsed < p.Clip!.Length) return true;
        playing.Remove(handle);
        return false;
    }

    /// <summary>Current volume of a playing handle, or null when it is not playing.</summary>
    public float? VolumeOf(int handle) => IsPlaying(handle) ? playing[handle].Volume : null;

    public void SetVolume(int handle, float volume)
    {
        if (playing.TryGetValue(handle, out var p)) playing[handle] = p with { Volume = volume };
    }
}
