using Dunefall.Engine;
using Dunefall.Engine.UI;

namespace Dunefall.Meta.Map;

/// <summary>Bobs an interface element up and down around where it was placed, so the map never stands still.</summary>
public class MapBob : Component
{
    public float height = 10f;
    public float speed = 2f;

    [NonSerialized] private float baseY;
    [NonSerialized] private bool placed;

    /// <summary>Moves the element to bob around <paramref name="p"/> from now on.</summary>
    public void Rest(System.Numerics.Vector2 p)
    {
        baseY = p.Y;
        placed = true;
        if (Transform is RectTransform rt) rt.AnchoredPosition = p;
    }

    protected override void Update()
    {
        if (Transform is not RectTransform rt) return;
        if (!placed)
        {
            baseY = rt.AnchoredPosition.Y;
            placed = true;
        }
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = baseY + height * MathF.Sin(speed * Time.TimeSinceStart) };
    }
}
