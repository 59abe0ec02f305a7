/*
 * Connects the static ad front to OVAdsManager, which owns the units and talks to the plug-in.
 * Init must run first: it builds the units, hands them to the manager and then raises m_Init,
 * which the forwarding calls check. Until then banner calls do nothing, queries answer false and
 * show requests return OVAdsCode.Error.
 */
using System.Numerics;
using KnottyDays.Platform.Rendering;
using OVPluginSDK;

namespace KnottyDays.Game;

/// <summary>The ad front's adapter onto the ad manager: creates the four units and maps front calls to manager calls.</summary>
public sealed class OVAdsToEXAdsAdpater : IADSAdapter
{
    /// <summary>Seconds between interstitials.</summary>
    public const float InterstitialInterval = 180f;

    private bool m_Init;

    public void Init(string adsConfig, float scaleFactor, bool isZhAds)
    {
        if (m_Init)
        {
            return;
        }

        // The units are built while the arguments are evaluated, so the front's ids have their
        // final form before the manager creates and loads anything.
        OVAdsManager.SP.Init(createOVAdsUnit(isZhAds), adsConfig, scaleFactor);
        // Set last, so if the manager's Init throws, the adapter still counts as not initialised.
        m_Init = true;
    }

    public void ShowBanner(string adsID)
    {
        if (m_Init)
        {
            OVAdsManager.SP.ShowAds(adsID);
        }
    }

    public void ShowBanner(string adsID, Vector2 pos, Camera? camera)
    {
        if (m_Init)
        {
            OVAdsManager.SP.ShowAds(adsID, pos, camera);
        }
    }

    public void HideBanner(string adsID)
    {
        if (m_Init)
        {
            OVAdsManager.SP.HideAds(adsID);
        }
    }

    public void ForceUpdatePosition(string adsID, int x, int y)
    {
        if (m_Init)
        {
            OVAdsManager.SP.ForceUpdatePosition(adsID, x, y);
        }
    }

    public void PreLoadInterstitial()
    {
        // The units load by themselves.
    }

    public void PreLoadRewardedVideo()
    {
        // The units load by themselves.
    }

    /// <summary>
    /// The front's int is the enum value: 5 (Error) before Init, 1 (Null) when the manager holds no
    /// unit with this id.
    /// </summary>
    public int ShowInterstitial() => (int)(m_Init ? OVAdsManager.SP.ShowAds(EXADSManager.InterstitialAdsID) : OVAdsCode.Error);

    public int ShowRewardedVideo() => (int)(m_Init ? OVAdsManager.SP.ShowAds(EXADSManager.RewardedvideoAdsID) : OVAdsCode.Error);

    public bool AdsIsPermission(string adsID) => m_Init && OVAdsManager.SP.AdsIsPermission(adsID);

    public bool AdsIsReady(string adsID) => m_Init && OVAdsManager.SP.AdsIsReady(adsID);

    private static List<OVAdsUnit> createOVAdsUnit(bool isZhAds)
    {
        // Must come before the units are constructed, because each copies its id then and the
        // manager keys it by that copy. With both conditions true, "banner" becomes "banner-zh" in
        // the front too, so callers that read the id from EXADSManager still find the unit.
        if (isZhAds && EXHelpUtils.SystemLanguage == "zh-cn")
        {
            EXADSManager.BannerAdsID += "-zh";
            EXADSManager.RectAdsID += "-zh";
            EXADSManager.InterstitialAdsID += "-zh";
            EXADSManager.RewardedvideoAdsID += "-zh";
        }

        return new List<OVAdsUnit>(4) { createBanner(), createRect(), createInterstitial(), createRewardedvideo() };
    }

    private static OVBannerUnit createBanner() => new(EXADSManager.BannerAdsID);

    private static OVBannerUnit createRect() => new(EXADSManager.RectAdsID);

    private static OVInterstitialUnit createInterstitial()
    {
        var unit = new OVInterstitialUnit(EXADSManager.InterstitialAdsID);
        unit.Init(false, InterstitialInterval);
        return unit;
    }

    private static OVRewardedvideoUnit createRewardedvideo() => new(EXADSManager.RewardedvideoAdsID);
}
