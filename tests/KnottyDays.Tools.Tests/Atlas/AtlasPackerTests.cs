/*
 * Checks the layouts returned by `AtlasPacker.Pack`: a list of pages and one rectangle per
 * request, in request order. `Sets` feeds varied sprite lists to one test, which verifies page
 * sizes, padding and spacing and then packs the same list reversed. The other tests pin exact
 * results for small inputs, some with a page limit of 256 so that overflow is easy to reach, and
 * the errors for an oversized sprite and a repeated name.
 */
using KnottyDays.Tools.ContentBuilder;

namespace KnottyDays.Tools.Tests.Atlas;

public sealed class AtlasPackerTests
{
    public static TheoryData<string, PackRequest[]> Sets()
    {
        // The fixed seed yields the same sizes on each run, so a failing layout can be reproduced.
        var random = new Random(7);
        return new()
        {
            { "one sprite", [new("a", 100, 40)] },
            { "equal squares", [.. Enumerable.Range(0, 37).Select(i => new PackRequest($"s{i:00}", 64, 64))] },
            { "mixed sizes", [.. Enumerable.Range(0, 120).Select(i => new PackRequest($"m{i:000}", random.Next(4, 300), random.Next(4, 300)))] },
            { "a full-screen picture among icons", [new("bg", 1080, 1920), .. Enumerable.Range(0, 60).Select(i => new PackRequest($"i{i}", 96 + (i % 5 * 20), 96))] },
            { "more than one page holds", [.. Enumerable.Range(0, 9).Select(i => new PackRequest($"bg{i}", 1080, 1920)), .. Enumerable.Range(0, 40).Select(i => new PackRequest($"i{i}", 200, 150 + i))] },
            { "walls taller than a square page", [.. Enumerable.Range(0, 3).Select(i => new PackRequest($"wall{i}", 720, 2520)), .. Enumerable.Range(0, 30).Select(i => new PackRequest($"p{i}", 260, 300))] },
        };
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Sprites_never_overlap_and_keep_their_padding(string set, PackRequest[] sprites)
    {
        var pack = AtlasPacker.Pack(set, sprites);
        foreach (var page in pack.Pages)
        {
            Assert.True(IsPowerOfTwo(page.Width) && IsPowerOfTwo(page.Height), $"{page.Width}x{page.Height}");
            // The limit is on area, not on each side: 1024x4096 equals 2048 squared, which leaves
            // room for a 720x2520 wall. The cast keeps the product from overflowing an int.
            Assert.True((long)page.Width * page.Height <= 2048L * 2048, $"{page.Width}x{page.Height} is over 2048 squared");
        }

        Assert.All(Enumerable.Range(0, pack.Pages.Count), page => Assert.Contains(pack.Rects, r => r.Page == page));
        var p = AtlasPacker.Padding;
        for (var i = 0; i < sprites.Length; i++)
        {
            var r = pack.Rects[i];
            var size = pack.Pages[r.Page];
            Assert.Equal((sprites[i].Name, sprites[i].Width, sprites[i].Height), (r.Name, r.Width, r.Height));
            Assert.True(r.X >= p && r.Y >= p && r.X + r.Width + p <= size.Width && r.Y + r.Height + p <= size.Height, $"{r} leaves the page or its padding");
            for (var j = 0; j < i; j++)
            {
                var o = pack.Rects[j];
                // Each sprite has padding on its four sides, so neighbours on one page need 2p
                // between them along at least one axis. With `o` at X 10 and 100 wide, `r` clears
                // it on the right from X 110 + 2p.
                var apart = o.Page != r.Page || r.X >= o.X + o.Width + (2 * p) || o.X >= r.X + r.Width + (2 * p)
                    || r.Y >= o.Y + o.Height + (2 * p) || o.Y >= r.Y + r.Height + (2 * p);
                Assert.True(apart, $"{r} and {o} are closer than twice the padding");
            }
        }

        // Reordering the requests (files found in another order) gives the same layout.
        var shuffled = AtlasPacker.Pack(set, [.. sprites.Reverse()]);
        Assert.Equal(pack.Rects.OrderBy(r => r.Name, StringComparer.Ordinal), shuffled.Rects.OrderBy(r => r.Name, StringComparer.Ordinal));
    }

    [Fact]
    public void The_smallest_page_that_holds_everything_is_chosen()
    {
        // Four rows of four take 240 pixels and leave 16 for eight paddings. The sprites cover
        // 57,600 pixels, more than the 32,768 of a page half the size.
        var pack = AtlasPacker.Pack("t", [.. Enumerable.Range(0, 16).Select(i => new PackRequest($"s{i}", 60, 60))]);
        Assert.Equal([new PageSize(256, 256)], pack.Pages);
    }

    [Fact]
    public void What_one_page_cannot_hold_goes_on_further_pages_and_the_last_is_shrunk_to_fit()
    {
        // Four 100-pixel squares fill a 256 page; the fifth gets a page of its own, just big enough.
        var sprites = Enumerable.Range(0, 5).Select(i => new PackRequest($"big{i}", 100, 100)).ToArray();
        var pack = AtlasPacker.Pack("Tiny", sprites, maxPageSize: 256);
        Assert.Equal([new PageSize(256, 256), new PageSize(128, 128)], pack.Pages);
        Assert.Equal([0, 0, 0, 0, 1], pack.Rects.Select(r => r.Page));
    }

    [Fact]
    public void A_sprite_longer_than_a_square_page_gets_a_tall_page_and_one_larger_still_is_refused()
    {
        // The 300-pixel height exceeds 256, so the page becomes 128x512, which has the same area
        // as 256x256.
        var pack = AtlasPacker.Pack("Walls", [new("wall", 100, 300), new("dot", 20, 20)], maxPageSize: 256);
        Assert.Equal([new PageSize(128, 512)], pack.Pages);

        // At 300 on both sides it fits none of the three shapes: the long ones offer 512 one way
        // but only 128 the other.
        var e = Assert.Throws<ContentException>(() => AtlasPacker.Pack("Walls", [new("huge", 300, 300), new("dot", 20, 20)], maxPageSize: 256));
        Assert.Contains("atlas Walls: huge (300x300) cannot fit a page of 256x256, 128x512, 512x128", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_used_twice_is_refused()
    {
        var e = Assert.Throws<ContentException>(() => AtlasPacker.Pack("A", [new("x", 4, 4), new("y", 4, 4), new("x", 8, 8)]));
        Assert.Contains("\"x\" is used twice", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Clearing the lowest set bit leaves zero for a power of two: 256 &amp; 255 is 0, while 96
    /// &amp; 95 is 64. Zero would pass that test too, hence `v &gt; 0`.
    /// </summary>
    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}
