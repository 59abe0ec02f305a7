/*
 * Turns RGBA pixels into the bytes of a complete JPEG file. Encode scales the quantisation tables,
 * builds the Huffman code tables, writes the headers and then feeds 8x8 blocks of Y, Cb and Cr
 * through EncodeBlock, which transforms, quantises and entropy-codes them. BitWriter packs the
 * codes into the same stream the headers went to. The tables written by WriteHeaders must be the
 * ones EncodeBlock uses, or a decoder will misread the data.
 */
namespace Orvo;

/// <summary>
/// A small baseline JPEG writer (JFIF, 8-bit, YCbCr 4:4:4, the example Huffman tables of the JPEG
/// standard, quantisation scaled by quality as the common encoders do). Enough to save screenshots
/// and textures without a native image library.
/// </summary>
internal static class JpegEncoder
{
    /// <summary>
    /// Maps a zig-zag position to a row-major index, v * 8 + u. Position 2 holds 8, which is u = 0,
    /// v = 1.
    /// </summary>
    private static readonly byte[] s_zigzag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Both quantisation tables are in row-major order here; ScaleQuant reorders them.
    /// </summary>
    private static readonly byte[] s_lumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly byte[] s_chromaQuant =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    /// <summary>
    /// In each Bits table, entry i is the number of codes of length i + 1. The sum must equal the
    /// length of the matching values table: 1 + 5 + 6 = 12 here, 162 for the AC tables.
    /// </summary>
    private static readonly byte[] s_dcLumaBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] s_dcChromaBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    private static readonly byte[] s_dcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    private static readonly byte[] s_acLumaBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];

    /// <summary>
    /// Symbols in order of rising code length. The high four bits are a run of zeros, the low four
    /// the bit size of the coefficient that follows, so the order must not change.
    /// </summary>
    private static readonly byte[] s_acLumaValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    private static readonly byte[] s_acChromaBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];

    private static readonly byte[] s_acChromaValues =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    private static readonly float[] s_cos = BuildCosTable();

    /// <summary>Encodes top-down RGBA pixels (4 bytes per pixel, alpha ignored) as a JPEG file.</summary>
    internal static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, int quality)
    {
        // 65535 is the most that the two bytes per dimension in the frame header can hold. Quality
        // is not checked here, since ScaleQuant clamps it.
        if (width is < 1 or > 65535 || height is < 1 or > 65535 || rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"Pixel data does not fit {width}x{height}");
        }

        var lumaQ = ScaleQuant(s_lumaQuant, quality);
        var chromaQ = ScaleQuant(s_chromaQuant, quality);
        var dcLuma = BuildCodes(s_dcLumaBits, s_dcValues);
        var dcChroma = BuildCodes(s_dcChromaBits, s_dcValues);
        var acLuma = BuildCodes(s_acLumaBits, s_acLumaValues);
        var acChroma = BuildCodes(s_acChromaBits, s_acChromaValues);

        using var output = new MemoryStream();
        WriteHeaders(output, width, height, lumaQ, chromaQ);

        var bits = new BitWriter(output);
        Span<float> y = stackalloc float[64];
        Span<float> cb = stackalloc float[64];
        Span<float> cr = stackalloc float[64];
        Span<int> coefficients = stackalloc int[64];
        // Each component has its own predictor, the quantised DC value of its previous block,
        // starting at 0 as a decoder's does.
        int predY = 0, predCb = 0, predCr = 0;
        for (var by = 0; by < height; by += 8)
        {
            for (var bx = 0; bx < width; bx += 8)
            {
                for (var i = 0; i < 64; i++)
                {
                    // Blocks reaching past the right or bottom edge repeat the last column or row.
                    // With width 10 the second block reads columns 8, 9, 9, 9 and so on.
                    var px = Math.Min(bx + (i & 7), width - 1);
                    var py = Math.Min(by + (i >> 3), height - 1);
                    var o = ((py * width) + px) * 4;
                    float r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
                    // Luma is shifted by 128 to centre it on zero. The chroma weights sum to zero,
                    // so grey gives about 0 without a shift.
                    y[i] = (0.299f * r) + (0.587f * g) + (0.114f * b) - 128f;
                    cb[i] = (-0.168736f * r) - (0.331264f * g) + (0.5f * b);
                    cr[i] = (0.5f * r) - (0.418688f * g) - (0.081312f * b);
                }

                // The order Y, Cb, Cr must match the component order in the scan header.
                EncodeBlock(bits, y, lumaQ, coefficients, ref predY, dcLuma, acLuma);
                EncodeBlock(bits, cb, chromaQ, coefficients, ref predCb, dcChroma, acChroma);
                EncodeBlock(bits, cr, chromaQ, coefficients, ref predCr, dcChroma, acChroma);
            }
        }

        // The last partial byte has to go out before the end marker, which is written directly to
        // the stream so that its 0xFF gets no stuffed zero.
        bits.Flush();
        output.WriteByte(0xFF);
        output.WriteByte(0xD9);
        return output.ToArray();
    }

    /// <summary>
    /// Transforms and quantises one block, then writes its DC difference and its run-length coded
    /// AC values. All 64 coefficients are overwritten, so the caller can reuse the buffer; pred is
    /// left holding this block's DC value for the next call.
    /// </summary>
    private static void EncodeBlock(BitWriter bits, Span<float> block, byte[] quant, Span<int> coefficients, ref int pred, (int Code, int Length)[] dc, (int Code, int Length)[] ac)
    {
        // Forward DCT straight from its definition with a cosine table; coefficients in zig-zag order.
        for (var k = 0; k < 64; k++)
        {
            var u = s_zigzag[k] & 7;
            var v = s_zigzag[k] >> 3;
            var sum = 0f;
            for (var yy = 0; yy < 8; yy++)
            {
                var cy = s_cos[(v * 8) + yy];
                for (var xx = 0; xx < 8; xx++)
                {
                    sum += block[(yy * 8) + xx] * s_cos[(u * 8) + xx] * cy;
                }
            }

            // The zero-frequency terms need the factor √½ for the transform to be orthonormal. A
            // flat block of 127 then has a DC value of about 8 * 127 = 1016 before quantisation.
            var cu = u == 0 ? MathF.Sqrt(0.5f) : 1f;
            var cv = v == 0 ? MathF.Sqrt(0.5f) : 1f;
            // quant is in zig-zag order too, so k indexes both. ScaleQuant keeps its entries at 1
            // or more, so the division is defined.
            coefficients[k] = (int)MathF.Round(0.25f * cu * cv * sum / quant[k], MidpointRounding.AwayFromZero);
        }

        // Only the change from the previous block is stored: 64 after 60 gives 4, sent as the code
        // for size 3 followed by the bits 100. At quality 100 a step from black to white luma is
        // 1016 + 1024 = 2040, size 11, the last DC symbol.
        var diff = coefficients[0] - pred;
        pred = coefficients[0];
        var size = Magnitude(diff);
        bits.Write(dc[size].Code, dc[size].Length);
        bits.WriteValue(diff, size);

        var run = 0;
        for (var k = 1; k < 64; k++)
        {
            var c = coefficients[k];
            if (c == 0)
            {
                run++;
                continue;
            }

            // A symbol has four bits for the run, so longer runs are split with 0xF0, which stands
            // for 16 zeros. Twenty zeros before a 3 give 0xF0, then run 4 and size 2, symbol 0x42.
            // Trailing zeros never get here.
            while (run > 15)
            {
                bits.Write(ac[0xF0].Code, ac[0xF0].Length);
                run -= 16;
            }

            size = Magnitude(c);
            var symbol = (run << 4) | size;
            bits.Write(ac[symbol].Code, ac[symbol].Length);
            bits.WriteValue(c, size);
            run = 0;
        }

        // Symbol 0 ends the block early. When the last coefficient is non-zero, run is 0 and no
        // end symbol is written, as the decoder has already counted 64.
        if (run > 0)
        {
            bits.Write(ac[0].Code, ac[0].Length);
        }
    }

    /// <summary>
    /// The number of bits in the absolute value: 0 gives 0, 1 gives 1, -5 gives 3.
    /// </summary>
    private static int Magnitude(int value)
    {
        var abs = Math.Abs(value);
        var size = 0;
        while (abs > 0)
        {
            size++;
            abs >>= 1;
        }

        return size;
    }

    /// <summary>
    /// Segment lengths are big-endian and count their own two bytes but not the marker.
    /// </summary>
    private static void WriteHeaders(Stream s, int width, int height, byte[] lumaQ, byte[] chromaQ)
    {
        s.Write([0xFF, 0xD8]);
        s.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);

        // 132 is 2 length bytes plus two tables of 1 id byte and 64 entries. Id 0 is luma, 1
        // chroma.
        s.Write([0xFF, 0xDB, 0, 132, 0]);
        s.Write(lumaQ);
        s.WriteByte(1);
        s.Write(chromaQ);

        // Height comes before width. Each component is its id, its sampling factors and its
        // quantisation table; 0x11 means no subsampling, which is why Encode writes one block of
        // each component in turn.
        s.Write([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);

        // The high four bits of the second argument select DC (0) or AC (1), the low four the
        // table id, 0 for luma and 1 for chroma. The scan header below refers to these ids.
        WriteHuffman(s, 0x00, s_dcLumaBits, s_dcValues);
        WriteHuffman(s, 0x10, s_acLumaBits, s_acLumaValues);
        WriteHuffman(s, 0x01, s_dcChromaBits, s_dcValues);
        WriteHuffman(s, 0x11, s_acChromaBits, s_acChromaValues);

        s.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    private static void WriteHuffman(Stream s, byte classAndId, byte[] bits, byte[] values)
    {
        // Two length bytes, one id byte, 16 counts and the values: 31 for a DC table, 181 for an
        // AC table.
        var length = 2 + 1 + 16 + values.Length;
        s.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length, classAndId]);
        s.Write(bits);
        s.Write(values);
    }

    /// <summary>The quantisation table in zig-zag order, scaled by quality 1..100 (100 gives all ones).</summary>
    private static byte[] ScaleQuant(byte[] natural, int quality)
    {
        quality = Math.Clamp(quality, 1, 100);
        // Quality 50 gives 100 percent, 25 gives 200 and 75 gives 50. The clamp above also keeps
        // the division from meeting a zero.
        var scale = quality < 50 ? 5000 / quality : 200 - (quality * 2);
        var result = new byte[64];
        for (var k = 0; k < 64; k++)
        {
            // Adding 50 rounds to nearest: 16 at 50 percent is 850 / 100 = 8. The limits keep each
            // divisor non-zero and within one byte.
            result[k] = (byte)Math.Clamp(((natural[s_zigzag[k]] * scale) + 50) / 100, 1, 255);
        }

        return result;
    }

    /// <summary>
    /// Assigns canonical Huffman codes, indexed by symbol: consecutive within a length, with a zero
    /// bit appended for the next. For DC luma, symbol 0 gets 00, symbols 1 to 5 get 010 to 110 and
    /// symbol 6 gets 1110. Symbols without a code keep length 0.
    /// </summary>
    private static (int Code, int Length)[] BuildCodes(byte[] bits, byte[] values)
    {
        var codes = new (int, int)[256];
        var code = 0;
        var k = 0;
        for (var length = 1; length <= 16; length++)
        {
            for (var i = 0; i < bits[length - 1]; i++)
            {
                codes[values[k++]] = (code++, length);
            }

            code <<= 1;
        }

        return codes;
    }

    private static float[] BuildCosTable()
    {
        var table = new float[64];
        for (var u = 0; u < 8; u++)
        {
            for (var x = 0; x < 8; x++)
            {
                table[(u * 8) + x] = MathF.Cos(((2 * x) + 1) * u * MathF.PI / 16f);
            }
        }

        return table;
    }

    /// <summary>
    /// Packs bits into bytes, most significant first. Between calls _buffer holds the _count
    /// pending bits, 0 to 7 of them.
    /// </summary>
    private sealed class BitWriter(Stream output)
    {
        private int _buffer;
        private int _count;

        public void Write(int code, int length)
        {
            for (var i = length - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | ((code >> i) & 1);
                if (++_count == 8)
                {
                    Emit();
                }
            }
        }

        /// <summary>The value's low bits in JPEG's one's-complement form for negatives.</summary>
        public void WriteValue(int value, int size)
        {
            if (size > 0)
            {
                // A negative value is sent less one, so its top bit is 0: -5 in 3 bits is -5 + 8 -
                // 1 = 2, or 010, while 5 is 101.
                Write(value < 0 ? value + (1 << size) - 1 : value, size);
            }
        }

        public void Flush()
        {
            // Pads with 1 bits until Emit resets _count; on a byte boundary nothing is written.
            while (_count != 0)
            {
                Write(1, 1);
            }
        }

        private void Emit()
        {
            output.WriteByte((byte)_buffer);
            // In entropy-coded data 0xFF would start a marker, so a zero byte follows it to mark
            // it as data.
            if (_buffer == 0xFF)
            {
                output.WriteByte(0);
            }

            _buffer = 0;
            _count = 0;
        }
    }
}
