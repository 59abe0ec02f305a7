using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>
/// Writes one atlas: the packed PNG page (edges extruded into the padding so scaled drawing never
/// samples a neighbour), the same page at half size (each pixel the mean of four, for windows that
/// draw the game at half its size or less, as the default window does) and its JSON index, sprites
/// sorted by name. Output bytes depend only on the sprites.
/// </summary>
public static class AtlasWriter
{
    /// <summary>Packs the sprites and returns the page and its half-size copy (PNG bytes) and its index (UTF-8 JSON bytes).</summary>
    public static (PackResult Pack, byte[] Png, byte[] HalfPng, byte[] Index) Build(string atlasName, IReadOnlyList<SpriteImage> sprites)
    {
        var clash = sprites.GroupBy(s => s.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (clash != null)
        {
            throw new ContentException($"atlas {atlasName}: the sprite name \"{clash.Key}\" comes from {string.Join(" and ", clash.Select(s => s.Source))}");
        }

        var pack = AtlasPacker.Pack(atlasName, [.. sprites.Select(s => new PackRequest(s.Name, s.Width, s.Height))]);
        var pixels = ComposePixels(pack, sprites);
        using var page = ToBitmap(pixels, pack.PageWidth, pack.PageHeight);
        using var half = ToBitmap(Halve(pixels, pack.PageWidth, pack.PageHeight), pack.PageWidth / 2, pack.PageHeight / 2);
        return (pack, EncodePng(page), EncodePng(half), new UTF8Encoding(false).GetBytes(IndexJson(atlasName, pack, sprites)));
    }

    public static SKBitmap Compose(PackResult pack, IReadOnlyList<SpriteImage> sprites) =>
        ToBitmap(ComposePixels(pack, sprites), pack.PageWidth, pack.PageHeight);

    /// <summary>The half-size file name of a page ("MainAtlas.png" gives "MainAtlas.half.png"); the game looks for it beside the page.</summary>
    public static string HalfPageName(string atlasName) => atlasName + ".half.png";

    private static int[] ComposePixels(PackResult pack, IReadOnlyList<SpriteImage> sprites)
    {
        var pixels = new int[pack.PageWidth * pack.PageHeight];
        for (var i = 0; i < sprites.Count; i++)
        {
            Blit(pixels, pack.PageWidth, pack.Rects[i], sprites[i].Bitmap);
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

    public static byte[] EncodePng(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    public static string IndexJson(string atlasName, PackResult pack, IReadOnlyList<SpriteImage> sprites)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"version\": 1,\n");
        sb.Append("  \"page\": ").Append(JsonSerializer.Serialize(atlasName + ".png")).Append(",\n");
        sb.Append("  \"width\": ").Append(pack.PageWidth.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"height\": ").Append(pack.PageHeight.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"pixelsPerUnit\": 100,\n");
        sb.Append("  \"sprites\": [");
        var order = Enumerable.Range(0, sprites.Count).OrderBy(i => sprites[i].Name, StringComparer.Ordinal).ToArray();
        for (var k = 0; k < order.Length; k++)
        {
            var s = sprites[order[k]];
            var r = pack.Rects[order[k]];
            sb.Append(k == 0 ? "\n" : ",\n");
            sb.Append("    { \"name\": ").Append(JsonSerializer.Serialize(s.Name));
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
