using Clipper2Lib;
using Dunefall.Engine.Physics;

namespace Dunefall.Terrain;

internal static class ColliderOutline
{
    /// <summary>The collider's world outline, closed by its first point (rotation first, then per-axis scale).</summary>
    public static Path64 Of(PolygonCollider2D collider)
    {
        var t = collider.Transform;
        var scale = t.LocalScale;
        return PolygonExtensions.GetPolyPoints(collider.GetPath(0), collider.Offset, t.Position, t.EulerAngles.Z,
            new System.Numerics.Vector2(scale.X, scale.Y));
    }
}
