using Dunefall.Engine;

namespace Dunefall.App;

public static class StateExtensionMethods
{
    /// <summary>Whether this very state is the top of its manager's chain. Button handlers test it first.</summary>
    public static bool IsActiveState(this StateBase state)
        => state.StateManager is not null && ReferenceEquals(state.StateManager.ActiveState, state);

    public static void ExecuteIfThisIsActiveState(this StateBase state, Action callback)
    {
        if (state.IsActiveState()) callback();
        else Log.Warning($"{state} should be active. Active state is {state.StateManager?.ActiveState}", state);
    }

    /// <summary>Whether the active state is exactly one of <paramref name="types"/> (a subclass does not match).</summary>
    public static bool IsActiveStateAnyOfType(this StateBase state, params Type[] types)
    {
        var active = state.StateManager?.ActiveState;
        if (active is null) return false;
        return Array.IndexOf(types, active.GetType()) >= 0;
    }
}
