using Dunefall.Sound;

namespace Dunefall.Tests.Sound;

/// <summary>How loud each effect comes out at its table volume, next to the level-complete jingle.</summary>
public sealed class MixLevelTests
{
    /// <summary>Loudest 50 ms of a clip scaled by its cue volume, in dB (short clips count whole).</summary>
    private static double Loudness(SoundRecipe recipe)
    {
        var samples = recipe.Make();
        var window = Math.Min(samples.Length, Dsp.Rate / 20);
        var best = 0.0;
        for (var start = 0; start + window <= samples.Length; start += Math.Max(1, window / 2))
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++) sum += samples[i] * samples[i];
            best = Math.Max(best, sum / window);
        }
        var volume = CueTable.For(recipe.Name).Volume;
        return 10 * Math.Log10(best + 1e-12) + 20 * Math.Log10(volume);
    }

    [Fact]
    public void No_effect_is_mixed_far_above_the_jingle_and_every_one_is_heard()
    {
        var all = SoundRecipes.All.ToDictionary(r => r.Name, Loudness);
        var jingle = all[Sfx.LevelComplete];
        var tooLoud = all.Where(p => p.Value > jingle + 6).Select(p => $"{p.Key} {p.Value - jingle:+0.0} dB").ToList();
        var tooQuiet = all.Where(p => p.Value < jingle - 24).Select(p => $"{p.Key} {p.Value - jingle:+0.0} dB").ToList();
        Assert.True(tooLoud.Count == 0, "over the jingle: " + string.Join(", ", tooLoud));
        Assert.True(tooQuiet.Count == 0, "lost under the jingle: " + string.Join(", ", tooQuiet));
    }
}
