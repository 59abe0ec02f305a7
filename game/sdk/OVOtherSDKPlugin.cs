namespace OVPluginSDK;

/// <summary>The plug-in's other-SDK service; this base does nothing.</summary>
public class OVOtherSDKPlugin
{
    public virtual void CustomMethod(string sdkName, string methodName)
    {
    }
}
