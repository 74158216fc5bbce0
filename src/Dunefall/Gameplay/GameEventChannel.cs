using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Gameplay;

/// <summary>
/// A synchronous list of game-event handlers: the global bus and the private channels of buildings and cars.
/// Handlers run in subscription order. A handler removed while an event is being delivered (by itself or by an
/// earlier handler) is not called again, not even for that event; one added during delivery first hears the
/// next event. Adding the same handler twice calls it twice, which is why listeners remove before they add.
/// </summary>
public sealed class GameEventChannel
{
    private sealed class Subscription(EventHandler<GameEvent> handler)
    {
        public readonly EventHandler<GameEvent> Handler = handler;
        public bool Removed;
    }

    // Copied on change so delivery walks a stable list without allocating.
    private Subscription[] subscriptions = [];

    public bool HasSubscribers => subscriptions.Length > 0;

    public int SubscriberCount => subscriptions.Length;

    public void Add(EventHandler<GameEvent>? handler)
    {
        if (handler is null) return;
        foreach (var single in handler.GetInvocationList())
            subscriptions = [.. subscriptions, new Subscription((EventHandler<GameEvent>)single)];
    }

    /// <summary>Removes the last subscription of <paramref name="handler"/>; nothing happens when it has none.</summary>
    public void Remove(EventHandler<GameEvent>? handler)
    {
        if (handler is null) return;
        var singles = handler.GetInvocationList();
        for (var k = singles.Length - 1; k >= 0; k--)
        {
            var target = singles[k];
            var current = subscriptions;
            for (var i = current.Length - 1; i >= 0; i--)
            {
                if (!current[i].Handler.Equals(target)) continue;
                current[i].Removed = true;
                var next = new Subscription[current.Length - 1];
                Array.Copy(current, 0, next, 0, i);
                Array.Copy(current, i + 1, next, i, current.Length - i - 1);
                subscriptions = next;
                break;
            }
        }
    }

    public void Clear()
    {
        foreach (var s in subscriptions) s.Removed = true;
        subscriptions = [];
    }

    /// <summary>Calls every handler with <paramref name="sender"/> and <paramref name="e"/>; all have run on return.</summary>
    public void Fire(object? sender, GameEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var current = subscriptions;
        foreach (var s in current)
        {
            if (!s.Removed) s.Handler(sender, e);
        }
    }
}
