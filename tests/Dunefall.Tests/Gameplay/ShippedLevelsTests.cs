/*
 * Builds the shipped levels from the content on disk and checks what comes out, then checks that
 * damaged content is refused. The first test loads one library, copies its catalogue into a new
 * LevelManager and takes each level through GetLevel, Initialize and InitializeRandomItems. The
 * second loads a damaged copy through the shared ContentLibrary.Current, which it must clear again
 * afterwards.
 */
using Dunefall.Content;
using Dunefall.Engine;
using Dunefall.Gameplay;
using Dunefall.Tests.Content;

namespace Dunefall.Tests.Gameplay;

public class ShippedLevelsTests : LevelFixture
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_world_builds_levels_0_to_40_in_both_modes(int world)
    {
        var lib = ContentLibrary.Load(ContentFolder.ShippedRoot);
        Assert.Empty(lib.Errors);
        SetWorld(world);
        using var log = new CaptureLogSink();
        foreach (var rescue in new[] { false, true })
        {
            SetRescue(rescue);
            // Each pass starts a new active scene, so objects of the level before cannot count
            // towards this one. The upper bound is inclusive: 41 levels in 2 modes make 82 builds
            // per world.
            for (var i = 0; i <= 40; i++)
            {
                Scene.CreateActive();
                var m = new SceneObject("LevelManager").AddComponent<LevelManager>();
                m.CopyFrom(lib.Catalogue!);
                var level = m.GetLevel(new LevelInfo(LevelType.Normal, i));
                var game = new SceneObject("Game").AddComponent<Game>();
                level.Transform.SetParent(game.Transform);
                level.Initialize(game);
                m.InitializeRandomItems(level, i);
                Assert.True(level.DirtAreas.Count > 0, $"world {world} level {i}: no dirt");
                Assert.True(level.TotalBalls > 0, $"world {world} level {i}: no drops expected");
                Assert.True(level.GetCameraTopY() > level.GetCameraBottomY());
                Assert.Same(lib.Catalogue!.Sites[world], level.Site);
            }
        }
        Assert.Empty(log.Messages(Dunefall.Engine.LogLevel.Error));
    }

    /// <summary>
    /// The library still loads with the bad block; the error surfaces only when GetLevel needs that
    /// block. No half-built Level may remain among the scene's root objects.
    /// </summary>
    [Fact]
    public void Broken_content_is_refused_with_its_message()
    {
        using var copy = ContentFolder.CopyOfShipped();
        var file = Path.Combine(copy.Root, "blocks", "end.json");
        // If the text to replace were absent, the copy would stay valid and Assert.Throws would
        // fail.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"template\": \"Goal\"", "\"template\": \"Gaol\""));
        ContentLibrary.Current = ContentLibrary.Load(copy.Root);
        try
        {
            var m = new SceneObject("LevelManager").AddComponent<LevelManager>();
            // Level 0 of world 0 ends in "End Center", whose goal is now unknown.
            var e = Assert.Throws<ContentException>(() => m.GetLevel(new LevelInfo(LevelType.Normal, 0)));
            Assert.Contains("blocks/end.json: End Center/Goal: template: no template named \"Gaol\"", e.Message);
            Assert.DoesNotContain(Scene.Active.RootObjects, o => o.GetComponent<Level>() is not null);
        }
        finally { ContentLibrary.Current = null!; }
    }
}
