/*
 * Tests the two calculations behind the glyph texture: Pack, which gives each glyph box a place in
 * one texture, and Bucket, which rounds a font size up to a cached step. Both are called directly
 * with plain numbers, so no font or graphics device is needed.
 */
using KnottyDays.Desktop;

namespace KnottyDays.Desktop.Tests;

public class GlyphCacheTests
{
    public static TheoryData<string, (int Width, int Height)[]> Sets => new()
    {
        { "one glyph", [(30, 40)] },
        { "a few wide CJK glyphs", Enumerable.Repeat((104, 104), 15).ToArray() },
        { "mixed Latin and CJK at a large size", Enumerable.Range(0, 120).Select(i => i % 3 == 0 ? (60, 130) : (130, 128)).ToArray() },
        { "a whole subset at a small size", Enumerable.Range(0, 3000).Select(i => (10 + (i % 9), 24)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Packing_places_every_glyph_inside_the_texture_without_overlap(string what, (int Width, int Height)[] boxes)
    {
        Assert.True(GlyphCache.Pack(boxes, out var width, out var height, out var places), what);

        // A power of two has a single bit set, so n & (n - 1) is 0: 1024 & 1023 is 0, while 1000 &
        // 999 is not.
        Assert.True(width <= 4096 && height <= 4096 && (width & (width - 1)) == 0 && (height & (height - 1)) == 0);
        var taken = new bool[width, height];
        for (var i = 0; i < boxes.Length; i++)
        {
            var (x, y) = places[i];
            Assert.True(x >= 0 && y >= 0 && x + boxes[i].Width <= width && y + boxes[i].Height <= height, $"{what}: glyph {i} leaves the texture");
            // Marks a grid of every third pixel from the glyph's corner and fails on meeting a
            // mark left by an earlier glyph.
            for (var px = x; px < x + boxes[i].Width; px += 3)
            {
                for (var py = y; py < y + boxes[i].Height; py += 3)
                {
                    Assert.False(taken[px, py], $"{what}: glyph {i} overlaps another");
                    taken[px, py] = true;
                }
            }
        }
    }

    [Fact]
    public void Glyphs_that_cannot_fit_are_refused()
    {
        Assert.False(GlyphCache.Pack([(5000, 10)], out _, out _, out _));
        // A 4096 texture holds 4 x 4 = 16 squares of 1024, so the seventeenth has no place. The
        // box above fails on its width alone.
        Assert.False(GlyphCache.Pack(Enumerable.Repeat((1024, 1024), 17).ToArray(), out _, out _, out _));
    }

    /// <summary>
    /// A size equal to a step stays on it, anything above goes to the next, and the results are
    /// held between 8 and 256.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(12f, 12)]
    [InlineData(12.5f, 14)]
    [InlineData(100f, 108)]
    [InlineData(999f, 256)]
    public void Sizes_round_up_to_the_next_step(float pixels, int step) => Assert.Equal(step, GlyphCache.Bucket(pixels));
}
