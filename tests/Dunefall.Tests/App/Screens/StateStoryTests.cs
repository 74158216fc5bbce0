/*
 * Plays a three-picture story at 0.05 s a frame and checks its timing untouched, with the pointer
 * held, and when ended from outside. The constructor builds the story and gives it a callback that
 * stamps the finish time; each test activates it through the manager and then calls Run, which
 * steps frames and records every change of picture.
 */
using System.Numerics;
using Dunefall.App;
using Dunefall.Engine;

namespace Dunefall.Tests.App.Screens;

public sealed class StateStoryTests
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly BaseController manager = new SceneObject("Manager").AddComponent<BaseController>(); // drives the active state each frame
    private readonly StateStory story = new SceneObject("Story").AddComponent<StateStory>();
    private readonly List<(int image, float at)> shown = new();
    /// <summary>
    /// Stays negative until the callback runs, which is how Run and the tests tell that the story
    /// is unfinished.
    /// </summary>
    private float finishedAt = -1;

    public StateStoryTests()
    {
        StoryBuilder.Build(story);
        story.Initialize(() => finishedAt = host.Frames * 0.05f);
    }

    private void Run(float seconds)
    {
        // Rounding matters because a float quotient can land just below the whole frame count.
        var frames = (int)MathF.Round(seconds / 0.05f);
        for (var i = 0; i < frames && finishedAt < 0; i++)
        {
            host.Step();
            // A picture is added only when it differs from the last one recorded, so its time is
            // the first frame it was seen.
            for (var n = 0; n < story.images.Length; n++)
                if (story.images[n].SceneObject.ActiveSelf && (shown.Count == 0 || shown[^1].image != n))
                    shown.Add((n, host.Frames * 0.05f));
        }
    }

    [Fact]
    public void Without_taps_each_of_the_three_pictures_stays_four_seconds_then_the_canvas_goes_and_the_callback_runs()
    {
        manager.SetActiveState(story);
        Run(14f);
        Assert.Equal(new[] { 0, 1, 2 }, shown.Select(s => s.image));
        Assert.Equal(4f, shown[1].at - shown[0].at, 0.11f);
        Assert.Equal(4f, shown[2].at - shown[1].at, 0.11f);
        Assert.Equal(12f, finishedAt - shown[0].at + 0.05f, 0.16f);
        Assert.False(story.canvas!.Enabled);
        Assert.Same(story, manager.ActiveState); // the callback decides what follows
    }

    [Fact]
    public void Holding_the_pointer_from_the_start_moves_on_after_one_second_each()
    {
        host.PointerDown(new Vector2(100, 100));
        manager.SetActiveState(story);
        Run(6f);
        Assert.Equal(new[] { 0, 1, 2 }, shown.Select(s => s.image));
        Assert.Equal(1f, shown[1].at - shown[0].at, 0.11f);
        Assert.Equal(1f, shown[2].at - shown[1].at, 0.11f);
        Assert.True(finishedAt > 0 && finishedAt < 3.3f, $"finished at {finishedAt}");
    }

    [Fact]
    public void Ending_the_story_from_outside_stops_it_without_calling_back()
    {
        manager.SetActiveState(story);
        Run(1f);
        story.EndState();
        // Longer than the 12 s of a full story, so a callback still pending would have run by now.
        Run(14f);
        Assert.True(finishedAt < 0);
        Assert.False(story.canvas!.Enabled);
    }
}
