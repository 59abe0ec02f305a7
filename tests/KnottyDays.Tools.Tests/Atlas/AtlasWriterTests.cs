/*
 * Checks what `AtlasWriter` makes from a packed layout: the composed page image and the JSON
 * index. Both tests build sprites in memory, pack requests with the same names and sizes through
 * `AtlasPacker`, and use `pack.Rects`, which follows request order, to know where each sprite must
 * appear.
 */
using System.Numerics;
using System.Text.Json;
using KnottyDays.Tools.ContentBuilder;
using SkiaSharp;

namespace KnottyDays.Tools.Tests.Atlas;

public sealed class AtlasWriterTests
{
    [Fact]
    public void Edge_pixels_are_extruded_into_the_padding()
    {
        // A 3x2 sprite with a different colour in every pixel.
        using var bitmap = SpriteImage.NewBitmap(3, 2);
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // Red encodes x and green encodes y, so each of the six pixels is distinct and a
                // shifted or mirrored copy would show.
                bitmap.SetPixel(x, y, new SKColor((byte)(40 * x), (byte)(100 * y), 200, 255));
            }
        }

        // The sprite gets a copy, leaving `bitmap` as a separate reference for the comparison
        // below.
        using var sprite = new SpriteImage("s", bitmap.Copy(), new Vector2(0.5f, 0.5f), null, "test");
        var pack = AtlasPacker.Pack("A", [new PackRequest("s", 3, 2)]);
        using var page = AtlasWriter.Compose(pack, [sprite]);
        var r = pack.Rects[0];
        var p = AtlasPacker.Padding;
        for (var y = -p; y < 2 + p; y++)
        {
            for (var x = -p; x < 3 + p; x++)
            {
                // Clamping maps a padding position to the nearest edge pixel: x = -1 reads column
                // 0, x = 3 reads column 2, and the corners repeat the corner pixel.
                var expected = bitmap.GetPixel(Math.Clamp(x, 0, 2), Math.Clamp(y, 0, 1));
                Assert.Equal(expected, page.GetPixel(r.X + x, r.Y + y));
            }
        }
    }

    [Fact]
    public void The_index_lists_sprites_by_name_with_rect_pivot_and_border()
    {
        using var a = new SpriteImage("zeta", SpriteImage.NewBitmap(10, 20), new Vector2(0.25f, 1f), null, "t");
        using var b = new SpriteImage("alpha", SpriteImage.NewBitmap(30, 30), new Vector2(0.5f, 0.5f), [4, 5, 6, 7], "t");
        // `zeta` is requested first, so the index has to do its own sorting; `alpha` is `Rects[1]`
        // here but `sprites[0]` in the index.
        var pack = AtlasPacker.Pack("Test", [new PackRequest("zeta", 10, 20), new PackRequest("alpha", 30, 30)]);
        using var doc = JsonDocument.Parse(AtlasWriter.IndexJson("Test", pack, [a, b]));
        var root = doc.RootElement;
        Assert.Equal((2, 100), (root.GetProperty("version").GetInt32(), root.GetProperty("pixelsPerUnit").GetInt32()));
        var page = Assert.Single(root.GetProperty("pages").EnumerateArray());
        Assert.Equal(("Test.png", pack.Pages[0].Width, pack.Pages[0].Height), (page.GetProperty("file").GetString(), page.GetProperty("width").GetInt32(), page.GetProperty("height").GetInt32()));
        var sprites = root.GetProperty("sprites").EnumerateArray().ToArray();
        Assert.Equal(["alpha", "zeta"], sprites.Select(s => s.GetProperty("name").GetString()));
        Assert.Equal(0, sprites[0].GetProperty("page").GetInt32());
        Assert.Equal([pack.Rects[1].X, pack.Rects[1].Y, 30, 30], sprites[0].GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal([4, 5, 6, 7], sprites[0].GetProperty("border").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal([0.25, 1.0], sprites[1].GetProperty("pivot").EnumerateArray().Select(v => v.GetDouble()));
        // A null border leaves the property out instead of writing a JSON null.
        Assert.False(sprites[1].TryGetProperty("border", out _));
    }
}
