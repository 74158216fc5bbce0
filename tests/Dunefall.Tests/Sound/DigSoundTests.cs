using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Gameplay;
using Dunefall.Sound;
using Dunefall.Terrain;
using Dunefall.Tests.Gameplay.Play;

namespace Dunefall.Tests.Sound;

/// <summary>The finger on rock grinds now and then instead of hissing like sand.</summary>
public sealed class DigSoundTests : IDisposable
{
    private readonly RecordingAudioBackend audio = RecordingAudioBackend.Install();

    public void Dispose() => RecordingAudioBackend.Uninstall();

    [Fact]
    public void Rubbing_rock_grinds_a_few_times_a_second_at_most_and_sand_still_hisses()
    {
        using var f = new PlayFixture();
        new SceneObject("Sound").AddComponent<SoundDirector>();
        var rock = new SceneObject("Rock Tile", f.Level.Transform).AddComponent<DirtArea>();
        (rock.X, rock.Y, rock.Width, rock.Height, rock.IsDiggable) = (-2f, -2f, 4f, 4f, false);
        rock.Initialize();
        f.Level.GameArea!.Initialize(new List<DirtArea> { rock });
        int Grinds() => audio.History.Count(p => p.Name == Sfx.DigStone);
        bool Hiss() => audio.Playing.Any(p => p.Name == Sfx.DigScrape);

        f.Start();
        for (var i = 0; i < 50; i++) // one second of rubbing to and fro on the rock
        {
            f.Pointer = new Vector2(270 + (i % 2 == 0 ? 60 : -60), 480);
            f.Host.Step();
        }
        Assert.InRange(Grinds(), 2, 3);
        Assert.False(Hiss());

        var before = Grinds();
        f.Host.Step(50); // resting on the rock
        Assert.Equal(before, Grinds());

        for (var i = 0; i < 10; i++) // on to the sand beside it
        {
            f.Pointer = new Vector2(270 + 240 + 20 * i, 480);
            f.Host.Step();
        }
        Assert.True(Hiss());
        Assert.Equal(before, Grinds());
    }
}
