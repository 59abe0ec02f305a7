/*
 * Setup fills one scene with sprites, moving boxes, looping coroutines and pointer targets, runs
 * it until its buffers have grown, and leaves the pointer pressed. Both benchmarks then step that
 * same host, so they share its scene and its advancing clock. OneFrame leaves the pointer where it
 * is, while OneFrameWhileDragging moves it before stepping. The nested behaviours do very little
 * themselves, which keeps the time in the platform's own update, trigger, coroutine and pointer
 * work.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Physics;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Bench;

/// <summary>
/// One headless frame of a busy scene: 2,000 sprites under 200 parents, 100 moving colliders with
/// trigger checks, 50 running timed sequences and 100 pointer targets. Budget: under 1 ms and nothing
/// allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _host = new HeadlessHost(seed: 1) { FrameTime = 1.0 / 60.0 };
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 9.6f;

        var sprite = Sprite.CreateSolid();
        for (var p = 0; p < 200; p++)
        {
            var parent = new SceneObject($"Group{p}");
            // Groups form a grid of 20 columns and 10 rows by integer division: p = 45 lands at x
            // = 5 - 10 = -5, y = 2 - 5 = -3.
            parent.Transform.Position = new Vector3((p % 20) - 10, (p / 20) - 5, 0);
            for (var c = 0; c < 10; c++)
            {
                var child = new SceneObject($"Sprite{p}_{c}");
                child.Transform.SetParent(parent.Transform, false);
                child.Transform.LocalPosition = new Vector3(c * 0.1f, 0, c * 0.01f);
                child.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
                var r = child.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                // Orders 0, 1 and 2 alternate within a group while z rises steadily, so sorting by
                // order does not match the order of creation.
                r.SortingOrder = c % 3;
            }
        }

        for (var i = 0; i < 100; i++)
        {
            var body = new SceneObject($"Body{i}");
            var box = body.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.5f, 0.5f);
            box.IsTrigger = i % 2 == 0;
            body.AddComponent<Mover>().Phase = i;
            body.AddComponent<ContactCounter>();
        }

        var runner = new SceneObject("Runner").AddComponent<SequenceHost>();
        for (var i = 0; i < 50; i++)
        {
            runner.StartCoroutine(SequenceHost.Loop(i));
        }

        for (var i = 0; i < 100; i++)
        {
            var pad = new SceneObject($"Pad{i}");
            pad.Transform.Position = new Vector3((i % 10) - 5, (i / 10) - 5, 1);
            pad.AddComponent<BoxCollider2D>();
            pad.AddComponent<DragPad>();
        }

        // Warm up: let every list, pool and cache reach its steady size; hold the pointer down for the drag case.
        _host.Step(120);
        // The press needs the step after it to be processed before measuring starts, and its x
        // must equal the initial _dragX.
        _host.PointerDown(new Vector2(80f, 960f));
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();

    /// <summary>The same frame while the pointer drags across the moving colliders (pointer events every frame).</summary>
    [Benchmark]
    public void OneFrameWhileDragging()
    {
        // Runs from 80 in steps of 7 up to 1004, the first value above 1000, then jumps back to
        // 80, so the pattern repeats every 133 calls.
        _dragX = _dragX > 1000f ? 80f : _dragX + 7f;
        _host.PointerMove(new Vector2(_dragX, 960f));
        _host.Step();
    }

    private float _dragX = 80f;

    private sealed class Mover : Behaviour
    {
        public int Phase;

        protected internal override void OnUpdate()
        {
            var t = GameTime.Time + Phase;
            // Keeps each body within 6 units of the centre across and 8 up or down. Phase differs
            // per body, so they spread out and keep crossing, which makes trigger contacts begin
            // and end.
            Transform.Position = new Vector3(MathF.Sin(t * 0.7f) * 6f, MathF.Cos(t * 0.9f + Phase) * 8f, 0);
        }
    }

    private sealed class DragPad : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Events;

        public void OnPointerDown(PointerEventData eventData) => Events++;

        public void OnPointerEnter(PointerEventData eventData) => Events++;

        public void OnPointerExit(PointerEventData eventData) => Events++;

        public void OnBeginDrag(PointerEventData eventData) => Events++;

        public void OnDrag(PointerEventData eventData) => Events++;

        public void OnEndDrag(PointerEventData eventData) => Events++;
    }

    private sealed class ContactCounter : Behaviour, ITriggerEnter2DHandler, ITriggerExit2DHandler
    {
        /// <summary>
        /// Goes up on enter and down on exit, so it holds the current number of overlaps, not a
        /// running total.
        /// </summary>
        public int Contacts;

        public void OnTriggerEnter2D(Collider2D other) => Contacts++;

        public void OnTriggerExit2D(Collider2D other) => Contacts--;
    }

    private sealed class SequenceHost : Behaviour
    {
        /// <summary>
        /// Shared by the 50 loops, so waiting creates no new object on each pass.
        /// </summary>
        private static readonly WaitForSeconds s_short = new(0.05f);

        public static IEnumerator Loop(int seed)
        {
            var n = seed;
            while (true)
            {
                n++;
                yield return null;
                // Only even n waits 0.05 s, about three frames at 1/60 s; odd n resumes on the
                // next frame. From seed 0, n = 1 yields null twice, then n = 2 yields null and the
                // wait. Neighbouring seeds start on opposite parity, so the loops do not all wait
                // together.
                yield return (n & 1) == 0 ? s_short : null;
            }
        }
    }
}
