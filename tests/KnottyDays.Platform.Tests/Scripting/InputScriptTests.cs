/*
 * Covers input scripts from text to effect: InputScript.Parse turns lines into steps, and
 * InputScriptPlayer plays them on a headless host. Parsing tests look at the steps or at the
 * exception with its file and line. Playing tests load the sample scene and judge by the clicks of
 * its button, by frame counts or by the player's error. InputScriptPlayer.Run plays a script to
 * its end; tests that must look at single frames drive the player themselves, calling BeforeFrame,
 * then the host's Step, then AfterFrame, until IsFinished.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Scripting;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Tests.Scripting;

public sealed class InputScriptTests
{
    /// <summary>Records the drag events it receives, in screen pixels (origin bottom left).</summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// The frame number is kept with each event so that a test can measure how long a drag
        /// took.
        /// </summary>
        public List<(string What, Vector2 At, int Frame)> Events { get; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Events.Add(("begin", eventData.Position, GameTime.FrameCount));

        public void OnDrag(PointerEventData eventData) => Events.Add(("drag", eventData.Position, GameTime.FrameCount));

        public void OnEndDrag(PointerEventData eventData) => Events.Add(("end", eventData.Position, GameTime.FrameCount));
    }

    /// <summary>
    /// Starts in the sample scene with a fixed seed. The tests rely on its objects Button, which
    /// counts its clicks, and Sun. The caller disposes the host.
    /// </summary>
    private static HeadlessHost SampleHost() => new(new GameHostOptions { Seed = 1, SceneSources = [SampleScene.Source], StartScene = SampleScene.Name });

    [Fact]
    public void A_script_reads_every_step_and_ignores_comments()
    {
        // Covers each form once: points and names, a comment after a step, and a step word in
        // capitals with a key name in small letters.
        var script = InputScript.Parse("""
            # a comment line

            wait 0.5          # trailing comment
            tap 10 20.5
            tap @Button
            drag 1 2 3 4 0.25
            drag @Key @Door 1
            KEY escape
            screenshot shots/a.png
            quit
            """);

        Assert.Equal(
            [InputScriptStepKind.Wait, InputScriptStepKind.Tap, InputScriptStepKind.Tap, InputScriptStepKind.Drag, InputScriptStepKind.Drag, InputScriptStepKind.Key, InputScriptStepKind.Screenshot, InputScriptStepKind.Quit],
            script.Steps.Select(s => s.Kind));
        Assert.Equal([3, 4, 5, 6, 7, 8, 9, 10], script.Steps.Select(s => s.Line));
        Assert.Equal(0.5, script.Steps[0].Seconds);
        Assert.Equal(InputScriptPoint.At(10, 20.5f), script.Steps[1].From);
        // The @ only marks a name and is not part of it.
        Assert.Equal("Button", script.Steps[2].From.ObjectName);
        Assert.Equal((InputScriptPoint.At(1, 2), InputScriptPoint.At(3, 4), 0.25), (script.Steps[3].From, script.Steps[3].To, script.Steps[3].Seconds));
        Assert.Equal(("Key", "Door"), (script.Steps[4].From.ObjectName, script.Steps[4].To.ObjectName));
        Assert.Equal(Key.Escape, script.Steps[5].Key);
        Assert.Equal("shots/a.png", script.Steps[6].File);
    }

    [Fact]
    public void Quotes_keep_spaces_in_names_and_files()
    {
        // The quote comes after the @ for an object and stands alone for a file. A name without
        // spaces, even one with a slash, needs none.
        var script = InputScript.Parse("tap @\"Main Camera\"\ndrag @\"Old Key\" @Door/Lock 1\nscreenshot \"day 1.png\"");

        Assert.Equal("Main Camera", script.Steps[0].From.ObjectName);
        Assert.Equal(("Old Key", "Door/Lock"), (script.Steps[1].From.ObjectName, script.Steps[1].To.ObjectName));
        Assert.Equal("day 1.png", script.Steps[2].File);
    }

    /// <summary>
    /// Each row has a bad line and the start of its message. A line of the wrong shape is answered
    /// with the form that was expected, as for "wait" alone; a line of the right shape is answered
    /// with the word that could not be read, as for "wait soon". A negative time counts as
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData("jump 1", "unknown step \"jump\"")]
    [InlineData("wait", "expected \"wait SECONDS\" or \"wait @Name SECONDS\"")]
    [InlineData("wait @Button", "expected \"wait SECONDS\" or \"wait @Name SECONDS\"")]
    [InlineData("wait @Button soon", "\"soon\" is not a number of seconds")]
    [InlineData("wait -1", "\"-1\" is not a number of seconds")]
    [InlineData("wait soon", "\"soon\" is not a number of seconds")]
    [InlineData("tap 10", "expected \"tap X Y\" or \"tap @Name\"")]
    [InlineData("tap ten 20", "\"ten\" is not a coordinate")]
    [InlineData("tap @", "\"@\" needs an object name")]
    [InlineData("drag 1 2 3 4", "expected \"drag X1 Y1 X2 Y2 SECONDS\"")]
    [InlineData("drag @A 3 4 1", "expected \"drag X1 Y1 X2 Y2 SECONDS\"")]
    [InlineData("key Hyper", "unknown key \"Hyper\"")]
    [InlineData("hold 1 2", "expected \"hold X Y SECONDS\" or \"hold @Name SECONDS\"")]
    [InlineData("key None", "unknown key \"None\"")]
    [InlineData("screenshot", "expected \"screenshot FILE\"")]
    [InlineData("quit now", "expected \"quit\"")]
    [InlineData("tap @\"Main Camera", "a quote is not closed")]
    public void A_bad_line_is_refused_with_its_file_and_line(string line, string message)
    {
        // The bad line comes third, after a good step and a comment, so the reported 3 shows that
        // lines are counted and not steps.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("wait 1\n# fine so far\n" + line, "replay.txt"));

        Assert.Equal(3, e.Line);
        Assert.StartsWith("replay.txt:3: " + message, e.Message);
    }

    /// <summary>
    /// Some keys have more than one name: back and Escape are the same key, return means Enter, and
    /// a digit stands for its key in the number row.
    /// </summary>
    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("back", Key.Escape)]
    [InlineData("return", Key.Enter)]
    [InlineData("a", Key.A)]
    [InlineData("7", Key.Digit7)]
    [InlineData("f12", Key.F12)]
    public void Keys_are_named_without_regard_to_case(string name, Key key) => Assert.Equal(key, InputScript.KeyNamed(name));

    [Fact]
    public void Tapping_the_sample_button_by_name_and_by_point_clicks_it()
    {
        using var host = SampleHost();
        // The button is at world (0, -1): logical (540, 1060) from the top left.
        var player = InputScriptPlayer.Run(host, InputScript.Parse("tap @Button\nwait 0.1\ntap 540 1060\ntap 100 100"));

        Assert.True(player.IsFinished);
        Assert.Null(player.Error);
        // The tap by name and the one at the button's point count; the tap at (100, 100) is beside
        // it and must not.
        Assert.Equal(2, SceneObject.Find("Button")!.GetComponent<SampleButton>()!.Clicks);
    }

    [Fact]
    public void Waits_count_game_time_and_taps_take_three_frames()
    {
        using var host = SampleHost();
        // One frame runs first, so the count below starts from a scene that is already going.
        host.Step();
        var start = GameTime.FrameCount;

        InputScriptPlayer.Run(host, InputScript.Parse("wait 0.5\ntap 1 1"));

        // Frames last a sixtieth of a second here, so half a second is 30 of them, and the tap
        // adds its three.
        Assert.Equal(30 + 3, GameTime.FrameCount - start);
    }

    [Fact]
    public void A_time_scale_stretches_waits_in_frames()
    {
        using var host = SampleHost();
        host.Step();
        // At half speed a frame adds half as much game time, so the same 0.5 s takes 60 frames and
        // not 30.
        GameTime.TimeScale = 0.5f;
        var start = GameTime.FrameCount;

        InputScriptPlayer.Run(host, InputScript.Parse("wait 0.5"));

        Assert.Equal(60, GameTime.FrameCount - start);
    }

    [Fact]
    public void A_drag_moves_along_the_line_for_its_seconds_then_releases()
    {
        using var host = SampleHost();
        var button = SceneObject.Find("Button")!;
        // The probe sits on the object where the drag begins, and that object receives the drag
        // events up to the end, even with the pointer far away from it.
        var probe = button.AddComponent<DragProbe>();
        var target = SceneObject.Find("Sun")!;
        target.AddComponent<BoxCollider2D>();

        var player = InputScriptPlayer.Run(host, InputScript.Parse("drag @Button @Sun 0.5"));

        Assert.Null(player.Error);
        Assert.Equal("begin", probe.Events[0].What);
        Assert.Equal("end", probe.Events[^1].What);
        // Converted to screen pixels from the bottom left, the system the probe records in, so the
        // two can be compared directly.
        var sun = HeadlessHost.WorldToScreen(target.Transform.Position);
        Assert.Equal(sun, probe.Events[^1].At);
        var drags = probe.Events.Where(e => e.What == "drag").ToList();
        Assert.InRange(drags.Count, 25, 31); // about one move a frame for 30 frames
        // Half a second is 30 frames from press to release, with two frames of room either way for
        // where begin and end fall.
        Assert.InRange(probe.Events[^1].Frame - probe.Events[0].Frame, 28, 32);
        // Monotonic progress towards the Sun.
        for (var i = 1; i < drags.Count; i++)
        {
            // Equal distances are allowed, since two events may come from the same pointer
            // position.
            Assert.True(Vector2.Distance(drags[i].At, sun) <= Vector2.Distance(drags[i - 1].At, sun));
        }
    }

    [Fact]
    public void A_hold_presses_in_place_for_its_seconds()
    {
        using var host = SampleHost();
        var downs = new List<int>();
        var ups = new List<int>();
        // Driven frame by frame and not with Run, because the state of the pointer has to be read
        // after each step.
        var player = new InputScriptPlayer(InputScript.Parse("hold @Button 0.5"), host.HeadlessInput);
        var wasDown = false;
        while (!player.IsFinished)
        {
            player.BeforeFrame();
            host.Step();
            // Only changes are noted: if the pointer was down, this frame is a release, otherwise
            // a press. A steady hold therefore leaves one entry in each list.
            if (Platform.Inputs.Input.IsPointerDown != wasDown)
            {
                (wasDown ? ups : downs).Add(GameTime.FrameCount);
                wasDown = !wasDown;
            }

            player.AfterFrame();
        }

        Assert.Single(downs);
        Assert.Single(ups);
        // The press lasts the 30 frames of half a second, and up to two more are accepted.
        Assert.InRange(ups[0] - downs[0], 30, 32);
        Assert.Equal(1, SceneObject.Find("Button")!.GetComponent<SampleButton>()!.Clicks); // released where pressed: still a click
    }

    /// <summary>Panels are hidden by alpha and stay active: a hidden panel's child must not take a tap meant for what is seen.</summary>
    [Fact]
    public void A_named_tap_aims_at_the_object_that_can_be_seen_before_a_hidden_one_of_the_same_name()
    {
        using var host = SampleHost();
        var canvas = Tests.UI.UiFixture.Canvas("Panels");
        canvas.Transform.SetAsFirstSibling(); // earlier in hierarchy order than the sample's button
        // Covers the whole 1080 x 1920 display, is active and cannot be seen, since its alpha is
        // 0.
        var panel = Tests.UI.UiFixture.Element<CanvasGroup>("Hidden_Panel", canvas, Vector2.Zero, new(1080f, 1920f));
        panel.Alpha = 0f;
        Tests.UI.UiFixture.Element<Image>("Button", panel, new(-400f, 800f), new(100f, 100f));
        // Makes sure the case is real: both objects are found by name, so the choice between them
        // is up to the player.
        Assert.Equal(2, SceneObject.FindAll("Button").Count);

        var player = InputScriptPlayer.Run(host, InputScript.Parse("tap @Button"));
        Assert.Null(player.Error);
        // Index 1 is the sample's button, as the panel's canvas was moved in front of it in the
        // hierarchy. Its click shows that the first match was passed over.
        Assert.Equal(1, SceneObject.FindAll("Button")[1].GetComponent<SampleButton>()!.Clicks);

        Assert.False(SeenObjects.IsSeen(panel.SceneObject));
        // With the panel visible, both objects can be seen and the earlier one in the hierarchy
        // wins; hiding it again turns the choice back.
        panel.Alpha = 1f;
        Assert.Same(panel.Transform.GetChild(0).SceneObject, SeenObjects.Find("Button"));
        panel.Alpha = 0f;
        Assert.Same(SceneObject.FindAll("Button")[1], SeenObjects.Find("Button"));
        // A group of its own that ignores its parents is judged without the panel's alpha of 0, so
        // this child can be seen while the panel still cannot.
        var inner = panel.Transform.GetChild(0).SceneObject.AddComponent<CanvasGroup>();
        inner.IgnoreParentGroups = true;
        Assert.True(SeenObjects.IsSeen(inner.SceneObject), "a group that ignores its parents is seen on its own alpha");
        // Both objects of the name can be seen now, and the search is told to prefer the one under
        // the canvas.
        Assert.Same(inner.SceneObject, SeenObjects.Find("Button", preferUnder: canvas.Transform));
    }

    [Fact]
    public void A_missing_object_fails_the_script_at_its_line_and_stops_it()
    {
        using var host = SampleHost();
        var player = InputScriptPlayer.Run(host, InputScript.Parse("wait 0.1\n\ntap @Ghost\ntap @Button", "bug-report.txt"));

        Assert.True(player.Failed);
        Assert.Equal("bug-report.txt:3: no active object named \"Ghost\"", player.Error);
        Assert.Equal(0, SceneObject.Find("Button")!.GetComponent<SampleButton>()!.Clicks);
    }

    [Fact]
    public void A_wait_for_an_object_goes_on_when_it_appears_and_fails_when_it_never_does()
    {
        using var host = SampleHost();
        var button = SceneObject.Find("Button")!;
        button.SetActive(false);
        // The number after the name is the longest time to wait, not a fixed delay.
        var player = new InputScriptPlayer(InputScript.Parse("wait @Button 2\ntap @Button", "late.txt"), host.HeadlessInput);
        // The wait alone could last 2 s, or 120 frames. With a limit of 30 the click can only
        // happen if the script goes on soon after the button appears.
        for (var frame = 0; frame < 30 && !player.IsFinished; frame++)
        {
            // Switched on before the player's turn in this frame, which leaves the rest of the 30
            // frames for noticing it and for the tap.
            if (frame == 20)
            {
                button.SetActive(true);
            }

            player.BeforeFrame();
            host.Step();
            player.AfterFrame();
        }

        Assert.Null(player.Error);
        Assert.Equal(1, button.GetComponent<SampleButton>()!.Clicks);

        button.SetActive(false);
        // The object stays inactive this time, so the wait runs out and the error names the line,
        // the object and the limit.
        var never = InputScriptPlayer.Run(host, InputScript.Parse("wait @Button 0.5", "late.txt"));
        Assert.Equal("late.txt:1: no active object named \"Button\" within 0.5 s", never.Error);
    }

    [Fact]
    public void An_inactive_object_counts_as_missing()
    {
        using var host = SampleHost();
        // The object still exists in the scene; being inactive is enough for the script not to
        // find it.
        SceneObject.Find("Button")!.SetActive(false);

        var player = InputScriptPlayer.Run(host, InputScript.Parse("tap @Button"));

        Assert.Contains("no active object named \"Button\"", player.Error);
    }

    [Fact]
    public void Quit_ends_the_script_and_skips_the_rest()
    {
        using var host = SampleHost();
        var player = InputScriptPlayer.Run(host, InputScript.Parse("quit\ntap @Button"));

        // Quitting is only reported through this flag: the host stays usable, and it is for the
        // caller to act on it.
        Assert.True(player.QuitRequested);
        Assert.Equal(0, SceneObject.Find("Button")!.GetComponent<SampleButton>()!.Clicks);
    }

    [Fact]
    public void A_key_step_presses_the_key_for_one_frame()
    {
        using var host = SampleHost();
        var frames = new List<(bool Down, bool Held)>();
        // The short wait keeps the player running after the key step, so that there are later
        // frames to compare with the first.
        var player = new InputScriptPlayer(InputScript.Parse("key Escape\nwait 0.02"), host.HeadlessInput);
        while (!player.IsFinished)
        {
            player.BeforeFrame();
            host.Step();
            // Read between the step and AfterFrame, while the input of this frame still stands.
            frames.Add((Platform.Inputs.Input.BackKeyPressed, Platform.Inputs.Input.GetKey(Key.Escape)));
            player.AfterFrame();
        }

        // The press is seen in the first frame, and the key already counts as no longer held when
        // that frame is over.
        Assert.Equal((true, false), frames[0]);
        Assert.DoesNotContain((true, false), frames.Skip(1));
    }

    [Fact]
    public void Screenshots_go_to_the_handler_or_are_skipped_with_a_warning()
    {
        using var host = SampleHost();
        using var log = Log.Capture();
        // No screenshot handler is set here, so the step turns into a warning and the script
        // carries on.
        InputScriptPlayer.Run(host, InputScript.Parse("screenshot a.png", "s.txt"));
        Assert.Contains("s.txt:1: screenshot a.png skipped: nothing is drawn without a window.", log.Messages(LogLevel.Warning));

        // The picture's frame is the screenshot's own: the key of the next line comes in the frame after
        // it (it used to come in the same frame, so the picture showed the key's effect), and two
        // screenshots in a row picture two frames in a row (the first used to be dropped).
        var pressed = new List<bool>();
        // Holds the file and the number of frames logged in pressed when the handler ran. The
        // handler runs before the frame's own entry is added, so this is the zero-based number of
        // the frame in the picture.
        var taken = new List<(string? File, int Frame)>();
        var player = new InputScriptPlayer(InputScript.Parse("screenshot b.png\nscreenshot c.png\nkey Enter\nquit"), host.HeadlessInput)
        {
            ScreenshotHandler = s => taken.Add((s.File, pressed.Count)),
        };
        // One entry is added to pressed per frame, so its positions and the frame numbers in taken
        // can be compared.
        while (!player.IsFinished)
        {
            player.BeforeFrame();
            host.Step();
            pressed.Add(host.HeadlessInput.WasKeyPressed(Key.Enter));
            player.AfterFrame();
        }

        Assert.Equal([("b.png", 0), ("c.png", 1)], taken);
        // Two screenshots take frames 0 and 1, the key comes in frame 2, and quit has frame 3 to
        // itself.
        Assert.Equal([false, false, true, false], pressed);
        Assert.True(player.QuitRequested);
    }

    /// <summary>
    /// Null means refused: a path that climbs out of the folder, an absolute path, an ending other
    /// than png, or an empty part between slashes. In "out/../../shot.png" one step down is
    /// followed by two up, which ends outside. Folders below are allowed, and the ending may be in
    /// capitals, which are kept.
    /// </summary>
    [Theory]
    [InlineData("shot.png", "shot.png")]
    [InlineData("out/shot.PNG", "out/shot.PNG")]
    [InlineData("../shot.png", null)]
    [InlineData("out/../../shot.png", null)]
    [InlineData("/tmp/shot.png", null)]
    [InlineData("shot.txt", null)]
    [InlineData("out//shot.png", null)]
    public void Screenshot_files_stay_inside_the_script_folder(string name, string? expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "scripts");
        // Resolved against the script's folder, so an accepted name comes back as a full path
        // beneath it.
        var resolved = InputScriptPlayer.ResolveOutputFile(folder, name);
        Assert.Equal(expected is null ? null : Path.Combine(folder, expected), resolved);
    }

    [Fact]
    public void A_UI_element_is_aimed_at_the_centre_of_its_rectangle()
    {
        using var host = SampleHost();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var ok = new SceneObject("Ok");
        var rect = ok.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.AnchoredPosition = new Vector2(-300f, 700f); // canvas units from the centre: logical (240, 260) from the top left
        // With a height of 80 around y 260 the button reaches from 220 to 300, so the last tap, at
        // 320, falls below it.
        rect.SizeDelta = new Vector2(120f, 80f);
        ok.AddComponent<Image>();
        var clicks = 0;
        ok.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.Step();

        var player = InputScriptPlayer.Run(host, InputScript.Parse("tap @Ok\ntap 240 260\ntap 240 320"));

        Assert.Null(player.Error);
        // One click from the tap by name and one from the tap at the centre, which shows that both
        // aim at the same element.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_UI_resolver_is_asked_before_the_colliders()
    {
        using var host = SampleHost();
        host.Step();
        // Pretend a UI element named Button covers the left top corner: aim there instead.
        InputScriptTargets.Current.Add(obj => obj.Name == "Button" ? new Vector2(5, 1915) : null);

        // The resolver answers with a point for the name Button and with null for other objects,
        // so this tap takes its point and not that of the button's collider.
        InputScriptPlayer.Run(host, InputScript.Parse("tap @Button"));

        // No click, since the tap went to the corner and not to where the button is drawn.
        Assert.Equal(0, SceneObject.Find("Button")!.GetComponent<SampleButton>()!.Clicks);
        // The pointer stays where the tap was made. Measured from the bottom left, y 1915 is 5 px
        // under the top of the 1920 px display.
        Assert.Equal(new Vector2(5, 1915), Platform.Inputs.Input.PointerPosition);
    }
}
