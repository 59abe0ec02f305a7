using KnottyDays.Platform.Java;

namespace OVPluginSDK.Android;

/// <summary>The Java names of the ad, analytics and store plug-in.</summary>
public static class Utils
{
    /// <summary>The engine's player class; its static "currentActivity" holds the running activity.</summary>
    public static readonly string HostActivityClassName = AndroidDesktop.PlayerClassName;

    /// <summary>The plug-in's entry class (static methods).</summary>
    public static readonly string OVPluginSDKClassName = "com.orvo.ovpluginsdk.OVPluginSDK";

    /// <summary>The Java interface the listener proxy implements.</summary>
    public static readonly string OVADSListenerClassName = "com.orvo.ovpluginsdk.OVADSListener";
}
