/*
 * Builds shipped normal levels, digs the stored solution strokes of their blocks, then lets the
 * simulation run and compares the soda in the goals with the soda the emitters hold. Digging
 * imitates a finger: points are added to one DigOperation per stroke, with a Dig call after each
 * point and EndDig at the end. One row skips the digging as a control, which shows that the soda
 * arrives because of the strokes.
 */
using System.Numerics;
using Dunefall.Content;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Objects;
using Dunefall.Terrain;
using Dunefall.Tests.Content;

namespace Dunefall.Tests.Gameplay;

/// <summary>Plays hand-made levels headlessly by digging every block's solution, and counts the soda that arrives.</summary>
public class BlockSolutionTests : IDisposable
{
    public BlockSolutionTests() => KeyValueStorage.Current = new MemoryStorage();

    public void Dispose() => KeyValueStorage.Current = new MemoryStorage();

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("0", false)]
    public void Digging_the_solutions_delivers_the_soda(string levelName, bool dig)
    {
        var lib = ContentLibrary.Load(ContentFolder.ShippedRoot);
        // Fifty frames a second, so the 25 s run below is 1250 frames.
        var host = new HeadlessHost(1f / 50f);
        var m = new SceneObject("LevelManager").AddComponent<LevelManager>();
        m.CopyFrom(lib.Catalogue!);
        var asset = lib.LevelAssets.First(a => a.Name == levelName && a.LevelType == LevelType.Normal);
        var level = m.BuildLevel(asset);
        var game = new SceneObject("Game").AddComponent<Game>();
        level.Transform.SetParent(game.Transform);
        level.Initialize(game);

        var area = level.GameArea!;
        var touches = 0;
        foreach (var block in level.GetComponentsInChildren<LevelBlock>())
            foreach (var stroke in dig ? block.GetComponent<BlockSolution>()!.WorldStrokes() : [])
            {
                var op = new DigOperation(new Tool());
                // Puts a touch just above the start, so the first Dig call already has two points
                // to work with.
                op.Touches.Add(stroke[0] + new Vector2(0, 0.05f));
                foreach (var p in Densify(stroke, GameArea.MinTouchDist))
                {
                    op.Touches.Add(p);
                    area.Dig(op);
                    touches++;
                }
                area.EndDig();
            }
        // Fails if the blocks yield hardly any strokes, which would otherwise look like a fault in
        // the flow.
        Assert.True(!dig || touches > 10);

        host.RunSeconds(25f);
        var delivered = level.GetComponentsInChildren<Goal>(includeInactive: true).Sum(g => g.goaledBalls.Count);
        var emitted = level.GetComponentsInChildren<Emitter>().Where(e => e.dropMaterial == DropMaterial.Oil).Sum(e => e.BallsToEmit);
        // Without this check a level with no oil emitters would pass, since 0 delivered is at
        // least 60% of 0.
        Assert.True(emitted > 0);
        if (!dig) { Assert.Equal(0, delivered); return; } // the sand holds everything until it is dug
        // Most of the soda must come through; a few drops may stay behind in corners.
        Assert.True(delivered >= emitted * 0.6, $"level {levelName}: {delivered} of {emitted} soda drops delivered");
    }

    /// <summary>
    /// Yields the first point once, then cuts each segment into equal parts no longer than step. A
    /// segment of 0.25 with step 0.1 gives n = 3 and points at one third, two thirds and the end.
    /// The minimum of 1 keeps a point that repeats the one before it. A stroke must have at least
    /// one point.
    /// </summary>
    private static IEnumerable<Vector2> Densify(Vector2[] stroke, float step)
    {
        yield return stroke[0];
        for (var i = 1; i < stroke.Length; i++)
        {
            var a = stroke[i - 1];
            var b = stroke[i];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (var k = 1; k <= n; k++) yield return Vector2.Lerp(a, b, k / (float)n);
        }
    }
}
