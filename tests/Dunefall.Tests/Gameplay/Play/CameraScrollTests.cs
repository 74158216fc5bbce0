using System.Numerics;
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Tests.Gameplay.Play;

/// <summary>The wheel and the second button move the view over the level; each level opens with a look down it.</summary>
public sealed class CameraScrollTests
{
    // camera markers at 10 and −30 with half height 8: the target ranges from 2 down to −22

    private static InputSurface Surface(BaseController root)
    {
        var surface = new SceneObject("Input Surface").AddComponent<InputSurface>();
        surface.Scroll += (_, steps, pixels) => root.OnScroll(steps, pixels);
        return surface;
    }

    [Fact]
    public void In_play_the_wheel_scrolls_within_the_limits_and_the_view_follows_the_drops_again_after_a_pause()
    {
        using var f = new PlayFixture();
        Surface(f.Root);
        f.Start();
        f.Play.pointerDown = false;
        var target = f.Camera.CameraPosition!;
        f.Play.LowestDropLocation!.Position = new Vector3(0, -10, 0); // the drops have fallen to −10
        f.Host.Step();
        Assert.Equal(-10f, target.Position.Y, 3);

        Input.ReportWheel(2, new Vector2(270, 480)); // look back up, above the drops
        f.Host.StepQueued();
        Assert.Equal(-10f + 2 * f.Camera.WheelStepUnits, target.Position.Y, 3);
        f.Host.RunSeconds(StatePlay.ManualScrollHold - 0.5f);
        Assert.Equal(-10f + 2 * f.Camera.WheelStepUnits, target.Position.Y, 3); // not pulled back while looking
        f.Host.RunSeconds(1f);
        Assert.Equal(-10f, target.Position.Y, 3);

        Input.ReportWheel(100, new Vector2(270, 480));
        f.Host.StepQueued();
        Assert.Equal(2f, target.Position.Y, 3);
        Input.ReportWheel(-100, new Vector2(270, 480));
        f.Host.StepQueued();
        Assert.Equal(-22f, target.Position.Y, 3);

        // a step back up, then a second-button drag up by 96 px of a 960 px, 16 unit view: the level moves up with the
        // pointer, so the view goes 1.6 units down
        Input.ReportWheel(1, new Vector2(270, 480));
        Input.ReportSecondary(true, new Vector2(270, 400));
        Input.ReportPointerMove(new Vector2(270, 496));
        f.Host.StepQueued();
        Assert.Equal(-22f + f.Camera.WheelStepUnits - 1.6f, target.Position.Y, 3);
        Assert.False(Input.PointerHeld); // and it never digs
        Assert.Null(f.Play.Dig);
    }

    [Fact]
    public void A_stroke_begun_after_the_wheel_digs_where_the_player_looks_instead_of_pulling_the_view_to_the_drops()
    {
        using var f = new PlayFixture();
        Surface(f.Root);
        var drop = new SceneObject("Drop").AddComponent<Ball>();
        drop.Transform.Position = new Vector3(0, -40, 0); // a drop already down at the goal
        f.Level.SodaDrops.Add(drop);
        f.Start();
        f.Play.pointerDown = false;
        var target = f.Camera.CameraPosition!;
        f.Host.Step();
        Assert.Equal(-22f, target.Position.Y, 3);

        Input.ReportWheel(100, new Vector2(270, 480)); // back up to the source
        f.Host.StepQueued();
        Assert.Equal(2f, target.Position.Y, 3);
        f.Play.pointerDown = true;
        for (var i = 0; i < 10; i++)
        {
            f.Pointer = new Vector2(270, 480 + 4 * i);
            f.Host.Step();
        }
        Assert.NotNull(f.Play.Dig);
        Assert.Equal(2f, target.Position.Y, 3);
        f.Play.pointerDown = false;
        f.Host.Step();
        Assert.Null(f.Play.Dig);
        f.Host.RunSeconds(StatePlay.ManualScrollHold - 0.5f);
        Assert.Equal(2f, target.Position.Y, 3); // the player sees the end of the stroke a while
        f.Host.RunSeconds(1f);
        Assert.Equal(-22f, target.Position.Y, 3);
    }

    private static (PlayFixture f, StateMenu menu) Menu()
    {
        var f = new PlayFixture();
        Surface(f.Root);
        var menu = new SceneObject("StateMenu", f.Root.Transform).AddComponent<StateMenu>();
        menu.gameCameraControl = f.Camera;
        menu.Initialize(f.Game, _ => { });
        f.Root.SetActiveState(menu);
        return (f, menu);
    }

    [Fact]
    public void A_level_opens_with_a_look_from_the_source_down_to_the_goal_and_back()
    {
        var (f, _) = Menu();
        using var _f = f;
        var target = f.Camera.CameraPosition!;
        float lowest = float.MaxValue;
        f.Host.Step();
        Assert.True(f.Camera.IsLooking);
        for (int i = 0; i < 400 && f.Camera.IsLooking; i++)
        {
            f.Host.Step();
            lowest = MathF.Min(lowest, target.Position.Y);
        }
        Assert.False(f.Camera.IsLooking);
        Assert.Equal(-22f, lowest, 2);            // it reached the goal's end of the level
        Assert.Equal(2f, target.Position.Y, 3);   // and came back to the source
    }

    [Theory]
    [InlineData("press")]
    [InlineData("wheel")]
    public void Any_touch_ends_the_look_where_it_is(string touch)
    {
        var (f, menu) = Menu();
        using var _f = f;
        var target = f.Camera.CameraPosition!;
        f.Host.RunSeconds(f.Camera.LookDelay + 0.5f);
        Assert.True(f.Camera.IsLooking);
        var at = target.Position.Y;
        Assert.InRange(at, -21f, 1.9f);
        if (touch == "press") { Input.ReportPointerDown(new Vector2(270, 480)); }
        else Input.ReportWheel(-1, new Vector2(270, 480));
        f.Host.StepQueued();
        Assert.False(f.Camera.IsLooking);
        f.Host.RunSeconds(1f);
        var expected = touch == "wheel" ? at - f.Camera.WheelStepUnits : at;
        Assert.Equal(expected, target.Position.Y, 1);
    }
}
