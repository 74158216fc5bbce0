/*
 * Checks the curves behind Easing.Evaluate by properties they share, then by a few exact values.
 * Two theories run over the members of Ease, for the end points and for continuity, and a third
 * builds In, Out and InOut names from a family name to compare their symmetry.
 */
using Dunefall.Engine.Tweening;

namespace Dunefall.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the members from the enum, so a newly added ease is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.True(MathF.Abs(Easing.Evaluate(ease, 0f)) < 1e-5f, $"{ease}(0) = {Easing.Evaluate(ease, 0f)}");
        Assert.True(MathF.Abs(Easing.Evaluate(ease, 1f) - 1f) < 1e-5f, $"{ease}(1) = {Easing.Evaluate(ease, 1f)}");
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Curves_are_continuous(Ease ease)
    {
        float prev = Easing.Evaluate(ease, 0f);
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            // Steps are 0.001 apart, so the limit allows a slope of up to 50: steep curves pass, a
            // break does not.
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps at {i / 1000f}: {prev} -> {v}");
            prev = v;
        }
    }

    [Theory]
    [InlineData("Quad")]
    [InlineData("Cubic")]
    [InlineData("Quart")]
    [InlineData("Quint")]
    [InlineData("Sine")]
    [InlineData("Expo")]
    [InlineData("Circ")]
    [InlineData("Back")]
    [InlineData("Elastic")]
    [InlineData("Bounce")]
    public void In_out_and_in_out_are_mirror_images(string family)
    {
        // Parse throws if a family lacks one of its three members.
        var inEase = Enum.Parse<Ease>("In" + family);
        var outEase = Enum.Parse<Ease>("Out" + family);
        var inOut = Enum.Parse<Ease>("InOut" + family);
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            // For Quad at 0.25: In gives 0.0625, and 1 - Out(0.75) is 1 - 0.9375, the same.
            Close(Easing.Evaluate(inEase, t), 1f - Easing.Evaluate(outEase, 1f - t));
            Close(Easing.Evaluate(inOut, t), 1f - Easing.Evaluate(inOut, 1f - t));
        }
        Close(0.5f, Easing.Evaluate(inOut, 0.5f));
        // the first half of the in-out curve eases in
        Assert.True(Easing.Evaluate(inOut, 0.25f) < 0.25f, $"InOut{family}(0.25) = {Easing.Evaluate(inOut, 0.25f)}");
    }

    private static void Close(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Known_values()
    {
        // 1 - (1 - 0.5)² = 0.75; the last argument is the number of decimals compared.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InCubic, 0.5f), 5);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f); // overshoots
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Linear, 0.5f));
    }
}
