using Clipper2Lib;
using Dunefall.Engine;
using Dunefall.Engine.Physics;
using Dunefall.Content;

namespace Dunefall.Terrain;

/// <summary>
/// A fixed channel carved along a spline or a collider's outline: at level start, or when a bomb fires it
/// (<see cref="Manual"/>). It digs every tile it is given, diggable or not, except those of <see cref="Exclude"/>.
/// </summary>
public class DigShape : Component, IContentChecked
{
    public BezierSpline? spline;
    public PolygonCollider2D? polygon;
    public float touchRadius = 0.5f;
    public float step = 0.1f;
    public JoinType joinType = JoinType.jtRound;
    public EndType endType = EndType.etOpenRound;
    public bool Manual;
    public bool ExcludeLastSegment;
    public DirtInstantiator? Exclude;

    internal List<DirtArea> dirts = new();
    internal DigPath? digPath;

    public DigPath? Path => digPath;

    internal void Initialize(List<DirtArea> dirts)
    {
        ArgumentNullException.ThrowIfNull(dirts);
        this.dirts = dirts;
        digPath = new DigPath { OffsetPath = GetPolyShape(GetIntPoints()) };
        if (!Manual) Dig();
    }

    /// <summary>Cuts the channel into the tiles; again later, it rebuilds the tiles it reached.</summary>
    public void Dig()
    {
        if (digPath is null) return;
        for (int i = 0; i < dirts.Count; i++)
        {
            DirtArea dirt = dirts[i];
            if (Exclude is not null && Exclude.Grounds.Contains(dirt)) continue;
            dirt.UpdateDigPathAlt(digPath, true);
        }
    }

    public List<List<System.Numerics.Vector2>> GetVector2s() => GetPolyShape(GetIntPoints()).ToVector2Shapes();

    private Path64 GetIntPoints()
    {
        if (spline is not null) return PolygonExtensions.GetPolyPoints(spline, step);
        if (polygon is not null) return ColliderOutline.Of(polygon);
        Log.Error("No source for dig shape", this);
        return new Path64();
    }

    private Paths64 GetPolyShape(Path64 pts)
    {
        if (ExcludeLastSegment && pts.Count > 0)
        {
            pts = new Path64(pts);
            pts.RemoveAt(pts.Count - 1);
        }
        return PolygonMath.CreateOffsetShape(pts, touchRadius * PolygonExtensions.ClipperScale, joinType, endType);
    }

    public void CheckContent(Action<string, string> report)
    {
        // The spline is walked in steps of this length: a tiny step never ends.
        if (!(step >= 0.01f)) report(nameof(step), $"{step}: at least 0.01");
        if (!(touchRadius > 0 && touchRadius <= 10)) report(nameof(touchRadius), $"{touchRadius}: above 0 and at most 10");
        if (spline is null && polygon is not null && (polygon.PathCount == 0 || polygon.GetPath(0).Length == 0))
            report(nameof(polygon), $"\"{polygon!.SceneObject.Name}\" has no points: the shape to dig is its outline");
    }
}
