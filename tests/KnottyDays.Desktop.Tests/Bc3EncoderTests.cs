using System.Buffers.Binary;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Desktop.Tests;

/// <summary>
/// Atlas pages are compressed to BC3 blocks as they are read; a decoder written from the format's
/// definition here reads the blocks back, and the pictures must survive: single colours and the
/// exact 0 and 255 of antialiased edges kept, a real page close to its file.
/// </summary>
public sealed class Bc3EncoderTests
{
    public static TheoryData<string> Blocks => new()
    {
        "solid",
        "transparent",
        "edge",
        "gradient",
        "two colours",
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Blocks_come_back_close_to_the_picture(string kind)
    {
        var (rgba, maxColour, maxAlpha) = Picture(kind);

        var back = Decode(Encode(rgba, 8, 8), 8, 8);

        var (colourError, alphaError) = (0, 0);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            alphaError = Math.Max(alphaError, Math.Abs(back[i + 3] - rgba[i + 3]));
            if (rgba[i + 3] > 0)
            {
                for (var c = 0; c < 3; c++)
                {
                    colourError = Math.Max(colourError, Math.Abs(back[i + c] - rgba[i + c]));
                }
            }
        }

        Assert.True(colourError <= maxColour, $"{kind}: colour off by {colourError} (at most {maxColour})");
        Assert.True(alphaError <= maxAlpha, $"{kind}: alpha off by {alphaError} (at most {maxAlpha})");
    }

    [Fact]
    public void An_antialiased_edge_keeps_its_clear_and_solid_pixels_exact()
    {
        // A row per block: clear, a ramp of coverage, solid; 0 and 255 must stay exact or the page shows
        // seams around every sprite and a haze over the clear parts.
        var rgba = new byte[4 * 4 * 4];
        byte[] coverage = [0, 0, 40, 90, 0, 150, 200, 255, 0, 255, 255, 255, 60, 255, 0, 255];
        for (var i = 0; i < 16; i++)
        {
            (rgba[4 * i], rgba[(4 * i) + 1], rgba[(4 * i) + 2], rgba[(4 * i) + 3]) = ((byte)200, (byte)80, (byte)40, coverage[i]);
        }

        var back = Decode(Encode(rgba, 4, 4), 4, 4);

        for (var i = 0; i < 16; i++)
        {
            if (coverage[i] is 0 or 255)
            {
                Assert.Equal(coverage[i], back[(4 * i) + 3]);
            }
        }
    }

    [Fact]
    public void A_real_page_stays_close_to_its_file_and_comes_out_the_same_in_pieces()
    {
        var page = PngReader.Read(Path.Combine(RepositoryFolders.Resources, "Atlas", "LevelKit.half.png"));

        var blocks = Encode(page.Rgba, page.Width, page.Height);
        var back = Decode(blocks, page.Width, page.Height);

        double squared = 0;
        long counted = 0;
        for (var i = 0; i < page.Rgba.Length; i += 4)
        {
            // Colour as it is drawn: weighted by coverage, as blending shows it.
            for (var c = 0; c < 3; c++)
            {
                var d = ((page.Rgba[i + c] * page.Rgba[i + 3]) - (back[i + c] * back[i + 3])) / 255.0;
                squared += d * d;
            }

            var a = page.Rgba[i + 3] - back[i + 3];
            squared += a * a;
            counted += 4;
        }

        var psnr = 10 * Math.Log10(255.0 * 255.0 / (squared / counted));
        Assert.True(psnr > 38, $"PSNR {psnr:0.0} dB");
        // The renderer shares a page's rows of blocks among threads: in pieces it must come out the same.
        var pieces = new byte[blocks.Length];
        var rows = page.Height / 4;
        Parallel.For(0, 5, k => Bc3Encoder.EncodeRows(page.Rgba, page.Width, pieces, k * rows / 5, (k + 1) * rows / 5));
        Assert.Equal(blocks, pieces);
    }

    [Theory]
    [InlineData(6, 8)]
    [InlineData(8, 2)]
    [InlineData(0, 4)]
    public void Sizes_that_are_not_whole_blocks_are_refused(int width, int height)
    {
        Assert.False(Bc3Encoder.Fits(width, height));
        Assert.Throws<ArgumentException>(() => Bc3Encoder.Encode(new byte[4 * Math.Max(1, width * height)], width, height, new byte[64]));
    }

    private static byte[] Encode(byte[] rgba, int width, int height)
    {
        var blocks = new byte[Bc3Encoder.CompressedSize(width, height)];
        Bc3Encoder.Encode(rgba, width, height, blocks);
        return blocks;
    }

    /// <summary>8x8 test pictures and how far each may come back off (colour channels, alpha).</summary>
    private static (byte[] Rgba, int MaxColour, int MaxAlpha) Picture(string kind)
    {
        var rgba = new byte[8 * 8 * 4];
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                (int R, int G, int B, int A) p = kind switch
                {
                    // A colour 5:6:5 cannot hold exactly: the blend of two ends comes within a level or two.
                    "solid" => (201, 117, 66, 255),
                    "transparent" => (0, 0, 0, 0),
                    "edge" => x < 3 ? (0, 0, 0, 0) : x == 3 ? (90, 60, 30, 128) : (90, 60, 30, 255),
                    // A sky-like ramp: a block's colours lie on a line, but it holds four of its seven steps
                    // (one step is 8 levels of red) plus the rounding of its 5:6:5 ends.
                    "gradient" => (40 + ((x + y) * 8), 80 + ((x + y) * 6), 200 - ((x + y) * 5), 255),
                    _ => (x + y) % 2 == 0 ? (250, 240, 220, 255) : (80, 50, 40, 255),
                };
                var i = ((y * 8) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)p.R, (byte)p.G, (byte)p.B, (byte)p.A);
            }
        }

        return kind switch
        {
            "solid" => (rgba, 2, 0),
            "transparent" => (rgba, 0, 0),
            "edge" => (rgba, 5, 0),
            "gradient" => (rgba, 12, 0),
            _ => (rgba, 5, 0),
        };
    }

    /// <summary>BC3 as the format defines it: eight alpha values from two ends (six steps, or four and 0, 255), four colours from two 5:6:5 ends.</summary>
    private static byte[] Decode(byte[] blocks, int width, int height)
    {
        var rgba = new byte[4 * width * height];
        var at = 0;
        for (var by = 0; by < height; by += 4)
        {
            for (var bx = 0; bx < width; bx += 4, at += 16)
            {
                int a0 = blocks[at], a1 = blocks[at + 1];
                var alphas = new int[8];
                alphas[0] = a0;
                alphas[1] = a1;
                for (var i = 1; i < 7; i++)
                {
                    alphas[i + 1] = a0 > a1 ? (((7 - i) * a0) + (i * a1)) / 7 : i < 5 ? (((5 - i) * a0) + (i * a1)) / 5 : i == 5 ? 0 : 255;
                }

                ulong alphaBits = 0;
                for (var i = 0; i < 6; i++)
                {
                    alphaBits |= (ulong)blocks[at + 2 + i] << (8 * i);
                }

                var c0 = Bc3Encoder.Unpack(BinaryPrimitives.ReadUInt16LittleEndian(blocks.AsSpan(at + 8)));
                var c1 = Bc3Encoder.Unpack(BinaryPrimitives.ReadUInt16LittleEndian(blocks.AsSpan(at + 10)));
                (int R, int G, int B)[] colours =
                [
                    c0, c1,
                    (((2 * c0.R) + c1.R) / 3, ((2 * c0.G) + c1.G) / 3, ((2 * c0.B) + c1.B) / 3),
                    ((c0.R + (2 * c1.R)) / 3, (c0.G + (2 * c1.G)) / 3, (c0.B + (2 * c1.B)) / 3),
                ];
                var colourBits = BinaryPrimitives.ReadUInt32LittleEndian(blocks.AsSpan(at + 12));
                for (var p = 0; p < 16; p++)
                {
                    var (r, g, b) = colours[(colourBits >> (2 * p)) & 3];
                    var i = ((((by + (p / 4)) * width) + bx + (p % 4)) * 4);
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)alphas[(alphaBits >> (3 * p)) & 7]);
                }
            }
        }

        return rgba;
    }
}
