/*
 * Checks window placement, shortcut keys, the pausable clock and the pause on lost focus. The
 * simpler tests call the desktop classes directly with made-up values. The others run the whole
 * game without a window through the nested Game class, which moves a manual clock and renders
 * frame by frame, so a minute of play depends on frame counts and not on real time. Such a test
 * first builds a Game, which returns once the level is loaded, then presses keys, steps enough
 * frames for the effect to finish, and reads state through the game's static instances.
 */
using KnottyDays.Game;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Desktop.Tests;

/// <summary>What a desktop player expects beyond the phone game: where the window opens, the keys, the pause in the background.</summary>
public sealed class DesktopConventionsTests : IDisposable
{
    /// <summary>
    /// Two screens side by side: the first covers x from 0 up to 1920, the second from 1920 up to
    /// 3200. The expected positions below are worked out from these numbers.
    /// </summary>
    private static readonly MonitorArea[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
    /// <summary>
    /// Just a path at this point; nothing creates the folder here. The Guid keeps test instances
    /// from sharing saved progress or settings.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "knotty-desk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never write data leave no folder, and deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and so is swallowed here.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Centred positions are half the space left over on the first screen: 540x960 gives x = (1920
    /// - 540) / 2 = 690 and y = (1080 - 960) / 2 = 60. In the same way 700x900 gives 610, 90 and
    /// 800x600 gives 560, 240.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> Placements => new()
    {
        // case, width, height, x, y, fullscreen
        { "first start: the default size, centred", 540, 960, 690, 60, false },
        { "remembered and on a screen", 700, 900, 2000, 50, false },
        { "remembered on a screen unplugged since: centred on the first", 700, 900, 610, 90, false },
        { "remembered with only a sliver on screen: centred", 700, 900, 610, 90, false },
        { "remembered fullscreen", 700, 900, 2000, 50, true },
        { "command-line size wins and is centred", 800, 600, 560, 240, false },
        { "command-line fullscreen wins over a remembered window", 700, 900, 2000, 50, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_window_opens_where_it_was_unless_that_is_off_every_screen_or_the_command_line_says_otherwise(string @case, int w, int h, int x, int y, bool fullscreen)
    {
        // The case name selects the saved state, so a renamed case must be renamed here too or it
        // falls through to null, meaning nothing remembered. Position 2000 lies on the second
        // screen and 5000 is past its right edge at 3200. With x = -680 a 700 wide window shows a
        // strip of just 20 pixels.
        WindowState? saved = @case switch
        {
            "remembered and on a screen" => new WindowState(700, 900, 2000, 50, false),
            "remembered on a screen unplugged since: centred on the first" => new WindowState(700, 900, 5000, 50, false),
            "remembered with only a sliver on screen: centred" => new WindowState(700, 900, -680, 50, false),
            "remembered fullscreen" => new WindowState(700, 900, 2000, 50, true),
            "command-line size wins and is centred" => new WindowState(700, 900, 2000, 50, true),
            "command-line fullscreen wins over a remembered window" => new WindowState(700, 900, 2000, 50, false),
            _ => null,
        };
        (int, int)? size = @case.StartsWith("command-line size", StringComparison.Ordinal) ? (800, 600) : null;
        // Size and fullscreen are also derived from the start of the case name. A command-line
        // size drops the remembered fullscreen as well as the position, while command-line
        // fullscreen keeps the remembered rectangle.
        var full = @case.StartsWith("command-line fullscreen", StringComparison.Ordinal);

        Assert.Equal(new WindowState(w, h, x, y, fullscreen), WindowPlacement.Choose(saved, size, full, (540, 960), TwoScreens));
    }

    [Fact]
    public void The_window_state_goes_through_the_settings_file_and_nonsense_is_ignored()
    {
        var data = new PersistentData(_data);
        var settings = new SettingsStore(data);
        Assert.Null(WindowPlacement.Load(settings));
        // The negative x must survive the round trip, since a screen to the left of the main one
        // has negative coordinates.
        WindowPlacement.Save(settings, new WindowState(700, 900, -1200, 30, true));
        Assert.True(settings.Save());

        // A second store over the same data can know the values only from what was saved, which
        // shows that they went through the file and not just through memory.
        Assert.Equal(new WindowState(700, 900, -1200, 30, true), WindowPlacement.Load(new SettingsStore(data)));

        // Changing the width alone is enough to have the whole remembered state dropped; the other
        // values are still valid.
        settings.SetInt(WindowPlacement.WidthKey, 5); // hand-edited to something no window can be
        Assert.Null(WindowPlacement.Load(settings));
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void F11_and_Alt_Enter_toggle_fullscreen(bool f11, bool enter, bool alt, bool toggles) =>
        Assert.Equal(toggles, WindowControl.IsToggle(f11, enter, alt));

    [Fact]
    public void A_paused_clock_stands_still_and_goes_on_from_where_it_stopped()
    {
        var inner = new ManualClock();
        var clock = new PausableClock(inner);
        inner.Advance(2);
        // The inner clock goes on to 52 while paused and the outer one stays at 2. After Resume
        // one more second gives 3, so the 50 seconds away are left out for good instead of being
        // caught up.
        clock.Pause();
        inner.Advance(50);
        Assert.Equal(2, clock.Now, 6);
        clock.Resume();
        inner.Advance(1);
        Assert.Equal(3, clock.Now, 6);
    }

    /// <summary>The game as the desktop runs it, on a clock the test moves, starting on one day.</summary>
    private sealed class Game : IDisposable
    {
        /// <summary>
        /// Returns with the level on screen: it runs up to 600 frames (ten seconds of game time)
        /// until the level object exists, then 30 more so that the opening can settle. Manual is
        /// set by its initializer before this body runs, which is why the clock can wrap it.
        /// </summary>
        public Game(string data, int level, DesktopKeys keys)
        {
            Clock = new PausableClock(Manual);
            Input = new HeadlessInput();
            Host = new GameHost(new GameHostOptions
            {
                Clock = Clock,
                Input = Input,
                Seed = 1,
                StartScene = "Loading",
                ResourcesRoot = RepositoryFolders.Resources,
                DataFolder = data,
                SceneAssemblies = [typeof(GameFacade).Assembly, typeof(Orvo.OVEventManager).Assembly],
                AddOns = [new AndroidDesktopAddOn(), keys, new PlayOneLevel(level)],
            });
            Keys = keys;
            Frames(() => GameFacade.Instance?.LevelSystem?.CurrLevel_Go is not null, 600);
            Step(30);
        }

        /// <summary>
        /// The time source under Clock. Advancing it moves game time only while Clock is not
        /// paused.
        /// </summary>
        public ManualClock Manual { get; } = new();

        public PausableClock Clock { get; }

        public HeadlessInput Input { get; }

        public GameHost Host { get; }

        public DesktopKeys Keys { get; }

        public void Step(int frames)
        {
            // The clock moves before the frame runs, so each frame sees a step of 1/60 second.
            // Sixty frames are one second of game time.
            for (var i = 0; i < frames; i++)
            {
                Manual.Advance(1.0 / 60.0);
                Host.RunFrame();
            }
        }

        /// <summary>
        /// Steps until the condition holds, testing it before each frame, so a condition already
        /// true costs no frame. It is evaluated again for the assertion and must therefore have no
        /// side effects.
        /// </summary>
        public void Frames(Func<bool> until, int max)
        {
            for (var i = 0; i < max && !until(); i++)
            {
                Step(1);
            }

            Assert.True(until(), "the game did not get there");
        }

        /// <summary>
        /// Key down and key up get a frame each, so the game sees the press before the release. A
        /// press therefore takes two frames of game time.
        /// </summary>
        public void Press(Key key)
        {
            Input.PressKey(key);
            Step(1);
            Input.ReleaseKey(key);
            Step(1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Enter_closes_the_tutorial_M_mutes_without_touching_the_volume_setting_and_the_arrows_move_between_screens()
    {
        using var game = new Game(_data, level: 3, new DesktopKeys());
        // A tutorial on top (an author's --level run shows none by itself): Enter answers it as its button would.
        UIManager.Instance.PushPanel(UIPanelType.XinShouJiaoCheng_Panel);
        // Half a second for the panel to come up before it is asked to close; the 120 frames after
        // Enter give it two seconds to go away.
        game.Step(30);
        Assert.IsAssignableFrom<TutorialPanel>(UIManager.Instance.Stack.First());
        game.Press(Key.Enter);
        game.Step(120);
        Assert.IsNotAssignableFrom<TutorialPanel>(UIManager.Instance.Stack.First());

        // Read before muting and compared after unmuting: mute acts on the master volume, and the
        // player's stored setting has to stay as it was.
        var volume = game.Host.Settings.GetFloat("_Volume");
        game.Press(Key.M);
        Assert.True(game.Keys.Muted);
        Assert.Equal(0f, game.Host.Audio.MasterVolume);
        game.Press(Key.M);
        Assert.Equal(1f, game.Host.Audio.MasterVolume);
        Assert.Equal(volume, game.Host.Settings.GetFloat("_Volume"));

        // Day 3 opens on its middle screen: Left goes one screen left, Right back.
        var start = Camera.Main!.Transform.Position.X;
        game.Press(Key.Left);
        // The camera slides to the next screen over several frames, so a second and a half passes
        // before its position is read.
        game.Step(90);
        var left = Camera.Main!.Transform.Position.X;
        Assert.True(left < start - 1f, $"camera at {left}, was {start}");
        game.Press(Key.Right);
        game.Step(90);
        Assert.Equal(start, Camera.Main!.Transform.Position.X, 2);
    }

    /// <summary>F5 on day 3's right screen, after lifting its picture: the day starts afresh from its file, on that screen.</summary>
    [Fact]
    public void F5_reads_the_day_again_from_its_file_and_keeps_the_camera_s_screen()
    {
        using var game = new Game(_data, level: 3, new DesktopKeys());
        game.Press(Key.Right);
        game.Step(90);
        var facade = GameFacade.Instance;
        var before = facade.LevelSystem.CurrLevel_Go!;
        // Hiding the picture marks the old copy. A reload that merely reused the object would
        // leave it hidden.
        before.Transform.Find("Picture")!.SceneObject.SetActive(false);
        var camera = Camera.Main!.Transform.Position;
        var screen = facade.DataFlowchart!.GetIntegerVariable("CurrScreen");

        // No frames are stepped after the press, so the reload has to be complete within its two
        // frames and the camera must be in place without sliding there.
        game.Press(Key.F5);
        var after = facade.LevelSystem.CurrLevel_Go!;
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        Assert.Equal("Level3", after.Name);
        Assert.True(after.Transform.Find("Picture")!.SceneObject.ActiveSelf, "the new copy starts as the file says");
        Assert.Equal(camera, Camera.Main!.Transform.Position);
        Assert.Equal(screen, facade.DataFlowchart.GetIntegerVariable("CurrScreen"));
        Assert.Same(facade.TopPanel, UIManager.Instance.Stack.First());
    }

    /// <summary>A panel over the bar answers for the day under it, so F5 waits until it is closed.</summary>
    [Fact]
    public void F5_is_refused_while_a_panel_covers_the_top_bar_and_works_once_it_is_closed()
    {
        using var game = new Game(_data, level: 1, new DesktopKeys());
        var facade = GameFacade.Instance;
        var before = facade.LevelSystem.CurrLevel_Go!;
        UIManager.Instance.PushPanel(UIPanelType.TiShi_Mall_Panel);
        game.Step(2);

        // The capture covers just the refused press, so the message found in it belongs to that
        // press.
        using (var log = Platform.Diagnostics.Log.Capture())
        {
            game.Press(Key.F5);
            Assert.Same(before, facade.LevelSystem.CurrLevel_Go);
            Assert.Contains(log.Messages(Platform.Diagnostics.LogLevel.Info), m => m.StartsWith("Reload: not while TiShi_Mall_Panel is open", StringComparison.Ordinal));
        }

        UIManager.Instance.PopPanel();
        game.Step(2);
        game.Press(Key.F5);
        Assert.NotSame(before, facade.LevelSystem.CurrLevel_Go);
    }

    [Fact]
    public void In_the_background_game_time_and_a_timed_days_clock_stand_still()
    {
        using var game = new Game(_data, level: 3, new DesktopKeys());
        var pause = new FocusPause(game.Clock, AudioSystem.ForEngine(game.Host.Engine), game.Host.Settings);
        // The pause takes effect only after the window has had the focus once, so this call has to
        // come before the unfocused one.
        pause.Update(focused: true);
        var before = GameTime.Time;

        pause.Update(focused: false);
        // The frames still run and the manual clock moves 3600 / 60 = 60 seconds, but the paused
        // clock passes none of it on.
        game.Step(60 * 60); // a minute away: day 3 gives 40 seconds
        Assert.True(pause.IsPaused);
        Assert.True(AudioSystem.ForEngine(game.Host.Engine).Paused);
        Assert.Equal(before, GameTime.Time, 3);
        Assert.False(ResultShowing(), "the day was lost while the window was away");

        pause.Update(focused: true);
        Assert.False(AudioSystem.ForEngine(game.Host.Engine).Paused);
        // 45 seconds are more than the 40 the day allows, so the result panel must be up if the
        // countdown resumed.
        game.Step(60 * 45);
        Assert.True(ResultShowing(), "the day's clock did not go on");
    }

    /// <summary>
    /// Looks through the whole panel stack, so a result panel counts even when another one lies
    /// over it.
    /// </summary>
    private static bool ResultShowing() => UIManager.Instance.Stack.Any(static p => p is JieSuan_Panel);

    [Fact]
    public void The_setting_keeps_the_game_running_in_the_background_and_a_window_never_focused_runs_on()
    {
        var clock = new PausableClock(new ManualClock());
        using var host = new HeadlessHost();
        var settings = new SettingsStore();
        var pause = new FocusPause(clock, AudioSystem.ForEngine(host.Engine), settings);
        pause.Update(focused: false);
        Assert.False(pause.IsPaused); // never had the focus (a display without a window manager)

        pause.Update(focused: true);
        // Zero switches the pause off. The window has had the focus by now, so the setting alone
        // keeps the game running in the next step.
        settings.SetInt(FocusPause.SettingKey, 0);
        pause.Update(focused: false);
        Assert.False(pause.IsPaused);
    }
}
