/*
 * Runs tweens on scene objects under a HeadlessHost whose frames last 0.1 seconds, so a number of
 * steps translates directly into tween time: ten steps are one second. Each test usually gets a
 * host and an object from Make, starts tweens through the static Tweens methods, steps the host
 * and reads the transform or renderer back. Receiver records the callbacks, which tweens find by
 * method name. Most expected positions rely on linear easing, where the distance covered is
 * proportional to the time passed.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Platform.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>Records the tween callbacks it receives, with their parameter.</summary>
    private sealed class Receiver : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void Began() => Calls.Add("start");

        /// <summary>
        /// A missing parameter is recorded as the word null, which lets a test tell it apart from
        /// an empty string.
        /// </summary>
        public void Done(object? parameter) => Calls.Add("complete:" + (parameter?.ToString() ?? "null"));
    }

    private static (HeadlessHost Host, SceneObject Obj) Make()
    {
        var host = new HeadlessHost { FrameTime = 0.1 };
        return (host, new SceneObject("mover"));
    }

    /// <summary>
    /// With a one-second move to x = 10, five frames are 0.5 seconds and give x = 5. The 15-frame
    /// case runs past the end and must stay at 10.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(5, 0.5f)]
    [InlineData(10, 1f)]
    [InlineData(15, 1f)]
    public void A_linear_move_by_time_reaches_each_point_on_time(int frames, float expectedX)
    {
        var (host, obj) = Make();
        Tweens.MoveTo(obj, new TweenArgs { X = 10f, Time = 1f, EaseType = EaseType.linear });
        host.Step(frames);
        Assert.Equal(expectedX * 10f, obj.Transform.Position.X, 3);
        Assert.Equal(0f, obj.Transform.Position.Y, 3);
    }

    [Fact]
    public void Speed_sets_the_duration_from_the_distance()
    {
        var (host, obj) = Make();
        // A distance of 4 at speed 2 takes 2 seconds, or 20 frames, so the first ten frames cover
        // half the way.
        Tweens.MoveTo(obj, new TweenArgs { Amount = new Vector3(0f, 4f, 0f), Speed = 2f, EaseType = EaseType.linear });
        host.Step(10);
        Assert.Equal(2f, obj.Transform.Position.Y, 3);
        host.Step(10);
        Assert.Equal(4f, obj.Transform.Position.Y, 3);
        Assert.Equal(0, Tweens.Count(obj));
    }

    [Fact]
    public void A_zero_duration_tween_starts_and_completes_at_once()
    {
        var (_, obj) = Make();
        var rec = obj.AddComponent<Receiver>();
        Tweens.MoveTo(obj, new TweenArgs { X = 3f, Time = 0f, OnStart = "Began", OnComplete = "Done", OnCompleteParams = "p" });
        // No frame has been stepped, so both callbacks and the final position must come from the
        // MoveTo call itself, with start before complete.
        Assert.Equal(["start", "complete:p"], rec.Calls);
        Assert.Equal(3f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void Completion_reaches_every_component_of_the_receiver_with_its_parameter()
    {
        var (host, obj) = Make();
        var receiver = new SceneObject("listener");
        var a = receiver.AddComponent<Receiver>();
        var b = receiver.AddComponent<Receiver>();
        var token = new object();
        Tweens.ScaleTo(obj, new TweenArgs { Amount = Vector3.Zero, Time = 0.3f, OnComplete = "Done", OnCompleteTarget = receiver, OnCompleteParams = "cmd7" });
        // Two frames are 0.2 of the 0.3 seconds, so nothing is reported yet; two more pass the
        // end. The receiver is a different object from the one being scaled, and both of its
        // components get the call.
        host.Step(2);
        Assert.Empty(a.Calls);
        host.Step(2);
        Assert.Equal(["complete:cmd7"], a.Calls);
        Assert.Equal(["complete:cmd7"], b.Calls);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        _ = token;
    }

    [Fact]
    public void Loop_restarts_and_ping_pong_turns_back_reporting_each_cycle()
    {
        var (host, looping) = Make();
        var pingPong = new SceneObject("pp");
        var rec = looping.AddComponent<Receiver>();
        Tweens.MoveTo(looping, new TweenArgs { X = 1f, Time = 1f, EaseType = EaseType.linear, LoopType = LoopType.loop, OnComplete = "Done" });
        Tweens.MoveTo(pingPong, new TweenArgs { X = 1f, Time = 1f, EaseType = EaseType.linear, LoopType = LoopType.pingPong });
        // 13 frames are 1.3 cycles. The loop has restarted and is at 0.3, while ping-pong is on
        // its way back at 1 - 0.3 = 0.7. One cycle has ended, hence a single callback. Ten more
        // frames make 2.3 cycles, which puts ping-pong on a forward leg again at 0.3.
        host.Step(13);
        Assert.Equal(0.3f, looping.Transform.Position.X, 3);
        Assert.Equal(0.7f, pingPong.Transform.Position.X, 3);
        Assert.Single(rec.Calls);
        host.Step(10);
        Assert.Equal(0.3f, pingPong.Transform.Position.X, 3);
        Assert.Equal(1, Tweens.Count(looping));
    }

    [Fact]
    public void Stop_by_name_leaves_other_tweens_running()
    {
        var (host, obj) = Make();
        Tweens.MoveTo(obj, new TweenArgs { X = 10f, Time = 1f, Name = "slide", EaseType = EaseType.linear });
        Tweens.ScaleTo(obj, new TweenArgs { Amount = new Vector3(2f, 2f, 2f), Time = 1f, Name = "grow", EaseType = EaseType.linear });
        host.Step(5);
        // Halfway through, only the move is stopped, and it stays where it was at x = 5 instead of
        // jumping to its end or back. The scale goes on from 1 to 2.
        Tweens.StopByName(obj, "slide");
        host.Step(5);
        Assert.Equal(5f, obj.Transform.Position.X, 3);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Pause_and_resume_take_children_along_when_asked()
    {
        var (host, parent) = Make();
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Tweens.MoveTo(child, new TweenArgs { X = 10f, Time = 1f, IsLocal = true, EaseType = EaseType.linear });
        // Without includeChildren the pause does not reach the child's tween, so the child still
        // covers 3 units in three frames.
        Tweens.Pause(parent);
        host.Step(3);
        Assert.Equal(3f, child.Transform.LocalPosition.X, 3);
        Tweens.Pause(parent, includeChildren: true);
        host.Step(3);
        Assert.Equal(3f, child.Transform.LocalPosition.X, 3);
        // Paused frames do not count towards the tween: it goes on from 3 and reaches 5 after two
        // more frames.
        Tweens.Resume(parent, includeChildren: true);
        host.Step(2);
        Assert.Equal(5f, child.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_reports()
    {
        var (host, obj) = Make();
        var rec = obj.AddComponent<Receiver>();
        Tweens.MoveTo(obj, new TweenArgs { Y = -2f, Time = 5f, OnComplete = "Done" });
        host.Step();
        // Only 0.1 of the 5 seconds has passed. Complete sets the end position and calls
        // OnComplete before the next frame, and the tween is no longer counted after that frame.
        Tweens.Complete(obj);
        Assert.Equal(-2f, obj.Transform.Position.Y, 3);
        Assert.Equal(["complete:null"], rec.Calls);
        host.Step();
        Assert.Equal(0, Tweens.Count(obj));
    }

    [Fact]
    public void Delay_waits_before_the_start_state_is_read()
    {
        var (host, obj) = Make();
        var rec = obj.AddComponent<Receiver>();
        Tweens.MoveTo(obj, new TweenArgs { X = 1f, Time = 1f, Delay = 0.5f, EaseType = EaseType.linear, OnStart = "Began" });
        host.Step(2);
        // The object is moved while the delay still runs, at 0.2 of 0.5 seconds. OnStart must wait
        // for the delay, which ends with the fifth frame, and ten further frames cover the
        // one-second move.
        obj.Transform.Position = new Vector3(-1f, 0f, 0f);
        Assert.Empty(rec.Calls);
        host.Step(3);
        Assert.Equal(["start"], rec.Calls);
        host.Step(10);
        Assert.Equal(1f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void Rotate_by_half_a_turn_about_z()
    {
        var (host, obj) = Make();
        // RotateBy takes whole turns, not degrees: 0.5 is 0.5 * 360 = 180 degrees. The eleventh
        // frame gives one frame of slack past the one-second end.
        Tweens.RotateBy(obj, new TweenArgs { Amount = new Vector3(0f, 0f, 0.5f), Time = 1f });
        host.Step(11);
        Assert.Equal(180f, obj.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void Time_scale_zero_freezes_tweens_and_inactive_objects_wait()
    {
        var (host, obj) = Make();
        var hidden = new SceneObject("hidden");
        Tweens.MoveTo(obj, new TweenArgs { X = 1f, Time = 1f, EaseType = EaseType.linear });
        Tweens.MoveTo(hidden, new TweenArgs { X = 1f, Time = 1f, EaseType = EaseType.linear });
        hidden.SetActive(false);
        // The frames still run at scale zero, but tween time stands still, so after the scale
        // returns to 1 the next five frames give exactly 0.5. The scale is static and has to be
        // set back for the second half. The hidden object's tween makes no progress in either
        // half.
        GameTime.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(0f, obj.Transform.Position.X, 3);
        GameTime.TimeScale = 1f;
        host.Step(5);
        Assert.Equal(0.5f, obj.Transform.Position.X, 3);
        Assert.Equal(0f, hidden.Transform.Position.X, 3);
    }

    [Fact]
    public void Alpha_only_colour_tweens_keep_each_renderers_colour()
    {
        var (host, obj) = Make();
        var own = obj.AddComponent<SpriteRenderer>();
        own.Color = new Color(1f, 0f, 0f, 1f);
        var child = new SceneObject("child");
        child.Transform.SetParent(obj.Transform);
        var childRenderer = child.AddComponent<SpriteRenderer>();
        childRenderer.Color = new Color(0f, 0f, 1f, 1f);
        // With only Alpha given, red and blue must each survive and just the alpha fall from 1 to
        // 0.5 by mid-tween. The tween on the parent also reaches the child's renderer.
        Tweens.ColorTo(obj, new TweenArgs { Alpha = 0f, Time = 1f, EaseType = EaseType.linear });
        host.Step(5);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f).ToString(), own.Color.ToString());
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f).ToString(), childRenderer.Color.ToString());
    }

    [Fact]
    public void A_named_material_colour_gets_a_material_of_its_own()
    {
        var (host, obj) = Make();
        var r = obj.AddComponent<SpriteRenderer>();
        var other = new SceneObject("other").AddComponent<SpriteRenderer>();
        Tweens.ColorTo(obj, new TweenArgs { Color = new Color(0f, 1f, 0f, 1f), NamedColor = "_Glow", Time = 0f });
        host.Step();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), r.Material!.GetColor("_Glow"));
        // The second renderer shows that the change went into a material belonging to the first
        // one: had the shared material been written, this would be green as well.
        Assert.Equal(Color.white, other.SharedMaterial.GetColor("_Glow"));
    }

    [Fact]
    public void Paths_are_found_by_name_without_case_and_a_missing_one_is_logged()
    {
        var (host, obj) = Make();
        var holder = new SceneObject("path");
        var path = holder.AddComponent<TweenPath>();
        path.PathName = "Zigzag";
        foreach (var p in new[] { new Vector3(1f, 1f, 0f), new Vector3(2f, 0f, 0f) })
        {
            var node = new SceneObject("node");
            node.Transform.Position = p;
            path.Nodes.Add(node.Transform);
        }

        var nodes = TweenPath.GetPath("zigzag")!;
        Assert.Equal([new Vector3(1f, 1f, 0f), new Vector3(2f, 0f, 0f)], nodes);
        Assert.Equal([new Vector3(2f, 0f, 0f), new Vector3(1f, 1f, 0f)], TweenPath.GetPathReversed("ZIGZAG")!);

        Tweens.MoveTo(obj, new TweenArgs { Path = nodes, Speed = 1f, EaseType = EaseType.linear });
        host.Step(3);
        // A straight move to the last node would keep y at 0, so a raised y proves the path goes
        // by way of the first node.
        Assert.True(obj.Transform.Position.Y > 0.05f, "the move follows the curve up towards the first node");
        // Even along straight lines the path is about 2.83 long, so at speed 1 it needs nearly 3
        // seconds; the run leaves room for the longer curve.
        host.RunFor(5);
        Assert.Equal(new Vector3(2f, 0f, 0f), obj.Transform.Position);

        using var log = Log.Capture();
        Assert.Null(TweenPath.GetPath("nowhere"));
        Assert.True(log.Contains(LogLevel.Error, "No path with that name (nowhere) exists! Are you sure you wrote it correctly?"));
    }

    [Fact]
    public void A_destroyed_target_drops_its_tweens()
    {
        var (host, obj) = Make();
        Tweens.MoveTo(obj, new TweenArgs { X = 1f, Time = 1f });
        EngineObject.Destroy(obj);
        host.Step(2);
        Assert.Equal(0, Tweens.Count(obj));
    }

    [Fact]
    public void A_handle_says_whether_its_own_tween_still_runs_even_after_the_pooled_tween_is_reused()
    {
        var (host, obj) = Make();
        using var _ = host;
        Assert.False(Tweens.MoveTo(obj, new TweenArgs { X = 1f, Time = 0f }).IsRunning);   // done at once
        Assert.False(default(TweenHandle).IsRunning);
        var first = Tweens.MoveTo(obj, new TweenArgs { X = 1f, Time = 0.3f });
        Assert.True(first.IsRunning);
        obj.SetActive(false);
        // Five frames are longer than the 0.3-second tween, so it would have ended here if
        // inactive objects did not hold their tweens back.
        host.Step(5);
        Assert.True(first.IsRunning);                    // waiting for its object counts as running
        obj.SetActive(true);
        host.Step(5);
        Assert.False(first.IsRunning);
        var second = Tweens.MoveTo(obj, new TweenArgs { X = 2f, Time = 5f });   // reuses the pooled tween
        Assert.True(second.IsRunning);
        // The old handle must stay finished although the tween object it pointed to is running
        // again for the second move.
        Assert.False(first.IsRunning);
        Tweens.Stop(obj);
        Assert.False(second.IsRunning);
    }
}
