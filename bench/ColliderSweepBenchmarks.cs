using System.Numerics;
using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Physics;
namespace KnottyDays.Bench;

/// <summary>
/// The trigger sweep at 100, 1,000 and 10,000 unit boxes scattered over a square three times as wide
/// as the count's square root (every other one a trigger; about one contact in six colliders), headless:
/// an idle frame (nothing moves; budget under 2 ms at 10,000), a frame in which a tenth of them move,
/// each with and without triggers (without, the sweep is skipped). One fixed step a frame.
/// </summary>
[MemoryDiagnoser]
public class ColliderSweepBenchmarks
{
    private HeadlessHost _host = null!;
    private Transform[] _movers = [];
    private float _phase;

    [Params(100, 1_000, 10_000)]
    public int Colliders { get; set; }

    [Params(true, false)]
    public bool WithTriggers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _host = new HeadlessHost(seed: 1) { FrameTime = 0.02 };
        var side = 3f * MathF.Sqrt(Colliders);
        var random = new Random(1);
        var movers = new List<Transform>();
        for (var i = 0; i < Colliders; i++)
        {
            var obj = new SceneObject($"C{i}");
            obj.Transform.Position = new Vector3(random.NextSingle() * side, random.NextSingle() * side, 0);
            var box = obj.AddComponent<BoxCollider2D>();
            box.IsTrigger = WithTriggers && i % 2 == 0;
            if (i % 10 == 0)
            {
                movers.Add(obj.Transform);
            }
        }

        _movers = [.. movers];
        _host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void IdleFrame() => _host.Step();

    [Benchmark]
    public void TenthMovingFrame()
    {
        _phase += 0.05f;
        var dx = MathF.Sin(_phase) * 0.02f;
        foreach (var t in _movers)
        {
            t.Position += new Vector3(dx, 0, 0);
        }

        _host.Step();
    }
}
