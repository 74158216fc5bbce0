using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>
/// Turns each drop of one material that enters into <see cref="multiplier"/> drops of its emitter's material
/// at every output. Gems pass through to the first output unchanged.
/// </summary>
public class DropTransformer : Component, ITriggerEnter2D
{
    public Transform[] outputs = [];
    public Emitter? emitter;
    public int multiplier = 1;
    public DropMaterial materialTypeIn = DropMaterial.Any;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var gem = Bodies.Carried<Gem>(other);
        if (gem is not null)
        {
            if (outputs.Length > 0) gem.Transform.Position = outputs[0].Position;
            return;
        }
        if (!other.IsDrop(materialTypeIn)) return;
        // Inactive: used up earlier in this physics step (or already converted); it must not multiply again.
        if (!other.SceneObject.ActiveInHierarchy) return;
        Convert(other.GetDrop()!);
    }

    internal void Convert(Ball drop)
    {
        drop.SceneObject.SetActive(false);
        if (emitter is null) return;
        foreach (var output in outputs)
        {
            for (var i = 0; i < multiplier; i++)
            {
                var made = emitter.EmitDrop();
                if (made is not null) made.Transform.Position = output.Position;
            }
        }
    }
}
