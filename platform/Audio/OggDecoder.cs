using NVorbis;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Audio;

/// <summary>
/// Decodes Ogg Vorbis to 16-bit PCM. Short clips are decoded on a worker from the moment they are
/// read (their <see cref="AudioClip.Samples"/> wait for it); for long ones (music) only the
/// header is read (channels, rate, length) and the clip is streamed (see <see cref="ClipStream"/>):
/// an 80-second stereo track would otherwise hold 14 MB of samples, decoded even with no sound device.
/// </summary>
internal static class OggDecoder
{
    /// <summary>Clips at least this long are streamed.</summary>
    internal const double StreamFromSeconds = 10.0;

    public static AudioClip Decode(string name, byte[] file, double streamFromSeconds = StreamFromSeconds)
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

            if (total >= streamFromSeconds * rate)
            {
                return AudioClip.Streamed(name, channels, rate, (int)total, file);
            }

            // The samples fill in on a worker: a day names a handful of sounds, and decoding them one
            // after the other on the main thread was most of the time it took to open the day. They
            // are ready long before the first tap plays one; until then a voice reads silence.
            var samples = new short[total * channels];
            var decoding = reader;
            reader = null;
            AudioClip? clip = null;
            var filled = new Task(() =>
            {
                using (decoding)
                {
                    try
                    {
                        Fill(decoding, samples, written => clip!.SetFramesReady(written / channels));
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        Log.Error($"Audio clip {name} is damaged past its start ({e.Message}); the rest of it is silence.");
                    }
                }
            });
            clip = AudioClip.Decoding(name, channels, rate, samples, filled);
            filled.Start(TaskScheduler.Default);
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

    /// <summary>Every sample of a streamed clip's file (silence past a file shorter than its header).</summary>
    public static short[] DecodeWhole(byte[] file, int channels, int frames)
    {
        var samples = new short[(long)frames * channels];
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            Fill(reader, samples);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"An audio clip is damaged: {e.Message}");
        }

        return samples;
    }

    private static void Fill(VorbisReader reader, short[] samples, Action<int>? progress = null)
    {
        var buffer = new float[8192];
        var at = 0;
        int read;
        while (at < samples.Length && (read = reader.ReadSamples(buffer, 0, Math.Min(buffer.Length, samples.Length - at))) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                samples[at + i] = WavDecoder.FloatToShort(buffer[i]);
            }

            at += read;
            progress?.Invoke(at);
        }

        // A file shorter than its header said ends in silence; the clip keeps its length.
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
