using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

public partial class Ball : ICollisionEnter2D
{
    /// <summary>Told when this drop's body starts touching another body; set by the emitter that made it.</summary>
    public Action<Ball, Collision2D>? OnCollision;

    void ICollisionEnter2D.OnCollisionEnter2D(Collision2D collision) => OnCollision?.Invoke(this, collision);
}
