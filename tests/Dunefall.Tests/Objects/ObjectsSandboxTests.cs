/*
 * Builds the sandbox and checks what its scenes have done or contain. Created without a name it
 * holds the building, the car and the bomb together, and created with a name it leaves the others
 * null. The constructor makes an active scene for the test that has no host of its own, and
 * Dispose swaps in empty storage so that stored values do not reach later tests.
 */
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Objects;
using Dunefall.Objects.Sandbox;

namespace Dunefall.Tests.Objects;

/// <summary>The objects sandbox's timetable: three seconds in, everything is going down at once.</summary>
public class ObjectsSandboxTests : IDisposable
{
    public ObjectsSandboxTests() => Scene.CreateActive();

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    [Fact]
    public void Three_seconds_in_the_house_is_down_and_burning_the_car_blown_up_and_the_crater_dug()
    {
        var host = new HeadlessHost(1f / 60f);
        var sandbox = ObjectsSandbox.Create();
        // The total of outline points serves as a fingerprint of the sand, so it has to be taken
        // before the first step.
        var sandBefore = sandbox.Sand.Sum(t => t.GetComponents<Dunefall.Engine.Physics.EdgeCollider2D>().Sum(e => e.Points.Length));
        host.Step(180);

        Assert.Equal(1, sandbox.Building!.state);
        Assert.True(sandbox.Building.fireEffect!.ActiveSelf);
        Assert.Equal(2, sandbox.Car!.state);
        Assert.True(sandbox.Car.ExplosionEffect!.ActiveSelf);
        Assert.True(sandbox.Bomb!.Exploded);
        var sandAfter = sandbox.Sand.Sum(t => t.GetComponents<Dunefall.Engine.Physics.EdgeCollider2D>().Sum(e => e.Points.Length));
        Assert.NotEqual(sandBefore, sandAfter); // the crater changed the sand's outline
    }

    [Fact]
    public void One_scene_alone_and_an_unknown_scene_named()
    {
        var sandbox = ObjectsSandbox.Create(ObjectsSandbox.CarScene);
        Assert.NotNull(sandbox.Car);
        Assert.Null(sandbox.Building);
        Assert.Null(sandbox.Bomb);
        var e = Assert.Throws<ArgumentException>(() => ObjectsSandbox.Create("boat"));
        Assert.Contains("building, car, bomb", e.Message);
    }
}
