using Clipper2Lib;
using Dunefall.Engine;
using Dunefall.Engine.Physics;

namespace Dunefall.Terrain;

/// <summary>The outline dirt tiles are cut to when they are made: a collider's outline grown by a radius.</summary>
public class GroundShape : Component
{
    public PolygonCollider2D? polygon;
    public float touchRadius = 0.5f;
    public JoinType joinType = JoinType.jtRound;
    public EndType endType = EndType.etOpenRound;

    /// <summary>The band as an integer shape; the tile is not used.</summary>
    internal Paths64 GetShape(DirtArea? dirt)
    {
        if (polygon is null)
            throw new InvalidOperationException($"GroundShape '{Name}' has no polygon collider");
        return GetPolyShape(ColliderOutline.Of(polygon));
    }

    public List<List<System.Numerics.Vector2>> GetVector2s() => GetShape(null).ToVector2Shapes();

    private Paths64 GetPolyShape(Path64 pts) =>
        PolygonMath.CreateOffsetShape(pts, touchRadius * PolygonExtensions.ClipperScale, joinType, endType);
}
