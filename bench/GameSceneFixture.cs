using KnottyDays.Game;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Bench;

/// <summary>
/// The real game as the benchmarks run it: a headless host on the shipped resources with a data
/// folder of its own (removed again on dispose), the first-visit tutorials marked as seen so nothing
/// covers a day, started on the loader or the game scene and stepped until the home panel is up.
/// </summary>
internal sealed class GameSceneFixture : IDisposable
{
    private GameSceneFixture(HeadlessHost host, string dataFolder)
    {
        Host = host;
        DataFolder = dataFolder;
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    /// <summary>
    /// Starts the game in a new data folder (<paramref name="startScene"/> "Loading" as the desktop
    /// does, or "Game" directly) and runs half a second past the home panel's first frame, so the
    /// start-up's delayed work (achievements at 0.2 s, hints at 0.3 s) is done.
    /// </summary>
    public static GameSceneFixture Start(string startScene = "Game", int? seed = null, params IHostAddOn[] addOns)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "knotty-bench-" + Guid.NewGuid().ToString("N"));
        var host = StartHost(dataFolder, startScene, seed, addOns);
        host.Step(30);
        return new GameSceneFixture(host, dataFolder);
    }

    /// <summary>A host of the game on <paramref name="dataFolder"/>, stepped to the home panel's first frame (the start-up benchmark times this).</summary>
    public static HeadlessHost StartHost(string dataFolder, string startScene = "Loading", int? seed = null, params IHostAddOn[] addOns)
    {
        Log.SetConsoleEnabled(false);
        var host = new HeadlessHost(new GameHostOptions
        {
            StartScene = startScene,
            ResourcesRoot = RepositoryFolders.Resources,
            DataFolder = dataFolder,
            Seed = seed,
            AddOns = addOns,
            Settings = _ =>
            {
                var settings = new SettingsStore();
                settings.SetInt(TagTool.Prefs_FirstEnterLevel, 1);
                settings.SetInt(TagTool.Prefs_FirstEnterLevel2, 1);
                return settings;
            },
        });
        while (UIManager.Instance.Stack.Count == 0 || SceneObject.Find("UICanvas") is null)
        {
            host.Step();
        }

        return host;
    }

    /// <summary>The ids of the days of the shipped level list, so a new day is benchmarked with no code change.</summary>
    public static IEnumerable<int> ShippedDays() =>
        (RecordJson.ParseList<Level>(File.ReadAllText(Path.Combine(RepositoryFolders.Resources, "Jsons", "Level.json"))) ?? []).Select(l => l.Id);

    /// <summary>The record of day <paramref name="day"/>, open for this run as <c>--level</c> opens it.</summary>
    public static Level Day(int day)
    {
        var record = GameFacade.Instance.LevelSystem.Levels[day - 1];
        record.UnLock = true;
        return record;
    }

    /// <summary>Opens day <paramref name="day"/> and runs <paramref name="frames"/> frames of it.</summary>
    public SceneObject LoadDay(int day, int frames)
    {
        GameFacade.Instance.LoadLevel(Day(day));
        Host.Step(frames);
        return GameFacade.Instance.LevelSystem.CurrLevel_Go ?? throw new InvalidOperationException($"day {day} did not load");
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
