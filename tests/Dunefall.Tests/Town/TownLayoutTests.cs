/*
 * Checks the town's layout data and its picking arithmetic without building a scene. The layout
 * tests start from the shipped town: one looks up building ids in it, the other plants a single
 * fault in memory and expects Check to throw. The ray test is independent of both and feeds plain
 * numbers to TownPicking.RayBox.
 */
using System.Numerics;
using Dunefall.Town;

namespace Dunefall.Tests.Town;

public sealed class TownLayoutTests : Dunefall.Tests.Data.PlayerDataFixture
{
    private static TownLayout Shipped() => TownLayout.LoadShipped();

    [Fact]
    public void The_shipped_town_holds_every_booster_building()
    {
        var layout = Shipped();
        foreach (var id in new[] { "magicshop", "coffeeshop", "candyshop", "hotel", "windmill", "restaurant" })
            Assert.Contains(layout.Buildings, b => b.Id == id);
    }

    [Theory]
    [InlineData("tile", "tile [9, 0] is not a square of the 5×6 grid")]
    [InlineData("shared", "is already taken by 'cottage'")]
    [InlineData("road", "is on the road")]
    [InlineData("boost", "Boost 'Speed' is not one of")]
    [InlineData("wrongboost", "the Coins booster belongs to the building 'hotel'")]
    [InlineData("model", "no model named 'castle'")]
    [InlineData("twice", "Id is used twice")]
    public void A_broken_town_is_refused_with_the_building_and_the_fault(string fault, string message)
    {
        var layout = Shipped();
        // Each fault goes into the second building, so the error must name Buildings[1], while the
        // first building and the road stay intact to clash with.
        var b = layout.Buildings[1];
        switch (fault)
        {
            case "tile": b.Tiles = new[] { new[] { 9, 0 } }; break;
            case "shared": b.Tiles = layout.Buildings[0].Tiles; break;
            // A road entry is itself one tile, so it is wrapped to make a one-tile list.
            case "road": b.Tiles = new[] { layout.Road[0] }; break;
            case "boost": b.Boost = "Speed"; break;
            case "wrongboost": b.Boost = "Coins"; break;
            case "model": b.Model = "castle"; break;
            case "twice": b.Id = layout.Buildings[0].Id; break;
        }
        var e = Assert.Throws<InvalidDataException>(() => layout.Check("Town.json"));
        Assert.Contains("Town.json: Buildings[1]", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, true, 4.5f)]   // straight in through the front face
    [InlineData(0.6f, 0f, -5f, 0f, 0f, 1f, false, 0f)]  // passes beside
    [InlineData(0f, 0f, 5f, 0f, 0f, 1f, false, 0f)]     // box behind the ray
    [InlineData(-5f, 5f, 0f, 1f, -1f, 0f, true, 4.5f)]  // slanted onto the top edge
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, true, 0f)]      // starting inside
    public void Rays_hit_boxes_where_they_enter_them(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float t)
    {
        var half = new Vector3(0.5f);
        // The box spans -0.5 to 0.5 on each axis. The distance counts lengths of the direction as
        // given: from (-5, 5, 0) along (1, -1, 0), 4.5 steps reach the edge at (-0.5, 0.5, 0).
        Assert.Equal(hit, TownPicking.RayBox(new(ox, oy, oz), new(dx, dy, dz), -half, half, out var at));
        if (hit) Assert.Equal(t, at, 3);
    }
}
