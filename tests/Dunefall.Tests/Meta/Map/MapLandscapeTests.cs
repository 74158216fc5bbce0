/*
 * Checks that the map's pictures follow the active world. The fixture builds a map without a UI
 * and finds the MapLandscape on the view's canvas. Tests set MainController.ActiveWorld and step a
 * frame, after which the landscape must have applied the matching MapTheme to its blocks, sky,
 * props and clouds. The last test looks only at the textures, comparing the rows that meet where
 * blocks are stacked.
 */
using Dunefall.App;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Meta;
using Dunefall.Meta.Map;

namespace Dunefall.Tests.Meta.Map;

/// <summary>The map is dressed in the active world's look, and changes with the world while it is shown.</summary>
public sealed class MapLandscapeTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.05f);
    private readonly BaseController manager;
    private readonly StateMap map;
    private readonly MapLandscape landscape;

    /// <summary>
    /// Starts from empty storage, so the active world is 0 unless a test sets another.
    /// </summary>
    public MapLandscapeTests()
    {
        KeyValueStorage.Current = new MemoryStorage();
        GameDataManager.Loader = GameDataManager.LoadShipped;
        GameDataManager.SetInstance(null);
        DataStore.SetBoolean(DataKeys.Consent, true);
        manager = new SceneObject("Root").AddComponent<BaseController>();
        map = new SceneObject("StateMap").AddComponent<StateMap>();
        MapBuilder.Build(map, null);
        landscape = map.viewMap!.Canvas!.SceneObject.GetComponent<MapLandscape>()!;
    }

    public void Dispose()
    {
        GameDataManager.SetInstance(null);
        KeyValueStorage.Current = new MemoryStorage();
    }

    [Theory]
    [InlineData(0, "Desert")]
    [InlineData(1, "Canyon")]
    [InlineData(2, "Glacier")]
    public void Every_world_has_its_own_landscape(int world, string theme)
    {
        // The world is chosen before the map is entered, so this covers dressing on entry; the
        // next test covers a change while the map is shown.
        MainController.ActiveWorld = world;
        manager.SetActiveState(map);
        host.Step();

        var expected = MapTheme.Named(theme)!;
        Assert.Same(expected, landscape.Applied);
        Assert.Equal(3, landscape.blocks.Count);
        // Only the lowest block has a picture of its own; those above it share the theme's
        // repeated block. Assert.Same demands the identical Sprite, so MapPictures has to return
        // the same object on repeated calls.
        Assert.Same(MapPictures.FirstBlockOf(expected), landscape.blocks[0].Sprite);
        Assert.All(landscape.blocks.Skip(1), b => Assert.Same(MapPictures.RepeatedBlockOf(expected), b.Sprite));
        Assert.Same(MapPictures.SkyOf(expected), landscape.sky!.Sprite);
        // Assert.All also passes on an empty list, so the props are first shown to exist.
        Assert.NotEmpty(landscape.props);
        Assert.All(landscape.props, p => Assert.Same(MapPictures.PropOf(expected), p.Sprite));
        Assert.All(landscape.clouds, c => Assert.Equal(expected.CloudTint.R, c.Color.R, 3));
    }

    [Fact]
    public void Choosing_another_world_over_the_map_changes_the_map_under_it()
    {
        manager.SetActiveState(map);
        host.Step();
        Assert.Same(MapTheme.Desert, landscape.Applied);

        MainController.ActiveWorld = 2;
        // The state is not entered again: a single frame must be enough for the landscape to pick
        // up the new world.
        host.Step();
        Assert.Same(MapPictures.RepeatedBlockOf(MapTheme.Glacier), landscape.blocks[1].Sprite);
    }

    [Fact]
    public void Every_world_s_blocks_join_without_a_seam()
    {
        foreach (var theme in MapTheme.All)
        {
            var block = MapPictures.RepeatedBlockOf(theme);
            // a repeated block is stacked on itself and on the first block: its bottom row must continue its top row
            // the middle of the slice: its sides step in and out by design, and one step may fall on the join
            var t = block.Texture;
            int differ = 0;
            // Walks the middle three fifths of the width. A texture 300 wide would have columns 60
            // to 239 compared, 180 in all, of which fewer than 10 may differ.
            for (var x = t.Width / 5; x < t.Width * 4 / 5; x++)
            {
                var top = t.GetPixel(x, 0);
                var bottom = t.GetPixel(x, t.Height - 1);
                // Sums the differences of the three colour channels, so slight shading passes and
                // only a visible jump counts.
                if (MathF.Abs(top.R - bottom.R) + MathF.Abs(top.G - bottom.G) + MathF.Abs(top.B - bottom.B) > 0.25f) differ++;
            }
            Assert.True(differ < t.Width / 30, $"{theme}: {differ} of {t.Width * 3 / 5} texels differ across the join");
        }
    }
}
