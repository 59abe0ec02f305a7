using KnottyDays.Platform.Hosting;
using OVPluginSDK;

namespace KnottyDays.Game.Tests.sdk;

/// <summary>Rewarded videos whose callbacks come on worker threads at random moments, with scene changes between.</summary>
public sealed class RewardStressTests
{
    [Fact]
    public void A_thousand_rewarded_videos_each_pay_exactly_once()
    {
        var plugin = new FakePlugin();
        using var host = new HeadlessHost(new GameHostOptions { AddOns = [plugin.AddOn], SceneSources = [SampleScene.Source], StartScene = SampleScene.Name });
        OVPluginSDKMgr.Init();
        var adapter = new OVAdsToEXAdsAdpater();
        adapter.Init("{}", 1f, false);
        EXADSManager.Init(adapter);
        plugin.Ready.Add("rewardedvideo");

        const int Videos = 1000;
        var paid = new int[Videos];
        var random = new Random(17);
        for (var i = 0; i < Videos; i++)
        {
            var video = i;
            AdsUtils.SP.ShowRewardedVideo((_, a) =>
            {
                if (a[0] is true)
                {
                    paid[video]++;
                }
            });

            // The plug-in answers from a worker after a random pause, sometimes with a duplicated reward.
            var pauseTicks = random.Next(0, 20_000);
            var twice = random.Next(4) == 0;
            var worker = new Thread(() =>
            {
                Thread.Sleep(TimeSpan.FromTicks(pauseTicks));
                plugin.Callback("onAdStarted", "rewardedvideo");
                plugin.Callback("onAdRewarded", "rewardedvideo", "complete", 1f);
                if (twice)
                {
                    plugin.Callback("onAdRewarded", "rewardedvideo", "complete", 1f);
                }

                plugin.Callback("onAdClosed", "rewardedvideo");
            });
            worker.Start();
            if (random.Next(10) == 0)
            {
                host.LoadScene(SampleScene.Name);
            }

            // Frames run while the worker calls back; then until its close has reached the unit.
            var frames = 0;
            while ((worker.IsAlive || frames < 2) && frames < 5_000)
            {
                host.Step();
                frames++;
            }

            Assert.True(worker.Join(TimeSpan.FromSeconds(10)), $"video {i}: the plug-in's thread is stuck");
            host.Step(2);
            Assert.Equal(1, paid[video]);
        }

        Assert.All(paid, p => Assert.Equal(1, p));
    }
}
