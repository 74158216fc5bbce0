namespace Dunefall.Engine.Physics;

/// <summary>
/// Named layers (the <see cref="SceneObject.Layer"/> numbers) used by collision filtering and queries.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Interactive = 9;
    public const int Drops = 10;
    /// <summary>Balloons: drops flow through them and lift them from below instead of piling on top.</summary>
    public const int Balloon = 11;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>What queries look at unless told otherwise: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] names = new string[32];

    static PhysicsLayers()
    {
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Ground] = "Ground";
        names[Interactive] = "Interactive";
        names[Drops] = "Drops";
        names[Balloon] = "Balloon";
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32u ? names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; an unknown name is an error.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown physics layer \"{n}\"", nameof(layerNames));
            mask |= 1 << l;
        }
        return mask;
    }

    internal static void CheckLayer(int layer, string param)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(param, $"Layer {layer} is outside 0..31");
    }
}
