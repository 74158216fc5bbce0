using System.Runtime.CompilerServices;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Dunefall.Desktop.Audio;

/// <summary>
/// Plays the engine's synthesized clips through MonoGame sound effects (16-bit mono PCM made once per clip).
/// If the sound device fails at any point the backend goes quiet and hands over to a
/// <see cref="SilentAudioBackend"/>, so playing state keeps working.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> effects = new();
    private readonly List<SoundEffect> owned = new();
    private readonly Dictionary<int, SoundEffectInstance> playing = new();
    private readonly List<int> finished = new();
    private SilentAudioBackend? silent;
    private int nextHandle;

    private MonoGameAudioBackend() { }

    /// <summary>A backend on the system's sound device, or null (with a log line) when there is none.</summary>
    public static MonoGameAudioBackend? TryCreate()
    {
        try
        {
            // Opening a tiny effect makes MonoGame open the device now rather than at the first sound.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            instance.Volume = 0;
            return new MonoGameAudioBackend();
        }
        catch (NoAudioHardwareException)
        {
            Log.Info("no audio device: sound is off");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"audio could not start ({e.GetType().Name}: {e.Message}); sound is off");
            return null;
        }
    }

    public bool IsSilent => silent is not null;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (silent is not null) return silent.Play(clip, volume, loop);
        try
        {
            var effect = effects.GetValue(clip, Create);
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            int handle = ++nextHandle;
            playing[handle] = instance;
            return handle;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException)
        {
            if (e is InstancePlayLimitException) return ++nextHandle; // too many at once: this one is dropped
            GoSilent(e);
            return silent!.Play(clip, volume, loop);
        }
    }

    public void Stop(int handle)
    {
        if (playing.Remove(handle, out var instance))
        {
            instance.Stop();
            instance.Dispose();
        }
        silent?.Stop(handle);
    }

    public bool IsPlaying(int handle)
    {
        if (playing.TryGetValue(handle, out var instance)) return instance.State == SoundState.Playing;
        return silent?.IsPlaying(handle) ?? false;
    }

    public void SetVolume(int handle, float volume)
    {
        if (playing.TryGetValue(handle, out var instance)) instance.Volume = Math.Clamp(volume, 0f, 1f);
        else silent?.SetVolume(handle, volume);
    }

    /// <summary>Frees instances that finished playing; called once per frame.</summary>
    public void Sweep()
    {
        if (playing.Count == 0) return;
        foreach (var (h, i) in playing)
            if (i.State == SoundState.Stopped) finished.Add(h);
        foreach (var h in finished)
        {
            playing[h].Dispose();
            playing.Remove(h);
        }
        finished.Clear();
    }

    private SoundEffect Create(AudioClip clip)
    {
        var effect = new SoundEffect(clip.ToPcm16(), clip.SampleRate, AudioChannels.Mono) { Name = clip.Name };
        owned.Add(effect);
        return effect;
    }

    private void GoSilent(Exception e)
    {
        Log.Warning($"audio stopped working ({e.GetType().Name}: {e.Message}); sound is off");
        silent = new SilentAudioBackend();
        foreach (var i in playing.Values) { try { i.Dispose(); } catch (Exception) { } }
        playing.Clear();
    }

    public void Dispose()
    {
        foreach (var i in playing.Values) i.Dispose();
        playing.Clear();
        foreach (var e in owned) e.Dispose();
        owned.Clear();
    }
}
