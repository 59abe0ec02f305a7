/*
 * Measures one frame in which tweens and animators both advance. Setup creates the host first,
 * then 500 tweened objects and 50 animated ones, and warms them up. Frame only steps the host, so
 * the motion comes entirely from what Setup left running, and the loops keep it going however many
 * frames are measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Bench;

/// <summary>
/// One headless frame with 500 running tweens (moves, rotations, scales and colour fades, all
/// ping-ponging forever) and 50 animators playing a looping clip of position, scale and colour tracks.
/// Budget: well under 1 ms a frame and no allocation in steady state.
/// </summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        host = new HeadlessHost { FrameTime = 1.0 / 60.0 };
        for (var i = 0; i < 500; i++)
        {
            var obj = new SceneObject("tweened " + i);
            obj.AddComponent<SpriteRenderer>().Sprite = Sprite.CreateSolid();
            // The remainders vary the load without randomness. For i = 8 the amount is (1, 3, 0),
            // the time 1 + 2 = 3 s and the ease value 8. Only the move and scale cases use these
            // arguments; the other two build their own.
            var args = new TweenArgs { Amount = new Vector3(i % 7, i % 5, 0f), Time = 1f + (i % 3), LoopType = LoopType.pingPong, EaseType = (EaseType)(i % 33) };
            // Each of the four kinds gets 125 of the 500 objects.
            switch (i % 4)
            {
                case 0:
                    Tweens.MoveTo(obj, args);
                    break;
                case 1:
                    // Rotation repeats with loop, unlike the other three kinds, which use
                    // pingPong.
                    Tweens.RotateBy(obj, new TweenArgs { Z = 1f, Time = 2f, LoopType = LoopType.loop });
                    break;
                case 2:
                    Tweens.ScaleTo(obj, args);
                    break;
                default:
                    Tweens.ColorTo(obj, new TweenArgs { Alpha = 0f, Time = 1.5f, LoopType = LoopType.pingPong });
                    break;
            }
        }

        // The position track ends on the value it starts from, while scale and colour end on
        // different ones.
        var clip = new AnimationClip
        {
            Name = "Bob",
            Loop = true,
            Length = 1f,
            Tracks =
            [
                new AnimationTrack { Property = AnimationProperty.Position, Keys = [new(0f, Vector4.Zero), new(0.5f, new Vector4(0f, 1f, 0f, 0f)), new(1f, Vector4.Zero)] },
                new AnimationTrack { Property = AnimationProperty.Scale, Interpolation = KeyInterpolation.Smooth, Keys = [new(0f, Vector4.One), new(1f, new Vector4(2f, 2f, 2f, 0f))] },
                new AnimationTrack { Property = AnimationProperty.Color, Keys = [new(0f, Vector4.One), new(1f, new Vector4(1f, 0.5f, 0.5f, 0.5f))] },
            ],
        };
        var controller = new AnimatorController
        {
            Layers = [new AnimatorLayer { DefaultState = "Bob", States = [new AnimatorState { Name = "Bob", Clip = clip }] }],
        };
        // All 50 animators share one controller and so one clip; each object has its own renderer
        // and animator.
        for (var i = 0; i < 50; i++)
        {
            var obj = new SceneObject("animated " + i);
            obj.AddComponent<SpriteRenderer>().Sprite = Sprite.CreateSolid();
            obj.AddComponent<Animator>().RuntimeController = controller;
        }

        // At 1/60 s a frame this is 2 s of play, or two passes of the 1 s clip.
        host.Step(120); // warm up: pools filled, bindings made, lists grown
    }

    [Benchmark]
    public void Frame() => host.Step();
}
