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

    // What a node bubble must keep clear of, around every node (in units from the node's centre): the node with
    // its ring, the stars under it and the avatar's pin standing on it.
    private const float NodeClear = 86f;
    private static readonly (Vector2 Min, Vector2 Max) StarsBox = (new Vector2(-81, -109), new Vector2(81, -37));
    private static readonly (Vector2 Min, Vector2 Max) PinBox = (new Vector2(-60, 58), new Vector2(60, 216));

    /// <summary>Radius of a node's gift bubble, its bobbing and a little air included.</summary>
    public const float GiftBubbleRadius = 64f;

    private static Vector2[]? giftSpots;

    /// <summary>
    /// Where a node's gift bubble sits, from the node's centre, for the node at <paramref name="step"/> of a full
    /// block (the first block's nodes are steps 2 and up). The nearest spot that covers no node, no lock and no
    /// avatar standing on this node or a neighbour, and stays on the map.
    /// </summary>
    public static Vector2 GiftSpot(int step)
    {
        giftSpots ??= MeasureGiftSpots();
        return giftSpots[((step % BlockNodes) + BlockNodes) % BlockNodes];
    }

    private static Vector2[] MeasureGiftSpots()
    {
        var nodes = NodePositions(BlockNodes);
        var spots = new Vector2[BlockNodes];
        for (var i = 0; i < BlockNodes; i++)
        {
            // the road repeats every block, so neighbours past an edge are the other end's nodes one block away
            var around = new List<Vector2>();
            for (var k = -3; k <= 3; k++)
            {
                var j = i + k;
                var shift = j < 0 ? -BlockHeight : j >= BlockNodes ? BlockHeight : 0f;
                around.Add(nodes[((j % BlockNodes) + BlockNodes) % BlockNodes] + new Vector2(0, shift) - nodes[i]);
            }
            spots[i] = FindSpot(around, nodes[i].X);
        }
        return spots;
    }

    private static Vector2 FindSpot(List<Vector2> around, float nodeX)
    {
        var best = new Vector2(0, -NodeClear - GiftBubbleRadius - 60f);
        var bestScore = float.MaxValue;
        for (var r = NodeClear + GiftBubbleRadius - 10f; r <= 320f; r += 8f)
            for (var deg = 0; deg < 360; deg += 10)
            {
                var a = deg * MathF.PI / 180f;
                var p = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
                if (MathF.Abs(nodeX + p.X) > MapPictures.Width / 2f - GiftBubbleRadius - 20f) continue;
                if (!IsClear(p, around)) continue;
                // nearest first; between equals, beside the node reads best, then above it
                var score = r + 20f * MathF.Abs(MathF.Sin(a)) - 5f * MathF.Sin(a);
                if (score < bestScore) { bestScore = score; best = p; }
            }
        return best;
    }

    private static bool IsClear(Vector2 p, List<Vector2> around)
    {
        foreach (var n in around)
        {
            if (Vector2.Distance(p, n) < NodeClear + GiftBubbleRadius) return false;
            if (DistanceToBox(p - n, StarsBox) < GiftBubbleRadius) return false;
            if (DistanceToBox(p - n, PinBox) < GiftBubbleRadius) return false;
        }
        return true;
    }

    private static float DistanceToBox(Vector2 p, (Vector2 Min, Vector2 Max) box)
        => Vector2.Distance(p, Vector2.Clamp(p, box.Min, box.Max));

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
