using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Bench;

/// <summary>
/// The real game scene with day 1 loaded and nobody touching anything: one headless frame.
/// Budget: no allocation per frame while a level is idle. Also times loading a level.
/// </summary>
[MemoryDiagnoser]
public class GameIdleBenchmarks
{
    private GameSceneFixture game = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = GameSceneFixture.Start("Game");
        host = game.Host;
        game.LoadDay(1, 600);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void IdleFrame() => host.Step();

    /// <summary>Restart of day 1 as the retry button does it: the old level goes (with the full collection the game asks for), the new one is made and drawn once.</summary>
    [Benchmark]
    public void RestartLevelAndFirstFrame()
    {
        GameFacade.Instance.ResetCurrLevel();
        host.Step();
    }
}
