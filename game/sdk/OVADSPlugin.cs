namespace OVPluginSDK;

/// <summary>The plug-in's ads service, keyed by the placement id.</summary>
public abstract class OVADSPlugin
{
    public abstract void Create(string name);

    public abstract void CreateCustom(string name, int x, int y, int width, int height);

    public abstract void LoadAds(string name);

    public abstract void ShowAds(string name);

    public abstract void HideAds(string name);

    public abstract bool AdsIsReady(string name);

    /// <summary>Places the ad at a screen point in pixels from the top-left corner.</summary>
    public abstract void ForceUpdatePosition(string name, int x, int y);

    public abstract void Destory(string name);

    public abstract bool IsPermission(string name);
}
