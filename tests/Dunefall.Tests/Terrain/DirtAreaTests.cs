/*
 * Drives single dirt tiles through their life: the fixture builds a tile on a headless scene, the
 * tests hand it strokes, then read back its integer outline, its rings in Shapes, its mesh and its
 * colliders. UpdateDigPath takes a flag: true cuts at once, false registers the stroke, marks the
 * tile and leaves the cut to UpdateArea. A ground shape has to be set before Initialize, so the
 * tests that use one build the tile with initialize: false.
 */
using System.Numerics;
using Clipper2Lib;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Terrain;
using static Dunefall.Tests.Terrain.DirtFixture;

namespace Dunefall.Tests.Terrain;

public class DirtAreaTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, InlineData rows included, so no case
    /// inherits the host of the one before.
    /// </summary>
    public DirtAreaTests() => _ = new HeadlessHost();

    /// <summary>
    /// Outline units are 40 to a world unit. First row: the left edge is (-1 - 0.25) * 40 = -50 and
    /// the right edge is (-1 + 2 + 0.25) * 40 = 50.
    /// </summary>
    [Theory]
    // margin 0.25: exact; default margin: 4.05 lands just below in float and truncates to 161
    [InlineData(-1f, -3f, 2f, 2f, 0.25f, -50, -130, 50, -30)]
    [InlineData(0f, 0f, 4f, 4f, 0.05f, -2, -2, 161, 161)]
    public void Outline_and_bounds_are_the_rectangle_with_its_margin_truncated(float x, float y, float w, float h, float m, long x0, long y0, long x1, long y1)
    {
        DirtArea tile = Tile(x, y, w, h, margin: new Vector2(m, m));
        Path64 outline = Assert.Single(tile.OriginalShape);
        // Corner order matters here: the ring starts at the lower left, runs counter-clockwise and
        // does not repeat its first point.
        Assert.Equal(new Path64 { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1) }, outline);
        Assert.Equal((x0, x1, y0, y1), (tile.minX, tile.maxX, tile.minY, tile.maxY));
        Assert.Single(tile.Shapes!);
        Assert.Equal(2 * 2 + 4 * 2, MeshOf(tile)!.TriangleCount); // two caps of two triangles, four walls
    }

    [Theory]
    [InlineData(1.55f, true)]  // 62 - 12 <= 50
    [InlineData(1.6f, false)]  // 64 - 12 > 50, although the band would reach far into the tile
    public void Finger_strokes_register_by_their_raw_touches_within_a_fixed_reach(float x, bool registered)
    {
        DirtArea tile = Tile(-1, -3, 2, 2, margin: new Vector2(0.25f, 0.25f));
        // The second touch lies farther right, so the first one alone decides whether the stroke
        // is within reach of the tile's right edge at 50.
        var stroke = Stroke(1f, new Vector2(x, -2), new Vector2(x + 1, -2));
        tile.UpdateDigPath(stroke, false);
        Assert.Equal(registered ? 1 : 0, tile.DigPaths.Count);
        Assert.Equal(registered, tile.NeedsAreaUpdate);
    }

    [Fact]
    public void Registering_the_same_path_again_keeps_one_entry_and_marks_the_tile_again()
    {
        DirtArea tile = Tile(0, 0, 4, 4);
        var stroke = Stroke(0.5f, new Vector2(1, 1));
        tile.UpdateDigPath(stroke, true);
        Assert.False(tile.NeedsAreaUpdate);
        // The same DigPath object gets a longer band, as a stroke does while it is still being
        // drawn; the tile has to notice it without adding a second entry.
        stroke.OffsetPath = Stroke(0.5f, new Vector2(1, 1), new Vector2(3, 1)).OffsetPath;
        tile.UpdateDigPath(stroke, false);
        Assert.Single(tile.DigPaths);
        Assert.True(tile.NeedsAreaUpdate);
        // Called like this, DirtArea is the fixture's area method and not the tile class.
        double before = DirtArea(tile);
        tile.UpdateArea();
        // The disc at (1, 1) is already dug, so growing the stroke by 2 units at a width of 1
        // removes about 2 more square units, well over the 1 asked for.
        Assert.True(DirtArea(tile) < before - 1);
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(1, 1)]
    public void A_stroke_across_the_tile_splits_it_and_each_ring_gets_an_edge_collider_while_there_are_enough(int colliders, int colliding)
    {
        DirtArea tile = Tile(0, 0, 4, 4, edgeColliders: colliders);
        // The stroke starts and ends beyond the tile's margins; if it stopped inside, the two
        // sides would stay joined and form one ring.
        tile.UpdateDigPath(Stroke(0.5f, new Vector2(2, -0.3f), new Vector2(2, 4.3f)), true);
        Assert.Equal(2, tile.Shapes!.Count);
        EdgeCollider2D[] edges = tile.GetComponents<EdgeCollider2D>();
        // With four colliders two stay switched off; with one, the second ring goes without a
        // collider.
        Assert.Equal(colliding, edges.Count(e => e.Enabled));
        for (int i = 0; i < colliding; i++)
        {
            // Rings are handed out in order, so collider i carries ring i.
            Assert.Equal(tile.Shapes[i], edges[i].Points);
            Assert.Equal(edges[i].Points[0], edges[i].Points[^1]); // closed loop
        }
    }

    [Fact]
    public void Polygon_collider_form_takes_one_path_per_ring()
    {
        DirtArea tile = Tile(0, 0, 4, 4, polygonCollider: true);
        tile.UpdateDigPath(Stroke(0.3f, new Vector2(2, 2)), true); // a hole: outer ring and hole ring
        var poly = tile.GetComponent<PolygonCollider2D>()!;
        Assert.Equal(2, tile.Shapes!.Count);
        Assert.Equal(2, poly.PathCount);
        // The hole is passed on as a path of its own, at the same index as in Shapes.
        Assert.Equal(tile.Shapes[1], poly.GetPath(1));
    }

    [Fact]
    public void Digging_the_whole_tile_leaves_an_empty_mesh_no_rings_and_no_colliders()
    {
        DirtArea tile = Tile(0, 0, 1, 1);
        // The disc has radius 2, while the corners of the tile with its margin are only about 0.78
        // from its centre, so nothing is left.
        tile.UpdateDigPath(Stroke(2f, new Vector2(0.5f, 0.5f)), true);
        Assert.Empty(tile.Shapes!);
        Assert.True(MeshOf(tile)!.IsEmpty);
        Assert.Empty(tile.GetComponents<Collider2D>());

        // a later stroke still marks it and finds nothing again
        tile.UpdateDigPath(Stroke(2f, new Vector2(0.2f, 0.5f)), true);
        Assert.Empty(tile.Shapes!);
    }

    [Fact]
    public void Mesh_front_covers_exactly_the_dirt_and_uvs_are_world_positions()
    {
        DirtArea tile = Tile(0, 0, 4, 4);
        // The bent stroke cuts the tile into an upper and a lower piece, and the next one puts a
        // hole in the upper piece, so the mesh has to cope with both.
        tile.UpdateDigPath(Stroke(0.4f, new Vector2(-0.2f, 1), new Vector2(2, 2.5f), new Vector2(4.2f, 1)), true);
        tile.UpdateDigPath(Stroke(0.3f, new Vector2(3, 3.4f)), true);
        var mesh = MeshOf(tile)!;
        // Ring areas are signed, so the hole subtracts itself; the mesh side counts just the
        // triangles at the front depth.
        Assert.Equal(DirtArea(tile), FrontArea(mesh, tile.extrudeFrom.Z), 3);
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Y), mesh.Uv[i]);
    }

    [Fact]
    public void Ground_shape_that_misses_the_tile_logs_the_count_and_leaves_no_mesh()
    {
        using var log = new CaptureLogSink();
        var groundObj = new SceneObject("Ground");
        var collider = groundObj.AddComponent<PolygonCollider2D>();
        // The triangle lies far outside the tile's 0 to 4 square, so the intersection is empty.
        collider.Points = new[] { new Vector2(20, 20), new Vector2(22, 20), new Vector2(22, 22) };
        var ground = groundObj.AddComponent<GroundShape>();
        ground.polygon = collider;
        DirtArea tile = Tile(0, 0, 4, 4, initialize: false);
        tile.SetIntersectionShape(ground);
        tile.Initialize();
        Assert.Contains("Intersection returned 0 shapes. Should have one", log.Messages(LogLevel.Error));
        Assert.Null(tile.Shapes);
        Assert.Null(MeshOf(tile));
        // The failed intersection leaves the four-cornered rectangle in place as the outline.
        Assert.Equal(4, tile.OriginalShape[0].Count);

        // a stroke draws the plain rectangle; the colliders were never fetched
        tile.UpdateDigPath(Stroke(0.3f, new Vector2(1, 1)), true);
        Assert.NotNull(MeshOf(tile));
        Assert.Contains("Not initialized ", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Ground_shape_cuts_the_tile_to_its_band()
    {
        var groundObj = new SceneObject("Ground");
        var collider = groundObj.AddComponent<PolygonCollider2D>();
        collider.Points = new[] { new Vector2(-1, 2), new Vector2(5, 2) };
        var ground = groundObj.AddComponent<GroundShape>();
        ground.polygon = collider;
        // A radius of 1 around the line y = 2 gives the band from y = 1 to y = 3; the line
        // overshoots the tile on both sides, so its round ends fall outside.
        ground.touchRadius = 1f;
        DirtArea tile = Tile(0, 0, 4, 4, initialize: false);
        tile.SetIntersectionShape(ground);
        tile.Initialize();
        Assert.Single(tile.OriginalShape);
        // a band two units high across the tile, still with the rectangle's bounds
        Assert.Equal(4.1 * 2, DirtArea(tile), 1);
        // The cut shape ends near 120, yet maxY is still the rectangle's 161.
        Assert.Equal(161, tile.maxY);
    }
}

