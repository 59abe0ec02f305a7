/*
 * Drives the ad manager through a FakePlugin, whose Ready and Denied tables decide what each show
 * request is told and whose Calls list shows what got through. Start builds a headless host
 * carrying the plug-in, then initialises the SDK and, unless told otherwise, the adapter and the
 * ad front. Ad timers move only when a test passes seconds to OVSchedule.SP.Update, so minutes of
 * waiting cost no real time. Plug-in callbacks are played by hand, and a reward reaches its
 * listener at the next host.Step.
 */
using System.Numerics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using Orvo;
using OVPluginSDK;

namespace KnottyDays.Game.Tests.sdk;

/// <summary>The ad front, the ad manager and its units against a recording plug-in.</summary>
public sealed class AdManagerTests
{
    private readonly FakePlugin plugin = new();

    /// <summary>
    /// Runs the work on another thread, as a plug-in callback may arrive, and joins it, so the
    /// callback has returned before the next assertion looks at its effect.
    /// </summary>
    private static void OnWorker(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// The host comes first because it brings the plug-in that OVPluginSDKMgr.Init then looks for.
    /// The caller owns the host and must dispose it. The display height of 1920 feeds the expected
    /// banner position.
    /// </summary>
    private HeadlessHost Start(bool connect = true)
    {
        var host = new HeadlessHost(new GameHostOptions { AddOns = [plugin.AddOn], DisplayWidth = 1080, DisplayHeight = 1920 });
        OVPluginSDKMgr.Init();
        if (connect)
        {
            // This Init already creates and loads the ad units, so a connected test starts with
            // eight entries in plugin.Calls and clears them when it wants to see only later calls.
            var adapter = new OVAdsToEXAdsAdpater();
            adapter.Init("{}", 1f, false);
            EXADSManager.Init(adapter);
        }

        return host;
    }

    /// <summary>
    /// The banner is passed on without being ready and answers None. For the video, a denied
    /// permission outweighs readiness, and "nobody" is an id with no unit behind it.
    /// </summary>
    [Theory]
    [InlineData("banner", false, false, OVAdsCode.None)]
    [InlineData("nobody", true, false, OVAdsCode.Null)]
    [InlineData("rewardedvideo", true, true, OVAdsCode.NoPermission)]
    [InlineData("rewardedvideo", false, false, OVAdsCode.NoReady)]
    [InlineData("rewardedvideo", true, false, OVAdsCode.OK)]
    public void A_show_request_answers_with_its_code(string id, bool ready, bool denied, OVAdsCode expected)
    {
        using var host = Start();
        if (ready)
        {
            plugin.Ready.Add(id);
        }

        if (denied)
        {
            plugin.Denied.Add(id);
        }

        Assert.Equal(expected, OVAdsManager.SP.ShowAds(id));
        // Only None and OK mean that the request went to the plug-in; every refusal in the cases
        // above must stop before it.
        Assert.Equal(expected is OVAdsCode.None or OVAdsCode.OK, plugin.Calls.Contains("ShowAds " + id));
    }

    /// <summary>
    /// With the SDK initialised but no adapter connected, the front must absorb calls. An adapter
    /// that was never initialised answers Error, and the empty call list shows that no unit was
    /// created either.
    /// </summary>
    [Fact]
    public void Before_the_front_is_connected_shows_do_nothing_and_queries_read_false()
    {
        using var host = Start(connect: false);
        Assert.Equal(0, EXADSManager.ShowInterstitial());
        Assert.False(EXADSManager.AdsIsReady("rewardedvideo"));
        Assert.Equal((int)OVAdsCode.Error, new OVAdsToEXAdsAdpater().ShowRewardedVideo());
        EXADSManager.ShowBanner("banner");
        Assert.Empty(plugin.Calls);
    }

    [Fact]
    public void The_units_are_created_and_loaded_in_order()
    {
        using var host = Start();
        Assert.Equal(
            ["Create banner", "LoadAds banner", "Create rect", "LoadAds rect", "Create interstitial", "LoadAds interstitial", "Create rewardedvideo", "LoadAds rewardedvideo"],
            plugin.Calls);
    }

    /// <summary>
    /// The interval counts from the start, so the first interstitial must wait too: 179 one-second
    /// updates are too few and 180 are enough.
    /// </summary>
    [Theory]
    [InlineData(179, OVAdsCode.None)]
    [InlineData(180, OVAdsCode.OK)]
    [InlineData(181, OVAdsCode.OK)]
    public void One_interstitial_every_180_seconds(int seconds, OVAdsCode expected)
    {
        using var host = Start();
        plugin.Ready.Add("interstitial");
        for (var i = 0; i < seconds; i++)
        {
            OVSchedule.SP.Update(1f);
        }

        Assert.Equal(expected, (OVAdsCode)EXADSManager.ShowInterstitial());
        // The second request answers None in all three cases: at 179 seconds nothing is due yet,
        // and at 180 or 181 the ad just shown has used up the interval.
        Assert.Equal(OVAdsCode.None, (OVAdsCode)EXADSManager.ShowInterstitial());
    }

    /// <summary>
    /// A NoReady answer must not restart the interval, so the second request succeeds with no
    /// further time passed.
    /// </summary>
    [Fact]
    public void A_due_interstitial_that_is_not_ready_stays_due()
    {
        using var host = Start();
        OVSchedule.SP.Update(180f);
        Assert.Equal(OVAdsCode.NoReady, (OVAdsCode)EXADSManager.ShowInterstitial());
        plugin.Ready.Add("interstitial");
        Assert.Equal(OVAdsCode.OK, (OVAdsCode)EXADSManager.ShowInterstitial());
    }

    /// <summary>
    /// Failures come at 0 and 30 seconds, so the retry is due at 75. At 74 seconds nothing has been
    /// loaded, although 45 seconds since the first failure are long over; at 75.5 there is exactly
    /// one load.
    /// </summary>
    [Fact]
    public void A_failed_load_is_retried_45_seconds_after_the_latest_failure_until_one_succeeds()
    {
        using var host = Start();
        plugin.Callback("onAdFailedToLoad", "rect", "no fill");
        OVSchedule.SP.Update(30f);
        plugin.Callback("onAdFailedToLoad", "rect", "no fill");
        plugin.ClearCalls();
        OVSchedule.SP.Update(44f);
        Assert.Empty(plugin.Calls);
        OVSchedule.SP.Update(1.5f);
        Assert.Equal(["LoadAds rect"], plugin.Calls);
        // A successful load ends the retries, so another 100 seconds bring no call.
        plugin.Callback("onAdLoaded", "rect");
        plugin.ClearCalls();
        OVSchedule.SP.Update(100f);
        Assert.Empty(plugin.Calls);
    }

    [Theory]
    [InlineData("rewardedvideo", true)]
    [InlineData("interstitial", true)]
    [InlineData("banner", false)]
    public void Closing_a_full_screen_ad_loads_the_next_one(string id, bool reloads)
    {
        using var host = Start();
        // Start has already logged a load for each id, which would make the check below true
        // without any reload.
        plugin.ClearCalls();
        plugin.Callback("onAdClosed", id);
        Assert.Equal(reloads, plugin.Calls.Contains("LoadAds " + id));
    }

    /// <summary>
    /// The listener notes the thread it runs on, which proves that a reward raised on a worker is
    /// handed over to the main thread.
    /// </summary>
    [Fact]
    public void The_reward_reaches_the_main_thread_once_per_shown_video()
    {
        using var host = Start();
        plugin.Ready.Add("rewardedvideo");
        var outcomes = new List<(bool, int)>();
        OVEventManager.SP.AddEvent(OVAdsManager.RewardedVideoOver_ADS, (_, a) => outcomes.Add(((bool)a[0]!, Environment.CurrentManagedThreadId)), this);
        Assert.Equal(OVAdsCode.OK, OVAdsManager.SP.ShowAds("rewardedvideo"));
        OnWorker(() =>
        {
            plugin.Callback("onAdRewarded", "rewardedvideo", "complete", 1f);
            // A repeated reward for the same video must be dropped: one ShowAds allows one
            // payment.
            plugin.Callback("onAdRewarded", "rewardedvideo", "complete", 1f);
        });
        // Nothing may be delivered on the worker itself; the outcome waits for the next frame.
        Assert.Empty(outcomes);
        host.Step();
        Assert.Equal([(true, Environment.CurrentManagedThreadId)], outcomes);

        // A reward with no video shown pays nothing; one not of type "complete" says false.
        OnWorker(() => plugin.Callback("onAdRewarded", "rewardedvideo", "complete", 1f));
        host.Step();
        OVAdsManager.SP.ShowAds("rewardedvideo");
        plugin.Callback("onAdRewarded", "rewardedvideo", "skipped", 0f);
        host.Step();
        Assert.Equal([(true, Environment.CurrentManagedThreadId), (false, Environment.CurrentManagedThreadId)], outcomes);
    }

    /// <summary>
    /// The plug-in gets whole numbers, with y counted from the opposite edge: 1920 - 200.2 = 1719.8
    /// is cut to 1719, and 100.7 to 100. The position must follow the show call.
    /// </summary>
    [Fact]
    public void The_banner_is_placed_from_the_top_left_corner_after_it_is_shown()
    {
        using var host = Start();
        Assert.Equal((100, 1719), OVPluginSDKUtils.GetCustomBannerPosition(new Vector2(100.7f, 200.2f), null));
        plugin.ClearCalls();
        OVAdsManager.SP.ShowAds("rect", new Vector2(100.7f, 200.2f), null);
        Assert.Equal(["ShowAds rect", "ForceUpdatePosition rect 100 1719"], plugin.Calls);
    }

    /// <summary>
    /// Both conditions hold here: the language is zh-Hans and the last argument of Init is true,
    /// where Start passes false.
    /// </summary>
    [Fact]
    public void The_zh_placements_get_their_suffix_only_when_asked_in_simplified_chinese()
    {
        using var host = new HeadlessHost(new GameHostOptions { AddOns = [plugin.AddOn], Language = "zh-Hans" });
        OVPluginSDKMgr.Init();
        new OVAdsToEXAdsAdpater().Init("{}", 1f, true);
        Assert.Contains("Create banner-zh", plugin.Calls);
        Assert.Equal("rewardedvideo-zh", EXADSManager.RewardedvideoAdsID);
    }

    /// <summary>
    /// The host has no add-on here, so no plug-in class can be found. The last two calls have no
    /// result to check; they pass by not throwing.
    /// </summary>
    [Fact]
    public void Without_the_plug_in_every_query_reads_false_and_nothing_fails()
    {
        using var host = new HeadlessHost(new GameHostOptions());
        OVPluginSDKMgr.Init();
        var adapter = new OVAdsToEXAdsAdpater();
        adapter.Init("{}", 1f, false);
        EXADSManager.Init(adapter);
        Assert.False(EXADSManager.AdsIsReady("rewardedvideo"));
        Assert.False(EXADSManager.AdsIsPermission("rewardedvideo"));
        Assert.Equal(string.Empty, OVPluginSDKMgr.ChannelName);
        OVPluginSDKMgr.ExiteGame();
        OVPluginSDKMgr.OVAnalysisPlugin.CustomEvent("x", null);
    }
}
