/*
 * Tests how the road, map or worlds, is picked: by the --road option for one run, or by the
 * economy data, with other words refused. Both tests work on static state. xUnit builds a new
 * instance per test, so the constructor gives each an empty MemoryStorage, and Dispose swaps in
 * another.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine.Storage;

namespace Dunefall.Tests.App;

public sealed class RoadOptionTests : IDisposable
{
    private readonly MemoryStorage storage = new();

    public RoadOptionTests() => KeyValueStorage.Current = storage;

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    [Theory]
    [InlineData(new[] { "--road", "worlds" }, false)]
    [InlineData(new[] { "--road=map" }, true)]
    [InlineData(new string[0], true)]
    public void The_road_option_replaces_the_contents_road_for_the_run_and_stores_nothing(string[] args, bool map)
    {
        // Starts from the map road, so the first case has to change it and the empty one has to
        // keep it. Disposing the scope undoes whatever ApplyStart left on the shared
        // GameDataManager.
        using var shipped = new RoadScope(GameDataManager.MapRoad);
        var stored = storage.Count;
        GameOptions.Parse(args, worldCount: 3).ApplyStart();
        Assert.Equal(map, MainController.UsesMapRoad);
        Assert.Equal(stored, storage.Count);
    }

    [Fact]
    public void A_road_that_is_neither_map_nor_worlds_is_refused_with_where_it_came_from()
    {
        // The match is case-sensitive: 'Map' is refused although map is a valid road.
        var option = Assert.Throws<GameOptionsException>(() => GameOptions.Parse(new[] { "--road", "Map" }, 3));
        Assert.Equal("--road needs map or worlds, not 'Map'", option.Message);
        Assert.Throws<GameOptionsException>(() => GameOptions.Parse(new[] { "--road" }, 3));
        var content = Assert.Throws<InvalidDataException>(() => GameDataManager.CheckRoad("town", "economy/GameDataManager.json: Road"));
        Assert.Equal("economy/GameDataManager.json: Road must be \"map\" or \"worlds\", not 'town'", content.Message);
        Assert.Equal(GameDataManager.MapRoad, GameDataManager.LoadShipped().Road);
    }
}
