namespace Dunefall.Engine.Audio;

/// <summary>
/// Plays a clip for its object. The sound stops when the component is disabled, its object deactivated or
/// destroyed.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>Own volume in [0, 1], multiplied by the category's.</summary>
    public float Volume = 1f;

    public bool Loop;

    /// <summary>Category whose volume applies (see <see cref="AudioManager"/>).</summary>
    public string Category = AudioManager.Sfx;

    [NonSerialized] private int handle;
    [NonSerialized] private IAudioBackend? playingOn;

    /// <summary>True while the clip is sounding.</summary>
    public bool IsPlaying => handle != 0 && playingOn!.IsPlaying(handle);

    /// <summary>Starts the clip from the beginning (stopping it first if it was playing).</summary>
    public void Play()
    {
        Stop();
        if (Clip is null)
        {
            Log.Warning("AudioSource has no clip to play", this);
            return;
        }
        playingOn = AudioManager.Backend;
        handle = playingOn.Play(Clip, EffectiveVolume, Loop);
        AudioManager.Register(this);
    }

    public void Stop()
    {
        if (handle == 0) return;
        playingOn!.Stop(handle);
        handle = 0;
        playingOn = null;
        AudioManager.Unregister(this);
    }

    /// <summary>Volume sent to the backend: own volume times the category's.</summary>
    public float EffectiveVolume => (float.IsNaN(Volume) ? 0f : Math.Clamp(Volume, 0f, 1f)) * AudioManager.GetCategoryVolume(Category);

    internal void ApplyVolume()
    {
        if (handle != 0) playingOn!.SetVolume(handle, EffectiveVolume);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
