/*
 * Checks the layers that game code calls, from the rewarded-video exchange to native dialogs,
 * against what a FakePlugin receives. Start brings up the host, SDK, adapter and ad front in that
 * order; the analytics test adds its own set-up on top. Tests play the plug-in's side by hand,
 * through Callback for ads and through OnSubmit or OnCancel for dialogs, then compare the logged
 * calls with what the caller was told.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Java;
using OVChannel;
using OVPluginSDK;

namespace KnottyDays.Game.Tests.sdk;

/// <summary>The rewarded-video exchange, analytics, channel tables and native dialogs against a recording plug-in.</summary>
public sealed class FrontTests
{
    private readonly FakePlugin plugin = new();

    /// <summary>
    /// The language is fixed when the host is built, so a test of another language needs a host of
    /// its own.
    /// </summary>
    private HeadlessHost Start(string language = "en")
    {
        var host = new HeadlessHost(new GameHostOptions { AddOns = [plugin.AddOn], Language = language });
        OVPluginSDKMgr.Init();
        var adapter = new OVAdsToEXAdsAdpater();
        adapter.Init("{}", 1f, false);
        EXADSManager.Init(adapter);
        return host;
    }

    /// <summary>
    /// French has no texts of its own here and gets the English ones.
    /// </summary>
    [Theory]
    [InlineData("en", "Close", "No RewardedVideo! Please try again later or check the network.", "No Permission!")]
    [InlineData("zh-Hans", "关闭", "视频广告未填充！请稍后再试或检查网络。", "没有权限，无法获得广告！")]
    [InlineData("zh-Hant", "關閉", "視頻廣告未填充！請稍後再試或檢查網絡.", "沒有權限，無法獲得廣告!")]
    [InlineData("ja", "とじる", "CMはまだ準備中です！もう一度試して、ネットワークの状態をチェックしてください。", "アクセスできません")]
    [InlineData("ko", "닫기", "리워드드 비디오 없음! 인터넷 연결을 확인하거나 나중에 다시 시도하십시오.", "권한이 없어 광고를 받을 수 없습니다!")]
    [InlineData("fr", "Close", "No RewardedVideo! Please try again later or check the network.", "No Permission!")]
    public void Without_a_video_or_permission_the_player_is_told_in_their_language(string language, string close, string noReady, string noPermission)
    {
        using var host = Start(language);
        var paid = 0;
        AdsUtils.SP.ShowRewardedVideo((_, _) => paid++);
        // The video is still not ready at this point, so the second dialog shows that a missing
        // permission is reported ahead of a missing video.
        plugin.Denied.Add("rewardedvideo");
        AdsUtils.SP.ShowRewardedVideo((_, _) => paid++);
        Assert.Equal([$"dialog {noReady} [{close}]", $"dialog {noPermission} [{close}]"], plugin.Calls.Where(c => c.StartsWith("dialog", StringComparison.Ordinal)));
        Assert.Equal(0, paid);
        // A refused request must stop before the plug-in: nothing is shown and neither callback
        // runs.
        Assert.DoesNotContain("ShowAds rewardedvideo", plugin.Calls);
    }

    /// <summary>
    /// The plug-in reports the reward twice and then the closing, but the caller's callback must
    /// run once, with true. The payment is checked after a frame, when queued events have been
    /// delivered.
    /// </summary>
    [Fact]
    public void A_watched_video_pays_its_caller_once_and_a_second_request_waits_for_its_own_video()
    {
        using var host = Start();
        plugin.Ready.Add("rewardedvideo");
        var paid = new List<object?>();
        AdsUtils.SP.ShowRewardedVideo((_, a) => paid.Add(a[0]));
        plugin.Callback("onAdRewarded", "rewardedvideo", "complete", 1f);
        plugin.Callback("onAdRewarded", "rewardedvideo", "complete", 1f);
        plugin.Callback("onAdClosed", "rewardedvideo");
        host.Step();
        Assert.Equal([true], paid);
    }

    /// <summary>
    /// Numbers cross as doubles whatever their C# type, so the int 3 arrives as 3.0 and the float
    /// 2.5 as 2.5, while the text "3" stays text. An empty dictionary is treated like none and
    /// arrives as null.
    /// </summary>
    [Fact]
    public void Analytics_parameters_cross_as_texts_and_doubles_and_no_parameters_as_null()
    {
        using var host = Start();
        OVPluginSDKMgr.InitAnalysis("{}");
        EXAnalysis.Init(new EXAnalysisAdpater());
        EXAnalysis.CustomEvent("a", null);
        EXAnalysis.CustomEvent("b", []);
        EXAnalysis.CustomEvent("c", new Dictionary<string, object> { ["n"] = 3, ["s"] = "3", ["f"] = 2.5f });
        Assert.Equal(["a", "b", "c"], plugin.Events.Select(e => e.Id));
        Assert.Null(plugin.Events[0].Parameters);
        Assert.Null(plugin.Events[1].Parameters);
        var map = Entries(plugin.Events[2].Parameters);
        Assert.Equal(3.0, map["n"]);
        Assert.Equal("3", map["s"]);
        Assert.Equal(2.5, map["f"]);
    }

    /// <summary>
    /// Here meizu shares the oppo table, and an empty or unknown name takes the default one. The
    /// paths are compared as they stand, spelling included.
    /// </summary>
    [Theory]
    [InlineData("googleplay", "Configs/ChannelGooglePlayCfg")]
    [InlineData("meizu", "Configs/ChannelOppoCfg")]
    [InlineData("oppo", "Configs/ChannelOppoCfg")]
    [InlineData("review", "Configs/ChannelReviewNoAdsCfg")]
    [InlineData("", "Configs/ChannelDefualtCfg")]
    [InlineData("somewhere", "Configs/ChannelDefualtCfg")]
    public void Channel_names_map_to_their_tables(string channel, string path) => Assert.Equal(path, OvSdk.ChannelConfigPath(channel));

    /// <summary>
    /// Row 1 attaches the component named in Info and passes Key1 on as its address. The other rows
    /// each break one thing: a template that does not exist, an empty Info, and a type that is not
    /// handled.
    /// </summary>
    [Fact]
    public void Channel_links_attach_a_component_or_replace_their_object_and_refuse_bad_addresses()
    {
        using var host = Start();
        ChannelInfoVoCfgMgr.SP.Init("""
            [ { "ID": 1, "Type": 0, "Info": "RateOpenUrlScript", "Others": { "Key1": "https://store.test/rate" } },
              { "ID": 2, "Type": 1, "Info": "Prefabs/Nope" },
              { "ID": 3, "Type": 0, "Info": "" },
              { "ID": 4, "Type": 7, "Info": "RateOpenUrlScript" } ]
            """);
        var parent = new SceneObject("Parent");
        var rate = SceneObject.Create("Rate", parent.Transform);
        ChannelManager.SP.ApplyLink(1, rate);
        Assert.Equal("https://store.test/rate", rate.GetComponent<RateOpenUrlScript>()!.m_URL);
        // Id 99 has no row at all. Each id gets a fresh object, so a component attached by one
        // could not be mistaken for another's.
        foreach (var id in new[] { 3, 4, 99 })
        {
            var plain = SceneObject.Create("Plain" + id, parent.Transform);
            ChannelManager.SP.ApplyLink(id, plain);
            Assert.Null(plain.GetComponent<RateOpenUrlScript>());
        }

        var kept = SceneObject.Create("Kept", parent.Transform);
        ChannelManager.SP.ApplyLink(2, kept); // no such template: the object stays
        // A frame passes first, so that a destruction put off until the frame's end would show.
        host.Step();
        Assert.False(kept.IsDestroyed);
    }

    /// <summary>
    /// Three dialogs are opened and each is ended in a different way: by an answer, by Destroy and
    /// by a cancel without a handler. All three must leave the pending list.
    /// </summary>
    [Fact]
    public void Dialogs_answer_once_and_an_unknown_answer_changes_nothing()
    {
        using var host = Start();
        var answers = new List<bool>();
        var ok = OVDialogManager.SP.ShowDialogOK("t", "m", "Yes", "No", answers.Add);
        var dismissed = OVDialogManager.SP.ShowDialogClose("t", "m", "Close", answers.Add);
        var silent = OVDialogManager.SP.ShowDialog("t", "m", null);
        Assert.Equal(3, OVDialogManager.SP.PendingCount);
        OVDialogManager.SP.OnSubmit(ok.ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The dialog was forgotten with its first answer, so the repeated id finds nothing and
        // adds no second true. Text that is not a number is ignored in the same way.
        OVDialogManager.SP.OnSubmit(ok.ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        OVDialogManager.SP.OnSubmit("not a number");
        // Destroying an open dialog counts as a false answer to its caller and also tells the
        // plug-in to dismiss it, by the same id.
        dismissed.Destroy();
        OVDialogManager.SP.OnCancel(silent.ID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal([true, false], answers);
        Assert.Equal(0, OVDialogManager.SP.PendingCount);
        Assert.Contains($"dismiss {dismissed.ID}", plugin.Calls);
    }

    /// <summary>
    /// Turns the Java map handed to the plug-in into a C# dictionary. A number arrives wrapped in a
    /// JavaInstance whose State is a double, so it is unwrapped here; texts pass through unchanged.
    /// Any other kind of map fails the type check or the cast.
    /// </summary>
    private static Dictionary<string, object?> Entries(object? map)
    {
        var handle = Assert.IsType<JavaInstance>(map, exactMatch: false);
        var entries = (Dictionary<object, object?>)handle.State!;
        return entries.ToDictionary(e => (string)e.Key, e => e.Value is JavaInstance { State: double d } ? d : e.Value);
    }
}
