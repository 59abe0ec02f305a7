/*
 * Encodes a generated picture with JpegEncoder, decodes it with SkiaSharp and bounds the worst
 * channel error, so the encoder is judged by a reader that shares no code with it.
 */
using Orvo;
using SkiaSharp;

namespace KnottyDays.Framework.Tests.Utils;

public sealed class JpegEncoderTests
{
    /// <summary>A 21×13 picture (not a multiple of the 8×8 block) with gradients, flat colour and a hard edge.</summary>
    private static byte[] Picture(int width, int height)
    {
        // Width and height must be at least 2, since the gradients divide by width - 1 and height
        // - 1.
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = (byte)(x * 255 / (width - 1));
                rgba[o + 1] = (byte)(y * 255 / (height - 1));
                // At width 21 the edge lies between x = 9 and x = 10, inside the block of columns
                // 8 to 15, where lossy coding is hardest to keep exact.
                rgba[o + 2] = (byte)(x < width / 2 ? 40 : 220);
                rgba[o + 3] = 255;
            }
        }

        return rgba;
    }

    [Theory]
    // quality, largest channel error allowed after decoding with an independent reader
    [InlineData(100, 6)]
    [InlineData(75, 40)]
    [InlineData(10, 120)]
    public void Independent_reader_decodes_the_picture_back(int quality, int tolerance)
    {
        const int width = 21, height = 13;
        var rgba = Picture(width, height);

        var jpeg = JpegEncoder.Encode(rgba, width, height, quality);

        using var bitmap = SKBitmap.Decode(jpeg);
        Assert.NotNull(bitmap);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        // Keeps the largest difference over red, green and blue of the whole picture; one bad
        // pixel is enough to fail.
        var worst = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                var o = ((y * width) + x) * 4;
                worst = Math.Max(worst, Math.Max(Math.Abs(c.Red - rgba[o]), Math.Max(Math.Abs(c.Green - rgba[o + 1]), Math.Abs(c.Blue - rgba[o + 2]))));
            }
        }

        Assert.InRange(worst, 0, tolerance);
    }

    /// <summary>
    /// A 4×4 picture needs 64 bytes of RGBA, and 10 are given.
    /// </summary>
    [Fact]
    public void Pixels_that_do_not_fit_the_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => JpegEncoder.Encode(new byte[10], 4, 4, 100));
}
