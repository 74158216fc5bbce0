using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Sound;

namespace Dunefall.Tests.Sound;

/// <summary>
/// An audio backend that remembers every clip and stream started, with its category and options, and keeps them
/// "playing" for their length on the game's real-time clock (streams and loops until stopped).
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed record Played(int Handle, string Name, string? Category, PlayOptions Options, float Seconds, bool IsStream)
    {
        public float Volume { get; set; } = Options.Volume;
        public double Started { get; init; }
    }

    private readonly Dictionary<int, Played> live = new();
    private int next;

    public List<Played> History { get; } = new();

    /// <summary>Makes a new recorder the game's audio, with effects at full volume.</summary>
    public static RecordingAudioBackend Install()
    {
        var audio = new RecordingAudioBackend();
        AudioManager.Backend = audio;
        AudioManager.SetCategoryVolume(AudioManager.Sfx, 1f);
        return audio;
    }

    /// <summary>Gives the game its silent audio back.</summary>
    public static void Uninstall() => AudioManager.Backend = new SilentAudioBackend();

    public int Play(AudioClip clip, float volume, bool loop) => Play(clip, new PlayOptions(volume, 0f, 1f, loop));

    public int Play(AudioClip clip, PlayOptions options)
        => Start(new Played(++next, clip.Name, options.Category, options, clip.Length / Math.Max(0.125f, options.Pitch), false) { Started = Time.RealTimeSinceStart });

    public int PlayStream(IAudioStream stream, float volume)
        => Start(new Played(++next, (stream as MusicStream)?.Name ?? "stream", "Music", new PlayOptions(volume, Loop: true), float.PositiveInfinity, true) { Started = Time.RealTimeSinceStart });

    private int Start(Played p)
    {
        History.Add(p);
        live[p.Handle] = p;
        return p.Handle;
    }

    public void Stop(int handle) => live.Remove(handle);

    public bool IsPlaying(int handle)
    {
        if (!live.TryGetValue(handle, out var p)) return false;
        if (p.IsStream || p.Options.Loop) return true;
        var elapsed = Time.RealTimeSinceStart - p.Started;
        if (elapsed >= 0 && elapsed < p.Seconds) return true;
        live.Remove(handle);
        return false;
    }

    public void SetVolume(int handle, float volume)
    {
        if (live.TryGetValue(handle, out var p)) p.Volume = volume;
    }

    /// <summary>What sounds now.</summary>
    public IReadOnlyList<Played> Playing => live.Keys.ToList().Where(IsPlaying).Select(h => live[h]).ToList();

    public IReadOnlyList<Played> Streams => Playing.Where(p => p.IsStream).ToList();
}
