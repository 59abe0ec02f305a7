using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Tests.Audio;

/// <summary>
/// Streamed music against the same clip decoded whole: the same mix, loop point included, sample for
/// sample; a fade over streamed music ends as usual; and with no sound device nothing is decoded.
/// </summary>
public sealed class StreamedMusicTests
{
    private static readonly byte[] s_tone = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));

    private static AudioClip Tone(bool streamed)
    {
        var clip = OggDecoder.Decode("tone", s_tone, streamed ? 0 : double.MaxValue);
        Assert.Equal(streamed, clip.IsStreamed);
        if (!streamed)
        {
            _ = clip.Samples; // the reference mix: decoded to its end before it is played
        }

        return clip;
    }

    [Theory]
    [InlineData(true, 1.0)]    // the clip's own rate: every output frame is one clip frame
    [InlineData(true, 0.73)]   // resampled: output frames fall between clip frames, across the loop point too
    [InlineData(false, 1.0)]   // played to its end once, then silence
    public void Streamed_music_mixes_like_the_decoded_clip_through_several_loops(bool loop, double rateFactor)
    {
        using var host = new HeadlessHost();
        var decoded = Tone(streamed: false);
        var streamed = Tone(streamed: true);
        var rate = (int)(decoded.Frequency * rateFactor);
        var expected = Mixes(decoded, loop, rate, decoded.Frames * 3);
        var actual = Mixes(streamed, loop, rate, decoded.Frames * 3);
        // Equal but for rounding (the decoded clip's position wraps at the loop point, the stream's runs on); a gap would be whole samples off.
        var first = Enumerable.Range(0, expected.Length).FirstOrDefault(i => MathF.Abs(expected[i] - actual[i]) > 1e-5f, -1);
        Assert.True(first < 0, $"the mixes part at output sample {first} (clip of {decoded.Frames} frames): {(first < 0 ? 0 : expected[first])} against {(first < 0 ? 0 : actual[first])}");
        Assert.Contains(actual, s => s != 0f);
    }

    /// <summary>The stereo mix of a clip played as music, pulled in device-sized blocks; waits for a stream's decoding before each block.</summary>
    private static float[] Mixes(AudioClip clip, bool loop, int rate, int frames)
    {
        var audio = new AudioSystemProbe(clip, loop);
        var output = new float[frames * 2];
        const int Block = 441;
        for (var at = 0; at < frames; at += Block)
        {
            audio.WaitForDecoding(Block * clip.Frequency / (double)rate);
            audio.System.Mix(output.AsSpan(2 * at, 2 * Math.Min(Block, frames - at)), rate);
        }

        audio.System.StopMusic();
        return output;
    }

    /// <summary>A sound read from its file decodes on a worker: played at once, it waits at the decoder's front and loses nothing.</summary>
    [Fact]
    public void A_clip_still_decoding_is_mixed_up_to_the_decoder_s_front_and_loses_none_of_its_samples()
    {
        using var host = new HeadlessHost();
        var samples = new short[400];
        var decoded = new TaskCompletionSource();
        var clip = AudioClip.Decoding("ramp", 1, 100, samples, decoded.Task);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = i < 100 ? (short)(1000 + i) : (short)0;
        }

        clip.SetFramesReady(100);
        var audio = AudioSystem.Current;
        audio.PlayMusic(clip, false);
        var output = new float[2 * 800];
        audio.Mix(output.AsSpan(0, 2 * 200), 100);
        Assert.Equal(0f, output[2 * 150]); // nothing past the front

        for (var i = 100; i < samples.Length; i++)
        {
            samples[i] = (short)(1000 + i);
        }

        decoded.SetResult();
        audio.Mix(output.AsSpan(2 * 200, 2 * 600), 100);
        var heard = output.Where((v, i) => i % 2 == 0 && v != 0f).ToList();
        Assert.Equal(400, heard.Count);
        Assert.True(heard.Zip(heard.Skip(1)).All(p => p.Second > p.First), "every sample once, in order");
    }

    private sealed class AudioSystemProbe
    {
        public AudioSystemProbe(AudioClip clip, bool loop)
        {
            System = AudioSystem.Current;
            System.PlayMusic(clip, loop);
        }

        public AudioSystem System { get; }

        /// <summary>Until the stream (if any) has decoded the frames the next block reads (or the clip's end).</summary>
        public void WaitForDecoding(double frames)
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (System.MusicStream is { } stream && !stream.Ended && stream.Written < System.MusicStreamFrame + frames + 2)
            {
                Assert.True(DateTime.UtcNow < deadline, "the stream stopped decoding");
                Thread.Sleep(1);
            }

            if (System.MusicStream is null && System.MusicClip is { IsStreamed: true })
            {
                // The first block starts the stream: let it come out as silence would not match, so prime it.
                System.Mix(new float[0], 44100);
                WaitForDecoding(frames);
            }
        }
    }

    [Fact]
    public void A_fade_over_streamed_music_completes_and_nothing_is_decoded_without_a_sound_device()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Current;
        audio.PlayMusic(Tone(streamed: true));
        var ended = false;
        audio.FadeVolume(0f, 0.5f, () => ended = true);
        host.RunFor(0.6);

        Assert.True(ended);
        Assert.Equal(0f, audio.Volume);
        Assert.True(audio.IsMusicPlaying);
        Assert.Null(audio.MusicStream);
    }
}
