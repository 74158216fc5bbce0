using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>A piece of level geometry that moves on its own; the level may ask it to show a moment in time.</summary>
public abstract class ManipulateShapeBase : Component
{
    public virtual void UpdateShape(float currentTime) { }
}
