using Dunefall.Engine;

namespace Dunefall.Gameplay;

/// <summary>
/// A built level: the root of its blocks, parented under the game object so it goes away with the game.
/// </summary>
public class Level : Component
{
}
