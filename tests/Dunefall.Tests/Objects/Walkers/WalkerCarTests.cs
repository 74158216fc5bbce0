/*
 * Checks how a SplineWalker reacts to the CarObject below it: the car catching fire disables the
 * walker, and an earlier event of another kind ends that link. CarOnRoad builds the pair with the
 * car as a child of the walker, and the host then moves them in frames of 0.1 seconds. Storage is
 * replaced before and after each test because the car's destroy mode depends on it.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Terrain;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Objects.Walkers;

public sealed class WalkerCarTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);

    public WalkerCarTests()
    {
        KeyValueStorage.Current = new MemoryStorage(); // destroy mode
        host.Scene.RethrowExceptions = true;
    }

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    private static (SplineWalker Walker, CarObject Car) CarOnRoad()
    {
        var walker = new SceneObject("Walker").AddComponent<SplineWalker>();
        walker.spline = new BezierSpline([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(10, 0, 0)]);
        // Looping keeps the walker moving, so a standstill can only come from it being disabled.
        walker.mode = SplineWalkerMode.Loop;
        walker.duration = 10f;
        var carObj = new SceneObject("Car", walker.Transform);
        var body = carObj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        carObj.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.5f);
        var car = carObj.AddComponent<CarObject>();
        car.body = body;
        return (walker, car);
    }

    [Fact]
    public void A_walker_stops_where_it_is_when_its_car_catches_fire()
    {
        var (walker, car) = CarOnRoad();
        host.Step(10);
        var stoppedAt = walker.Transform.Position;
        // Ten frames are about a tenth of the ten-second loop, which puts x near 0.3 on this
        // curve.
        Assert.True(stoppedAt.X > 0.1f);

        car.DealDamage(CarObject.SodaDamage);
        Assert.False(walker.Enabled);
        host.Step(10);
        Assert.Equal(stoppedAt, walker.Transform.Position);
        Assert.Equal(1, car.state);
    }

    [Fact]
    public void Any_first_event_from_the_car_ends_the_link_so_a_later_fire_no_longer_stops_the_walk()
    {
        var (walker, car) = CarOnRoad();
        // The walker starts in this frame, before the car sends its first event.
        host.Step();
        car.FireEvent(new GameEvent("CarHonked"));
        Assert.True(walker.Enabled);
        car.DealDamage(CarObject.SodaDamage);
        Assert.True(walker.Enabled);
        var before = walker.Transform.Position;
        host.Step(5);
        Assert.True(walker.Transform.Position.X > before.X);
    }

    [Fact]
    public void A_copied_walker_listens_to_its_own_car_only()
    {
        var (walker, car) = CarOnRoad();
        // The copy is made while the walker is inactive and before any frame has run, so both
        // start separately afterwards.
        walker.SceneObject.SetActive(false);
        var copy = EngineObject.Instantiate(walker);
        copy.SceneObject.SetActive(true);
        walker.SceneObject.SetActive(true);
        host.Step(3);

        car.DealDamage(1f);
        Assert.False(walker.Enabled);
        Assert.True(copy.Enabled);
        copy.GetComponentInChildren<CarObject>()!.DealDamage(1f);
        Assert.False(copy.Enabled);
    }
}
