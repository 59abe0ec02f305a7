using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace KnottyDays.Platform.Rendering;

/// <summary>
/// Compresses RGBA pictures into BC3 blocks (S3TC's DXT5): a byte a pixel instead of four, which every
/// desktop GL samples as it stands, so an atlas page holds a quarter of the memory on the GPU (and, on
/// a software GL, in the process). Each 4x4 block keeps two alpha ends with six or eight steps between
/// them (the six-step form also has exact 0 and 255, which antialiased edges need) and two 16-bit
/// colour ends with two steps between, fitted along the block's main colour axis and then refined by
/// least squares; a block of one colour takes the ends whose blend comes nearest to it. Deterministic:
/// the same picture always gives the same bytes, so a page freed and read again looks the same.
/// The block code is compiled optimised from its first call: the first pages are compressed while
/// the game starts, where code that waits to be recompiled ran some five times slower.
/// </summary>
public static class Bc3Encoder
{
    private const int BlockBytes = 16;

    // For each 8-bit value, the two 5-bit (6-bit) ends whose two-thirds blend comes nearest to it.
    private static readonly (byte High, byte Low)[] s_single5 = SingleColourEnds(5);
    private static readonly (byte High, byte Low)[] s_single6 = SingleColourEnds(6);

    /// <summary>Whether a picture of this size can be stored as blocks (both sides a multiple of four).</summary>
    public static bool Fits(int width, int height) => width > 0 && height > 0 && width % 4 == 0 && height % 4 == 0;

    /// <summary>Bytes of BC3 data for a picture of this size.</summary>
    public static int CompressedSize(int width, int height) => width / 4 * (height / 4) * BlockBytes;

    /// <summary>Compresses <paramref name="rgba"/> (rows top to bottom, 4 bytes a pixel) into <paramref name="blocks"/>, block rows top to bottom.</summary>
    public static void Encode(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> blocks)
    {
        if (!Fits(width, height))
        {
            throw new ArgumentException($"A {width}x{height} picture is not made of whole 4x4 blocks.", nameof(width));
        }

        if (rgba.Length < 4 * width * height || blocks.Length < CompressedSize(width, height))
        {
            throw new ArgumentException("The buffers are smaller than the picture.", nameof(rgba));
        }

        EncodeRowsUnchecked(rgba, width, blocks, 0, height / 4);
    }

    /// <summary>
    /// Compresses the rows of blocks <paramref name="firstRow"/> up to <paramref name="endRow"/> of a whole
    /// picture into their places in <paramref name="blocks"/>. Rows are independent, so callers may share
    /// them among threads (a 1024x1024 page has 256).
    /// </summary>
    public static void EncodeRows(ReadOnlySpan<byte> rgba, int width, Span<byte> blocks, int firstRow, int endRow)
    {
        if (width <= 0 || width % 4 != 0 || firstRow < 0 || endRow < firstRow || rgba.Length < endRow * 16 * width || blocks.Length < endRow * (width / 4) * BlockBytes)
        {
            throw new ArgumentException($"Rows {firstRow}-{endRow} of a {width} pixels wide picture do not fit the buffers.", nameof(firstRow));
        }

        EncodeRowsUnchecked(rgba, width, blocks, firstRow, endRow);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void EncodeRowsUnchecked(ReadOnlySpan<byte> rgba, int width, Span<byte> blocks, int firstRow, int endRow)
    {
        Span<int> block = stackalloc int[64];
        var output = firstRow * (width / 4) * BlockBytes;
        for (var by = firstRow * 4; by < endRow * 4; by += 4)
        {
            for (var bx = 0; bx < width; bx += 4)
            {
                for (var row = 0; row < 4; row++)
                {
                    var source = rgba.Slice((((by + row) * width) + bx) * 4, 16);
                    for (var i = 0; i < 16; i++)
                    {
                        block[(row * 16) + i] = source[i];
                    }
                }

                EncodeBlock(block, blocks.Slice(output, BlockBytes));
                output += BlockBytes;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void EncodeBlock(ReadOnlySpan<int> px, Span<byte> output)
    {
        EncodeAlpha(px, output[..8]);
        EncodeColour(px, output[8..]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void EncodeAlpha(ReadOnlySpan<int> px, Span<byte> output)
    {
        int min = 255, max = 0, innerMin = 255, innerMax = 0;
        for (var i = 0; i < 16; i++)
        {
            var a = px[(i * 4) + 3];
            min = Math.Min(min, a);
            max = Math.Max(max, a);
            if (a is > 0 and < 255)
            {
                innerMin = Math.Min(innerMin, a);
                innerMax = Math.Max(innerMax, a);
            }
        }

        Span<int> palette = stackalloc int[8];
        Span<int> indices = stackalloc int[16];
        Span<int> other = stackalloc int[16];
        int a0, a1;
        if (min == max)
        {
            (a0, a1) = (max, max);
            indices.Clear();
        }
        else
        {
            // Eight steps between the extremes, or six between the values strictly inside (0..255) plus exact 0 and 255.
            AlphaPalette(max, min, palette);
            var eightError = AlphaIndices(px, palette, indices);
            if (innerMin > innerMax)
            {
                (innerMin, innerMax) = (min, max);
            }

            AlphaPalette(innerMin, innerMax, palette);
            var sixError = AlphaIndices(px, palette, other);
            if (sixError < eightError)
            {
                (a0, a1) = (innerMin, innerMax);
                other.CopyTo(indices);
            }
            else
            {
                (a0, a1) = (max, min);
            }
        }

        output[0] = (byte)a0;
        output[1] = (byte)a1;
        ulong bits = 0;
        for (var i = 0; i < 16; i++)
        {
            bits |= (ulong)indices[i] << (3 * i);
        }

        for (var i = 0; i < 6; i++)
        {
            output[2 + i] = (byte)(bits >> (8 * i));
        }
    }

    /// <summary>The eight alpha values a block with ends a0, a1 decodes to (six steps and 0, 255 when a0 &lt;= a1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AlphaPalette(int a0, int a1, Span<int> palette)
    {
        palette[0] = a0;
        palette[1] = a1;
        if (a0 > a1)
        {
            for (var i = 1; i < 7; i++)
            {
                palette[i + 1] = (((7 - i) * a0) + (i * a1)) / 7;
            }
        }
        else
        {
            for (var i = 1; i < 5; i++)
            {
                palette[i + 1] = (((5 - i) * a0) + (i * a1)) / 5;
            }

            palette[6] = 0;
            palette[7] = 255;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int AlphaIndices(ReadOnlySpan<int> px, ReadOnlySpan<int> palette, Span<int> indices)
    {
        var total = 0;
        for (var i = 0; i < 16; i++)
        {
            var a = px[(i * 4) + 3];
            int best = 0, bestError = int.MaxValue;
            for (var j = 0; j < 8; j++)
            {
                var e = Math.Abs(palette[j] - a);
                if (e < bestError)
                {
                    (best, bestError) = (j, e);
                }
            }

            indices[i] = best;
            total += bestError * bestError;
        }

        return total;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void EncodeColour(ReadOnlySpan<int> px, Span<byte> output)
    {
        // Only visible pixels shape the colours; a block with none keeps the colours it has (what bilinear
        // filtering blends in at an edge).
        Span<bool> counts = stackalloc bool[16];
        var visible = 0;
        for (var i = 0; i < 16; i++)
        {
            counts[i] = px[(i * 4) + 3] > 0;
            visible += counts[i] ? 1 : 0;
        }

        if (visible == 0)
        {
            counts.Fill(true);
        }

        Span<int> indices = stackalloc int[16];
        int c0, c1;
        if (SingleColour(px, counts) is { } single)
        {
            (c0, c1) = SingleColourEnds(single);
            indices.Fill(c0 == c1 ? 0 : 2);
        }
        else
        {
            (c0, c1) = FitColourEnds(px, counts, indices);
        }

        // Ends in descending order: the four-colour reading whatever the decoder does with BC1's rule.
        if (c0 < c1)
        {
            (c0, c1) = (c1, c0);
            for (var i = 0; i < 16; i++)
            {
                indices[i] ^= 1; // 0 and 1 trade places, and so do the two steps between them
            }
        }
        else if (c0 == c1)
        {
            indices.Clear();
        }

        BinaryPrimitives.WriteUInt16LittleEndian(output, (ushort)c0);
        BinaryPrimitives.WriteUInt16LittleEndian(output[2..], (ushort)c1);
        uint bits = 0;
        for (var i = 0; i < 16; i++)
        {
            bits |= (uint)indices[i] << (2 * i);
        }

        BinaryPrimitives.WriteUInt32LittleEndian(output[4..], bits);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (int R, int G, int B)? SingleColour(ReadOnlySpan<int> px, ReadOnlySpan<bool> counts)
    {
        (int R, int G, int B)? colour = null;
        for (var i = 0; i < 16; i++)
        {
            if (!counts[i])
            {
                continue;
            }

            var c = (px[i * 4], px[(i * 4) + 1], px[(i * 4) + 2]);
            if (colour is null)
            {
                colour = c;
            }
            else if (colour != c)
            {
                return null;
            }
        }

        return colour;
    }

    private static (int C0, int C1) SingleColourEnds((int R, int G, int B) c)
    {
        var (r0, r1) = s_single5[c.R];
        var (g0, g1) = s_single6[c.G];
        var (b0, b1) = s_single5[c.B];
        return (Pack(r0, g0, b0), Pack(r1, g1, b1));
    }

    /// <summary>Ends along the block's main colour axis, then least-squares refits while they get better; returns the ends and fills the indices.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (int C0, int C1) FitColourEnds(ReadOnlySpan<int> px, ReadOnlySpan<bool> counts, Span<int> indices)
    {
        var mean = Vector3.Zero;
        var n = 0;
        for (var i = 0; i < 16; i++)
        {
            if (counts[i])
            {
                mean += Colour(px, i);
                n++;
            }
        }

        mean /= n;
        float xx = 0, xy = 0, xz = 0, yy = 0, yz = 0, zz = 0;
        for (var i = 0; i < 16; i++)
        {
            if (counts[i])
            {
                var d = Colour(px, i) - mean;
                xx += d.X * d.X;
                xy += d.X * d.Y;
                xz += d.X * d.Z;
                yy += d.Y * d.Y;
                yz += d.Y * d.Z;
                zz += d.Z * d.Z;
            }
        }

        // Power iteration from the widest channel's direction.
        var axis = xx >= yy && xx >= zz ? Vector3.UnitX : yy >= zz ? Vector3.UnitY : Vector3.UnitZ;
        for (var k = 0; k < 6; k++)
        {
            axis = new Vector3((xx * axis.X) + (xy * axis.Y) + (xz * axis.Z), (xy * axis.X) + (yy * axis.Y) + (yz * axis.Z), (xz * axis.X) + (yz * axis.Y) + (zz * axis.Z));
            var length = axis.Length();
            if (length < 1e-6f)
            {
                axis = Vector3.UnitX;
                break;
            }

            axis /= length;
        }

        float low = float.MaxValue, high = float.MinValue;
        for (var i = 0; i < 16; i++)
        {
            if (counts[i])
            {
                var t = Vector3.Dot(Colour(px, i) - mean, axis);
                low = Math.Min(low, t);
                high = Math.Max(high, t);
            }
        }

        var c0 = Quantize(mean + (axis * high));
        var c1 = Quantize(mean + (axis * low));
        Span<int> trial = stackalloc int[16];
        var error = ColourIndices(px, counts, c0, c1, indices);
        for (var round = 0; round < 2 && error > 0; round++)
        {
            if (Refit(px, counts, indices) is not var (r0, r1))
            {
                break;
            }

            var e = ColourIndices(px, counts, r0, r1, trial);
            if (e >= error)
            {
                break;
            }

            (c0, c1, error) = (r0, r1, e);
            trial.CopyTo(indices);
        }

        return (c0, c1);
    }

    /// <summary>The ends that best give the pixels with their present indices (null when every pixel has one weight).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (int C0, int C1)? Refit(ReadOnlySpan<int> px, ReadOnlySpan<bool> counts, ReadOnlySpan<int> indices)
    {
        // Index 0, 1, 2, 3 stand for 1, 0, 2/3, 1/3 of the first end.
        float aa = 0, bb = 0, ab = 0;
        Vector3 ax = Vector3.Zero, bx = Vector3.Zero;
        for (var i = 0; i < 16; i++)
        {
            if (!counts[i])
            {
                continue;
            }

            var w = indices[i] switch { 0 => 1f, 1 => 0f, 2 => 2f / 3f, _ => 1f / 3f };
            var v = 1f - w;
            var x = Colour(px, i);
            aa += w * w;
            bb += v * v;
            ab += w * v;
            ax += w * x;
            bx += v * x;
        }

        var det = (aa * bb) - (ab * ab);
        if (Math.Abs(det) < 1e-6f)
        {
            return null;
        }

        var a = ((ax * bb) - (bx * ab)) / det;
        var b = ((bx * aa) - (ax * ab)) / det;
        return (Quantize(a), Quantize(b));
    }

    /// <summary>Chooses the nearest of the four colours for every pixel; returns the summed squared error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ColourIndices(ReadOnlySpan<int> px, ReadOnlySpan<bool> counts, int c0, int c1, Span<int> indices)
    {
        Span<int> palette = stackalloc int[12];
        var (r0, g0, b0) = Unpack(c0);
        var (r1, g1, b1) = Unpack(c1);
        palette[0] = r0;
        palette[1] = g0;
        palette[2] = b0;
        palette[3] = r1;
        palette[4] = g1;
        palette[5] = b1;
        palette[6] = ((2 * r0) + r1) / 3;
        palette[7] = ((2 * g0) + g1) / 3;
        palette[8] = ((2 * b0) + b1) / 3;
        palette[9] = (r0 + (2 * r1)) / 3;
        palette[10] = (g0 + (2 * g1)) / 3;
        palette[11] = (b0 + (2 * b1)) / 3;
        var total = 0;
        for (var i = 0; i < 16; i++)
        {
            int r = px[i * 4], g = px[(i * 4) + 1], b = px[(i * 4) + 2];
            int best = 0, bestError = int.MaxValue;
            for (var j = 0; j < 4; j++)
            {
                int dr = palette[3 * j] - r, dg = palette[(3 * j) + 1] - g, db = palette[(3 * j) + 2] - b;
                var e = (dr * dr) + (dg * dg) + (db * db);
                if (e < bestError)
                {
                    (best, bestError) = (j, e);
                }
            }

            indices[i] = best;
            total += counts[i] ? bestError : 0;
        }

        return total;
    }

    private static Vector3 Colour(ReadOnlySpan<int> px, int i) => new(px[i * 4], px[(i * 4) + 1], px[(i * 4) + 2]);

    private static int Quantize(Vector3 c)
    {
        var r = (int)Math.Clamp(MathF.Round(c.X * 31f / 255f), 0, 31);
        var g = (int)Math.Clamp(MathF.Round(c.Y * 63f / 255f), 0, 63);
        var b = (int)Math.Clamp(MathF.Round(c.Z * 31f / 255f), 0, 31);
        return Pack(r, g, b);
    }

    private static int Pack(int r5, int g6, int b5) => (r5 << 11) | (g6 << 5) | b5;

    /// <summary>A 5:6:5 colour widened to 8 bits a channel, as decoders do.</summary>
    public static (int R, int G, int B) Unpack(int c)
    {
        int r = (c >> 11) & 31, g = (c >> 5) & 63, b = c & 31;
        return ((r << 3) | (r >> 2), (g << 2) | (g >> 4), (b << 3) | (b >> 2));
    }

    private static (byte High, byte Low)[] SingleColourEnds(int bits)
    {
        var levels = 1 << bits;
        var table = new (byte, byte)[256];
        for (var v = 0; v < 256; v++)
        {
            var bestError = int.MaxValue;
            for (var high = 0; high < levels; high++)
            {
                for (var low = 0; low < levels; low++)
                {
                    int eh = Expand(high, bits), el = Expand(low, bits);
                    // A pair whose ends are equal is read at an end (index 0): exact for the values an end can hold.
                    var value = high == low ? eh : ((2 * eh) + el) / 3;
                    var e = Math.Abs(value - v);
                    if (e < bestError)
                    {
                        bestError = e;
                        table[v] = ((byte)high, (byte)low);
                    }
                }
            }
        }

        return table;
    }

    private static int Expand(int value, int bits) => bits == 5 ? (value << 3) | (value >> 2) : (value << 2) | (value >> 4);
}
