/*
 * Checks that AviFile reads good clips, refuses damaged ones with a fitting message, and that
 * FrameDecoder decodes their pictures. Good clips come from fixture files; damaged ones are made
 * in memory by patching bytes of a freshly read fixture. The byte helpers at the end find a tag
 * and overwrite values relative to it, and VideoPlayerTests uses some of them too.
 */
using System.Buffers.Binary;
using System.Text;
using KnottyDays.Platform.Video;

namespace KnottyDays.Platform.Tests.Video;

public class AviFileTests
{
    /// <summary>
    /// Reads the file anew on each call, so a test may change the returned array without affecting
    /// another.
    /// </summary>
    internal static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Video", "Fixtures", name + ".avi"));

    [Theory]
    [InlineData("two-tracks", 64, 48, 24, 24, 2, true)]
    [InlineData("one-track", 64, 48, 30, 30, 1, true)]
    [InlineData("odd-size", 33, 17, 25, 13, 1, true)]
    [InlineData("one-frame", 64, 48, 24, 1, 1, true)]
    [InlineData("no-index", 64, 48, 30, 30, 1, false)]
    [InlineData("no-audio", 64, 48, 24, 12, 0, true)]
    public void Clips_made_by_ffmpeg_are_read_and_every_frame_decodes(string name, int width, int height, int fps, int frames, int tracks, bool index)
    {
        var file = AviFile.Parse(Fixture(name));

        Assert.Equal((width, height, fps, frames, tracks, index), (file.Width, file.Height, (int)Math.Round(file.FramesPerSecond), file.Frames.Count, file.AudioTracks.Count, file.HadIndex));
        // Four bytes a pixel, with one buffer for all frames. The odd-size clip needs 33 * 17 * 4
        // = 2244 bytes.
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < file.Frames.Count; i++)
        {
            // Needs no assertion, since a frame that fails to decode throws.
            FrameDecoder.Decode(file, i, pixels);
        }

        foreach (var track in file.AudioTracks)
        {
            var clip = track.ToClip("t", Fixture(name));
            Assert.InRange(clip.Length, file.Length - 0.1, file.Length + 0.1);
        }
    }

    [Fact]
    public void Two_tracks_keep_their_own_sound()
    {
        var bytes = Fixture("two-tracks");
        var file = AviFile.Parse(bytes);

        // 440 Hz and 660 Hz tones: count the rising zero crossings over the first second.
        var crossings = file.AudioTracks.Select(t => Crossings(t.ToClip("t", bytes).Samples)).ToArray();

        // A tone crosses zero upwards once per period, so the count is close to its frequency.
        // Mixing up the tracks would fail one of the two ranges.
        Assert.InRange(crossings[0], 430, 450);
        Assert.InRange(crossings[1], 650, 670);
    }

    /// <summary>
    /// Each row holds a fixture, a part of the expected message and the damage to do. Offsets count
    /// from a tag: its size field is 4 bytes on and its data 8 bytes on. So "idx1" + 8 + 8 is the
    /// offset field of the first index entry, after its 4-byte id and 4-byte flags.
    /// </summary>
    public static TheoryData<string, string, Func<byte[], byte[]>> Damaged => new()
    {
        { "two-tracks", "not an AVI", _ => Encoding.ASCII.GetBytes("hello, this is no video") },
        { "two-tracks", "not an AVI", b => b.AsSpan(0, 11).ToArray() },
        { "two-tracks", "truncated", b => b.AsSpan(0, b.Length / 2).ToArray() },
        { "two-tracks", "truncated", b => With(b, 4, 0xFFFF_FFF0) },
        { "two-tracks", "more than its parent holds", b => With(b, Find(b, "LIST") + 4, 0x7FFF_0000) },
        { "two-tracks", "wrong chunk size", b => With(b, FirstFrameHeader(b) + 4, 8) },
        { "two-tracks", "points outside", b => With(b, Find(b, "idx1") + 8 + 8, 0x7FFF_FFF0) },
        { "two-tracks", "declares 4 streams", b => With(b, Find(b, "avih") + 8 + 24, 4) },
        { "one-track", "not 8- or 16-bit PCM", b => With16(b, Find(b, "auds") + 64, 0x55) },
        { "one-track", "outside 1..4096", b => With(b, Find(b, "strf") + 8 + 4, 100_000) },
        { "one-track", "frame rate", b => With(b, Find(b, "strh") + 8 + 20, 0) },
        { "one-track", "not Motion-JPEG", b => Replace(Replace(b, "MJPG", "H264"), "mjpg", "h264") },
        { "no-index", "more than its parent holds", b => With(b, FirstFrameHeader(b) + 4, 0x7FFF_0000) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_files_are_refused_with_the_reason(string fixture, string reason, Func<byte[], byte[]> damage)
    {
        var e = Assert.Throws<InvalidDataException>(() => AviFile.Parse(damage(Fixture(fixture))));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_frame_that_does_not_decode_is_refused_with_its_number()
    {
        var bytes = Fixture("one-track");
        var file = AviFile.Parse(bytes);
        // Done after parsing, so the container is still valid and only the picture data of frame
        // 3, counted from 0, is broken.
        bytes.AsSpan(file.Frames[3].Offset, 64).Fill(0x5A);

        var e = Assert.Throws<InvalidDataException>(() => FrameDecoder.Decode(file, 3, new byte[64 * 48 * 4]));

        Assert.Contains("frame 3 does not decode", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives the first match anywhere in the file, or -1. In a file with several streams, "strh"
    /// and "strf" therefore mean those of the first one.
    /// </summary>
    internal static int Find(byte[] b, string fourcc) => b.AsSpan().IndexOf(Encoding.ASCII.GetBytes(fourcc));

    /// <summary>
    /// The first chunk header follows directly after the four letters of "movi".
    /// </summary>
    internal static int FirstFrameHeader(byte[] b) => Find(b, "movi") + 4;

    /// <summary>
    /// Writes into the given array and returns that same array, so calls can be nested in an
    /// expression. AVI numbers are little-endian.
    /// </summary>
    internal static byte[] With(byte[] b, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>
    /// The format tag is only 16 bits wide; a 32-bit write would also overwrite the channel count
    /// behind it.
    /// </summary>
    private static byte[] With16(byte[] b, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
        return b;
    }

    private static byte[] Replace(byte[] b, string from, string to)
    {
        // Searches from the start again until nothing is found. Both texts need the same length,
        // and the new one must not contain the old one, or the loop would not end.
        for (int at; (at = Find(b, from)) >= 0;)
        {
            Encoding.ASCII.GetBytes(to).CopyTo(b, at);
        }

        return b;
    }

    private static int Crossings(ReadOnlySpan<short> samples)
    {
        var n = 0;
        for (var i = 1; i < Math.Min(samples.Length, 22050); i++)
        {
            // Counts a step from below zero to zero or above, so -3, 0, 5 is one crossing and not
            // two.
            n += samples[i - 1] < 0 && samples[i] >= 0 ? 1 : 0;
        }

        return n;
    }
}
