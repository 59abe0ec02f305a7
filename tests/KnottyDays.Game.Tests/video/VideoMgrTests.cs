/*
 * Plays short AVI fixtures through VideoMgr in a headless engine and checks skipping, audio
 * tracks, closing and errors. Manager builds the object tree the video manager needs, and Level
 * builds a flowchart block whose last command logs a word once the block gets past the video.
 * Tests start the block or call the manager directly, step the host frame by frame, then read the
 * log and the player's state. The host and its toasts belong to the test instance, and a clip's
 * end is noticed only while the host is stepped.
 */
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.UI;
using KnottyDays.Platform.Video;

namespace KnottyDays.Game.Tests.video;

public sealed class VideoMgrTests : IDisposable
{
    /// <summary>
    /// Handed to the host's Android add-on, so the failing-clip test can read the message the
    /// player would see.
    /// </summary>
    private readonly Toasts _toasts = new();
    /// <summary>
    /// Not readonly, because the language test swaps in a host of its own.
    /// </summary>
    private HeadlessHost _host;

    public VideoMgrTests()
    {
        _host = Host("en");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Records that the block got past the video.</summary>
    private sealed class Mark : Command
    {
        /// <summary>
        /// The block creates the command itself, so the log and label are filled in afterwards.
        /// </summary>
        public List<string>? Log;
        public string Label = "";

        public override void Execute()
        {
            Log?.Add(Label);
            // Hands control back to the block; without it the block would stay on this command.
            Continue();
        }
    }

    private HeadlessHost Host(string language) => new(new GameHostOptions
    {
        Language = language,
        AddOns = [new AndroidDesktopAddOn(_toasts)],
        SceneAssemblies = [typeof(GameFacade).Assembly],
    });

    /// <summary>
    /// The clip takes the fixture's file name without its extension, and that name is what the
    /// manager records and the summaries show.
    /// </summary>
    private static VideoClip Clip(string name) =>
        new(name, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "video", "Fixtures", name + ".avi")));

    /// <summary>
    /// The whole tree is built inside one construction scope, so the manager's three references are
    /// set before the scope closes. The video player shares its object with the picture it draws
    /// to, and the StopPlayVideo test fetches the picture from there.
    /// </summary>
    private static VideoMgr Manager()
    {
        using (SceneObject.BeginConstruction())
        {
            var root = new SceneObject("VideoMgr");
            root.AddComponent<Animator>();
            var picture = SceneObject.Create("VideoPlayer", root.Transform);
            picture.AddComponent<RawImage>();
            var bg = SceneObject.Create("Bg", root.Transform).AddComponent<RawImage>();
            var skip = SceneObject.Create("Skip_Bt", root.Transform).AddComponent<Button>();
            var mgr = root.AddComponent<VideoMgr>();
            mgr.VideoPlayer = picture.AddComponent<VideoPlayer>();
            mgr.Bg = bg;
            mgr.mSkip_Bt = skip;
            return mgr;
        }
    }

    /// <summary>A level block: [SkipVideoCommand, CtrlPlayVideo (waiting), Mark "after"].</summary>
    private static (Flowchart Flow, CtrlPlayVideo Play, List<string> Log) Level(VideoClip clip)
    {
        var flow = new SceneObject("Level").AddComponent<Flowchart>();
        var block = flow.AddBlock("Main");
        // The order matters: the skip command at index 0 jumps over the video at index 1 to the
        // mark at index 2.
        block.AddCommand<SkipVideoCommand>();
        var play = block.AddCommand<CtrlPlayVideo>();
        play.videoClip = clip;
        var log = new List<string>();
        var mark = block.AddCommand<Mark>();
        mark.Log = log;
        mark.Label = "after";
        return (flow, play, log);
    }

    /// <summary>
    /// Returns the number of frames stepped until the condition held. If it never holds, the result
    /// is limit + 1, so 301 by default, because the counter also rises on the check that ends the
    /// loop.
    /// </summary>
    private int StepUntil(Func<bool> done, int limit = 300)
    {
        var frames = 0;
        while (!done() && frames++ < limit)
        {
            _host.Step();
        }

        return frames;
    }

    [Fact]
    public void A_clip_seen_before_in_this_run_offers_the_skip_button_and_a_tap_resumes_the_block_on_the_next_frame()
    {
        var mgr = Manager();
        var clip = Clip("one-track");
        var (flow, _, log) = Level(clip);

        flow.ExecuteBlock("Main");
        _host.Step(2);
        Assert.True(mgr.VideoPlayer!.IsPlaying);
        // The first showing of a clip offers no skip button.
        Assert.False(mgr.mSkip_Bt!.SceneObject.ActiveSelf);
        // The two frames stepped above are not in this count.
        var frames = StepUntil(() => log.Count > 0);
        Assert.InRange(frames, 55, 62); // one second of clip

        flow.ExecuteBlock("Main");
        _host.Step(3);
        Assert.True(mgr.mSkip_Bt.SceneObject.ActiveSelf);
        // Still one entry: the second run is waiting at the video, so the tap below is what lets
        // it go on.
        Assert.Single(log);
        // The tap does not run the next command itself; the block moves on during the step that
        // follows.
        mgr.mSkip_Bt.OnClick.Invoke();
        _host.Step();

        Assert.Equal(["after", "after"], log);
        Assert.False(mgr.mSkip_Bt.SceneObject.ActiveSelf);
        Assert.False(mgr.IsPlayComplete);
        // Played twice but recorded once.
        Assert.Equal(["one-track"], mgr.VideoClipNames);
    }

    /// <summary>
    /// With two tracks, both Chinese variants hear track 0 and the other languages, French
    /// included, hear track 1. A clip with one track plays track 0 in any language, since muting it
    /// would leave silence. The last value is the index of the track that should be heard.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", "two-tracks", false, true, 0)]
    [InlineData("zh-Hant", "two-tracks", false, true, 0)]
    [InlineData("en", "two-tracks", true, false, 1)]
    [InlineData("fr", "two-tracks", true, false, 1)]
    [InlineData("en", "one-track", false, true, 0)]
    [InlineData("zh-Hant", "one-track", false, true, 0)]
    public void The_track_follows_the_language_and_plays_at_the_volume(string language, string clip, bool mute0, bool mute1, int used)
    {
        // The constructor's host is English. It is replaced before Manager runs, so that the
        // manager is created in the engine with the wanted language.
        _host.Dispose();
        _host = Host(language);
        var mgr = Manager();

        mgr.PlayVideo(Clip(clip), needFadeIn: true);
        _host.Step();
        var player = mgr.VideoPlayer!;

        Assert.Equal((mute0, mute1), (player.GetDirectAudioMute(0), player.GetDirectAudioMute(1)));
        Assert.Equal(1f, player.GetDirectAudioVolume(used));
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void After_a_restart_the_first_SkipVideoCommand_jumps_over_the_video_and_the_next_one_does_not()
    {
        var mgr = Manager();
        var (flow, _, log) = Level(Clip("one-frame"));
        // Arms a skip that works once: the first run of the block uses it up, which the cleared
        // flag below confirms.
        mgr.SkipVideoCommand();

        flow.ExecuteBlock("Main");
        _host.Step();
        Assert.Equal(["after"], log);
        // No clip was ever set, so the play command was jumped over and not merely cut short.
        Assert.Null(mgr.VideoPlayer!.Clip);
        Assert.False(mgr.IsSkipVideoCommand);

        flow.ExecuteBlock("Main");
        _host.Step();
        // The second run stops at the video, so no further mark is logged.
        Assert.Single(log);
        Assert.NotNull(mgr.VideoPlayer.Clip);
        Assert.Equal("跳到索引 ： 2", flow.FindBlock("Main")!.CommandList[0].GetSummary());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void StopPlayVideo_closes_the_video_or_rewinds_and_pauses_it_in_place(bool needFadeOut, bool needCloseViedeo)
    {
        var mgr = Manager();
        var clip = Clip("one-track");
        mgr.PlayVideo(clip, needFadeIn: false);
        // Plays for a while first, so that the time of 0 expected after a stop in place is a real
        // rewind.
        _host.Step(20);
        var player = mgr.VideoPlayer!;
        var picture = player.GetComponent<RawImage>()!;

        mgr.StopPlayVideo(needFadeOut, needCloseViedeo);
        _host.Step();

        Assert.False(player.IsPlaying);
        Assert.False(mgr.IsPlayComplete);
        // Closing drops the clip. With a fade the picture is still opaque one frame later and the
        // animator is running; without one it is transparent at once and the animator is off.
        // Stopping in place keeps the clip and the picture, whatever the fade flag says.
        if (needCloseViedeo)
        {
            Assert.Null(player.Clip);
            Assert.Equal(needFadeOut ? 1f : 0f, picture.Color.a);
            Assert.Equal(needFadeOut, mgr.GetComponent<Animator>()!.Enabled);
        }
        else
        {
            Assert.Same(clip, player.Clip);
            Assert.Equal(0, player.Time);
            Assert.Equal(1f, picture.Color.a);
        }
    }

    [Fact]
    public void A_clip_still_set_after_a_faded_close_plays_again_at_once()
    {
        var mgr = Manager();
        var clip = Clip("one-frame");
        var (flow, play, log) = Level(clip);
        play.needFadeOut = true;
        flow.ExecuteBlock("Main");
        StepUntil(() => log.Count > 0);
        // The block has already gone on, yet after this faded close the player still holds the
        // clip, which is the state the next call starts from.
        Assert.Same(clip, mgr.VideoPlayer!.Clip);

        // No frame is stepped between this call and the check, so playback has to start within the
        // call.
        mgr.PlayVideo(clip, needFadeIn: true);

        Assert.True(mgr.VideoPlayer.IsPlaying); // no preparation to wait for
    }

    [Fact]
    public void A_clip_that_fails_shows_the_error_and_then_counts_as_ended_so_the_block_goes_on()
    {
        var mgr = Manager();
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "video", "Fixtures", "one-track.avi"));
        // The first four bytes of an AVI file spell RIFF; changing the first makes the header
        // unreadable while the rest stays intact.
        bytes[0] = (byte)'X';
        var (flow, _, log) = Level(new VideoClip("broken", bytes));
        using var capture = Log.Capture();

        flow.ExecuteBlock("Main");
        _host.Step(3);

        // A clip that cannot play must not leave the block waiting forever, so the error counts as
        // the end and the mark is reached within three frames.
        Assert.Equal(["after"], log);
        Assert.True(_toasts.TryGetVisible(out var toast, out _));
        Assert.Equal("VideoPlayer Error : msg=broken: not an AVI file (no RIFF 'AVI ' header)", toast);
        Assert.False(mgr.IsPlayComplete);
    }

    [Fact]
    public void The_commands_say_what_they_do()
    {
        // The summaries depend only on the command's own fields, so no flowchart or video manager
        // is needed.
        var play = new SceneObject("x").AddComponent<CtrlPlayVideo>();
        Assert.Equal("No videoClip", play.GetSummary());
        play.videoClip = Clip("one-frame");
        play.waitUntilFinished = false;
        Assert.Equal("播放:one-frame Wait:False", play.GetSummary());
        Assert.Equal("停止播放视频", new SceneObject("y").AddComponent<StopPlayVideo>().GetSummary());
    }
}
