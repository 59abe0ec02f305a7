using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;

namespace KnottyDays.Bench;

/// <summary>
/// The real game scene with the desktop's simulated ads: day 1 idle with the banner up, and a frame
/// while a rewarded video's card counts down. Budget: no allocation per frame in either.
/// </summary>
[MemoryDiagnoser]
public class AdBenchmarks
{
    private GameSceneFixture game = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = GameSceneFixture.Start("Game", addOns: new AndroidDesktopAddOn(new Toasts(), ads: new DesktopAdOptions { VideoSeconds = 60f }));
        host = game.Host;
        game.LoadDay(1, 120);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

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
