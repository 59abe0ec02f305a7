using Orvo;

namespace OVPluginSDK;

/// <summary>
/// One ad placement. It loads when created, retries a failed load every <see cref="m_ReLoadTime"/>
/// seconds of scheduler time until one succeeds, and answers show requests with an <see cref="OVAdsCode"/>.
/// Main thread only (the manager brings the plug-in's callbacks there).
/// </summary>
public class OVAdsUnit
{
    protected string m_AdsID;
    protected bool m_IsRewardedVideoAds;
    protected OVADSPlugin? m_OVADSPlugin;
    protected float m_ReLoadTime = 45f;
    protected bool m_IsFailed;

    public OVAdsUnit(string adsID, bool isRewardedvideo)
    {
        m_AdsID = adsID;
        m_IsRewardedVideoAds = isRewardedvideo;
    }

    public string AdsID => m_AdsID;

    public bool IsRewardedVideoAds => m_IsRewardedVideoAds;

    public bool IsFailed => m_IsFailed;

    public void Create()
    {
        m_OVADSPlugin = OVPluginSDKMgr.OVADSPlugin;
        m_OVADSPlugin.Create(m_AdsID);
    }

    public void Load() => m_OVADSPlugin?.LoadAds(m_AdsID);

    public void SetReLoadTime(float time) => m_ReLoadTime = time;

    public virtual OVAdsCode ShowAds() => OVAdsCode.None;

    public virtual void HideAds() => m_OVADSPlugin?.HideAds(m_AdsID);

    public virtual bool AdsIsReady() => m_OVADSPlugin?.AdsIsReady(m_AdsID) ?? false;

    public virtual void ForceUpdatePosition(int x, int y) => m_OVADSPlugin?.ForceUpdatePosition(m_AdsID, x, y);

    public virtual void Destory() => m_OVADSPlugin?.Destory(m_AdsID);

    public virtual bool IsPermission() => m_OVADSPlugin?.IsPermission(m_AdsID) ?? false;

    public virtual void onAdLoaded()
    {
        m_IsFailed = false;
        OVSchedule.SP.RemoveSchedule(_timerLoadAds, this);
    }

    public virtual void onAdFailedToLoad()
    {
        m_IsFailed = true;
        // Adding the pair again restarts its countdown, so the next try is always a full interval away.
        OVSchedule.SP.AddScheduleTimer(_timerLoadAds, this, m_ReLoadTime, false);
    }

    public virtual void onAdOpened()
    {
    }

    public virtual void onAdClosed()
    {
    }

    public virtual void onAdLeftApplication()
    {
    }

    public virtual void onAdStarted()
    {
    }

    public virtual void onAdRewarded(string type)
    {
    }

    public virtual void onAdCompleted()
    {
    }

    public void _timerLoadAds(float dlt) => Load();
}
