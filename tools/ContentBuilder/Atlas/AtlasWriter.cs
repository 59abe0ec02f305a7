using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Writes one atlas: its packed PNG pages (edges extruded into the padding so scaled drawing never
/// samples a neighbour), each page again at half size (each pixel the mean of four, for windows that
/// draw the game at half its size or less, as the default window does) and its JSON index, sprites
/// sorted by name. Output bytes depend only on the sprites.
/// </summary>
public static class AtlasWriter
{
    /// <summary>
    /// Packs the sprites and returns every file of the atlas by its name in the atlas folder: the pages
    /// and their half-size copies (PNG bytes) and the index (UTF-8 JSON bytes). Pages are encoded in parallel.
    /// </summary>
    public static (PackResult Pack, SortedDictionary<string, byte[]> Files) Build(string atlasName, IReadOnlyList<SpriteImage> sprites)
    {
        var clash = sprites.GroupBy(s => s.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (clash != null)
        {
            throw new ContentException($"atlas {atlasName}: the sprite name \"{clash.Key}\" comes from {string.Join(" and ", clash.Select(s => s.Source))}");
        }

        var pack = AtlasPacker.Pack(atlasName, [.. sprites.Select(s => new PackRequest(s.Name, s.Width, s.Height))]);
        var encoded = new (string Name, byte[] Png)[pack.Pages.Count * 2];
        Parallel.For(0, pack.Pages.Count, page =>
        {
            var size = pack.Pages[page];
            var pixels = ComposePixels(pack, sprites, page);
            var name = PageFileName(atlasName, page);
            using var full = ToBitmap(pixels, size.Width, size.Height);
            encoded[2 * page] = (name, EncodePng(full));
            using var half = ToBitmap(Halve(pixels, size.Width, size.Height), size.Width / 2, size.Height / 2);
            encoded[(2 * page) + 1] = (HalfPageName(name), EncodePng(half));
        });

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, png) in encoded)
        {
            files[name] = png;
        }

        files[atlasName + ".atlas.json"] = new UTF8Encoding(false).GetBytes(IndexJson(atlasName, pack, sprites));
        return (pack, files);
    }

    /// <summary>The page as a bitmap (page 0 unless named).</summary>
    public static SKBitmap Compose(PackResult pack, IReadOnlyList<SpriteImage> sprites, int page = 0) =>
        ToBitmap(ComposePixels(pack, sprites, page), pack.Pages[page].Width, pack.Pages[page].Height);

    /// <summary>The file of an atlas page: "MainAtlas.png" for the first, then "MainAtlas.2.png", "MainAtlas.3.png", ...</summary>
    public static string PageFileName(string atlasName, int page) =>
        page == 0 ? atlasName + ".png" : string.Create(CultureInfo.InvariantCulture, $"{atlasName}.{page + 1}.png");

    /// <summary>The half-size copy of a page file ("MainAtlas.png" gives "MainAtlas.half.png"); the game looks for it beside the page.</summary>
    public static string HalfPageName(string pageFile) => pageFile[..^".png".Length] + ".half.png";

    private static int[] ComposePixels(PackResult pack, IReadOnlyList<SpriteImage> sprites, int page)
    {
        var width = pack.Pages[page].Width;
        var pixels = new int[width * pack.Pages[page].Height];
        for (var i = 0; i < sprites.Count; i++)
        {
            if (pack.Rects[i].Page == page)
            {
                Blit(pixels, width, pack.Rects[i], sprites[i].Bitmap);
            }
        }

        return pixels;
    }

    private static SKBitmap ToBitmap(int[] pixels, int width, int height)
    {
        var page = SpriteImage.NewBitmap(width, height);
        Marshal.Copy(pixels, 0, page.GetPixels(), pixels.Length);
        page.NotifyPixelsChanged();
        return page;
    }

    /// <summary>
    /// Each 2x2 block of premultiplied RGBA becomes its rounded mean, channel by channel (premultiplied,
    /// so transparent pixels darken nothing). Pages are powers of two, so every block is whole.
    /// </summary>
    public static int[] Halve(int[] pixels, int width, int height)
    {
        int w = width / 2, h = height / 2;
        var half = new int[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (2 * y * width) + (2 * x);
                uint a = (uint)pixels[i], b = (uint)pixels[i + 1], c = (uint)pixels[i + width], d = (uint)pixels[i + width + 1];
                uint mean = 0;
                for (var shift = 0; shift < 32; shift += 8)
                {
                    var sum = ((a >> shift) & 0xFF) + ((b >> shift) & 0xFF) + ((c >> shift) & 0xFF) + ((d >> shift) & 0xFF);
                    mean |= ((sum + 2) / 4) << shift;
                }

                half[(y * w) + x] = (int)mean;
            }
        }

        return half;
    }

    /// <summary>Copies the sprite into the page and repeats its outermost pixels across the padding.</summary>
    private static void Blit(int[] page, int pageWidth, PackedRect rect, SKBitmap sprite)
    {
        var src = new int[sprite.Width * sprite.Height];
        Marshal.Copy(sprite.GetPixels(), src, 0, src.Length);
        var p = AtlasPacker.Padding;
        for (var y = -p; y < rect.Height + p; y++)
        {
            var sy = Math.Clamp(y, 0, rect.Height - 1);
            for (var x = -p; x < rect.Width + p; x++)
            {
                var sx = Math.Clamp(x, 0, rect.Width - 1);
                page[((rect.Y + y) * pageWidth) + rect.X + x] = src[(sy * rect.Width) + sx];
            }
        }
    }

    /// <summary>PNG bytes of the bitmap; zlib <paramref name="compression"/> 9 (the default) makes the smallest files the game ships.</summary>
    public static byte[] EncodePng(SKBitmap bitmap, int compression = 9)
    {
        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, compression);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    /// <summary>The index: format version 2, its pages in order, then every sprite with the page it lies on.</summary>
    public static string IndexJson(string atlasName, PackResult pack, IReadOnlyList<SpriteImage> sprites)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"version\": 2,\n");
        sb.Append("  \"pages\": [");
        for (var page = 0; page < pack.Pages.Count; page++)
        {
            sb.Append(page == 0 ? "\n" : ",\n");
            sb.Append("    { \"file\": ").Append(JsonSerializer.Serialize(PageFileName(atlasName, page)))
                .Append(", \"width\": ").Append(Num(pack.Pages[page].Width))
                .Append(", \"height\": ").Append(Num(pack.Pages[page].Height)).Append(" }");
        }

        sb.Append("\n  ],\n");
        sb.Append("  \"pixelsPerUnit\": 100,\n");
        sb.Append("  \"sprites\": [");
        var order = Enumerable.Range(0, sprites.Count).OrderBy(i => sprites[i].Name, StringComparer.Ordinal).ToArray();
        for (var k = 0; k < order.Length; k++)
        {
            var s = sprites[order[k]];
            var r = pack.Rects[order[k]];
            sb.Append(k == 0 ? "\n" : ",\n");
            sb.Append("    { \"name\": ").Append(JsonSerializer.Serialize(s.Name));
            sb.Append(", \"page\": ").Append(Num(r.Page));
            sb.Append(", \"rect\": [").Append(Num(r.X)).Append(", ").Append(Num(r.Y)).Append(", ")
                .Append(Num(r.Width)).Append(", ").Append(Num(r.Height)).Append(']');
            sb.Append(", \"pivot\": [").Append(Num(s.Pivot.X)).Append(", ").Append(Num(s.Pivot.Y)).Append(']');
            if (s.Border != null)
            {
                sb.Append(", \"border\": [").Append(string.Join(", ", s.Border.Select(b => Num(b)))).Append(']');
            }

            sb.Append(" }");
        }

        sb.Append(order.Length == 0 ? "]\n" : "\n  ]\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    private static string Num(double value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
