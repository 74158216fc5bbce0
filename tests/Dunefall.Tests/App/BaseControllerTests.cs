/*
 * Puts two journal-writing states under one controller, steps a headless host frame by frame and
 * checks that only the state set last hears the frame callbacks and the back key, until the child
 * states are ended.
 */
using Dunefall.App;
using Dunefall.Engine;

namespace Dunefall.Tests.App;

public sealed class BaseControllerTests
{
    [Fact]
    public void The_engine_loop_drives_the_active_state_and_the_back_key()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var root = new SceneObject("Root").AddComponent<BaseController>();
        var journal = new List<string>();
        var a = new SceneObject("A").AddComponent<JournalState>();
        var b = new SceneObject("B").AddComponent<JournalState>();
        a.Journal = journal; b.Journal = journal;
        root.SetActiveState(a);
        root.SetActiveState(b);
        // Activation may write to the journal as well, so it is emptied to leave one frame's
        // calls.
        journal.Clear();

        host.Step();
        Assert.Equal(new[] { "B.Fixed", "B.Update", "B.Late" }, journal);

        journal.Clear();
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal(new[] { "B.Fixed", "B.Update", "B.Back", "B.Late" }, journal);

        root.EndAllChildStates();
        journal.Clear();
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Empty(journal);
    }
}
