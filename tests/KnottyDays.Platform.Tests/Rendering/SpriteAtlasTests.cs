/*
 * Feeds index texts to SpriteAtlas.FromJson and checks the atlas that comes back; the tests supply
 * no picture, only the JSON, a folder and an atlas name. Good indexes come in two forms, one with
 * a single page described at the top level and one with a list of pages. For a damaged index the
 * result must be null and the reason must be found in the captured log.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Tests.Rendering;

public sealed class SpriteAtlasTests
{
    /// <summary>
    /// The sprites are listed out of alphabetical order, and a_icon has neither pivot nor border,
    /// so both the sorting of names and the default pivot can be seen.
    /// </summary>
    private const string Index = """
        {
          "version": 1, "page": "MainAtlas.png", "width": 256, "height": 128, "pixelsPerUnit": 50,
          "sprites": [
            { "name": "b_frame", "rect": [10, 2, 40, 20], "pivot": [0, 1], "border": [4, 5, 6, 7] },
            { "name": "a_icon", "rect": [60, 2, 32, 32] }
          ]
        }
        """;

    [Fact]
    public void Reads_sprites_with_their_rectangles_pivots_and_borders()
    {
        var atlas = SpriteAtlas.FromJson(Index, "Atlas", "MainAtlas")!;
        // Names come back sorted, not in the order of the index.
        Assert.Equal(["a_icon", "b_frame"], atlas.SpriteNames);
        // The folder passed in is put before the page's file name.
        Assert.Equal("Atlas/MainAtlas.png", atlas.Page.ResourcePath);
        var frame = atlas.GetSprite("b_frame")!;
        Assert.Equal(new Rect(10, 2, 40, 20), frame.Rect);
        Assert.Equal(new System.Numerics.Vector2(0, 1), frame.Pivot);
        Assert.Equal(new System.Numerics.Vector4(4, 5, 6, 7), frame.Border);
        Assert.Equal(50f, frame.PixelsPerUnit);
        // A sprite without a pivot gets the centre.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), atlas.GetSprite("a_icon")!.Pivot);
        // An unknown name gives null, not an exception.
        Assert.Null(atlas.GetSprite("missing"));
    }

    [Fact]
    public void Each_sprite_of_a_multi_page_atlas_draws_from_the_page_it_names()
    {
        // In this form each page carries its own file and size, and a sprite picks one by its
        // zero-based position in the list. The sprite named default gives no page and falls to
        // page 0.
        var atlas = SpriteAtlas.FromJson("""
            {
              "version": 2,
              "pages": [ { "file": "Kit.png", "width": 64, "height": 64 }, { "file": "Kit.2.png", "width": 32, "height": 128 } ],
              "sprites": [
                { "name": "first", "page": 0, "rect": [2, 2, 60, 60] },
                { "name": "tall", "page": 1, "rect": [2, 2, 28, 120] },
                { "name": "default", "rect": [0, 0, 8, 8] }
              ]
            }
            """, "Atlas", "Kit")!;
        Assert.Equal(["Atlas/Kit.png", "Atlas/Kit.2.png"], atlas.Pages.Select(p => p.ResourcePath));
        // Compared by reference: sprites of one page share its texture object, and do not hold
        // equal copies.
        Assert.Same(atlas.Pages[0], atlas.GetSprite("first")!.Texture);
        Assert.Same(atlas.Pages[1], atlas.GetSprite("tall")!.Texture);
        Assert.Same(atlas.Pages[0], atlas.GetSprite("default")!.Texture);
        // The size comes from the sprite's own page. The tall rectangle ends at 2 + 120 = 122,
        // which fits the 128 of page 1 but not the 64 of page 0.
        Assert.Equal((32, 128), (atlas.GetSprite("tall")!.Texture.Width, atlas.GetSprite("tall")!.Texture.Height));
    }

    /// <summary>
    /// Pairs of an index and the beginning of its error. Rectangles are checked against the page
    /// they name: [4, 4, 8, 8] ends at 12 on an 8x8 page, and an 8x8 sprite that would fit page 0
    /// is refused on the 4x4 page 1. With one page, page number 1 is already out of range. The
    /// value 1e39 is valid JSON but beyond a float's largest value, about 3.4e38, so it would
    /// become infinite if it were let through.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not json", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: " },
        { """{ "version": 1, "width": 8, "height": 8, "sprites": [] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: \"page\" is missing" },
        { """{ "page": "../x.png", "width": 8, "height": 8, "sprites": [] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: page '../x.png' must be a file beside the index" },
        { """{ "page": "p.png", "width": 8, "height": 8, "sprites": [ { "name": "s", "rect": [4, 4, 8, 8] } ] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: sprite 's' lies outside the 8x8 page" },
        { """{ "page": "p.png", "width": 8, "height": 8, "sprites": [ { "name": "s", "rect": [1, 2] } ] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: sprite 's': \"rect\" must be 4 numbers" },
        { """{ "version": 3, "page": "p.png", "width": 8, "height": 8, "sprites": [] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: unsupported version 3" },
        { """{ "version": 2, "pages": [], "sprites": [] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: \"pages\" is empty" },
        { """{ "version": 2, "pages": [ { "file": "../p.png", "width": 8, "height": 8 } ], "sprites": [] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: page '../p.png' must be a file beside the index" },
        { """{ "version": 2, "pages": [ { "file": "p.png", "width": 0, "height": 8 } ], "sprites": [] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: page 'p.png' must have a size above 0, not 0x8" },
        { """{ "version": 2, "pages": [ { "file": "p.png", "width": 8, "height": 8 } ], "sprites": [ { "name": "s", "page": 1, "rect": [0, 0, 4, 4] } ] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: sprite 's' names page 1, but the atlas has 1" },
        { """{ "version": 2, "pages": [ { "file": "p.png", "width": 8, "height": 8 }, { "file": "q.png", "width": 4, "height": 4 } ], "sprites": [ { "name": "s", "page": 1, "rect": [0, 0, 8, 8] } ] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: sprite 's' lies outside the 4x4 page" },
        { """{ "page": "p.png", "width": 8, "height": 8, "sprites": [ { "name": "s", "rect": [0, 0, 4, 4], "pivot": [1e39, 0.5] } ] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: sprite 's': \"pivot\" must be finite numbers, not 1e39" },
        { """{ "page": "p.png", "width": 8, "height": 8, "sprites": [ { "name": "s", "rect": [0, 0, 4, 4], "border": [0, 0, -1e39, 0] } ] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: sprite 's': \"border\" must be finite numbers" },
        { """{ "page": "p.png", "width": 8, "height": 8, "pixelsPerUnit": 1e39, "sprites": [] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: \"pixelsPerUnit\" must be a finite number above 0, not 1e39" },
        { """{ "page": "p.png", "width": 8, "height": 8, "pixelsPerUnit": 0, "sprites": [] }""", "Sprite atlas 'X' (Atlas/X.atlas.json) could not be read: \"pixelsPerUnit\" must be a finite number above 0" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_index_gives_null_and_a_clear_error(string json, string error)
    {
        // Capturing has to start before the parse, since the error is logged and not thrown.
        using var log = Log.Capture();
        Assert.Null(SpriteAtlas.FromJson(json, "Atlas", "X"));
        // Exactly one error may be logged. Only its start is compared, because a message can go on
        // with details, as the JSON parser's do in the first row.
        Assert.StartsWith(error, Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }
}
