using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using KnottyDays.Game;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Bench;

/// <summary>
/// Every day of the shipped level list (one parameter a day, read from resources/Jsons/Level.json, so
/// a new day is measured with no code change), headless in the real game scene: opening the day cold
/// (every resource cache emptied first, so its prefab is read and parsed and its atlas indexes and
/// sounds with it, then the first frame; the pages' pixels decode on a worker in the game and are not
/// part of it). Budget: under 50 ms a day. The old copy is removed outside the measurement, as its
/// removal ends with the full collection the game asks for.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class DayLoadBenchmarks
{
    private GameSceneFixture _game = null!;

    [ParamsSource(nameof(Days))]
    public int Day { get; set; }

    public static IEnumerable<int> Days() => GameSceneFixture.ShippedDays();

    [GlobalSetup]
    public void Setup() => _game = GameSceneFixture.Start("Loading");

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup]
    public void EmptyCaches() => Resources.ClearCache();

    [IterationCleanup]
    public void RemoveDay()
    {
        GameFacade.Instance.RemoveLevelGo();
        _game.Host.Step();
    }

    [Benchmark]
    public void LoadCold() => _game.LoadDay(Day, 1);
}
