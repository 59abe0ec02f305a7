using KnottyDays.Tools.ContentBuilder;

namespace KnottyDays.Tools.Tests.Atlas;

public sealed class AtlasPackerTests
{
    public static TheoryData<string, PackRequest[]> Sets()
    {
        var random = new Random(7);
        return new()
        {
            { "one sprite", [new("a", 100, 40)] },
            { "equal squares", [.. Enumerable.Range(0, 37).Select(i => new PackRequest($"s{i:00}", 64, 64))] },
            { "mixed sizes", [.. Enumerable.Range(0, 120).Select(i => new PackRequest($"m{i:000}", random.Next(4, 300), random.Next(4, 300)))] },
            { "a full-screen picture among icons", [new("bg", 1080, 1920), .. Enumerable.Range(0, 60).Select(i => new PackRequest($"i{i}", 96 + (i % 5 * 20), 96))] },
        };
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Sprites_never_overlap_and_keep_their_padding(string set, PackRequest[] sprites)
    {
        var pack = AtlasPacker.Pack(set, sprites);
        Assert.True(IsPowerOfTwo(pack.PageWidth) && IsPowerOfTwo(pack.PageHeight), $"{pack.PageWidth}x{pack.PageHeight}");
        var p = AtlasPacker.Padding;
        for (var i = 0; i < sprites.Length; i++)
        {
            var r = pack.Rects[i];
            Assert.Equal((sprites[i].Name, sprites[i].Width, sprites[i].Height), (r.Name, r.Width, r.Height));
            Assert.True(r.X >= p && r.Y >= p && r.X + r.Width + p <= pack.PageWidth && r.Y + r.Height + p <= pack.PageHeight, $"{r} leaves the page or its padding");
            for (var j = 0; j < i; j++)
            {
                var o = pack.Rects[j];
                var apart = r.X >= o.X + o.Width + (2 * p) || o.X >= r.X + r.Width + (2 * p)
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
        var pack = AtlasPacker.Pack("t", [.. Enumerable.Range(0, 16).Select(i => new PackRequest($"s{i}", 60, 60))]);
        Assert.Equal((256, 256), (pack.PageWidth, pack.PageHeight));
    }

    [Fact]
    public void An_overflowing_atlas_names_the_sprites_that_do_not_fit()
    {
        var sprites = Enumerable.Range(0, 5).Select(i => new PackRequest($"big{i}", 100, 100)).ToArray();
        var e = Assert.Throws<ContentException>(() => AtlasPacker.Pack("Tiny", sprites, maxPageSize: 256));
        Assert.Contains("atlas Tiny overflows a 256x256 page: 1 of 5 sprites do not fit (big4)", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_used_twice_is_refused()
    {
        var e = Assert.Throws<ContentException>(() => AtlasPacker.Pack("A", [new("x", 4, 4), new("y", 4, 4), new("x", 8, 8)]));
        Assert.Contains("\"x\" is used twice", e.Message, StringComparison.Ordinal);
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}
