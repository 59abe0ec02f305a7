using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Java;
using OVPluginSDK.Android;

namespace OVPluginSDK;

/// <summary>
/// The only code that talks to the ad, analytics and store plug-in, through the Java bridge. Its state
/// belongs to the running engine (<see cref="OVPluginSDKState"/>). Without the plug-in (its class not
/// there, or a service it did not give) every call does nothing and every query reads false; the
/// missing plug-in is logged once, at <see cref="Init"/>.
/// </summary>
public static class OVPluginSDKMgr
{
    private static OVPluginSDKState State => Engine.Current.GetOrAddSharedService(static _ => new OVPluginSDKState());

    /// <summary>The store channel name as the plug-in reports it, read on every call; empty without the plug-in.</summary>
    public static string ChannelName => Static<string>("GetChannelName") ?? string.Empty;

    public static IOVADSListener? ADSListener
    {
        get => State.ADSListener;
        set => State.ADSListener = value;
    }

    public static OVADSPlugin OVADSPlugin => State.m_OVADSPlugin;

    public static OVAnalysisPlugin OVAnalysisPlugin => State.m_OVAnalysisPlugin;

    public static OVOtherSDKPlugin OVOtherSDKPlugin => State.m_OVOtherSDKPlugin;

    /// <summary>Finds the running activity and the plug-in's entry class; runs before every other call.</summary>
    public static void Init()
    {
        var state = State;
        try
        {
            state.m_HostActivity = new JavaClass(Utils.HostActivityClassName).GetStatic<JavaObject>("currentActivity");
            state.m_OVPluginSDKJavaClass = new JavaClass(Utils.OVPluginSDKClassName);
        }
        catch (JavaException ex)
        {
            Log.Info("No ad, analytics and store plug-in in this run (" + ex.Message + "): ads and analytics are off.");
        }
    }

    public static void InitADS(string adsCfg, float scaleFactor)
    {
        var state = State;
        state.m_OVADSListener = new OVADSListener(state);
        state.m_OVADSPlugin = new OVADSPluginAndroid(Static<JavaObject>("InitAds", adsCfg, scaleFactor, state.m_OVADSListener));
    }

    public static void InitAnalysis(string analysisCfg) =>
        State.m_OVAnalysisPlugin = new OVAnalysisPluginAndroid(Static<JavaObject>("InitAnalysis", analysisCfg));

    public static void InitOtherSDK(string otherSDKCfg) =>
        State.m_OVOtherSDKPlugin = new OVOtherSDKPluginAndroid(Static<JavaObject>("InitOtherSDK", otherSDKCfg));

    /// <summary>Hands the exit request to the plug-in, which decides what leaving looks like.</summary>
    public static void ExiteGame()
    {
        if (State.m_OVPluginSDKJavaClass is not { } plugin)
        {
            return;
        }

        try
        {
            plugin.CallStatic("ExiteGame");
        }
        catch (JavaException ex)
        {
            Log.Error("Plug-in call ExiteGame failed: " + ex.Message);
        }
    }

    /// <summary>A hook for pausing the app while a full-screen ad plays; nothing to do here.</summary>
    public static void SetAppPauseOnBackground(bool pause)
    {
    }

    private static T? Static<T>(string method, params object?[] args)
        where T : class
    {
        if (State.m_OVPluginSDKJavaClass is not { } plugin)
        {
            return null;
        }

        try
        {
            return plugin.CallStatic<T>(method, args);
        }
        catch (JavaException ex)
        {
            Log.Error($"Plug-in call {method} failed: {ex.Message}");
            return null;
        }
    }
}
