using NVorbis;

namespace KnottyDays.Platform;

/// <summary>Decodes a whole Ogg Vorbis file to 16-bit PCM.</summary>
internal static class OggDecoder
{
    public static AudioClip Decode(string name, byte[] file)
    {
        try
        {
            using var stream = new MemoryStream(file, writable: false);
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels < 1 || rate < 1)
            {
                throw new InvalidDataException($"{channels} channels at {rate} Hz");
            }

            var expected = reader.TotalSamples > 0 && reader.TotalSamples < int.MaxValue / channels ? (int)reader.TotalSamples * channels : 0;
            var samples = new List<short>(expected);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    samples.Add(WavDecoder.FloatToShort(buffer[i]));
                }
            }

            var whole = samples.Count - (samples.Count % channels);
            return new AudioClip(name, channels, rate, [.. samples.GetRange(0, whole)]);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // The decoder reports damage in its own ways (argument, index, end-of-stream errors).
            throw new InvalidDataException("damaged Ogg Vorbis data: " + e.Message, e);
        }
    }
}
