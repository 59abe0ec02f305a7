namespace OVPluginSDK;

/// <summary>The result of a show request.</summary>
public enum OVAdsCode
{
    /// <summary>Passed on without a verdict (banners), or the interstitial is not yet due.</summary>
    None = 0,

    /// <summary>No unit has the id.</summary>
    Null = 1,

    NoPermission = 2,

    NoReady = 3,

    OK = 4,

    /// <summary>The ad front's adapter is not initialised.</summary>
    Error = 5,
}
