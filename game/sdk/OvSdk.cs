using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Inputs;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.Storage;
using Orvo;
using OVChannel;
using OVPluginSDK;

namespace KnottyDays.Game;

/// <summary>
/// The game's single entry point to advertising, analytics and the store channel, placed in the game
/// scene with its two switches. When created it starts, in this order: the event manager, the
/// scheduler, the plug-in bridge, the other-SDK and analytics services (each only when its enciphered
/// configuration exists), then the store channel's table; a tenth of a second later it connects the
/// ad front. With the ad switch <see cref="IsInitAd"/> set, every frame the back key (Escape) becomes
/// the plug-in's exit request and after every frame's updates the scheduler that drives the ad units'
/// timers advances by the scaled frame time.
/// </summary>
/// <remarks>
/// A rewarded video watched to the end pays through <see cref="RewardAdResultCallBack"/> the type the
/// latest request asked for. With the test switch <see cref="OpenTestMode_RewardeAd"/> the hint buttons
/// pay at once without a video.
/// </remarks>
public sealed class OvSdk : ComponentSingleton<OvSdk>
{
    public const string OtherSDKConfig = "OVOtherSDKCfg";
    public const string AnalyticsConfig = "OVAnalyticsCfg";
    public const string AdsConfig = "OVADSCfg";

    private const float AdInitDelay = 0.1f;

    private static byte[] m_Key = [];

    // Set once the delayed start has connected the ad front (or found no ad configuration).
    private bool adFrontSettled;

    // Counts banner shows and hides: a banner sequence still waiting is dropped when a later call came.
    private int bannerRequests;

    /// <summary>What the rewarded video requested last pays for.</summary>
    public RewardType mcuRewardType;

    /// <summary>The ad switch: gates every ad call, the back key and the scheduler.</summary>
    public bool IsInitAd;

    /// <summary>Test switch: the hint buttons pay out at once, without an ad.</summary>
    public bool OpenTestMode_RewardeAd;

    /// <summary>The configuration key (a setting, see <see cref="OVCipherKey"/>); never logged.</summary>
    public static string key => OVCipherKey.Value;

    /// <summary>Every call the game made, in order (tests read them).</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The channel-table resource of a store channel name.</summary>
    public static string ChannelConfigPath(string? channelName) => channelName switch
    {
        "appstore" => "Configs/ChannelAppStoreCfg",
        "googleplay" => "Configs/ChannelGooglePlayCfg",
        "taptap" => "Configs/ChannelTapTapCfg",
        "oppo" or "meizu" => "Configs/ChannelOppoCfg",
        "vivo" => "Configs/ChannelVivoCfg",
        "m4399" => "Configs/ChannelM4399Cfg",
        "review" => "Configs/ChannelReviewNoAdsCfg",
        _ => "Configs/ChannelDefualtCfg",
    };

    public void ShowBannerAd()
    {
        Calls.Add(nameof(ShowBannerAd));
        if (IsInitAd)
        {
            StartCoroutine(BannerSequence(++bannerRequests));
        }
    }

    public void HideBannerAd()
    {
        Calls.Add(nameof(HideBannerAd));
        bannerRequests++;
        if (IsInitAd)
        {
            EXADSManager.HideBanner(EXADSManager.BannerAdsID);
        }
    }

    public void ShowCubeAd()
    {
        Calls.Add(nameof(ShowCubeAd));
        if (IsInitAd)
        {
            StartCoroutine(RectSequence());
        }
    }

    public void HideCubeAd()
    {
        Calls.Add(nameof(HideCubeAd));
        if (IsInitAd)
        {
            EXADSManager.HideBanner(EXADSManager.RectAdsID);
        }
    }

    public void ShowIntertertalAd()
    {
        Calls.Add(nameof(ShowIntertertalAd));
        if (IsInitAd)
        {
            EXADSManager.ShowInterstitial();
        }
    }

    // Loading is automatic: the ad units load and reload by themselves.
    public void LoadInterteristalAd() => Calls.Add(nameof(LoadInterteristalAd));

    public void LoadCubeAd() => Calls.Add(nameof(LoadCubeAd));

    public void LoadRewardVideoAd() => Calls.Add(nameof(LoadRewardVideoAd));

    /// <summary>A rewarded video for the current level's text hint.</summary>
    public void OnWatchAd_ByGetTextTipBtn() => WatchRewardedVideo(RewardType.TextTip, nameof(OnWatchAd_ByGetTextTipBtn));

    /// <summary>A rewarded video for the current level's answer hints.</summary>
    public void OnWatchAd_ByGetAnswerTipBtn() => WatchRewardedVideo(RewardType.AnwserTip, nameof(OnWatchAd_ByGetAnswerTipBtn));

    /// <summary>The outcome of a rewarded video: its first argument is true when it was watched to the end.</summary>
    public void OnCallback(string tag, object?[] args)
    {
        if (args.Length > 0 && args[0] is true)
        {
            RewardAdResultCallBack(mcuRewardType);
        }
    }

    /// <summary>A rewarded video of <paramref name="ty"/> was watched to the end: unlock, save and show the hint.</summary>
    public void RewardAdResultCallBack(RewardType ty)
    {
        var tips = TipMgr.Instance;
        var facade = GameFacade.Instance;
        if (tips is null || facade?.LevelSystem is not { Levels.Count: > 0 })
        {
            return;
        }

        var levelId = facade.GetCurrLevel().Id;
        if (ty == RewardType.AnwserTip)
        {
            tips.UpdateAnwserTipInfo(levelId);
            tips.OnClickCheckAnwserTipBtn();
        }
        else
        {
            tips.UpdateTextTipInfo(levelId);
            tips.OnClickTipBtn(false);
            tips.ChangeTiShi_Bt();
        }
    }

    protected override void OnSingletonInit()
    {
        Init();
        _initChannel();
    }

    protected override void OnStart() => StartCoroutine(DelayedAdInit());

    protected override void OnUpdate()
    {
        if (IsInitAd && Input.BackKeyPressed)
        {
            OVPluginSDKMgr.ExiteGame();
        }
    }

    protected override void OnLateUpdate()
    {
        if (IsInitAd)
        {
            OVSchedule.SP.Update(GameTime.DeltaTime);
        }
    }

    private static void Init()
    {
        OVEventManager.SP = new OVEventManager();
        OVSchedule.SP = new OVSchedule();
        m_Key = OVEncrypt.utf8.GetBytes(key);
        OVPluginSDKMgr.Init();
        if (Decrypted(OtherSDKConfig) is { } other)
        {
            OVPluginSDKMgr.InitOtherSDK(other);
        }

        if (Decrypted(AnalyticsConfig) is { } analysis)
        {
            OVPluginSDKMgr.InitAnalysis(analysis);
            EXAnalysis.Init(new EXAnalysisAdpater());
        }
    }

    // A missing configuration leaves its service unstarted, silently.
    private static string? Decrypted(string resource) =>
        Resources.LoadBytes(resource) is { } bytes ? OVEncrypt.DecryptToString(bytes, m_Key) : null;

    private static void _initChannel() => ChannelManager.SP.Init(ChannelConfigPath(OVPluginSDKMgr.ChannelName));

    private IEnumerator DelayedAdInit()
    {
        yield return new WaitForSeconds(AdInitDelay);
        HouseAdCatalog.Register(KnottyDays.Platform.Core.Engine.Current);
        if (Decrypted(AdsConfig) is { } ads)
        {
            var adapter = new OVAdsToEXAdsAdpater();
            var uiScale = ScreenMgr.Instance.UIScale;
            adapter.Init(ads, uiScale > 0f ? 1f / uiScale : 1f, isZhAds: true);
            EXADSManager.Init(adapter);
        }

        adFrontSettled = true;
    }

    // A banner asked for before the ad front is connected (a day started straight from the command
    // line, in the first tenth of a second) is shown once it is, unless it was hidden or asked for
    // again meanwhile; before, the request reached no adapter and the day played without its banner.
    private IEnumerator BannerSequence(int request)
    {
        yield return new WaitForEndOfFrame();
        while (!adFrontSettled)
        {
            yield return null;
        }

        if (request != bannerRequests)
        {
            yield break;
        }

        if (OVPluginSDKMgr.ChannelName == "googleplay")
        {
            EXADSManager.ShowBanner(EXADSManager.BannerAdsID);
        }
        else
        {
            var anchor = GameFacade.Instance?.AdPanel?.BanerAd_Tran;
            EXADSManager.ShowBanner(EXADSManager.BannerAdsID, AnchorOf(anchor), CameraOf(anchor));
        }
    }

    private IEnumerator RectSequence()
    {
        yield return new WaitForEndOfFrame();
        var anchor = GameFacade.Instance?.AdPanel?.RectAd_Tran;
        EXADSManager.ShowBanner(EXADSManager.RectAdsID, AnchorOf(anchor), CameraOf(anchor));
    }

    // The camera that turns the marker's world position into a screen point: the main camera for a
    // canvas drawn through it, none for an overlay canvas (like the game's), whose world positions
    // already are screen points. Mapping those through the main camera put the ads off the screen.
    private static Camera? CameraOf(Transform? anchor) =>
        anchor?.SceneObject.GetComponentInParent<KnottyDays.Platform.UI.Canvas>() is { } canvas ? canvas.EventCamera : Camera.Main;

    private static Vector2 AnchorOf(Transform? anchor) => anchor is null ? Vector2.Zero : new Vector2(anchor.Position.X, anchor.Position.Y);

    private void WatchRewardedVideo(RewardType type, string call)
    {
        Calls.Add(call);
        if (OpenTestMode_RewardeAd)
        {
            mcuRewardType = type;
            RewardAdResultCallBack(type);
            return;
        }

        if (!IsInitAd)
        {
            return;
        }

        mcuRewardType = type;
        AdsUtils.SP.ShowRewardedVideo(OnCallback);
    }
}
