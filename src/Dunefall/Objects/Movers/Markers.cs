using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>Groups the bricks of a level; level data only.</summary>
public class BrickGroup : Component { }

/// <summary>Marks where drops for a brick level come from; level data only.</summary>
public class BrickBallPort : Component
{
    public Ball? BrickBallSource;
}

/// <summary>Names an obstacle and the player it belongs to; level data only.</summary>
public class ObstacleCollider : Component
{
    public string Id = "";
    public int PlayerIndex;
}
