using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>Marks a rock that a bomb's blast removes.</summary>
public class Boulder : Component
{
}
