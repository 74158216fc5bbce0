/*
 * Covers how a GameEvent turns a flat list of keys and values into its Data, and how the catalogue
 * checks an event against the keys declared for its type. The constructor does the validation, so
 * a malformed event fails before it can be fired. Data also holds the type itself under
 * "eventType", which is why the entry counts here are one higher than the pairs given.
 */
using Dunefall.Gameplay;
using static Dunefall.Gameplay.Game.Events;

namespace Dunefall.Tests.Gameplay;

public class GameEventTests
{
    [Fact]
    public void Pairs_become_data_later_pairs_replace_earlier_and_eventType_pair_replaces_the_type()
    {
        var ball = new object();
        // Four pairs are given, but "goal" appears twice and keeps 2. That leaves ball, goal and
        // "7", and with eventType makes the 4 entries counted below.
        var e = new GameEvent("BallGoaled", "ball", ball, "goal", 1, 7, "seven", "goal", 2);
        Assert.Same(ball, e.Data["ball"]);
        Assert.Equal(2, e.Data["goal"]);
        Assert.Equal("seven", e.Data["7"]); // keys are taken as text
        Assert.Equal("BallGoaled", e.Type);
        Assert.Equal(4, e.Data.Count);

        // A pair with this key overwrites the type from the first argument instead of adding an
        // entry.
        var retyped = new GameEvent("A", "eventType", "B");
        Assert.Equal("B", retyped.Type);
        Assert.Single(retyped.Data);
    }

    [Fact]
    public void Event_without_data_holds_only_its_type()
    {
        var e = new GameEvent("CarOnFire");
        Assert.Equal("CarOnFire", e.Type);
        Assert.Equal(new[] { "eventType" }, e.Data.Keys);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Odd_number_of_data_values_is_refused_and_reaches_no_listener(int count)
    {
        var heard = 0;
        EventHandler<GameEvent> h = (_, _) => heard++;
        // The bus is static and this class does not clear it, so the handler is removed in the
        // finally block even when an assertion fails.
        OnGameEvent += h;
        try
        {
            // An object array fills the params argument directly, so the event receives count
            // separate values and not one array.
            var data = Enumerable.Range(0, count).Select(i => (object?)$"v{i}").ToArray();
            var ex = Assert.Throws<ArgumentException>(() => FireGameEvent(new GameEvent("BallGoaled", data)));
            Assert.Equal("data", ex.ParamName);
            Assert.StartsWith("must have paired parameters", ex.Message);
            Assert.Equal(0, heard);
        }
        finally { OnGameEvent -= h; }
    }

    [Fact]
    public void Null_key_is_refused_with_its_position()
    {
        // The position counts from zero over the flat list: "a" is 0, 1 is 1 and the null key is
        // 2.
        var ex = Assert.Throws<ArgumentException>(() => new GameEvent("X", "a", 1, null, 2));
        Assert.Equal("data", ex.ParamName);
        Assert.Contains("element 2", ex.Message);
    }

    [Fact]
    public void Catalogue_check_names_missing_and_unexpected_keys()
    {
        // Null means the event matches the catalogue. A misspelled key is reported from both
        // sides, as one missing and one unexpected.
        Assert.Null(GameEventCatalogue.Check(new GameEvent(Game.BallGoaled, "ball", 1, "goal", 2)));
        Assert.Equal("\"BallGoaled\": missing \"goal\"; unexpected \"gaol\"",
            GameEventCatalogue.Check(new GameEvent(Game.BallGoaled, "ball", 1, "gaol", 2)));
        Assert.Equal("unknown game event type \"Nope\"", GameEventCatalogue.Check(new GameEvent("Nope")));
        Assert.Equal(GameEventChannelKind.Car, GameEventCatalogue.Find("CarOnFire")!.Value.Channel);
        // Types must be unique, because Find looks an entry up by its type alone.
        Assert.Equal(GameEventCatalogue.All.Count, GameEventCatalogue.All.Select(e => e.Type).Distinct().Count());
    }
}
