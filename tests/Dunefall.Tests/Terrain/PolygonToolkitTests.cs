/*
 * Checks the conversions between world-space vectors and the clipper's integer points, where one
 * world unit is 40 integer units, and the polygon operations built on them. The conversion tests
 * come first, then outlines taken from colliders and splines, then offsetting, boolean operations,
 * point tests and the enum mapping. Each test builds its own input, so the order they run in does
 * not matter. Expected areas are worked out by hand from simple rectangles and discs, and compared
 * through Math.Abs because the sign of Clipper.Area depends on winding.
 */
using System.Numerics;
using Clipper2Lib;
using Dunefall.Terrain;
using EndType = Dunefall.Terrain.EndType;
using JoinType = Dunefall.Terrain.JoinType;

namespace Dunefall.Tests.Terrain;

public class PolygonToolkitTests
{
    /// <summary>
    /// Gives four corners with no repeated closing point. With x0 &lt; x1 and y0 &lt; y1 the
    /// winding is the same for all rectangles, so one placed inside another is not marked as a hole
    /// by its direction; only the fill rule can make it one.
    /// </summary>
    private static Path64 Rect(long x0, long y0, long x1, long y1) =>
        new() { new Point64(x0, y0), new Point64(x1, y0), new Point64(x1, y1), new Point64(x0, y1) };

    /// <summary>
    /// Each coordinate is multiplied by 40 and its fraction dropped: 0.3 gives 12, and -0.99 gives
    /// -39.6, which becomes -39. Rounding down would give -40 there and -1 for -0.01.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -0.3f, 12, -12)]
    [InlineData(0.024f, 0f, 0, 0)]      // 0.96 truncates, never rounds
    [InlineData(2.5f, 1f, 100, 40)]
    [InlineData(-0.01f, 0f, 0, 0)]      // toward zero, not down
    [InlineData(-0.99f, 0.9999999f, -39, 39)] // 39.999996 truncates to 39
    public void ToIntPoint_scales_and_truncates_toward_zero(float x, float y, long ex, long ey)
    {
        Assert.Equal(new Point64(ex, ey), PolygonExtensions.ToIntPoint(x, y));
        Assert.Equal(new Point64(ex, ey), new Vector2(x, y).ToIntPoint());
    }

    [Fact]
    public void ToVector2_divides_in_float()
    {
        // 13 / 40 is 0.325 and -7 / 40 is -0.175. The comparison is exact, so a result that
        // differs in the last float bit, as multiplying by an inexact 0.025 may produce, can fail.
        Assert.Equal(new Vector2(0.325f, -0.175f), new Point64(13, -7).ToVector2());
    }

    [Fact]
    public void Rings_are_closed_on_the_way_out_and_kept_as_given_on_the_way_in()
    {
        // Three corners come back as four points, the last repeating the first, with 40 units
        // turned into 1 and 80 into 2. The count taken afterwards shows that the closing point
        // goes into the new list and not into the source path.
        var triangle = new Path64 { new(0, 0), new(40, 0), new(0, 80) };
        List<Vector2> ring = triangle.ToVector2s();
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 2), new Vector2(0, 0) }, ring);
        Assert.Equal(3, triangle.Count);

        // The closing point is not stripped on the way back, so a round trip turns a three-point
        // path into a four-point one. Code that compares counts before and after has to allow for
        // that.
        Path64 back = ring.ToClipperPoly();
        Assert.Equal(4, back.Count);
        Assert.Equal(back[0], back[3]);

        Paths64 shape = new List<List<Vector2>> { ring, ring }.ToClipperPolys();
        Assert.Equal(2, shape.Count);
        Assert.All(shape, p => Assert.Equal(4, p.Count));
    }

    [Fact]
    public void Empty_polygon_has_no_ring()
    {
        // Closing a ring repeats its first point, and an empty path has none, so the conversion
        // refuses it instead of returning an empty ring.
        var ex = Assert.Throws<ArgumentException>(() => new Path64().ToVector2s());
        Assert.Contains("empty polygon", ex.Message);
    }

    [Fact]
    public void ToVector2Shapes_into_reuses_ring_lists_and_drops_extra_ones()
    {
        // Three target lists meet two rings: the first list holds a stale point, the second is
        // empty and the third is surplus.
        var into = new List<List<Vector2>> { new() { Vector2.One }, new(), new() };
        List<Vector2> first = into[0];
        var shape = new Paths64 { Rect(0, 0, 40, 40), Rect(80, 0, 120, 40) };

        shape.ToVector2Shapes(into);

        Assert.Equal(2, into.Count);
        Assert.Same(first, into[0]);
        // Four corners and the closing point make 5; a count of 6 would mean the stale point had
        // survived the reuse.
        Assert.Equal(5, into[0].Count);
        // Index 2 is the far corner of the second rectangle: (120, 40) / 40 = (3, 1).
        Assert.Equal(new Vector2(3, 1), into[1][2]);
        Assert.Equal(shape.ToVector2Shapes().SelectMany(r => r), into.SelectMany(r => r));
    }

    /// <summary>
    /// The columns are local point, collider offset, position, angle in degrees, scale and expected
    /// integer point. Unequal scales expose a wrong order: scaling the first case before turning it
    /// would end at (10, 2), or (400, 80), instead of (400, 40). The third case has a z of 5 that
    /// must leave the result alone. In the last, the offset joins the point before the turn, (1, 0)
    /// → (0, 1); added afterwards it would give (20, 20).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector3, float, Vector2, Point64> ColliderCases => new()
    {
        // rotated first, then scaled per axis: (1,0) → (0,1) → (0,1) → (10,1)
        { new Vector2(1, 0), Vector2.Zero, new Vector3(10, 0, 0), 90f, new Vector2(2, 1), new Point64(400, 40) },
        // (0,1) → (-1,0) → (-2,0)
        { new Vector2(0, 1), Vector2.Zero, Vector3.Zero, 90f, new Vector2(2, 1), new Point64(-80, 0) },
        { new Vector2(1, 1), Vector2.Zero, new Vector3(0, 0, 5), 0f, new Vector2(2, 3), new Point64(80, 120) },
        // the collider's offset is part of its local outline
        { new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector3.Zero, 90f, Vector2.One, new Point64(0, 40) },
    };

    [Theory]
    [MemberData(nameof(ColliderCases))]
    public void Collider_outline_rotates_then_scales_then_moves_and_closes(Vector2 local, Vector2 offset, Vector3 position, float angle, Vector2 scale, Point64 expected)
    {
        // The second point only gives the outline a different middle entry, so that index 2 is
        // recognisable as the repeated first point.
        var points = new[] { local, new Vector2(7, 7) };
        Path64 outline = PolygonExtensions.GetPolyPoints(points, offset, position, angle, scale);

        Assert.Equal(3, outline.Count);
        Assert.Equal(expected, outline[0]);
        Assert.Equal(expected, outline[2]);
    }

    [Fact]
    public void Collider_outline_takes_the_first_path_and_refuses_an_empty_one()
    {
        // The lone point (9, 9) in the second path must leave no trace in the outline. The first
        // path's three points come back scaled by 40 and closed with a copy of the first.
        var paths = new[] { new[] { new Vector2(1, 0), new Vector2(0, 1), Vector2.Zero }, new[] { new Vector2(9, 9) } };
        Path64 outline = PolygonExtensions.GetPolyPoints(paths, Vector2.Zero, Vector3.Zero, 0f, Vector2.One);
        Assert.Equal(new Path64 { new(40, 0), new(0, 40), new(0, 0), new(40, 0) }, outline);

        // An outline without points cannot be closed either, so the collider overload throws as
        // the ring conversion does.
        var ex = Assert.Throws<ArgumentException>(() =>
            PolygonExtensions.GetPolyPoints(Array.Empty<Vector2>(), Vector2.Zero, Vector3.Zero, 0f, Vector2.One));
        Assert.Contains("no points", ex.Message);
    }

    private static BezierSpline StraightSpline() =>
        new(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) });

    [Fact]
    public void Spline_outline_samples_below_one_and_stays_open()
    {
        // evenly spaced control points on a line: the curve runs at constant speed, x = 3t
        Path64 outline = PolygonExtensions.GetPolyPoints(StraightSpline(), 0.25f);
        // A step of 0.25 samples t = 0, 0.25, 0.5 and 0.75, so x is 0, 0.75, 1.5 and 2.25 before
        // scaling. The end at t = 1, which would be (120, 0), is left out, and the first point is
        // not repeated.
        Assert.Equal(new Path64 { new(0, 0), new(30, 0), new(60, 0), new(90, 0) }, outline);

        // A step of zero would never advance t towards 1. NaN needs its own case because
        // comparisons such as step <= 0 are false for it and would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => PolygonExtensions.GetPolyPoints(StraightSpline(), 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => PolygonExtensions.GetPolyPoints(StraightSpline(), float.NaN));
    }

    // Content gives a spline its control points by name; a count that is not three per curve and one is refused.
    [Fact]
    public void Spline_control_points_from_content_are_checked()
    {
        // Four points make one curve and seven make two, since neighbouring curves share an end
        // point. Five fit neither.
        var spline = new BezierSpline { ControlPoints = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)] };
        AssertClose(new Vector3(1.5f, 0, 0), spline.GetPoint(0.5f));
        var ex = Assert.Throws<ArgumentException>(() => spline.ControlPoints = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)]);
        Assert.Contains("not 5", ex.Message);
        // The spline still ends at x = 3 after the refused assignment, so the count is checked
        // before the stored points are replaced.
        AssertClose(new Vector3(3, 0, 0), spline.GetPoint(1f));
    }

    [Fact]
    public void Spline_point_is_spread_over_curves_by_index_and_placed_in_world()
    {
        // Seven points form two curves that share the point at index 3.
        var pts = new[]
        {
            new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0), new Vector3(3, 0, 0),
            new Vector3(4, 2, 0), new Vector3(8, 2, 0), new Vector3(6, 6, 1),
        };
        var spline = new BezierSpline(pts) { LocalToWorldMatrix = Matrix4x4.CreateTranslation(5, 0, 0) };
        var shift = new Vector3(5, 0, 0);
        Assert.Equal(2, spline.CurveCount);

        // Over two curves, 0.75 becomes 1.5: the curve at index 1, halfway along. A cubic Bezier
        // at one half weighs its four control points 1, 3, 3, 1 over 8.
        Vector3 mid = (pts[3] + 3 * pts[4] + 3 * pts[5] + pts[6]) / 8f;
        AssertClose(mid + shift, spline.GetPoint(0.75f));
        AssertClose(pts[6] + shift, spline.GetPoint(1f));
        // Parameters past either end are clamped, so 1.2 gives the last point and -0.5 the first,
        // not an extrapolated position.
        AssertClose(pts[6] + shift, spline.GetPoint(1.2f));
        AssertClose(pts[0] + shift, spline.GetPoint(-0.5f));
        AssertClose(pts[3] + shift, spline.GetPoint(0.5f));

        // The constructor takes three points without complaint and the failure comes only when a
        // point is asked for, unlike the ControlPoints setter, which refuses a bad count at once.
        var tooShort = new BezierSpline(new[] { Vector3.Zero, Vector3.One, Vector3.UnitX });
        Assert.Throws<InvalidOperationException>(() => tooShort.GetPoint(0.5f));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Projects p onto the line through a and b and clamps the position to the segment, so a point
    /// beyond an end is measured to that end. This makes round caps lie at the same distance as
    /// straight sides. The two ends must differ, because a zero-length segment divides zero by
    /// zero.
    /// </summary>
    private static double DistanceToSegment(Point64 p, Point64 a, Point64 b)
    {
        double dx = b.X - a.X, dy = b.Y - a.Y;
        double t = Math.Clamp(((p.X - a.X) * dx + (p.Y - a.Y) * dy) / (dx * dx + dy * dy), 0, 1);
        double x = a.X + t * dx - p.X, y = a.Y + t * dy - p.Y;
        return Math.Sqrt(x * x + y * y);
    }

    [Fact]
    public void Open_touch_path_offsets_to_a_round_capped_band()
    {
        var a = new Point64(0, 0);
        var b = new Point64(400, 0);
        // The offset is given in integer units: 160 on each side is 4 world units.
        Paths64 band = PolygonMath.CreateOffsetShape(new Path64 { a, b }, 160f, JoinType.jtRound, EndType.etOpenRound);

        Path64 outline = Assert.Single(band);
        // The range around 160 leaves room for outline points being rounded to whole units.
        Assert.All(outline, p => Assert.InRange(DistanceToSegment(p, a, b), 158.5, 161.0));
        Assert.Equal(160, outline.Max(p => p.Y));
        Assert.Equal(-160, outline.Min(p => p.Y));
        Assert.InRange(outline.Min(p => p.X), -161, -159);
        Assert.InRange(outline.Max(p => p.X), 559, 561);
        // rectangle plus the two half-disc ends
        Assert.InRange(Math.Abs(Clipper.Area(outline)), 0.99 * (400 * 320 + Math.PI * 160 * 160), 1.0 * (400 * 320 + Math.PI * 160 * 160));
    }

    [Fact]
    public void Single_touch_offsets_to_a_disc()
    {
        // A path of one point has no direction to follow, so its two round ends meet as a full
        // disc of radius 160, about 80425 in area.
        Paths64 disc = PolygonMath.CreateOffsetShape(new Path64 { new(40, 40) }, 160f, JoinType.jtRound, EndType.etOpenRound);
        Assert.InRange(Math.Abs(Clipper.Area(Assert.Single(disc))), 0.99 * Math.PI * 160 * 160, Math.PI * 160 * 160);
    }

    /// <summary>
    /// The side is 400, so 40 outward gives 480 and 40 inward gives 320. Round joins add four
    /// strips of 400 by 40 and four quarter discs that make one full disc.
    /// </summary>
    [Theory]
    [InlineData(JoinType.jtMiter, 40f, 480.0 * 480.0)]
    [InlineData(JoinType.jtSquare, 40f, 480.0 * 480.0)]  // right angles: the square corner reaches the miter
    [InlineData(JoinType.jtMiter, -40f, 320.0 * 320.0)]
    [InlineData(JoinType.jtRound, 40f, 400.0 * 400.0 + 4 * 400 * 40 + Math.PI * 40 * 40)]
    public void Closed_outline_offsets_grow_or_shrink_it(JoinType join, float delta, double expectedArea)
    {
        Paths64 grown = PolygonMath.CreateOffsetShape(Rect(0, 0, 400, 400), delta, join, EndType.etClosedPolygon);
        // The tolerance is tight enough to tell the joins apart: round corners give about 229027,
        // just below the 229248 that the miter case accepts at least.
        Assert.InRange(Math.Abs(Clipper.Area(Assert.Single(grown))), expectedArea * 0.995, expectedArea * 1.001);
    }

    [Fact]
    public void Offset_vectors_lie_in_the_xz_plane_unscaled()
    {
        var pts = new Path64 { new(0, 0), new(400, 0) };
        List<List<Vector3>> vectors = PolygonMath.CreateOffsetShapeVectors(pts, 160f, JoinType.jtRound, EndType.etOpenRound);
        Path64 ints = PolygonMath.CreateOffsetShape(pts, 160f, JoinType.jtRound, EndType.etOpenRound)[0];

        List<Vector3> ring = Assert.Single(vectors);
        // X goes to x and Y to z with height 0, and the numbers stay in integer units; nothing is
        // divided by 40 here.
        Assert.Equal(ints.Select(p => new Vector3(p.X, 0, p.Y)), ring);
        // The height is dropped and the rest truncated toward zero without scaling, so 2.9 becomes
        // 2 and -3.7 becomes -3. This differs from the two-component conversion, which multiplies
        // by 40.
        Assert.Equal(new Point64(2, -3), PolygonMath.ToIntPoint(new Vector3(2.9f, 5f, -3.7f)));
        Assert.Equal(new Vector3(3, 0, -4), PolygonMath.ToVector3(new Point64(3, -4)));
    }

    [Fact]
    public void Substract_and_intersect_use_even_odd_for_both_sides()
    {
        var tile = new Paths64 { Rect(0, 0, 100, 100) };
        // two overlapping cuts: even-odd leaves their overlap in place
        var cuts = new Paths64 { Rect(10, 10, 60, 60), Rect(40, 40, 90, 90) };

        // The first argument is the cutter and the second the shape being cut. The cuts overlap in
        // a 20 by 20 square, which even-odd counts as outside, so 4200 is removed and 5800
        // remains; a non-zero fill would remove 4600.
        Assert.Equal(10000 - (2500 + 2500 - 2 * 400), Math.Abs(Clipper.Area(PolygonMath.Substract(cuts, tile))));
        Assert.Equal(2500 + 2500 - 2 * 400, Math.Abs(Clipper.Area(PolygonMath.Intersect(cuts, tile))));

        // a subject ring with a hole counts its hole as outside
        var frame = new Paths64 { Rect(0, 0, 100, 100), Rect(25, 25, 75, 75) };
        // Of the 50 by 50 square, the quarter from 25 to 50 falls in the hole, leaving 1875. Both
        // rings of the frame wind the same way, so a non-zero fill would ignore the hole and give
        // 2500.
        Assert.Equal(2500 - 25 * 25, Math.Abs(Clipper.Area(PolygonMath.Intersect(new Paths64 { Rect(0, 0, 50, 50) }, frame))));
    }

    [Fact]
    public void Boolean_edge_results_are_empty_shapes_and_inputs_stay_untouched()
    {
        var tile = new Paths64 { Rect(0, 0, 100, 100) };
        var cover = new Paths64 { Rect(-10, -10, 110, 110) };
        var far = new Paths64 { Rect(500, 500, 600, 600) };

        // Nothing left over is reported as an empty collection and not as null, so callers can
        // loop over the result directly.
        Assert.Empty(PolygonMath.Substract(cover, tile));
        Assert.Empty(PolygonMath.Intersect(far, tile));
        Assert.Equal(Rect(0, 0, 100, 100), tile[0]);
        Assert.Equal(Rect(-10, -10, 110, 110), cover[0]);
    }

    [Fact]
    public void Point_in_polygon_reports_outside_as_zero()
    {
        Path64 square = Rect(0, 0, 100, 100);
        // The result is 0 outside, 1 inside and -1 on the edge. Clipper2's own enum uses 0 for a
        // point on the edge, so its values cannot simply be cast.
        Assert.Equal(0, PolygonMath.PointInPolygon(new Point64(150, 50), square));
        Assert.Equal(1, PolygonMath.PointInPolygon(new Point64(50, 50), square));
        Assert.Equal(-1, PolygonMath.PointInPolygon(new Point64(100, 50), square));
    }

    [Fact]
    public void Stored_join_and_end_numbers_map_onto_the_clipper()
    {
        // The numeric values are pinned apart from the name mapping below: reordering the members
        // would leave that mapping correct but change what a stored number means.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { JoinType.jtSquare, JoinType.jtRound, JoinType.jtMiter }.Select(j => (int)j));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 },
            new[] { EndType.etClosedPolygon, EndType.etClosedLine, EndType.etOpenButt, EndType.etOpenSquare, EndType.etOpenRound }.Select(e => (int)e));

        Assert.Equal(Clipper2Lib.JoinType.Round, JoinType.jtRound.ToClipper());
        Assert.Equal(Clipper2Lib.JoinType.Square, JoinType.jtSquare.ToClipper());
        Assert.Equal(Clipper2Lib.JoinType.Miter, JoinType.jtMiter.ToClipper());
        Assert.Equal(Clipper2Lib.EndType.Polygon, EndType.etClosedPolygon.ToClipper());
        Assert.Equal(Clipper2Lib.EndType.Joined, EndType.etClosedLine.ToClipper());
        Assert.Equal(Clipper2Lib.EndType.Butt, EndType.etOpenButt.ToClipper());
        Assert.Equal(Clipper2Lib.EndType.Square, EndType.etOpenSquare.ToClipper());
        Assert.Equal(Clipper2Lib.EndType.Round, EndType.etOpenRound.ToClipper());
        // A number without a member is refused instead of falling back to some default join.
        Assert.Throws<ArgumentOutOfRangeException>(() => ((JoinType)7).ToClipper());
    }
}
