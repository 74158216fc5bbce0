using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>
/// Draws the level's drops as liquid rather than separate balls (the host sums soft dots per material and cuts
/// them at <see cref="Threshold"/>). The soda look follows the game mode: its colour comes from
/// <see cref="Material"/> when one is set.
/// </summary>
public class LiquidRenderer : Component
{
    /// <summary>The soda material of the current game mode; null keeps the standard soda colour.</summary>
    [NonSerialized] public Material? Material;
    /// <summary>Radius of one drop's soft dot in world units; larger than the body so neighbours merge.</summary>
    public float BlobRadius = 0.26f;
    /// <summary>Summed coverage above which a pixel is liquid, 0..1.</summary>
    public float Threshold = 0.45f;
    /// <summary>Coverage above which the darker rim starts; below <see cref="Threshold"/>.</summary>
    public float RimThreshold = 0.3f;

    public LiquidLook LookOf(DropMaterial material)
    {
        var look = LiquidLooks.For(material);
        if (material == DropMaterial.Oil && Material is not null) look = look with { Fill = Material.Color };
        return look;
    }
}
