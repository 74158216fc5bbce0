/*
 * Checks how a CameraRig drives the main camera: it jumps to its goal when enabled, glides when
 * the target moves later, and jumps again on SnapTo. The rig is never handed the camera, which is
 * only marked with the main camera tag. Camera positions are compared through
 * CameraTests.AssertNear.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Engine.Tests.Rendering;

public class CameraRigTests
{
    [Fact]
    public void Rig_snaps_when_enabled_then_glides_towards_a_moved_target_without_overshoot()
    {
        var host = new HeadlessHost();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(1, 5, 0);
        var rigObj = new SceneObject("Rig");
        var rig = rigObj.AddComponent<CameraRig>();
        rig.Target = target;
        rig.SmoothTime = 0.3f;
        rig.OrthographicSize = 6;

        host.Step();
        // X and Y come from the target while the camera keeps its own Z of -10. The size of 6 was
        // set on the rig alone and must reach the camera.
        CameraTests.AssertNear(new Vector3(1, 5, -10), cam.Transform.Position);
        Assert.Equal(6f, cam.OrthographicSize);

        target.Position = new Vector3(1, -5, 0);
        host.Step();
        float y1 = cam.Transform.Position.Y;
        // The upper limit of 4.99 demands that the glide has begun after one frame, the lower one
        // that it has not passed the goal.
        Assert.InRange(y1, -5f, 4.99f);
        float last = y1;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            float y = cam.Transform.Position.Y;
            // Each frame may only move down or stand still, within rounding, so both overshoot and
            // a bounce back fail here.
            Assert.True(y <= last + 1e-5f && y >= -5f - 1e-5f, $"frame {i}: {y} after {last}");
            last = y;
        }
        Assert.Equal(-5f, last, 2);

        // off and on again: a jump, not a glide
        target.Position = new Vector3(1, 20, 0);
        rigObj.SetActive(false);
        host.Step();
        rigObj.SetActive(true);
        host.Step();
        CameraTests.AssertNear(new Vector3(1, 20, -10), cam.Transform.Position);
    }

    [Fact]
    public void SnapTo_moves_the_goal_and_the_camera_at_once()
    {
        var host = new HeadlessHost();
        var cam = new SceneObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var rig = new SceneObject("Rig").AddComponent<CameraRig>();
        // With X not followed, the camera keeps x 0 while the rig itself still moves to the full
        // point, x 3 included.
        rig.FollowX = false;
        host.Step();
        rig.SnapTo(new Vector3(3, -7, 0));
        // No step runs between SnapTo and this check, so the camera has to be moved inside the
        // call.
        CameraTests.AssertNear(new Vector3(0, -7, -10), cam.Transform.Position);
        CameraTests.AssertNear(new Vector3(3, -7, 0), rig.Transform.Position);
    }
}
