/*
 * Turns a whole WAV file held in memory into an AudioClip of interleaved 16-bit samples. Decode
 * checks the RIFF header, walks the chunks until it reaches the sample data, then picks a sample
 * width from the format chunk and converts each sample. Input it cannot use ends in
 * InvalidDataException. FloatToShort does the float conversion here and for the Ogg decoder too,
 * so both round and clip alike.
 */
using System.Buffers.Binary;

namespace KnottyDays.Platform.Audio;

/// <summary>Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or extensible format.</summary>
internal static class WavDecoder
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        ReadOnlySpan<byte> data = default;
        var haveData = false;
        var at = 12;
        // A chunk needs eight bytes for its id and size, so a shorter tail ends the walk quietly.
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            var bodyStart = at + 8;
            // Writers that stream sometimes leave the size open or too large: take what is there.
            var available = (int)Math.Min(size, (uint)(file.Length - bodyStart));
            var body = file.Slice(bodyStart, available);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16)
                {
                    throw new InvalidDataException("the format chunk is cut short");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                // Capped before the cast, since a rate above int.MaxValue would otherwise turn
                // negative.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(body[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == FormatExtensible)
                {
                    if (body.Length < 26)
                    {
                        throw new InvalidDataException("the extensible format chunk is cut short");
                    }

                    // In the extensible layout the real format code is the first two bytes of the
                    // sub-format at offset 24; the switch below then sees plain 1 or 3.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
                // The walk stops here, so the format chunk has to come before the data.
                break;
            }

            // Chunks start on even offsets: a 5-byte body at 20 puts the next header at 26.
            at = bodyStart + available + (available & 1);
        }

        if (!haveFormat)
        {
            throw new InvalidDataException("no format chunk");
        }

        if (!haveData)
        {
            throw new InvalidDataException("no data chunk");
        }

        if (channels < 1 || rate < 1)
        {
            throw new InvalidDataException($"{channels} channels at {rate} Hz");
        }

        var bytesPerSample = (format, bits) switch
        {
            (FormatPcm, 8) => 1,
            (FormatPcm, 16) => 2,
            (FormatPcm, 24) => 3,
            (FormatPcm, 32) => 4,
            (FormatFloat, 32) => 4,
            _ => throw new InvalidDataException($"unsupported sample format {format} with {bits} bits"),
        };

        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames, and the last 2 bytes are ignored.
        var frames = data.Length / (bytesPerSample * channels);
        var samples = new short[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Wider samples keep only their top 16 bits. Eight-bit samples are unsigned around
            // 128, so 0 becomes -32768 and 255 becomes 32512.
            samples[i] = (format, bytesPerSample) switch
            {
                (FormatPcm, 1) => (short)((s[0] - 128) << 8),
                (FormatPcm, 2) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (FormatPcm, 3) => (short)(s[1] | (s[2] << 8)),
                (FormatPcm, _) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                _ => FloatToShort(BinaryPrimitives.ReadSingleLittleEndian(s)),
            };
        }

        return new AudioClip(name, channels, rate, samples);
    }

    /// <summary>
    /// Full scale is 32767 both ways, so -1 gives -32767; louder values clip, as 1.5 does to 32767.
    /// NaN becomes silence.
    /// </summary>
    internal static short FloatToShort(float v) =>
        float.IsNaN(v) ? (short)0 : (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue, short.MaxValue);
}
