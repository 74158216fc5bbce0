/*
 * Checks a hint bubble that waits for a liquid reaction from one particular emitter: which event
 * makes it shrink away, and how it joins and leaves the static event bus. Events are fired by hand
 * through FireGameEvent, while DropFixture supplies the emitters and steps the host. Subscriptions
 * are counted by reading the bus through reflection, and compared with a baseline because the
 * count covers the whole bus.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Tests.Objects;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Objects.Hints;

public class InstructionBubbleLiquidTests
{
    [Fact]
    public void Liquid_bubble_ignores_other_emitters_and_shrinks_away_on_its_own_emitters_reaction()
    {
        using var f = new DropFixture();
        using var log = new CaptureLogSink();
        var mine = f.MakeEmitter(DropMaterial.Water, new Vector3(-2, 0, 0));
        var other = f.MakeEmitter(DropMaterial.Water, new Vector3(2, 0, 0));
        var soda = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero);
        var bubble = new SceneObject("Bubble").AddComponent<InstructionBubbleLiquid>();
        bubble.emitter = mine;
        Assert.True(log.Contains(InstructionBubbleLiquid.EnableMessage));
        var sodaDrop = soda.Emit()!;

        // Three near misses: the right event with another emitter, then two other event types that
        // do carry the bubble's own emitter.
        FireGameEvent(new GameEvent("WaterToOil", "oilDrop", sodaDrop, "waterDrop", other.Emit()!, "emitter", other));
        FireGameEvent(new GameEvent("OilBurn", "oilDrop", sodaDrop, "emitter", mine));
        FireGameEvent(new GameEvent("AcidToWater", "acidDrop", sodaDrop, "waterDrop", mine.Emit()!, "emitter", mine));
        f.Host.Step(30);
        Assert.True(bubble.isActive);
        Assert.Equal(Vector3.One, bubble.Transform.LocalScale);

        FireGameEvent(new GameEvent("WaterToOil", "oilDrop", sodaDrop, "waterDrop", mine.Emit()!, "emitter", mine));
        // isActive falls as soon as the event is fired, but the object stays on while it shrinks
        // and is off 0.3 s later.
        Assert.False(bubble.isActive);
        f.Host.RunSeconds(0.1f);
        Assert.True(bubble.SceneObject.ActiveSelf);
        Assert.True(bubble.Transform.LocalScale.X < 1f);
        f.Host.RunSeconds(0.2f);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.Equal(0.01f, bubble.Transform.LocalScale.X, 4);
        Assert.True(log.Contains(InstructionBubbleLiquid.DisableMessage));
    }

    [Fact]
    public void Liquid_bubble_listens_once_however_often_it_is_enabled_and_not_at_all_while_disabled()
    {
        using var f = new DropFixture();
        var water = f.MakeEmitter(DropMaterial.Water, Vector3.Zero);
        var bubble = new SceneObject("Bubble").AddComponent<InstructionBubbleLiquid>();
        bubble.emitter = water;
        // The baseline already includes the enabled bubble, which is why disabling it must give
        // before - 1.
        int before = CountSubscribers();
        bubble.Enabled = false;
        bubble.Enabled = true;
        bubble.Enabled = true;
        Assert.Equal(before, CountSubscribers());
        bubble.Enabled = false;
        Assert.Equal(before - 1, CountSubscribers());

        FireGameEvent(new GameEvent("WaterToOil", "waterDrop", water.Emit()!, "emitter", water));
        Assert.True(bubble.isActive);
    }

    private static int CountSubscribers()
    {
        // Looked up by name, so renaming the private field breaks this helper at run time, not at
        // compile time.
        var bus = typeof(Game.Events).GetField("bus", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        return ((GameEventChannel)bus.GetValue(null)!).SubscriberCount;
    }
}
