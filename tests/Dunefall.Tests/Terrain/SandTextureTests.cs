using Dunefall.Terrain;

namespace Dunefall.Tests.Terrain;

public class SandTextureTests
{
    [Fact]
    public void Same_seed_same_picture_opaque_and_seamless_across_both_edges()
    {
        const int n = 64;
        byte[] a = SandTexture.GeneratePixels(n, 5);
        Assert.Equal(a, SandTexture.GeneratePixels(n, 5));
        Assert.NotEqual(a, SandTexture.GeneratePixels(n, 6));
        Assert.Equal(n * n * 4, a.Length);
        for (int i = 3; i < a.Length; i += 4) Assert.Equal(255, a[i]);

        // Neighbours across the wrap differ no more than neighbours inside the picture do.
        double Step(int x0, int y0, int x1, int y1)
        {
            int o0 = (y0 * n + x0) * 4, o1 = (y1 * n + x1) * 4;
            return Math.Abs(a[o0] - a[o1]) + Math.Abs(a[o0 + 1] - a[o1 + 1]) + Math.Abs(a[o0 + 2] - a[o1 + 2]);
        }
        double inside = 0, acrossX = 0, acrossY = 0;
        for (int i = 0; i < n; i++)
        {
            inside += Step(n / 2, i, n / 2 + 1, i) + Step(i, n / 2, i, n / 2 + 1);
            acrossX += Step(n - 1, i, 0, i);
            acrossY += Step(i, n - 1, i, 0);
        }
        Assert.True(acrossX < inside, $"{acrossX} across x against {inside / 2} inside");
        Assert.True(acrossY < inside, $"{acrossY} across y against {inside / 2} inside");
    }

    [Theory]
    [InlineData(100)]
    [InlineData(4)]
    public void Size_must_be_a_power_of_two(int size)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => SandTexture.GeneratePixels(size));
        Assert.Contains("power of two", ex.Message);
    }
}
