/*
 * Measures one step of a headless host while tweens and animators run together on the scene that
 * UiBenchmarks builds. Setup calls that class's own Setup by hand, borrows its host, then adds the
 * motion; Frame only steps the host. The host stays the property of the inner benchmark, so
 * Cleanup passes the call on instead of disposing anything here.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Tweening;
using KnottyDays.Platform.UI;
namespace KnottyDays.Bench;

/// <summary>
/// The busy interface of <see cref="UiBenchmarks"/> (about 300 elements) with 500 tweens running on its
/// elements and 50 animators on top: one headless frame of everything at once. Budget: under 1 ms
/// and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class UiMotionFrameBenchmarks
{
    private readonly UiBenchmarks ui = new();
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        ui.Setup();
        host = ui.Host;
        var canvas = SceneObject.Find("UICanvas")!;
        // Collected before the badges below exist, so the tweens land only on the interface's own
        // images and the badges move by their animators alone.
        var images = canvas.GetComponentsInChildren<Image>(includeInactive: true);
        for (var i = 0; i < 500; i++)
        {
            // The index wraps, so one element can carry several tweens; over 500 rounds the switch
            // starts 167 scales, 167 colour fades and 166 rotations.
            var target = images[i % images.Length].SceneObject;
            switch (i % 3)
            {
                case 0:
                    // Durations run from 0.8 to 1.2 s (i = 3 gives 1.1 s), so the pulses do not
                    // all turn in the same frame.
                    Tweens.ScaleTo(target, new TweenArgs { Amount = new Vector3(1.1f, 1.1f, 1f), Time = 0.8f + (i % 5 * 0.1f), LoopType = LoopType.pingPong, Name = "pulse" });
                    break;
                case 1:
                    Tweens.ColorTo(target, new TweenArgs { Alpha = 0.6f, Time = 1.2f, LoopType = LoopType.pingPong, IncludeChildren = false });
                    break;
                default:
                    Tweens.RotateBy(target, new TweenArgs { Z = 0.02f, Time = 0.5f, LoopType = LoopType.pingPong, EaseType = EaseType.easeInOutSine });
                    break;
            }
        }

        var clip = new AnimationClip
        {
            Name = "Bob",
            Loop = true,
            Length = 1f,
            Tracks =
            [
                new AnimationTrack { Property = AnimationProperty.Position, Keys = [new(0f, Vector4.Zero), new(0.5f, new Vector4(0f, 12f, 0f, 0f)), new(1f, Vector4.Zero)] },
                new AnimationTrack { Property = AnimationProperty.Alpha, Keys = [new(0f, Vector4.One), new(1f, new Vector4(0.5f))] },
            ],
        };
        var controller = new AnimatorController
        {
            Layers = [new AnimatorLayer { DefaultState = "Bob", States = [new AnimatorState { Name = "Bob", Clip = clip }] }],
        };
        for (var i = 0; i < 50; i++)
        {
            var obj = new SceneObject("Badge" + i).AddComponent<RectTransform>();
            obj.SetParent(canvas.Transform, false);
            obj.SizeDelta = new Vector2(40f, 40f);
            obj.SceneObject.AddComponent<Image>();
            obj.SceneObject.AddComponent<Animator>().RuntimeController = controller;
        }

        // Stepping here keeps the first frames after creation out of the measurement.
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => ui.Cleanup();

    [Benchmark]
    public void Frame() => host.Step();
}
