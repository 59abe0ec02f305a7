using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Bench;

/// <summary>
/// The real game scene with day 1 loaded and nobody touching anything: one headless frame.
/// Budget: no allocation per frame while a level is idle. Also times loading a level.
/// </summary>
[MemoryDiagnoser]
public class GameIdleBenchmarks
{
    private HeadlessHost host = null!;
    private string dataFolder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        dataFolder = Path.Combine(Path.GetTempPath(), "knotty-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new GameHostOptions
        {
            StartScene = "Game",
            ResourcesRoot = RepositoryFolders.Resources,
            DataFolder = dataFolder,
            Settings = data =>
            {
                // Tutorials were seen already: the level plays as it does on every later visit.
                var settings = new SettingsStore(data);
                settings.SetInt("_FirstEnterLevel", 1);
                settings.SetInt("_FirstEnterLevel2", 1);
                return settings;
            },
        });
        host.Step(30);
        LoadDay1();
        host.Step(600);
    }

    private void LoadDay1()
    {
        var facade = GameFacade.Instance;
        facade.LoadLevel(facade.LevelSystem.Levels[0]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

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
