/*
 * Drags scripted touches and preset shapes through small dirt tiles and checks the dig paths,
 * outline rings and update marks that result. Finger digging goes through GameArea.Dig, which
 * gathers the touches of a DigOperation into pieces of path and marks the tiles it hits. DigShape
 * digs a spline or polygon into a list of tiles, at once or on demand. Tiles are given as x, y,
 * width and height, and the ring count in Shapes tells whether a channel split a tile, made a hole
 * or left an island.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Terrain;
using static Dunefall.Tests.Terrain.DirtFixture;

namespace Dunefall.Tests.Terrain;

public class DiggingTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Builds the level's dig controller over the given tiles. With useCoroutine the rebuilding is
    /// spread over later frames, which then have to be stepped through the host.
    /// </summary>
    private static GameArea Controller(bool useCoroutine, params DirtArea[] tiles)
    {
        var area = new SceneObject("Level").AddComponent<GameArea>();
        area.TouchRadius = 0.3f;
        area.useCoroutine = useCoroutine;
        area.Initialize(tiles.ToList());
        return area;
    }

    [Fact]
    public void Pieces_close_at_the_sixth_touch_and_the_next_piece_starts_from_it()
    {
        DirtArea tile = Tile(0, 0, 4, 4);
        GameArea area = Controller(false, tile);
        // The path starts with one touch and the loop adds five, so the sixth touch arrives at i =
        // 4. Up to i = 3 the same piece stays current.
        var dig = new DigOperation(new Tool()) { Touches = { new Vector2(1, 1.05f) } };
        DigPath? first = null;
        for (int i = 0; i < 5; i++)
        {
            dig.Touches.Add(new Vector2(1 + 0.2f * i, 1));
            area.Dig(dig);
            first ??= area.CurrentPath;
            if (i < 4) Assert.Same(first, area.CurrentPath);
        }
        Assert.Null(area.CurrentPath);
        // The last touch, at x = 1 + 0.2 * 4 = 1.8, stays behind as the start of the next piece,
        // so the two channels join without a gap.
        Assert.Equal(new[] { new Vector2(1.8f, 1) }, dig.Touches);
        Assert.Equal(6, first!.TouchPath.Count);

        dig.Touches.Add(new Vector2(2, 1));
        area.Dig(dig);
        Assert.NotSame(first, area.CurrentPath);
        // The new piece holds the kept touch at 1.8 and the new one at 2.
        Assert.Equal(2, area.CurrentPath!.TouchPath.Count);
        Assert.Equal(new[] { first, area.CurrentPath }, tile.DigPaths);

        area.EndDig();
        Assert.Null(area.CurrentPath);
    }

    [Fact]
    public void An_error_while_digging_is_logged_and_closes_the_piece()
    {
        using var log = new CaptureLogSink();
        // The null tile makes Dig fail partway. The error must be logged and not reach the caller,
        // and the piece must end as a full one does: no current path and one touch kept.
        GameArea area = Controller(false, Tile(0, 0, 4, 4), null!);
        var dig = new DigOperation(new Tool()) { Touches = { new Vector2(1, 1.05f), new Vector2(1, 1) } };
        area.Dig(dig);
        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("GameArea.Dig "));
        Assert.Null(area.CurrentPath);
        Assert.Single(dig.Touches);
    }

    [Fact]
    public void Undiggable_tiles_ignore_the_finger()
    {
        DirtArea tile = Tile(0, 0, 4, 4);
        tile.IsDiggable = false;
        GameArea area = Controller(false, tile);
        area.Dig(new DigOperation(new Tool()) { Touches = { new Vector2(1, 1.05f), new Vector2(1, 1) } });
        Assert.Empty(tile.DigPaths);
    }

    /// <summary>
    /// Three tiles take four frames: one mesh rebuild in each of frames 1 to 3, then all the
    /// colliders in frame 4.
    /// </summary>
    [Fact]
    public void The_paced_routine_rebuilds_one_tile_per_frame_and_then_all_colliders_together()
    {
        DirtArea[] tiles = { Tile(0, 0, 2, 2), Tile(2, 0, 2, 2), Tile(4, 0, 2, 2) };
        GameArea area = Controller(true, tiles);
        host.Step(3); // the routine is idle
        // The tiles span x from 0 to 2, 2 to 4 and 4 to 6, so the touches at 0.5, 3 and 5.5 reach
        // all three in a single Dig.
        var dig = new DigOperation(new Tool()) { Touches = { new Vector2(0.5f, 1.05f), new Vector2(0.5f, 1), new Vector2(3, 1), new Vector2(5.5f, 1) } };
        area.Dig(dig); // one step marks all three; nothing is rebuilt yet
        Assert.All(tiles, t => Assert.True(t.NeedsAreaUpdate));

        var order = new List<string>();
        for (int frame = 1; frame <= 4; frame++)
        {
            host.Step();
            // Reads a tile's stage from its two marks: "marked" still waits for its mesh, "mesh"
            // has that but waits for its collider, and "done" waits for neither.
            for (int i = 0; i < tiles.Length; i++)
                order.Add($"{frame}:{i}:{(tiles[i].NeedsAreaUpdate ? "marked" : tiles[i].NeedsColliderUpdate ? "mesh" : "done")}");
        }
        Assert.Equal(new[]
        {
            "1:0:mesh", "1:1:marked", "1:2:marked",
            "2:0:mesh", "2:1:mesh", "2:2:marked",
            "3:0:mesh", "3:1:mesh", "3:2:mesh",
            "4:0:done", "4:1:done", "4:2:done",
        }, order);
    }

    [Fact]
    public void Dig_shapes_dig_at_once_unless_manual_and_skip_the_tiles_of_an_excluded_grid()
    {
        DirtArea loose = Tile(0, 0, 4, 4);
        loose.IsDiggable = false;
        var grid = new SceneObject("Grid").AddComponent<DirtInstantiator>();
        DirtArea gridTile = Tile(4, 0, 4, 4);
        grid.Grounds = new List<DirtArea> { gridTile };
        var tiles = new List<DirtArea> { loose, gridTile };

        // Runs level at y = 2 from x = -1 to 9, across both tiles. The grid's tile lies in its
        // way, so only the exclusion can keep that tile whole.
        var spline = new BezierSpline(new[] { new Vector3(-1, 2, 0), new Vector3(3, 2, 0), new Vector3(6, 2, 0), new Vector3(9, 2, 0) });
        DigShape Shape(bool manual)
        {
            var shape = new SceneObject("Shape").AddComponent<DigShape>();
            shape.spline = spline;
            shape.Manual = manual;
            shape.Exclude = grid;
            return shape;
        }

        DigShape manual = Shape(true);
        manual.Initialize(tiles);
        Assert.Empty(loose.DigPaths);
        manual.Dig();
        Assert.Single(loose.DigPaths); // not diggable by the finger, dug by the shape
        // The channel goes right through from side to side and leaves an upper and a lower half.
        Assert.Equal(2, loose.Shapes!.Count);

        // Without the manual flag, Initialize digs by itself. It follows the same spline, so the
        // loose tile gets a second path while the grid's tile keeps its single ring.
        Shape(false).Initialize(tiles);
        Assert.Equal(2, loose.DigPaths.Count);
        Assert.Empty(gridTile.DigPaths);
        Assert.Single(gridTile.Shapes!);
    }

    [Fact]
    public void A_dig_shape_without_a_source_logs_and_digs_nothing()
    {
        using var log = new CaptureLogSink();
        DirtArea tile = Tile(0, 0, 4, 4);
        var shape = new SceneObject("Shape").AddComponent<DigShape>();
        shape.Initialize(new List<DirtArea> { tile });
        Assert.Contains("No source for dig shape", log.Messages(LogLevel.Error));
        Assert.Empty(tile.DigPaths);
    }

    /// <summary>
    /// Counts rings to tell the two results apart. The U gives 2, the tile's outline and the hole;
    /// the closed channel gives 3, because the island it cuts out has a ring of its own.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]   // a U-shaped hole: the dirt inside the U stays joined to the rest
    [InlineData(false, 3)]  // a closed square channel cuts an island out of the middle
    public void Dig_shape_from_a_collider_can_leave_its_last_side_undug(bool excludeLast, int rings)
    {
        DirtArea tile = Tile(0, 0, 4, 4);
        var obj = new SceneObject("Shape");
        var collider = obj.AddComponent<Dunefall.Engine.Physics.PolygonCollider2D>();
        // an open U whose closing side runs along y = 3
        collider.Points = new[] { new Vector2(1, 3), new Vector2(1, 1), new Vector2(3, 1), new Vector2(3, 3) };
        var shape = obj.AddComponent<DigShape>();
        shape.polygon = collider;
        // The channel reaches 0.2 to each side of its line, so it covers 0.8 to 3.2 and stays
        // inside the 4 by 4 tile. If it touched the border, the ring counts would change.
        shape.touchRadius = 0.2f;
        shape.ExcludeLastSegment = excludeLast;
        shape.Initialize(new List<DirtArea> { tile });
        Assert.Equal(rings, tile.Shapes!.Count);
    }

    // A two-point channel has vertices only at its round ends: the middle tile it crosses holds none of them and
    // none of its corners lies in the band, yet it must be dug through like the others.
    [Fact]
    public void A_straight_dig_shape_digs_every_tile_it_crosses()
    {
        DirtArea[] row = { Tile(0, 0, 2, 2), Tile(2, 0, 2, 2), Tile(4, 0, 2, 2), Tile(6, 0, 2, 2) };
        // Spans y from -2 to 0, while the channel covers only 0.7 to 1.3. It checks that a tile
        // next to the channel is left alone.
        DirtArea below = Tile(2, -2, 2, 2);
        var obj = new SceneObject("Channel");
        var collider = obj.AddComponent<Dunefall.Engine.Physics.PolygonCollider2D>();
        collider.Points = new[] { new Vector2(0.5f, 1), new Vector2(7.5f, 1) };
        var shape = obj.AddComponent<DigShape>();
        shape.polygon = collider;
        shape.touchRadius = 0.3f;
        shape.Initialize(row.Append(below).ToList());

        // each crossed tile is cut in two halves: a channel right through it
        Assert.All(row, t => Assert.Single(t.DigPaths));
        // Only the two middle tiles are sure to be cut through. The round ends stop at about x =
        // 0.2 and 7.8, inside the outer tiles, which therefore need only a dig path.
        Assert.Equal(2, row[1].Shapes!.Count);
        Assert.Equal(2, row[2].Shapes!.Count);
        Assert.Empty(below.DigPaths);
    }
}
