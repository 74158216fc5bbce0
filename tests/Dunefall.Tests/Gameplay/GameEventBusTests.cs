/*
 * Pins down the delivery rules of the game event bus: order, double subscription, changes during
 * delivery, errors and the sender. Listeners write "name:type" into the heard list, so one
 * comparison shows who was called, for what and in which order. The bus is static and is emptied
 * before and after each test, while a GameEventChannel made by hand keeps its own handlers.
 */
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Gameplay;

public sealed class GameEventBusTests : IDisposable
{
    private readonly List<string> heard = new();

    public GameEventBusTests() => ClearSubscribers();

    public void Dispose() => ClearSubscribers();

    /// <summary>
    /// Returns a new delegate on each call, so a test that wants to unsubscribe must keep the
    /// result in a variable. The bus has no owner, hence the check for a null sender.
    /// </summary>
    private EventHandler<GameEvent> Listener(string name) => (sender, e) =>
    {
        Assert.Null(sender);
        heard.Add($"{name}:{e.Type}");
    };

    [Fact]
    public void Firing_with_no_subscribers_does_nothing()
    {
        Assert.False(HasSubscribers);
        FireGameEvent(new GameEvent("BallGoaled", "ball", 1, "goal", 2));
        Assert.Empty(heard);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_all_have_run_on_return()
    {
        OnGameEvent += Listener("a");
        OnGameEvent += Listener("b");
        FireGameEvent(new GameEvent("GemCollected"));
        Assert.Equal(new[] { "a:GemCollected", "b:GemCollected" }, heard);
    }

    [Fact]
    public void Remove_then_add_never_doubles_delivery_while_plain_add_does()
    {
        var h = Listener("h");
        // Removing first makes subscribing repeatable: three rounds still leave one entry.
        for (var i = 0; i < 3; i++)
        {
            OnGameEvent -= h;
            OnGameEvent += h;
        }
        FireGameEvent(new GameEvent("X"));
        Assert.Equal(new[] { "h:X" }, heard);

        heard.Clear();
        OnGameEvent += h; // without the discipline the handler hears everything twice
        FireGameEvent(new GameEvent("X"));
        Assert.Equal(new[] { "h:X", "h:X" }, heard);

        heard.Clear();
        // The first two removals take out the two entries, because one removal takes out one entry
        // and not every copy.
        OnGameEvent -= h;
        OnGameEvent -= h;
        OnGameEvent -= h; // removing one that is not there is harmless
        FireGameEvent(new GameEvent("X"));
        Assert.Empty(heard);
        Assert.False(HasSubscribers);
    }

    [Fact]
    public void Handler_may_unsubscribe_itself_while_being_called()
    {
        // Declared before it is assigned because the lambda refers to its own variable to
        // unsubscribe.
        EventHandler<GameEvent>? once = null;
        once = (_, e) => { heard.Add("once:" + e.Type); OnGameEvent -= once; };
        OnGameEvent += once;
        OnGameEvent += Listener("after");
        FireGameEvent(new GameEvent("A"));
        FireGameEvent(new GameEvent("B"));
        // Removing itself during event A must not make the bus skip the next handler, so "after"
        // still hears A.
        Assert.Equal(new[] { "once:A", "after:A", "after:B" }, heard);
    }

    [Fact]
    public void Handler_removed_by_an_earlier_one_during_delivery_is_not_called_and_one_added_waits_for_the_next()
    {
        var late = Listener("late");
        var added = Listener("added");
        OnGameEvent += (_, e) =>
        {
            heard.Add("first:" + e.Type);
            // Both changes happen while A is being delivered. The removed handler has not had its
            // turn and must be skipped, and the new one first hears B. A plain C# multicast call
            // would still run the removed handler, since it works on a fixed list.
            if (e.Type == "A") { OnGameEvent -= late; OnGameEvent += added; }
        };
        OnGameEvent += late;
        FireGameEvent(new GameEvent("A"));
        FireGameEvent(new GameEvent("B"));
        Assert.Equal(new[] { "first:A", "first:B", "added:B" }, heard);
    }

    [Fact]
    public void A_failing_handler_surfaces_its_error_to_the_sender()
    {
        // The missing key throws inside the handler, and the bus must let that exception through
        // with its own type, neither swallowed nor wrapped.
        OnGameEvent += (_, e) => _ = (int)e.Data["missing"]!;
        Assert.Throws<KeyNotFoundException>(() => FireGameEvent(new GameEvent("BallGoaled")));
    }

    [Fact]
    public void Private_channel_passes_its_owner_as_sender_and_is_separate_from_the_bus()
    {
        var owner = new object();
        var channel = new GameEventChannel();
        object? seenSender = null;
        channel.Add((s, e) => { seenSender = s; heard.Add("own:" + e.Type); });
        OnGameEvent += Listener("bus");
        // The owner given to Fire arrives as the sender, and the bus listener stays silent.
        channel.Fire(owner, new GameEvent("BuildingOnFire"));
        Assert.Same(owner, seenSender);
        Assert.Equal(new[] { "own:BuildingOnFire" }, heard);
    }
}
