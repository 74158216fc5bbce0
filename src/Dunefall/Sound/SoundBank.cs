using System.Collections.Concurrent;
using Dunefall.Engine;
using Dunefall.Engine.Audio;

namespace Dunefall.Sound;

/// <summary>
/// The effect clips, made from <see cref="SoundRecipes"/> once each. <see cref="WarmUp"/> makes them all on a
/// worker thread so the first frame never waits for synthesis; a clip asked for before the worker reached it is
/// made on the spot (a few milliseconds), and never twice.
/// </summary>
public static class SoundBank
{
    private static readonly Dictionary<string, SoundRecipe> recipes = SoundRecipes.All.ToDictionary(r => r.Name);
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> clips = new();
    private static readonly ConcurrentDictionary<string, Lazy<MusicTheme>> themes = new();
    private static Task? warming;

    /// <summary>The composed theme of a style, composed once (it is a list of notes, a few thousand at most).</summary>
    public static MusicTheme Theme(ThemeStyle style) =>
        themes.GetOrAdd(style.Name, _ => new Lazy<MusicTheme>(() => new MusicTheme(style), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    public static IEnumerable<string> Names => recipes.Keys;

    public static bool Has(string name) => recipes.ContainsKey(name);

    public static bool IsLoop(string name) => recipes.TryGetValue(name, out var r) && r.Loop;

    /// <summary>The clip of a cue; unknown names throw, naming the cue.</summary>
    public static AudioClip Get(string name)
    {
        if (!recipes.TryGetValue(name, out var recipe)) throw new KeyNotFoundException($"no sound recipe named \"{name}\"");
        return clips.GetOrAdd(name, _ => new Lazy<AudioClip>(() => new AudioClip(recipe.Name, recipe.Make(), Dsp.Rate),
            LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>Starts composing every theme and making every clip in the background (once); returns the work for those who want to wait.</summary>
    public static Task WarmUp()
    {
        if (warming is { } started) return started;
        lock (recipes)
        {
            return warming ??= Task.Run(() =>
            {
                try
                {
                    // Themes first: the first screen wants its music before it wants most effects.
                    foreach (var style in SoundExport.Themes) Theme(style);
                    // One block of throwaway music, so the synthesizer's code is compiled before the mixer needs it.
                    new MusicStream(Theme(MusicTheme.Map)).Read(new float[512]);
                    foreach (var name in recipes.Keys) Get(name);
                }
                catch (Exception e)
                {
                    Log.Error("sound effects could not be made: " + e);
                }
            });
        }
    }
}
