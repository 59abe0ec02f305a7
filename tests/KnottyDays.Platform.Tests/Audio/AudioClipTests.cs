/*
 * Checks that AudioClip turns WAV and Ogg Vorbis bytes into interleaved 16-bit samples with the
 * right channels, rate and length, and refuses damaged data with an InvalidDataException that
 * gives the reason. WAV files are put together in memory by WavBuilder, and Ogg data comes from
 * the tone.ogg fixture beside the test program or from the shipped sounds. Two tests set the
 * streamed and page-reading paths of OggDecoder against a full decode. The last goes through
 * Resources, where a damaged file becomes a logged error and a null instead of an exception.
 */
using System.Buffers.Binary;
using KnottyDays.Platform.Tests.Storage;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Packs the values as WAV stores them, four little-endian bytes each, whatever the byte order
    /// of the machine.
    /// </summary>
    private static byte[] Floats(params float[] values)
    {
        var data = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), values[i]);
        }

        return data;
    }

    /// <summary>
    /// Each row holds a label, a file and the samples expected. 8-bit data is unsigned around 128,
    /// so 0 gives -32768 and 255 gives 127 &lt;&lt; 8. 24 and 32-bit data keep their top two bytes:
    /// FF 34 12 becomes 0x1234. Floats are scaled by 32767, rounded and clamped: 0.5 gives 16384
    /// and 2 gives 32767. The three-byte chunk is followed by a padding byte the reader has to
    /// skip, and an overlong data size is cut to the bytes present.
    /// </summary>
    public static TheoryData<string, byte[], short[]> Encodings => new()
    {
        { "8-bit", WavBuilder.Build(1, 1, 8000, 8, [0, 128, 255]), [-32768, 0, 127 << 8] },
        { "16-bit", WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(-32768, 0, 1234, 32767)), [-32768, 0, 1234, 32767] },
        { "24-bit", WavBuilder.Build(1, 1, 8000, 24, [0x00, 0x00, 0x80, 0xFF, 0x34, 0x12]), [-32768, 0x1234] },
        { "32-bit", WavBuilder.Build(1, 1, 8000, 32, [0x00, 0x00, 0x00, 0x80, 0xFF, 0xFF, 0x34, 0x12]), [-32768, 0x1234] },
        { "float", WavBuilder.Build(3, 1, 8000, 32, Floats(-1f, 0f, 0.5f, 2f)), [-32767, 0, 16384, 32767] },
        { "extensible 16-bit", WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(7, -7), extensible: true), [7, -7] },
        { "odd chunk before the format", WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(5), extraChunk: [1, 2, 3]), [5] },
        { "data size larger than the file", WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(1, 2, 3), dataSize: 0xFFFFFFFF), [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_samples_become_16_bit(string encoding, byte[] file, short[] expected)
    {
        var clip = AudioClip.Decode(encoding, file);
        Assert.Equal(expected, clip.Samples.ToArray());
        Assert.Equal(8000, clip.Frequency);
    }

    [Fact]
    public void A_stereo_wav_keeps_its_channels_and_length()
    {
        // Nine samples on two channels at 4 Hz make four whole frames, which last exactly one
        // second.
        var clip = AudioClip.Decode("st", WavBuilder.Build(1, 2, 4, 16, WavBuilder.Pcm16(1, -1, 2, -2, 3, -3, 4, -4, 5)));

        Assert.Equal(2, clip.Channels);
        Assert.Equal(4, clip.Frames); // the odd last sample is not a whole frame
        Assert.Equal(1f, clip.Length);
    }

    /// <summary>
    /// Each row pairs bad bytes with the start of the message expected. The opening bytes pick the
    /// decoder, so "OggS" before zeros fails as Ogg and not as an unknown type. Cutting at 36 bytes
    /// keeps the 12-byte RIFF header and the 24-byte format chunk and drops the data chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "empty", [], "neither a WAV nor an Ogg Vorbis file" },
        { "text", "hello world"u8.ToArray(), "neither a WAV nor an Ogg Vorbis file" },
        { "RIFF only", "RIFF"u8.ToArray(), "not a RIFF WAVE file" },
        { "no data chunk", WavBuilder.Build(1, 1, 8000, 16, [])[..36], "no data chunk" },
        { "no format chunk", [.. "RIFF\0\0\0\0WAVEdata\u0002\0\0\0\u0001\0"u8], "no format chunk" },
        { "12-bit", WavBuilder.Build(1, 1, 8000, 12, [0, 0]), "unsupported sample format 1 with 12 bits" },
        { "no channels", WavBuilder.Build(1, 0, 8000, 16, [0, 0]), "0 channels at 8000 Hz" },
        { "Ogg header on garbage", [.. "OggS"u8, .. new byte[60]], "damaged Ogg Vorbis data" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_data_is_refused_with_a_reason(string what, byte[] file, string reason)
    {
        // Throws accepts exactly this exception type, so an index or overflow error from the
        // reader would fail the test. Only the start of the message is compared, which lets
        // details follow the reason.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(what, file));
        Assert.StartsWith(reason, e.Message);
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_its_channels_rate_and_length()
    {
        var clip = AudioClip.Decode("tone", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg")));

        Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 0.24f, 0.26f);
        // A 440 Hz tone at about a third of full scale, louder on the left.
        var peakLeft = 0;
        var peakRight = 0;
        // Samples alternate left and right, so the loop goes two at a time. The cast to int comes
        // before Abs because the absolute value of -32768 does not fit in a short and would throw.
        for (var i = 0; i < clip.Samples.Length; i += 2)
        {
            peakLeft = Math.Max(peakLeft, Math.Abs((int)clip.Samples[i]));
            peakRight = Math.Max(peakRight, Math.Abs((int)clip.Samples[i + 1]));
        }

        Assert.InRange(peakLeft, 9000, 15000);
        Assert.InRange(peakRight, 4000, 8000);
    }

    [Fact]
    public void Long_ogg_clips_are_streamed_and_read_whole_give_the_same_samples()
    {
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));
        var now = AudioClip.Decode("tone", file);
        // A threshold of 0 seconds forces streaming even for this quarter-second tone, which the
        // default path decodes at once. Reading Samples then has to yield the whole clip.
        var streamed = OggDecoder.Decode("tone", file, streamFromSeconds: 0);
        Assert.False(now.IsStreamed);
        Assert.True(streamed.IsStreamed);
        Assert.Equal((now.Channels, now.Frequency, now.Frames), (streamed.Channels, streamed.Frequency, streamed.Frames));
        Assert.Equal(now.Samples.ToArray(), streamed.Samples.ToArray());
    }

    /// <summary>
    /// Every shipped sound read the quick way (length from its pages, decoded on a worker) gives what
    /// the decoder itself says and decodes: the same channels, rate, length and samples.
    /// </summary>
    [Fact]
    public void Shipped_sounds_read_from_their_pages_match_the_decoder()
    {
        var files = Directory.GetFiles(Path.Combine(RepositoryFolders.Resources, "Audios"), "*.ogg");
        // Without this, a wrong or empty folder would let the loop pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var file = File.ReadAllBytes(path);
            using var reader = new NVorbis.VorbisReader(new MemoryStream(file), closeOnDispose: true);
            // ReadPages works out the length without decoding, so it must agree exactly with the
            // reader. The message names the file and both results.
            var (channels, rate, frames) = OggDecoder.ReadPages(file);
            Assert.True((reader.Channels, reader.SampleRate, reader.TotalSamples) == (channels, rate, frames), $"{Path.GetFileName(path)}: the decoder says {(reader.Channels, reader.SampleRate, reader.TotalSamples)}, its pages {(channels, rate, frames)}");
            var clip = AudioClip.Decode(Path.GetFileName(path), file);
            // Samples are compared only for clips that are not streamed. For streamed ones the
            // channels, rate and length above are the check.
            if (!clip.IsStreamed)
            {
                Assert.True(clip.Samples.SequenceEqual(OggDecoder.DecodeWhole(file, reader.Channels, (int)reader.TotalSamples)), Path.GetFileName(path));
            }
        }
    }

    [Fact]
    public void A_cut_short_ogg_file_is_refused_or_shorter_but_never_crashes()
    {
        var whole = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));
        // The cuts fall near the start, a little later and halfway through. A clip under the full
        // 0.25 s or an InvalidDataException is accepted, while another exception type fails the
        // test.
        foreach (var length in (int[])[40, 200, whole.Length / 2])
        {
            try
            {
                var clip = AudioClip.Decode("cut", whole[..length]);
                Assert.True(clip.Length < 0.25f);
            }
            catch (InvalidDataException)
            {
                // Refused: as good as shorter.
            }
        }
    }

    [Fact]
    public void Resources_load_clips_by_path_preferring_ogg_and_log_damaged_files()
    {
        using var root = new TempFolder();
        {
            Directory.CreateDirectory(root.File("Audios"));
            // Both win files answer to the same resource path. The Ogg runs at 22050 Hz and the
            // WAV at 8000 Hz, so the frequency checked below shows which was loaded.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"), root.File("Audios/win.ogg"));
            File.WriteAllBytes(root.File("Audios/win.wav"), WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(1)));
            File.WriteAllBytes(root.File("Audios/click.wav"), WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(1, 2)));
            File.WriteAllBytes(root.File("Audios/broken.wav"), "RIFF????WAVEjunk"u8.ToArray());
            using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = root.Path });
            using var log = Log.Capture();

            var win = Resources.Load<AudioClip>("Audios/win");
            var click = Resources.Load<AudioClip>("Audios/click");

            Assert.Equal(("win", 22050), (win?.Name, win?.Frequency));
            Assert.Equal(("click", 2), (click?.Name, click?.Frames));
            // A second load returns the same object, not a fresh decode.
            Assert.Same(click, Resources.Load<AudioClip>("Audios/click"));
            Assert.Null(Resources.Load<AudioClip>("Audios/missing"));
            // Has to stand before the broken file is loaded: a missing clip gives null silently,
            // while an unreadable one gives null and one error with its path, file name and
            // reason.
            Assert.Empty(log.Entries);
            Assert.Null(Resources.Load<AudioClip>("Audios/broken"));
            Assert.Equal(["Audio clip Audios/broken could not be read (broken.wav): no format chunk"], log.Messages(LogLevel.Error));
        }
    }
}
