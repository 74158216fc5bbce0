/*
 * Checks SoftwareMixer without a sound device by pulling blocks from it and measuring the samples.
 * Tests start voices with Play or PlayStream, and Run then calls Mix repeatedly and splits the
 * interleaved output into left and right. Voices advance, fade and end as blocks are mixed, so the
 * number of frames run is the clock of these tests. Clips and streams have a constant level, which
 * lets gain, pan and ramps be read straight from the output.
 */
using Dunefall.Engine.Audio;

namespace Dunefall.Engine.Tests.Audio;

public sealed class SoftwareMixerTests
{
    private const int Rate = SoftwareMixer.OutputRate;

    /// <summary>
    /// Every sample is 0.5, so a change in the output comes from the mixer and not from the clip.
    /// </summary>
    private static AudioClip Dc(float seconds, int rate = Rate) => new("dc", Enumerable.Repeat(0.5f, (int)(seconds * rate)).ToArray(), rate);

    /// <summary>Mixes <paramref name="frames"/> in blocks of 512 and returns (left, right) per frame.</summary>
    private static (float[] L, float[] R) Run(SoftwareMixer mixer, int frames)
    {
        var l = new float[frames];
        var r = new float[frames];
        var block = new float[1024];
        // The mixer always advances by whole blocks: asking for 1000 frames mixes 1024 and drops
        // the last 24, which a later Run does not see.
        for (var done = 0; done < frames; done += 512)
        {
            mixer.Mix(block);
            for (var f = 0; f < 512 && done + f < frames; f++) (l[done + f], r[done + f]) = (block[2 * f], block[2 * f + 1]);
        }
        return (l, r);
    }

    [Theory]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0f, 0.3536f, 0.3536f)] // constant power: a centred voice sends 0.707 to each side
    public void Pan_sends_the_voice_to_its_side_with_constant_power(float pan, float left, float right)
    {
        var mixer = new SoftwareMixer();
        mixer.Play(Dc(0.1f), new PlayOptions(1f, pan));
        var (l, r) = Run(mixer, 1000);
        // Frame 500 is still in the first block. At the centre 0.5 * 0.707 = 0.3536 on each side,
        // and the two squares add up to 0.25, the same as 0.5 on one side alone.
        Assert.Equal(left, l[500], 3);
        Assert.Equal(right, r[500], 3);
    }

    [Theory]
    [InlineData(Rate, 1f, 0.5f)]
    [InlineData(Rate, 2f, 0.25f)] // twice as fast, half as long
    [InlineData(Rate / 2, 1f, 0.5f)] // a clip of half the rate keeps its real length
    public void A_clip_sounds_for_its_length_at_its_speed_and_then_ends(int clipRate, float pitch, float seconds)
    {
        var mixer = new SoftwareMixer();
        var handle = mixer.Play(Dc(0.5f, clipRate), new PlayOptions(1f, 0f, pitch));
        var (l, _) = Run(mixer, Rate * 2);
        // A centred voice comes out at about 0.35, well above the 0.1 threshold, so this counts
        // the frames in which the clip is heard.
        var sounding = l.Count(v => v > 0.1f);
        Assert.InRange(sounding, seconds * Rate - 600, seconds * Rate + 600); // blocks of 512 frames
        Assert.False(mixer.IsPlaying(handle));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Stopping_and_volume_changes_ramp_over_a_block_instead_of_jumping()
    {
        var mixer = new SoftwareMixer();
        // Panned hard left, the clip arrives whole in the left channel, where the output is simply
        // 0.5 times the volume.
        var handle = mixer.Play(Dc(1f), new PlayOptions(1f, -1f, 1f, Loop: true));
        Run(mixer, 512);
        mixer.SetVolume(handle, 0.2f);
        var (down, _) = Run(mixer, 512);
        // Neighbouring frames are paired. Going from 0.5 to 0.1 over 512 frames takes steps of
        // about 0.0008, while a jump would show a difference of 0.4.
        Assert.True(down.Zip(down.Skip(1)).All(p => MathF.Abs(p.First - p.Second) < 0.01f), "the volume change is a ramp");
        Assert.Equal(0.1f, down[^1], 2);
        mixer.Stop(handle);
        // A stopped voice reports not playing at once, although its fade is only mixed in the next
        // block. It leaves VoiceCount after that block.
        Assert.False(mixer.IsPlaying(handle));
        var (stop, _) = Run(mixer, 512);
        Assert.True(stop[0] > 0.09f && MathF.Abs(stop[^1]) < 0.001f, "the stop fades out over the block");
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_looped_clip_and_a_stream_keep_sounding_and_the_voice_cap_drops_the_oldest_clip_not_the_stream()
    {
        var mixer = new SoftwareMixer(maxVoices: 3);
        var stream = mixer.PlayStream(new Constant(0.25f), 1f);
        var looped = mixer.Play(Dc(0.01f), new PlayOptions(1f, 0f, 1f, Loop: true));
        Run(mixer, Rate);
        Assert.True(mixer.IsPlaying(stream) && mixer.IsPlaying(looped));
        mixer.Stop(looped);
        // This block carries the fade-out of the stopped loop, so the next one holds the stream
        // alone.
        Run(mixer, 512);
        var (l, r) = Run(mixer, 512);
        Assert.Equal((0.25f, 0.25f), (l[100], r[100])); // a stream is stereo already: no pan law on it
        looped = mixer.Play(Dc(0.01f), new PlayOptions(1f, 0f, 1f, Loop: true));
        var second = mixer.Play(Dc(1f), new PlayOptions());
        // The stream, the loop and the second clip already fill the cap of three. The third clip
        // pushes out the loop, the oldest clip, although the stream has been playing longer.
        var third = mixer.Play(Dc(1f), new PlayOptions());
        Assert.Equal(3, mixer.VoiceCount);
        Assert.False(mixer.IsPlaying(looped));
        Assert.True(mixer.IsPlaying(stream) && mixer.IsPlaying(second) && mixer.IsPlaying(third));
    }

    private sealed class Constant(float value) : IAudioStream
    {
        public void Read(Span<float> stereo) => stereo.Fill(value);
    }
}
