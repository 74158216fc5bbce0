/*
 * Polls the building's remaining strength each frame and scales the fill along X to match, hiding
 * it at zero.
 */
using System.Numerics;
using Dunefall.Engine;
using static Dunefall.Objects.SceneryHelpers;

namespace Dunefall.Objects;

/// <summary>A building's strength bar; in rescue mode it shows how far the fire is out.</summary>
public class HitpointView : Component
{
    public BuildingObject? building;
    public Transform? fill;

    protected override void Start()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = 0 };
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (building is null || fill is null || !building || !fill) return;
        // Damage counts down from 1, so 0.25 left fills a quarter of the bar, or three quarters in
        // rescue mode, where the bar grows as the fire goes out.
        float f = Math.Clamp(building.Damage, 0f, 1f);
        if (IsRescueMode) f = 1f - f;
        if (f != 0)
        {
            if (!fill.SceneObject.ActiveSelf) fill.SceneObject.SetActive(true);
            fill.LocalScale = new Vector3(f, 1, 1);
        }
        else
        {
            fill.SceneObject.SetActive(false);
        }
    }
}
