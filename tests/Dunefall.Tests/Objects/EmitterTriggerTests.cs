/*
 * Follows a button's push through an EmitterTrigger to a manual emitter. The trigger passes the
 * push on as IsTriggered while the host runs, until a toffee collider enters it and blocks it for
 * good. Releases are judged by ballsEmitted.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class EmitterTriggerTests
{
    [Fact]
    public void A_manual_emitter_releases_while_its_button_is_pushed_until_toffee_jams_the_trigger()
    {
        using var f = new DropFixture();
        // A count of 100 keeps the emitter from running dry, so a halt in releases can only come
        // from the trigger.
        var emitter = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero, EmitType.Manual, count: 100, interval: 0.1f);
        emitter.Initialize(f.Game);
        var button = new SceneObject("Button").AddComponent<TriggerButton>();
        var trigger = new SceneObject("Emitter Trigger").AddComponent<EmitterTrigger>();
        trigger.triggerButton = button;
        trigger.emitter = emitter;

        f.Host.RunSeconds(0.5f);
        Assert.False(emitter.IsTriggered);
        Assert.Equal(0, emitter.ballsEmitted);

        button.ManualTrigger(1);
        f.Host.RunSeconds(0.5f);
        Assert.True(emitter.IsTriggered);
        var released = emitter.ballsEmitted;
        // Half a second holds five intervals of 0.1 s; one either way allows for frame timing.
        Assert.InRange(released, 4, 6);

        button.ManualTrigger(0);
        f.Host.RunSeconds(0.5f);
        Assert.False(emitter.IsTriggered);
        Assert.Equal(released, emitter.ballsEmitted);

        // a plain drop does nothing to the trigger; toffee jams it for good
        var drop = f.Drops()[0];
        trigger.OnTriggerEnter2D(drop.SceneObject.AddComponent<CircleCollider2D>());
        Assert.False(trigger.disableTrigger);
        var toffee = new SceneObject("Toffee");
        toffee.AddComponent<ToffeePiece>();
        trigger.OnTriggerEnter2D(toffee.AddComponent<CircleCollider2D>());
        // The same push released about five drops before, so an unchanged count proves the jam.
        button.ManualTrigger(1);
        f.Host.RunSeconds(0.5f);
        Assert.True(trigger.disableTrigger);
        Assert.False(emitter.IsTriggered);
        Assert.Equal(released, emitter.ballsEmitted);
    }
}
