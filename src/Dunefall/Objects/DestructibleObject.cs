using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>
/// A world object the drops can bring down (buildings, cars, trees). Only its worth is known here; how it burns
/// and falls comes with the level objects themselves.
/// </summary>
public class DestructibleObject : LevelObjectBase
{
    /// <summary>Points for bringing it down; the level's maximum sums them.</summary>
    public float DesctructionPoints;
}
