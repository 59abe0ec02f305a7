using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Game;

/// <summary>
/// The game's ad front: the four placement ids and calls forwarded to an exchangeable adapter. Without
/// an adapter every call does nothing, the show calls return 0 and the queries false. The ids are
/// writable (the adapter may give them a language suffix); every call reads the current values. All of
/// it belongs to the running engine.
/// </summary>
public static class EXADSManager
{
    private static Front State => Engine.Current.GetOrAddSharedService(static _ => new Front());

    public static string RewardedVideoOver_ADS => "RewardedVideoOverADS";

    public static string BannerAdsID { get => State.Banner; set => State.Banner = value; }

    public static string RectAdsID { get => State.Rect; set => State.Rect = value; }

    public static string InterstitialAdsID { get => State.Interstitial; set => State.Interstitial = value; }

    public static string RewardedvideoAdsID { get => State.Rewardedvideo; set => State.Rewardedvideo = value; }

    public static IADSAdapter? m_ADSAdapter => State.Adapter;

    public static void Init(IADSAdapter adapter) => State.Adapter = adapter;

    public static void ShowBanner(string adsID) => m_ADSAdapter?.ShowBanner(adsID);

    public static void ShowBanner(string adsID, Vector2 pos, Camera? camera) => m_ADSAdapter?.ShowBanner(adsID, pos, camera);

    public static void HideBanner(string adsID) => m_ADSAdapter?.HideBanner(adsID);

    public static void ForceUpdatePosition(string adsID, int x, int y) => m_ADSAdapter?.ForceUpdatePosition(adsID, x, y);

    public static void PreLoadInterstitial() => m_ADSAdapter?.PreLoadInterstitial();

    public static void PreLoadRewardedVideo() => m_ADSAdapter?.PreLoadRewardedVideo();

    public static int ShowInterstitial() => m_ADSAdapter?.ShowInterstitial() ?? 0;

    public static int ShowRewardedVideo() => m_ADSAdapter?.ShowRewardedVideo() ?? 0;

    public static bool AdsIsPermission(string adsID) => m_ADSAdapter?.AdsIsPermission(adsID) ?? false;

    public static bool AdsIsReady(string adsID) => m_ADSAdapter?.AdsIsReady(adsID) ?? false;

    private sealed class Front
    {
        public string Banner = "banner";
        public string Rect = "rect";
        public string Interstitial = "interstitial";
        public string Rewardedvideo = "rewardedvideo";
        public IADSAdapter? Adapter;
    }
}
