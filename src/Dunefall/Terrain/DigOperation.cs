using System.Numerics;

namespace Dunefall.Terrain;

/// <summary>One finger gesture: its touch points in world units, in order of arrival.</summary>
public sealed class DigOperation
{
    public Tool ActiveTool;
    public List<Vector2> Touches = new();

    public DigOperation(Tool activeTool) => ActiveTool = activeTool;

    public Vector2 LastTouch => Touches.Count > 0
        ? Touches[^1]
        : throw new InvalidOperationException("DigOperation.LastTouch: the gesture has no touches yet");
}
