using CsCheck;
using Xunit.Abstractions;

namespace Dunefall.Tests.Content;

/// <summary>
/// Damaged copies of the shipped content: each must be refused by the game's gate with every problem naming its
/// file, or, when the gate lets it through, every world must build and the game must play without an error.
/// </summary>
public sealed class ContentMutationTests(ITestOutputHelper output) : IDisposable
{
    // A light sample per run: one hand-made and one generated level per world built, one level played, the town opened.
    private readonly MutationRun run = new() { PlayFrames = 150, GeneratedLevels = 1, EveryHandMadeLevel = false, Screens = 1 };

    public void Dispose() => run.Dispose();

    [Fact]
    public void Damaged_content_is_refused_with_its_file_or_plays()
    {
        var outcomes = new Dictionary<MutationOutcome, int>();
        ContentMutation.Gen(run.Files).Sample(m =>
        {
            var result = run.Run(m);
            outcomes[result.Outcome] = outcomes.GetValueOrDefault(result.Outcome) + 1;
            Assert.True(result.Outcome is MutationOutcome.Refused or MutationOutcome.Played, result.ToString());
        }, iter: 60, threads: 1);
        output.WriteLine(string.Join(", ", outcomes.Select(kv => $"{kv.Key} {kv.Value}")));
        Assert.True(outcomes.GetValueOrDefault(MutationOutcome.Played) > 0, "no damaged copy was accepted, so nothing was played");
    }
}
