using KnottyDays.Platform.Java;

namespace OVPluginSDK.Android;

/// <summary>
/// The proxy the plug-in calls back: each callback goes at once, on the plug-in's thread, to the ad
/// listener registered when it arrives (the ad manager hands it to the main thread); without one it is
/// dropped. The proxy keeps the bridge state it was made for, as its callbacks come on threads that
/// need not know the running engine.
/// </summary>
public sealed class OVADSListener : JavaProxy
{
    private readonly OVPluginSDKState state;

    internal OVADSListener(OVPluginSDKState state)
        : base(Utils.OVADSListenerClassName) => this.state = state;

    public void onAdLoaded(string adsID) => state.ADSListener?.onAdLoaded(adsID);

    public void onAdFailedToLoad(string adsID, string errorReason) => state.ADSListener?.onAdFailedToLoad(adsID, errorReason);

    public void onAdStarted(string adsID) => state.ADSListener?.onAdStarted(adsID);

    public void onAdOpened(string adsID) => state.ADSListener?.onAdOpened(adsID);

    public void onAdClosed(string adsID) => state.ADSListener?.onAdClosed(adsID);

    public void onAdLeftApplication(string adsID) => state.ADSListener?.onAdLeftApplication(adsID);

    public void onAdRewarded(string adsID, string type, float amount) => state.ADSListener?.onAdRewarded(adsID, type, amount);

    public void onAdCompleted(string adsID) => state.ADSListener?.onAdCompleted(adsID);
}
