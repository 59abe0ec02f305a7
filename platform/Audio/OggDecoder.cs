using System.Buffers.Binary;
using NVorbis;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Audio;

/// <summary>
/// Decodes Ogg Vorbis to 16-bit PCM. Short clips are decoded on a worker from the moment they are
/// read (their <see cref="AudioClip.Samples"/> wait for it; a file whose pages do not say its length
/// plainly is decoded at once); for long ones (music) only the
/// header is read (channels, rate, length) and the clip is streamed (see <see cref="ClipStream"/>):
/// an 80-second stereo track would otherwise hold 14 MB of samples, decoded even with no sound device.
/// </summary>
internal static class OggDecoder
{
    /// <summary>Clips at least this long are streamed.</summary>
    internal const double StreamFromSeconds = 10.0;

    public static AudioClip Decode(string name, byte[] file, double streamFromSeconds = StreamFromSeconds)
    {
        // A short sound whose first and last pages say what it holds is read whole on a worker,
        // decoder set-up included: that set-up (the codebooks) costs milliseconds a sound, and a day
        // names a handful of them. Anything else takes the decoder's own way, here and now.
        if (ReadPages(file) is ({ } pageChannels, { } pageRate, { } pageFrames) && pageFrames < streamFromSeconds * pageRate)
        {
            return DecodeOnWorker(name, file, pageChannels, pageRate, pageFrames);
        }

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

            var samples = new short[total * channels];
            Fill(reader, samples);
            return new AudioClip(name, channels, rate, samples);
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

    /// <summary>
    /// A clip whose samples fill in on a worker; they are ready long before the first tap plays it,
    /// and a voice that comes sooner waits at the decoder's front. Damage found there is logged and
    /// the rest of the clip is silence.
    /// </summary>
    private static AudioClip DecodeOnWorker(string name, byte[] file, int channels, int rate, int frames)
    {
        var samples = new short[(long)frames * channels];
        AudioClip? clip = null;
        var filled = new Task(() =>
        {
            try
            {
                using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
                if (reader.Channels != channels)
                {
                    throw new InvalidDataException($"{reader.Channels} channels, its first page says {channels}");
                }

                Fill(reader, samples, written => clip!.SetFramesReady(written / channels));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"Audio clip {name} is damaged ({e.Message}); what could not be read is silence.");
            }
        });
        clip = AudioClip.Decoding(name, channels, rate, samples, filled);
        filled.Start(TaskScheduler.Default);
        return clip;
    }

    /// <summary>
    /// Channels and rate from the identification header on the first page, and the length in frames
    /// from the last page's granule position, without setting the decoder up; nulls when the file
    /// does not read that plainly (then the decoder itself is asked).
    /// </summary>
    internal static (int? Channels, int? Rate, int? Frames) ReadPages(byte[] file)
    {
        // A page: "OggS", version, flags, granule (8 bytes), serial, sequence, checksum, segment count, segment sizes.
        const int PageHeader = 27;
        if (file.Length < PageHeader + 1 + 30 || !IsPage(file, 0))
        {
            return default;
        }

        var id = PageHeader + file[26];
        if (id + 30 > file.Length || file[id] != 1 || !file.AsSpan(id + 1, 6).SequenceEqual("vorbis"u8))
        {
            return default;
        }

        var channels = (int)file[id + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(id + 12, 4));
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(14, 4));
        for (var at = file.Length - PageHeader; at > 0; at--)
        {
            if (!IsPage(file, at) || BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 14, 4)) != serial)
            {
                continue;
            }

            var granule = BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(at + 6, 8));
            if (granule == -1)
            {
                continue; // no packet ends on this page
            }

            return channels >= 1 && rate >= 1 && granule > 0 && granule <= int.MaxValue / channels ? (channels, rate, (int)granule) : default;
        }

        return default;
    }

    private static bool IsPage(byte[] file, int at) =>
        at + 27 <= file.Length && file[at] == 'O' && file[at + 1] == 'g' && file[at + 2] == 'g' && file[at + 3] == 'S' && file[at + 4] == 0;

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
