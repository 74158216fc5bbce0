using Dunefall.Engine;
using static Dunefall.Objects.SceneryHelpers;

namespace Dunefall.Objects;

/// <summary>Hides its object in one world.</summary>
public class DisableForWorld : Component
{
    public int world;

    protected override void Start()
    {
        if (ActiveWorld == world) SceneObject.SetActive(false);
    }
}
