using Dunefall.Engine;
using Dunefall.Engine.Rendering;

namespace Dunefall.Objects;

/// <summary>
/// Keeps the soda in the goal's basin the colour of the soda being poured: the mode chosen on the menu changes it
/// after the level is built.
/// </summary>
public sealed class GoalGlass : Component
{
    public SpriteRenderer? Look;

    private Color shown;

    protected override void LateUpdate()
    {
        if (Look is null || SceneObject.Scene is not { } scene) return;
        var soda = DropRegistry.For(scene).Renderer is { } renderer ? renderer.LookOf(DropMaterial.Oil) : LiquidLooks.Soda;
        if (soda.Fill == shown) return;
        shown = soda.Fill;
        Look.Sprite = GoalPictures.BasinFor(soda);
    }
}
