using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Bench;

/// <summary>
/// The real game scene with the desktop's simulated ads: day 1 idle with the banner up, and a frame
/// while a rewarded video's card counts down. Budget: no allocation per frame in either.
/// </summary>
[MemoryDiagnoser]
public class AdBenchmarks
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
            AddOns = [new AndroidDesktopAddOn(new Toasts(), ads: new DesktopAdOptions { VideoSeconds = 60f })],
            Settings = data =>
            {
                var settings = new SettingsStore(data);
                settings.SetInt("_FirstEnterLevel", 1);
                settings.SetInt("_FirstEnterLevel2", 1);
                return settings;
            },
        });
        host.Step(30);
        var facade = GameFacade.Instance;
        facade.LoadLevel(facade.LevelSystem.Levels[0]);
        host.Step(120);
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
    public void BannerFrame() => host.Step();

    [IterationSetup(Target = nameof(RewardedVideoFrame))]
    public void ShowVideo()
    {
        if (host.Engine.GetService<DesktopSdkPlugin>()?.Ads?.Showing is null)
        {
            GameFacade.Instance.OnWatchAd_ByGetTextTipBtn();
            host.Step(2);
        }
    }

    [Benchmark]
    public void RewardedVideoFrame() => host.Step();
}
