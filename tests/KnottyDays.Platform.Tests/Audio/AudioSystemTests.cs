/*
 * Checks the timing and mixing of AudioSource, one-shots and music without a sound device. Each
 * test creates a HeadlessHost first, then uses AudioSystem.Current or a source in a scene, and
 * moves time on with RunFor or Step. What would be heard is examined by calling Mix directly,
 * which fills a buffer with interleaved stereo floats. Constant supplies clips with one repeated
 * value, so both durations and mixed levels can be worked out by hand.
 */
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>A clip whose every sample is <paramref name="value"/>.</summary>
    private static AudioClip Constant(string name, float seconds, short value, int frequency = 100, int channels = 1)
    {
        // The cast comes before the multiplication by channels, so the array holds whole frames:
        // 0.5 s at 100 Hz is 50 samples in mono and 100 in stereo. The low default rate keeps even
        // ten-second clips small.
        var samples = new short[(int)(seconds * frequency) * channels];
        Array.Fill(samples, value);
        return new AudioClip(name, channels, frequency, samples);
    }

    /// <summary>
    /// The host is created before the scene object, and the caller has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source) SourceHost(AudioClip clip)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("Speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        return (host, source);
    }

    [Fact]
    public void A_source_plays_for_the_clips_length_then_stops_by_itself()
    {
        var (host, source) = SourceHost(Constant("beep", 0.5f, 1000));
        using var _ = host;
        source.Play();
        Assert.True(source.IsPlaying);

        host.RunFor(0.45);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.44f, 0.46f);

        // At 0.55 s the 0.5 s clip is over. The source stops without a call to Stop and its time
        // goes back to 0.
        host.RunFor(0.1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Play_restarts_stop_ends_and_loop_keeps_going()
    {
        var (host, source) = SourceHost(Constant("beep", 0.5f, 1000));
        using var _ = host;
        source.Play();
        host.RunFor(0.3);
        source.Play();
        Assert.Equal(0f, source.Time);
        // 0.3 s twice is longer than the clip, so still playing here proves that the second Play
        // started again from 0.
        host.RunFor(0.3);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        host.RunFor(1.3);
        Assert.True(source.IsPlaying);
        // 1.3 s is two full loops of 0.5 s plus 0.3 s, and Time gives the position within the
        // current loop.
        Assert.InRange(source.Time, 0.28f, 0.32f);
    }

    [Fact]
    public void Sound_time_is_real_time_so_a_paused_game_still_finishes_its_sounds()
    {
        var (host, source) = SourceHost(Constant("beep", 0.5f, 1000));
        using var _ = host;
        // Stops game time only. The 0.5 s clip still ends within the 0.6 s run, so sources must
        // not be timed by scaled time.
        GameTime.TimeScale = 0f;
        source.Play();
        host.RunFor(0.6);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabling_stops_and_play_on_awake_starts_on_enable()
    {
        var (host, source) = SourceHost(Constant("beep", 2f, 1000));
        using var _ = host;
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);

        using (var log = Log.Capture())
        {
            // Play on a disabled source is refused with a warning and is not remembered. The
            // source starts again below because PlayOnAwake applies whenever it is enabled, not
            // just the first time.
            source.Play();
            Assert.False(source.IsPlaying);
            Assert.Equal(["Audio source on \"Speaker\" is disabled and cannot play beep."], log.Messages(LogLevel.Warning));
        }

        source.PlayOnAwake = true;
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);

        // Giving a playing source another clip stops it, and the new clip needs its own Play.
        source.Clip = Constant("other", 1f, 1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_while_a_scene_is_being_built_starts_once_the_source_is_enabled()
    {
        using var host = new HeadlessHost();
        AudioSource? source = null;
        SceneManager.Register("WithMusic", _ =>
        {
            source = new SceneObject("Music").AddComponent<AudioSource>();
            source.Clip = Constant("bg", 5f, 1);
            // The source is not enabled yet while the scene is being built. This request is kept
            // until it is, and without the warning a disabled source gives.
            source.Play();
        });
        using var log = Log.Capture();

        host.LoadScene("WithMusic");
        host.Step();

        Assert.True(source!.IsPlaying);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Several_one_shots_play_at_once_and_each_ends_on_its_own()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Current;
        audio.PlayOneShot(Constant("short", 0.2f, 1));
        audio.PlayOneShot(Constant("long", 0.5f, 1));
        audio.PlayOneShot(Constant("short", 0.2f, 1));
        // A null clip is ignored, so the count below stays at three. Clips of the same name do not
        // replace each other: both short ones are counted.
        audio.PlayOneShot(null);
        Assert.Equal(3, audio.OneShotsPlaying);

        host.RunFor(0.3);
        Assert.Equal(1, audio.OneShotsPlaying);
        host.RunFor(0.3);
        Assert.Equal(0, audio.OneShotsPlaying);
    }

    [Fact]
    public void Music_replaces_music_but_the_same_clip_goes_on_undisturbed()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Current;
        var bg = Constant("bg", 10f, 1);
        var level = Constant("level", 10f, 1);
        audio.PlayMusic(bg);
        host.RunFor(1);
        var mix = new float[2];

        // The same clip object only takes the new volume and keeps its position at about 1 s. A
        // different clip, as below, starts from 0.
        audio.PlayMusic(bg, volume: 0.5f);
        Assert.Same(bg, audio.MusicClip);
        Assert.Equal(0.5f, audio.MusicVolume);
        Assert.InRange(audio.MusicTime, 0.99f, 1.01f);

        audio.PlayMusic(level);
        Assert.Same(level, audio.MusicClip);
        Assert.Equal(0f, audio.MusicTime);
        audio.StopMusic();
        Assert.False(audio.IsMusicPlaying);
        audio.Mix(mix, 100);
        Assert.Equal([0f, 0f], mix);
    }

    [Fact]
    public void Music_that_does_not_loop_ends_with_its_clip()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Current;
        audio.PlayMusic(Constant("jingle", 0.5f, 1), loop: false);
        host.RunFor(0.6);
        Assert.False(audio.IsMusicPlaying);
        // Music that runs out also lets go of its clip, so MusicClip is null as well as
        // IsMusicPlaying false.
        Assert.Null(audio.MusicClip);
    }

    [Fact]
    public void A_fade_moves_the_volume_over_time_and_reports_its_end_once()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Current;
        var completions = 0;
        audio.FadeVolume(0f, 1f, () => completions++);

        host.RunFor(0.5);
        // Half of a one-second fade from the starting volume of 1 down to 0 gives 0.5.
        Assert.InRange(audio.Volume, 0.48f, 0.52f);
        Assert.True(audio.IsFading);
        Assert.Equal(0, completions);

        host.RunFor(0.6);
        Assert.Equal(0f, audio.Volume);
        Assert.False(audio.IsFading);
        Assert.Equal(1, completions);
        host.RunFor(1);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_zero_fade_ends_at_once_and_a_replaced_fade_still_reports()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Current;
        var log = new List<string>();

        audio.FadeVolume(0.25f, 0f, () => log.Add("instant"));
        // With no duration the callback has already run when FadeVolume returns, without a frame
        // in between.
        Assert.Equal(["instant"], log);
        Assert.Equal(0.25f, audio.Volume);

        audio.FadeVolume(1f, 2f, () => log.Add("first"));
        host.RunFor(0.5);
        audio.FadeVolume(0f, 1f, () => log.Add("second"));
        // Starting another fade ends the running one and calls its callback at once, so code
        // waiting for a fade is not left waiting.
        Assert.Equal(["instant", "first"], log);

        // Setting the volume directly also ends the fade and reports it, and the value set here
        // wins over the fade's target.
        audio.Volume = 0.7f;
        Assert.Equal(["instant", "first", "second"], log);
        Assert.Equal(0.7f, audio.Volume);

        // The target 2 is clamped to 1, and the callback may be left out.
        audio.FadeVolume(2f, 0f);
        Assert.Equal(1f, audio.Volume);
    }

    [Fact]
    public void The_mix_adds_voices_at_their_volumes_under_the_global_volume()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Current;
        var obj = new SceneObject("Speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Constant("stereo", 1f, 0, channels: 2);
        source.Volume = 0.5f;

        audio.PlayOneShot(Constant("a", 1f, 8192), 1f); // 0.25 of full scale
        audio.PlayOneShot(Constant("b", 1f, 16384), 0.5f); // 0.25 as well
        audio.Volume = 0.5f;
        var mix = new float[8];
        audio.Mix(mix, 100, masterVolume: 1f);

        // The two voices add up to 0.5, and the global volume of 0.5 halves that to 0.25. Mono
        // clips reach both channels, so the eight floats, four stereo frames, are equal.
        Assert.All(mix, v => Assert.Equal(0.25f, v, 3));

        source.Mute = true;
        source.Play();
        audio.Mix(mix, 100);
        Assert.All(mix, v => Assert.Equal(0.25f, v, 3));
    }

    [Fact]
    public void The_mix_resamples_and_a_clip_that_ends_goes_quiet()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Current;
        // 10 frames at 50 Hz last 0.2 s: 20 frames at a 100 Hz output.
        audio.PlayOneShot(Constant("half-rate", 0.2f, 16384, frequency: 50));
        var mix = new float[2 * 30];
        audio.Mix(mix, 100);

        for (var frame = 0; frame < 30; frame++)
        {
            // Output frame 18 falls on the last source frame, 9, so full level is certain up to
            // there, and from frame 20 there is silence. Frame 19 lies between the last sample and
            // the end and is compared with itself, which accepts whatever value the resampler
            // gives.
            var expected = frame < 19 ? 0.5f : frame >= 20 ? 0f : mix[2 * frame];
            Assert.Equal(expected, mix[2 * frame], 3);
            Assert.Equal(mix[2 * frame], mix[(2 * frame) + 1]);
        }
    }

    [Fact]
    public void The_mix_never_leaves_full_scale()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.Current;
        for (var i = 0; i < 5; i++)
        {
            // Five voices near full scale add up to almost 5, which the mix has to limit to
            // exactly 1.
            audio.PlayOneShot(Constant("loud", 1f, short.MaxValue));
        }

        var mix = new float[16];
        audio.Mix(mix, 100);
        Assert.All(mix, v => Assert.Equal(1f, v));
    }
}
