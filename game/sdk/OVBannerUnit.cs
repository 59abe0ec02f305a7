namespace OVPluginSDK;

/// <summary>A banner or rectangle placement: shown without asking for readiness or permission, never reloaded on close.</summary>
public sealed class OVBannerUnit(string adsID) : OVAdsUnit(adsID, false)
{
    public override OVAdsCode ShowAds()
    {
        m_OVADSPlugin?.ShowAds(m_AdsID);
        return OVAdsCode.None;
    }
}
