namespace Dunefall.Engine.Physics;

/// <summary>
/// Solver settings of one physics world, applied before each of its steps.
/// </summary>
/// <remarks>
/// Chosen for many small drops (radius 0.12) in sand made of static outlines, measured with the drops
/// benchmark (1000 drops pouring through a dug channel, ms per 0.02 s step):
/// continuous collision on: 21.7 flowing; off without a speed limit: 6.6, but 24 drops end up inside the
/// sand; off with the 5.5 limit and 8/3 iterations: 6.1 flowing, 0.56 at rest, none lost; 6/2 or 4/2
/// iterations are no cheaper once the jittering pile never falls asleep (3.5 to 4.3 at rest); two sub-steps
/// with an 11 limit: 7.2 flowing. So: continuous collision off, no dynamic body starts a step faster than
/// <see cref="MaxSpeed"/> (a drop then travels less than its radius per step, so its centre cannot pass an
/// outline), 8 velocity and 3 position iterations, sleeping on. Sleep is per touching group: one body that
/// keeps moving keeps its whole pile awake.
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

    /// <summary>
    /// A dynamic body that has barely moved for a short while settles on its own, even inside a pile
    /// whose other bodies still move; it wakes when something near it changes. A pile poured into a pit then
    /// rests within seconds instead of jittering awake for half a minute. Bodies touching parts that do not
    /// settle themselves (kinematic or static parts, jointed bodies such as cars) stay awake. Only in a world
    /// of at least <see cref="SettleFromBodies"/> dynamic bodies.
    /// </summary>
    public bool SettleStill { get; set; } = true;

    /// <summary>
    /// Dynamic bodies a world needs before its bodies settle on their own. A level's few dozen drops cost little
    /// awake and sleep the library's way, exactly as they were tuned: a settled drop does not move at all where
    /// a sleeping pile's jitter would have nudged it, and the levels' outcomes hang on such nudges. Big pours
    /// (hundreds of drops) settle.
    /// </summary>
    public int SettleFromBodies { get; set; } = 200;

}
