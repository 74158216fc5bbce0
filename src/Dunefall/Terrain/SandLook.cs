using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Terrain;

/// <summary>The sand's picture and material. Tiles map the picture by world position, so it must repeat.</summary>
public static class SandLook
{
    private static Texture2DData? shared, sharedBacking;
    private static readonly object making = new();

    // Both pictures are made on workers from the first use of either: the content names the face while it loads,
    // and the first level drawn needs both, so start-up goes on while they are painted.
    public static Texture2DData SharedTexture
    {
        get
        {
            StartShared();
            return shared!;
        }
    }

    public static Texture2DData SharedBackingTexture
    {
        get
        {
            StartShared();
            return sharedBacking!;
        }
    }

    private static void StartShared() =>
        StartPair(ref shared, ref sharedBacking, "Sand", size => SandTexture.GeneratePixels(size, 1), size => SandTexture.GenerateBackingPixels(size, 1));

    /// <summary>
    /// A face and its backing, painted on workers from the first ask; the backing is stored last, so finding it set
    /// means both are.
    /// </summary>
    private static void StartPair(ref Texture2DData? face, ref Texture2DData? backing, string name, Func<int, byte[]> paintFace,
        Func<int, byte[]> paintBacking)
    {
        if (Volatile.Read(ref backing) is not null) return;
        lock (making)
        {
            if (backing is not null) return;
            face = Repeating(Texture2DData.MadeInBackground(SandTexture.DefaultSize, SandTexture.DefaultSize, () => paintFace(SandTexture.DefaultSize), name));
            Volatile.Write(ref backing,
                Repeating(Texture2DData.MadeInBackground(SandTexture.DefaultSize, SandTexture.DefaultSize, () => paintBacking(SandTexture.DefaultSize), name + " Backing")));
        }
    }

    private static Texture2DData Repeating(Texture2DData texture)
    {
        texture.Wrap = TextureWrap.Repeat;
        texture.Filter = TextureFilter.Linear;
        return texture;
    }

    private static Texture2DData? snow, snowBacking;

    /// <summary>The glacier's packed snow, made on a worker from its first use (only glacier levels ask for it).</summary>
    public static Texture2DData SharedSnowTexture
    {
        get
        {
            StartSnow();
            return snow!;
        }
    }

    /// <summary>The snow in shadow behind the slab.</summary>
    public static Texture2DData SharedSnowBackingTexture
    {
        get
        {
            StartSnow();
            return snowBacking!;
        }
    }

    /// <summary>The name the snow goes by in content.</summary>
    public const string SnowName = "Snow";

    private static void StartSnow() =>
        StartPair(ref snow, ref snowBacking, SnowName, size => SandTexture.GenerateSnowPixels(size, 1), size => SandTexture.GenerateSnowBackingPixels(size, 1));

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
