/*
 * Checks the rules for two drops in contact by calling the emitters' HandleContact directly. No
 * physics step is involved, so a test decides which side reports first. Each DropFixture supplies
 * the emitters and records the drops, events and soda drops that the assertions read. The table
 * test covers pairs in both orders, and the others cover a missing template, a third drop and a
 * contact without a drop.
 */
using System.Numerics;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects;

public class ReactionTests
{
    // a, b: the two drops in contact. Data: event keys and which drop they name. After: material and active flag
    // of a and b; made: material of the new drop, or null.
    public static TheoryData<DropMaterial, DropMaterial, string?, string, DropMaterial, bool, DropMaterial, bool, DropMaterial?> Table => new()
    {
        { DropMaterial.Water, DropMaterial.Oil, "WaterToOil", "oilDrop=b waterDrop=a emitter=E", DropMaterial.Oil, false, DropMaterial.Oil, true, DropMaterial.Oil },
        { DropMaterial.Lava, DropMaterial.Water, "WaterPutOutLava", "waterDrop=b lavaDrop=a emitter=E", DropMaterial.Any, false, DropMaterial.Any, false, null },
        { DropMaterial.Acid, DropMaterial.Water, "AcidToWater", "acidDrop=a waterDrop=b emitter=E", DropMaterial.Water, false, DropMaterial.Water, true, DropMaterial.Water },
        { DropMaterial.Lava, DropMaterial.Acid, "LavaToAcid", "acidDrop=b lavaDrop=a emitter=E", DropMaterial.Acid, false, DropMaterial.Acid, true, DropMaterial.Acid },
        { DropMaterial.Oil, DropMaterial.Acid, null, "", DropMaterial.Acid, false, DropMaterial.Acid, true, null },
        { DropMaterial.Oil, DropMaterial.Lava, "OilBurn", "oilDrop=a emitter=E", DropMaterial.Lava, false, DropMaterial.Lava, true, DropMaterial.Lava },
        { DropMaterial.Oil, DropMaterial.Stuff, null, "", DropMaterial.Oil, true, DropMaterial.Stuff, true, null },
        { DropMaterial.Lava, DropMaterial.Stuff, null, "", DropMaterial.Lava, true, DropMaterial.Stuff, true, null },
        { DropMaterial.Water, DropMaterial.Water, null, "", DropMaterial.Water, true, DropMaterial.Water, true, null },
        { DropMaterial.Oil, DropMaterial.Oil, null, "", DropMaterial.Oil, true, DropMaterial.Oil, true, null },
    };

    /// <summary>
    /// In the first row a is water and b is oil: a turns to oil and goes inactive, b stays as it
    /// was, one new oil drop appears and a single WaterToOil event fires.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_pair_reacts_once_whichever_side_reports_the_contact_first(
        DropMaterial ma, DropMaterial mb, string? eventType, string data,
        DropMaterial aAfter, bool aActive, DropMaterial bAfter, bool bActive, DropMaterial? made)
    {
        // A reaction uses drops up, so each order gets a fresh fixture.
        foreach (var aSideFirst in new[] { true, false })
        {
            using var f = new DropFixture();
            var emitterA = f.MakeEmitter(ma, new Vector3(-1, 0, 0));
            var emitterB = f.MakeEmitter(mb, new Vector3(1, 0, 0));
            var a = emitterA.Emit()!;
            var b = emitterB.Emit()!;
            // Counted after both emissions, so the difference is the reaction's doing. Used-up
            // drops stay in this count: water on oil deactivates one drop and adds one, and the
            // row still expects a rise of 1.
            var before = f.Drops().Count;
            // Clears whatever the emissions recorded, so that only a replacement drop is counted
            // below.
            f.SodaDrops.Clear();

            // the handling emitter is the one whose drop reported first; the same contact then comes from the other side
            var handler = aSideFirst ? emitterA : emitterB;
            // The second call must change nothing. In the reacting rows both drops hold the same
            // material by then, for example oil and oil, or Any and Any.
            if (aSideFirst) { emitterA.HandleContact(a, b); emitterB.HandleContact(b, a); }
            else { emitterB.HandleContact(b, a); emitterA.HandleContact(a, b); }

            Assert.Equal(aAfter, a.DropMaterial);
            Assert.Equal(aActive, a.SceneObject.ActiveSelf);
            Assert.Equal(bAfter, b.DropMaterial);
            Assert.Equal(bActive, b.SceneObject.ActiveSelf);

            var newDrops = f.Drops().Count - before;
            Assert.Equal(made is null ? 0 : 1, newDrops);
            if (made is { } m)
            {
                // New drops are appended, so the last one is the replacement.
                var fresh = f.Drops()[^1];
                Assert.Equal(m, fresh.DropMaterial);
                Assert.True(fresh.SceneObject.ActiveInHierarchy);
                // The replacement belongs to the emitter that handled the contact first, even when
                // the used-up drop came from the other one.
                Assert.Same(handler, fresh.SourceEmitter);
                // In the rows that make a drop, a is the one used up, and the new drop takes its
                // place with z flattened to 0. The drops start at x -1 and 1, so a mix-up would
                // show.
                Assert.Equal(a.Transform.Position with { Z = 0 }, fresh.Transform.Position);
                Assert.Equal(m == DropMaterial.Oil ? 1 : 0, f.SodaDrops.Count);
            }

            // Goes on to the other order instead of ending the test. Soda on acid lands here too,
            // since it dissolves without an event.
            if (eventType is null) { Assert.Empty(f.Events); continue; }
            var e = Assert.Single(f.Events);
            Assert.Equal(eventType, e.Type);
            Assert.Null(GameEventCatalogue.Check(e));
            // Splits "oilDrop=b waterDrop=a emitter=E" into pairs: a and b stand for the drops and
            // anything else for the handling emitter. The drop roles follow the material,
            // whichever side reported.
            foreach (var pair in data.Split(' '))
            {
                var (key, who) = (pair.Split('=')[0], pair.Split('=')[1]);
                object expected = who switch { "a" => a, "b" => b, _ => handler };
                Assert.Same(expected, e.Data[key]);
            }
        }
    }

    [Fact]
    public void A_missing_replacement_template_changes_the_material_and_fires_but_leaves_the_drop_in_play()
    {
        using var f = new DropFixture();
        var waterEmitter = f.MakeEmitter(DropMaterial.Water, Vector3.Zero);
        var oilEmitter = f.MakeEmitter(DropMaterial.Oil, Vector3.One);
        var water = waterEmitter.Emit()!;
        var oil = oilEmitter.Emit()!;
        // The template is cleared on the water emitter because that is the one handling the
        // contact.
        waterEmitter.oilDrop = null;
        var before = f.Drops().Count;

        waterEmitter.HandleContact(water, oil);

        Assert.Equal(DropMaterial.Oil, water.DropMaterial);
        Assert.True(water.SceneObject.ActiveSelf);
        Assert.True(oil.SceneObject.ActiveSelf);
        Assert.Equal(before, f.Drops().Count);
        Assert.Equal("WaterToOil", Assert.Single(f.Events).Type);
    }

    // Soda touching acid and lava in the same physics step: once one reaction has used it up, the contact the
    // physics still reports from the other live drop's side must not make it react again.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drop_used_up_in_this_step_does_not_react_with_a_third_drop(bool acidFirst)
    {
        using var f = new DropFixture();
        var acidEmitter = f.MakeEmitter(DropMaterial.Acid, new Vector3(-1, 0, 0));
        var lavaEmitter = f.MakeEmitter(DropMaterial.Lava, new Vector3(1, 0, 0));
        var soda = f.MakeEmitter(DropMaterial.Oil, Vector3.Zero).Emit()!;
        var acid = acidEmitter.Emit()!;
        var lava = lavaEmitter.Emit()!;
        var before = f.Drops().Count;

        // Judged by material alone, the second contact would react: dissolved soda has become
        // acid, and lava against acid is the LavaToAcid pair. The unchanged materials checked
        // below rule that out.
        if (acidFirst) { acidEmitter.HandleContact(acid, soda); lavaEmitter.HandleContact(lava, soda); }
        else { lavaEmitter.HandleContact(lava, soda); acidEmitter.HandleContact(acid, soda); }

        Assert.False(soda.SceneObject.ActiveSelf);
        Assert.True(acid.SceneObject.ActiveSelf);
        Assert.Equal(DropMaterial.Acid, acid.DropMaterial);
        Assert.True(lava.SceneObject.ActiveSelf);
        Assert.Equal(DropMaterial.Lava, lava.DropMaterial);
        // dissolved: nothing new; burnt: the one lava drop that took the soda's place
        Assert.Equal(acidFirst ? before : before + 1, f.Drops().Count);
        Assert.Equal(acidFirst ? [] : ["OilBurn"], f.Events.Select(e => e.Type).ToArray());
    }

    [Fact]
    public void Contacts_with_bodies_that_are_no_drops_are_ignored()
    {
        using var f = new DropFixture();
        var emitter = f.MakeEmitter(DropMaterial.Lava, Vector3.Zero);
        var lava = emitter.Emit()!;
        // Null stands for a contact whose other body carries no drop.
        emitter.HandleContact(lava, null);
        Assert.Equal(DropMaterial.Lava, lava.DropMaterial);
        Assert.True(lava.SceneObject.ActiveSelf);
        Assert.Empty(f.Events);
    }
}
