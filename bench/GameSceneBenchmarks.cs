using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Bench;

/// <summary>
/// The real game scene, headless: start-up from the loader scene to the first frame of the home panel
/// (budget: under 1 s warm), a frame of an idle level (0 B), and loading one level from the level select (budget: under 50 ms), with a
/// frame stepped so the level's components start.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    private string _dataFolder = string.Empty;
    private HeadlessHost? _host;
    private Level _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _dataFolder = Path.Combine(Path.GetTempPath(), "knotty-bench-" + Guid.NewGuid().ToString("N"));
        _host = StartGame(_dataFolder);
        _level = GameFacade.Instance.LevelSystem.Levels[0];
    }

    private static HeadlessHost StartGame(string dataFolder)
    {
        var host = new HeadlessHost(new GameHostOptions
        {
            StartScene = "Loading",
            ResourcesRoot = RepositoryFolders.Resources,
            DataFolder = dataFolder,
            Settings = _ =>
            {
                var settings = new SettingsStore();
                settings.SetInt(TagTool.Prefs_FirstEnterLevel, 1); // no tutorial over the level
                return settings;
            },
        });
        while (UIManager.Instance.Stack.Count == 0 || SceneObject.Find("UICanvas") is null)
        {
            host.Step();
        }

        return host;
    }

    [Benchmark]
    public int StartUpToHomePanel()
    {
        var host = StartGame(_dataFolder);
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
    public void Cleanup()
    {
        _host?.Dispose();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
