using BenchmarkDotNet.Attributes;
using KnottyDays.Game;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;

namespace KnottyDays.Bench;

/// <summary>
/// The real game scene with the desktop's simulated ads: day 1 idle with the banner up, a frame
/// while a rewarded video's card counts down, and a frame of day 1's result with the rectangle ad in
/// its slot. Budget: no allocation per frame in any.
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

    [IterationSetup(Target = nameof(ResultFrame))]
    public void ShowResult()
    {
        if (TipMgr.Instance is not { IsJieSuan: true })
        {
            GameFacade.Instance.ShowJieSuan_PanelInfo("win-Level1-null");
            host.Step(60);
        }
    }

    [Benchmark]
    public void ResultFrame() => host.Step();
}
