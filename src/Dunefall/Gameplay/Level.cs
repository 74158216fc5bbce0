using Dunefall.Engine;

namespace Dunefall.Gameplay;

/// <summary>
/// A built level: the root of its blocks, parented under the game object so it goes away with the game.
/// </summary>
public class Level : Component
{
    /// <summary>Breakable props of the level; bombs break those in reach.</summary>
    public Objects.BreakableObject[]? Breakables;
    /// <summary>Scenery worth points; bombs damage those in reach.</summary>
    public Objects.DestructibleObject[]? Destructibles;
}
