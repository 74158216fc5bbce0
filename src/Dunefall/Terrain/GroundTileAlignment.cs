namespace Dunefall.Terrain;

/// <summary>A tile's row in its grid; stored with the tile for its look.</summary>
public enum GroundTileAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
