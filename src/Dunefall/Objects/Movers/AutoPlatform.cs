using System.Numerics;
using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>
/// A platform that travels from <see cref="start"/> to <see cref="end"/> and jumps back, over and over, pulled
/// through a target joint so it pushes drops instead of passing through them. The curve shapes each trip.
/// </summary>
public class AutoPlatform : Component
{
    public TargetJoint2D? targetJoint;
    /// <summary>Share of the way from start to end over the cycle parameter in [0, 1].</summary>
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Transform? start;
    public Transform? end;
    /// <summary>Cycles per second.</summary>
    public float speed;
    /// <summary>Degrees per second of the gear while the platform travels.</summary>
    public float gearSpeed = 1f;
    public Transform? gear;
    public float movePosition;
    public float prevPosition;

    protected override void Start()
    {
        if (start is not null) Transform.Position = start.Position;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        movePosition = (movePosition + dt * speed) % 1f;
        float b = curve.Evaluate(movePosition);
        if (targetJoint is not null && start is not null && end is not null)
        {
            var from = start.Position;
            var to = end.Position;
            targetJoint.Target = new Vector2(from.X + (to.X - from.X) * b, from.Y + (to.Y - from.Y) * b);
        }
        // the gear rests in the frame the cycle wraps back to the start
        if (movePosition > prevPosition && gear is not null)
            gear.Rotate(new Vector3(0f, 0f, gearSpeed * dt));
        prevPosition = movePosition;
    }
}
