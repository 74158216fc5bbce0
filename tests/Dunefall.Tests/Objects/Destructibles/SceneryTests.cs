/*
 * Checks the cars, helicopters, trees, switches and breakable props around a level, in destroy
 * mode and, where it changes the outcome, in rescue mode. The Make methods build an object by hand
 * with its effects switched off, and the tests then trigger it with a drop, a direct DealDamage
 * call or, for helicopters, damage to the building it belongs to. Delays are pinned by checking
 * shortly before and shortly after the expected moment. Outcomes are read from the state number,
 * the active flags and the count of ObjectDestroyed events that the fixture has recorded.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Objects;
using Dunefall.Terrain;
using GameRecord = Dunefall.Gameplay.Game;

namespace Dunefall.Tests.Objects;

public class SceneryTests
{
    /// <summary>
    /// Holds the car with its effect objects, and the types of the events the car itself raised,
    /// apart from those counted by the fixture.
    /// </summary>
    private sealed class CarParts
    {
        public CarObject Car = null!;
        public SceneObject Fire = null!, Boom = null!, Body = null!;
        public ParticleEmitter Flames = null!;
        public List<string> Local = new();
    }

    /// <summary>
    /// The body starts kinematic, so a test can see the moment the car hands it to the physics. The
    /// collider is 0.6 high, which puts its top edge at y = 0.3. The handler also asserts that the
    /// car passes itself as the sender.
    /// </summary>
    private static CarParts MakeCar(ObjectFixture f)
    {
        var o = new SceneObject("Car", f.Level.Transform);
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1.4f, 0.6f);
        o.AddComponent<DestructibleObject>().DesctructionPoints = 10;
        var p = new CarParts { Car = o.AddComponent<CarObject>() };
        p.Fire = new SceneObject("Fire", o.Transform);
        p.Flames = p.Fire.AddComponent<ParticleEmitter>();
        p.Flames.Looping = true;
        p.Fire.SetActive(false);
        p.Boom = new SceneObject("Boom", o.Transform);
        p.Boom.SetActive(false);
        p.Body = new SceneObject("Model", o.Transform);
        p.Car.OnFireEffect = p.Fire;
        p.Car.ExplosionEffect = p.Boom;
        p.Car.carBody = p.Body;
        p.Car.body = body;
        p.Car.OnEvent += (sender, e) => { Assert.Same(p.Car, sender); p.Local.Add(e.Type); };
        return p;
    }

    [Fact]
    public void Car_touched_by_soda_burns_explodes_and_vanishes()
    {
        using var f = new ObjectFixture();
        var p = MakeCar(f);
        // The centre of the drop is 0.08 above the car's top edge at 0.3, close enough to touch it
        // within the three steps.
        f.Drop(DropMaterial.Oil, new Vector2(0, 0.38f));
        f.Host.Step(3); // the drop touches the car's body
        Assert.Equal(RigidbodyType2D.Dynamic, p.Car.body!.BodyType);
        Assert.Equal(1, p.Car.state);
        Assert.Equal([CarObject.CarOnFire], p.Local);
        Assert.True(p.Fire.ActiveSelf);

        // The car burns for between 2.3 and 2.6 s before it explodes.
        f.Host.RunSeconds(2.3f);
        Assert.Equal(1, p.Car.state);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(2, p.Car.state);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
        Assert.False(p.Fire.ActiveSelf);
        Assert.True(p.Boom.ActiveSelf);
        Assert.False(p.Body.ActiveSelf);
        // The exploded car is hidden and can't be hit, but its object stays active so that the
        // explosion effect, a child of it, can play out for about as long again.
        Assert.False(p.Car.GetComponent<Collider2D>()!.Enabled);

        f.Host.RunSeconds(2.3f);
        Assert.True(p.Car.SceneObject.ActiveSelf);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(3, p.Car.state);
        Assert.False(p.Car.SceneObject.ActiveSelf);
        // The explosion is reported to the game as ObjectDestroyed; the car's own event stays the
        // one raised when it caught fire.
        Assert.Single(p.Local);
    }

    [Fact]
    public void Car_hit_by_a_bomb_explodes_in_the_next_frame()
    {
        using var f = new ObjectFixture();
        var p = MakeCar(f);
        f.Host.Step();
        // A direct hit skips the burning time: one step later the car is already in state 2, where
        // a touch of soda needs more than two seconds.
        p.Car.DealDamage(1);
        p.Car.DealDamage(0.5f); // ignored
        f.Host.Step();
        Assert.Equal(2, p.Car.state);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
        Assert.Single(p.Local);
    }

    [Fact]
    public void In_rescue_mode_a_burning_car_is_saved_the_frame_after_soda_touches_it()
    {
        using var f = new ObjectFixture(rescue: true);
        var p = MakeCar(f);
        // Set to dynamic on purpose, so that finding it kinematic after one step proves the car
        // changes it when it starts in rescue mode.
        p.Car.body!.BodyType = RigidbodyType2D.Dynamic;
        p.Flames.Play();
        f.Host.Step();
        Assert.True(p.Fire.ActiveSelf);
        Assert.Equal(RigidbodyType2D.Kinematic, p.Car.body.BodyType);

        f.Drop(DropMaterial.Oil, new Vector2(0, 0.38f));
        f.Host.Step(3);
        // The touch still raises CarOnFire in rescue mode, although here it ends with the flames
        // stopping. Saving the car counts as one ObjectDestroyed and leads to state 2, as an
        // explosion does.
        Assert.Equal([CarObject.CarOnFire], p.Local);
        Assert.Equal(RigidbodyType2D.Kinematic, p.Car.body.BodyType);
        Assert.False(p.Flames.IsEmitting);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
        Assert.Equal(2, p.Car.state);

        // Six seconds is longer than the burning and vanishing times of destroy mode together, so
        // a car still present after that stays for good as far as those timers go.
        f.Host.RunSeconds(6);
        Assert.True(p.Car.SceneObject.ActiveSelf);
        Assert.True(p.Body.ActiveSelf);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
    }

    private sealed class HeliParts
    {
        public HelicopterObject Heli = null!;
        public SceneObject Fire = null!, Boom = null!, Model = null!;
    }

    /// <summary>
    /// The helicopter stands at (0, 2) and its moving root is a child, so the path's four points
    /// count from there: the end at (6, 4) lies at (6, 6) in the level. It is tied to the building
    /// passed in, whose fire and fall drive it.
    /// </summary>
    private static HeliParts MakeHelicopter(ObjectFixture f, BuildingObject building)
    {
        var o = new SceneObject("Helicopter", f.Level.Transform);
        o.Transform.Position = new Vector3(0, 2, 0);
        var h = new HeliParts { Heli = o.AddComponent<HelicopterObject>() };
        var root = new SceneObject("Root", o.Transform);
        h.Model = new SceneObject("Model", root.Transform);
        h.Fire = new SceneObject("Fire", o.Transform);
        h.Fire.SetActive(false);
        h.Boom = new SceneObject("Boom", o.Transform);
        h.Boom.SetActive(false);
        h.Heli.heliRoot = root.Transform;
        h.Heli.heliModel = h.Model;
        h.Heli.mainRotor = new SceneObject("Rotor", h.Model.Transform).Transform;
        h.Heli.OnFireEffect = h.Fire;
        h.Heli.ExplosionEffect = h.Boom;
        h.Heli.building = building;
        h.Heli.flyPath = new BezierSpline([new(0, 0, 0), new(1, 1, 0), new(3, 2, 0), new(6, 4, 0)]);
        return h;
    }

    [Fact]
    public void Helicopter_whose_building_falls_within_a_second_of_the_fire_explodes()
    {
        using var f = new ObjectFixture();
        var b = BuildingTests.MakeBuilding(f);
        var h = MakeHelicopter(f, b.Building);
        f.Host.Step();
        // A hit of 0.1 is enough to set the building on fire, and that starts the engine within
        // the same call.
        b.Building.DealDamage(0.1f);
        Assert.True(h.Heli.engineRunning);
        f.Host.RunSeconds(0.9f);
        // The building falls 0.9 s after the fire, inside the first second, so the helicopter
        // catches fire with it.
        b.Building.DealDamage(1);
        Assert.True(h.Fire.ActiveSelf);

        // it still climbs along its path while burning, but the end of the path does not save it
        f.Host.RunSeconds(2.6f);
        Assert.True(h.Heli.MovePosition >= 1f);
        Assert.True(h.Boom.ActiveSelf);
        Assert.False(h.Model.ActiveSelf);
        // The model is hidden while the object stays active for the explosion; about two seconds
        // later the whole object goes.
        Assert.True(h.Heli.SceneObject.ActiveSelf);
        f.Host.RunSeconds(2.1f);
        Assert.False(h.Heli.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Helicopter_whose_building_falls_later_escapes_along_its_path()
    {
        using var f = new ObjectFixture();
        var b = BuildingTests.MakeBuilding(f);
        var h = MakeHelicopter(f, b.Building);
        f.Host.Step();
        var rotor = h.Heli.mainRotor!;
        h.Heli.rotorSpeed = 360;
        b.Building.DealDamage(0.1f);
        f.Host.RunSeconds(1.5f);
        Assert.InRange(h.Heli.MovePosition, 0.4f, 0.6f);
        Assert.NotEqual(Quaternion.Identity, rotor.LocalRotation);
        var expected = h.Heli.flyPath!.GetPoint(h.Heli.MovePosition);
        Assert.True(Vector3.Distance(expected, h.Heli.heliRoot!.Position) < 1e-4f);
        // At 0.6 along the path the curve's own height is 0.288 + 0.864 + 0.864 ≈ 2.02, so a
        // height above 2.5 is reached only with the helicopter's own 2 added.
        Assert.True(h.Heli.heliRoot.Position.Y > 2.5f); // the path is in the helicopter's own space

        // The fall now comes 1.5 s after the fire, past the one second limit. The helicopter flies
        // on to the end of its path and is switched off there, with neither effect shown.
        b.Building.DealDamage(1); // 2 s after the fire
        f.Host.RunSeconds(0.6f);
        Assert.False(h.Heli.SceneObject.ActiveSelf);
        Assert.False(h.Fire.ActiveSelf);
        Assert.False(h.Boom.ActiveSelf);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed)); // the building's, never the helicopter's
    }

    [Fact]
    public void Helicopter_is_absent_in_rescue_mode()
    {
        using var f = new ObjectFixture(rescue: true);
        var b = BuildingTests.MakeBuilding(f);
        var h = MakeHelicopter(f, b.Building);
        f.Host.Step();
        Assert.False(h.Heli.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The three model children are numbered by world, and the tree shows the one for the active
    /// world. fallRightAway chooses between toppling on the first hit and burning for a while
    /// first.
    /// </summary>
    private static TreeObject MakeTree(ObjectFixture f, bool fallRightAway = true)
    {
        var o = new SceneObject("Tree", f.Level.Transform);
        var area = o.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(1, 2);
        area.IsTrigger = true;
        o.AddComponent<DestructibleObject>().DesctructionPoints = 5;
        o.AddComponent<BringDownEffect>().rotationRange = new Vector3(0, 0, 60);
        for (int i = 0; i < 3; i++) new SceneObject("Model" + i, o.Transform);
        var tree = o.AddComponent<TreeObject>();
        tree.fallRightAway = fallRightAway;
        tree.OnFireEffect = new SceneObject("Fire", o.Transform);
        tree.OnFireEffect.SetActive(false);
        return tree;
    }

    [Fact]
    public void Tree_falls_when_soda_reaches_it_and_only_in_destroy_mode()
    {
        using var f = new ObjectFixture(world: 1);
        var tree = MakeTree(f);
        f.Host.Step();
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(i => tree.SceneObject.Find("Model" + i)!.ActiveSelf));

        // The drops are created far away at (9, 9) and handed to the trigger method directly, so
        // no physics contact interferes. Water leaves the tree standing; oil fells it.
        tree.OnTriggerEnter2D(ObjectFixture.ColliderOf(f.Drop(DropMaterial.Water, new Vector2(9, 9))));
        Assert.Equal(0, tree.state);
        tree.OnTriggerEnter2D(ObjectFixture.ColliderOf(f.Drop(DropMaterial.Oil, new Vector2(9, 9))));
        Assert.Equal(1, tree.state);
        Assert.False(tree.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
        // The tree has already fallen, so a further hit must not report it a second time.
        tree.DealDamage(1);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
        f.Host.RunSeconds(1.4f);
        Assert.True(tree.SceneObject.ActiveSelf);
        // The falling tree moves back along local Z as it goes, and is switched off between 1.4
        // and 1.6 s after the hit.
        Assert.True(tree.Transform.LocalPosition.Z > 1f);
        f.Host.RunSeconds(0.2f);
        Assert.False(tree.SceneObject.ActiveSelf);

        // The rescue fixture is made after the last check on the first one, so nothing is read
        // from the first while both exist. They are disposed in reverse order at the end of the
        // method.
        using var r = new ObjectFixture(rescue: true);
        var spared = MakeTree(r);
        r.Host.Step();
        spared.OnTriggerEnter2D(ObjectFixture.ColliderOf(r.Drop(DropMaterial.Oil, new Vector2(9, 9))));
        Assert.Equal(0, spared.state);
    }

    [Fact]
    public void Tree_that_burns_first_reports_after_two_seconds()
    {
        using var f = new ObjectFixture();
        var tree = MakeTree(f, fallRightAway: false);
        f.Host.Step();
        tree.DealDamage(1);
        Assert.True(tree.OnFireEffect!.ActiveSelf);
        // The fire shows at once, but ObjectDestroyed waits: nothing is counted after 1.9 s and
        // one event after 2.1 s.
        f.Host.RunSeconds(1.9f);
        Assert.Equal(0, f.Count(GameRecord.ObjectDestroyed));
        f.Host.RunSeconds(0.2f);
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
    }

    /// <summary>
    /// An object is hidden when the active world equals its own number. In the last row world 2
    /// differs from 1, so the world switch leaves its object shown while the rescue switch still
    /// hides the other one.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, false)]
    [InlineData(false, 1, 0, true)]
    [InlineData(true, 2, 2, false)]
    [InlineData(true, 2, 1, true)]
    public void Switches_hide_their_object_for_one_world_and_in_rescue_mode(bool rescue, int world, int hiddenIn, bool shownForWorld)
    {
        using var f = new ObjectFixture(rescue, world);
        var byWorld = new SceneObject("ByWorld", f.Level.Transform);
        byWorld.AddComponent<DisableForWorld>().world = hiddenIn;
        var byMode = new SceneObject("ByMode", f.Level.Transform);
        byMode.AddComponent<DisableInRescueMode>();
        f.Host.Step();
        Assert.Equal(shownForWorld, byWorld.ActiveSelf);
        Assert.Equal(!rescue, byMode.ActiveSelf);
    }

    [Fact]
    public void Breakable_prop_breaks_into_its_effect()
    {
        using var f = new ObjectFixture();
        var o = new SceneObject("Vase", f.Level.Transform);
        o.AddComponent<CircleCollider2D>();
        var prop = o.AddComponent<BreakableObject>();
        var shards = new SceneObject("Shards", o.Transform);
        prop.breakEffect = shards.AddComponent<ParticleEmitter>();
        prop.breakEffect.BurstCount = 12;
        shards.SetActive(false);
        var whole = new SceneObject("Whole", o.Transform);
        prop.objectsToDisable = [whole];
        // No frame is stepped after this call, so the checks below hold only if Break does
        // everything itself: it activates the effect, emits its burst of 12, hides the listed
        // objects and disables the collider.
        prop.Break();
        Assert.True(shards.ActiveSelf);
        Assert.Equal(12, prop.breakEffect.ParticleCount);
        Assert.False(whole.ActiveSelf);
        Assert.False(o.GetComponent<Collider2D>()!.Enabled);
    }
}
