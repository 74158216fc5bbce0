using Dunefall.Engine;

namespace Dunefall.App;

/// <summary>
/// Holds the chain of active screen states and forwards every frame, physics step, back press and pointer event to
/// the top of it. Handlers may re-enter the manager: activation and end hooks run after the chain is updated.
/// </summary>
public class StateManager : StateBase
{
    private const int MaxEndAllRounds = 6;
    private const int MaxEndChildRounds = 4;

    /// <summary>Raised after every activation and every end of a state.</summary>
    public event EventHandler? StateActivated;

    /// <summary>Top of the chain; null when no state is active.</summary>
    public StateBase? ActiveState { get; private set; }

    /// <summary>Logs activations and ends.</summary>
    public bool Debugging;

    public void SetActiveState(StateBase? nextState)
    {
        if (nextState is null)
        {
            Log.Error("MORVINE SetActiveState(null)", this);
            return;
        }
        nextState.StateManager = this;
        var previous = ActiveState;
        if (nextState.State == StateActive)
            throw new InvalidOperationException($"StateManager: SetActiveState called for active state {nextState}");
        if (previous is not null)
        {
            if (previous.ParentState == nextState)
                throw new InvalidOperationException($"StateManager: SetActiveState ({nextState}) called for parent state {previous}");
            nextState.ParentState = previous;
            previous.State = StateParented;
            previous.OnStateParented(nextState);
        }
        nextState.State = StateActive;
        if (Debugging) Log.Info($"Activate state from {previous} to {nextState}", this);
        ActiveState = nextState;
        nextState.OnStateActivated();
        NotifyStateActivated();
    }

    public void EndState(StateBase currentState)
    {
        ArgumentNullException.ThrowIfNull(currentState);
        if (Debugging) Log.Info($"MORVINE Ending state {currentState}, it's parent is {currentState.ParentState}", this);
        if (currentState.State != StateActive)
            throw new InvalidOperationException($"StateManager: EndState called for inactive state {currentState} (state = {currentState.State})");
        currentState.State = StateEnded;
        var parent = currentState.ParentState;
        if (parent is not null)
        {
            currentState.ParentState = null;
            parent.State = StateActive;
            if (Debugging) Log.Info($"End state from {currentState} to {parent}", this);
        }
        ActiveState = parent;
        parent?.OnChildStateEnded(currentState);
        NotifyStateActivated();
    }

    public void EndActiveState()
    {
        if (ActiveState is null)
            throw new InvalidOperationException("StateManager: EndActiveState() called while ActiveState is not set");
        ActiveState.EndState();
    }

    /// <summary>Empties the chain, top first. Bounded, so a state whose EndState does not end it cannot hang us.</summary>
    public void EndAllChildStates()
    {
        for (int i = 0; i < MaxEndAllRounds && ActiveState is not null; i++)
            ActiveState.EndState();
    }

    /// <summary>Ends states until one of <paramref name="toState"/> is on top; refuses after four ends.</summary>
    public void EndChildStates(params StateBase[] toState)
    {
        for (int i = 0; i < MaxEndChildRounds; i++)
        {
            var active = ActiveState;
            if (active is null) break; // nothing left to end: the target can no longer come up
            if (toState is not null && Array.IndexOf(toState, active) >= 0) return;
            active.EndState();
        }
        throw new InvalidOperationException("Error ending child states in " + this);
    }

    public override StateBase? OnEvent(string eventName, object[] eventParameters)
        => ActiveState?.OnEvent(eventName, eventParameters);

    public override void UpdateState() => ActiveState?.UpdateState();
    public override void FixedUpdateState() => ActiveState?.FixedUpdateState();
    public override void LateUpdateState() => ActiveState?.LateUpdateState();
    public override void OnBackPressed() => ActiveState?.OnBackPressed();
    public override void OnPointerDown(PointerEventData eventData) => ActiveState?.OnPointerDown(eventData);

    /// <summary>Drags are not forwarded; no screen handles them.</summary>
    public override void OnPointerDrag(PointerEventData eventData) { }

    public override void OnPointerUp(PointerEventData eventData) => ActiveState?.OnPointerUp(eventData);

    public override void OnScroll(float wheelSteps, float dragPixels) => ActiveState?.OnScroll(wheelSteps, dragPixels);

    private void NotifyStateActivated()
    {
        var handlers = StateActivated;
        if (handlers is null) return;
        // Each subscriber on its own, so one failing listener neither undoes the step nor silences the others.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((EventHandler)d)(this, EventArgs.Empty); }
            catch (Exception e) { Log.Error(this + " " + e, this); }
        }
    }
}
