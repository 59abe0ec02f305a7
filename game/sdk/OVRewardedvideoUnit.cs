using Orvo;

namespace OVPluginSDK;

/// <summary>
/// The rewarded-video placement. A reward callback becomes the event "RewardedVideoOverADS" with one
/// Boolean (true for a full view, "complete"). Each shown video pays at most once: a second reward
/// callback for the same showing, or one arriving when no video was shown, fires nothing.
/// </summary>
public sealed class OVRewardedvideoUnit(string adsID) : OVAdsUnit(adsID, true)
{
    // Set when a video is shown, cleared by its first reward callback.
    private bool m_RewardOpen;

    public override OVAdsCode ShowAds()
    {
        if (!IsPermission())
        {
            return OVAdsCode.NoPermission;
        }

        if (!AdsIsReady())
        {
            return OVAdsCode.NoReady;
        }

        m_OVADSPlugin?.ShowAds(m_AdsID);
        m_RewardOpen = true;
        return OVAdsCode.OK;
    }

    public override void onAdStarted() => OVPluginSDKMgr.SetAppPauseOnBackground(true);

    public override void onAdClosed()
    {
        OVPluginSDKMgr.SetAppPauseOnBackground(false);
        Load();
    }

    public override void onAdRewarded(string type)
    {
        if (!m_RewardOpen)
        {
            return;
        }

        m_RewardOpen = false;
        _rewardedVideoOver(type == "complete");
    }

    private static void _rewardedVideoOver(bool isOK) =>
        OVEventManager.SP.ExecuteEvent(OVAdsManager.RewardedVideoOver_ADS, [isOK]);
}
