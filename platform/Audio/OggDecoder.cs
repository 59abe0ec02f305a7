using NVorbis;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Audio;

/// <summary>
/// Decodes Ogg Vorbis to 16-bit PCM. The header is read at once (channels, rate, length), so a clip
/// is usable straight away; long clips (music) are decoded on a worker thread into their buffer while
/// the game goes on, and play as silence only where decoding has not reached yet.
/// </summary>
internal static class OggDecoder
{
    /// <summary>Clips at least this long are decoded in the background.</summary>
    internal static double BackgroundFromSeconds { get; set; } = 2.0;

    public static AudioClip Decode(string name, byte[] file)
    {
        VorbisReader? reader = null;
        try
        {
            reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels < 1 || rate < 1)
            {
                throw new InvalidDataException($"{channels} channels at {rate} Hz");
            }

            var total = reader.TotalSamples;
            if (total <= 0 || total > int.MaxValue / channels)
            {
                // No usable length in the file: decode it all now and take what comes.
                var all = DecodeUnknownLength(reader, channels);
                return new AudioClip(name, channels, rate, all);
            }

            var samples = new short[total * channels];
            var clip = new AudioClip(name, channels, rate, samples, decodedFrames: 0);
            if (total < BackgroundFromSeconds * rate)
            {
                Fill(reader, clip, samples, channels);
                return clip;
            }

            var background = reader;
            reader = null;
            clip.Decoding = Task.Run(() =>
            {
                try
                {
                    Fill(background, clip, samples, channels);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The decoder reports damage in its own ways; the rest of the clip stays silent.
                    Log.Error($"Audio clip {name} is damaged after {clip.DecodedFrames / (double)rate:0.00} s: {e.Message}");
                }
                finally
                {
                    background.Dispose();
                }
            });
            return clip;
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // The decoder reports damage in its own ways (argument, index, end-of-stream errors).
            throw new InvalidDataException("damaged Ogg Vorbis data: " + e.Message, e);
        }
        finally
        {
            reader?.Dispose();
        }
    }

    private static void Fill(VorbisReader reader, AudioClip clip, short[] samples, int channels)
    {
        var buffer = new float[4096 * channels];
        var at = 0;
        int read;
        while (at < samples.Length && (read = reader.ReadSamples(buffer, 0, Math.Min(buffer.Length, samples.Length - at))) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                samples[at + i] = WavDecoder.FloatToShort(buffer[i]);
            }

            at += read;
            clip.DecodedFrames = at / channels;
        }

        // A file shorter than its header said ends in silence; the clip keeps its length.
        clip.DecodedFrames = clip.Frames;
    }

    private static short[] DecodeUnknownLength(VorbisReader reader, int channels)
    {
        var samples = new List<short>();
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                samples.Add(WavDecoder.FloatToShort(buffer[i]));
            }
        }

        return [.. samples.GetRange(0, samples.Count - (samples.Count % channels))];
    }
}
