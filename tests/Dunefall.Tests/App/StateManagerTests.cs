/*
 * Pins down how the state manager stacks states: activating one covers the current one as its
 * parent, and ending the top brings that parent back. JournalState writes its hooks into a list
 * that the fixture shares among all states it makes, and the fixture's own subscriber adds
 * "notify", so one list shows the exact order of hooks and notifications. Most tests push states,
 * clear the journal and then compare what the next calls wrote. Log lines are captured in a sink
 * that is disposed after each test.
 */
using Dunefall.App;
using Dunefall.Engine;

namespace Dunefall.Tests.App;

/// <summary>A state that writes every hook it receives into a shared journal.</summary>
public class JournalState : StateBase
{
    /// <summary>
    /// Make replaces this with the fixture's list, so entries from several states keep their order
    /// relative to one another.
    /// </summary>
    public List<string> Journal = new();
    public Action? OnActivated;
    /// <summary>
    /// When set, EndState is counted and noted but never reaches the base class, so the state stays
    /// active.
    /// </summary>
    public bool RefuseToEnd;
    public int EndCalls;

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    public override void OnStateActivated() { Note("Activated"); OnActivated?.Invoke(); }
    public override void OnStateParented(StateBase childState)
    {
        // The next entry also records what the manager reports during the hook, which shows how
        // far the activation has got.
        Note($"Parented({childState.Name})");
        // Runs before the child is on top.
        Journal.Add($"  active={StateManager?.ActiveState?.Name} child={childState.State}");
    }
    public override void OnChildStateEnded(StateBase childState) => Note($"ChildEnded({childState.Name})");
    public override void EndState()
    {
        // Counting and noting come before the base call, so an end that is refused or throws still
        // leaves its trace.
        EndCalls++;
        Note("EndState");
        if (!RefuseToEnd) base.EndState();
    }
    public override void UpdateState() => Note("Update");
    public override void FixedUpdateState() => Note("Fixed");
    public override void LateUpdateState() => Note("Late");
    public override void OnPointerDown(PointerEventData eventData) => Note("Down");
    public override void OnPointerDrag(PointerEventData eventData) => Note("Drag");
    public override void OnPointerUp(PointerEventData eventData) => Note("Up");
    public override void OnBackPressed() => Note("Back");
}

/// <summary>
/// Derives from JournalState so that a test can tell an exact type match from an inheritance match.
/// </summary>
public sealed class OtherJournalState : JournalState { }

public sealed class StateManagerTests : IDisposable
{
    /// <summary>
    /// No test here steps the host; the manager is called directly, so no frame puts extra Update
    /// entries into the journal.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();
    private readonly StateManager manager;
    private readonly CaptureLogSink log = new();
    private int notifications;

    public StateManagerTests()
    {
        manager = new SceneObject("Root").AddComponent<StateManager>();
        // Counts each notification and also journals it, which places it in order among the hooks.
        manager.StateActivated += (sender, e) =>
        {
            Assert.Same(manager, sender);
            notifications++;
            journal.Add("notify");
        };
    }

    public void Dispose() => log.Dispose();

    private JournalState Make(string name) => Make<JournalState>(name);

    /// <summary>
    /// Creates a state wired to the shared journal but does not activate it; it has no manager
    /// until the test pushes it.
    /// </summary>
    private T Make<T>(string name) where T : JournalState, new()
    {
        var s = new SceneObject(name).AddComponent<T>();
        s.Journal = journal;
        return s;
    }

    /// <summary>
    /// Leaves A at the bottom, B above it and C on top, with the journal and the counter emptied so
    /// that a test sees only its own calls.
    /// </summary>
    private (JournalState, JournalState, JournalState) Chain3()
    {
        var a = Make("A"); var b = Make("B"); var c = Make("C");
        manager.SetActiveState(a); manager.SetActiveState(b); manager.SetActiveState(c);
        journal.Clear(); notifications = 0;
        return (a, b, c);
    }

    [Fact]
    public void Pushing_covers_the_previous_state_before_the_new_one_activates()
    {
        var a = Make("A"); var b = Make("B");
        manager.SetActiveState(a);
        journal.Clear();
        manager.SetActiveState(b);

        Assert.Equal(StateBase.StateParented, a.State);
        Assert.Equal(StateBase.StateActive, b.State);
        Assert.Same(a, b.ParentState);
        Assert.Null(a.ParentState);
        Assert.Same(b, manager.ActiveState);
        Assert.Same(manager, b.StateManager);
        // The parent's hook runs while A is still the active state and B's own state is still
        // undefined; only then does B activate, and the notification comes last.
        Assert.Equal(new[] { "A.Parented(B)", "  active=A child=undefined", "B.Activated", "notify" }, journal);
        // Both activations count, since clearing the journal does not reset the counter.
        Assert.Equal(2, notifications);
    }

    [Fact]
    public void Ending_the_top_returns_to_its_parent_and_ending_the_bottom_leaves_nothing_active()
    {
        var a = Make("A"); var b = Make("B");
        manager.SetActiveState(a); manager.SetActiveState(b);
        journal.Clear();

        b.EndState();
        Assert.Equal(StateBase.StateEnded, b.State);
        Assert.Null(b.ParentState);
        Assert.Equal(StateBase.StateActive, a.State);
        Assert.Same(a, manager.ActiveState);
        // The uncovered parent hears ChildEnded rather than a second Activated, and subscribers
        // are still notified.
        Assert.Equal(new[] { "B.EndState", "A.ChildEnded(B)", "notify" }, journal);

        journal.Clear();
        manager.EndActiveState();
        Assert.Null(manager.ActiveState);
        Assert.Equal(StateBase.StateEnded, a.State);
        // The bottom state has no parent to tell, but the notification goes out even though
        // nothing is active any more.
        Assert.Equal(new[] { "A.EndState", "notify" }, journal);
    }

    [Fact]
    public void Refusals_raise_their_messages_and_leave_the_chain_unchanged()
    {
        var a = Make("A"); var b = Make("B"); var never = Make("Never");
        manager.SetActiveState(a); manager.SetActiveState(b);
        journal.Clear(); notifications = 0;

        // Each refused call is paired with its full message: activating the top again, activating
        // its direct parent, ending a covered state, and ending a state that was never activated,
        // once through the manager and once by itself.
        var cases = new (Action act, string message)[]
        {
            (() => manager.SetActiveState(b), "StateManager: SetActiveState called for active state B (JournalState)"),
            (() => manager.SetActiveState(a), "StateManager: SetActiveState (A (JournalState)) called for parent state B (JournalState)"),
            (() => manager.EndState(a), "StateManager: EndState called for inactive state A (JournalState) (state = parented)"),
            (() => manager.EndState(never), "StateManager: EndState called for inactive state Never (JournalState) (state = undefined)"),
            (() => never.EndState(), "StateManager: EndState called for inactive state Never (JournalState) (state = undefined)"),
        };
        // The whole chain is checked after every refusal, so a call that changed something before
        // throwing would be caught at once.
        foreach (var (act, message) in cases)
        {
            var e = Assert.Throws<InvalidOperationException>(act);
            Assert.Equal(message, e.Message);
            Assert.Same(b, manager.ActiveState);
            Assert.Same(a, b.ParentState);
            Assert.Null(a.ParentState);
            Assert.Equal(StateBase.StateParented, a.State);
            Assert.Equal(StateBase.StateActive, b.State);
        }
        Assert.Equal(0, notifications);
        // EndState entries are not ruled out, because JournalState notes that call before the base
        // class refuses it.
        Assert.DoesNotContain(journal, j => j.Contains("Activated") || j.Contains("Parented") || j.Contains("ChildEnded"));

        // Empties the chain so that the next call has no active state to end.
        manager.EndAllChildStates();
        var none = Assert.Throws<InvalidOperationException>(() => manager.EndActiveState());
        Assert.Equal("StateManager: EndActiveState() called while ActiveState is not set", none.Message);
    }

    [Fact]
    public void Activating_null_logs_and_changes_nothing()
    {
        var a = Make("A");
        manager.SetActiveState(a);
        notifications = 0;
        // Unlike the refusals that throw, null only logs an error with the manager as its context.
        manager.SetActiveState(null);
        Assert.Same(a, manager.ActiveState);
        Assert.Equal(0, notifications);
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("MORVINE SetActiveState(null)", line.Message);
        Assert.Same(manager, line.Context);
    }

    [Fact]
    public void Ended_states_may_come_back_and_a_parented_state_may_be_raised_over_its_cover()
    {
        var a = Make("A"); var b = Make("B");
        manager.SetActiveState(a);
        // A is ended and pushed again, which must leave it active and without a parent, as on its
        // first activation.
        a.EndState();
        manager.SetActiveState(a);
        Assert.Equal(StateBase.StateActive, a.State);
        Assert.Null(a.ParentState);

        manager.SetActiveState(b);
        var c = Make("C");
        manager.SetActiveState(c);
        // A is parented under B; the chain top C is not A's child, so raising A directly is allowed.
        manager.SetActiveState(a);
        Assert.Same(a, manager.ActiveState);
        // The raised state takes the former top as its parent, just like any other push.
        Assert.Same(c, a.ParentState);
        Assert.Equal(StateBase.StateParented, c.State);
    }

    [Fact]
    public void End_all_child_states_ends_top_first_and_is_bounded()
    {
        var (a, b, c) = Chain3();
        manager.EndAllChildStates();
        Assert.Null(manager.ActiveState);
        // Each end finishes completely, with the parent's hook and the notification, before the
        // next state is ended.
        Assert.Equal(new[] { "C.EndState", "B.ChildEnded(C)", "notify", "B.EndState", "A.ChildEnded(B)", "notify", "A.EndState", "notify" }, journal);
        Assert.All(new[] { a, b, c }, s => Assert.Equal(StateBase.StateEnded, s.State));

        journal.Clear();
        // With nothing active the call does nothing and does not throw.
        manager.EndAllChildStates();
        Assert.Empty(journal);

        var stubborn = Make("Stubborn");
        stubborn.RefuseToEnd = true;
        manager.SetActiveState(stubborn);
        manager.EndAllChildStates();
        // A state that refuses to end is asked six times, then the manager gives up without an
        // exception and leaves it on top.
        Assert.Equal(6, stubborn.EndCalls);
        Assert.Same(stubborn, manager.ActiveState);
    }

    [Fact]
    public void End_child_states_stops_at_a_target_and_refuses_after_four_ends()
    {
        var (a, _, _) = Chain3();
        manager.EndChildStates(a);
        Assert.Same(a, manager.ActiveState);
        // A itself is the target, so it is told that its child ended but is not ended.
        Assert.Equal(new[] { "C.EndState", "B.ChildEnded(C)", "notify", "B.EndState", "A.ChildEnded(B)", "notify" }, journal);

        // Five deep: the target surfaces only after the fourth end, which is still too late.
        var states = new[] { "B", "C", "D", "E" }.Select(Make).ToArray();
        // A is still active from the first part, so these four go on top of it and make a chain of
        // five.
        foreach (var s in states) manager.SetActiveState(s);
        var e = Assert.Throws<InvalidOperationException>(() => manager.EndChildStates(a));
        Assert.Equal("Error ending child states in Root (StateManager)", e.Message);
        Assert.Same(a, manager.ActiveState);
        // The error undoes nothing: E, D, C and B were each ended once before it was thrown.
        Assert.All(states, s => Assert.Equal(1, s.EndCalls));

        // No target at all: four ends, then the error; running out of states is the same error.
        foreach (var s in states) manager.SetActiveState(s);
        Assert.Throws<InvalidOperationException>(() => manager.EndChildStates());
        Assert.Same(a, manager.ActiveState);
        // Only A is left and the target is not in the chain, so A is ended, the chain runs out,
        // and the call throws.
        Assert.Throws<InvalidOperationException>(() => manager.EndChildStates(Make("Elsewhere")));
        Assert.Null(manager.ActiveState);
    }

    [Fact]
    public void Hooks_may_re_enter_the_manager()
    {
        var prepare = Make("Prepare"); var menu = Make("Menu");
        // The hook ends its own state and pushes another while the outer SetActiveState call is
        // still running.
        prepare.OnActivated = () => { manager.EndAllChildStates(); manager.SetActiveState(menu); };
        manager.SetActiveState(prepare);
        Assert.Same(menu, manager.ActiveState);
        Assert.Null(menu.ParentState);
        Assert.Equal(StateBase.StateEnded, prepare.State);
        // The first notify is for Prepare's end, the second for Menu's activation, and the third
        // comes from the outer call as it finishes. That outer call must not put Prepare back on
        // top.
        Assert.Equal(new[] { "Prepare.Activated", "Prepare.EndState", "notify", "Menu.Activated", "notify", "notify" }, journal);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_step_stands()
    {
        var later = 0;
        // Subscribed before the counting listener, so the count shows that a throwing subscriber
        // does not keep later ones from being called.
        manager.StateActivated += (_, _) => throw new InvalidOperationException("listener broke");
        manager.StateActivated += (_, _) => later++;
        var a = Make("A");
        manager.SetActiveState(a);

        Assert.Same(a, manager.ActiveState);
        Assert.Equal(1, later);
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        // Only the start is compared, since the logged exception text may go on after its message.
        Assert.StartsWith("Root (StateManager) System.InvalidOperationException: listener broke", line.Message);
    }

    [Fact]
    public void Debugging_logs_activations_and_ends()
    {
        manager.Debugging = true;
        var a = Make("A"); var b = Make("B");
        manager.SetActiveState(a);
        manager.SetActiveState(b);
        b.EndState();
        // The first line has two spaces after "from" because no state was active and the name is
        // empty. Ending B logs twice, once before the end and once for the return to A.
        Assert.Equal(new[]
        {
            "Activate state from  to A (JournalState)",
            "Activate state from A (JournalState) to B (JournalState)",
            "MORVINE Ending state B (JournalState), it's parent is A (JournalState)",
            "End state from B (JournalState) to A (JournalState)",
        }, log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Only_the_top_state_receives_calls_and_drags_reach_no_one()
    {
        var (a, b, c) = Chain3();
        var data = new PointerEventData(default);
        manager.UpdateState(); manager.FixedUpdateState(); manager.LateUpdateState(); manager.OnBackPressed();
        manager.OnPointerDown(data); manager.OnPointerDrag(data); manager.OnPointerUp(data);
        // The entries follow the order of the calls above; the drag is missing, and the covered A
        // and B get nothing.
        Assert.Equal(new[] { "C.Update", "C.Fixed", "C.Late", "C.Back", "C.Down", "C.Up" }, journal);

        manager.EndAllChildStates();
        journal.Clear();
        // With no active state these calls are ignored, and an event gets null for an answer.
        manager.UpdateState(); manager.OnBackPressed(); manager.OnPointerDown(data);
        Assert.Null(manager.OnEvent("x", []));
        Assert.Empty(journal);
    }

    [Fact]
    public void Events_climb_the_chain_and_the_default_back_press_logs()
    {
        var handler = new SceneObject("Handler").AddComponent<EventAnswering>();
        var top = new SceneObject("Plain").AddComponent<PlainState>();
        manager.SetActiveState(handler);
        manager.SetActiveState(top);
        // The top state does not answer events, so the question passes to its parent, which
        // returns itself. An event that nobody knows ends in null.
        Assert.Same(handler, manager.OnEvent("ping", []));
        Assert.Null(manager.OnEvent("other", []));

        top.OnBackPressed();
        Assert.Contains("Plain (PlainState)OnBackPressed", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Helpers_tell_the_active_state_and_its_exact_type()
    {
        var a = Make("A"); var b = Make<OtherJournalState>("B"); var loose = Make("Loose");
        manager.SetActiveState(a);
        manager.SetActiveState(b);

        Assert.True(b.IsActiveState());
        Assert.False(a.IsActiveState());
        Assert.False(loose.IsActiveState());

        // The question is about the manager's active state, not the state it is asked on: A is
        // covered, and the answer describes B. A state that was never activated gets false.
        Assert.True(a.IsActiveStateAnyOfType(typeof(OtherJournalState)));
        Assert.False(a.IsActiveStateAnyOfType(typeof(JournalState))); // exact type only
        Assert.False(loose.IsActiveStateAnyOfType(typeof(OtherJournalState)));

        var ran = 0;
        b.ExecuteIfThisIsActiveState(() => ran++);
        a.ExecuteIfThisIsActiveState(() => ran++);
        // Only B's action ran; A's was skipped and left the single warning checked below.
        Assert.Equal(1, ran);
        Assert.Equal("A (JournalState) should be active. Active state is B (OtherJournalState)", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    private sealed class EventAnswering : StateBase
    {
        /// <summary>
        /// Returning null means not handled, which lets the event climb further.
        /// </summary>
        public override StateBase? OnEvent(string eventName, object[] eventParameters) => eventName == "ping" ? this : null;
    }

    /// <summary>
    /// Overrides nothing, so it shows the default behaviour of StateBase for events and the back
    /// press.
    /// </summary>
    private sealed class PlainState : StateBase { }
}
