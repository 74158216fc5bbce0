using Dunefall.Engine;
using Dunefall.Terrain;

namespace Dunefall.Objects;

/// <summary>Level-editing data: copies of a source strewn along a spline. Nothing happens at run time.</summary>
public class PlaceOnSpline : Component
{
    public SceneObject? source;
    public BezierSpline? spline;
    public int count = 5;
    public float start;
    public float end = 1f;
    public bool randomizeRotation = true;
    public List<SceneObject> instantiated = new();
}

/// <summary>Level-editing data: a straight line between two points. Nothing happens at run time.</summary>
public class bLine : Component
{
    public System.Numerics.Vector3 p0;
    public System.Numerics.Vector3 p1;
}
