using ClipJoin = Clipper2Lib.JoinType;
using ClipEnd = Clipper2Lib.EndType;

namespace Dunefall.Terrain;

/// <summary>Corner style of an offset. The numbers are stored in level data and must not change.</summary>
public enum JoinType
{
    jtSquare = 0,
    jtRound = 1,
    jtMiter = 2,
}

/// <summary>End style of an offset. The numbers are stored in level data and must not change.</summary>
public enum EndType
{
    etClosedPolygon = 0,
    etClosedLine = 1,
    etOpenButt = 2,
    etOpenSquare = 3,
    etOpenRound = 4,
}

/// <summary>Maps the game's stored join and end styles onto the clipping library's own.</summary>
public static class ClipperEnumMapping
{
    public static ClipJoin ToClipper(this JoinType join) => join switch
    {
        JoinType.jtSquare => ClipJoin.Square,
        JoinType.jtRound => ClipJoin.Round,
        JoinType.jtMiter => ClipJoin.Miter,
        _ => throw new ArgumentOutOfRangeException(nameof(join), join, "Unknown join type " + (int)join),
    };

    public static ClipEnd ToClipper(this EndType end) => end switch
    {
        EndType.etClosedPolygon => ClipEnd.Polygon,
        EndType.etClosedLine => ClipEnd.Joined,
        EndType.etOpenButt => ClipEnd.Butt,
        EndType.etOpenSquare => ClipEnd.Square,
        EndType.etOpenRound => ClipEnd.Round,
        _ => throw new ArgumentOutOfRangeException(nameof(end), end, "Unknown end type " + (int)end),
    };
}
