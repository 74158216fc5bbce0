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

    private static void StartShared()
    {
        if (Volatile.Read(ref sharedBacking) is not null) return;
        lock (making)
        {
            if (sharedBacking is not null) return;
            const int size = SandTexture.DefaultSize;
            shared = Texture2DData.MadeInBackground(size, size, () => SandTexture.GeneratePixels(size, 1), "Sand");
            shared.Wrap = TextureWrap.Repeat;
            shared.Filter = TextureFilter.Linear;
            var backing = Texture2DData.MadeInBackground(size, size, () => SandTexture.GenerateBackingPixels(), "Sand Backing");
            backing.Wrap = TextureWrap.Repeat;
            backing.Filter = TextureFilter.Linear;
            Volatile.Write(ref sharedBacking, backing); // last: the quick test above then finds both made
        }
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

    private static void StartSnow()
    {
        if (Volatile.Read(ref snowBacking) is not null) return;
        lock (making)
        {
            if (snowBacking is not null) return;
            const int size = SandTexture.DefaultSize;
            snow = Texture2DData.MadeInBackground(size, size, () => SandTexture.GenerateSnowPixels(size, 1), SnowName);
            snow.Wrap = TextureWrap.Repeat;
            snow.Filter = TextureFilter.Linear;
            var backing = Texture2DData.MadeInBackground(size, size, () => SandTexture.GenerateSnowBackingPixels(size, 1), SnowName + " Backing");
            backing.Wrap = TextureWrap.Repeat;
            backing.Filter = TextureFilter.Linear;
            Volatile.Write(ref snowBacking, backing);
        }
    }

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
