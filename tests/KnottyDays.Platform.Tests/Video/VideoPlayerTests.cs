/*
 * Plays clips through a VideoPlayer on a headless host and checks its clock, events, pictures,
 * sound and memory use. Two kinds of time meet here: host.Step moves game time by 1/60 second,
 * while a worker thread decodes pictures and sound in real time. WaitForFrame and WaitForSound
 * bridge the two, so tests call them before they look at decoded results. The Player helper wires
 * up the events list in which the tests read what happened and in which order.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;
using KnottyDays.Platform.UI;
using KnottyDays.Platform.Video;

namespace KnottyDays.Platform.Tests.Video;

public class VideoPlayerTests
{
    [Theory]
    [InlineData("two-tracks", 1.0)]
    [InlineData("one-frame", 1 / 24.0)]
    [InlineData("no-audio", 0.5)]
    public void A_clip_plays_headless_on_game_time_to_its_end_and_holds_its_last_frame(string name, double length)
    {
        using var host = new HeadlessHost();
        var (player, image, events) = Player(Clip(name));

        player.Play();
        host.Step();
        Assert.Equal(["prepared", "started"], events);
        Assert.Same(player.Texture, image.Texture);

        var frames = 0;
        // The limit of 200 frames turns a clip that never ends into a failed assertion instead of
        // a hang.
        while (!events.Contains("end") && frames++ < 200)
        {
            host.Step();
        }

        Assert.Equal(["prepared", "started", "end"], events);
        // Allows two frames either way. The one-frame clip lasts 1/24 second, or 2.5 frames, so 1
        // to 4 frames pass.
        Assert.InRange(frames / 60.0, length - (2 / 60.0), length + (2 / 60.0));
        Assert.False(player.IsPlaying);
        Assert.Equal(length, player.Time, 3);
    }

    [Fact]
    public void The_picture_follows_the_clock_and_a_seek()
    {
        using var host = new HeadlessHost();
        var (player, _, _) = Player(Clip("one-track"));
        player.Play();
        host.Step();
        var version = player.Texture!.Version;

        host.Step(30);
        // Stops the clock first, so the frames run while waiting for the decoder do not move the
        // target.
        player.Pause();
        var shown = WaitForFrame(host, player, (int)(player.Time * 30));
        // A seek while paused has to bring up the new picture too: 0.2 seconds at 30 frames a
        // second is frame 6.
        player.Time = 0.2;
        var afterSeek = WaitForFrame(host, player, 6);

        // Half a second is frame 15, or 14 if the summed time falls just short and the cast cuts
        // it off.
        Assert.InRange(shown, 14, 15);
        Assert.Equal(6, afterSeek);
        Assert.True(player.Texture.Version > version);
        // The clock stood still while waiting; a single frame more would give about 0.217.
        Assert.InRange(player.Time, 0.2, 0.2001);
    }

    [Fact]
    public void Each_track_has_its_own_volume_and_mute_set_before_or_after_preparing()
    {
        using var host = new HeadlessHost();
        var (player, _, _) = Player(Clip("two-tracks"));
        // Set before Play, when nothing is prepared yet, so the player has to remember both
        // settings for later.
        player.SetDirectAudioVolume(0, 0f);
        player.SetDirectAudioMute(1, true);

        player.Play();
        host.Step();
        // The volume of the muted track is changed after preparing, and its mute from before must
        // survive that.
        player.SetDirectAudioVolume(1, 0.5f);
        WaitForSound(host, player);
        var sources = player.SceneObject.GetComponents<Platform.Audio.AudioSource>().ToArray();

        Assert.Equal(2, player.AudioTrackCount);
        Assert.Equal([(0f, false), (0.5f, true)], sources.Select(s => (s.Volume, s.Mute)));
        // Volume 0 and mute only silence a track; its source keeps running.
        Assert.All(sources, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void The_sound_joins_the_clock_where_the_picture_has_got_to_and_the_events_keep_their_frames()
    {
        // Preparing never waits for the worker: the clock runs on game time from the first frame,
        // and the sound, decoded meanwhile, starts at the clock's position rather than at 0.
        using var host = new HeadlessHost();
        var (player, _, events) = Player(Clip("two-tracks"));
        player.Play();
        host.Step();
        Assert.Equal(["prepared", "started"], events);

        host.Step(6);
        var before = player.Time;
        WaitForSound(host, player);
        var source = player.SceneObject.GetComponents<Platform.Audio.AudioSource>().First();

        // Between frames the sound is one frame on: the mixer's position moved at the end of the frame.
        Assert.Equal(6 / 60.0, before, 6);
        Assert.Equal(player.Time + (1 / 60.0), source.Time, 4);
        var frames = 0;
        while (!events.Contains("end") && frames++ < 200)
        {
            host.Step();
        }

        // The clip still ends at its full length after the sound has joined part of the way
        // through.
        Assert.InRange(player.Time, 1.0 - 1e-6, 1.0 + 1e-6);
    }

    [Fact]
    public void A_second_clip_of_the_same_size_reuses_the_texture_and_playing_allocates_nothing_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        var (player, image, _) = Player(Clip("one-track"));
        player.Play();
        host.Step();
        // Taken before any picture is decoded, so this is the placeholder texture, which the end
        // of the test tells apart from the real one.
        var blank = player.Texture;
        // Attaches the sound now, so that this work does not fall into the measured frames.
        WaitForSound(host, player);
        WaitForFrame(host, player, 3);
        var picture = player.Texture;

        long allocated = 0;
        for (var i = 0; i < 20; i++)
        {
            // The counter is per thread and read right around Step, so neither the worker's
            // allocations nor the test's own are counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The next clip shows nothing until its own first picture, then that picture in the same texture.
        player.Clip = Clip("one-track");
        player.Play();
        host.Step();
        // The old clip's last picture must not show under the new clip, although its texture is
        // kept for reuse.
        Assert.Same(blank, image.Texture);
        WaitForFrame(host, player, 2);

        Assert.Equal(0, allocated);
        Assert.NotSame(blank, picture);
        Assert.Equal((64, 48), (picture!.Width, picture.Height));
        Assert.Same(picture, player.Texture);
        Assert.Same(picture, image.Texture);
    }

    [Fact]
    public void A_player_standing_still_lets_its_picture_buffers_go_and_plays_on_from_its_frame()
    {
        using var host = new HeadlessHost();
        var (player, _, _) = Player(Clip("one-track"));
        player.Play();
        host.Step(10);
        player.Pause();
        var shown = WaitForFrame(host, player, (int)(player.Time * 30));
        // Makes sure there is something to let go; otherwise the zero measured below would prove
        // nothing.
        Assert.True(SpinWait.SpinUntil(() => player.BufferedBytes > 0, TimeSpan.FromSeconds(10)), "the worker decoded nothing ahead");

        host.Step(VideoPlayer.TrimAfterFrames);
        Thread.Sleep(50); // a worker that went on decoding would fill the ring again meanwhile
        host.Step();
        // Read before Play, which sets the worker decoding again.
        var trimmed = player.BufferedBytes;
        var version = player.Texture!.Version;
        player.Play();
        // Three frames past the one shown at the pause, which the player can reach only if it goes
        // on from there and decodes afresh.
        var next = WaitForFrame(host, player, shown + 3);

        Assert.Equal(0, trimmed);
        Assert.Equal(shown + 3, next);
        Assert.True(player.Texture.Version > version);
    }

    [Fact]
    public void A_bad_clip_reports_an_error_once_and_never_throws()
    {
        using var host = new HeadlessHost();
        var bytes = AviFileTests.Fixture("two-tracks");
        // Damages the offset of the first index entry. The parser's exception for it has to arrive
        // as an error event, not out of Play or Step.
        AviFileTests.With(bytes, AviFileTests.Find(bytes, "idx1") + 16, 0x7FFF_FFF0);
        var (player, _, events) = Player(new VideoClip("broken", bytes));

        player.Play();
        // Five frames, so that an error reported again on each frame would show up in the list.
        host.Step(5);

        Assert.Equal(["error: broken: index entry 0 points outside 'movi' or at the wrong chunk"], events);
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_clip_loads_as_a_resource_by_path_without_extension()
    {
        using var root = new Storage.TempFolder();
        Directory.CreateDirectory(root.File("Videos"));
        File.WriteAllBytes(root.File("Videos/intro.avi"), AviFileTests.Fixture("one-frame"));
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = root.Path });

        var clip = Resources.Load<VideoClip>("Videos/intro");

        // The name is the last part of the path, without the folder.
        Assert.Equal("intro", clip?.Name);
    }

    [Fact]
    public void A_clip_resource_reads_its_file_when_prepared_and_reports_one_gone_since()
    {
        // The cache keeps only the clip's path: its megabytes are read by the player that prepares it.
        using var root = new Storage.TempFolder();
        Directory.CreateDirectory(root.File("Videos"));
        File.WriteAllBytes(root.File("Videos/intro.avi"), AviFileTests.Fixture("one-frame"));
        File.WriteAllBytes(root.File("Videos/gone.avi"), AviFileTests.Fixture("one-frame"));
        using var host = new HeadlessHost(new GameHostOptions { ResourcesRoot = root.Path });
        var intro = Resources.Load<VideoClip>("Videos/intro")!;
        var gone = Resources.Load<VideoClip>("Videos/gone")!;
        // Swaps the file after loading. The old clip has one audio track and the new one two, so
        // the count of 2 below shows that the bytes were read at Prepare.
        File.WriteAllBytes(root.File("Videos/intro.avi"), AviFileTests.Fixture("two-tracks"));
        File.Delete(root.File("Videos/gone.avi"));

        var (player, _, events) = Player(intro);
        player.Prepare();
        host.Step(2);
        var (lost, _, lostEvents) = Player(gone);
        lost.Play();
        host.Step(2);

        Assert.True(player.IsPrepared);
        Assert.Equal(2, player.AudioTrackCount);
        // Prepare alone does not start playing, so no "started" follows.
        Assert.Equal("prepared", Assert.Single(events));
        Assert.False(lost.IsPrepared);
        Assert.StartsWith("error: gone: the file could not be read", Assert.Single(lostEvents));
    }

    private static VideoClip Clip(string name) => new(name, AviFileTests.Fixture(name));

    private static (VideoPlayer Player, RawImage Image, List<string> Events) Player(VideoClip clip)
    {
        var obj = new SceneObject("Video");
        var image = obj.AddComponent<RawImage>();
        var player = obj.AddComponent<VideoPlayer>();
        var events = new List<string>();
        // The handlers are attached before the clip is set, so no event is missed. The list stays
        // live: later frames add to the one already returned.
        player.PrepareCompleted += _ => events.Add("prepared");
        player.Started += _ => events.Add("started");
        player.EndReached += _ => events.Add("end");
        player.ErrorReceived += (_, m) => events.Add("error: " + m);
        player.Clip = clip;
        return (player, image, events);
    }

    // The worker decodes the sound: wait for it in real time without running frames (a busy machine
    // must not let the clip end first), then run the frame that attaches it.
    private static void WaitForSound(HeadlessHost host, VideoPlayer player)
    {
        Assert.True(SpinWait.SpinUntil(() => player.SoundDecoded, TimeSpan.FromSeconds(10)), "the worker did not decode the sound in 10 seconds");
        host.Step();
        // Decoded and attached are separate states: the worker brings about the first, but only a
        // frame brings about the second.
        Assert.True(player.HasSound);
    }

    // The decoder works on its own thread: give a paused player a little real time to show the frame.
    private static int WaitForFrame(HeadlessHost host, VideoPlayer player, int frame)
    {
        // Gives up after 200 tries, at least a second, and returns the frame reached, so the
        // caller has to assert it. Each try also runs a frame, which moves the clock on if the
        // player is not paused.
        for (var i = 0; i < 200 && player.Frame != frame; i++)
        {
            Thread.Sleep(5);
            host.Step();
        }

        return player.Frame;
    }
}
