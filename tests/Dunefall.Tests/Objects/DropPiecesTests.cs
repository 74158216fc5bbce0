/*
 * Exercises pieces that react to drops by handing them contacts directly: the material test on a
 * collider, the transformer, toffee, the liquid grid and the relay that forwards a trigger to a
 * wired method. Most tests take a drop from an emitter's Emit() and pass it, or its collider, to
 * the piece under test, so no physics step has to report the contact. Results are read back from
 * the fixture's drop list, from the level's components and from ActiveSelf, which turns false when
 * a drop leaves play.
 */
using System.Numerics;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class DropPiecesTests
{
    /// <summary>
    /// Uses the collider the object already has and adds a circle only when there is none, so
    /// asking twice for the same drop does not stack up colliders.
    /// </summary>
    private static Collider2D ColliderOf(Component c) =>
        c.GetComponent<Collider2D>() ?? c.SceneObject.AddComponent<CircleCollider2D>();

    [Fact]
    public void IsDrop_matches_the_material_or_any_and_never_a_body_without_a_drop()
    {
        using var f = new DropFixture();
        var acid = ColliderOf(f.MakeEmitter(DropMaterial.Acid, Vector3.Zero).Emit()!);
        var rock = new SceneObject("Rock").AddComponent<CircleCollider2D>();
        Assert.True(acid.IsDrop(DropMaterial.Acid));
        Assert.True(acid.IsDrop(DropMaterial.Any));
        Assert.False(acid.IsDrop(DropMaterial.Water));
        // Any accepts every material tried here but still needs a drop on the object; a bare rock
        // has none.
        Assert.False(rock.IsDrop(DropMaterial.Any));
        Assert.Null(rock.GetDrop());
    }

    [Fact]
    public void Transformer_turns_one_drop_into_multiplier_drops_at_every_output_and_passes_gems_on()
    {
        using var f = new DropFixture();
        // The emitter stands at height 9 and the outputs at height 0, so the position checks below
        // prove that drops come out at the outputs and not at the emitter.
        var emitter = f.MakeEmitter(DropMaterial.Lava, new Vector3(0, 9, 0));
        var t = new SceneObject("Transformer", f.Level.Transform).AddComponent<DropTransformer>();
        var outA = new SceneObject("A", t.Transform).Transform;
        outA.Position = new Vector3(-1, 0, 0);
        var outB = new SceneObject("B", t.Transform).Transform;
        outB.Position = new Vector3(1, 0, 0);
        t.outputs = [outA, outB];
        t.emitter = emitter;
        t.multiplier = 3;
        t.materialTypeIn = DropMaterial.Water;

        var soda = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()!;
        var water = f.MakeEmitter(DropMaterial.Water, Vector3.Zero).Emit()!;
        // Taken after both input drops exist. Skip(before) then yields only the new ones, which
        // relies on the list appending new drops and still holding the deactivated water.
        var before = f.Drops().Count;
        t.OnTriggerEnter2D(ColliderOf(soda)); // not the material it takes
        Assert.True(soda.SceneObject.ActiveSelf);
        Assert.Equal(before, f.Drops().Count);

        t.OnTriggerEnter2D(ColliderOf(water));
        Assert.False(water.SceneObject.ActiveSelf);
        var made = f.Drops().Skip(before).ToList();
        // Two outputs times a multiplier of 3 gives 6 drops from one.
        Assert.Equal(6, made.Count);
        Assert.All(made, d => Assert.Equal(DropMaterial.Lava, d.DropMaterial));
        Assert.Equal(3, made.Count(d => d.Transform.Position == outA.Position));
        Assert.Equal(3, made.Count(d => d.Transform.Position == outB.Position));
        // the same drop reported again in this step (a second collider, a second transformer) makes nothing more
        t.OnTriggerEnter2D(ColliderOf(water));
        Assert.Equal(before + 6, f.Drops().Count);

        // A gem is moved, not multiplied: it lands on the first output and the drop count stays at
        // before + 6.
        var gem = Templates.Gem(CookieIds.Cube);
        gem.SceneObject.SetActive(true);
        t.OnTriggerEnter2D(gem.GetComponent<CircleCollider2D>()!);
        Assert.Equal(outA.Position, gem.Transform.Position);
        Assert.Equal(before + 6, f.Drops().Count);
    }

    [Fact]
    public void Toffee_melts_in_acid_and_grows_where_water_hits_it()
    {
        using var f = new DropFixture();
        var toffee = new SceneObject("Toffee", f.Level.Transform).AddComponent<ToffeePiece>();
        var water = f.MakeEmitter(DropMaterial.Water, Vector3.Zero).Emit()!;
        water.Transform.Position = new Vector3(0.5f, 0.25f, 0);

        toffee.Touch(water);
        Assert.False(water.SceneObject.ActiveSelf);
        var pieces = f.Level.GetComponentsInChildren<ToffeePiece>();
        Assert.Equal(2, pieces.Length);
        // The new piece sits where the water was, not at the toffee's own place; pieces[1] is the
        // grown one because the first toffee comes first in the search.
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), pieces[1].Transform.Position);

        // a drop already out of play (this water, or acid that has just turned into water) grows nothing
        toffee.Touch(water);
        var usedAcid = f.MakeEmitter(DropMaterial.Acid, Vector3.Zero).Emit()!;
        // Water would normally grow toffee, so only the inactive state of this drop can stop it.
        usedAcid.DropMaterial = DropMaterial.Water;
        usedAcid.SceneObject.SetActive(false);
        toffee.Touch(usedAcid);
        Assert.Equal(2, f.Level.GetComponentsInChildren<ToffeePiece>().Length);

        toffee.Touch(f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()); // soda does nothing
        Assert.Equal(2, f.Level.GetComponentsInChildren<ToffeePiece>().Length);

        toffee.Touch(f.MakeEmitter(DropMaterial.Acid, Vector3.Zero).Emit());
        // The melted toffee is checked after a step; a destroyed object then converts to false,
        // while the grown piece still converts to true.
        f.Host.Step();
        Assert.False(toffee);
        Assert.True(pieces[1]);
    }

    [Fact]
    public void Liquid_instantiator_fills_its_grid_from_its_own_position()
    {
        using var f = new DropFixture();
        var li = new SceneObject("Pool", f.Level.Transform).AddComponent<LiquidInstantiator>();
        // The depth of 0.4 must not reach the drops, which are all expected at depth 0.
        li.Transform.Position = new Vector3(1, 2, 0.4f);
        li.DropSource = f.Templates[DropMaterial.Water].SceneObject;
        li.xStep = 0.5f; li.yStep = 0.25f; li.cols = 3; li.rows = 2;
        li.InstantiateLiquid();
        var at = f.Drops().Select(d => d.Transform.Position).ToHashSet();
        // The set merges equal positions, so 6 means 3 columns times 2 rows with no two drops
        // stacked. Column 2 of row 1, for example, lies at (1 + 2 * 0.5, 2 + 0.25) = (2, 2.25).
        Assert.Equal(6, at.Count);
        foreach (var r in new[] { 0, 1 })
            foreach (var c in new[] { 0, 1, 2 })
                Assert.Contains(new Vector3(1 + c * 0.5f, 2 + r * 0.25f, 0), at);
    }

    [Fact]
    public void Relay_calls_the_wired_method_with_the_collider_and_names_a_missing_one()
    {
        using var f = new DropFixture();
        var gem = Templates.Gem(CookieIds.Donut);
        gem.SceneObject.SetActive(true);
        var relay = gem.freeTrigger!.GetComponent<CollisionEvent>()!;
        var soda = ColliderOf(f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()!);
        relay.OnTriggerEnter2D(soda);
        Assert.False(gem.IsHeld);

        // a copy's relay calls the copy's gem, not the template's
        var template = Templates.Gem(CookieIds.Donut);
        // Copying has to redirect the relay's target to the copied gem, or this contact would free
        // the template instead.
        var copy = EngineObject.Instantiate(template);
        copy.SceneObject.SetActive(true);
        copy.freeTrigger!.GetComponent<CollisionEvent>()!.OnTriggerEnter2D(soda);
        Assert.False(copy.IsHeld);
        Assert.True(template.IsHeld);

        // Adding a call with an unknown method name is accepted; the name fails only when the
        // relay runs it, and the error then gives the method and the target's type.
        relay.OnEnter.Add(new ColliderCall(gem, "NoSuchMethod"));
        var error = Assert.Throws<InvalidOperationException>(() => relay.OnTriggerEnter2D(soda));
        Assert.Contains("NoSuchMethod(Collider2D)", error.Message);
        Assert.Contains("Gem", error.Message);
    }
}
