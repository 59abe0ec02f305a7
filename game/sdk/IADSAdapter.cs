/*
 * Lets EXADSManager forward its calls to an exchangeable ad backend; the front passes ids and
 * results through unchanged and itself substitutes 0 or false while no adapter is set.
 */
using System.Numerics;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Game;

/// <summary>What the ad front forwards to; results are <see cref="OVPluginSDK.OVAdsCode"/> values.</summary>
public interface IADSAdapter
{
    void ShowBanner(string adsID);

    void ShowBanner(string adsID, Vector2 pos, Camera? camera);

    void HideBanner(string adsID);

    void ForceUpdatePosition(string adsID, int x, int y);

    void PreLoadInterstitial();

    void PreLoadRewardedVideo();

    int ShowInterstitial();

    int ShowRewardedVideo();

    bool AdsIsPermission(string adsID);

    bool AdsIsReady(string adsID);
}
