using System.Numerics;

namespace Dunefall.Bench.Physics;

/// <summary>
/// The benchmark level: a 9-unit-wide slice whose upper part is sand cut by a winding channel (six tiles,
/// each split by the channel into a left and a right piece of about 200 points: twelve loops), a funnel on top
/// and an open basin below, inside a U-shaped wall. Drops start in a grid above the funnel.
/// </summary>
internal static class DropScene
{
    public const float Radius = 0.12f;
    public const float Width = 9f;
    public const float SandBottom = 20f, SandTop = 44f, FunnelTop = 47f, WallTop = 90f;
    public const int Tiles = 6;
    public const int EdgePoints = 196;

    private const float HalfChannel = 0.75f;

    public static float ChannelCenter(float y) => 4.5f + 2.2f * MathF.Sin((y - SandBottom) * 0.35f);

    /// <summary>The twelve sand loops (each a solid piece, counter-clockwise not required).</summary>
    public static List<Vector2[]> SandLoops()
    {
        var loops = new List<Vector2[]>();
        float tileHeight = (SandTop - SandBottom) / Tiles;
        for (int t = 0; t < Tiles; t++)
        {
            float y0 = SandBottom + t * tileHeight, y1 = y0 + tileHeight;
            bool top = t == Tiles - 1;
            var left = new List<Vector2> { new(0, y0) };
            var right = new List<Vector2> { new(Width, y0) };
            for (int i = 0; i <= EdgePoints; i++)
            {
                float y = y0 + (y1 - y0) * i / EdgePoints;
                float c = ChannelCenter(y);
                left.Add(new Vector2(c - HalfChannel, y));
                right.Add(new Vector2(c + HalfChannel, y));
            }
            left.Add(new Vector2(0, top ? FunnelTop : y1));
            right.Add(new Vector2(Width, top ? FunnelTop : y1));
            right.Reverse();
            loops.Add(left.ToArray());
            loops.Add(right.ToArray());
        }
        return loops;
    }

    /// <summary>The U-shaped wall around the level (a thick outline).</summary>
    public static Vector2[] Wall() => new Vector2[]
    {
        new(0, WallTop), new(0, 0), new(Width, 0), new(Width, WallTop),
        new(Width + 1, WallTop), new(Width + 1, -1), new(-1, -1), new(-1, WallTop),
    };

    /// <summary>Start points of <paramref name="count"/> drops, rows of 28 above the funnel.</summary>
    public static Vector2[] DropStarts(int count)
    {
        var starts = new Vector2[count];
        const int perRow = 28;
        float spacing = (Width - 0.4f) / (perRow - 1);
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, col = i % perRow;
            float jitter = (row % 2) * spacing * 0.5f;
            starts[i] = new Vector2(0.2f + Math.Min(col * spacing + jitter, Width - 0.4f), FunnelTop + 0.5f + row * 0.3f);
        }
        return starts;
    }

    /// <summary>Drops whose centre lies inside a sand piece or outside the level.</summary>
    public static int CountLost(ReadOnlySpan<Vector2> drops, List<Vector2[]> sand)
    {
        int lost = 0;
        foreach (var p in drops)
        {
            if (p.X < 0 || p.X > Width || p.Y < 0 || p.Y > WallTop) { lost++; continue; }
            foreach (var loop in sand)
                if (Inside(p, loop)) { lost++; break; }
        }
        return lost;
    }

    private static bool Inside(Vector2 p, Vector2[] loop)
    {
        bool inside = false;
        for (int i = 0, j = loop.Length - 1; i < loop.Length; j = i++)
        {
            var a = loop[i];
            var b = loop[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
