using System.Numerics;
using Dunefall.Engine.Physics;

namespace Dunefall.Objects;

/// <summary>A handle the finger drags: it moves a target joint's target and the body follows through the joint.</summary>
public class DragHandle : InteractiveObjectBase
{
    public TargetJoint2D? targetJoint;
    /// <summary>The finger's last position.</summary>
    public Vector3 mouseDownAt;

    public override void OnTouchDown(Vector3 worldPosition)
    {
        base.OnTouchDown(worldPosition);
        mouseDownAt = worldPosition;
        if (targetJoint is null) return;
        targetJoint.AutoConfigureTarget = false;
        var at = targetJoint.Transform.Position;
        targetJoint.Target = new Vector2(at.X, at.Y);
    }

    public override void OnTouchMove(Vector3 worldPosition)
    {
        if (targetJoint is not null)
        {
            var moved = worldPosition - mouseDownAt;
            targetJoint.Target += new Vector2(moved.X, moved.Y);
        }
        mouseDownAt = worldPosition;
    }
}
