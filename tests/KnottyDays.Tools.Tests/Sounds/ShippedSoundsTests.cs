/*
 * Decodes shipped sounds to float samples and checks them for clicks, loudness, clipping and, for
 * the music, a smooth loop. Each test calls Decode, which starts a headless host, loads the clip
 * by resource name and splits it into channels, then ends with AssertLoudness. Effects are
 * measured as one-shots and the music as a loop.
 */
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;
using KnottyDays.Tools.ContentBuilder;

namespace KnottyDays.Tools.Tests.Sounds;

/// <summary>
/// Loads the committed sounds through the engine, by the names game code and scenes play them,
/// and checks what players hear.
/// </summary>
public sealed class ShippedSoundsTests
{
    /// <summary>Effects the game and level scripts play by name, and the mini-game effects.</summary>
    public static TheoryData<string> Effects => new()
    {
        "anniu_duang", "Get", "win", "lose", "KaiGuiZi", "chouti", "chuanglian", "delete",
        "shoot", "burst", "explosion", "coin", "lever", "reel_spin", "reel_stop",
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_start_and_end_on_silence_at_the_common_loudness(string name)
    {
        var (channels, rate) = Decode(name);
        Assert.Equal(44100, rate);
        foreach (var channel in channels)
        {
            // Samples run from -1 to 1, so an effect may begin and end at no more than one percent
            // of full scale in each channel.
            Assert.True(Math.Abs(channel[0]) < 0.01 && Math.Abs(channel[^1]) < 0.01, $"{name} starts at {channel[0]} and ends at {channel[^1]}: a click");
        }

        AssertLoudness(name, channels, loop: false);
    }

    [Fact]
    public void Background_music_is_a_seamless_loop_of_at_least_a_minute()
    {
        var (channels, _) = Decode("bg");
        Assert.Equal(2, channels.Length);
        // At 44100 frames a second, a minute is 2,646,000 frames per channel.
        Assert.True(channels[0].Length >= 60 * 44100, $"bg lasts {channels[0].Length / 44100.0:0.0} s");
        foreach (var c in channels)
        {
            // The jump from the last sample back to the first must look like any other step of the music.
            var steps = new float[c.Length - 1];
            for (var i = 0; i < steps.Length; i++)
            {
                steps[i] = Math.Abs(c[i + 1] - c[i]);
            }

            Array.Sort(steps);
            // Sorted ascending, so about one percent of the steps are larger than this one; a
            // 2,646,000-frame channel has 2,645,999 steps and takes index 2,619,539. Using the
            // largest step instead would let a single sharp attack excuse an audible seam.
            var typical = steps[(int)(steps.Length * 0.99)];
            Assert.True(Math.Abs(c[0] - c[^1]) <= typical, $"loop seam step {Math.Abs(c[0] - c[^1])} exceeds the 99th percentile step {typical}");
        }

        AssertLoudness("bg", channels, loop: true);
    }

    /// <summary>
    /// Allows 2 dB either side of the shared target, and keeps the peak below 0.99 so that no
    /// sample sits at full scale.
    /// </summary>
    private static void AssertLoudness(string name, float[][] channels, bool loop)
    {
        var loudness = Loudness.Measure(channels, loop);
        Assert.True(Math.Abs(loudness - Loudness.TargetDb) <= 2, $"{name} measures {loudness:0.0} dB, the common loudness is {Loudness.TargetDb} dB");
        Assert.True(Loudness.Peak(channels) < 0.99, $"{name} clips");
    }

    private static (float[][] Channels, int Rate) Decode(string name)
    {
        // The clip is loaded and its samples are copied into new arrays while the host is alive,
        // so callers can use the result after it is disposed.
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = RepositoryFolders.Resources });
        var clip = Resources.Load<AudioClip>($"Audios/{name}");
        Assert.True(clip != null, $"Audios/{name} does not resolve");
        var channels = new float[clip.Channels][];
        var samples = clip.Samples;
        for (var c = 0; c < channels.Length; c++)
        {
            channels[c] = new float[clip.Frames];
            for (var i = 0; i < clip.Frames; i++)
            {
                // Samples are interleaved by frame: in stereo, frame 3 of channel 1 is at 3 * 2 +
                // 1 = 7. Dividing by 32768 maps the 16-bit range to -1 up to just under 1.
                channels[c][i] = samples[(i * clip.Channels) + c] / 32768f;
            }
        }

        return (channels, clip.Frequency);
    }
}
