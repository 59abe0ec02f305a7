using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Bench;

/// <summary>
/// The real game scene, headless: start-up from the loader scene to the first frame of the home panel
/// (budget: under 1 s warm), a frame of an idle level (0 B), and loading one level from the level select (budget: under 50 ms), with a
/// frame stepped so the level's components start.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    private GameSceneFixture? _game;
    private HeadlessHost? _host;
    private Level _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameSceneFixture.Start("Loading");
        _host = _game.Host;
        _level = GameFacade.Instance.LevelSystem.Levels[0];
    }

    [Benchmark]
    public int StartUpToHomePanel()
    {
        var host = GameSceneFixture.StartHost(_game!.DataFolder);
        host.Step();
        var frames = GameTime.FrameCount;
        host.Dispose();
        return frames;
    }

    [Benchmark]
    public SceneObject? LoadLevel()
    {
        GameFacade.Instance.LoadLevel(_level);
        _host!.Step();
        var go = GameFacade.Instance.LevelSystem.CurrLevel_Go;
        GameFacade.Instance.RemoveLevelGo();
        return go;
    }

    /// <summary>One frame of day 1 standing idle with its panels up. Budget: 0 B allocated.</summary>
    [Benchmark]
    public void IdleLevelFrame()
    {
        if (GameFacade.Instance.LevelSystem.CurrLevel_Go is null)
        {
            GameFacade.Instance.LoadLevel(_level);
            _host!.Step(30);
        }

        _host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _game?.Dispose();
}
