using Dunefall.Engine;
using static Dunefall.Objects.SceneryHelpers;

namespace Dunefall.Objects;

/// <summary>Hides its object when the level is played in rescue mode.</summary>
public class DisableInRescueMode : Component
{
    protected override void Start()
    {
        if (IsRescueMode) SceneObject.SetActive(false);
    }
}
