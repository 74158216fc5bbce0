/*
 * Checks how a BuildingObject catches fire, collapses or is put out, which events it raises on the
 * way, and how its hitpoint bar and world models follow. MakeBuilding assembles a building by hand
 * under the fixture's level, and SceneryTests uses it too for its helicopters. Damage arrives in
 * two ways: Touch reports drops to the building before each physics step, and DealDamage hits it
 * directly. Events are watched at two levels, the building's own in Parts.Local and the game's
 * through ObjectFixture.Count.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Objects;
using GameRecord = Dunefall.Gameplay.Game;

namespace Dunefall.Tests.Objects;

public class BuildingTests
{
    /// <summary>
    /// Keeps the child objects at hand so that tests can check what is shown, and collects the
    /// building's own event types in the order they are raised.
    /// </summary>
    internal sealed class Parts
    {
        public BuildingObject Building = null!;
        public SceneObject Fire = null!, Coins = null!, Model = null!, Slot = null!;
        public ParticleEmitter Particles = null!;
        public List<string> Local = new();
    }

    /// <summary>
    /// The collider is a 2 by 2 trigger centred on the given point, so drops pass into it instead
    /// of resting on top. Fire and coins start inactive, which lets a test tell that the building
    /// switched them on. The event handler is attached before the first step, so events raised at
    /// start are recorded as well.
    /// </summary>
    internal static Parts MakeBuilding(ObjectFixture f, Vector2 at = default)
    {
        var o = new SceneObject("Building", f.Level.Transform);
        o.Transform.Position = new Vector3(at, 0);
        var area = o.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(2, 2);
        area.IsTrigger = true;
        o.AddComponent<DestructibleObject>().DesctructionPoints = 25;
        o.AddComponent<BringDownEffect>();
        var p = new Parts { Building = o.AddComponent<BuildingObject>() };
        p.Fire = new SceneObject("Fire", o.Transform);
        p.Particles = p.Fire.AddComponent<ParticleEmitter>();
        p.Particles.Looping = true;
        p.Fire.SetActive(false);
        p.Coins = new SceneObject("Coins", o.Transform);
        p.Coins.SetActive(false);
        p.Model = new SceneObject("Model", o.Transform);
        p.Slot = new SceneObject("Slot", o.Transform);
        var b = p.Building;
        b.fireEffect = p.Fire;
        b.fireParticles = p.Particles;
        b.coinEffect = p.Coins;
        b.buildingModel = p.Model;
        b.buildingSlot = p.Slot;
        b.OnEvent += (_, e) => p.Local.Add(e.Type);
        return p;
    }

    /// <summary>
    /// The drops are placed around (20, 20), far outside the building's area, so that the hand-made
    /// calls in Touch decide how many are counted.
    /// </summary>
    private static List<Collider2D> DropColliders(ObjectFixture f, int n) =>
        Enumerable.Range(0, n).Select(i => ObjectFixture.ColliderOf(f.Drop(DropMaterial.Water, new Vector2(20 + i, 20)))).ToList();

    /// <summary>Steps physics frames with <paramref name="drops"/> staying in the building's area.</summary>
    private static void Touch(ObjectFixture f, BuildingObject b, List<Collider2D> drops, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // The contacts are reported anew before each step, because the building counts the
            // drops touching it per physics step.
            foreach (var d in drops) b.OnTriggerStay2D(d);
            f.Host.Step();
        }
    }

    [Fact]
    public void Five_touching_drops_do_nothing_and_a_sixth_starts_the_fire_at_once()
    {
        using var f = new ObjectFixture();
        var p = MakeBuilding(f);
        var drops = DropColliders(f, 6);
        f.Host.Step();

        Touch(f, p.Building, drops.Take(5).ToList(), 100);
        // Damage counts down from 1, so 1 means untouched. After 100 steps with five drops it
        // hasn't moved, which shows that five is below the threshold however long they stay.
        Assert.Equal(1f, p.Building.Damage);
        Assert.Equal(5, p.Building.maxDropCount);
        Assert.False(p.Fire.ActiveSelf);
        Assert.Empty(p.Local);

        Touch(f, p.Building, drops, 1);
        Assert.True(p.Building.onFire);
        Assert.True(p.Fire.ActiveSelf);
        Assert.Equal([BuildingObject.BuildingOnFire], p.Local);
        Assert.Equal(6, p.Building.touchingDropCount);

        // six drops bring it down in 1 / (0.075 × 6) ≈ 2.2 s
        Touch(f, p.Building, drops, 105);
        // 1 / (0.075 × 6) is about 2.22 s. The building still stands after 1 + 105 = 106 steps and
        // is down by 116, so the two checks close in on that moment from both sides.
        Assert.Equal(0, p.Building.state);
        Touch(f, p.Building, drops, 10);
        Assert.Equal(1, p.Building.state);
        Assert.Equal([BuildingObject.BuildingOnFire, BuildingObject.BuildingDestroyed], p.Local);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
    }

    [Fact]
    public void Drops_resting_in_the_area_are_counted_through_the_physics()
    {
        using var f = new ObjectFixture();
        var p = MakeBuilding(f);
        // The six drops lie from x = −0.75 to 0.75, within the area's half width of 1, so the
        // trigger callbacks come from the physics here and not from Touch.
        for (int i = 0; i < 6; i++) f.Drop(DropMaterial.Oil, new Vector2(-0.75f + i * 0.3f, 0));
        f.Host.Step(5);
        Assert.Equal(6, p.Building.touchingDropCount);
        Assert.True(p.Building.onFire);
        Assert.True(p.Building.Damage < 1f);
    }

    [Fact]
    public void Destroyed_building_sinks_away_and_reports_once()
    {
        using var f = new ObjectFixture();
        var p = MakeBuilding(f);
        f.Host.Step();
        // One full hit raises both the fire and the destroyed event. The collider goes off within
        // the call, but the coins wait until about a second later, when the slot is hidden.
        p.Building.DealDamage(1);
        Assert.False(p.Building.GetComponent<Collider2D>()!.Enabled);
        Assert.False(p.Coins.ActiveSelf);

        f.Host.RunSeconds(1.1f);
        Assert.False(p.Slot.ActiveSelf);
        Assert.True(p.Coins.ActiveSelf);
        Assert.False(p.Particles.IsEmitting);
        f.Host.RunSeconds(0.5f);
        // The model sinks along its local Z axis, 1.5 units by 1.6 s after the hit, and is still
        // visible then; it is hidden by 6.2 s.
        Assert.Equal(1.5f, p.Model.Transform.LocalPosition.Z, 3);
        Assert.True(p.Model.ActiveSelf);
        f.Host.RunSeconds(4.6f);
        Assert.False(p.Model.ActiveSelf);

        p.Building.DealDamage(1); // keeps lowering, reports nothing twice
        // The first hit brought Damage from 1 to 0 and the second takes it on to −1, so it isn't
        // clamped at zero.
        Assert.Equal(-1f, p.Building.Damage);
        Assert.Equal(2, p.Local.Count);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
    }

    [Fact]
    public void In_rescue_mode_the_building_burns_from_the_start_and_drops_put_it_out_in_place()
    {
        using var f = new ObjectFixture(rescue: true);
        var p = MakeBuilding(f);
        p.Particles.Play();
        f.Host.Step();
        Assert.True(p.Fire.ActiveSelf);

        p.Building.DealDamage(0.5f);
        Assert.Empty(p.Local); // never "on fire" in rescue mode
        Assert.False(p.Building.onFire);

        Touch(f, p.Building, DropColliders(f, 10), 70); // ten drops: about 1.3 s
        // Putting the fire out ends in the same state and raises the same events as a collapse, so
        // listeners see BuildingDestroyed and ObjectDestroyed for a saved building too. What
        // differs is that model, slot and collider stay.
        Assert.Equal(1, p.Building.state);
        Assert.Equal([BuildingObject.BuildingDestroyed], p.Local);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
        Assert.False(p.Particles.IsEmitting);
        Assert.True(p.Coins.ActiveSelf);
        f.Host.RunSeconds(7);
        Assert.True(p.Model.ActiveSelf);
        Assert.True(p.Slot.ActiveSelf);
        Assert.True(p.Building.GetComponent<Collider2D>()!.Enabled);
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(true, 0f, false)]
    public void Hitpoint_bar_of_an_intact_building(bool rescue, float fill, bool shown)
    {
        using var f = new ObjectFixture(rescue);
        var p = MakeBuilding(f);
        var bar = new SceneObject("Bar", p.Building.Transform);
        // The bar starts tilted by 30 degrees so that the zero after one step proves the view
        // straightens it.
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var view = bar.AddComponent<HitpointView>();
        view.building = p.Building;
        view.fill = new SceneObject("Fill", bar.Transform).Transform;
        f.Host.Step();
        Assert.Equal(0f, bar.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(shown, view.fill.SceneObject.ActiveSelf);
        if (shown) Assert.Equal(fill, view.fill.LocalScale.X);

        p.Building.DealDamage(0.25f);
        f.Host.Step();
        Assert.True(view.fill.SceneObject.ActiveSelf);
        // The fill is what remains in destroy mode, 1 − 0.25 = 0.75, and what has been put out in
        // rescue mode, 0.25.
        Assert.Equal(rescue ? 0.25f : 0.75f, view.fill.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Only_the_model_of_the_active_world_is_shown(int world)
    {
        using var f = new ObjectFixture(world: world);
        var p = MakeBuilding(f);
        var root = new SceneObject(BuildingObject.ModelRoot, p.Building.Transform);
        // A model's position among the root's children is the world number it belongs to; its name
        // plays no part in the check.
        var models = Enumerable.Range(0, 3).Select(i => new SceneObject("World" + i, root.Transform)).ToList();
        f.Host.Step();
        for (int i = 0; i < 3; i++) Assert.Equal(i == world, models[i].ActiveSelf);
    }
}
