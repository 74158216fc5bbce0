/*
 * Runs the main scene headless and checks which music streams sound, how loud they are, and what
 * the stored music switch does to them. The constructor puts a recording backend behind the static
 * AudioManager; Start then builds the scene and fills host and controller, so a test calls it
 * before using either. Dispose puts the silent backend and full music volume back, because
 * AudioManager outlives the test instance.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Engine.Storage;
using Dunefall.Sound;
using Dunefall.Tests.App;

namespace Dunefall.Tests.Sound;

/// <summary>The music of the whole main scene, over a recording backend.</summary>
public sealed class MusicTests : IDisposable
{
    private readonly RecordingAudioBackend audio = new();
    private readonly Fresh data = new();
    private MemoryStorage storage => data.Storage;
    private HeadlessHost host = null!;
    private MainController controller = null!;

    public MusicTests()
    {
        AudioManager.Backend = audio;
        AudioManager.SetCategoryVolume(AudioManager.Sfx, 1f);
        AudioManager.SetCategoryVolume(AudioManager.Music, 1f);
    }

    public void Dispose()
    {
        data.Dispose();
        AudioManager.Backend = new SilentAudioBackend();
        AudioManager.SetCategoryVolume(AudioManager.Music, 1f);
    }

    private sealed class Fresh() : FreshGameData("music")
    {
        public MemoryStorage Storage => storage;
    }

    private void Start()
    {
        host = new HeadlessHost(0.02f);
        controller = GameBootstrap.CreateMainScene();
        // Being in the menu state is not enough, the fader must be done as well. The extra
        // crossfade time then lets the menu's theme come up before a test measures it.
        Assert.True(host.RunUntil(() => controller.ActiveState is StateMenu && !controller.fader!.IsFading, 500));
        host.RunSeconds(SoundDirector.CrossfadeSeconds);
    }

    private string[] Themes => audio.Streams.Select(s => s.Name).ToArray();

    [Fact]
    public void The_music_switch_is_stored_and_obeyed_after_a_restart()
    {
        Start();
        Assert.Equal(["world-0"], Themes);

        controller.PlayMusic(0);
        host.Step();
        Assert.Empty(Themes);
        // The fallback of 1 is the opposite of the expected 0, so a key that was never written
        // fails here. The check at the end of the test mirrors this with a fallback of 0.
        Assert.Equal(0, storage.GetInt(DataKeys.Music, 1));

        // A new run: the category starts at full volume as in a fresh process, the stored switch keeps it silent.
        AudioManager.SetCategoryVolume(AudioManager.Music, 1f);
        audio.History.Clear();
        Start();
        Assert.Equal(0f, AudioManager.GetCategoryVolume(AudioManager.Music));
        // History keeps streams that have already stopped, so even a theme started for one frame
        // would fail here.
        Assert.DoesNotContain(audio.History, p => p.IsStream);

        controller.PlayMusic(1);
        host.RunSeconds(0.5f);
        Assert.Equal(["world-0"], Themes);
        Assert.Equal(1, storage.GetInt(DataKeys.Music, 0));
    }

    [Fact]
    public void Going_to_the_map_crossfades_to_its_theme_and_leaves_one_playing()
    {
        Start();
        var world = Assert.Single(audio.Streams);
        Assert.True(world.Volume > 0.3f, $"the world theme is up: {world.Volume}");

        controller.ToMapState();
        host.RunUntil(() => audio.Streams.Count == 2, 200);
        host.RunSeconds(SoundDirector.CrossfadeSeconds / 2);
        // Halfway through, both themes must sound. They are sorted because the recorder lists them
        // from a dictionary.
        Assert.Equal(["map", "world-0"], Themes.Order());

        host.RunSeconds(SoundDirector.CrossfadeSeconds + 0.5f);
        var map = Assert.Single(audio.Streams);
        Assert.Equal("map", map.Name);
        Assert.Equal(SoundDirector.MusicLevel, map.Volume, 2);

        // The level-complete jingle holds the music down while it plays, then lets it back up.
        Sfx.Play(Sfx.LevelComplete);
        // The recorder changes Volume on the same record, so map keeps showing the stream's
        // current level.
        host.RunSeconds(0.8f);
        Assert.True(map.Volume < SoundDirector.MusicLevel * 0.5f, $"ducked: {map.Volume}");
        host.RunSeconds(4f);
        Assert.Equal(SoundDirector.MusicLevel, map.Volume, 2);
    }
}
