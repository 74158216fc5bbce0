namespace Dunefall.Gameplay;

public partial class Game
{
    /// <summary>
    /// The global game event bus. Level objects announce what happened here instead of calling the screens.
    /// The bus outlives every listener: subscribe with remove-then-add and unsubscribe when the listener ends.
    /// Handlers are called with a null sender.
    /// </summary>
    public static partial class Events
    {
        private static readonly GameEventChannel bus = new();

        public static event EventHandler<GameEvent>? OnGameEvent
        {
            add => bus.Add(value);
            remove => bus.Remove(value);
        }

        public static bool HasSubscribers => bus.HasSubscribers;

        public static void FireGameEvent(GameEvent e)
        {
            ArgumentNullException.ThrowIfNull(e);
            if (!bus.HasSubscribers) return;
            bus.Fire(null, e);
        }

        /// <summary>Drops every subscription; for tests that must start from a silent bus.</summary>
        internal static void ClearSubscribers() => bus.Clear();
    }
}
