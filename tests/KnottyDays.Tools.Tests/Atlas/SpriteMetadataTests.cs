/*
 * Checks how an SVG's root element is turned into size, pivot, border and slices, and how bad
 * input is refused. The metadata tests pass short fragments to `SpriteMetadata.ReadSvg` through
 * memory streams, with `Faults` supplying the inputs that must throw. The slicing test goes
 * further and renders real files with `SvgSpriteLoader.LoadAll`, because it has to look at pixels.
 */
using System.Text;
using KnottyDays.Tools.ContentBuilder;

namespace KnottyDays.Tools.Tests.Atlas;

public sealed class SpriteMetadataTests
{
    /// <summary>
    /// Adds the closing tag, so callers pass only the opening tag and any children.
    /// </summary>
    private static SpriteMetadata Read(string root) =>
        SpriteMetadata.ReadSvg(new MemoryStream(Encoding.UTF8.GetBytes(root + "</svg>")), "x.svg");

    [Fact]
    public void Size_pivot_and_border_come_from_the_root_element()
    {
        // One size has a px suffix and the other none; both must be read as whole pixels.
        var meta = Read("""<svg xmlns="http://www.w3.org/2000/svg" width="120px" height="80" data-pivot="0.25 1" data-border="10 20 30 40">""");
        Assert.Equal((120, 80, 0.25f, 1f), (meta.Width, meta.Height, meta.Pivot.X, meta.Pivot.Y));
        Assert.Equal([10, 20, 30, 40], meta.Border!);

        // References to ids inside the same file, such as #g, are accepted. Without the data
        // attributes the pivot is the centre and the border is null.
        var plain = Read("""<svg xmlns="http://www.w3.org/2000/svg" width="16" height="16"><defs><linearGradient id="g"/></defs><rect fill="url(#g)"/><use href="#g"/>""");
        Assert.Equal((0.5f, 0.5f), (plain.Pivot.X, plain.Pivot.Y));
        Assert.Null(plain.Border);
    }

    /// <summary>
    /// Pairs a fragment that lacks its closing tag with text its error must contain. Some sit just
    /// past the limit of a 10x10 picture: border edges of 6 and 6 need 12 pixels, and slice b ends
    /// at 5 + 6 = 11.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """<svg width="10">""", "needs a height attribute" },
        { """<svg width="10.5" height="10">""", "width=\"10.5\" must be a whole number" },
        { """<svg width="100%" height="10">""", "width=\"100%\"" },
        { """<svg width="10" height="10" data-pivot="0.5">""", "data-pivot=\"0.5\" must hold 2 numbers" },
        { """<svg width="10" height="10" data-pivot="0.5 1.5">""", "must lie between 0 and 1" },
        { """<svg width="10" height="10" data-border="1 2 3">""", "must hold 4 numbers" },
        { """<svg width="10" height="10" data-border="6 0 6 0">""", "wider or taller than the sprite" },
        { """<g width="10" height="10">""", "root element is <g>" },
        { """<!DOCTYPE svg [<!ENTITY x "y">]><svg width="10" height="10">""", "has a DOCTYPE" },
        { """<svg width="10" height="10"><image href="file:///etc/passwd"/>""", "points outside the file" },
        { """<svg width="10" height="10" xmlns:xlink="http://www.w3.org/1999/xlink"><use xlink:href="other.svg#a"/>""", "xlink:href=\"other.svg#a\" points outside" },
        { """<svg width="10" height="10"><rect fill="url(http://example.org/p.svg#g)"/>""", "points outside the file" },
        { """<svg width="10" height="10" data-slices="a 0 0 5 10; b 5 0 6 10">""", "inside the 10x10 picture" },
        { """<svg width="10" height="10" data-slices="a 0 0 5 10; a 5 0 5 10">""", "names \"a\" twice" },
        { """<svg width="10" height="10" data-slices="a-b 0 0 5 10">""", "must be a sprite name" },
        { """<svg width="10" height="10" data-slices="a 0 0 5">""", "must be a sprite name" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faulty_metadata_is_reported_with_the_file_name(string root, string expected)
    {
        // The closing tag has to match the root, or the input would be malformed XML and could
        // fail for that reason instead of the intended one.
        var e = Assert.Throws<ContentException>(() => SpriteMetadata.ReadSvg(new MemoryStream(Encoding.UTF8.GetBytes(root + (root.StartsWith("<g", StringComparison.Ordinal) ? "</g>" : "</svg>"))), "x.svg"));
        Assert.StartsWith("x.svg: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Slices_cut_the_picture_into_sprites_of_their_own()
    {
        var folder = Directory.CreateTempSubdirectory("slices-").FullName;
        try
        {
            var sliced = Path.Combine(folder, "wide.svg");
            // Red covers x 0 to 9 and blue x 10 to 29. Slice `rest` starts at (10, 2), so its
            // pixel (0, 0) lies in the first blue column; an offset one pixel short would read
            // red.
            File.WriteAllText(sliced, """<svg xmlns="http://www.w3.org/2000/svg" width="30" height="10" viewBox="0 0 30 10" data-slices="left 0 0 10 10; rest 10 2 20 8"><rect width="10" height="10" fill="#FF0000"/><rect x="10" width="20" height="10" fill="#0000FF"/></svg>""");
            var sprites = SvgSpriteLoader.LoadAll(sliced, "wide.svg");
            Assert.Equal(["left", "rest"], sprites.Select(s => s.Name));
            Assert.Equal((10, 10, 20, 8), (sprites[0].Width, sprites[0].Height, sprites[1].Width, sprites[1].Height));
            Assert.Equal(SkiaSharp.SKColors.Red, sprites[0].Bitmap.GetPixel(5, 5));
            Assert.Equal(SkiaSharp.SKColors.Blue, sprites[1].Bitmap.GetPixel(0, 0));
            Assert.Equal((0.5f, 0.5f), (sprites[1].Pivot.X, sprites[1].Pivot.Y));

            // Without data-slices the whole picture is one sprite, named after the file.
            var plain = Path.Combine(folder, "dot.svg");
            File.WriteAllText(plain, """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="#00FF00"/></svg>""");
            Assert.Equal("dot", Assert.Single(SvgSpriteLoader.LoadAll(plain, "dot.svg")).Name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
