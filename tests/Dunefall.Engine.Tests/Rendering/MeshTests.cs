/*
 * Checks that a mesh counts its changes in Version, computes bounds from its vertices, empties on
 * Clear and reports inconsistent arrays. Setting an array does not check it; a faulty mesh throws
 * only when Validate is called.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Every_change_bumps_the_version_and_clear_empties_everything()
    {
        var mesh = new Mesh();
        int v0 = mesh.Version;
        mesh.Vertices = new[] { Vector3.Zero, new Vector3(2, -1, 3), new Vector3(-1, 4, 0) };
        mesh.Triangles = new[] { 0, 1, 2 };
        mesh.Colors = new[] { Vector4.One, Vector4.One, Vector4.One };
        Assert.Equal(v0 + 3, mesh.Version);
        // Writing one element goes past the property setter, so only the MarkChanged call after it
        // raises the version, by one.
        mesh.Vertices[0] = Vector3.One;
        mesh.MarkChanged();
        Assert.Equal(v0 + 4, mesh.Version);

        mesh.RecalculateBounds();
        // The bounds are the smallest and largest value per axis over (1, 1, 1), (2, -1, 3) and
        // (-1, 4, 0).
        Assert.Equal(new Bounds(new Vector3(-1, -1, 0), new Vector3(2, 4, 3)), mesh.Bounds);
        mesh.Validate();

        mesh.Clear();
        Assert.True(mesh.Version > v0 + 4);
        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Triangles);
        Assert.Empty(mesh.Colors);
        Assert.Equal(default, mesh.Bounds);
    }

    [Fact]
    public void Validate_names_what_is_wrong()
    {
        var mesh = new Mesh { Name = "dirt", Vertices = new Vector3[3], Triangles = new[] { 0, 1, 3 } };
        Assert.Contains("index 3", Assert.Throws<InvalidOperationException>(mesh.Validate).Message);
        // The triangle fault is mended first so that the Uv length is the only thing left for
        // Validate to report. In the test above a mesh without any Uv passes.
        mesh.Triangles = new[] { 0, 1, 2 };
        mesh.Uv = new Vector2[2];
        Assert.Contains("Uv has 2 entries for 3 vertices", Assert.Throws<InvalidOperationException>(mesh.Validate).Message);
    }
}
