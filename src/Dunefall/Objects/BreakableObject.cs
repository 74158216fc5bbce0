using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>A piece of a level that a bomb breaks; the level lists them for the bombs.</summary>
public class BreakableObject : Component
{
}
