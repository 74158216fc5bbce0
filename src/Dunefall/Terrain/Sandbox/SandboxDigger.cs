using System.Numerics;

namespace Dunefall.Terrain.Sandbox;

/// <summary>
/// Digs into a sandbox's <see cref="GameArea"/> by the play screen's rules: the first touch goes in twice, a
/// little apart; later ones once the finger has moved far enough. Shared by the sandboxes that dig by hand or
/// by script.
/// </summary>
public sealed class SandboxDigger(GameArea area)
{
    private readonly Tool tool = new(ToolType.Default);
    private DigOperation? dig;

    public void Touch(Vector2 point)
    {
        if (dig is null)
        {
            dig = new DigOperation(tool);
            dig.Touches.Add(point + new Vector2(0f, 0.05f));
        }
        if (Vector2.Distance(point, dig.LastTouch) >= GameArea.MinTouchDist || dig.Touches.Count == 1)
        {
            dig.Touches.Add(point);
            area.Dig(dig);
        }
    }

    /// <summary>Lifts the finger: the stroke ends.</summary>
    public void Release()
    {
        if (dig is null) return;
        area.EndDig();
        dig = null;
    }

    /// <summary>Points along the corners' polyline, about <paramref name="spacing"/> apart, ending on the last corner.</summary>
    public static List<Vector2> Polyline(float spacing, params Vector2[] corners)
    {
        var points = new List<Vector2>();
        for (int c = 0; c + 1 < corners.Length; c++)
        {
            float length = Vector2.Distance(corners[c], corners[c + 1]);
            int steps = Math.Max(1, (int)(length / spacing));
            for (int s = 0; s < steps; s++) points.Add(Vector2.Lerp(corners[c], corners[c + 1], s / (float)steps));
        }
        points.Add(corners[^1]);
        return points;
    }
}
