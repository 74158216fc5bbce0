using Dunefall.Engine;

namespace Dunefall.Services;

/// <summary>
/// Reports player events to the game's event service. Minimal for now: the start notification exists and posts
/// nothing yet.
/// </summary>
public class CustomEventManager : Component
{
    public static CustomEventManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    /// <summary>The application started; <paramref name="isNewPlayer"/> when the player id was just made.</summary>
    public virtual void OnStart(bool isNewPlayer) { }
}
