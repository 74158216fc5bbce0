using System.Numerics;
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Engine.UI;
using Dunefall.Gameplay;
using Dunefall.Objects;

namespace Dunefall.Tests.App.Screens;

public sealed class GoalMeterHudTests
{
    // a portrait screen, a camera 16 units tall over the origin, and the dial on a HUD canvas
    private static (HeadlessHost host, Camera camera, Canvas canvas, GoalMeterHud hud) Rig(float frameTime)
    {
        var host = new HeadlessHost(width: 540, height: 960, frameTime: frameTime);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 8;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var canvas = UiKit.Canvas("HUD", 10);
        return (host, camera, canvas, GoalMeterHud.Build(canvas.Transform, new SceneObject("Play").AddComponent<StatePlay>()));
    }

    private static Level NewLevel(int points)
    {
        var level = new SceneObject("Level").AddComponent<Level>();
        level.MaxDestructionPoints = points;
        level.TotalBalls = points;
        level.StarLimits = [0.3f, 0.5f, 0.75f];
        return level;
    }

    // A level of 20 points with two goals; 11 points won and 12 drops in: 55 %, two of three stars, 8 drops to come.
    [Fact]
    public void The_dial_rides_over_the_lowest_goal_and_shows_the_points_stars_and_drops_left()
    {
        var (host, camera, canvas, hud) = Rig(1f / 60f);
        var level = NewLevel(20);
        foreach (var (name, y) in new[] { ("Upper Goal", -2f), ("Goal", -5f) })
            new SceneObject(name, level.Transform).AddComponent<Goal>().Transform.Position = new Vector3(1, y, 0);
        var game = new SceneObject("Game").AddComponent<Game>();
        game.Level = level;
        game.DestructionPoints = 11;
        game.GoaledBalls = 12;

        host.Step(); // lays the canvas out; the play screen is not up, so the dial stays hidden
        Assert.False(hud.meter!.GetComponent<Canvas>()!.Enabled);
        hud.Refresh(game, camera);
        var meter = hud.meter!;
        Assert.True(meter.GetComponent<Canvas>()!.Enabled);
        Assert.Equal(0.55f, meter.fill!.FillAmount, 3);
        Assert.Equal("8", meter.dropsLeftText!.Value);
        Assert.Equal([true, true, false], meter.collectedStars.Select(s => s!.Enabled));

        // beside the lower goal, which is right of the middle: the dial stands on its left, towards the middle, at the
        // basin's rim, and nothing of it is over the goal, where the drops come down
        var goalOnCanvas = canvas.ScreenToCanvas(new Vector2(camera.WorldToScreenPoint(new Vector3(1, -5, 0)).X, camera.WorldToScreenPoint(new Vector3(1, -5, 0)).Y));
        var at = hud.dial!.AnchoredPosition;
        Assert.Equal(goalOnCanvas.X - GoalMeterHud.Side, at.X, 2);
        Assert.Equal(goalOnCanvas.Y + GoalMeterHud.Lift, at.Y, 2);
        Assert.True(goalOnCanvas.X - at.X > GoalMeterHud.DialSize, at.ToString());
        Assert.True(at.Y < canvas.Size.Y / 2, at.ToString());

        // every drop in and all points: full, "100%", three stars
        game.DestructionPoints = 20;
        game.GoaledBalls = 20;
        hud.Refresh(game, camera);
        Assert.Equal(1f, meter.fill.FillAmount);
        Assert.Equal("100%", meter.dropsLeftText.Value);
        Assert.All(meter.collectedStars, s => Assert.True(s!.Enabled));

        hud.Refresh(null, camera);
        Assert.False(meter.GetComponent<Canvas>()!.Enabled);
    }

    [Theory]
    [InlineData(100f, 1)]   // near the left edge: to its right
    [InlineData(540f, 1)]   // in the middle: to its right
    [InlineData(700f, -1)]  // right of the middle: towards the middle
    [InlineData(1000f, -1)] // near the right edge: to its left
    public void The_dial_stands_beside_the_goal_on_the_side_with_room(float goalX, int side)
    {
        var at = GoalMeterHud.Beside(new Vector2(goalX, 300), 1080);
        Assert.Equal(goalX + side * GoalMeterHud.Side, at.X, 2);
        Assert.InRange(at.X, GoalMeterHud.DialSize / 2, 1080 - GoalMeterHud.DialSize / 2);
    }

    [Fact]
    public void A_drop_behind_the_dial_fades_it_and_the_dial_comes_back_when_the_drop_has_passed()
    {
        var (host, camera, canvas, hud) = Rig(0.02f);
        var level = NewLevel(10);
        new SceneObject("Goal", level.Transform).AddComponent<Goal>().Transform.Position = new Vector3(0, -5, 0);
        var drop = new SceneObject("Drop", level.Transform).AddComponent<Ball>();
        level.SodaDrops.Add(drop);
        drop.Transform.Position = new Vector3(0, 5, 0); // far above
        var game = new SceneObject("Game").AddComponent<Game>();
        game.Level = level;
        host.Step();
        var group = hud.GetComponent<CanvasGroup>()!;

        void Run(int frames) { for (var i = 0; i < frames; i++) { host.Step(); hud.Refresh(game, camera); } }
        Run(20);
        Assert.Equal(1f, group.Alpha);

        // the drop right behind the dial: it fades, not at once but within a fraction of a second
        var dialWorld = camera.ScreenToWorldPoint(new Vector3(canvas.CanvasToScreen(hud.dial!.AnchoredPosition), 10));
        drop.Transform.Position = new Vector3(dialWorld.X, dialWorld.Y, 0);
        Run(1);
        Assert.InRange(group.Alpha, GoalMeterHud.FadedAlpha + 0.01f, 0.999f);
        Run(20);
        Assert.Equal(GoalMeterHud.FadedAlpha, group.Alpha, 3);

        drop.SceneObject.SetActive(false); // swallowed
        Run(20);
        Assert.Equal(1f, group.Alpha);
    }
}
