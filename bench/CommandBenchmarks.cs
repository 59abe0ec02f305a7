/*
 * Setup builds one Flowchart holding 200 blocks of a single tween command each and one block of 50
 * orbits, starts them all, and proves they run before anything is timed. Frame then only steps the
 * host, so the state Setup leaves behind is what gets measured. The tweens must outlast the
 * measurement, or later frames would cost less than early ones.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Bench;

/// <summary>
/// One headless frame of a level that runs 200 tween commands at once (Move To, Move To By Custom,
/// Move To By Speed, Rotate By, Random Move and Color To By Custom, each block waiting on its own
/// tween) and 50 Circle Move orbits. Budget: under 0.5 ms a frame and no allocation once they run.
/// </summary>
[MemoryDiagnoser]
public class CommandBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        host = new HeadlessHost(seed: 1) { FrameTime = 1.0 / 60.0 };
        var flow = new SceneObject("Level").AddComponent<Flowchart>();
        // All 50 orbits read this one variable through their isCanMove, so they share a single
        // switch.
        var orbiting = flow.AddVariable<BooleanVariable, bool>("orbiting", true);
        var centre = new SceneObject("Centre").Transform;
        for (var i = 0; i < 200; i++)
        {
            var target = new SceneObject("moved " + i);
            target.AddComponent<SpriteRenderer>().Sprite = Sprite.CreateSolid();
            // One block per command lets the tweens overlap; in a shared block each would wait for
            // the one before it.
            var block = flow.AddBlock("Tween" + i);
            TweenCommand command = (i % 6) switch
            {
                0 => block.AddCommand<MoveTo>(),
                1 => block.AddCommand<MoveToByCustom>(),
                2 => block.AddCommand<MoveToBySpeed>(),
                3 => block.AddCommand<RotateBy>(),
                4 => block.AddCommand<RandomMove>(),
                _ => block.AddCommand<ColorToByCustom>(),
            };
            command._targetObject = new SceneObjectData(target);
            command._duration = new FloatData(600f);    // long enough to run through the whole measurement
            // With six kinds of command and 33 ease values, each kind meets only 11 of them:
            // MoveTo, at i = 0, 6, 12 and so on, gets just the multiples of 3.
            command.easeType = (EaseType)(i % 33);
            switch (command)
            {
                case MoveTo move:
                    move._toPosition = new Vector3Data(new Vector3(i % 7, i % 5, 0f));
                    break;
                case MoveToByCustom custom:
                    custom.X = new FloatData(1f + (i % 9));
                    break;
                case MoveToBySpeed speed:
                    speed._spped = new FloatData(0.01f);
                    speed._toPosition = new Vector3Data(new Vector3(5f, 5f, 0f));
                    break;
                case RotateBy rotate:
                    rotate._offset = new Vector3Data(new Vector3(0f, 0f, 3f));
                    break;
                case RandomMove random:
                    random.X_Max = random.Y_Max = new FloatData(4f);
                    break;
            }
        }

        var orbits = flow.AddBlock("Orbits");
        for (var i = 0; i < 50; i++)
        {
            var orbit = orbits.AddCommand<CircleMove>();
            orbit.TargetTransform = new SceneObject("moth " + i).Transform;
            orbit.CenterGO = centre;
            orbit.R = 1f + (i % 4);
            orbit.Speed = 2f;
            orbit.isCanMove = new BooleanData { Variable = orbiting };
        }

        flow.MarkStructureChanged();
        foreach (var block in flow.Blocks)
        {
            flow.ExecuteBlock(block);
        }

        host.Step(120); // warm up: tweens started, pools and lists grown
        var moved = SceneObject.Find("moved 1")!.Transform;
        var moth = SceneObject.Find("moth 0")!.Transform;
        var (before, mothBefore) = (moved.Position, moth.Position);
        host.Step();
        // Exactly 200 of the 201 blocks must still be executing, so the orbit block has to have
        // ended while its moths go on moving. One tween and one orbit are sampled across a single
        // frame; "moved 1" is a MoveToByCustom (1 % 6 = 1) with X = 2.
        if (flow.Blocks.Count(b => b.IsExecuting) != 200 || moved.Position == before || moth.Position == mothBefore)
        {
            throw new InvalidOperationException("every tween command should be waiting on its running tween, and the orbits moving");
        }
    }

    [Benchmark]
    public void Frame() => host.Step();
}
