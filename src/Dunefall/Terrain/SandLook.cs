using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Terrain;

/// <summary>The sand's picture and material. Tiles map the picture by world position, so it must repeat.</summary>
public static class SandLook
{
    private static Texture2DData? shared, sharedBacking;

    public static Texture2DData SharedTexture => shared ??= CreateTexture();

    public static Texture2DData SharedBackingTexture => sharedBacking ??= new(
        SandTexture.DefaultSize, SandTexture.DefaultSize, SandTexture.GenerateBackingPixels(), "Sand Backing")
    {
        Wrap = TextureWrap.Repeat,
        Filter = TextureFilter.Linear,
    };

    public static Texture2DData CreateTexture(int size = SandTexture.DefaultSize, int seed = 1) =>
        new(size, size, SandTexture.GeneratePixels(size, seed), "Sand")
        {
            Wrap = TextureWrap.Repeat,
            Filter = TextureFilter.Linear,
        };

    /// <summary>Unlit, tinted by the slab's vertex colours so its cut walls read darker than its face.</summary>
    public static Material CreateMaterial(Texture2DData? texture = null) => new("Sand")
    {
        Texture = texture ?? SharedTexture,
        TextureScale = Vector2.One / SandTexture.WorldUnitsPerRepeat,
        VertexColors = true,
        Lit = false,
    };

    /// <summary>The shadowed sand behind the slab, mapped like the face so their strata line up.</summary>
    public static Material CreateBackingMaterial(Texture2DData? texture = null) => new("Sand Backing")
    {
        Texture = texture ?? SharedBackingTexture,
        TextureScale = Vector2.One / SandTexture.WorldUnitsPerRepeat,
        VertexColors = true,
        Lit = false,
    };
}
