/*
 * Fires game events on the static bus and checks which visual effects the EffectManager plays,
 * where, and how often. The manager subscribes while enabled, copies an inactive template for an
 * event, and keeps the copies as its own children in a pool. The tests find running effects by
 * looking at those children, so nothing else should be parented to the manager. Subscribers
 * outlive a test because the bus is static, so they are cleared before and after each one.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Gameplay;
using Dunefall.Gameplay.Effects;
using Dunefall.Objects;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Gameplay.Effects;

public sealed class EffectManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly EffectManager manager;
    private readonly SceneObject steam, smoke, sparkle, boom;

    public EffectManagerTests()
    {
        // Must come before the manager is added, because the manager subscribes when it is enabled
        // and clearing later would cut it off.
        ClearSubscribers();
        host.Scene.RethrowExceptions = true;
        steam = Template("Steam");
        smoke = Template("Smoke");
        sparkle = Template("Sparkle");
        boom = Template("Boom");
        manager = new SceneObject("Effects").AddComponent<EffectManager>();
        manager.waterVapeEffect = steam;
        manager.darkSmokeEffect = smoke;
    }

    public void Dispose() => ClearSubscribers();

    /// <summary>
    /// Makes an inactive object with a lifetime of one second. The short, known lifetime lets the
    /// pool test wait for the end of a burst.
    /// </summary>
    private static SceneObject Template(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<EffectLifetime>().Duration = 1f;
        o.SetActive(false);
        return o;
    }

    private static Ball Drop(Vector3 at)
    {
        var ball = new SceneObject("drop").AddComponent<Ball>();
        ball.Transform.Position = at;
        return ball;
    }

    /// <summary>
    /// Finds running copies by their "(Clone)" name. Finished copies remain as inactive children
    /// for reuse, so the ActiveSelf test is what separates playing from waiting.
    /// </summary>
    private List<SceneObject> Playing(SceneObject template) =>
        manager.Transform.Children.Select(c => c.SceneObject)
            .Where(o => o.ActiveSelf && o.Name == template.Name + "(Clone)").ToList();

    /// <summary>
    /// Holds the event type, the data key whose drop sets the position, and the expected template.
    /// </summary>
    public static TheoryData<string, string, string> Rows => new()
    {
        { "WaterPutOutLava", "waterDrop", "Steam" },
        { "OilBurn", "oilDrop", "Smoke" },
        { "LavaToAcid", "lavaDrop", "Smoke" },
        { "AcidToWater", "acidDrop", "Steam" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Reactions_play_their_effect_at_the_named_drop_pulled_towards_the_camera(string type, string key, string effect)
    {
        // The two drops are far apart, so using the wrong one shows up in the position check.
        var named = Drop(new Vector3(1, 2, 0));
        var other = Drop(new Vector3(9, 9, 0));
        // the drop the effect belongs to is not always the first key: put the other drop under every other key
        var data = GameEventCatalogue.Find(type)!.Value.DataKeys
            .SelectMany(k => new object[] { k, k == key ? named : k == "emitter" ? (object)"emitter" : other }).ToArray();
        FireGameEvent(new GameEvent(type, data));

        var template = effect == "Steam" ? steam : smoke;
        var spawned = Assert.Single(Playing(template));
        // The effect sits 0.25 nearer the camera than the drop; smaller z is nearer.
        Assert.Equal(new Vector3(1, 2, -0.25f), spawned.Transform.Position);
        Assert.Empty(Playing(effect == "Steam" ? smoke : steam));
    }

    [Fact]
    public void Mine_explosion_plays_the_event_template_at_its_xy_in_front_of_the_level()
    {
        // This event carries its own template, and the effect is placed at z -0.65 rather than
        // with the 0.25 pull used for drops.
        FireGameEvent(new GameEvent("MineExplode", "position", new Vector3(3, -12, 0), "effect", boom));
        Assert.Equal(new Vector3(3, -12, -0.65f), Assert.Single(Playing(boom)).Transform.Position);

        // An effect value of the wrong type is ignored without an error. No time has passed, so
        // the first explosion is still the only one playing.
        FireGameEvent(new GameEvent("MineExplode", "position", new Vector3(3, -12, 0), "effect", "not a template"));
        Assert.Single(Playing(boom));
    }

    [Fact]
    public void Collected_gem_plays_its_own_collect_effect_and_other_events_play_nothing()
    {
        var gem = new SceneObject("gem").AddComponent<Gem>();
        gem.CollectEffect = sparkle;
        gem.Transform.Position = new Vector3(-2, 4, 0.1f);
        FireGameEvent(new GameEvent(Game.GemCollected, "gem", gem, "goal", null));
        // The pull is added to the gem's own depth: 0.1 - 0.25 = -0.15.
        Assert.Equal(new Vector3(-2, 4, -0.15f), Assert.Single(Playing(sparkle)).Transform.Position);

        FireGameEvent(new GameEvent(Game.BallGoaled, "ball", Drop(Vector3.Zero), "goal", null));
        FireGameEvent(new GameEvent("WaterToOil", "oilDrop", Drop(Vector3.Zero), "waterDrop", Drop(Vector3.Zero), "emitter", null));
        // Counts inactive children too, so the two other events may not even have put a copy in
        // the pool.
        Assert.Single(manager.Transform.Children);
    }

    [Fact]
    public void Pool_gives_two_instances_for_two_bursts_at_once_and_reuses_them_once_played()
    {
        var drop = Drop(Vector3.Zero);
        // Both events fire with no frame between them, so the first copy is still busy and a
        // second is needed.
        FireGameEvent(new GameEvent("OilBurn", "oilDrop", drop, "emitter", null));
        FireGameEvent(new GameEvent("OilBurn", "oilDrop", drop, "emitter", null));
        var firstTwo = Playing(smoke);
        Assert.Equal(2, firstTwo.Count);

        // Slightly longer than the one-second lifetime, so both copies are back in the pool. The
        // third burst must take one of them, which leaves the pool at 2.
        host.RunSeconds(1.1f);
        Assert.Empty(Playing(smoke));
        FireGameEvent(new GameEvent("OilBurn", "oilDrop", drop, "emitter", null));
        Assert.Contains(Assert.Single(Playing(smoke)), firstTwo);
        Assert.Equal(2, manager.Pool.CountOf(smoke));
    }

    [Fact]
    public void Disabled_manager_ignores_events_and_reenabling_subscribes_once()
    {
        var drop = Drop(Vector3.Zero);
        manager.Enabled = false;
        FireGameEvent(new GameEvent("AcidToWater", "acidDrop", drop, "waterDrop", drop, "emitter", null));
        Assert.Empty(manager.Transform.Children);
        // The manager was the only subscriber, so an empty bus proves that disabling removed its
        // handler.
        Assert.False(HasSubscribers);

        // Switching on, off and on again would leave two handlers if disabling did not
        // unsubscribe, and one event would then play two effects.
        manager.Enabled = true;
        manager.Enabled = false;
        manager.Enabled = true;
        FireGameEvent(new GameEvent("AcidToWater", "acidDrop", drop, "waterDrop", drop, "emitter", null));
        Assert.Single(Playing(steam));
        Assert.Same(manager, EffectManager.Instance);
    }
}
