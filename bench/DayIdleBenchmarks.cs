using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Bench;

/// <summary>
/// Every day of the shipped level list standing idle in the real game scene after ten seconds of
/// itself (its start-up motion done, its pools and lists at size): one headless frame. Budget: 0 B
/// allocated a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class DayIdleBenchmarks
{
    private GameSceneFixture _game = null!;
    private HeadlessHost _host = null!;

    [ParamsSource(nameof(Days))]
    public int Day { get; set; }

    public static IEnumerable<int> Days() => GameSceneFixture.ShippedDays();

    [GlobalSetup]
    public void Setup()
    {
        _game = GameSceneFixture.Start("Loading", seed: 1);
        _host = _game.Host;
        _game.LoadDay(Day, 600);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void IdleFrame() => _host.Step();
}
