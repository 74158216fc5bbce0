/*
 * Checks the ready-made objects that ObjectTemplates builds by name: that they can be copied and
 * run, that their meshes face the camera, and that a bomb brings down a building or digs a crater.
 * Place turns a name into a live copy in the fixture's level, and the tests then step the host or
 * set the bomb off. InsideDirt answers whether a point still lies in a tile's dirt after digging.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Objects;
using Dunefall.Terrain;
using Dunefall.Tests.Terrain;
using GameRecord = Dunefall.Gameplay.Game;

namespace Dunefall.Tests.Objects;

public class ObjectTemplatesTests
{
    /// <summary>
    /// Activation comes last, so that a copy which starts inactive first runs with its parent and
    /// position already set.
    /// </summary>
    private static SceneObject Place(ObjectFixture f, string template, Vector2 at)
    {
        var t = ObjectTemplates.Create(template);
        var copy = EngineObject.Instantiate(t, f.Level.Transform);
        copy.Transform.Position = new Vector3(at, 0);
        copy.SetActive(true);
        return copy;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_template_builds_copies_and_runs_in_both_modes(bool rescue)
    {
        using var f = new ObjectFixture(rescue, world: 1);
        float x = 0;
        foreach (var name in ObjectTemplates.Names)
        {
            var o = Place(f, name, new Vector2(x, 0));
            // Six units between the copies keep neighbours from touching while they all run in one
            // level.
            x += 6;
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>(true))
            {
                // Inactive children are searched too, so the meshes of hidden world models are
                // checked as well. A normal of −1 in Z points at the camera, which looks along +Z.
                r.Mesh!.Validate();
                Assert.False(r.Mesh.IsEmpty, $"{name}/{r.Name} has an empty mesh");
                Assert.All(r.Mesh.Normals, n => Assert.Equal(-1f, n.Z));
            }
        }
        foreach (var o in f.Level.GetComponentsInChildren<LevelObjectBase>()) o.Initialize(f.Game);
        f.Host.Step(120);
    }

    [Fact]
    public void Unknown_template_names_are_refused_with_the_known_names()
    {
        var e = Assert.Throws<ArgumentException>(() => ObjectTemplates.Create("Bulding"));
        Assert.Contains("\"Bulding\"", e.Message);
        Assert.Contains("Building", e.Message);
    }

    [Fact]
    public void Building_template_shows_its_world_model_and_faces_the_camera()
    {
        using var f = new ObjectFixture(world: 2);
        var building = Place(f, "Building", Vector2.Zero).GetComponent<BuildingObject>()!;
        f.Host.Step();
        var root = building.SceneObject.FindDeep(BuildingObject.ModelRoot)!;
        Assert.Equal([false, false, true], root.Children.Select(c => c.ActiveSelf));
        // triangles run clockwise as the camera sees them
        var mesh = root.Children.Last().GetComponent<MeshRenderer>()!.Mesh!;
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]], b = mesh.Vertices[mesh.Triangles[i + 1]], c = mesh.Vertices[mesh.Triangles[i + 2]];
            // For the clockwise triangle (0,0), (0,1), (1,0) the cross product's Z is 0 × 0 − 1 ×
            // 1 = −1. The small tolerance lets through triangles with no area.
            Assert.True(Vector3.Cross(b - a, c - a).Z <= 1e-6f);
        }
    }

    [Fact]
    public void Bombed_building_template_sinks_below_its_plot()
    {
        using var f = new ObjectFixture();
        var building = Place(f, "Building With Helicopter", new Vector2(0, 0)).GetComponent<BuildingObject>()!;
        var bomb = Place(f, "Bomb", new Vector2(0.5f, 0.3f)).GetComponent<Bomb>()!;
        // The bomb's damage reaches the building within Explode itself: both events are counted
        // before the next step.
        bomb.Initialize(f.Game);
        f.Host.Step();
        var model = building.buildingModel!.Transform;
        var top = model.Position.Y;
        var fire = building.fireParticles!;

        bomb.Explode();
        Assert.Equal(1, f.Count(GameRecord.ObjectDestroyed));
        Assert.Equal(1, f.Count(Bomb.MineExplode));
        f.Host.RunSeconds(0.5f);
        Assert.True(fire.ParticleCount > 0, "the fire shows while it falls");
        f.Host.RunSeconds(1.2f);
        // In the hand-built building the model sinks along Z; in the template the drop of 1.5
        // shows up in world Y, with Z staying at 0.
        Assert.Equal(top - 1.5f, model.Position.Y, 2); // sinks straight down on screen
        Assert.Equal(0f, model.Position.Z, 2);
        f.Host.RunSeconds(5);
        Assert.False(building.buildingModel.ActiveSelf);
    }

    [Fact]
    public void Bomb_template_digs_its_whole_crater_where_the_bomb_was_placed()
    {
        using var f = new ObjectFixture();
        DirtArea tile = DirtFixture.Tile(4, 4, 4, 4);
        var before = DirtFixture.DirtArea(tile);
        var bomb = Place(f, "Bomb", new Vector2(6, 6)).GetComponent<Bomb>()!;
        var outline = bomb.digShape!.polygon!;
        // The polygon collider serves as the crater's outline and is disabled, so the drop can't
        // collide with it.
        Assert.False(outline.Enabled);
        bomb.digShape.Initialize([tile]);
        var drop = f.Drop(DropMaterial.Oil, new Vector2(6, 6.7f));
        drop.GetComponent<Rigidbody2D>()!.GravityScale = 1;
        f.Host.RunSeconds(2f);
        Assert.True(bomb.Exploded);
        var crater = before - DirtFixture.DirtArea(tile);
        // The bare ellipse has an area of π × 1.1 × 0.94 ≈ 3.25 and the grown one π × 1.35 × 1.19
        // ≈ 5.05, so the lower bound of 4.0 fails if the band is left out.
        Assert.InRange(crater, 4.0, 5.6); // the crater's ellipse, 1.1 by 0.94, grown by the 0.25 band
        Assert.False(InsideDirt(tile, new Vector2(6, 6)), "the middle of the crater is dug out too");
        Assert.True(InsideDirt(tile, new Vector2(4.3f, 4.3f)));
    }

    private static bool InsideDirt(DirtArea tile, Vector2 p)
    {
        bool inside = false; // even-odd over every ring of the tile's dirt
        // Counts the edges crossed by a ray running from p towards +X. The strict comparisons on Y
        // count a corner shared by two edges once and skip level edges, so the division never
        // meets zero. A point in a hole crosses the hole's ring and the outer ring, two flips, and
        // comes out as outside.
        foreach (var ring in tile.Shapes!)
            for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
                if ((ring[i].Y > p.Y) != (ring[j].Y > p.Y)
                    && p.X < (ring[j].X - ring[i].X) * (p.Y - ring[i].Y) / (ring[j].Y - ring[i].Y) + ring[i].X)
                    inside = !inside;
        return inside;
    }
}
