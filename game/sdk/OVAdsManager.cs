using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using Orvo;

namespace OVPluginSDK;

/// <summary>
/// Owns the ad units (one per placement id), starts the plug-in's ads service and is its listener.
/// The plug-in may call back on any thread; every callback is brought to the main thread (through
/// <see cref="Loom"/>) before it reaches its unit, because the units and the scheduler are not locked.
/// Callbacks keep their order, so a reward always reaches its unit before the close that follows it.
/// </summary>
public sealed class OVAdsManager : OVSingleton<OVAdsManager>, IOVADSListener
{
    public static readonly string Remove_ADS = "RemoveADS";

    public static readonly string RewardedVideoOver_ADS = "RewardedVideoOverADS";

    private readonly Dictionary<string, OVAdsUnit> m_ADSUnits = new(4, StringComparer.Ordinal);
    private bool m_removeAds;
    private OVAdsUnit? m_OVAdsUnit;

    public OVAdsManager() => OVEventManager.SP.AddEvent(Remove_ADS, _onRemoveADS, this);

    /// <summary>The registered units by id (tests read them).</summary>
    public IReadOnlyDictionary<string, OVAdsUnit> Units => m_ADSUnits;

    public void Init(List<OVAdsUnit> list, string adsConfig, float scaleFactor)
    {
        ArgumentNullException.ThrowIfNull(list);
        OVPluginSDKMgr.InitADS(adsConfig, scaleFactor);
        OVPluginSDKMgr.ADSListener = this;
        Loom.Initialize();
        foreach (var unit in list)
        {
            if (unit.IsRewardedVideoAds || !m_removeAds)
            {
                unit.Create();
                unit.Load();
                m_ADSUnits[unit.AdsID] = unit;
            }
        }
    }

    public OVAdsCode ShowAds(string adsID) => Find(adsID) ? m_OVAdsUnit!.ShowAds() : OVAdsCode.Null;

    /// <summary>Shows the ad, then places it at <paramref name="pos"/> as <paramref name="camera"/> sees it.</summary>
    public OVAdsCode ShowAds(string adsID, Vector2 pos, Camera? camera)
    {
        if (!Find(adsID))
        {
            return OVAdsCode.Null;
        }

        var unit = m_OVAdsUnit!;
        var (x, y) = OVPluginSDKUtils.GetCustomBannerPosition(pos, camera);
        var result = unit.ShowAds();
        unit.ForceUpdatePosition(x, y);
        return result;
    }

    public void HideAds(string adsID)
    {
        if (Find(adsID))
        {
            m_OVAdsUnit!.HideAds();
        }
    }

    public bool AdsIsReady(string adsID) => Find(adsID) && m_OVAdsUnit!.AdsIsReady();

    public bool AdsIsPermission(string adsID) => Find(adsID) && m_OVAdsUnit!.IsPermission();

    public void ForceUpdatePosition(string adsID, int x, int y)
    {
        if (Find(adsID))
        {
            m_OVAdsUnit!.ForceUpdatePosition(x, y);
        }
    }

    public void onAdLoaded(string adsID) => OnMainThread(adsID, static u => u.onAdLoaded(), false);

    public void onAdFailedToLoad(string adsID, string errorReason) => OnMainThread(adsID, static u => u.onAdFailedToLoad(), false);

    public void onAdStarted(string adsID) => OnMainThread(adsID, static u => u.onAdStarted(), false);

    public void onAdOpened(string adsID) => OnMainThread(adsID, static u => u.onAdOpened(), false);

    public void onAdClosed(string adsID) => OnMainThread(adsID, static u => u.onAdClosed(), false);

    public void onAdLeftApplication(string adsID) => OnMainThread(adsID, static u => u.onAdLeftApplication(), false);

    public void onAdRewarded(string adsID, string type, float amount) => OnMainThread(adsID, u => u.onAdRewarded(type), true);

    public void onAdCompleted(string adsID) => OnMainThread(adsID, static u => u.onAdCompleted(), false);

    private void _onRemoveADS(string tag, object?[] args)
    {
        m_removeAds = true;
        foreach (var (id, unit) in m_ADSUnits.ToArray())
        {
            if (unit is not OVRewardedvideoUnit)
            {
                unit.Destory();
                m_ADSUnits.Remove(id);
            }
        }
    }

    private bool Find(string adsID)
    {
        m_OVAdsUnit = adsID is not null && m_ADSUnits.TryGetValue(adsID, out var unit) ? unit : null;
        return m_OVAdsUnit is not null;
    }

    // On the main thread a callback (other than the reward, which always waits for the queue so it never
    // runs inside the plug-in's call) reaches its unit at once; from any other thread it is queued.
    private void OnMainThread(string adsID, Action<OVAdsUnit> call, bool alwaysQueue)
    {
        if (!alwaysQueue && Engine.CurrentOrNull is { IsMainThread: true })
        {
            Dispatch(adsID, call);
            return;
        }

        Loom.QueueOnMainThread(_ => Dispatch(adsID, call));
    }

    private void Dispatch(string adsID, Action<OVAdsUnit> call)
    {
        if (Find(adsID))
        {
            call(m_OVAdsUnit!);
        }
    }
}
