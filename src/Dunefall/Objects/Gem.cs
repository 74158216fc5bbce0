using Dunefall.Data;
using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>A collectible cookie in a level; the game record counts delivered gems by <see cref="TypeId"/>.</summary>
public class Gem : Component
{
    public CookieIds TypeId;
}
