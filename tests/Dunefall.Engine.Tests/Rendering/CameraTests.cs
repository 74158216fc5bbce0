/*
 * Checks the orthographic camera's mapping between screen pixels, viewport, world and clip space,
 * along with the choice of main camera and layer culling. MakeCamera builds a host with a given
 * screen size and a tagged camera in it, and the tests then call the camera directly without
 * stepping a frame. AssertNear compares points by distance and also serves the camera rig tests.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, float size = 8f, int width = 540, int height = 960)
    {
        // The host supplies the screen size that the aspect and the pixel conversions depend on,
        // so it has to exist before the camera is used. Its reference is dropped because no test
        // here steps it.
        new HeadlessHost(width: width, height: height);
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    [Fact]
    public void Screen_corners_and_centre_map_to_the_view_rectangle()
    {
        var cam = MakeCamera(new Vector3(2, -3, -10));
        // 540 × 960: half height 8, half width 8 × 540 / 960 = 4.5
        Assert.Equal(4.5f, cam.HalfWidth, 4);
        AssertNear(new Vector3(2, -3, 0), cam.ScreenToWorldPoint(new Vector3(270, 480, 10)));
        // Pixel (0, 0) is the bottom left: 2 - 4.5 = -2.5 and -3 - 8 = -11. The screen point's z
        // is the distance in front of the camera, so 10 from z -10 lands on world z 0, and 5 lands
        // on -5.
        AssertNear(new Vector3(-2.5f, -11, 0), cam.ScreenToWorldPoint(new Vector3(0, 0, 10)));
        AssertNear(new Vector3(6.5f, 5, -5), cam.ScreenToWorldPoint(new Vector3(540, 960, 5)));
        AssertNear(new Vector3(540, 960, 10), cam.WorldToScreenPoint(new Vector3(6.5f, 5, 0)));
        AssertNear(new Vector3(1, 1, 10), cam.WorldToViewportPoint(new Vector3(6.5f, 5, 0)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(13f, 900f, 3f)]
    [InlineData(539f, 1f, 25f)]
    [InlineData(-40f, 1200f, 1f)]
    public void Screen_and_world_conversions_round_trip_under_rotation(float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(1, 2, -10));
        cam.Transform.Rotation = Rotations.AroundZ(30);
        var screen = new Vector3(x, y, z);
        // The tolerance is in pixels here; 960 pixels cover 16 units, so 0.01 pixel is under
        // 0.0002 units. The last case starts outside the screen, which must not be clamped.
        AssertNear(screen, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(screen)), 1e-2f);
    }

    [Fact]
    public void Aspect_follows_the_screen_and_the_main_camera_is_the_tagged_one()
    {
        var cam = MakeCamera(Vector3.Zero, size: 5, width: 1000, height: 500);
        Assert.Equal(2f, cam.Aspect, 4);
        Assert.Equal(10f, cam.HalfWidth, 4);
        var other = new SceneObject("Other").AddComponent<Camera>();
        // The tagged camera wins while it is active, an untagged one takes over when it is not,
        // and with no enabled camera left the result is null.
        Assert.Same(cam, Camera.Main);
        cam.SceneObject.SetActive(false);
        Assert.Same(other, Camera.Main);
        other.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Ray_through_a_screen_point_meets_the_world_plane_under_that_point()
    {
        var cam = MakeCamera(new Vector3(0, 10, -10));
        var ray = cam.ScreenPointToRay(new Vector2(405, 240)); // three quarters across, a quarter up
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.True(PlaneExtensions.WorldPlane.Raycast(ray, out float enter));
        // 405 / 540 is 0.75, a quarter of the 9 unit width right of centre, so x is 2.25. 240 /
        // 960 is 0.25, a quarter of the 16 unit height below centre, so y is 10 - 4 = 6.
        AssertNear(new Vector3(2.25f, 6, 0), ray.GetPoint(enter));
        Assert.True(cam.ScreenToWorldPlane(new Vector2(405, 240), out var hit));
        AssertNear(new Vector3(2.25f, 6, 0), hit);

        // The ray starts at z -10 and runs towards +z, so a plane at z -20 lies behind its origin
        // and must not count as a hit.
        var behind = PlaneExtensions.PlaneFrom(Vector3.UnitZ, new Vector3(0, 0, -20));
        Assert.False(behind.Raycast(ray, out _));
        var parallel = PlaneExtensions.PlaneFrom(Vector3.UnitX, Vector3.Zero);
        Assert.False(parallel.Raycast(ray, out _));
    }

    [Fact]
    public void Projection_puts_the_view_edges_on_the_clip_edges_and_depth_between_near_and_far()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), size: 4, width: 400, height: 800);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var vp = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        var clip = Vector4.Transform(new Vector4(2, -4, 0, 1), vp);
        // Half height 4 on a 400 × 800 screen gives half width 2, so (2, -4) is the bottom right
        // corner. Depth runs linearly from 0 at the near distance 0.3 to 1 at the far distance
        // 1000.
        AssertNear(new Vector3(1, -1, (10 - 0.3f) / (1000 - 0.3f)), new Vector3(clip.X, clip.Y, clip.Z), 1e-5f);
        var near = Vector4.Transform(new Vector4(0, 0, -10 + 0.3f, 1), vp);
        Assert.Equal(0f, near.Z, 5);
    }

    [Fact]
    public void Culling_mask_selects_layers()
    {
        var cam = MakeCamera(Vector3.Zero);
        Assert.True(cam.SeesLayer(0) && cam.SeesLayer(31));
        cam.CullingMask = 1 << 5;
        Assert.True(cam.SeesLayer(5));
        Assert.False(cam.SeesLayer(0));
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
