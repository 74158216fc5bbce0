using Dunefall.Engine;
using Dunefall.Engine.Rendering;
using Dunefall.Data;
using Dunefall.Objects;
using Dunefall.Terrain;

namespace Dunefall.Content;

/// <summary>
/// Pictures and templates made by code, which content refers to by name: textures and sprites are drawn at run
/// time, and some templates (drops, effects) are put together in code until they move to data. Each factory
/// runs once per name.
/// </summary>
public static class ContentAssets
{
    private static readonly Dictionary<string, Func<Texture2DData>> textureFactories = new(StringComparer.Ordinal)
    {
        ["Sand"] = () => SandLook.SharedTexture,
        [SandLook.SnowName] = () => SandLook.SharedSnowTexture,
        ["White"] = () => Procedural.Solid(Color.White, 4, "White"),
    };
    private static readonly Dictionary<string, Func<Sprite>> spriteFactories = new(StringComparer.Ordinal)
    {
        ["SoftDot"] = () => Procedural.SharedSoftDot,
        ["White"] = () => Procedural.SharedWhite,
        ["Circle"] = () => Procedural.Circle(),
        ["Goal Frame"] = () => GoalPictures.Basin,
        ["Goal Sign"] = () => GoalPictures.Sign,
    };

    static ContentAssets()
    {
        foreach (var id in Enum.GetValues<CookieIds>())
            spriteFactories["Cookie " + id] = () => CookiePictures.For(id);
        ObjectTemplates.RegisterWith(RegisterTemplate);
        MoverTemplates.RegisterAll(RegisterTemplate);
        HintTemplates.RegisterWith(RegisterTemplate);
        spriteFactories["Hint Finger"] = () => HintPictures.Finger;
        spriteFactories["Hint Dot"] = () => HintPictures.Dot;
        spriteFactories["Hint Stripe"] = () => HintPictures.Stripe;
        Town.Balloon.BalloonPictures.RegisterWith(RegisterSprite);
    }
    private static readonly Dictionary<string, Action<SceneObject>> templateFactories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture2DData> textures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public static void RegisterTexture(string name, Func<Texture2DData> factory) { textureFactories[name] = factory; textures.Remove(name); }

    public static void RegisterSprite(string name, Func<Sprite> factory) { spriteFactories[name] = factory; sprites.Remove(name); }

    /// <summary>
    /// A template made in code, used when no content file defines <paramref name="name"/>. The factory fills an
    /// inactive root object of that name (so no component hook runs); it is called once per content library.
    /// </summary>
    public static void RegisterTemplate(string name, Action<SceneObject> build) => templateFactories[name] = build;

    public static bool HasTemplateFactory(string name) => templateFactories.ContainsKey(name);

    internal static Action<SceneObject>? TemplateFactory(string name) => templateFactories.GetValueOrDefault(name);

    public static Texture2DData? Texture(string name)
    {
        if (textures.TryGetValue(name, out var t)) return t;
        if (!textureFactories.TryGetValue(name, out var f)) return null;
        return textures[name] = f();
    }

    public static Sprite? Sprite(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        if (!spriteFactories.TryGetValue(name, out var f)) return null;
        return sprites[name] = f();
    }

    public static IEnumerable<string> TextureNames => textureFactories.Keys;
    public static IEnumerable<string> SpriteNames => spriteFactories.Keys;
}
