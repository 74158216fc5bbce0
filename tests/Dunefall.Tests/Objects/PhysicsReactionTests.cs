using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Gameplay;
using Dunefall.Objects;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Objects;

/// <summary>Reactions set off by the physics step itself: one drop falls onto another resting on a floor.</summary>
public sealed class PhysicsReactionTests : IDisposable
{
    public PhysicsReactionTests() => ClearSubscribers();
    public void Dispose() => ClearSubscribers();

    [Theory]
    [InlineData(DropMaterial.Water, DropMaterial.Oil, "WaterToOil", DropMaterial.Oil, 1)]
    [InlineData(DropMaterial.Lava, DropMaterial.Water, "WaterPutOutLava", null, 0)]
    [InlineData(DropMaterial.Oil, DropMaterial.Lava, "OilBurn", DropMaterial.Lava, 0)]
    public void A_falling_drop_reacts_once_with_the_drop_it_lands_on(
        DropMaterial falling, DropMaterial resting, string eventType, DropMaterial? made, int newSoda)
    {
        var host = new HeadlessHost(Time.FixedStep);
        host.Scene.RethrowExceptions = true;
        var events = new List<GameEvent>();
        OnGameEvent += (_, e) => events.Add(e);
        var game = new SceneObject("Game").AddComponent<Game>();
        var level = new SceneObject("Level", game.Transform);
        var floor = new SceneObject("Floor", level.Transform) { Layer = PhysicsLayers.Ground };
        floor.AddComponent<EdgeCollider2D>().Points = [new(-2, 0), new(2, 0)];
        var drops = Templates.AllDrops();
        var soda = new List<Ball>();

        Emitter MakeEmitter(DropMaterial m, float y)
        {
            var o = new SceneObject(m + " Emitter", level.Transform);
            o.Transform.Position = new Vector3(0, y, 0);
            var e = o.AddComponent<Emitter>();
            Templates.WireDrops(e, drops);
            e.dropMaterial = m;
            e.SodaDropAdded = soda.Add;
            e.Initialize(game);
            return e;
        }

        var below = MakeEmitter(resting, Templates.DropRadius + 0.01f).Emit()!;
        host.Step(10); // settled on the floor, nothing to react with yet
        Assert.Empty(events);
        var above = MakeEmitter(falling, 1.5f).Emit()!;
        soda.Clear();

        Assert.True(host.RunUntil(() => events.Count > 0, 120), "the drops never touched");
        host.Step(5); // the same contact from the other side, and a few more steps, change nothing

        var e = Assert.Single(events);
        Assert.Equal(eventType, e.Type);
        Assert.Null(GameEventCatalogue.Check(e));
        var live = DropRegistry.For(host.Scene).Drops;
        if (made is { } m)
        {
            // the falling drop is the one used up for these two rules; its replacement has the new material
            Assert.False(above.SceneObject.ActiveSelf);
            Assert.True(below.SceneObject.ActiveSelf);
            var fresh = Assert.Single(live, d => d != below);
            Assert.Equal(m, fresh.DropMaterial);
        }
        else
        {
            Assert.Empty(live);
            Assert.Equal(DropMaterial.Any, above.DropMaterial);
            Assert.Equal(DropMaterial.Any, below.DropMaterial);
        }
        Assert.Equal(newSoda, soda.Count);
    }
}
