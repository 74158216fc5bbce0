/*
 * Exercises playback through AudioSource and AudioManager, the PCM conversion of AudioClip, and
 * the effects made by SoundSynth. AudioTests swaps a SilentAudioBackend into the static
 * AudioManager, steps a HeadlessHost to let time pass, then checks both what the source reports
 * and what the backend recorded. Because AudioManager is static, it is reset before and after each
 * test. SoundSynthTests needs neither host nor backend: it builds clips and inspects their samples
 * directly.
 */
using Dunefall.Engine.Audio;

namespace Dunefall.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Each step advances 0.1 s, so the step counts below are tenths of a second.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.1f);
    private readonly SilentAudioBackend backend = new();

    public AudioTests()
    {
        // The reset comes before the assignment, so nothing it clears can include the backend this
        // test is about to install.
        AudioManager.Reset();
        AudioManager.Backend = backend;
    }

    public void Dispose() => AudioManager.Reset();

    /// <summary>
    /// At 1000 samples per second a sample is a millisecond: Clip(0.25f) holds 250 zero samples.
    /// Silence is enough here, as these tests look at playing state and volume, not at sound.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("beep", new float[(int)(seconds * 1000)], 1000);

    private static AudioSource Source(AudioClip? clip, bool loop = false)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_a_looped_one_until_stopped()
    {
        var once = Source(Clip(0.25f));
        var looped = Source(Clip(0.25f), loop: true);
        once.Play();
        looped.Play();
        // The clip's 0.25 s falls between two and three frames, so one step separates still
        // playing from ended.
        host.Step(2); // 0.2 s
        Assert.True(once.IsPlaying);
        host.Step(1); // 0.3 s
        Assert.False(once.IsPlaying);
        host.Step(10);
        Assert.True(looped.IsPlaying);
        looped.Stop();
        Assert.False(looped.IsPlaying);
        // The entries are in order of the Play calls. The looped clip ran for 1.3 s, about five
        // times its length, yet has one entry: a repeat is not recorded as a new play.
        Assert.Equal(new[] { ("beep", 1f, false), ("beep", 1f, true) }, backend.History);
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_stops_the_sound()
    {
        var a = Source(Clip(1), loop: true);
        var b = Source(Clip(1), loop: true);
        var c = Source(Clip(1), loop: true);
        foreach (var s in new[] { a, b, c }) s.Play();
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        EngineObject.DestroyImmediate(c.SceneObject);
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        // The backend numbers sounds from 1 in play order, so 1 to 3 are the sounds of a, b and c.
        // Asking by number also covers c, whose object is already destroyed.
        Assert.DoesNotContain(Enumerable.Range(1, 3), backend.IsPlaying);
    }

    [Fact]
    public void Category_volume_scales_new_and_playing_sounds_of_that_category_only()
    {
        var sfx = Source(Clip(1), loop: true);
        sfx.Volume = 0.5f;
        var music = Source(Clip(1), loop: true);
        music.Category = "Music";
        sfx.Play();
        music.Play();

        // Sound 1 is the effect and sound 2 the music, after the order of the Play calls. Both are
        // already playing, so this checks that the change reaches live sounds.
        AudioManager.SetCategoryVolume("SFX", 0f);
        Assert.Equal(0f, backend.VolumeOf(1));
        Assert.Equal(1f, backend.VolumeOf(2));

        AudioManager.SetCategoryVolume("SFX", 3f); // clamped
        Assert.Equal(1f, AudioManager.GetCategoryVolume("SFX"));
        // The source's own 0.5 times the clamped category volume 1 gives 0.5. Muting the category
        // must therefore not overwrite the volume set on the source.
        Assert.Equal(0.5f, backend.VolumeOf(1));
        Assert.Equal(1f, AudioManager.GetCategoryVolume("never set"));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioManager.SetCategoryVolume("SFX", float.NaN));
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_plays_nothing()
    {
        using var log = new CaptureLogSink();
        var s = Source(null);
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Empty(backend.History);
        // Single also fails on a second warning, so one Play call may warn only once.
        Assert.Equal("AudioSource has no clip to play", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_copy_has_the_settings_but_does_not_share_the_playing_sound()
    {
        var s = Source(Clip(1), loop: true);
        s.Volume = 0.3f;
        s.Category = "Music";
        s.Play();
        // The copy is made while the source is playing, because only then could the running sound
        // be carried over with the settings.
        var copy = EngineObject.Instantiate(s.SceneObject, null).GetComponent<AudioSource>()!;
        Assert.Equal((0.3f, "Music", true), (copy.Volume, copy.Category, copy.Loop));
        Assert.Same(s.Clip, copy.Clip);
        Assert.False(copy.IsPlaying);
        // If the copy held the same sound, this Stop would silence the original, and the next
        // check would fail.
        copy.Stop();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Pcm_conversion_clips_and_is_little_endian()
    {
        var clip = new AudioClip("x", [0f, 1f, -1f, 2f, float.NaN, 0.5f], 8000);
        var pcm = clip.ToPcm16();
        // Each sample takes two bytes, so sample i starts at byte 2 * i. BitConverter reads in the
        // machine's byte order, which makes this a little-endian check on a little-endian machine.
        var values = Enumerable.Range(0, 6).Select(i => BitConverter.ToInt16(pcm, 2 * i)).ToArray();
        // The scale is 32767 both ways, so -1 gives -32767 and not -32768. 2 is clipped to full
        // scale, NaN becomes silence, and 0.5 gives 16383.5, which rounds up to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0, 16384 }, values);
    }
}

public class SoundSynthTests
{
    public static TheoryData<string> Effects => new() { "pop", "splash", "fizz", "explosion", "click", "coin", "whoosh" };

    /// <summary>
    /// A name without an arm of its own falls through to Whoosh. A new entry in Effects that lacks
    /// an arm is then caught by the name check in the test.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "pop" => SoundSynth.Pop(),
        "splash" => SoundSynth.Splash(),
        "fizz" => SoundSynth.Fizz(),
        "explosion" => SoundSynth.Explosion(),
        "click" => SoundSynth.Click(),
        "coin" => SoundSynth.Coin(),
        _ => SoundSynth.Whoosh(),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_audible_within_range_and_start_and_end_quietly(string name)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.02f, 1.5f);
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // A first or last sample far from zero is a sudden jump from or to silence, which is heard
        // as a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.02f && MathF.Abs(clip.Samples[^1]) < 0.02f, "clip starts or ends with a click");
    }

    [Fact]
    public void A_tone_has_the_asked_pitch_and_noise_is_repeatable()
    {
        var tone = SoundSynth.Tone("a", 0.5f, 440, 440, Waveform.Sine);
        var crossings = 0;
        // Half a second at 440 Hz is 220 cycles with two sign changes each, so about 440 are
        // expected. Zero counts as positive, so a sample exactly on the axis is not counted twice.
        for (var i = 1; i < tone.Samples.Length; i++)
            if (tone.Samples[i - 1] < 0 != tone.Samples[i] < 0) crossings++;
        Assert.InRange(crossings, 2 * 220 - 4, 2 * 220 + 4);

        var n1 = SoundSynth.Noise("n", 0.2f, 0.5f, 0.1f, seed: 4);
        var n2 = SoundSynth.Noise("n", 0.2f, 0.5f, 0.1f, seed: 4);
        var n3 = SoundSynth.Noise("n", 0.2f, 0.5f, 0.1f, seed: 5);
        // Arrays are compared element by element, so equal seeds must give the same samples, not
        // merely similar noise.
        Assert.Equal(n1.Samples, n2.Samples);
        Assert.NotEqual(n1.Samples, n3.Samples);
    }

    [Fact]
    public void Bad_parameters_are_refused()
    {
        // Throws accepts only this exact exception type, so a plain ArgumentException would fail
        // the test.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Tone("t", 0f, 440, 440));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Tone("t", 0.1f, 0, 440));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Noise("n", 0.1f, 0.5f, 0.5f, peak: 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("c", [], 0));
    }
}
