/*
 * Drives LevelObjectsTester with simulated pointer input and checks that a press on an object in
 * the interactive layer reaches its DragHandle, while a press on empty space logs a miss. Input
 * takes effect on the following host step, so a Step comes after each pointer call.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Engine.Rendering;
using Dunefall.Objects;

namespace Dunefall.Tests.Objects.Hints;

public class LevelObjectsTesterTests
{
    [Fact]
    public void Presses_on_the_interactive_layer_reach_the_object_there_and_presses_elsewhere_log_no_hit()
    {
        var host = new HeadlessHost(frameTime: Time.FixedStep, width: 540, height: 960);
        host.Scene.RethrowExceptions = true;
        using var log = new CaptureLogSink();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        var handleObj = new SceneObject("Handle") { Layer = PhysicsLayers.Interactive };
        handleObj.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var handle = handleObj.AddComponent<DragHandle>();
        new SceneObject("Tester").AddComponent<LevelObjectsTester>();
        host.Step();
        Assert.True(log.Contains("No level found to test"));

        // The middle of the 540 by 960 screen, which the camera maps to the world origin, where
        // the handle sits.
        var centre = new Vector2(270, 480);
        host.PointerDown(centre);
        host.Step();
        Assert.True(handle.IsActive);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("Hit collider "));
        // An orthographic size of 8 shows 16 units over 960 pixels, or 60 pixels per unit.
        host.PointerMove(centre + new Vector2(0, 60)); // one unit up
        host.Step();
        Assert.Equal(1f, handle.mouseDownAt.Y, 2);
        host.PointerUp();
        host.Step();
        Assert.False(handle.IsActive);

        // About 3.8 units left of and 7.3 below the handle, far outside its 0.5 radius.
        host.PointerDown(new Vector2(40, 40));
        host.Step();
        Assert.True(log.Contains("No hit"));
        host.PointerUp();
        host.Step();
    }
}
