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
    // A level of 20 points with two goals; 11 points won and 12 drops in: 55 %, two of three stars, 8 drops to come.
    [Fact]
    public void The_dial_rides_over_the_lowest_goal_and_shows_the_points_stars_and_drops_left()
    {
        var host = new HeadlessHost(width: 540, height: 960);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 8;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var canvas = UiKit.Canvas("HUD", 10);
        var hud = GoalMeterHud.Build(canvas.Transform, new SceneObject("Play").AddComponent<StatePlay>());

        var level = new SceneObject("Level").AddComponent<Level>();
        level.MaxDestructionPoints = 20;
        level.TotalBalls = 20;
        level.StarLimits = [0.3f, 0.5f, 0.75f];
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

        // over the lower goal: right of the middle, in the lower part of the screen, lifted above the goal itself
        var goalOnCanvas = canvas.ScreenToCanvas(new Vector2(camera.WorldToScreenPoint(new Vector3(1, -5, 0)).X, camera.WorldToScreenPoint(new Vector3(1, -5, 0)).Y));
        var at = hud.dial!.AnchoredPosition;
        Assert.Equal(goalOnCanvas.X, at.X, 2);
        Assert.Equal(goalOnCanvas.Y + GoalMeterHud.Lift, at.Y, 2);
        Assert.True(at.X > canvas.Size.X / 2 && at.Y < canvas.Size.Y / 2, at.ToString());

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
}
