namespace Dunefall.Objects;

/// <summary>How an emitter releases its drops.</summary>
public enum EmitType
{
    /// <summary>One drop every interval from the emission point.</summary>
    Point = 0,
    /// <summary>All drops laid out along a line when the level starts.</summary>
    Line = 1,
    /// <summary>Like <see cref="Point"/>, but only while triggered.</summary>
    Manual = 2,
}
