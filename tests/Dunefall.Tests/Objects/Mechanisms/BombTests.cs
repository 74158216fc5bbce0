/*
 * Checks the bomb from fuse to blast: soda lights it, the host's frames burn the fuse down, and
 * Explode then acts once on props, buildings, dirt tiles, gems and boulders. Fuse tests step the
 * host and count 0.02 s per frame, while blast tests call Explode directly to leave timing out.
 * ObjectFixture supplies the game and level and records the events raised, whose order is part of
 * what is checked.
 */
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Tweening;
using Dunefall.Objects;
using Dunefall.Terrain;
using Dunefall.Tests.Terrain;

namespace Dunefall.Tests.Objects;

public class BombTests
{
    /// <summary>
    /// Builds a bomb with a trigger area of radius 0.3, which is separate from the blast radius.
    /// Initialize comes last, after the fuse, radius and effect are set.
    /// </summary>
    internal static Bomb MakeBomb(ObjectFixture f, Vector2 at, float fuse = 1f, float radius = 1f)
    {
        var o = new SceneObject("Bomb", f.Level.Transform);
        o.Transform.Position = new Vector3(at, 0);
        var area = o.AddComponent<CircleCollider2D>();
        area.Radius = 0.3f;
        area.IsTrigger = true;
        var bomb = o.AddComponent<Bomb>();
        bomb.time = fuse;
        bomb.radius = radius;
        bomb.explosionEffect = new SceneObject("Boom");
        bomb.Initialize(f.Game);
        return bomb;
    }

    /// <summary>
    /// Makes a building with 10 points of strength; the DestructibleObject is added before the
    /// BuildingObject that sits on the same object.
    /// </summary>
    private static BuildingObject Building(ObjectFixture f, Vector2 at)
    {
        var o = new SceneObject("Building", f.Level.Transform);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<DestructibleObject>().DesctructionPoints = 10;
        return o.AddComponent<BuildingObject>();
    }

    /// <summary>
    /// Makes a crate whose child "Planks" is what breaking should switch off, so tests can see the
    /// visible part vanish apart from IsBroken.
    /// </summary>
    private static BreakableObject Breakable(ObjectFixture f, Vector2 at)
    {
        var o = new SceneObject("Crate", f.Level.Transform);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<BoxCollider2D>();
        var b = o.AddComponent<BreakableObject>();
        b.objectsToDisable = [new SceneObject("Planks", o.Transform)];
        return b;
    }

    [Fact]
    public void Soda_lights_the_fuse_once_and_the_bomb_goes_off_after_its_time()
    {
        using var f = new ObjectFixture();
        var bomb = MakeBomb(f, Vector2.Zero, fuse: 1f);
        var marker = new SceneObject("Marker", bomb.Transform);
        marker.SetActive(false);
        bomb.activatedSprite = marker.Transform;

        // Water does not light the fuse. The drops are placed at (3, 3), clear of the trigger, so
        // the direct calls here are the touches that count.
        bomb.OnTriggerEnter2D(ObjectFixture.ColliderOf(f.Drop(DropMaterial.Water, new Vector2(3, 3))));
        Assert.False(bomb.activated);

        bomb.OnTriggerEnter2D(ObjectFixture.ColliderOf(f.Drop(DropMaterial.Oil, new Vector2(3, 3))));
        Assert.True(bomb.activated);
        Assert.True(marker.ActiveSelf);
        f.Host.Step(10);
        Assert.True(marker.Transform.LocalScale.X > 1.01f); // the marker pulses

        f.Host.Step(15); // half the fuse: a second touch does not restart it
        bomb.OnTriggerEnter2D(ObjectFixture.ColliderOf(f.Drop(DropMaterial.Oil, new Vector2(3, 3))));
        // The steps add up to 10 + 15 + 23 = 48 frames, or 0.96 s. Had the second touch restarted
        // the fuse, the bomb would not go off after the three further frames, at 1.02 s.
        f.Host.Step(23); // 0.96 s after the first touch
        Assert.True(bomb.SceneObject.ActiveSelf);
        Assert.Equal(0, f.Count(Bomb.MineExplode));

        f.Host.Step(3);
        Assert.False(bomb.SceneObject.ActiveSelf);
        var boom = Assert.Single(f.Events, e => e.Type == Bomb.MineExplode);
        Assert.Equal(Vector3.Zero, boom.Data["position"]);
        Assert.Same(bomb.explosionEffect, boom.Data["effect"]);
        // The pulse must end with the bomb, or the tween would go on scaling a marker that is no
        // longer shown.
        Assert.False(marker.Transform.IsTweening());

        bomb.Explode(); // once only
        Assert.Equal(1, f.Count(Bomb.MineExplode));
    }

    [Fact]
    public void Fuse_lit_by_soda_in_the_physics_step_burns_from_that_frame_on()
    {
        using var f = new ObjectFixture();
        var bomb = MakeBomb(f, Vector2.Zero, fuse: 0.05f);
        // Dropped right on the bomb, so the physics step itself raises the touch. The fuse then
        // reads 0.03, 0.01 and -0.01 after the three frames.
        f.Drop(DropMaterial.Oil, Vector2.Zero);
        f.Host.Step(); // the drop enters the trigger area; this frame's update burns 0.02 s of the fuse
        Assert.True(bomb.activated);
        f.Host.Step(); // 0.01 s left
        Assert.Equal(0, f.Count(Bomb.MineExplode));
        f.Host.Step(); // below zero: 0.05 s after the touch
        Assert.Equal(1, f.Count(Bomb.MineExplode));
    }

    [Fact]
    public void Blast_breaks_props_strictly_inside_its_radius_and_damages_destructibles_at_the_radius()
    {
        using var f = new ObjectFixture();
        var bomb = MakeBomb(f, Vector2.Zero, radius: 1f);
        // Distances from the bomb are 1 for the edge crate, about 0.71 for the near one, 1 for the
        // edge building and 1.01 for the far one. The same distance of 1 spares the crate but
        // destroys the building.
        var edgeProp = Breakable(f, new Vector2(0, 1));
        var nearProp = Breakable(f, new Vector2(0.5f, 0.5f));
        var edgeBuilding = Building(f, new Vector2(1, 0));
        var farBuilding = Building(f, new Vector2(-1.01f, 0));
        var hidden = Building(f, new Vector2(0.2f, 0));
        // Well inside the radius, so being inactive is what protects it.
        hidden.SceneObject.SetActive(false); // out of play for this world
        var order = new List<string>();
        edgeBuilding.OnEvent += (sender, e) => { Assert.Same(edgeBuilding, sender); order.Add(e.Type); };

        bomb.Explode();

        Assert.False(edgeProp.IsBroken);
        Assert.True(edgeProp.objectsToDisable[0].ActiveSelf);
        Assert.True(nearProp.IsBroken);
        Assert.False(nearProp.objectsToDisable[0].ActiveSelf);
        // The collider goes off too, so a broken crate no longer blocks anything.
        Assert.False(nearProp.GetComponent<Collider2D>()!.Enabled);

        // a bomb takes all of a building's strength in one call: both local events, in order
        Assert.Equal([BuildingObject.BuildingOnFire, BuildingObject.BuildingDestroyed], order);
        Assert.Equal(1, edgeBuilding.state);
        Assert.Equal(0, farBuilding.state);
        Assert.Equal(1f, farBuilding.Damage);
        Assert.Equal(0, hidden.state);

        // The explosion is announced before its results, and a single ObjectDestroyed shows that
        // neither the far nor the hidden building was reported.
        Assert.Equal([Bomb.MineExplode, global::Dunefall.Gameplay.Game.ObjectDestroyed], f.EventTypes);
        Assert.Same(edgeBuilding.GetComponent<DestructibleObject>(), f.Events[1].Data["object"]);
    }

    [Fact]
    public void Blast_uses_the_level_lists_once_the_level_has_them()
    {
        using var f = new ObjectFixture();
        var bomb = MakeBomb(f, Vector2.Zero);
        var listed = Breakable(f, new Vector2(0.3f, 0));
        var unlisted = Breakable(f, new Vector2(-0.3f, 0));
        // Both crates are 0.3 from the bomb, so the list alone separates them. In the test above
        // no lists were set and the props were still found.
        f.Level.Breakables = [listed];
        f.Level.Destructibles = [];
        bomb.Explode();
        Assert.True(listed.IsBroken);
        Assert.False(unlisted.IsBroken);
    }

    [Fact]
    public void Blast_digs_the_manual_crater_into_the_tiles_it_reaches()
    {
        using var f = new ObjectFixture();
        DirtArea tile = DirtFixture.Tile(0, 0, 4, 4);
        var before = DirtFixture.DirtArea(tile);
        var bomb = MakeBomb(f, new Vector2(2, 2));
        var crater = new SceneObject("Crater", bomb.Transform).AddComponent<DigShape>();
        crater.spline = new BezierSpline([new(1.5f, 2, 0), new(1.8f, 2, 0), new(2.2f, 2, 0), new(2.5f, 2, 0)]);
        crater.touchRadius = 0.6f;
        // A manual shape does not dig during Initialize; the unchanged area asserted below
        // confirms that it waits for the bomb.
        crater.Manual = true;
        crater.Initialize([tile]);
        bomb.digShape = crater;
        Assert.Equal(before, DirtFixture.DirtArea(tile));

        bomb.Explode();

        // One dig path shows the tile was cut once, and the area check shows that more than one
        // square unit of dirt went.
        Assert.Single(tile.DigPaths);
        Assert.True(DirtFixture.DirtArea(tile) < before - 1.0);
    }

    [Fact]
    public void Blast_frees_gems_and_removes_boulders_in_reach()
    {
        using var f = new ObjectFixture();
        using var log = new CaptureLogSink();
        var bomb = MakeBomb(f, Vector2.Zero, radius: 1f);
        bomb.force = 2f;
        var near = Templates.Gem(CookieIds.Cube);
        // The near gem is 0.6 away and the boulder about 0.58, both within the radius of 1; the
        // far gem at 4 is not.
        near.Transform.Position = new Vector3(0.6f, 0, 0);
        near.SceneObject.SetActive(true);
        var far = Templates.Gem(CookieIds.Circle);
        far.Transform.Position = new Vector3(4, 0, 0);
        far.SceneObject.SetActive(true);
        var rock = new SceneObject("Boulder", f.Level.Transform);
        rock.Transform.Position = new Vector3(-0.5f, 0.3f, 0);
        // Without gravity the boulder stays where it was placed during the step before the blast.
        rock.AddComponent<Rigidbody2D>().GravityScale = 0;
        rock.AddComponent<CircleCollider2D>().Radius = 0.3f;
        rock.AddComponent<Boulder>();
        f.Host.Step();

        bomb.Explode();

        Assert.False(near.IsHeld);
        Assert.True(far.IsHeld);
        Assert.False(rock.ActiveSelf);
        Assert.Contains(log.Entries, e => e.Message == Bomb.BoulderLog);
        // The push shows up in the body's velocity once physics has run, hence the extra steps.
        f.Host.Step(5);
        var v = near.GetComponent<Rigidbody2D>()!.Velocity;
        // The gem lies to the right of the bomb and still moves left, so the push is not directed
        // away from the blast centre.
        Assert.True(v.X < 0 && v.Y < 0, $"pushed by (-force, -force), got {v}");
    }
}
