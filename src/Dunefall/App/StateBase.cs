using Dunefall.Engine;

namespace Dunefall.App;

/// <summary>
/// A screen of the game. The manager keeps a chain of states: the top one is "active" and gets the frame, physics,
/// back-key and pointer calls; the ones it covers are "parented" and still on screen underneath.
/// </summary>
public abstract class StateBase : Component
{
    public const string StateUndefined = "undefined";
    public const string StateActive = "active";
    public const string StateParented = "parented";
    public const string StateEnded = "ended";

    /// <summary>The manager that activated this state; set on activation.</summary>
    [NonSerialized] public StateManager? StateManager;

    /// <summary>The state that was active when this one was activated; null at the bottom of the chain.</summary>
    public StateBase? ParentState { get; internal set; }

    /// <summary>Lifecycle word: one of the four State* constants, compared as text.</summary>
    public string State { get; internal set; } = StateUndefined;

    protected bool IsDebugging => StateManager is not null && StateManager.Debugging;

    public virtual void OnStateActivated() { }

    /// <summary>This state has just been covered by <paramref name="childState"/>.</summary>
    public virtual void OnStateParented(StateBase childState) { }

    /// <summary>The child that covered this state has ended; this state is active again.</summary>
    public virtual void OnChildStateEnded(StateBase childState) { }

    public virtual void OnBackPressed() => Log.Info(this + "OnBackPressed", this);

    /// <summary>Ends this state. Overrides hide their own view and release what they own, then call this.</summary>
    public virtual void EndState()
    {
        if (StateManager is null)
            throw new InvalidOperationException($"StateManager: EndState called for inactive state {this} (state = {State})");
        StateManager.EndState(this);
    }

    /// <summary>Handles a named event; by default the parent answers.</summary>
    public virtual StateBase? OnEvent(string eventName, object[] eventParameters)
        => ParentState is null ? null : ParentState.OnEvent(eventName, eventParameters);

    public virtual void UpdateState() { }
    public virtual void FixedUpdateState() { }
    public virtual void LateUpdateState() { }
    public virtual void OnPointerDown(PointerEventData eventData) { }
    public virtual void OnPointerDrag(PointerEventData eventData) { }
    public virtual void OnPointerUp(PointerEventData eventData) { }

    /// <summary>The wheel turned (steps, positive away from the player) or the second button dragged (pixels, positive up) over no scroll view.</summary>
    public virtual void OnScroll(float wheelSteps, float dragPixels) { }

    /// <summary>Name and type, so log lines say which screen they are about.</summary>
    public override string ToString() => $"{Name} ({GetType().Name})";
}
