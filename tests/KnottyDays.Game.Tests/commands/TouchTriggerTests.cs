/*
 * Tests components that turn pointer input into events, driven by simulated touches and simulated
 * time. The constructor sets up a camera and a pad with a 2D collider, and works out one screen
 * point on the pad and one beside it. Tests add a trigger to the pad, attach a Counter to its
 * event, then press with Hold, Tap or direct pointer calls and compare the counts. The later tests
 * cover a block started by a button, components that act at start-up, and sounds played after a
 * delay, and use the same host to advance frames.
 */
using System.Numerics;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;
namespace KnottyDays.Game.Tests.commands;

public sealed class TouchTriggerTests : IDisposable
{
    private readonly GameFixture fx = new();
    private readonly SceneObject pad;
    private readonly Vector2 centre;
    private readonly Vector2 outside;

    /// <summary>
    /// The camera is placed before the two points are converted, since screen positions depend on
    /// it. The pad is 2 by 2 around the origin and so reaches from -1 to 1 on both axes, which
    /// leaves (4, 4) well outside.
    /// </summary>
    public TouchTriggerTests()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        pad = new SceneObject("Pad");
        pad.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        centre = HeadlessHost.WorldToScreen(Vector3.Zero);
        outside = HeadlessHost.WorldToScreen(new Vector3(4f, 4f, 0f));
        fx.Host.Step();
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Both lambdas share the captured n, so the returned function reads the live count whenever it
    /// is called. Attach it before the input, because earlier events are not counted.
    /// </summary>
    private static Func<int> Counter(UIEvent e)
    {
        var n = 0;
        e.AddListener(() => n++);
        return () => n;
    }

    /// <summary>
    /// Presses on the pad and holds for the given time. With leave, the pointer then moves off the
    /// pad and stays down another 0.5 s, so the whole press lasts seconds + 0.5. It is released
    /// where it then is, and three more frames let the release take effect.
    /// </summary>
    private void Hold(double seconds, bool leave = false)
    {
        fx.Host.PointerDown(centre);
        fx.Host.Step();
        fx.Host.RunFor(seconds);
        if (leave)
        {
            fx.Host.PointerMove(outside);
            fx.Host.Step();
            fx.Host.RunFor(0.5);
        }

        fx.Host.PointerUp(leave ? outside : centre);
        fx.Host.Step(3);
    }

    /// <summary>
    /// At 60 fps a 1 s hold is about 60 frames, less 6 for the first 0.1 s, so about 54 repeats.
    /// Leaving after 0.5 s gives 30 - 6 = 24. With exit switched off the further 0.5 s outside
    /// counts too, which brings it back to about 54. The ranges allow for a few frames either way.
    /// </summary>
    public static TheoryData<double, bool, bool, int, int> Holds => new()
    {
        // held seconds, leave the pad while held, pointer exit releases, min repeats, max repeats
        { 0.05, false, true, 0, 0 },
        { 1.0, false, true, 50, 56 },       // every frame after the first 0.1 s of a 1 s hold (60 fps)
        { 0.5, true, true, 20, 26 },        // leaving ends the repeating
        { 0.5, true, false, 50, 58 },       // ... unless pointer exit is switched off: it repeats until release
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Hold_to_repeat_raises_every_frame_past_the_threshold_until_release_or_exit(double seconds, bool leave, bool exitReleases, int min, int max)
    {
        var trigger = pad.AddComponent<ContinueClickDownEventTrigger>();
        trigger.EnablePointerExit = exitReleases;
        var count = Counter(trigger.onContinuePress);
        Hold(seconds, leave);
        Assert.InRange(count(), min, max);
        // Ten more frames after the release must add nothing, which a check of the range alone
        // would not show.
        var after = count();
        fx.Host.Step(10);
        Assert.Equal(after, count());
    }

    /// <summary>A press cut short by hiding the object (its release went nowhere) raises nothing once it shows again.</summary>
    [Theory]
    [InlineData(nameof(ContinueClickDownEventTrigger))]   // no repeating
    [InlineData(nameof(LongPressOrClickEventTrigger))]    // no long press
    public void A_press_cut_short_by_hiding_the_object_raises_nothing_when_it_shows_again(string trigger)
    {
        var raised = trigger == nameof(ContinueClickDownEventTrigger)
            ? Counter(pad.AddComponent<ContinueClickDownEventTrigger>().onContinuePress)
            : Counter(pad.AddComponent<LongPressOrClickEventTrigger>().onLongPress);
        fx.Host.PointerDown(centre);
        // Half a second is past the repeat threshold but short of the long press, so one trigger
        // is already repeating and the other still waiting when the object is hidden.
        fx.Host.RunFor(0.5);
        pad.SetActive(false);
        fx.Host.PointerUp(centre);
        fx.Host.Step(3);
        pad.SetActive(true);
        // Read after the object shows again and not assumed to be 0, because the repeating trigger
        // has already raised events during the press. The 1.5 s that follow are longer than a long
        // press needs, so a press that was still remembered would show up.
        var before = raised();
        fx.Host.RunFor(1.5);
        Assert.Equal(before, raised());
    }

    /// <summary>
    /// The threshold lies just above 0.95 s, the longest hold here that still counts as a click. A
    /// press gives a click or a long press, not both, and leaving the pad early gives neither.
    /// </summary>
    public static TheoryData<double, bool, int, int> Presses => new()
    {
        // held seconds, leave before release, long presses, clicks
        { 0.5, false, 0, 1 },
        { 0.95, false, 0, 1 },
        { 2.0, false, 1, 0 },
        { 0.5, true, 0, 0 },      // left before the threshold: no long press, and no click
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_is_a_click_below_the_threshold_and_only_a_long_press_above_it(double seconds, bool leave, int longPresses, int clicks)
    {
        var trigger = pad.AddComponent<LongPressOrClickEventTrigger>();
        var longs = Counter(trigger.onLongPress);
        var taps = Counter(trigger.onClick);
        Hold(seconds, leave);
        Assert.Equal(longPresses, longs());
        Assert.Equal(clicks, taps());
    }

    [Fact]
    public void The_long_press_is_raised_at_the_threshold_while_still_held()
    {
        var trigger = pad.AddComponent<LongPressOrClickEventTrigger>();
        var longs = Counter(trigger.onLongPress);
        fx.Host.PointerDown(centre);
        fx.Host.RunFor(0.9);
        Assert.Equal(0, longs());
        // The total is now 1.1 s with the pointer still down, so the event does not wait for the
        // release. Holding for another second must not raise it again.
        fx.Host.RunFor(0.2);
        Assert.Equal(1, longs());
        fx.Host.RunFor(1);
        Assert.Equal(1, longs());
        fx.Host.PointerUp(centre);
        fx.Host.Step();
    }

    public static TheoryData<int, double, int> Taps => new()
    {
        // taps, seconds between them, double taps raised
        { 1, 0, 0 },
        { 2, 0.1, 1 },     // the second tap within the window
        { 2, 0.6, 0 },     // outside it: two single taps
        { 3, 0.1, 1 },     // the third tap of a triple tap does not count again
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_double_tap_is_the_second_of_consecutive_clicks_only(int taps, double gap, int raised)
    {
        var trigger = pad.AddComponent<HitSecondTimeEvent>();
        var count = Counter(trigger.OnHitSecondTime);
        for (var i = 0; i < taps; i++)
        {
            fx.Host.Tap(centre);
            // The gap also passes after the last tap, so a late event would still be counted.
            fx.Host.RunFor(gap);
        }

        Assert.Equal(raised, count());
    }

    [Fact]
    public void ButtonClickedCustom_finds_its_button_by_name_and_clicks_with_the_default_sound()
    {
        var sound = fx.ResourceFolder + "/Audios";
        Directory.CreateDirectory(sound);
        // The sound is copied into the fixture's resource folder before the handler is created, so
        // that it can be found under its default name; the test sets no clip itself.
        File.Copy(RepositoryFile("resources/Audios/anniu_duang.ogg"), sound + "/anniu_duang.ogg");
        new SceneObject("Canvas").AddComponent<Canvas>();
        var buttonObject = new SceneObject("Go_Bt");
        var button = buttonObject.AddComponent<Button>();
        var flow = new SceneObject("Level").AddComponent<Flowchart>();
        var ran = flow.AddVariable<BooleanVariable, bool>("Ran", false);
        var block = flow.AddBlock("Go");
        var handler = flow.SceneObject.AddComponent<ButtonClickedCustom>();
        handler.mButtonName = "Go_Bt";
        block.SetEventHandler(handler);
        var set = block.AddCommand<SetVariable>();
        set.variable = ran;
        set.value = AnyData.From(true);

        var silent = flow.AddBlock("Silent");
        // This handler gets no button name. It must end up without a target, and its block must
        // not run when the other button is clicked.
        var unbound = flow.SceneObject.AddComponent<ButtonClickedCustom>();
        silent.SetEventHandler(unbound);
        flow.MarkStructureChanged();
        // The handlers have found their button and clip by the end of this frame, so the button
        // has to exist before it.
        fx.Host.Step();
        Assert.Same(button, handler.targetButton);
        Assert.Equal("anniu_duang", handler.clip?.Name);
        Assert.Null(unbound.targetButton);

        // Raises the click event directly, without a pointer press, so the button's place on the
        // screen does not matter.
        button.OnClick.Invoke();
        fx.Host.Step();
        Assert.True(ran.value);
        Assert.Equal(1, AudioSystem.Current.OneShotsPlaying);
        Assert.Equal(0, silent.ExecutionCount);
    }

    [Fact]
    public void The_start_up_components_hide_an_element_and_make_one_deaf_to_touches()
    {
        new SceneObject("Canvas").AddComponent<Canvas>();
        var hidden = new SceneObject("Hint");
        var image = hidden.AddComponent<Image>();
        var inner = new SceneObject("Arrow");
        // The child is there to show that hiding reaches the images below the object too: both
        // must end with alpha 0 and no raycasts, besides the parent being inactive.
        // HideRaycastScript is milder and leaves its object active and visible.
        inner.Transform.SetParent(hidden.Transform);
        var innerImage = inner.AddComponent<Image>();
        hidden.AddComponent<HideSceneObjectScript>();
        var deaf = new SceneObject("Label");
        var label = deaf.AddComponent<Image>();
        deaf.AddComponent<HideRaycastScript>();
        fx.Host.Step();
        Assert.False(hidden.ActiveSelf);
        foreach (var i in new[] { image, innerImage })
        {
            Assert.Equal(0f, i.Color.a);
            Assert.False(i.RaycastTarget);
        }

        Assert.True(deaf.ActiveSelf);
        Assert.False(label.RaycastTarget);
        Assert.Equal(1f, label.Color.a);
    }

    /// <summary>
    /// The text is a sound name, a hyphen and a number of seconds. Zero is a valid delay and plays,
    /// while a missing or unreadable number plays nothing.
    /// </summary>
    public static TheoryData<string, double, bool> SoundTexts => new()
    {
        { "chouti-1.5", 1.5, true },
        { "chouti-0", 0, true },
        { "chouti", 0, false },          // no seconds: logged, no sound
        { "chouti-soon", 0, false },
    };

    [Theory]
    [MemberData(nameof(SoundTexts))]
    public void PlaySoundByIE_plays_the_named_sound_after_its_seconds(string text, double seconds, bool plays)
    {
        var sound = fx.ResourceFolder + "/Audios";
        Directory.CreateDirectory(sound);
        File.Copy(RepositoryFile("resources/Audios/chouti.ogg"), sound + "/chouti.ogg");
        var player = pad.AddComponent<PlaySoundByAni>();
        player.PlaySoundByIE(text);
        if (seconds > 0)
        {
            // Stops 0.1 s short of the due time to prove the silence before it; the 0.2 s below
            // then cross it. For 1.5 the checks fall at 1.4 s and 1.6 s.
            fx.Host.RunFor(seconds - 0.1);
            Assert.Equal(0, AudioSystem.Current.OneShotsPlaying);
        }

        fx.Host.RunFor(0.2);
        Assert.Equal(plays ? 1 : 0, AudioSystem.Current.OneShotsPlaying);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding KnottyDays.sln and
    /// joins the relative path to it, so the tests do not depend on the working directory. The file
    /// itself is not checked for; the exception is thrown only when no parent folder holds the
    /// solution.
    /// </summary>
    internal static string RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KnottyDays.sln")))
            {
                return Path.Combine(dir.FullName, relative);
            }
        }

        throw new FileNotFoundException(relative);
    }
}
