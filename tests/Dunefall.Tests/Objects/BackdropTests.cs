/*
 * Checks how BackgroundControl fits the cameras and the sky picture to the screen, how the picture
 * shifts as the game camera moves down a level, and how CloudMover drifts and restarts. The tests
 * create a HeadlessHost, put scene objects together, then step the host so the components do their
 * work, and read the results from transforms and cameras. Build wires the backdrop for the three
 * background tests; the cloud test makes its own objects.
 */
using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Tests.Gameplay.Play;

namespace Dunefall.Tests.Objects;

public sealed class BackdropTests
{
    /// <summary>
    /// Returns the parts as a tuple so that a test can discard those it doesn't read. gameCamera
    /// stays null in the two fitting tests; the scrolling test passes one in, because the picture's
    /// shift depends on where that camera stands.
    /// </summary>
    private static (BackgroundControl Control, SpriteRenderer Picture, Camera Soda, Transform Quad, CameraRig Rig) Build(GameCamera? gameCamera = null)
    {
        var control = new SceneObject("Backdrop").AddComponent<BackgroundControl>();
        control.fullWidthUnits = 9;
        control.gameCamera = gameCamera;
        var picture = new SceneObject("Picture").AddComponent<SpriteRenderer>();
        picture.Transform.LocalScale = new Vector3(2.4f, 1, 1); // as the game stretches it
        control.BackgroundImage = picture;
        control.BackgroundPivot = new SceneObject("Pivot").Transform;
        picture.Transform.SetParent(control.BackgroundPivot, false);
        var soda = new SceneObject("Soda Camera").AddComponent<Camera>();
        control.SodaCamera = soda;
        control.SodaTarget = new SceneObject("Soda Quad").Transform;
        var rig = new SceneObject("Virtual Camera").AddComponent<CameraRig>();
        rig.Camera = new SceneObject("Game Camera").AddComponent<Camera>();
        control.gameVirtualCamera = rig;
        return (control, picture, soda, control.SodaTarget, rig);
    }

    [Fact]
    public void A_portrait_screen_fits_nine_units_across_and_refits_only_when_its_size_changes()
    {
        var host = new HeadlessHost(width: 1080, height: 1920);
        var (control, picture, soda, quad, rig) = Build();
        host.Step();
        // Nine units across 1080 pixels make 1920 pixels 16 units high, and the orthographic size
        // is half of that, 8. The picture's width of 4.5 times its 2.4 scale covers 10.8 units,
        // more than the 9 in view. The quad's 24 is twice the soda camera's 12.
        Assert.Equal(8f, rig.OrthographicSize);
        Assert.Equal(new Vector2(4.5f, 18f), picture.Size);
        Assert.Equal(12f, soda.OrthographicSize);
        Assert.Equal(new Vector3(24, 24, 1), quad.LocalScale);
        picture.Size = Vector2.One; // left alone while the screen keeps its size
        host.Step();
        Assert.Equal(Vector2.One, picture.Size);
        Screen.Width = 1080;
        Screen.Height = 2160;
        host.Step();
        Assert.Equal(9f, rig.OrthographicSize, 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1200)]   // taller than portrait: more level shows below
    [InlineData(1000, 560)]
    [InlineData(1920, 1080)]
    [InlineData(3440, 1440)]
    public void Any_window_shows_the_whole_level_width_and_at_least_a_portrait_views_height(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height);
        var (_, picture, _, _, rig) = Build();
        host.Step();
        var camera = rig.Camera!;
        float viewWidth = 2 * camera.HalfWidth, viewHeight = 2 * camera.OrthographicSize;
        // A wide window is bound by this height of 16 and a tall one by the width: 1920 by 1080
        // shows about 28.4 units across, while 540 by 1200 keeps 9 across and shows 20 high.
        float portraitHeight = 9f * 16f / 9f;
        Assert.True(viewWidth >= 9f - 1e-3f, $"{viewWidth} units across");
        Assert.True(viewHeight >= portraitHeight - 1e-3f, $"{viewHeight} units high");
        // the level is never shrunk further than one of the two rules needs
        Assert.True(MathF.Abs(viewWidth - 9f) < 1e-3f || MathF.Abs(viewHeight - portraitHeight) < 1e-3f);
        Assert.True(picture.Size.X * 2.4f >= viewWidth, "the sky fills the sides");
    }

    [Fact]
    public void The_picture_sits_two_units_low_at_the_top_of_the_level_and_on_its_pivot_at_the_bottom()
    {
        // The store is static, so it is replaced before Game and the level are made, and again at
        // the end so that later tests start with an empty one.
        KeyValueStorage.Current = new MemoryStorage();
        var host = new HeadlessHost(width: 540, height: 960);
        var camObject = new SceneObject("Camera");
        var camera = camObject.AddComponent<Camera>();
        camera.OrthographicSize = 8;
        var gameCamera = camObject.AddComponent<GameCamera>();
        gameCamera.Camera = camera;
        var game = new SceneObject("Game").AddComponent<Game>();
        var level = TestLevels.Create(game, new LevelInfo(LevelType.Normal, 0), top: 10, bottom: -30);
        var (control, picture, _, _, _) = Build(gameCamera);
        control.Initialize(level);
        camObject.Transform.Position = new Vector3(0, 2, -10); // the level's top camera position
        host.Step();
        Assert.Equal(new Vector3(0, -2, 20), picture.Transform.LocalPosition);
        Assert.Equal(2 - 8f, control.BackgroundPivot!.Position.Y, 4); // the screen's bottom edge
        // With a half height of 8 and the level's bottom at −30, the lowest camera centre is −30 +
        // 8 = −22, just as the top one is 10 − 8 = 2.
        camObject.Transform.Position = new Vector3(0, -22, -10);
        host.Step();
        Assert.Equal(new Vector3(0, 0, 20), picture.Transform.LocalPosition);
        KeyValueStorage.Current = new MemoryStorage();
    }

    [Fact]
    public void A_cloud_crosses_in_one_over_its_speed_seconds_then_starts_again_with_a_new_offset()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var cloud = new SceneObject("Cloud").AddComponent<CloudMover>();
        cloud.start = new SceneObject("Start").Transform;
        cloud.end = new SceneObject("End").Transform;
        cloud.end.Position = new Vector3(10, 0, 0);
        cloud.speed = 0.1f;
        cloud.offsetRange = new Vector3(0, 1, 2);
        // The order counts: the first three draws serve the start, the last two the restart. A
        // draw d becomes (2d − 1) times the range, so 0.5 gives no offset.
        var draws = new Queue<float>(new[] { 0.5f, 0.5f, 0f, 1f, 0.25f });
        cloud.Random = () => draws.Count > 0 ? draws.Dequeue() : 0.5f;
        host.Step(); // start: depth and height drawn at the middle of their ranges, then the spread-out start at 0
        Assert.Equal(0f, cloud.offset.Y);
        var first = cloud.Transform.Position.X;
        host.RunSeconds(5);
        // Ten units at 0.1 crossings a second is one unit a second.
        Assert.Equal(first + 5, cloud.Transform.Position.X, 2);
        host.RunSeconds(5.05f);
        // past the end: back at the start, with the depth drawn first (1 → +2) and then the height (0.25 → −0.5)
        Assert.True(cloud.Transform.Position.X < 1f);
        Assert.Equal(new Vector3(0, -0.5f, 2), cloud.offset);
    }
}
