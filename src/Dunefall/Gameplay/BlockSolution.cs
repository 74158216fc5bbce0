using System.Numerics;
using Dunefall.Content;
using Dunefall.Engine;

namespace Dunefall.Gameplay;

/// <summary>
/// How a block is played: dig strokes, in the block's own coordinates, that lead its drops through it to its
/// goal. The autoplayer digs them in world space; they also show that the block can be played at all.
/// </summary>
public class BlockSolution : Component, IContentChecked
{
    /// <summary>Polylines in block coordinates, each dug as one stroke in list order.</summary>
    public List<Vector2[]> Strokes = new();
    /// <summary>Drops that reach a goal when the strokes are dug; the block's own drops, unless others fall into it.</summary>
    public int ExpectedDeliveries;

    /// <summary>The strokes placed where the block now is.</summary>
    public List<Vector2[]> WorldStrokes()
    {
        var result = new List<Vector2[]>(Strokes.Count);
        foreach (var s in Strokes)
        {
            var w = new Vector2[s.Length];
            for (var i = 0; i < s.Length; i++)
            {
                var p = Transform.TransformPoint(new Vector3(s[i], 0));
                w[i] = new Vector2(p.X, p.Y);
            }
            result.Add(w);
        }
        return result;
    }

    public void CheckContent(Action<string, string> report)
    {
        for (var i = 0; i < Strokes.Count; i++)
            if (Strokes[i] is null || Strokes[i].Length < 2) report($"Strokes[{i}]", "a stroke needs at least two points");
        if (ExpectedDeliveries < 0) report(nameof(ExpectedDeliveries), "may not be negative");
    }
}
