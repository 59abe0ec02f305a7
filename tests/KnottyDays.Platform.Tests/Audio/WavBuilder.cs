/*
 * Assembles a RIFF/WAVE file in memory for decoder tests. Build writes the header, an optional
 * LIST chunk, the format chunk and the data chunk in that order, then patches the overall size
 * once the length is known. Pcm16 turns samples into the little-endian bytes Build takes as data.
 */
using System.Buffers.Binary;

namespace KnottyDays.Platform.Tests.Audio;

/// <summary>Builds small WAV files byte by byte, damaged ones included.</summary>
internal static class WavBuilder
{
    public static byte[] Build(int format, int channels, int rate, int bits, byte[] data, byte[]? extraChunk = null, bool extensible = false, uint? dataSize = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0u);
        w.Write("WAVE"u8);
        if (extraChunk is not null)
        {
            w.Write("LIST"u8);
            w.Write((uint)extraChunk.Length);
            w.Write(extraChunk);
            // RIFF chunks start at even offsets, so an odd payload gets one padding byte that its
            // size field does not count.
            if ((extraChunk.Length & 1) == 1)
            {
                w.Write((byte)0);
            }
        }

        w.Write("fmt "u8);
        w.Write(extensible ? 40u : 16u);
        w.Write((ushort)(extensible ? 0xFFFE : format));
        w.Write((ushort)channels);
        w.Write((uint)rate);
        w.Write((uint)(rate * channels * bits / 8));
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0u);
            w.Write((ushort)format);
            w.Write(new byte[14]);
        }

        w.Write("data"u8);
        // dataSize changes the declared length alone; the bytes that follow stay the same, so a
        // file can claim more data than it holds.
        w.Write(dataSize ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own eight leading bytes: a 48-byte file declares 40.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }

        return data;
    }
}
