using OVPluginSDK;

namespace KnottyDays.Game;

/// <summary>Forwards analytics events to the plug-in's analytics service.</summary>
public sealed class EXAnalysisAdpater : IAnalysisAdapter
{
    public void CustomEvent(string eventID, Dictionary<string, object>? parameters) =>
        OVPluginSDKMgr.OVAnalysisPlugin.CustomEvent(eventID, parameters);
}
