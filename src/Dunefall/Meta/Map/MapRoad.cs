using System.Numerics;

namespace Dunefall.Meta.Map;

/// <summary>
/// The winding road of the map, in canvas units of one block (x from the middle, y from the block's bottom).
/// Its shape repeats every block, so blocks stacked in any order join without a seam, and nodes are spread at
/// equal steps along it, so the spacing also carries on across block edges.
/// </summary>
public static class MapRoad
{
    public const float BlockHeight = 7200f;
    public const int FirstBlockNodes = 29;
    public const int BlockNodes = 31;

    /// <summary>Half the road's swing from side to side.</summary>
    public const float Swing = 250f;

    /// <summary>Full swings per block.</summary>
    public const int Waves = 3;

    public static float X(float y)
        => Swing * MathF.Sin(2f * MathF.PI * Waves * y / BlockHeight) + 40f * MathF.Sin(2f * MathF.PI * 2 * y / BlockHeight);

    /// <summary>Road length of one block, measured along the curve.</summary>
    public static float Length => length ??= Measure();

    private static float? length;
    private static float[]? table; // arc length at every 4 units of height

    private const float Step = 4f;

    private static float Measure()
    {
        var n = (int)(BlockHeight / Step);
        table = new float[n + 1];
        var s = 0f;
        var prev = new Vector2(X(0), 0);
        for (var i = 1; i <= n; i++)
        {
            var p = new Vector2(X(i * Step), i * Step);
            s += Vector2.Distance(prev, p);
            table[i] = s;
            prev = p;
        }
        return s;
    }

    /// <summary>Height at which the road has run <paramref name="s"/> units from the block's bottom.</summary>
    public static float HeightAt(float s)
    {
        _ = Length;
        var t = table!;
        if (s <= 0) return 0;
        if (s >= t[^1]) return BlockHeight;
        int lo = 0, hi = t.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (t[mid] < s) lo = mid; else hi = mid;
        }
        var f = (s - t[lo]) / (t[hi] - t[lo]);
        return (lo + f) * Step;
    }

    /// <summary>Distance between two neighbouring nodes along the road.</summary>
    public static float Spacing => Length / BlockNodes;

    /// <summary>
    /// Node positions of a block. Full blocks put their nodes half a step in from each edge; the first block
    /// leaves its first two steps free for the way onto the map.
    /// </summary>
    public static Vector2[] NodePositions(int count)
    {
        var skip = BlockNodes - count;
        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var y = HeightAt((i + skip + 0.5f) * Spacing);
            result[i] = new Vector2(X(y), y);
        }
        return result;
    }

    /// <summary>Where the avatar enters the map for the first time: on the road, below the first node.</summary>
    public static Vector2 EntryPoint
    {
        get
        {
            var y = HeightAt(0.6f * Spacing);
            return new Vector2(X(y), y);
        }
    }
}
