/*
 * Checks three small pieces of the game's shell on their own: the progress bar's width, the
 * sliding town button and the transform follower. Each test creates a headless host before any
 * scene object, and the two that involve motion advance it in steps of 0.1 s.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Engine;
using Dunefall.Engine.Tweening;
using Dunefall.Engine.UI;

namespace Dunefall.Tests.App;

public sealed class ShellTests
{
    /// <summary>
    /// The fill starts 40 wide, so a result of 40 means it was left alone. Otherwise the width is
    /// the clamped share of 100: 1 of 4 gives 25.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 40f)]    // no maximum: unchanged
    [InlineData(20, 15, 100f)] // beyond the maximum: full
    [InlineData(-2, 10, 0f)]   // negative: empty
    [InlineData(1, 4, 25f)]
    public void The_progress_bar_shows_value_over_maximum_clamped(int value, int max, float width)
    {
        _ = new HeadlessHost();
        var bar = new SceneObject("Bar").AddComponent<ProgressBar>();
        bar.progress = RectTransform.Create("Fill");
        bar.progress.SizeDelta = new Vector2(40, 12);
        bar.SetProgress(value, max);
        Assert.Equal(new Vector2(width, 12), bar.progress.SizeDelta);
    }

    [Fact]
    public void The_town_button_slides_in_and_out_and_a_move_to_where_it_is_starts_nothing()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var ui = new SceneObject("Ui").AddComponent<UiController>();
        var canvas = UiKit.Canvas("Canvas", 0);
        ui.ButtonTown = UiKit.Rect(canvas.Transform, "Town", UiKit.Right, new Vector2(250, 300), new Vector2(120, 120));
        // The button was created at its hidden place, so hiding it has nowhere to move it and must
        // not start a tween.
        ui.HideTownButton(true);
        Assert.False(ui.ButtonTown.IsTweening());
        ui.ShowTownButton(true);
        Assert.True(ui.ButtonTown.IsTweening());
        host.RunSeconds(1.6f);
        Assert.Equal(new Vector2(-200, 300), ui.ButtonTown.AnchoredPosition);
        ui.HideAll();
        Assert.Equal(new Vector2(UiController.TownButtonHiddenX, 300), ui.ButtonTown.AnchoredPosition); // at once, keeping the height
    }

    [Fact]
    public void A_follower_closes_its_share_of_the_gap_each_frame()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(10, 0, 0);
        var follower = new SceneObject("Follower").AddComponent<FollowTransform>();
        follower.target = target;
        follower.speed = 2;
        host.Step();
        Assert.Equal(2f, follower.Transform.Position.X, 4); // a fifth of the way at 0.1 s × 2
        follower.speed = 50;
        // The share would be 0.1 × 50 = 5 times the remaining gap of 8, which would overshoot to
        // 42; it is capped at the whole gap, so the follower lands on 10.
        host.Step();
        Assert.Equal(10f, follower.Transform.Position.X, 4); // never past the target
    }
}
