namespace Dunefall.Engine.Audio;

/// <summary>
/// Sound made while it plays (music): stereo, interleaved left then right, at <see cref="SoftwareMixer.OutputRate"/>.
/// A stream never ends by itself; it sounds until stopped.
/// </summary>
public interface IAudioStream
{
    /// <summary>Writes the next frames into <paramref name="stereo"/> (two floats per frame), replacing what is there.</summary>
    void Read(Span<float> stereo);
}

/// <summary>How a clip is started: volume, place in the stereo field, playback speed and looping.</summary>
/// <param name="Volume">0 … 1.</param>
/// <param name="Pan">−1 full left … 1 full right.</param>
/// <param name="Pitch">Playback speed: 2 is an octave up and half as long.</param>
/// <param name="Category">The sound category the clip belongs to (see <see cref="AudioManager"/>); for backends that mix by category.</param>
public readonly record struct PlayOptions(float Volume = 1f, float Pan = 0f, float Pitch = 1f, bool Loop = false, string? Category = null);
