/*
 * Checks how sprites become quads, how textures are made late or in the background, and what the
 * procedural pictures contain. SpriteGeometry.Build writes into a caller's span and returns the
 * number of quads used, so the tests read only that many entries. Late textures announce their
 * size up front; the maker's result is held against it when the texture or its pixels are first
 * read.
 */
using System.Numerics;
using Dunefall.Engine.Rendering;

namespace Dunefall.Engine.Tests.Rendering;

public class SpriteTests
{
    [Fact]
    public void Simple_sprite_has_its_natural_size_around_the_pivot()
    {
        var tex = new Texture2DData(200, 100);
        var sprite = new Sprite(tex, new PixelRect(0, 0, 200, 100), new Vector2(0.25f, 0f), pixelsPerUnit: 100);
        // Nine quads are what a fully sliced sprite needs, three rows of three; a simple one fills
        // only the first.
        Span<SpriteQuad> quads = stackalloc SpriteQuad[9];
        Assert.Equal(1, SpriteGeometry.Build(sprite, SpriteDrawMode.Simple, new Vector2(9, 9), false, false, quads));
        // 200 × 100 texels at 100 per unit make 2 × 1 units, and a pivot a quarter across puts the
        // left edge at -0.5. The requested size of 9 × 9 has no effect in simple mode.
        Assert.Equal(new SpriteQuad(new Vector2(-0.5f, 0), new Vector2(1.5f, 1), new Vector2(0, 1), new Vector2(1, 0)), quads[0]);

        Assert.Equal(1, SpriteGeometry.Build(sprite, SpriteDrawMode.Simple, default, flipX: true, false, quads));
        // Flipping mirrors the quad around the pivot, not around its own middle, so -0.5 to 1.5
        // becomes -1.5 to 0.5 and the texture's u runs backwards.
        Assert.Equal(new Vector2(-1.5f, 0), quads[0].Min);
        Assert.Equal(new Vector2(0.5f, 1), quads[0].Max);
        Assert.Equal(1f, quads[0].UvMin.X);
    }

    [Fact]
    public void Sliced_sprite_keeps_corners_at_texel_size_and_stretches_the_middle()
    {
        var sprite = Procedural.RoundedRect(64, 64, 15, Color.White, pixelsPerUnit: 64); // border 16 texels
        Assert.Equal(new Vector4(16), sprite.Border);
        Span<SpriteQuad> quads = stackalloc SpriteQuad[9];
        // The 16 texel border is 16 / 64 = 0.25 units wide and covers a quarter of the texture.
        // Quads are written row by row from the bottom left, so the centre is number 4 and the top
        // right is number 8.
        int n = SpriteGeometry.Build(sprite, SpriteDrawMode.Sliced, new Vector2(4, 2), false, false, quads);
        Assert.Equal(9, n);
        // bottom-left corner: a quarter unit square in the last texture quarter (v down)
        Assert.Equal(new SpriteQuad(new Vector2(-2, -1), new Vector2(-1.75f, -0.75f), new Vector2(0, 1), new Vector2(0.25f, 0.75f)), quads[0]);
        // centre: stretched, middle texels
        Assert.Equal(new SpriteQuad(new Vector2(-1.75f, -0.75f), new Vector2(1.75f, 0.75f), new Vector2(0.25f, 0.75f), new Vector2(0.75f, 0.25f)), quads[4]);
        // top-right corner
        Assert.Equal(new Vector2(2, 1), quads[8].Max);

        // smaller than both borders: corners shrink and the middle row vanishes
        n = SpriteGeometry.Build(sprite, SpriteDrawMode.Sliced, new Vector2(4, 0.25f), false, false, quads);
        // Top and bottom borders want 0.25 each but only 0.25 is there in all, so each shrinks to
        // 0.125. The middle row has no height left and is dropped, leaving two rows of three, with
        // the top right at number 5.
        Assert.Equal(6, n);
        Assert.Equal(-0.125f, quads[0].Min.Y, 5);
        Assert.Equal(0.125f, quads[5].Max.Y, 5);
    }

    [Fact]
    public void Bad_sprite_and_texture_arguments_are_refused_with_their_names()
    {
        var tex = new Texture2DData(16, 16, "dot");
        // The rectangle starts at 8 and is 16 wide, so it ends at 24 in a 16 texel texture.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(tex, new PixelRect(8, 8, 16, 16), Vector2.Zero, name: "big"));
        Assert.Contains("'big'", e.Message);
        Assert.Contains("'dot'", e.Message);
        // Left and right borders add up to 20 texels, more than the sprite's 16.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(tex, new PixelRect(0, 0, 16, 16), Vector2.Zero, border: new Vector4(10, 0, 10, 0)));
        // Four bytes per texel make 4 × 4 × 4 = 64 bytes, not 10.
        Assert.Throws<ArgumentException>(() => new Texture2DData(4, 4, new byte[10], "short"));
        Assert.Throws<FormatException>(() => Color.FromHex("#12345"));
        Assert.Equal(Color.FromBytes(0x12, 0x34, 0x56), Color.FromHex("#123456"));
    }

    [Fact]
    public void A_deferred_sprite_is_made_once_when_its_texture_is_first_read_and_must_have_the_size_it_announced()
    {
        var made = 0;
        var sprite = Sprite.Deferred(40, 20, () => { made++; return new Texture2DData(40, 20, "late"); }, pixelsPerUnit: 20, name: "late");
        Span<SpriteQuad> quads = stackalloc SpriteQuad[9];
        Assert.Equal(1, SpriteGeometry.Build(sprite, SpriteDrawMode.Simple, default, false, false, quads));
        Assert.Equal(new SpriteQuad(new Vector2(-1, -0.5f), new Vector2(1, 0.5f), new Vector2(0, 1), new Vector2(1, 0)), quads[0]);
        Assert.Equal((0, false), (made, sprite.IsMade)); // layout alone does not make it
        // The first read runs the maker and the second must return the same object, which the
        // count of 1 below confirms.
        Assert.Same(sprite.Texture, sprite.Texture);
        Assert.Equal((1, true), (made, sprite.IsMade));

        // Creating the mismatched sprite succeeds; the wrong size can only be noticed when the
        // maker runs on the first read.
        var wrong = Sprite.Deferred(40, 20, () => new Texture2DData(20, 20), name: "skewed");
        var e = Assert.Throws<InvalidOperationException>(() => wrong.Texture);
        Assert.Contains("'skewed'", e.Message);
        Assert.Contains("20 × 20", e.Message);
    }

    [Fact]
    public void A_texture_made_in_the_background_gives_its_maker_s_texels_once_and_refuses_a_wrong_size()
    {
        // The gate holds the maker back, so the check that the texture is not made yet cannot lose
        // a race. It has to be opened before Pixels is read, because that read waits for the
        // maker.
        using var go = new ManualResetEventSlim();
        var made = 0;
        var texture = Texture2DData.MadeInBackground(2, 1, () =>
        {
            go.Wait();
            Interlocked.Increment(ref made);
            return [1, 2, 3, 4, 5, 6, 7, 8];
        }, "late");
        Assert.Equal((2, 1, "late", false), (texture.Width, texture.Height, texture.Name, texture.IsMade));
        go.Set();
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, texture.Pixels); // waits for the maker
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.Equal((1, true), (made, texture.IsMade));
        // Texel (1, 0) is the second group of four bytes in red, green, blue, alpha order.
        Assert.Equal(Color.FromBytes(5, 6, 7, 8), texture.GetPixel(1, 0));

        var wrong = Texture2DData.MadeInBackground(4, 4, () => new byte[4], "skewed");
        var e = Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
        Assert.Contains("'skewed'", e.Message);
        Assert.Contains("4 × 4", e.Message);
        // A zero width is refused by the call itself, unlike a wrong byte count, which shows only
        // when the pixels are read.
        Assert.Throws<ArgumentOutOfRangeException>(() => Texture2DData.MadeInBackground(0, 4, () => [], "empty"));
    }

    [Fact]
    public void Procedural_pictures_have_the_shapes_they_promise()
    {
        var dot = Procedural.SoftDot(32).Texture;
        Assert.True(dot.GetPixel(16, 16).A > 0.95f);
        Assert.Equal(0f, dot.GetPixel(0, 0).A);
        var disc = Procedural.Circle(32).Texture;
        Assert.Equal(1f, disc.GetPixel(16, 16).A);
        // Texel (1, 1) lies inside the square but about 20 texels from the centre, outside the
        // disc's radius of 16.
        Assert.Equal(0f, disc.GetPixel(1, 1).A);

        var grad = Procedural.VerticalGradient(2, 3, Color.White, Color.Black);
        Assert.Equal(Color.White, grad.GetPixel(1, 0));
        Assert.Equal(Color.Black, grad.GetPixel(0, 2));

        var noise = Procedural.Noise(32, 32, Color.Black, Color.White, cells: 4, seed: 3);
        var again = Procedural.Noise(32, 32, Color.Black, Color.White, cells: 4, seed: 3);
        // The same seed must give the same bytes; the count of distinct values after it rules out
        // a flat picture that would pass this check too.
        Assert.Equal(noise.Pixels, again.Pixels);
        Assert.True(noise.Pixels.Distinct().Count() > 20);
        // tiles: the first column continues the last one
        Assert.InRange(Math.Abs(Procedural.TileableNoise(0, 0.3f, 4, 3, 3) - Procedural.TileableNoise(1, 0.3f, 4, 3, 3)), 0, 1e-5);

        var rr = Procedural.RoundedRect(40, 20, 8, Color.Red, 2, Color.Black).Texture;
        Assert.Equal(0f, rr.GetPixel(0, 0).A);
        Assert.Equal(Color.Red, rr.GetPixel(20, 10));
        // Column 20 is clear of the rounded corners, so the outermost row there shows the 2 texel
        // border and not the fill.
        Assert.Equal(Color.Black, rr.GetPixel(20, 0));
    }
}
