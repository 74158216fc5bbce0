using System.Numerics;
using Dunefall.Engine;
using Dunefall.Terrain;

namespace Dunefall.Objects;

public enum SplineWalkerMode
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
}

/// <summary>
/// Moves its object along a spline: one pass, round and round, or back and forth. A car riding on it stops the
/// walk where it is when it catches fire, so the car burns or falls on the spot.
/// </summary>
public partial class SplineWalker : Component
{
    public BezierSpline? spline;
    /// <summary>The object whose local space holds the spline's control points; none keeps the spline's own matrix.</summary>
    public Transform? splineSpace;
    /// <summary>Seconds for one pass from 0 to 1.</summary>
    public float duration = 1f;
    /// <summary>Spline parameter the walk starts from.</summary>
    public float offset;
    public bool lookForward;
    public SplineWalkerMode mode = SplineWalkerMode.Once;
    public float progress;
    public bool goingForward = true;
    /// <summary>How far ahead, in spline parameter, the object looks.</summary>
    public float lookBack = 0.01f;

    protected override void Start()
    {
        progress = offset;
        LinkCar();
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>Advances the walk by <paramref name="dt"/> seconds and places the object.</summary>
    public void Tick(float dt)
    {
        if (goingForward)
        {
            progress += dt / duration;
            if (progress > 1f)
            {
                switch (mode)
                {
                    case SplineWalkerMode.Loop:
                        progress -= 1f;
                        break;
                    case SplineWalkerMode.PingPong:
                        progress = 2f - progress;
                        goingForward = false;
                        break;
                    default:
                        progress = 1f;
                        break;
                }
            }
        }
        else
        {
            progress -= dt / duration;
            if (progress < 0f)
            {
                progress = -progress;
                goingForward = true;
            }
        }

        if (spline is null) return;
        if (splineSpace is not null) spline.LocalToWorldMatrix = splineSpace.LocalToWorldMatrix;
        // the look point stays ahead in parameter even on the way back, so the object keeps its heading
        var look = spline.GetPoint(lookBack + progress);
        var position = spline.GetPoint(progress);
        Transform.Position = position;
        if (lookForward) Face(look - position);
    }

    private void Face(Vector3 direction)
    {
        // at the very end the look point is the position itself; keep the last heading
        if (direction.LengthSquared() < 1e-12f) return;
        Transform.Rotation = LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, -90f);
    }

    /// <summary>The rotation whose forward (z) axis is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    internal static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f) right = Vector3.Cross(Vector3.UnitZ, forward);
        right = Vector3.Normalize(right);
        var realUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    partial void LinkCar();
}
