using System.Numerics;
using Dunefall.Engine;

namespace Dunefall.Objects;

/// <summary>Spins its object about an axis of its own at a steady rate.</summary>
public class RotateShape : ManipulateShapeBase
{
    /// <summary>Degrees per second.</summary>
    public float speed;
    public Vector3 axis = Vector3.UnitZ;

    protected override void Update()
    {
        if (speed == 0f || axis == Vector3.Zero) return;
        float radians = speed * Time.DeltaTime * MathF.PI / 180f;
        // about the axis as the object itself sees it
        Transform.LocalRotation = Quaternion.Normalize(
            Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians));
    }

    /// <summary>The spin depends on frame time only; a moment in time changes nothing.</summary>
    public override void UpdateShape(float currentTime) { }
}
