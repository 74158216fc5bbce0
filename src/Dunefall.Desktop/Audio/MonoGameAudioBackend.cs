using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Dunefall.Desktop.Audio;

/// <summary>
/// Plays the engine's clips and streams through one MonoGame dynamic sound instance: a
/// <see cref="SoftwareMixer"/> makes the stereo signal and <see cref="Sweep"/>, once per frame, keeps a few short
/// blocks queued on the device. If the sound device fails at any point the backend goes quiet and hands over
/// to a <see cref="SilentAudioBackend"/>, so playing state keeps working.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    // 1024 frames is 23 ms. Four queued blocks ride over an ordinary frame hitch; when a long frame still lets
    // the queue run dry, the queue grows (up to a quarter of a second) so it does not happen again.
    private const int BlockFrames = 1024;
    private const int QueuedBlocks = 4;
    private const int MaxQueuedBlocks = 11;

    private readonly SoftwareMixer mixer = new();
    private readonly DynamicSoundEffectInstance output;
    private readonly float[] block = new float[BlockFrames * 2];
    private readonly byte[][] pcm = new byte[MaxQueuedBlocks + 1][];
    private int nextPcm;
    private int queued = QueuedBlocks;
    private bool started;
    private SilentAudioBackend? silent;

    private MonoGameAudioBackend(DynamicSoundEffectInstance output)
    {
        this.output = output;
        for (var i = 0; i < pcm.Length; i++) pcm[i] = new byte[BlockFrames * 4];
    }

    /// <summary>A backend on the system's sound device, or null (with one log line) when there is none.</summary>
    public static MonoGameAudioBackend? TryCreate()
    {
        QuietNativeAudio.Prepare();
        try
        {
            var output = new DynamicSoundEffectInstance(SoftwareMixer.OutputRate, AudioChannels.Stereo);
            return new MonoGameAudioBackend(output);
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

    private IAudioBackend Target => (IAudioBackend?)silent ?? mixer;

    public int Play(AudioClip clip, float volume, bool loop) => Target.Play(clip, new PlayOptions(volume, 0f, 1f, loop));

    public int Play(AudioClip clip, PlayOptions options) => Target.Play(clip, options);

    public int PlayStream(IAudioStream stream, float volume) => Target.PlayStream(stream, volume);

    public void Stop(int handle) => Target.Stop(handle);

    public bool IsPlaying(int handle) => Target.IsPlaying(handle);

    public void SetVolume(int handle, float volume) => Target.SetVolume(handle, volume);

    public void SetPan(int handle, float pan) => Target.SetPan(handle, pan);

    /// <summary>Mixes and queues what the device will need next; called once per frame.</summary>
    public void Sweep()
    {
        if (silent is not null) return;
        try
        {
            if (started && output.PendingBufferCount == 0 && queued < MaxQueuedBlocks)
            {
                queued = Math.Min(MaxQueuedBlocks, queued + 2);
                Log.Info($"audio: the sound queue ran dry; keeping {queued * BlockFrames * 1000 / SoftwareMixer.OutputRate} ms queued from now on");
            }
            while (output.PendingBufferCount < queued)
            {
                mixer.Mix(block);
                var bytes = pcm[nextPcm];
                nextPcm = (nextPcm + 1) % pcm.Length;
                ToPcm16(block, bytes);
                output.SubmitBuffer(bytes);
            }
            if (output.State != SoundState.Playing) output.Play();
            started = true;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or ObjectDisposedException)
        {
            GoSilent(e);
        }
    }

    private static void ToPcm16(float[] samples, byte[] bytes)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // The mix has headroom; a soft knee above 0.9 keeps a pile-up from wrapping around.
            if (s > 0.9f) s = 0.9f + 0.1f * MathF.Tanh((s - 0.9f) * 10f);
            else if (s < -0.9f) s = -0.9f + 0.1f * MathF.Tanh((s + 0.9f) * 10f);
            var v = float.IsNaN(s) ? (short)0 : (short)(s * short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
    }

    private void GoSilent(Exception e)
    {
        Log.Warning($"audio stopped working ({e.GetType().Name}: {e.Message}); sound is off");
        silent = new SilentAudioBackend();
        mixer.Clear();
        try { output.Dispose(); } catch (Exception) { }
    }

    public void Dispose()
    {
        mixer.Clear();
        try
        {
            output.Stop();
            output.Dispose();
        }
        catch (Exception) { }
    }
}
