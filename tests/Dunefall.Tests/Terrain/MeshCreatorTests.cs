/*
 * Checks how rings of points become meshes. Create triangulates rings into a flat mesh,
 * ExtrudeMesh turns that into a slab with two caps and walls, and BuildSlab does both into a mesh
 * that already exists. Rings repeat their first point at the end and are filled by the odd-winding
 * rule, so a ring inside another is a hole. The helpers measure a mesh from its triangles alone,
 * by cap area, enclosed volume and matching edges, so the tests need not know how a shape was
 * triangulated.
 */
using System.Numerics;
using Clipper2Lib;
using Dunefall.Engine.Rendering;
using Dunefall.Terrain;
using EndType = Dunefall.Terrain.EndType;
using JoinType = Dunefall.Terrain.JoinType;

namespace Dunefall.Tests.Terrain;

public class MeshCreatorTests
{
    /// <summary>
    /// The face towards the camera has the smaller z. Front and Back are 0.2 apart, which is the
    /// factor 0.2 in the expected volumes below.
    /// </summary>
    private static readonly Vector3 Front = new(0, 0, -0.1f);
    private static readonly Vector3 Back = new(0, 0, 0.1f);

    /// <summary>
    /// Takes x and y in turn, so the number of values must be even, and closes the ring by
    /// repeating its first point.
    /// </summary>
    private static List<Vector2> Ring(params float[] xy)
    {
        var ring = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2)
            ring.Add(new Vector2(xy[i], xy[i + 1]));
        ring.Add(ring[0]);
        return ring;
    }

    private static List<Vector2> Square(float x0, float y0, float x1, float y1) => Ring(x0, y0, x1, y0, x1, y1, x0, y1);

    /// <summary>
    /// Here t is the position of the triangle's first corner in Triangles, not the triangle's
    /// number. The vector is not normalized: its direction is the side the triangle faces and its
    /// length is twice the area.
    /// </summary>
    private static Vector3 Normal(Mesh m, int t) =>
        Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 2]] - m.Vertices[m.Triangles[t]]);

    /// <summary>
    /// Counts just triangles with all three corners at depth z, which leaves out walls. The
    /// comparison is exact, so z must be the value the mesh was built with.
    /// </summary>
    private static double CapArea(Mesh m, float z)
    {
        double area = 0;
        for (int t = 0; t < m.Triangles.Length; t += 3)
            if (Enumerable.Range(0, 3).All(k => m.Vertices[m.Triangles[t + k]].Z == z))
                area += Normal(m, t).Length() / 2;
        return area;
    }

    /// <summary>Enclosed volume by the divergence theorem: positive when every face points outward.</summary>
    private static double SignedVolume(Mesh m)
    {
        double v = 0;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[t]], b = m.Vertices[m.Triangles[t + 1]], c = m.Vertices[m.Triangles[t + 2]];
            // Signed volume of the tetrahedron between the origin and the triangle. The parts
            // outside the body cancel out, but only if the mesh is closed.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return v;
    }

    /// <summary>Every directed edge is matched by its reverse: no gaps and one consistent orientation.</summary>
    private static void AssertClosedAndConsistent(Mesh m)
    {
        // Keyed by position and not by vertex index, because caps and walls have vertices of their
        // own and a shared edge has different indices on each side.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < m.Triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (m.Vertices[m.Triangles[t + k]], m.Vertices[m.Triangles[t + (k + 1) % 3]]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        // Counts are compared, not just presence, so an edge used twice in one direction must be
        // used twice in the other.
        foreach (var ((a, b), count) in edges)
            Assert.True(edges.GetValueOrDefault((b, a)) == count, $"edge {a} → {b} is not closed by its reverse");
    }

    /// <summary>
    /// The text in each row only labels the case in the test's name. The open triangle would have
    /// an area if it were closed, but three points without a repeated first one do not count as a
    /// ring.
    /// </summary>
    public static TheoryData<string, List<List<Vector2>>?> NothingToDraw => new()
    {
        { "missing", null },
        { "empty", new List<List<Vector2>>() },
        { "open triangle of 3 points", new List<List<Vector2>> { new() { new(0, 0), new(1, 0), new(0, 1) } } },
        { "zero area", new List<List<Vector2>> { Ring(0, 0, 1, 0, 2, 0) } },
        { "repeated point", new List<List<Vector2>> { Ring(1, 1, 1, 1, 1, 1) } },
    };

    [Theory]
    [MemberData(nameof(NothingToDraw))]
    public void Shapes_without_area_give_no_mesh(string _, List<List<Vector2>>? shape)
    {
        Assert.Null(MeshCreator.Create(shape));

        // The target starts out as a real slab, so the test can tell that BuildSlab clears it and
        // does not merely leave it alone.
        var target = MeshCreator.ExtrudeMesh(MeshCreator.Create(new List<List<Vector2>> { Square(0, 0, 1, 1) })!, Front, Back);
        int version = target.Version;
        Assert.False(MeshCreator.BuildSlab(shape, Front, Back, target));
        Assert.True(target.IsEmpty);
        Assert.Empty(target.Vertices);
        // The version goes up even when there is nothing to draw; otherwise a renderer watching it
        // would keep showing the old slab.
        Assert.True(target.Version > version);
    }

    [Fact]
    public void Square_becomes_two_flat_triangles_facing_the_camera()
    {
        Mesh m = MeshCreator.Create(new List<List<Vector2>> { Square(0, 0, 2, 3) })!;

        Assert.Equal(2, m.TriangleCount);
        // The two triangles share the vertices of their common edge, so there are four and not
        // six.
        Assert.Equal(4, m.VertexCount);
        Assert.All(m.Vertices, v => Assert.Equal(0f, v.Z));
        Assert.All(m.Colors, c => Assert.Equal(Vector4.One, c));
        for (int t = 0; t < m.Triangles.Length; t += 3)
            Assert.True(Normal(m, t).Z < 0);
        Assert.Equal(6.0, CapArea(m, 0f), 5);
        m.Validate();
    }

    [Fact]
    public void Ring_with_a_hole_leaves_the_hole_open()
    {
        // Both rings run the same way round, so the hole comes from nesting alone and not from
        // opposite winding.
        var shape = new List<List<Vector2>> { Square(0, 0, 4, 4), Square(1, 1, 3, 3) };
        Mesh m = MeshCreator.Create(shape)!;

        Assert.Equal(16.0 - 4.0, CapArea(m, 0f), 4);
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            // Cap area alone could match with the wrong parts filled, so the centre of each
            // triangle is checked against the hole as well.
            Vector3 c = (m.Vertices[m.Triangles[t]] + m.Vertices[m.Triangles[t + 1]] + m.Vertices[m.Triangles[t + 2]]) / 3;
            Assert.False(c.X > 1 && c.X < 3 && c.Y > 1 && c.Y < 3, $"triangle centred at {c} covers the hole");
        }

        Mesh slab = MeshCreator.ExtrudeMesh(m, Front, Back);
        // Taking away both caps leaves the walls, at two triangles each.
        Assert.Equal(8, (slab.TriangleCount - 2 * m.TriangleCount) / 2); // 4 outer + 4 inner walls
        AssertClosedAndConsistent(slab);
        Assert.Equal(12.0 * 0.2, SignedVolume(slab), 4);
    }

    [Fact]
    public void Extruded_triangle_has_two_caps_and_three_outward_wall_quads()
    {
        Mesh flat = MeshCreator.Create(new List<List<Vector2>> { Ring(0, 0, 3, 0, 0, 3) })!;
        // A snapshot, so that the check below would notice if extruding moved the flat mesh's own
        // vertices.
        Vector3[] before = flat.Vertices.ToArray();
        Mesh slab = MeshCreator.ExtrudeMesh(flat, Front, Back);

        Assert.Equal(before, flat.Vertices);
        Assert.Equal(1 + 1 + 3 * 2, slab.TriangleCount);
        // Each wall has four vertices of its own, since its normal and colours differ from those
        // of the caps and the other walls: 3 + 3 + 12 = 18.
        Assert.Equal(3 + 3 + 3 * 4, slab.VertexCount);
        slab.Validate();

        // The centroid of the corners (0, 0), (3, 0) and (0, 3).
        Vector2 centre = new(1, 1);
        int front = 0, back = 0, walls = 0;
        for (int t = 0; t < slab.Triangles.Length; t += 3)
        {
            Vector3 n = Normal(slab, t);
            Vector3[] corners = Enumerable.Range(0, 3).Select(k => slab.Vertices[slab.Triangles[t + k]]).ToArray();
            if (corners.All(c => c.Z == Front.Z)) { front++; Assert.True(n.Z < 0); }
            else if (corners.All(c => c.Z == Back.Z)) { back++; Assert.True(n.Z > 0); }
            else
            {
                walls++;
                Vector3 mid = (corners[0] + corners[1] + corners[2]) / 3;
                // The triangle is convex, so a wall faces outward exactly when its normal points
                // away from the centroid.
                Assert.True(n.X * (mid.X - centre.X) + n.Y * (mid.Y - centre.Y) > 0, $"wall at {mid} faces inward");
                Assert.Equal(0f, n.Z, 5);
                Vector3 stored = slab.Normals[slab.Triangles[t]];
                // The stored normal, used for shading, must agree with the one that follows from
                // the corner order.
                Assert.True(Vector3.Dot(stored, Vector3.Normalize(n)) > 0.999f);
            }
        }
        Assert.Equal((1, 1, 6), (front, back, walls));
        AssertClosedAndConsistent(slab);
        // The triangle's area is 3 * 3 / 2 = 4.5.
        Assert.Equal(4.5 * 0.2, SignedVolume(slab), 5);
    }

    [Fact]
    public void Walls_are_shaded_darker_than_the_face_and_uvs_follow_world_xy()
    {
        Mesh slab = MeshCreator.ExtrudeMesh(MeshCreator.Create(new List<List<Vector2>> { Square(1, 2, 3, 5) })!, Front, Back);

        // Keyed by the y of the wall's normal: 1 faces up, -1 faces down, and the left and right
        // walls share the key 0.
        var rimByFacing = new Dictionary<float, float>();
        var deepByFacing = new Dictionary<float, float>();
        for (int i = 0; i < slab.VertexCount; i++)
        {
            Assert.Equal(new Vector2(slab.Vertices[i].X, slab.Vertices[i].Y), slab.Uv[i]);
            // Cap normals point along z and wall normals have no z part, so any limit between 0
            // and 1 separates them.
            bool wall = Math.Abs(slab.Normals[i].Z) < 0.5f;
            if (!wall)
            {
                Assert.Equal(MeshCreator.FaceColor, slab.Colors[i]);
                continue;
            }
            Vector4 c = slab.Colors[i];
            Assert.True(c.X < MeshCreator.FaceColor.X && c.Y < MeshCreator.FaceColor.Y && c.Z < MeshCreator.FaceColor.Z, $"wall colour {c} is not darker than the face");
            Assert.Equal(1f, c.W);
            (slab.Vertices[i].Z == Front.Z ? rimByFacing : deepByFacing)[slab.Normals[i].Y + 0f] = c.X; // + 0f makes -0 a plain 0
        }
        // every wall darkens from its rim at the face into the slab; the floor of a channel is lighter than its roof
        Assert.Equal(3, rimByFacing.Count); // up, down, and the two sides
        foreach (var (facing, rim) in rimByFacing) Assert.True(rim > deepByFacing[facing]);
        // Ground that faces up is lightest, sides come next and surfaces that face down are
        // darkest.
        Assert.True(rimByFacing[1f] > rimByFacing[0f] && rimByFacing[0f] > rimByFacing[-1f]);
        Assert.Equal(new Bounds(new Vector3(1, 2, -0.1f), new Vector3(3, 5, 0.1f)), slab.Bounds);
    }

    [Fact]
    public void Reversed_depths_still_give_an_outward_closed_slab()
    {
        // The depths are swapped on purpose: the slab must not turn inside out, which would show
        // as a negative volume.
        Mesh slab = MeshCreator.ExtrudeMesh(MeshCreator.Create(new List<List<Vector2>> { Square(0, 0, 1, 1) })!, Back, Front);
        AssertClosedAndConsistent(slab);
        Assert.Equal(0.2, SignedVolume(slab), 5);
    }

    [Fact]
    public void Dug_tile_slab_matches_the_dirt_area_and_perimeter()
    {
        // a 4×4 tile cut by a stroke across it and a touch inside the upper part: two pieces, one with a hole
        var tile = new Paths64 { new List<Vector2> { new(0, 0), new(4, 0), new(4, 4), new(0, 4) }.ToClipperPoly() };
        // In integer units: the stroke runs from (-1, 2) to (5, 1.5) in world units with a radius
        // of 0.3, past both sides of the tile.
        Paths64 stroke = PolygonMath.CreateOffsetShape(new Path64 { new(-40, 80), new(200, 60) }, 12f, JoinType.jtRound, EndType.etOpenRound);
        Paths64 touch = PolygonMath.CreateOffsetShape(new Path64 { new(80, 120) }, 10f, JoinType.jtRound, EndType.etOpenRound);
        // The order of arguments matters: the first is what is dug away, the second is what it is
        // taken from.
        Paths64 dirt = PolygonMath.Substract(new Paths64(stroke.Concat(touch)), tile);
        List<List<Vector2>> rings = dirt.ToVector2Shapes();
        // The lower piece, the upper piece and the hole in the upper piece.
        Assert.Equal(3, rings.Count);

        var target = new Mesh();
        Assert.True(MeshCreator.BuildSlab(rings, Front, Back, target));

        // Square integer units to square world units.
        double area = Math.Abs(Clipper.Area(dirt)) / (40.0 * 40.0);
        Assert.Equal(area, CapArea(target, Front.Z), 3);
        Assert.Equal(area, CapArea(target, Back.Z), 3);
        AssertClosedAndConsistent(target);
        Assert.Equal(area * 0.2, SignedVolume(target), 3);

        double perimeter = rings.Sum(r => Enumerable.Range(0, r.Count - 1).Sum(i => (double)Vector2.Distance(r[i], r[i + 1])));
        double wallLength = 0;
        for (int t = 0; t < target.Triangles.Length; t += 3)
        {
            Vector3 a = target.Vertices[target.Triangles[t]], b = target.Vertices[target.Triangles[t + 1]];
            // Picks the rim edge of each wall. Of a wall's two triangles just one has two corners
            // at the front, so no edge is counted twice; the check relies on those two being its
            // first corners. The normal test keeps out the front cap.
            if (a.Z == Front.Z && b.Z == Front.Z && Math.Abs(target.Normals[target.Triangles[t]].Z) < 0.5f)
                wallLength += Vector3.Distance(a, b);
        }
        Assert.Equal(perimeter, wallLength, 3);

        // rebuilding into the same mesh gives the same slab as the two-step form and tells renderers
        int version = target.Version;
        Assert.True(MeshCreator.BuildSlab(rings, Front, Back, target));
        Assert.True(target.Version > version);
        Mesh twoStep = MeshCreator.ExtrudeMesh(MeshCreator.Create(rings)!, Front, Back);
        Assert.Equal(twoStep.TriangleCount, target.TriangleCount);
        // Both ways must give the same vertices but may list them in a different order, so they
        // are sorted first.
        Assert.Equal(twoStep.Vertices.Order(VectorOrder.Instance), target.Vertices.Order(VectorOrder.Instance));
        Assert.Equal(SignedVolume(twoStep), SignedVolume(target), 6);
    }

    [Fact]
    public void Crossing_edges_are_split_by_combined_vertices_and_overlaps_follow_odd_winding()
    {
        // a bow tie crosses itself at (1, 1): two triangles of area 1
        Mesh bowTie = MeshCreator.Create(new List<List<Vector2>> { Ring(0, 0, 2, 2, 2, 0, 0, 2) })!;
        // The two halves wind in opposite directions, so a signed sum would be 0; both must be
        // filled nevertheless.
        Assert.Equal(2.0, CapArea(bowTie, 0f), 5);
        // The crossing point is not among the input points, so it has to be added as a vertex for
        // the triangles to meet there.
        Assert.Contains(new Vector3(1, 1, 0), bowTie.Vertices);
        AssertClosedAndConsistent(MeshCreator.ExtrudeMesh(bowTie, Front, Back));

        // two overlapping rings: the overlap is covered twice and so left out
        Mesh overlap = MeshCreator.Create(new List<List<Vector2>> { Square(0, 0, 2, 2), Square(1, 1, 3, 3) })!;
        // The overlap is a unit square that is missing from both rings, so 4 + 4 - 2 = 6 remains.
        Assert.Equal(4 + 4 - 2 * 1.0, CapArea(overlap, 0f), 5);
    }

    [Fact]
    public void Non_finite_points_are_refused_with_their_place()
    {
        var shape = new List<List<Vector2>> { Square(0, 0, 1, 1), Ring(0, 0, float.NaN, 0, 1, 1) };
        var ex = Assert.Throws<ArgumentException>(() => MeshCreator.Create(shape));
        // Ring and point are counted from zero: the square is ring 0, and NaN stands in the second
        // point of the next ring.
        Assert.Contains("Ring 1 point 1", ex.Message);
    }

    [Fact]
    public void Simplified_shapes_merge_overlapping_rings()
    {
        Assert.Null(MeshCreator.CreateSimplifiedShapes(null));
        Assert.Null(MeshCreator.CreateSimplifiedShapes(new List<List<Vector2>>()));
        // Unlike Create, which leaves the overlap out, this merges the rings into one outline of
        // area 4 + 4 - 1 = 7.
        List<List<Vector2>> merged = MeshCreator.CreateSimplifiedShapes(new List<List<Vector2>> { Square(0, 0, 2, 2), Square(1, 1, 3, 3) })!;
        List<Vector2> ring = Assert.Single(merged);
        // The result is closed in the same way as the input rings, by repeating the first point.
        Assert.Equal(ring[0], ring[^1]);
        Assert.Equal(7.0, Math.Abs(Clipper.Area(ring.ToClipperPoly())) / 1600.0, 5);
    }

    /// <summary>
    /// Sorts by x, then y, then z, because Vector3 has no order of its own. Points that tie are
    /// equal, so two lists with the same points sort to the same sequence.
    /// </summary>
    private sealed class VectorOrder : IComparer<Vector3>
    {
        public static readonly VectorOrder Instance = new();
        public int Compare(Vector3 a, Vector3 b) => (a.X, a.Y, a.Z).CompareTo((b.X, b.Y, b.Z));
    }
}
