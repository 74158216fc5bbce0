using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Sound;

namespace Dunefall.Objects;

/// <summary>Toffee: acid melts it, and water that hits it turns into more toffee.</summary>
public class ToffeePiece : Component, ICollisionEnter2D
{
    public void OnCollisionEnter2D(Collision2D collision) => Touch(collision.Collider.GetDrop());

    internal void Touch(Ball? drop)
    {
        // A drop used up earlier in this physics step (acid that has just turned into water, say) is out of play.
        if (drop is null || !drop.SceneObject.ActiveInHierarchy) return;
        switch (drop.DropMaterial)
        {
            case DropMaterial.Acid:
                Sfx.Play(Sfx.AcidHiss, Transform.Position);
                EngineObject.Destroy(SceneObject);
                break;
            case DropMaterial.Water:
                drop.SceneObject.SetActive(false);
                var copy = EngineObject.Instantiate(SceneObject, Transform.Parent);
                copy.Transform.Position = drop.Transform.Position;
                Sfx.Play(Sfx.ToffeeForm, drop.Transform.Position);
                break;
        }
    }
}
