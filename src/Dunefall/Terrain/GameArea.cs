using System.Collections;
using Dunefall.Engine;
using Dunefall.Engine.App;
using Dunefall.Content;

namespace Dunefall.Terrain;

/// <summary>
/// The level's dig controller: turns a gesture's touches into a round-ended band and cuts it into every diggable
/// tile it reaches. A stroke is cut into chained pieces of a few touches, so one touch costs the same however
/// long the finger has moved: only the newest piece is offset again.
/// </summary>
public class GameArea : Component, IContentChecked
{
    /// <summary>Least distance in world units between two recorded touches.</summary>
    public static float MinTouchDist = 0.2f;

    public float TouchRadius = 4f;
    public int TouchPoints = 8;
    public bool useCoroutine;
    [SerializeField] internal int touchesPerPath = 6;

    internal List<DirtArea> dirts = new();
    private DigPath? currentPath;

    public IReadOnlyList<DirtArea> Dirts => dirts;

    /// <summary>The stroke piece being extended, if any.</summary>
    public DigPath? CurrentPath => currentPath;

    protected override void Start()
    {
        if (useCoroutine) StartCoroutine(AreaUpdateRoutine());
    }

    public void Initialize(List<DirtArea> dirts)
    {
        ArgumentNullException.ThrowIfNull(dirts);
        this.dirts = dirts;
    }

    /// <summary>Extends the current piece with the gesture's touches and hands it to the diggable tiles.</summary>
    internal void Dig(DigOperation dig)
    {
        currentPath ??= new DigPath();
        try
        {
            var touches = dig.Touches.ToClipperPoly();
            var band = PolygonMath.CreateOffsetShape(touches, PolygonExtensions.ClipperScale * TouchRadius, JoinType.jtRound, EndType.etOpenRound);
            // new lists, same path: tiles that registered it earlier read the new band
            currentPath.TouchPath = touches;
            currentPath.OffsetPath = band;
            for (int i = 0; i < dirts.Count; i++)
            {
                DirtArea dirt = dirts[i];
                if (dirt.IsDiggable) dirt.UpdateDigPath(currentPath, !useCoroutine);
            }
        }
        catch (Exception e)
        {
            Log.Error("GameArea.Dig " + e.Message, this);
            ClosePiece(dig);
            return;
        }
        if (dig.Touches.Count >= touchesPerPath) ClosePiece(dig);
    }

    /// <summary>Whether <paramref name="point"/> (world units) lies on a tile that cannot be dug, such as rock.</summary>
    public bool IsUndiggableAt(System.Numerics.Vector2 point)
    {
        var p = PolygonExtensions.ToIntPoint(point.X, point.Y);
        for (int i = 0; i < dirts.Count; i++)
        {
            var dirt = dirts[i];
            if (!dirt || dirt.IsDiggable) continue;
            foreach (var outline in dirt.OriginalShape)
                if (PolygonMath.PointInPolygon(p, outline) != 0) return true;
        }
        return false;
    }

    /// <summary>The next gesture starts a new piece.</summary>
    internal void EndDig() => currentPath = null;

    public void OnReloadSceneClicked() => Application.ReloadFirstScene();

    // The closed piece stays with its tiles for good; its last touch begins the next one so the chain is unbroken.
    private void ClosePiece(DigOperation dig)
    {
        currentPath = null;
        if (dig.Touches.Count > 1) dig.Touches.RemoveRange(0, dig.Touches.Count - 1);
    }

    /// <summary>Rebuilds at most one marked tile per frame; colliders follow after each walk over the tiles.</summary>
    internal IEnumerator AreaUpdateRoutine()
    {
        while (true)
        {
            if (dirts.Count == 0)
            {
                yield return null;
                continue;
            }
            bool idle = true;
            for (int i = 0; i < dirts.Count; i++)
            {
                DirtArea dirt = dirts[i];
                if (!dirt || !dirt.updateArea) continue;
                dirt.UpdateArea();
                idle = false;
                yield return null;
            }
            if (idle) yield return null;
            for (int i = 0; i < dirts.Count; i++)
            {
                DirtArea dirt = dirts[i];
                if (dirt && dirt.updateCollider) dirt.UpdateColliders();
            }
        }
    }

    public void CheckContent(Action<string, string> report)
    {
        if (!(TouchRadius > 0 && TouchRadius <= 10)) report(nameof(TouchRadius), $"{TouchRadius}: above 0 and at most 10");
        if (TouchPoints < 3 || TouchPoints > 64) report(nameof(TouchPoints), $"{TouchPoints}: from 3 to 64");
    }
}
