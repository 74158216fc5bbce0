/*
 * Checks how a grid of tiles is made from one inactive template, and the backing wall placed
 * behind it. A test sets DirtSource and, where needed, cols and rows, then calls InstantiateDirts,
 * which returns the tiles row by row from the top and also stores them in Grounds. The wall is
 * made in the same call, keeps its shape when tiles are dug, and takes its look from the tiles'
 * materials when FollowGround is called.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Terrain;
using static Dunefall.Tests.Terrain.DirtFixture;

namespace Dunefall.Tests.Terrain;

public class DirtInstantiatorTests
{
    public DirtInstantiatorTests() => _ = new HeadlessHost();

    [Fact]
    public void Grid_is_centred_rows_go_down_and_tiles_are_named_by_column_and_row()
    {
        DirtArea template = Tile(0, 0, 2, 3, initialize: false);
        // The template is switched off and was never initialized; its copies must come out active
        // and drawn all the same.
        template.SceneObject.SetActive(false);
        var parent = new SceneObject("Level");
        var grid = new SceneObject("Grid", parent.Transform).AddComponent<DirtInstantiator>();
        // The grid's height is the top edge of the first row: with tiles 3 high, the rows start at
        // 10 - 3 = 7 and 7 - 3 = 4.
        grid.Transform.Position = new Vector3(0, 10, 0);
        grid.DirtSource = template;

        List<DirtArea> tiles = grid.InstantiateDirts();

        Assert.Same(tiles, grid.Grounds);
        // The height has gone into the tiles, and the grid itself is moved back to zero.
        Assert.Equal(0f, grid.Transform.Position.Y);
        // Four columns of width 2 span 8 units, so centring puts the first left edge at -4.
        Assert.Equal(new[] { -4f, -2f, 0f, 2f, -4f, -2f, 0f, 2f }, tiles.Select(t => t.X));
        Assert.Equal(new[] { 7f, 7f, 7f, 7f, 4f, 4f, 4f, 4f }, tiles.Select(t => t.Y));
        Assert.Equal(new[] { "Dirt 0, 0", "Dirt 1, 0", "Dirt 2, 0", "Dirt 3, 0", "Dirt 0, 1", "Dirt 1, 1", "Dirt 2, 1", "Dirt 3, 1" },
            tiles.Select(t => t.SceneObject.Name));
        Assert.All(tiles.Take(4), t => Assert.Equal(GroundTileAlignment.Top, t.Alignment));
        Assert.All(tiles.Skip(4), t => Assert.Equal(GroundTileAlignment.Bottom, t.Alignment));
        Assert.All(tiles, t =>
        {
            Assert.True(t.SceneObject.ActiveInHierarchy);
            // Tiles become siblings of the grid, not its children.
            Assert.Same(parent, t.SceneObject.Parent);
            Assert.NotNull(MeshOf(t));
        });
        // Each tile needs a mesh of its own, or digging one would change the picture of another.
        Assert.Equal(tiles.Count, tiles.Select(MeshOf).Distinct().Count());
        // The outline is in world position: left edge -4 and margin 0.05, times 40, is -162.
        Assert.Equal(-4 * 40 - 2, tiles[0].minX);
        grid.GetDimensions(out int c, out int r, out _, out _);
        Assert.Equal((4, 2), (c, r));
    }

    [Fact]
    public void Middle_rows_are_marked_and_a_single_row_is_top()
    {
        DirtArea template = Tile(0, 0, 1, 1, initialize: false);
        template.SceneObject.SetActive(false);
        var grid = new SceneObject("Grid").AddComponent<DirtInstantiator>();
        grid.DirtSource = template;
        grid.cols = 1;
        grid.rows = 3;
        Assert.Equal(new[] { GroundTileAlignment.Top, GroundTileAlignment.Middle, GroundTileAlignment.Bottom },
            grid.InstantiateDirts().Select(t => t.Alignment));
        grid.rows = 1;
        // A single row is both first and last, and first wins. The list holds just the new tile,
        // not the three from the earlier call.
        Assert.Equal(GroundTileAlignment.Top, Assert.Single(grid.InstantiateDirts()).Alignment);
    }

    [Fact]
    public void A_backing_wall_covers_the_undug_grid_just_behind_the_slab_and_is_replaced_on_rebuild()
    {
        DirtArea template = Tile(0, 0, 2, 3, initialize: false);
        // Sets the depth of the slab's back, from which the wall's position is measured.
        template.extrudeTo = new Vector3(0, 0, 1.2f);
        template.SceneObject.SetActive(false);
        var parent = new SceneObject("Level");
        var grid = new SceneObject("Grid", parent.Transform).AddComponent<DirtInstantiator>();
        grid.Transform.Position = new Vector3(0, 10, 0);
        grid.DirtSource = template;
        List<DirtArea> tiles = grid.InstantiateDirts();
        // Digs a channel through the bottom edge of the second tile after the wall was made, to
        // show that the wall does not follow.
        tiles[1].UpdateDigPath(Stroke(0.5f, new Vector2(-1, 8), new Vector2(-1, 6)), doUpdateImmediately: true);

        DirtBacking backing = grid.Backing!;
        Assert.Same(parent, backing.SceneObject.Parent);
        // not a background: the world's background material is its sky
        Assert.NotEqual("Background", backing.Tag);
        // Without a collider the wall cannot take part in collisions.
        Assert.Empty(backing.GetComponents<Dunefall.Engine.Physics.Collider2D>());
        var wall = backing.GetComponent<MeshRenderer>()!.Mesh!;
        // The wall is flat, with every vertex at one depth, so FrontArea at that depth measures
        // the whole of it.
        Assert.All(wall.Vertices, v => Assert.Equal(1.2f + backing.gap, v.Z));
        // the 4 × 2 tiles with their 0.05 margins, merged, and not the dug channel: the wall stays whole
        // (the top edge, 10.05, truncates to 401 / 40 on the tiles' integer grid)
        Assert.Equal(8.1 * (401 / 40.0 - 3.95), FrontArea(wall, 1.2f + backing.gap), 2);
        // An undug tile has about 2.1 * 3.1 = 6.5 square units, so a value below 6 proves that the
        // channel was really cut.
        Assert.True(DirtArea(tiles[1]) < 6.0);

        // a world's theme tints the ground after the tiles are made; the wall takes on the tint, until it is
        // given a material of its own
        var wallRenderer = backing.GetComponent<MeshRenderer>()!;
        // Taken before any tint, because the wall's colour is expected to be this one multiplied
        // by the ground's.
        Color plain = wallRenderer.Material!.Color;
        var canyon = new Material("Sand Canyon") { Color = new Color(0.9f, 0.6f, 0.4f) };
        foreach (var t in tiles) t.GetComponentInChildren<MeshRenderer>()!.Material = canyon;
        backing.FollowGround();
        Assert.Equal(plain * canyon.Color, wallRenderer.Material!.Color);
        // the glacier's snow has snow behind it, and sand again has sand
        var sandBehind = wallRenderer.Material.Texture;
        var glacier = new Material("Sand Glacier") { Texture = SandLook.SharedSnowTexture };
        foreach (var t in tiles) t.GetComponentInChildren<MeshRenderer>()!.Material = glacier;
        backing.FollowGround();
        Assert.Same(SandLook.SharedSnowBackingTexture, wallRenderer.Material.Texture);
        foreach (var t in tiles) t.GetComponentInChildren<MeshRenderer>()!.Material = canyon;
        backing.FollowGround();
        Assert.Same(sandBehind, wallRenderer.Material.Texture);
        var swapped = new Material("Other");
        // From here on the wall has a material that FollowGround did not give it. The ground is
        // then changed again, so a wall that still followed would show it.
        wallRenderer.Material = swapped;
        canyon.Color = Color.White;
        tiles[0].GetComponentInChildren<MeshRenderer>()!.Material = new Material("Sand");
        backing.FollowGround();
        // The foreign material keeps its own colour.
        Assert.Equal(Color.White, swapped.Color);

        DirtBacking first = backing;
        grid.InstantiateDirts();
        // A rebuild makes a new wall instead of keeping the old one.
        Assert.NotSame(first, grid.Backing);
        grid.CreateBacking = false;
        grid.InstantiateDirts();
        // With the option off, a rebuild also clears the reference to the earlier wall.
        Assert.Null(grid.Backing);
    }
}
