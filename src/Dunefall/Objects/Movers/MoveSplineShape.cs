using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Terrain;

namespace Dunefall.Objects;

/// <summary>
/// Places a body on a spline at a moment in time, ten seconds to the whole spline. It is placed once when created
/// and not moved later, so the body rests at the spline's start.
/// </summary>
public class MoveSplineShape : ManipulateShapeBase
{
    public Rigidbody2D? body;
    public BezierSpline? bSpline;
    /// <summary>The object whose local space holds the spline's control points; none keeps the spline's own matrix.</summary>
    public Transform? splineSpace;

    protected override void Start()
    {
        body ??= GetComponent<Rigidbody2D>();
        UpdateShape(0f);
    }

    public override void UpdateShape(float currentTime)
    {
        if (bSpline is null) return;
        if (splineSpace is not null) bSpline.LocalToWorldMatrix = splineSpace.LocalToWorldMatrix;
        var p = bSpline.GetPoint(currentTime * 0.1f % 1f);
        // the body's transform carries it; the physics layer picks the move up before its next step
        (body is not null ? body.Transform : Transform).Position = p;
    }
}
