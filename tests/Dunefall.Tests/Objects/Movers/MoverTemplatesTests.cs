/*
 * Builds mover templates, instantiates them and checks the copies as live objects in a headless
 * scene. Templates come back inactive, so each copy has to be instantiated and then activated
 * before the host steps. MoverFixture makes the scene rethrow exceptions, so a component that
 * throws during a step fails the test. References collects the transforms that a piece points to,
 * which lets one loop check the wiring of different kinds of piece.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects.Movers;

public class MoverTemplatesTests
{
    [Fact]
    public void Every_template_copies_into_a_running_piece_whose_references_stay_inside_the_copy()
    {
        var f = new MoverFixture();
        foreach (var name in MoverTemplates.Builders.Keys)
        {
            var template = MoverTemplates.Create(name);
            Assert.False(template.ActiveSelf);
            var copy = EngineObject.Instantiate(template);
            copy.SetActive(true);
            f.Host.Step(3);
            Assert.True(copy, name);
            foreach (var r in copy.GetComponentsInChildren<MeshRenderer>())
            {
                r.Mesh!.Validate();
                Assert.False(r.Mesh.IsEmpty, $"{name}/{r.Name}");
                Assert.True(r.Mesh.Normals.Length == r.Mesh.VertexCount);
            }
            // A reference that still pointed at the template's own child would fail here, because
            // that child does not sit below the copy.
            foreach (var t in References(copy))
                Assert.True(t.IsChildOf(copy.Transform), $"{name}: a reference points outside the copy");
        }
    }

    /// <summary>
    /// Looks for each known component in turn and yields what it refers to, so a piece with none of
    /// them yields nothing and passes the check.
    /// </summary>
    private static IEnumerable<Transform> References(SceneObject o)
    {
        if (o.GetComponent<Cannon>() is { } c) yield return c.barrel!;
        if (o.GetComponent<TeleportIn>() is { } t) foreach (var e in t.teleportOuts) yield return e;
        if (o.GetComponentInChildren<AutoPlatform>() is { } a)
        {
            yield return a.start!; yield return a.end!; yield return a.gear!; yield return a.targetJoint!.Transform;
        }
        if (o.GetComponent<Brick>() is { } b) yield return b.hitsLeftText!.Transform;
    }

    [Fact]
    public void Unknown_template_names_are_refused_with_the_known_ones_listed()
    {
        // The name is misspelt with a single n, so it matches no key.
        var e = Assert.Throws<ArgumentException>(() => MoverTemplates.Create("Canon"));
        Assert.Contains("'Canon'", e.Message);
        Assert.Contains(MoverTemplates.CannonName, e.Message);
        var seen = new List<string>();
        MoverTemplates.RegisterAll((n, _) => seen.Add(n));
        // Both sides are sorted because registration order does not matter, while a missing or
        // doubled name still shows.
        Assert.Equal(MoverTemplates.Builders.Keys.OrderBy(k => k), seen.OrderBy(k => k));
    }

    [Fact]
    public void A_placed_cannon_catches_a_falling_drop_in_its_funnel_and_fires_it_along_its_barrel()
    {
        var f = new MoverFixture();
        var cannon = EngineObject.Instantiate(MoverTemplates.Create(MoverTemplates.CannonName));
        cannon.Transform.Position = new Vector3(0, 0, 0);
        cannon.GetComponent<Cannon>()!.barrel!.LocalEulerAngles = new Vector3(0, 0, 45);
        cannon.SetActive(true);
        var drop = MoverFixture.Drop(new Vector2(0, 1.2f));

        // Being caught shows as the drop's object going inactive, and being fired as it coming
        // back.
        Assert.True(f.Host.RunUntil(() => !drop.SceneObject.ActiveSelf, 200), "not caught");
        Assert.True(f.Host.RunUntil(() => drop.SceneObject.ActiveSelf, 50), "not fired");
        // the impulse adds to the speed the drop fell in with: x carries it alone
        var v = drop.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.True(v.X > 5f && v.Y > 0f, $"velocity {v}");
    }

    [Fact]
    public void A_placed_brick_shows_its_hits_and_a_placed_platform_starts_at_its_start()
    {
        var f = new MoverFixture();
        var brick = EngineObject.Instantiate(MoverTemplates.Create(MoverTemplates.BrickName));
        brick.SetActive(true);
        var auto = EngineObject.Instantiate(MoverTemplates.Create(MoverTemplates.AutoPlatformName));
        auto.Transform.Position = new Vector3(3, -2, 0);
        auto.SetActive(true);
        f.Host.Step();
        Assert.Equal("3", brick.GetComponentInChildren<TextMesh>()!.Text);
        var deck = auto.GetComponentInChildren<AutoPlatform>()!;
        // One step has already run, so the deck may have left its start by a little.
        Assert.True(Vector3.Distance(new Vector3(3, -2, 0), deck.Transform.Position) < 0.15f, $"deck at {deck.Transform.Position}");
        f.Host.RunSeconds(2.5f); // half a cycle at 0.2 per second: the deck rises towards its end
        // The platform was placed at y -2, so passing -1.2 means the deck has climbed more than
        // 0.8.
        Assert.True(deck.Transform.Position.Y > -1.2f, $"deck at {deck.Transform.Position} target {deck.targetJoint!.Target} move {deck.movePosition} body {deck.GetComponent<Rigidbody2D>()!.BodyType} awake {deck.GetComponent<Rigidbody2D>()!.IsAwake} v {deck.GetComponent<Rigidbody2D>()!.Velocity}");
    }
}
