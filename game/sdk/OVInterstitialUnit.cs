using Orvo;

namespace OVPluginSDK;

/// <summary>
/// The interstitial placement with its frequency gate: after <see cref="Init"/> a clock counts
/// <see cref="m_FullTime"/> seconds of scheduler time; then one interstitial is due, and showing it
/// starts the next count from 0. A due interstitial that is not loaded stays due.
/// </summary>
public sealed class OVInterstitialUnit(string adsID) : OVAdsUnit(adsID, false)
{
    private bool m_TimeFullAuto;
    private float m_FullTime;
    private bool m_Timing;
    private float m_CurTime;
    private bool m_TimeFull;

    /// <summary>Whether an interstitial is due now (tests and the log read it).</summary>
    public bool IsDue => m_TimeFull;

    public void Init(bool autoShow, float time)
    {
        m_TimeFullAuto = autoShow;
        m_FullTime = time;
        if (time > 0f)
        {
            m_Timing = true;
            OVSchedule.SP.AddScheduleEntry(_interstitialTime, this, 500, false);
        }
    }

    public void _interstitialTime(float dlt)
    {
        if (!m_Timing)
        {
            return;
        }

        m_CurTime += dlt;
        if (m_CurTime < m_FullTime)
        {
            return;
        }

        if (!m_TimeFullAuto)
        {
            m_TimeFull = true;
            m_Timing = false;
            m_CurTime = 0f;
            return;
        }

        if (!m_IsFailed && _showInterstitial() == OVAdsCode.OK)
        {
            m_CurTime = 0f;
        }
    }

    public override OVAdsCode ShowAds()
    {
        if (m_TimeFullAuto)
        {
            return OVAdsCode.None;
        }

        if (m_FullTime <= 0f)
        {
            return _showInterstitial();
        }

        if (!m_TimeFull)
        {
            return OVAdsCode.None;
        }

        var result = _showInterstitial();
        if (result == OVAdsCode.OK)
        {
            m_TimeFull = false;
            m_Timing = true;
        }

        return result;
    }

    public OVAdsCode _showInterstitial()
    {
        if (!AdsIsReady())
        {
            return OVAdsCode.NoReady;
        }

        m_OVADSPlugin?.ShowAds(m_AdsID);
        return OVAdsCode.OK;
    }

    public override void onAdClosed() => Load();
}
