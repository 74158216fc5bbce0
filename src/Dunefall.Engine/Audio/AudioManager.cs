namespace Dunefall.Engine.Audio;

/// <summary>
/// The audio backend and the volume of each sound category ("SFX", "Music", …). A category's volume multiplies
/// the volume of every source in it, including those already playing.
/// </summary>
public static class AudioManager
{
    public const string Sfx = "SFX";
    public const string Music = "Music";

    private static readonly Dictionary<string, float> volumes = new(StringComparer.Ordinal);
    private static readonly HashSet<AudioSource> playingSources = new();
    private static IAudioBackend backend = new SilentAudioBackend();

    /// <summary>Where sounds go; a <see cref="SilentAudioBackend"/> until the host sets one.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Volume of a category in [0, 1]; categories never set are at 1.</summary>
    public static float GetCategoryVolume(string category)
        => volumes.TryGetValue(category ?? throw new ArgumentNullException(nameof(category)), out var v) ? v : 1f;

    /// <summary>Sets a category's volume (clamped to [0, 1]) and applies it to its playing sources.</summary>
    public static void SetCategoryVolume(string category, float volume)
    {
        ArgumentNullException.ThrowIfNull(category);
        if (float.IsNaN(volume)) throw new ArgumentOutOfRangeException(nameof(volume), $"Volume of category '{category}' is not a number");
        volumes[category] = Math.Clamp(volume, 0f, 1f);
        foreach (var source in playingSources.ToArray())
            if (source.Category == category) source.ApplyVolume();
    }

    internal static void Register(AudioSource source) => playingSources.Add(source);
    internal static void Unregister(AudioSource source) => playingSources.Remove(source);

    /// <summary>Back to a silent backend and full volumes (tests).</summary>
    internal static void Reset()
    {
        volumes.Clear();
        playingSources.Clear();
        backend = new SilentAudioBackend();
    }
}
