/*
 * Checks the generated sand pictures as raw RGBA bytes, four per pixel and row by row. The face
 * and its darker backing are generated from a size and a seed, and the shared textures must match
 * what the generator gives by default. The look of the pictures is tested by statistics, such as
 * sums of neighbour differences and row correlation, so that small changes of pattern can pass.
 */
using Dunefall.Engine.Rendering;
using Dunefall.Terrain;

namespace Dunefall.Tests.Terrain;

public class SandTextureTests
{
    [Fact]
    public void The_shared_sand_pictures_painted_on_workers_are_the_face_and_the_backing()
    {
        // Calling the generator directly gives the reference bytes, so sharing the work among
        // threads must not alter a single one.
        Assert.Equal(SandTexture.GeneratePixels(), SandLook.SharedTexture.Pixels);
        Assert.Equal(SandTexture.GenerateBackingPixels(), SandLook.SharedBackingTexture.Pixels);
        Assert.Same(SandLook.SharedTexture, SandLook.CreateMaterial().Texture);
        Assert.Equal(("Sand", "Sand Backing"), (SandLook.SharedTexture.Name, SandLook.SharedBackingTexture.Name));
        Assert.Equal((TextureWrap.Repeat, TextureWrap.Repeat), (SandLook.SharedTexture.Wrap, SandLook.SharedBackingTexture.Wrap));
    }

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
            // A pixel starts at (y * n + x) * 4; with n = 64, pixel (1, 2) starts at byte 516.
            int o0 = (y0 * n + x0) * 4, o1 = (y1 * n + x1) * 4;
            return Math.Abs(a[o0] - a[o1]) + Math.Abs(a[o0 + 1] - a[o1 + 1]) + Math.Abs(a[o0 + 2] - a[o1 + 2]);
        }
        double inside = 0, acrossX = 0, acrossY = 0;
        for (int i = 0; i < n; i++)
        {
            // This sums steps along both axes, 128 in all, while each seam sum has 64. A seam may
            // therefore be up to twice as rough as the average step inside.
            inside += Step(n / 2, i, n / 2 + 1, i) + Step(i, n / 2, i, n / 2 + 1);
            acrossX += Step(n - 1, i, 0, i);
            acrossY += Step(i, n - 1, i, 0);
        }
        Assert.True(acrossX < inside, $"{acrossX} across x against {inside / 2} inside");
        Assert.True(acrossY < inside, $"{acrossY} across y against {inside / 2} inside");
    }

    [Fact]
    public void The_backing_is_the_same_strata_darker_and_greyer()
    {
        const int n = 64;
        byte[] face = SandTexture.GeneratePixels(n, 3), back = SandTexture.GenerateBackingPixels(n, 3);
        Assert.Equal(face.Length, back.Length);
        double faceLight = 0, backLight = 0, faceChroma = 0, backChroma = 0;
        double[] faceRows = new double[n], backRows = new double[n];
        for (int i = 0; i < face.Length; i += 4)
        {
            Assert.Equal(255, back[i + 3]);
            double fl = face[i] + face[i + 1] + face[i + 2], bl = back[i] + back[i + 1] + back[i + 2];
            faceLight += fl; backLight += bl;
            // Red minus blue stands in for how warm the colour is.
            faceChroma += face[i] - face[i + 2]; backChroma += back[i] - back[i + 2];
            // Dividing by 4 gives the pixel and by n its row: byte 256 is pixel 64, the start of
            // row 1.
            faceRows[i / 4 / n] += fl; backRows[i / 4 / n] += bl;
        }
        Assert.InRange(backLight / faceLight, 0.4, 0.7);
        // Dividing by brightness matters, because darkening alone lowers the colour difference
        // too; only a lower ratio means greyer.
        Assert.True(backChroma / backLight < 0.8 * faceChroma / faceLight, "the backing is as saturated as the face");
        // the layers line up: a light row of the face is a light row behind it
        double mf = faceRows.Average(), mb = backRows.Average(), cov = 0, vf = 0, vb = 0;
        // Builds the correlation of row brightness, which ignores the overall darkening and looks
        // only at whether rows rise and fall together.
        for (int y = 0; y < n; y++) { cov += (faceRows[y] - mf) * (backRows[y] - mb); vf += Math.Pow(faceRows[y] - mf, 2); vb += Math.Pow(backRows[y] - mb, 2); }
        Assert.True(cov / Math.Sqrt(vf * vb) > 0.8);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(4)]
    public void Size_must_be_a_power_of_two(int size)
    {
        // Being a power of two is not enough: 4 is one and is still refused, while 64 is accepted
        // above.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => SandTexture.GeneratePixels(size));
        Assert.Contains("power of two", ex.Message);
    }
}
