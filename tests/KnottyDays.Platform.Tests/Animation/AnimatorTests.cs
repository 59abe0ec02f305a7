/*
 * Steps an Animator on a HeadlessHost and checks the state, pose and events that result, and
 * checks what AnimationFile.Parse logs and falls back to when its YAML is bad. Make turns the
 * Lever text into a controller on a two-object scene, and the tests down to the unknown-state one
 * play it with Play, SetBool and Step. Each step moves clip time by FrameTime times the speed, so
 * expected poses can be worked out from step counts. The two theories on bad files need no host
 * and look at the captured log. The remaining tests build their clips in code, without the parser
 * and its checks.
 */
using System.Numerics;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Track paths are relative to the animator's object: "" is the object itself and Knob its
    /// child. A key holds its time first, then the values. States name no clip, so each plays the
    /// clip of its own name. Pull and Blink give no length and run to their last key, 1 s and 0.2
    /// s. Changing times, speeds or names here changes the numbers expected below.
    /// </summary>
    private const string Lever = """
        version: 1
        parameters:
          - { name: IsYao, default: false }
        layers:
          - name: Base
            default: Idle
            states:
              - { name: Idle }
              - { name: Pull }
              - { name: Spin, speed: 2 }
            transitions:
              - { from: Idle, to: Pull, when: IsYao, is: true }
              - { from: Pull, to: Idle, atEnd: true }
          - name: Glow
            states:
              - { name: Blink }
        clips:
          - name: Idle
            loop: true
            length: 1
            tracks:
              - { path: "", property: rotation, keys: [[0, 0, 0, 0]] }
          - name: Pull
            tracks:
              - { path: "", property: rotation, keys: [[0, 0, 0, 0], [1, 0, 0, -90]] }
              - { path: Knob, property: active, keys: [[0, false], [0.5, true]] }
            events:
              - { time: 0, function: Began }
              - { time: 0.5, function: Halfway, text: "half" }
              - { time: 1, function: Counted, number: 3 }
          - name: Spin
            loop: true
            length: 1
            tracks:
              - { path: "", property: position, keys: [[0, 0, 0, 0], [1, 10, 0, 0]] }
            events:
              - { time: 0.5, function: Halfway, text: "spin" }
          - name: Blink
            tracks:
              - { path: Knob, property: color, interpolation: step, keys: [[0, 1, 1, 1, 1], [0.2, 1, 0, 0, 0.5]] }
        """;

    /// <summary>
    /// Receives clip events, which are matched to these methods by function name. The argument
    /// comes from the event: nothing for Began, the text for Halfway, the number for Counted.
    /// Renaming a method or changing its parameter breaks the match with the YAML.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Keeps calls in firing order. Tests compare the whole list, so a missing, repeated or
        /// misplaced event fails them.
        /// </summary>
        public List<string> Heard { get; } = [];

        public void Began() => Heard.Add("began");

        public void Halfway(string text) => Heard.Add("half:" + text);

        public void Counted(int n) => Heard.Add("count:" + n);
    }

    /// <summary>
    /// Builds the lever with its Knob and returns the parts a test needs. Frames last 0.1 s, so ten
    /// steps make one second at speed 1.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Listener Listener, SceneObject Knob) Make()
    {
        var host = new HeadlessHost { FrameTime = 0.1 };
        var obj = new SceneObject("lever");
        var knob = new SceneObject("Knob");
        // The Knob tracks find their target by this name and parent, and the color track needs the
        // SpriteRenderer added next.
        knob.Transform.SetParent(obj.Transform);
        knob.AddComponent<SpriteRenderer>();
        var listener = obj.AddComponent<Listener>();
        var animator = obj.AddComponent<Animator>();
        // Assigned last, when the child, renderer and listener are in place. The animator is in
        // Idle from here on, before any step.
        animator.RuntimeController = AnimationFile.Parse(Lever, "lever")!;
        return (host, animator, listener, knob);
    }

    [Fact]
    public void A_boolean_parameter_moves_to_a_one_shot_state_that_returns_at_its_end()
    {
        var (host, animator, listener, knob) = Make();
        host.Step(3);
        Assert.Equal("Idle", animator.GetCurrentStateName());
        animator.SetBool("IsYao", true);
        host.Step();
        Assert.Equal("Pull", animator.GetCurrentStateName());
        // Cleared while Pull runs: left true, it would meet the Idle to Pull condition again as
        // soon as Pull returned to Idle.
        animator.SetBool("IsYao", false);
        // The step that entered Pull used up no clip time, so five more reach 0.5 s: halfway to
        // -90 degrees, and on the key that activates Knob.
        host.Step(5);
        // Euler angles may be read back as 0 to 360, so 315 is turned into -45 before the
        // comparison, which is rounded to one decimal.
        Assert.Equal(-45f, animator.Transform.LocalEulerAngles.Z is > 180f ? animator.Transform.LocalEulerAngles.Z - 360f : animator.Transform.LocalEulerAngles.Z, 1);
        Assert.True(knob.ActiveSelf);
        // Reaches 1.1 s, past the 1 s end, so the atEnd transition has fired and the event at
        // exactly 1 s has been delivered.
        host.Step(6);
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.Equal(["began", "half:half", "count:3"], listener.Heard);
    }

    [Fact]
    public void Play_from_a_normalised_time_and_on_the_first_layer_that_has_the_state()
    {
        var (host, animator, _, knob) = Make();
        // Layer -1 means search the layers for the state. The normalised time 0.5 of a 1 s clip is
        // 0.5 s, and the pose is applied at once, since no step runs before the checks.
        animator.Play("Pull", -1, 0.5f);
        Assert.Equal("Pull", animator.GetCurrentStateName(0));
        Assert.True(knob.ActiveSelf);
        // Only the second layer, Glow, has Blink, so that layer changes state.
        animator.Play("Blink");
        Assert.Equal("Blink", animator.GetCurrentStateName(1));
        // 0.3 s is beyond Blink's last key at 0.2 s. The clip does not loop and holds that key,
        // whose fourth colour value, alpha, is 0.5.
        host.Step(3);
        Assert.Equal(0.5f, knob.GetComponent<SpriteRenderer>()!.Color.a, 3);
    }

    [Fact]
    public void Looping_states_repeat_and_fire_their_events_every_cycle()
    {
        var (host, animator, listener, _) = Make();
        animator.Play("Spin");
        host.Step(8); // 0.8 s at state speed 2 = 1.6 s of clip
        // 1.6 s in a 1 s loop is 0.6 s into the second cycle, so x is 6 on the way from 0 to 10.
        // The event at 0.5 s was passed at 0.5 and 1.5, hence two calls. Normalised time counts
        // finished cycles and does not wrap to 0.6.
        Assert.Equal(6f, animator.Transform.LocalPosition.X, 2);
        Assert.Equal(["half:spin", "half:spin"], listener.Heard);
        Assert.Equal(1.6f, animator.GetNormalizedTime(), 2);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("speed zero")]
    public void Freezing_keeps_the_current_frame(string how)
    {
        // Two steps at state speed 2 bring the clip to 0.4 s, so x is about 4 when the animator is
        // frozen.
        var (host, animator, _, _) = Make();
        animator.Play("Spin");
        host.Step(2);
        var x = animator.Transform.LocalPosition.X;
        if (how == "disabled")
        {
            animator.Enabled = false;
        }
        else
        {
            animator.Speed = 0f;
        }

        host.Step(5);
        Assert.Equal(x, animator.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_changes_nothing()
    {
        var (_, animator, _, _) = Make();
        using var log = Log.Capture();
        animator.Play("Dance");
        // A failed Play leaves the current state running and logs one warning instead of throwing.
        // HasState looks in the given layer only.
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.False(animator.HasState(0, "Dance"));
        Assert.True(animator.HasState(1, "Blink"));
    }

    [Theory]
    [InlineData("version: 2\nlayers: []\nclips: []\n", "unsupported version 2")]
    [InlineData("version: 1\nclips:\n  - name: A\n    tracks:\n      - { property: wobble, keys: [] }\n", ":5: unknown track property 'wobble'")]
    [InlineData("version: 1\nclips:\n  - name: A\n    tracks:\n      - { property: scale, keys: [[0, 1, 1]] }\n", ":5: a scale key needs 3 value(s) after the time")]
    [InlineData("version: 1\nlayers:\n  - states:\n      - { name: S, clip: Missing }\n", ":4: state 'S' plays clip 'Missing'")]
    [InlineData("version: 1\nlayers: [\n", "broken.anim.yaml:")]
    [InlineData("version: 1\nclips:\n  - { name: A, tracks: [{ property: alpha, keys: [[0, 0.2\n, 0.7]] }] }\n", "broken.anim.yaml:4: the text cannot be read here")]
    public void Broken_files_name_the_file_and_line(string text, string expected)
    {
        using var log = Log.Capture();
        AnimationFile.Parse(text, "broken");
        // Parse adds .anim.yaml to the given name. Other errors may be logged too: one message
        // with the right start and fragment is enough.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(expected, StringComparison.Ordinal) && m.StartsWith("broken.anim.yaml", StringComparison.Ordinal));
    }

    /// <summary>Lengths and speeds that would freeze the animator, and numbers that are not numbers: refused where they stand, the default used.</summary>
    [Theory]
    [InlineData("length: 1e-45", "", ":4: 'length' must be at least 0.001")]
    [InlineData("length: NaN", "", ":4: 'length' must be a finite number")]
    [InlineData("length: -1", "", ":4: 'length' must be at least 0.001")]
    [InlineData("length: 1e39", "", ":4: 'length' must be a finite number")]
    [InlineData("length: 2", ", speed: 1e39", ":7: 'speed' must be a finite number")]
    [InlineData("length: 2", ", speed: 0", ":7: 'speed' must be above 0")]
    [InlineData("length: 2", ", speed: -2", ":7: 'speed' must be above 0")]
    [InlineData("tracks: [{ property: alpha, keys: [[2, 1], [.inf, 1]] }]", "", ":4: key time '.inf' is not a number")]
    [InlineData("tracks: [{ property: alpha, keys: [[2, 1], [1, 1e39]] }]", "", ":4: key value '1e39' is not a finite number")]
    public void Values_that_would_freeze_or_break_the_animator_are_refused_with_file_and_line(string clipLine, string stateField, string expected)
    {
        var text = $"version: 1\nclips:\n  - name: A\n    {clipLine}\n    loop: true\nlayers:\n  - states: [{{ name: A{stateField} }}]\n";
        using var log = Log.Capture();
        var state = AnimationFile.Parse(text, "broken")!.Layers[0].States[0];
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("broken.anim.yaml" + expected, StringComparison.Ordinal));
        // A refused length falls back to 0 here because the clip has no keys to take one from.
        // Otherwise 2 is expected, either written as the length or taken from the good key at time
        // 2, with the bad key dropped.
        Assert.Equal(clipLine.StartsWith("length", StringComparison.Ordinal) && clipLine != "length: 2" ? 0f : 2f, state.Clip.Length);
        Assert.Equal(1f, state.Speed);
    }

    /// <summary>A looping clip far shorter than a frame (built in code, where no loader checks it) still ends the frame.</summary>
    [Fact]
    public void A_loop_much_shorter_than_the_frame_does_not_stall_it()
    {
        var host = new HeadlessHost { FrameTime = 0.5 };
        var calls = 0;
        // One frame asks for 0.5 × 1e30 seconds of a 1e-30 s clip, about 5e59 cycles. That is more
        // than a float can hold and far too many to walk one by one.
        var clip = new AnimationClip { Name = "Tiny", Length = 1e-30f, Loop = true, Events = [new AnimationEvent { Time = 0f, Function = "Tick" }] };
        var obj = new SceneObject("spinner");
        obj.AddComponent<TickCounter>().OnTick = () => calls++;
        obj.AddComponent<Animator>().RuntimeController = new AnimatorController
        {
            Layers = [new AnimatorLayer { DefaultState = "Tiny", States = [new AnimatorState { Name = "Tiny", Clip = clip, Speed = 1e30f }] }],
        };
        // Run on a background thread so that an endless loop fails the Join below after ten
        // seconds instead of hanging the test run or keeping the process alive.
        var frames = new Thread(() => host.Step(3)) { IsBackground = true };
        frames.Start();
        Assert.True(frames.Join(TimeSpan.FromSeconds(10)), "three frames did not end");
        // The event must fire at least once, but catching up is capped: at most 17 calls a frame,
        // 51 in three frames.
        Assert.InRange(calls, 1, 3 * 17);
        // Also rules out NaN, which compares false, while infinity would pass.
        Assert.True(obj.GetComponent<Animator>()!.GetNormalizedTime() >= 1f);
    }

    private sealed class TickCounter : Behaviour
    {
        public Action? OnTick;

        public void Tick() => OnTick?.Invoke();
    }

    [Fact]
    public void Sprite_frames_switch_only_when_the_key_changes()
    {
        var host = new HeadlessHost { FrameTime = 0.1 };
        var frames = new[] { Sprite.CreateSolid("a"), Sprite.CreateSolid("b") };
        var clip = new AnimationClip
        {
            Name = "Frames",
            Length = 1f,
            Tracks =
            [
                new AnimationTrack
                {
                    // Sprite tracks take their value from the key's third argument, so the vector
                    // stays zero. Step interpolation switches at the key without blending.
                    Property = AnimationProperty.Sprite,
                    Interpolation = KeyInterpolation.Step,
                    Keys = [new AnimationKey(0f, Vector4.Zero, frames[0]), new AnimationKey(0.5f, Vector4.Zero, frames[1])],
                },
            ],
        };
        var obj = new SceneObject("ripple");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<Animator>();
        animator.RuntimeController = new AnimatorController
        {
            Layers = [new AnimatorLayer { DefaultState = "Frames", States = [new AnimatorState { Name = "Frames", Clip = clip }] }],
        };
        host.Step();
        Assert.Same(frames[0], renderer.Sprite);
        renderer.Sprite = null; // game code may change it between keys
        // Now at 0.3 s, still under the first key. The null survives because the track writes only
        // when its key changes, not on each frame. Three more steps reach 0.6 s, past the key at
        // 0.5 s.
        host.Step(2);
        Assert.Null(renderer.Sprite);
        host.Step(3);
        Assert.Same(frames[1], renderer.Sprite);
    }
}
