using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>
/// Draws the level's drops as liquid rather than separate balls (the host sums soft dots per material and cuts
/// them at <see cref="Threshold"/>). The soda look follows the game mode: the play screen hands over the mode's
/// liquid material with <see cref="SetMaterial(Material?)"/> or <see cref="SetMaterialForMode"/>, and its colour
/// becomes the soda fill; the other materials keep their own looks so reactions stay readable.
/// </summary>
public class LiquidRenderer : Component
{
    /// <summary>The soda material of the current game mode; null keeps the standard soda colour.</summary>
    [NonSerialized] public Material? Material;
    /// <summary>Radius of one drop's soft dot in world units; larger than the body so neighbours merge.</summary>
    public float BlobRadius = 0.3f;
    /// <summary>Summed coverage above which a pixel is liquid, 0..1.</summary>
    public float Threshold = 0.42f;
    /// <summary>Coverage above which the darker rim starts; below <see cref="Threshold"/>.</summary>
    public float RimThreshold = 0.3f;

    /// <summary>The renderer enabled in <paramref name="scene"/>, found without searching the scene.</summary>
    public static LiquidRenderer? For(Scene scene) => DropRegistry.For(scene).Renderer;

    protected override void OnEnable() => DropRegistry.For(SceneObject.Scene).Renderer = this;

    protected override void OnDisable()
    {
        var registry = DropRegistry.For(SceneObject.Scene);
        if (registry.Renderer == this) registry.Renderer = null;
    }

    /// <summary>Sets the soda liquid's material (null: the standard soda look). Takes effect from the next drawn frame.</summary>
    public void SetMaterial(Material? material) => Material = material;

    /// <summary>
    /// Picks the soda material for a game mode from the level's materials by mode ([0] rescue, [1] destroy).
    /// Every mode other than rescue plays as destroy, so it takes entry 1 whatever its number; a list too short
    /// for the mode keeps the standard look and says so.
    /// </summary>
    public void SetMaterialForMode(IReadOnlyList<Material?> liquidMaterial, int gameMode)
    {
        ArgumentNullException.ThrowIfNull(liquidMaterial);
        var index = gameMode == 0 ? 0 : 1;
        if (index >= liquidMaterial.Count)
        {
            Log.Warning($"Liquid renderer '{Name}': no liquid material for game mode {gameMode} " +
                        $"(entry {index} of {liquidMaterial.Count}); soda keeps its standard look", this);
            SetMaterial(null);
            return;
        }
        SetMaterial(liquidMaterial[index]);
    }

    public LiquidLook LookOf(DropMaterial material)
    {
        var look = LiquidLooks.For(material);
        if (material == DropMaterial.Oil && Material is not null) look = look with { Fill = Material.Color };
        return look;
    }
}
