namespace OVPluginSDK;

/// <summary>The ad plug-in's callbacks, one listener at a time; they may come on any thread.</summary>
public interface IOVADSListener
{
    void onAdLoaded(string adsID);

    void onAdFailedToLoad(string adsID, string errorReason);

    void onAdStarted(string adsID);

    void onAdOpened(string adsID);

    void onAdClosed(string adsID);

    void onAdLeftApplication(string adsID);

    void onAdRewarded(string adsID, string type, float amount);

    void onAdCompleted(string adsID);
}
