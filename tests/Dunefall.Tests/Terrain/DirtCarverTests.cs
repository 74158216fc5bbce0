/*
 * Checks the carver that keeps a tile's remaining dirt up to date as strokes are added. Update is
 * given the whole stroke list each time, cuts the bands that are new or have been replaced since
 * the last call, and returns whether the dirt changed; Current holds the result. SubtractAll
 * computes the same dirt in one go from the outline and serves as the reference, with XorArea
 * measuring how far the two differ. Outlines are written in integer units, strokes in world units,
 * 40 to one.
 */
using System.Numerics;
using Clipper2Lib;
using Dunefall.Terrain;
using EndType = Dunefall.Terrain.EndType;
using JoinType = Dunefall.Terrain.JoinType;

namespace Dunefall.Tests.Terrain;

public class DirtCarverTests
{
    /// <summary>
    /// Corners are in integer units and run counter-clockwise, which gives the ring a positive
    /// area.
    /// </summary>
    private static Paths64 Square(long x0, long y0, long x1, long y1) =>
        new() { new Path64 { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1) } };

    /// <summary>
    /// Touches and radius are in world units and both are scaled here; a single touch becomes a
    /// disc because the ends are round.
    /// </summary>
    private static Paths64 Band(float radius, params Vector2[] touches) =>
        PolygonMath.CreateOffsetShape(touches.ToClipperPoly(), radius * PolygonExtensions.ClipperScale, JoinType.jtRound, EndType.etOpenRound);

    private static DigPath Path(float radius, params Vector2[] touches) =>
        new() { OffsetPath = Band(radius, touches), TouchPath = touches.ToClipperPoly() };

    /// <summary>
    /// Clipper sums signed ring areas, so holes are subtracted; the absolute value makes the result
    /// independent of the winding.
    /// </summary>
    private static double Area(Paths64 p) => Math.Abs(Clipper.Area(p));

    /// <summary>
    /// Area covered by exactly one of the two shapes. It is zero for equal shapes whatever their
    /// ring order or starting points, and it also catches shapes that differ but happen to have the
    /// same area.
    /// </summary>
    private static double XorArea(Paths64 a, Paths64 b)
    {
        var c = new Clipper64();
        c.AddSubject(a);
        c.AddClip(b);
        var r = new Paths64();
        c.Execute(ClipType.Xor, FillRule.NonZero, r);
        return Area(r);
    }

    [Fact]
    public void Overlapping_strokes_remove_their_union_and_the_overlap_stays_dug()
    {
        var outline = Square(0, 0, 400, 400);
        var a = Path(1f, new Vector2(2, 2), new Vector2(8, 2));
        var b = Path(1f, new Vector2(5, 0), new Vector2(5, 10));
        var carver = new DirtCarver(outline);
        carver.Update(new List<DigPath> { a });
        carver.Update(new List<DigPath> { a, b });

        // A copy of the list, so that adding b's rings does not grow the band of stroke a, which
        // is used again below.
        var union = new Paths64(a.OffsetPath);
        union.AddRange(b.OffsetPath);
        // NonZero counts the crossing of the two strokes once; with an even-odd rule it would
        // count as uncovered.
        double expected = Area(outline) - Area(Clipper.Intersect(outline, union, FillRule.NonZero));
        // Cutting in steps rounds crossing points to integers more than once, so a thousandth of
        // the tile, 160 of 160000 square units, is allowed.
        Assert.Equal(expected, Area(carver.Current), 0.001 * Area(outline));
        Assert.True(XorArea(carver.Current, DirtCarver.SubtractAll(outline, new[] { a, b })) < 1e-3 * Area(outline));
    }

    [Fact]
    public void A_stroke_across_the_tile_splits_it_in_two_rings()
    {
        var carver = new DirtCarver(Square(0, 0, 400, 400));
        // The band covers x from 160 to 240 and overshoots the top and bottom, which leaves the
        // strips 0 to 160 and 240 to 400.
        carver.Update(new[] { Path(1f, new Vector2(5, -2), new Vector2(5, 12)) });
        Assert.Equal(2, carver.Current.Count);
        // Both areas are positive, so these are two outer rings and not one ring with a hole.
        Assert.All(carver.Current, r => Assert.True(Clipper.Area(r) > 0));
    }

    [Fact]
    public void Only_new_or_regrown_bands_are_cut_and_a_seen_band_changes_nothing()
    {
        var carver = new DirtCarver(Square(0, 0, 400, 400));
        var piece = Path(0.5f, new Vector2(1, 1), new Vector2(1, 1.05f));
        var paths = new List<DigPath> { piece };
        Assert.True(carver.Update(paths));
        Paths64 afterFirst = carver.Current;
        // The list is unchanged, so nothing is cut and Current stays the very same object.
        Assert.False(carver.Update(paths));
        Assert.Same(afterFirst, carver.Current);

        // The open piece grows: its band is replaced and cut again.
        piece.OffsetPath = Band(0.5f, new Vector2(1, 1), new Vector2(1, 1.05f), new Vector2(4, 1));
        // The list has not become longer; replacing the band of a known stroke is enough to have
        // it cut again.
        Assert.True(carver.Update(paths));
        Assert.True(Area(carver.Current) < Area(afterFirst));
    }

    [Fact]
    public void Bands_and_rings_far_from_each_other_stay_out_of_the_cut()
    {
        var carver = new DirtCarver(Square(0, 0, 400, 400));
        var split = Path(1f, new Vector2(5, -2), new Vector2(5, 12));
        // At 2000 units and beyond, this band cannot touch the 400-unit tile, so the dirt still
        // ends up as just the two halves.
        var far = Path(1f, new Vector2(50, 50), new Vector2(60, 50));
        var paths = new List<DigPath> { split, far };
        carver.Update(paths);
        Paths64 halves = carver.Current;
        Assert.Equal(2, halves.Count);

        // A hole in the left half only: the right half is carried over as the same ring.
        paths.Add(Path(0.5f, new Vector2(2, 5)));
        carver.Update(paths);
        // The left ring, its new hole and the untouched right ring.
        Assert.Equal(3, carver.Current.Count);
        // The halves end at 160 and begin at 240, so any one vertex tells them apart.
        Path64 right = halves.Single(r => r[0].X > 200);
        // Identity, not equality, is checked: a ring that went through the clipper would come back
        // as a new object.
        Assert.Contains(carver.Current, r => ReferenceEquals(r, right));
    }

    [Fact]
    public void Digging_everything_leaves_no_dirt_and_later_strokes_find_nothing()
    {
        var carver = new DirtCarver(Square(0, 0, 40, 40));
        // The tile is one world unit wide, so a disc of radius 3 around its centre covers it
        // completely.
        var paths = new List<DigPath> { Path(3f, new Vector2(0.5f, 0.5f)) };
        carver.Update(paths);
        Assert.Empty(carver.Current);
        paths.Add(Path(1f, new Vector2(0.5f, 0.5f)));
        // The stroke is new, but with no dirt left the cut changes nothing and Update reports
        // false.
        Assert.False(carver.Update(paths));
        Assert.Empty(carver.Current);
    }

    [Fact]
    public void Reset_cuts_every_path_again_from_the_new_outline()
    {
        var carver = new DirtCarver(Square(0, 0, 400, 400));
        var paths = new List<DigPath> { Path(1f, new Vector2(5, 5)) };
        carver.Update(paths);
        carver.Reset(Square(0, 0, 200, 200));
        // Right after Reset the dirt is the bare new outline; the stroke is gone until the next
        // Update.
        Assert.Equal(200 * 200, Area(carver.Current), 0);
        // The list is the same as before, so this cuts only because Reset also forgot which bands
        // had been seen. The stroke's centre, (200, 200), is now the corner of the outline, so a
        // quarter of its disc is removed.
        carver.Update(paths);
        Assert.Equal(Area(DirtCarver.SubtractAll(Square(0, 0, 200, 200), paths)), Area(carver.Current), 0);
    }

    [Fact]
    public void A_shrinking_stroke_list_is_refused()
    {
        var carver = new DirtCarver(Square(0, 0, 400, 400));
        carver.Update(new[] { Path(1f, new Vector2(5, 5)), Path(1f, new Vector2(2, 2)) });
        // Dirt already cut cannot be put back by a step-by-step cut, so a list shorter than the
        // last one throws instead of giving a wrong shape.
        var ex = Assert.Throws<InvalidOperationException>(() => carver.Update(new[] { Path(1f, new Vector2(5, 5)) }));
        Assert.Contains("shrank from 2 to 1", ex.Message);
    }

    [Theory]
    [InlineData(1, 0.4f)]
    [InlineData(2, 0.25f)]
    [InlineData(3, 1.0f)]
    [InlineData(4, 0.15f)]
    public void Cutting_step_by_step_matches_the_full_recomputation_on_random_strokes(int seed, float radius)
    {
        // Gestures chained into pieces of six touches, rebuilt after every touch as the dig controller does.
        var outline = Square(-2, -2, 161, 161);
        // 163 * 163 = 26569 square units, so the tolerance below is about 26.6.
        double tileArea = Area(outline);
        var carver = new DirtCarver(outline);
        var paths = new List<DigPath>();
        // A fixed seed repeats the same strokes on every run, so a failure can be reproduced.
        var rng = new Random(seed);
        for (int gesture = 0; gesture < 25; gesture++)
        {
            // Starts range from -0.5 to 4.5, a little beyond the tile, so some gestures enter it
            // from outside.
            var touches = new List<Vector2> { new((float)rng.NextDouble() * 5 - 0.5f, (float)rng.NextDouble() * 5 - 0.5f) };
            DigPath? piece = null;
            float heading = (float)(rng.NextDouble() * Math.PI * 2);
            int steps = rng.Next(2, 30);
            for (int s = 0; s < steps; s++)
            {
                heading += (float)(rng.NextDouble() - 0.5);
                touches.Add(touches[^1] + 0.2f * new Vector2(MathF.Cos(heading), MathF.Sin(heading)));
                // The piece joins the list once and is then changed in place, so Update sees a
                // known stroke whose band keeps being replaced.
                if (piece is null) paths.Add(piece = new DigPath());
                piece.TouchPath = touches.ToClipperPoly();
                piece.OffsetPath = Band(radius, touches.ToArray());
                carver.Update(paths);
                if (touches.Count >= 6)
                {
                    piece = null;
                    // Keeps the last touch as the first of the next piece; without it there would
                    // be an undug gap between the two.
                    touches.RemoveRange(0, touches.Count - 1);
                }
            }

            // Each cut builds on the result of the last, so errors could add up; comparing after
            // every gesture shows where they first pass the limit.
            double diff = XorArea(carver.Current, DirtCarver.SubtractAll(outline, paths));
            Assert.True(diff <= 1e-3 * tileArea, $"after gesture {gesture}: {diff} of {tileArea} differs");
        }
    }
}
