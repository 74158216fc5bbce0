/*
 * Builds the small world that the mechanism tests run in and records what happens there. The
 * constructor resets the global event subscribers and the key-value store, writes the mode and
 * world, then creates the game and its level. Tests add pieces through Drop and TriggerArea,
 * advance Host, and query the recorded events with Count or EventTypes. Since subscribers and
 * store are shared statics, Dispose resets both again, so a test should hold the fixture in a
 * using declaration.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Objects;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Objects;

/// <summary>
/// A headless scene with a game record, a level root, a fresh store holding the game mode and world, and a record
/// of the global events fired.
/// </summary>
internal sealed class ObjectFixture : IDisposable
{
    /// <summary>
    /// Tests convert steps to seconds with this value: 10 steps are 0.2 s.
    /// </summary>
    public readonly HeadlessHost Host = new(frameTime: 0.02f);
    public readonly Game Game;
    public readonly Level Level;
    public readonly List<GameEvent> Events = new();

    public ObjectFixture(bool rescue = false, int world = 0)
    {
        // Must come before the subscription below, which it would otherwise remove.
        ClearSubscribers();
        // The store is replaced before the two writes, so they land in the fresh one.
        KeyValueStorage.Current = new MemoryStorage();
        DataStore.SetInt(DataKeys.GameMode, rescue ? MainController.RESCUE : MainController.DESTROY);
        DataStore.SetInt(DataKeys.ActiveWorld, world);
        // Lets an exception thrown inside a component fail the test that caused it.
        Host.Scene.RethrowExceptions = true;
        Game = new SceneObject("Game").AddComponent<Game>();
        Level = new SceneObject("Level", Game.Transform).AddComponent<Level>();
        Game.Level = Level;
        OnGameEvent += (_, e) => Events.Add(e);
    }

    public IEnumerable<string> EventTypes => Events.Select(e => e.Type);

    public int Count(string type) => Events.Count(e => e.Type == type);

    /// <summary>A weightless drop body on the drops layer.</summary>
    public Ball Drop(DropMaterial material, Vector2 at, float radius = 0.1f)
    {
        var o = new SceneObject(material + "Drop", Level.Transform) { Layer = PhysicsLayers.Drops };
        o.Transform.Position = new Vector3(at, 0);
        var body = o.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        o.AddComponent<CircleCollider2D>().Radius = radius;
        var ball = o.AddComponent<Ball>();
        ball.DropMaterial = material;
        return ball;
    }

    public static Collider2D ColliderOf(Component c) => c.GetComponent<Collider2D>()!;

    /// <summary>A static trigger box carrying <typeparamref name="T"/>.</summary>
    public T TriggerArea<T>(string name, Vector2 at, Vector2 size) where T : Component, new()
    {
        // No rigidbody is added, so the box stays put. T comes last, when its collider is already
        // in place.
        var o = new SceneObject(name, Level.Transform);
        o.Transform.Position = new Vector3(at, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return o.AddComponent<T>();
    }

    public void Dispose()
    {
        ClearSubscribers();
        KeyValueStorage.Current = new MemoryStorage();
    }
}
