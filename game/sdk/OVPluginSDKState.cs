using KnottyDays.Platform.Java;

namespace OVPluginSDK;

/// <summary>
/// What the bridge holds for one running engine: the entry class, the activity, the three service
/// wrappers, the listener proxy and the game's ad listener. The listener is read from plug-in threads,
/// so it is volatile.
/// </summary>
public sealed class OVPluginSDKState
{
    private volatile IOVADSListener? m_ADSListener;

    internal JavaClass? m_OVPluginSDKJavaClass;
    internal Android.OVADSListener? m_OVADSListener;
    internal JavaObject? m_HostActivity;
    internal OVADSPlugin m_OVADSPlugin = new Android.OVADSPluginAndroid(null);
    internal OVAnalysisPlugin m_OVAnalysisPlugin = new Android.OVAnalysisPluginAndroid(null);
    internal OVOtherSDKPlugin m_OVOtherSDKPlugin = new();

    public IOVADSListener? ADSListener
    {
        get => m_ADSListener;
        set => m_ADSListener = value;
    }
}
