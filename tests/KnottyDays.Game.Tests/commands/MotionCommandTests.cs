/*
 * Tests the commands that move, rotate, recolour and stop objects, mostly by running them in a
 * flowchart and measuring when the block goes on and where the target ends up. The constructor
 * sets 0.1 s frames and creates a flowchart with a "Done" variable. Run puts the command under
 * test in "Main", followed by a Set Variable that turns "Done" true, so that flag tells whether
 * the block has got past the command. Tests then advance the host and compare positions, angles,
 * colours, running tweens and log entries. A test that runs a block twice must reset "Done" in
 * between.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Game.Tests.commands;

public sealed class MotionCommandTests : IDisposable
{
    private readonly GameFixture fx = new();
    private readonly Flowchart flow;
    private readonly BooleanVariable done;

    public MotionCommandTests()
    {
        // Short fixed frames make the times below predictable to within about a frame. At 0.1 s,
        // Step(2) is 0.2 s.
        fx.Host.FrameTime = 0.1;
        flow = new SceneObject("Level").AddComponent<Flowchart>();
        done = flow.AddVariable<BooleanVariable, bool>("Done", false);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>A block "Main" holding the command, then a Set Variable that marks the block as past it.</summary>
    private T Run<T>(Action<T> setUp)
        where T : Command, new()
    {
        // Uses "Main" again if it exists, so a second Run in one test would append to the block
        // and execute the earlier commands too.
        var block = flow.FindBlock("Main") ?? flow.AddBlock("Main");
        var command = block.AddCommand<T>();
        setUp(command);
        var mark = block.AddCommand<SetVariable>();
        mark.variable = done;
        mark.value = AnyData.From(true);
        // Commands were just added to a live flowchart, so it is told of the change before the
        // block is executed.
        flow.MarkStructureChanged();
        // The command starts inside this call. Some tests rely on that and check its first effects
        // right after Run, without a step.
        flow.ExecuteBlock("Main");
        return command;
    }

    private static SceneObject Thing(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// The target starts at the origin and goes 4 units, so as a speed 2 gives 4 / 2 = 2 s and 8
    /// gives 0.5 s, while as a time the value is used unchanged.
    /// </summary>
    public static TheoryData<string, DurationEnum, float, float> ByTimeAndSpeed => new()
    {
        // command, duration kind, _duration, seconds to arrive (distance 4 units, half a turn)
        { "MoveTo", DurationEnum.TIME, 2f, 2f },
        { "MoveTo", DurationEnum.SPEED, 2f, 2f },
        { "MoveTo", DurationEnum.SPEED, 8f, 0.5f },
        { "RandomMove", DurationEnum.TIME, 1f, 1f },
        { "RandomMove", DurationEnum.SPEED, 4f, 1f },
        { "MoveToByCustom", DurationEnum.SPEED, 0.5f, 0.5f },   // always a time
        { "RotateBy", DurationEnum.TIME, 3f, 3f },
        { "RotateBy", DurationEnum.SPEED, 90f, 2f },            // 180 degrees at 90 a second
        { "MoveToBySpeed", DurationEnum.TIME, 99f, 0.5f },      // _spped 8 wins, _duration is unused
    };

    [Theory]
    [MemberData(nameof(ByTimeAndSpeed))]
    public void Each_tween_command_takes_its_time_or_speed_and_holds_its_block_until_its_tween_completes(string kind, DurationEnum durationKind, float duration, float seconds)
    {
        var target = Thing("Box", Vector3.Zero);
        var destination = new Vector3(4f, 0f, 0f);
        void Common(TweenCommand c)
        {
            c._targetObject = new SceneObjectData(target);
            c.durationEnum = durationKind;
            c._duration = new FloatData(duration);
        }

        switch (kind)
        {
            case "MoveTo":
                Run<MoveTo>(c => { Common(c); c._toPosition = new Vector3Data(destination); });
                break;
            case "RandomMove":
                // Equal limits leave a single possible x, so the random move has a known distance
                // and end point.
                Run<RandomMove>(c => { Common(c); c.X_Min = c.X_Max = new FloatData(4f); });
                break;
            case "MoveToByCustom":
                Run<MoveToByCustom>(c => { Common(c); c.X = new FloatData(4f); c.isLocal = false; });
                break;
            case "MoveToBySpeed":
                Run<MoveToBySpeed>(c => { Common(c); c._spped = new FloatData(8f); c._toPosition = new Vector3Data(destination); });
                break;
            case "RotateBy":
                Run<RotateBy>(c => { Common(c); c._offset = new Vector3Data(new Vector3(0f, 0f, 0.5f)); });
                break;
        }

        // Checks from both sides, a frame and a half each way. For a 0.5 s tween the block must
        // still be held after 0.35 s and released by 0.65 s.
        fx.Host.RunFor(seconds - 0.15);
        Assert.False(done.value);
        fx.Host.RunFor(0.3);
        Assert.True(done.value);
        if (kind == "RotateBy")
        {
            Assert.Equal(180f, target.Transform.EulerAngles.Z, 1);
        }
        else
        {
            Assert.Equal(4f, target.Transform.Position.X, 3);
        }
    }

    [Fact]
    public void Without_waiting_the_block_goes_on_in_the_same_step_and_a_missing_target_goes_on_at_once()
    {
        var target = Thing("Box", Vector3.Zero);
        Run<MoveToByCustom>(c =>
        {
            c._targetObject = new SceneObjectData(target);
            c.X = new FloatData(3f);
            c.waitUntilFinished = false;
        });
        fx.Host.Step();
        Assert.True(done.value);
        // The block is already past the command, yet its tween is still running on the target.
        Assert.Equal(1, Tweens.Count(target));

        // The flag is still true from the first half and would make the second half pass without
        // testing anything.
        done.value = false;
        var lost = flow.AddBlock("Lost");
        // Waiting stays at its default here, so the block goes on because there is no target, not
        // because it was told not to wait.
        lost.AddCommand<MoveToByCustom>().TargetObjectByName = new StringData("Nobody");
        var mark = lost.AddCommand<SetVariable>();
        mark.variable = done;
        mark.value = AnyData.From(true);
        flow.MarkStructureChanged();
        flow.ExecuteBlock("Lost");
        fx.Host.Step();
        Assert.True(done.value);
    }

    [Fact]
    public void MoveToByCustom_keeps_the_world_axis_written_as_zero_and_the_depth()
    {
        var parent = Thing("Shelf", new Vector3(10f, 10f, 0f));
        var target = Thing("Book", new Vector3(12f, 5f, 2f));
        // Keeps the world position, so the book's local position is (2, -5, 2). Mixing up local
        // and world space would therefore end in a visibly different place.
        target.Transform.SetParent(parent.Transform);
        Run<MoveToByCustom>(c =>
        {
            c._targetObject = new SceneObjectData(target);
            // Only Y is given. The unset X keeps the world value 12 rather than going to 0, and
            // the depth stays 2, which gives (12, 3, 2).
            c.Y = new FloatData(3f);
            c.isLocal = false;
            c._duration = new FloatData(0.5f);
        });
        fx.Host.RunFor(1);
        Assert.Equal(new Vector3(12f, 3f, 2f), target.Transform.Position);
    }

    [Fact]
    public void The_target_found_by_name_is_written_into_the_referenced_variable()
    {
        var target = Thing("Ball", Vector3.Zero);
        var slot = flow.AddVariable<SceneObjectVariable, SceneObject?>("Who", null);
        Run<MoveToBySpeed>(c =>
        {
            // The target field points at a variable that is still empty, so the object can come
            // only from the lookup by name.
            c._targetObject = new SceneObjectData { Variable = slot };
            c.TargetObjectByName = new StringData("Ball");
            c._spped = new FloatData(10f);
            c._toPosition = new Vector3Data(new Vector3(1f, 0f, 0f));
        });
        // No step is needed: the lookup and the write happen as the command starts.
        Assert.Same(target, slot.value);
    }

    [Fact]
    public void StopPreviousTweens_makes_a_running_move_jump_to_its_end_first()
    {
        var target = Thing("Box", Vector3.Zero);
        Tweens.MoveTo(target, new TweenArgs { Y = 6f, Time = 10f, EaseType = EaseType.linear });
        // After 0.2 s of 10 s the linear move has covered only about 0.12 of its 6 units, so a y
        // of 6 can come only from jumping to the end.
        fx.Host.Step(2);
        Run<MoveToByCustom>(c =>
        {
            c._targetObject = new SceneObjectData(target);
            c.X = new FloatData(2f);
            c.stopPreviousTweens = true;
            c._duration = new FloatData(0.5f);
        });
        // Checked before any step: the old tween is completed before the new one takes its
        // starting point, which is why the final position keeps y at 6.
        Assert.Equal(6f, target.Transform.Position.Y, 3);
        fx.Host.RunFor(1);
        Assert.Equal(new Vector3(2f, 6f, 0f), target.Transform.Position);
    }

    public static TheoryData<string, string, bool, float> Paths => new()
    {
        // path name written, reversed, end x
        { "Hop", "hOP", false, 3f },
        { "Hop", "HOP", true, 1f },
        { "Hop", "Skip", false, 0f },   // no such path: logged, the object stays, the block goes on
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_named_path_matches_in_any_case_forward_or_reversed(string pathName, string written, bool reversed, float endX)
    {
        using var log = Log.Capture();
        var nodes = new SceneObject("Nodes");
        var path = nodes.AddComponent<TweenPath>();
        path.PathName = pathName;
        // The x values 1, 2 and 3 tell the outcomes apart: forward ends on the last node at 3,
        // reversed on the first at 1, and an object that never moved stays at 0.
        path.Nodes = [Thing("n1", new Vector3(1f, 0f, 0f)).Transform, Thing("n2", new Vector3(2f, 1f, 0f)).Transform, Thing("n3", new Vector3(3f, 0f, 0f)).Transform];
        var target = Thing("Bird", Vector3.Zero);
        Run<MoveTo>(c =>
        {
            c._targetObject = new SceneObjectData(target);
            c.PathName = written;
            c.GetPathReversed = new BooleanData(reversed);
            c.isLocal = false;
        });
        // The duration is left at its default of one second, so 1.2 s is enough for the whole
        // path.
        fx.Host.RunFor(1.2);
        Assert.True(done.value);
        Assert.Equal(endX, target.Transform.Position.X, 3);
        // An end x of 0 marks the case with the unknown name. The error must appear in that case
        // and be absent from the other two.
        Assert.Equal(endX == 0f, log.Messages(LogLevel.Error).Contains("No path with that name (Skip) exists! Are you sure you wrote it correctly?"));
    }

    [Fact]
    public void RandomMove_draws_x_then_y_inclusive_from_the_seeded_source_and_lands_at_depth_zero()
    {
        var target = Thing("Fly", new Vector3(0f, 0f, 5f));
        var points = new List<Vector3>();
        for (var seed = 0; seed < 2; seed++)
        {
            // Both rounds start from the same seed and position, so equal end points show that the
            // draw depends on the seeded source alone.
            GameRandom.InitState(42);
            target.Transform.Position = new Vector3(0f, 0f, 5f);
            // The first round builds the block through Run. The second executes the existing one,
            // because calling Run again would add another RandomMove and take further draws.
            var block = flow.FindBlock("Main");
            if (block is null)
            {
                Run<RandomMove>(c =>
                {
                    c._targetObject = new SceneObjectData(target);
                    c.X_Min = new FloatData(-2f);
                    c.X_Max = new FloatData(2f);
                    c.Y_Min = new FloatData(-1f);
                    c.Y_Max = new FloatData(-1f);
                    c._duration = new FloatData(0.2f);
                });
            }
            else
            {
                flow.ExecuteBlock("Main");
            }

            fx.Host.RunFor(0.5);
            points.Add(target.Transform.Position);
        }

        // Replays the source from the same seed. The first draw has to equal the x reached, which
        // shows that x is drawn before y; y is fixed at -1 by its equal limits.
        GameRandom.InitState(42);
        var x = GameRandom.Range(-2f, 2f);
        Assert.Equal(points[0], points[1]);
        Assert.Equal(new Vector3(x, -1f, 0f), points[0]);
    }

    public static TheoryData<bool, float, float, float> Colours => new()
    {
        // usedColor, a, end red, end alpha
        { false, 0f, 0.5f, 0f },     // the defaults fade out, keeping the colour
        { false, 0.25f, 0.5f, 0.25f },
        { true, 0.8f, 1f, 1f },      // the whole colour; a is not used
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void ColorToByCustom_fades_the_alpha_or_recolours_children_included(bool usedColor, float a, float red, float alpha)
    {
        var target = Thing("Ghost", Vector3.Zero);
        var own = target.AddComponent<SpriteRenderer>();
        var child = Thing("Sheet", Vector3.Zero);
        child.Transform.SetParent(target.Transform);
        var childRenderer = child.AddComponent<SpriteRenderer>();
        // Red starts at 0.5 so that the two modes differ: a fade leaves it there, a recolour takes
        // it to 1. The child must change along with its parent.
        own.Color = childRenderer.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        Run<ColorToByCustom>(c =>
        {
            c._targetObject = new SceneObjectData(target);
            c.usedColor = usedColor;
            c.a = a;
            c.color = new Color(1f, 0f, 0f, 1f);
            c.durationEnum = DurationEnum.SPEED; // not consulted: the value is seconds
            c._duration = new FloatData(0.5f);
        });
        fx.Host.RunFor(0.8);
        Assert.True(done.value);
        foreach (var r in new[] { own, childRenderer })
        {
            Assert.Equal(red, r.Color.r, 3);
            Assert.Equal(alpha, r.Color.a, 3);
        }
    }

    [Fact]
    public void A_waiting_command_whose_tween_is_stopped_or_whose_target_is_destroyed_lets_its_block_go_on()
    {
        using var log = Log.Capture();
        var target = Thing("Box", Vector3.Zero);
        Run<MoveToByCustom>(c =>
        {
            c._targetObject = new SceneObjectData(target);
            c._tweenName = new StringData("slide");
            c.X = new FloatData(5f);
            // Far longer than the test runs, so the tween cannot complete by itself and the block
            // can be released only by the stop or by the destruction.
            c._duration = new FloatData(30f);
        });
        fx.Host.Step(2);
        Tweens.StopByName(target, "slide");
        fx.Host.Step(2);
        Assert.True(done.value);

        // The second half runs the same block again, so the flag has to be cleared first.
        done.value = false;
        flow.ExecuteBlock("Main");
        fx.Host.Step(2);
        EngineObject.Destroy(target);
        fx.Host.Step(3);
        Assert.True(done.value);
        // One warning for the stopped tween and one for the destroyed target: the block goes on in
        // both cases, but the early end is logged.
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m.Contains("ended without completing", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_looping_tween_lets_a_waiting_block_go_on_after_its_first_cycle_and_keeps_running()
    {
        var target = Thing("Pendulum", Vector3.Zero);
        Run<RotateBy>(c =>
        {
            c._targetObject = new SceneObjectData(target);
            c._offset = new Vector3Data(new Vector3(0f, 0f, 0.25f));
            c.loopType = LoopType.pingPong;
        });
        // The default duration is one second, so 1.15 s lies just past the first cycle. A pingPong
        // loop has no last cycle, and a block waiting for one would be held for good.
        fx.Host.RunFor(1.15);
        Assert.True(done.value);
        Assert.Equal(1, Tweens.Count(target));
    }

    [Fact]
    public void StopTween_stops_by_name_then_everything_on_the_target_but_not_its_children()
    {
        var a = Thing("A", Vector3.Zero);
        var b = Thing("B", Vector3.Zero);
        var child = Thing("BChild", Vector3.Zero);
        child.Transform.SetParent(b.Transform);
        // A and B both have a tween called "drift", and B also has "spin". Stopping by name on A
        // and stopping everything on B therefore give different, countable results.
        Tweens.MoveTo(a, new TweenArgs { Name = "drift", X = 9f, Time = 5f });
        Tweens.MoveTo(b, new TweenArgs { Name = "drift", X = 9f, Time = 5f });
        Tweens.MoveTo(b, new TweenArgs { Name = "spin", Y = 9f, Time = 5f });
        Tweens.MoveTo(child, new TweenArgs { X = 9f, Time = 5f });
        var stop = Run<StopTween>(c =>
        {
            c._tweenName = new StringData("drift");
            c.TargetObject = new SceneObjectData(a);   // the name stops A's "drift" ...
            c.TargetObjectName = "B";                  // ... then everything on B
        });
        fx.Host.Step();
        Assert.True(done.value);
        Assert.Equal(0, Tweens.Count(a));
        Assert.Equal(0, Tweens.Count(b));
        // The child's tween has to survive, as stopping everything on B covers B's own tweens
        // only.
        Assert.Equal(1, Tweens.Count(child));
        Assert.Equal("停止动画物体：drift", stop.GetSummary());
    }

    [Fact]
    public void Old_fields_move_into_the_current_settings_when_a_level_file_loads()
    {
        // The file uses only the fields ending in OLD. Each value must show up in the matching
        // current field after loading, with object references resolved by their path in the
        // prefab.
        fx.WriteResource("Prefabs/Old.prefab.yaml", """
            format: 1
            root:
              name: Old
              children:
                - name: Goal
              components:
                - type: MoveToBySpeed
                  targetObjectOLD: { ref: Old }
                  tweenNameOLD: hop
                  durationOLD: 3
                  toTransformOLD: { ref: Old/Goal }
                  toPositionOLD: [1, 2, 3]
                - type: RotateBy
                  offsetOLD: [0, 0, 2]
                - type: StopTween
                  tweenNameOLD: hop
            """);
        var copy = EngineObject.Instantiate(Platform.Storage.Resources.Load<SceneObject>("Prefabs/Old")!);
        var move = copy.GetComponent<MoveToBySpeed>()!;
        // The reference named the prefab's own root, so in an instance it has to point at the copy
        // and not at the loaded template.
        Assert.Same(copy, move._targetObject.Value);
        Assert.Equal("hop", move._tweenName.Value);
        Assert.Equal(3f, move._duration.Value);
        Assert.Equal("Goal", move._toTransform.Value!.Name);
        Assert.Equal(new Vector3(1f, 2f, 3f), move._toPosition.Value);
        Assert.Equal(new Vector3(0f, 0f, 2f), copy.GetComponent<RotateBy>()!._offset.Value);
        Assert.Equal("hop", copy.GetComponent<StopTween>()!._tweenName.Value);
    }

    [Fact]
    public void CircleMove_orbits_only_while_its_Boolean_reads_true_and_resumes_where_it_stopped()
    {
        var centre = Thing("Sun", new Vector3(1f, 1f, 0f));
        var planet = Thing("Planet", new Vector3(0f, 0f, 3f));
        // The command reads this variable while it runs, so the test can start and stop the orbit
        // without executing the block again.
        var moving = flow.AddVariable<BooleanVariable, bool>("Moving", false);
        var orbit = Run<CircleMove>(c =>
        {
            c.TargetTransform = planet.Transform;
            c.CenterGO = centre.Transform;
            c.CenterOffset = new Vector3(1f, 0f, 0f);
            c.R = 2f;
            c.Speed = 10f;
            c.isCanMove = new BooleanData { Variable = moving };
        });
        fx.Host.Step(3);
        // The command does not hold its block, even though the orbit may go on for as long as the
        // variable is true.
        Assert.True(done.value);
        // The centre is the object's position plus the offset: (1, 1, 0) + (1, 0, 0) = (2, 1, 0).
        Assert.Equal(new Vector3(2f, 1f, 0f), orbit.center);
        Assert.Equal(new Vector3(0f, 0f, 3f), planet.Transform.Position);   // executed, but not moving

        moving.value = true;
        fx.Host.Step();
        Assert.Equal(new Vector3(4f, 1f, 3f), planet.Transform.Position);    // angle 0: right of the centre, depth kept
        fx.Host.Step(9);
        // Ten moving frames so far, each adding between 10 and 12 degrees, which gives 100 to 120.
        Assert.InRange(orbit.angle, 100f, 120f);                              // 10 + (0, 1 or 2) a frame
        var stoppedAt = orbit.angle;
        moving.value = false;
        fx.Host.Step(5);
        Assert.Equal(stoppedAt, orbit.angle);
        moving.value = true;
        fx.Host.Step();
        // Converts the angle from degrees to radians for the cosine.
        var a = stoppedAt / 180f * 3.1415927f;
        // This comes to 2 + 2 × cos(a), the centre's x plus the radius part. The position uses the
        // angle as it was when the orbit stopped, so a frame places the planet first and advances
        // the angle afterwards.
        Assert.Equal(4f + (2f * MathF.Cos(a)) - 2f, planet.Transform.Position.X, 3);
    }

    [Fact]
    public void CircleMove_without_its_objects_reports_once_and_moves_nothing()
    {
        using var log = Log.Capture();
        Run<CircleMove>(c => c.isCanMove = new BooleanData(true));
        // Five frames with the Boolean true would give five errors if the missing objects were
        // reported on every frame.
        fx.Host.Step(5);
        Assert.Single(log.Messages(LogLevel.Error));
    }

    public static TheoryData<string, string> Summaries => new()
    {
        { "none", "Error: No target object selected" },
        { "object", "Box over 1 seconds IsWait: True" },
        { "name", "Lid over 1 seconds IsWait: False" },
    };

    [Theory]
    [MemberData(nameof(Summaries))]
    public void Tween_command_summaries_name_the_target_and_the_wait(string target, string summary)
    {
        // The component sits on a plain object with no flowchart and is never executed, so the
        // summary has to come from its fields alone.
        var move = new SceneObject("x").AddComponent<RandomMove>();
        if (target == "object")
        {
            move._targetObject = new SceneObjectData(new SceneObject("Box"));
        }
        else if (target == "name")
        {
            // No object called "Lid" exists in this test; the summary shows the written name
            // without needing to find it.
            move.TargetObjectByName = new StringData("Lid");
            move.waitUntilFinished = false;
        }

        Assert.Equal(summary, move.GetSummary());
    }
}
