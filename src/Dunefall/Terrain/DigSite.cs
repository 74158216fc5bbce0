using Dunefall.Engine;
using Dunefall.Gameplay;

namespace Dunefall.Terrain;

/// <summary>Marks a place in a level as belonging to a world's site. It has no behaviour of its own.</summary>
public class DigSite : Component
{
    public Site? Site;
}
