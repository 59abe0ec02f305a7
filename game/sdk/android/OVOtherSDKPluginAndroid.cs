/*
 * Forwards each custom call to the plug-in's Java service object through the shared guarded
 * caller.
 */
using KnottyDays.Platform.Java;

namespace OVPluginSDK.Android;

/// <summary>The other-SDK service of the plug-in.</summary>
public sealed class OVOtherSDKPluginAndroid(JavaObject? service) : OVOtherSDKPlugin
{
    private readonly JavaObject? m_OVOtherSDKWrapper = service;

    /// <summary>
    /// A null service makes this a no-op; a JavaException is logged in Run and never reaches the
    /// caller.
    /// </summary>
    public override void CustomMethod(string sdkName, string methodName) =>
        JavaCalls.Run(m_OVOtherSDKWrapper, "CustomMethod", sdkName, methodName);
}
