namespace Dunefall.Engine.Physics;

/// <summary>
/// Solver settings of one physics world, applied before each of its steps.
/// </summary>
/// <remarks>
/// Chosen for many small drops (radius 0.12) in sand made of static outlines, measured in the drops
/// benchmark. Continuous collision is off: with the library's defaults it took about two thirds of every
/// step. Instead no dynamic body starts a step faster than <see cref="MaxSpeed"/>, so a drop travels less
/// than its radius per step and its centre can never pass through an outline in one step.
/// </remarks>
public sealed class PhysicsSettings2D
{
    /// <summary>Time-of-impact solving for fast bodies; costly with many bodies.</summary>
    public bool ContinuousCollision { get; set; }

    public int VelocityIterations { get; set; } = 8;

    public int PositionIterations { get; set; } = 3;

    /// <summary>Each step is split into this many equal sub-steps.</summary>
    public int Substeps { get; set; } = 1;

    /// <summary>Speed limit of dynamic bodies in units per second, applied before each step; 0 for none.</summary>
    public float MaxSpeed { get; set; } = 5.5f;

    /// <summary>Resting bodies fall asleep and cost nothing until something touches them.</summary>
    public bool AllowSleep { get; set; } = true;
}
