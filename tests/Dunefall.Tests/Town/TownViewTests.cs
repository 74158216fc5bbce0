/*
 * Casts rays through the border of the window and requires each to meet a drawn mesh or to pass
 * beyond the back edge of the sand. The window size is set first, then the town is opened and
 * stepped, and only then are camera and meshes read. Hits takes a ray into a mesh's own space and
 * Crosses tests it against single triangles, so the check rests on real geometry rather than
 * bounding boxes.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Town;

namespace Dunefall.Tests.Town;

/// <summary>What the town camera shows in windows of every shape: the town's own ground, or the sky behind it.</summary>
public sealed class TownViewTests : TownFixture
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(300, 1000)]
    [InlineData(1200, 1200)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1600, 500)]
    [InlineData(1100, 300)]
    [InlineData(1920, 200)]
    [InlineData(8192, 60)]
    public void The_edges_of_the_view_all_show_the_town_or_the_sky_behind_it(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        Open();
        Host.Step();

        var root = Town.root!.Transform;
        var camera = Town.townCamera!;
        var back = TownBuilder.SandBack(TownLayout.LoadShipped());
        var meshes = Town.root.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsDrawn && r.Mesh is not null).ToList();
        // Misses are gathered rather than asserted one by one, so a failure lists all the bad
        // border points of that window size.
        var missed = new List<string>();
        const int steps = 12;
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            // One point on each of the four edges: 13 values of t give 52 rays, with the corners
            // visited twice.
            foreach (var viewport in new[] { new Vector2(t, 0), new Vector2(t, 1), new Vector2(0, t), new Vector2(1, t) })
            {
                var screen = new Vector2(viewport.X * width, viewport.Y * height);
                var ray = camera.ScreenPointToRay(screen);
                if (meshes.Any(r => Hits(r, ray))) continue;
                // nothing is drawn there: fine only past the sand's back edge, where the sky is meant to begin
                var ground = root.InverseTransformPoint(ray.GetPoint((root.Position.Y + TownBuilder.SandHeight - ray.Origin.Y) / ray.Direction.Y));
                if (ground.Z <= back) missed.Add($"({screen.X:0}, {screen.Y:0}) at ground x {ground.X:0.0}, z {ground.Z:0.0}");
            }
        }
        Assert.True(missed.Count == 0, $"{width}×{height} shows the edge of the town's ground at {string.Join("; ", missed)}");
    }

    private static bool Hits(MeshRenderer renderer, Ray worldRay)
    {
        // Moving the ray into local space once saves transforming each vertex. The direction takes
        // no translation and is not normalised, which is harmless: its length cancels out of u and
        // w, and only the sign of the final distance is used.
        var toLocal = renderer.Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(worldRay.Origin, toLocal);
        var direction = Vector3.TransformNormal(worldRay.Direction, toLocal);
        var mesh = renderer.Mesh!;
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        for (var i = 0; i + 2 < tri.Length; i += 3)
            if (Crosses(origin, direction, v[tri[i]], v[tri[i + 1]], v[tri[i + 2]])) return true;
        return false;
    }

    // Möller–Trumbore, both faces, in front of the origin
    private static bool Crosses(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area, and dividing by it would be meaningless.
        if (MathF.Abs(det) < 1e-9f) return false;
        var s = origin - a;
        var u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var w = Vector3.Dot(direction, q) / det;
        // Both weights can be in range and still lie outside: u 0.7 and w 0.6 add up to 1.3, past
        // the edge from b to c.
        if (w < 0 || u + w > 1) return false;
        return Vector3.Dot(e2, q) / det > 0;
    }
}
