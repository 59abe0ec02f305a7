using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using JpegLibrary;

namespace KnottyDays.Platform.Video;

/// <summary>
/// Decodes Motion-JPEG pictures of one size into RGBA buffers the caller owns, reusing its own
/// buffers from frame to frame: after the first picture a decode allocates only the few small tables
/// each picture carries (its Huffman and quantisation tables), never a picture-sized buffer.
/// JpegLibrary turns the data into full-size Y, Cb and Cr planes (it upsamples 4:2:0 itself); the
/// planes become RGBA with the JFIF full-range equations, in fixed point. One reader per thread.
/// </summary>
internal sealed class JpegFrameReader
{
    // Fixed-point (16-bit fraction) JFIF coefficients by sample value, computed once.
    // Each table carries the rounding half of its sum once (green's two terms share one).
    private static readonly int[] CrToR = Table(1.402, round: true);
    private static readonly int[] CbToB = Table(1.772, round: true);
    private static readonly int[] CrToG = Table(-0.714136, round: false);
    private static readonly int[] CbToG = Table(-0.344136, round: true);

    private readonly JpegDecoder _decoder = new();
    private readonly PlaneWriter _planes = new();

    /// <summary>
    /// Decodes <paramref name="jpeg"/>, which must be a <paramref name="width"/> by
    /// <paramref name="height"/> picture, into <paramref name="rgba"/> (4 bytes a pixel, rows top to
    /// bottom); anything else, or data that does not decode, throws <see cref="InvalidDataException"/>.
    /// </summary>
    public void Decode(ReadOnlyMemory<byte> jpeg, int width, int height, Span<byte> rgba)
    {
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes cannot hold a {width}x{height} picture.", nameof(rgba));
        }

        try
        {
            _decoder.SetInput(jpeg);
            _decoder.Identify();

            // The size is checked before decoding, so a picture that claims to be huge costs nothing.
            if (_decoder.Width != width || _decoder.Height != height)
            {
                throw new InvalidDataException($"the picture is {_decoder.Width}x{_decoder.Height}, the clip {width}x{height}");
            }

            if (_decoder.Precision != 8 || _decoder.NumberOfComponents is not (1 or 3))
            {
                throw new InvalidDataException($"the picture has {_decoder.NumberOfComponents} components of {_decoder.Precision} bits; 1 or 3 of 8 bits are played");
            }

            _planes.Reset(width, height, _decoder.NumberOfComponents);
            _decoder.SetOutputWriter(_planes);
            _decoder.Decode();
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            // The decoder reports damaged data with several exception kinds; all mean the same here.
            throw new InvalidDataException(e.Message, e);
        }
        finally
        {
            _decoder.ResetInput();
            _decoder.ResetHeader();
            _decoder.ResetOutputWriter();
        }

        ToRgba(rgba[..(width * height * 4)]);
    }

    private void ToRgba(Span<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var count = pixels.Length;
        var y = _planes.Y.AsSpan(0, count);
        if (_planes.Components == 1)
        {
            for (var i = 0; i < count; i++)
            {
                uint v = y[i];
                pixels[i] = v | (v << 8) | (v << 16) | 0xFF00_0000u;
            }

            return;
        }

        var cb = _planes.Cb.AsSpan(0, count);
        var cr = _planes.Cr.AsSpan(0, count);
        for (var i = 0; i < count; i++)
        {
            int l = y[i], u = cb[i], v = cr[i];
            var r = Clamp(l + (CrToR[v] >> 16));
            var g = Clamp(l + ((CbToG[u] + CrToG[v]) >> 16));
            var b = Clamp(l + (CbToB[u] >> 16));
            pixels[i] = r | (g << 8) | (b << 16) | 0xFF00_0000u;
        }
    }

    private static uint Clamp(int v) => (uint)Math.Clamp(v, 0, 255);

    private static int[] Table(double factor, bool round)
    {
        var table = new int[256];
        for (var i = 0; i < 256; i++)
        {
            table[i] = (int)Math.Round(factor * 65536 * (i - 128)) + (round ? 32768 : 0);
        }

        return table;
    }

    // Receives the decoder's 8x8 blocks of samples (already upsampled to the picture's size) into
    // one byte plane per component; the planes grow once to the largest picture seen.
    private sealed class PlaneWriter : JpegBlockOutputWriter
    {
        private int _width;
        private int _height;

        public byte[] Y { get; private set; } = [];

        public byte[] Cb { get; private set; } = [];

        public byte[] Cr { get; private set; } = [];

        public int Components { get; private set; }

        public void Reset(int width, int height, int components)
        {
            _width = width;
            _height = height;
            Components = components;
            var size = width * height;
            if (Y.Length < size)
            {
                Y = new byte[size];
                Cb = new byte[size];
                Cr = new byte[size];
            }
        }

        public override void WriteBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            if (x >= _width || y >= _height || componentIndex is < 0 or > 2)
            {
                return;
            }

            var plane = componentIndex switch { 0 => Y, 1 => Cb, _ => Cr };
            var columns = Math.Min(_width - x, 8);
            var rows = Math.Min(_height - y, 8);
            for (var row = 0; row < rows; row++)
            {
                ref var source = ref Unsafe.Add(ref blockRef, row * 8);
                var target = plane.AsSpan(((y + row) * _width) + x, columns);
                if (columns == 8)
                {
                    // A whole row of the block: clamp eight samples to 0..255 and narrow them at once.
                    var samples = Vector128.Min(Vector128.Max(Vector128.LoadUnsafe(ref source), Vector128<short>.Zero), Vector128.Create((short)255));
                    var bytes = Vector128.Narrow(samples.AsUInt16(), samples.AsUInt16());
                    MemoryMarshal.Write(target, bytes.AsUInt64().ToScalar());
                    continue;
                }

                for (var i = 0; i < columns; i++)
                {
                    target[i] = (byte)Math.Clamp((int)Unsafe.Add(ref source, i), 0, 255);
                }
            }
        }
    }
}
