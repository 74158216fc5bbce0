using System.Numerics;
using Dunefall.Engine;
using Dunefall.Content;

namespace Dunefall.Terrain;

/// <summary>Fills a rectangle of the level with a grid of tiles copied from one template tile.</summary>
public class DirtInstantiator : Component, IContentChecked
{
    public DirtArea? DirtSource;
    public List<DirtArea> Grounds = new();
    public int cols = 4;
    public int rows = 2;
    public float offsetX;
    public float offsetY;
    public GroundShape? intersectGroundShape;

    /// <summary>Puts a dark sand wall behind the tiles, so dug channels show sand further in.</summary>
    public bool CreateBacking = true;

    /// <summary>The wall made by the last <see cref="InstantiateDirts"/>, if any.</summary>
    [NonSerialized] public DirtBacking? Backing;

    /// <summary>Makes, places, names and initializes the tiles; rows go down from the top, columns to the right.</summary>
    public List<DirtArea> InstantiateDirts()
    {
        if (DirtSource is null)
            throw new InvalidOperationException($"DirtInstantiator '{Name}' has no template tile (DirtSource)");
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
        if (intersectGroundShape is not null)
            intersectGroundShape.Transform.Position = new Vector3(0f, p.Y, 0f);

        float w = DirtSource.Width, h = DirtSource.Height;
        float left = offsetX + w * -cols * 0.5f;
        float topRowBottom = p.Y + offsetY - h;
        var result = new List<DirtArea>(rows * cols);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                DirtArea tile = EngineObject.Instantiate(DirtSource, Transform.Parent);
                tile.Transform.Position = Transform.Position;
                tile.X = left + w * c;
                tile.Y = topRowBottom - h * r;
                tile.SceneObject.SetActive(true);
                if (intersectGroundShape is not null) tile.SetIntersectionShape(intersectGroundShape);
                tile.Alignment = r == 0 ? GroundTileAlignment.Top : r == rows - 1 ? GroundTileAlignment.Bottom : GroundTileAlignment.Middle;
                tile.Initialize();
                tile.SceneObject.Name = "Dirt " + c + ", " + r;
                result.Add(tile);
            }
        }
        Grounds = result;
        if (Backing) EngineObject.Destroy(Backing!.SceneObject);
        Backing = CreateBacking ? DirtBacking.Create(result, Transform.Parent, name: Name + " Backing") : null;
        return result;
    }

    public void GetDimensions(out int cols, out int rows, out float offsetX, out float offsetY)
    {
        cols = this.cols;
        rows = this.rows;
        offsetX = this.offsetX;
        offsetY = this.offsetY;
    }

    /// <summary>The largest grid one instantiator may lay, per side.</summary>
    public const int MaxTiles = 64;

    public void CheckContent(Action<string, string> report)
    {
        if (DirtSource is null) report(nameof(DirtSource), "not set: the tile the grid is made of");
        if (cols < 1 || cols > MaxTiles) report(nameof(cols), $"{cols}: from 1 to {MaxTiles}");
        if (rows < 1 || rows > MaxTiles) report(nameof(rows), $"{rows}: from 1 to {MaxTiles}");
    }
}
