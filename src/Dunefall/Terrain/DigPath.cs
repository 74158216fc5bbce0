using Clipper2Lib;

namespace Dunefall.Terrain;

/// <summary>
/// One dig stroke as the tiles see it: its band and the touches it was made from. Tiles keep the reference;
/// the one writer replaces the lists instead of editing them, so every tile reads the newest band.
/// </summary>
public sealed class DigPath
{
    /// <summary>The stroke's outline in integer units.</summary>
    public Paths64 OffsetPath = new();

    /// <summary>The touch points the band was grown from; empty for fixed dig shapes.</summary>
    public Path64 TouchPath = new();
}
