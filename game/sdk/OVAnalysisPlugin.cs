/*
 * Receives events from EXAnalysisAdpater; the parameters may be null.
 */
namespace OVPluginSDK;

/// <summary>The plug-in's analytics service.</summary>
public abstract class OVAnalysisPlugin
{
    public abstract void CustomEvent(string eventID, IReadOnlyDictionary<string, object>? parameters);
}
