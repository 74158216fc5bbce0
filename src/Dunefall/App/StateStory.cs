namespace Dunefall.App;

/// <summary>The story screens. Minimal for now: it holds what to call when the story is done.</summary>
public class StateStory : StateBase
{
    public Action? OnFinish;
}
