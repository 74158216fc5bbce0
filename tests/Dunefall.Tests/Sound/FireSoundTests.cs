/*
 * Checks the looping fire sounds of rescue mode against the state of the burning object. Each test
 * builds a rescue level with a sound director, steps the host, and asks the recording backend
 * which loops are playing. A building is put out gradually by drops, a car by a single hit.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Audio;
using Dunefall.Engine.Physics;
using Dunefall.Objects;
using Dunefall.Sound;
using Dunefall.Tests.Objects;

namespace Dunefall.Tests.Sound;

/// <summary>Fires in rescue mode are heard while they burn and while the drops put them out.</summary>
public sealed class FireSoundTests : IDisposable
{
    private readonly RecordingAudioBackend audio = RecordingAudioBackend.Install();

    public void Dispose() => RecordingAudioBackend.Uninstall();

    private static void Director() => new SceneObject("Sound").AddComponent<SoundDirector>();

    /// <summary>
    /// Gives null when the loop is silent and throws if the same cue plays twice at once, so a
    /// doubled loop fails too.
    /// </summary>
    private RecordingAudioBackend.Played? Loop(string cue) => audio.Playing.SingleOrDefault(p => p.Name == cue);

    [Fact]
    public void A_burning_building_crackles_hisses_under_the_drops_dies_down_and_falls_silent_once_saved()
    {
        using var f = new ObjectFixture(rescue: true);
        Director();
        var p = BuildingTests.MakeBuilding(f);
        f.Host.Step(10);
        var crackle = Assert.IsType<RecordingAudioBackend.Played>(Loop(Sfx.FireCrackle));
        Assert.Null(Loop(Sfx.FireDouse)); // nothing on it yet
        // The volume before any water is the yardstick for the later drop below 85 percent of it.
        var full = crackle.Volume;
        Assert.True(full > 0.1f, $"the fire is heard: {full}");

        var drops = Enumerable.Range(0, 10)
            .Select(i => ObjectFixture.ColliderOf(f.Drop(DropMaterial.Water, new Vector2(20 + i, 20)))).ToList();
        // Calls the trigger handler by hand for all ten drops before each step, so contact does
        // not depend on where the drops move.
        void Touch(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                foreach (var d in drops) p.Building.OnTriggerStay2D(d);
                f.Host.Step();
            }
        }
        Touch(40);
        Assert.InRange(p.Building.Damage, 0.05f, 0.6f);
        var douse = Assert.IsType<RecordingAudioBackend.Played>(Loop(Sfx.FireDouse));
        Assert.True(douse.Volume > 0.1f, $"the water hisses on the flames: {douse.Volume}");
        Assert.True(crackle.Volume < 0.85f * full, $"the flames die down: {crackle.Volume} of {full}");

        Touch(40);
        // After 80 steps of contact in all, the building has reached state 1.
        Assert.Equal(1, p.Building.state);
        // Leaves the loops time to end before silence is checked.
        f.Host.RunSeconds(1.5f);
        Assert.Null(Loop(Sfx.FireCrackle));
        Assert.Null(Loop(Sfx.FireDouse));
    }

    [Fact]
    public void A_burning_car_crackles_until_the_first_drop_puts_it_out()
    {
        using var f = new ObjectFixture(rescue: true);
        Director();
        var o = new SceneObject("Car", f.Level.Transform);
        o.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1.4f, 0.6f);
        o.AddComponent<DestructibleObject>();
        var car = o.AddComponent<CarObject>();
        f.Host.Step(10);
        Assert.NotNull(Loop(Sfx.FireCrackle));

        car.DealDamage(CarObject.SodaDamage);
        f.Host.RunSeconds(1.5f);
        Assert.Null(Loop(Sfx.FireCrackle));
        // Looked up in the history, since a short sound may have finished by now.
        Assert.Contains(audio.History, h => h.Name == Sfx.Steam); // heard as saved
    }
}
