using KnottyDays.Platform.Core;

namespace KnottyDays.Game;

/// <summary>The static front for analytics events; without an adapter (no analytics configuration) events are dropped.</summary>
public static class EXAnalysis
{
    private static Front State => Engine.Current.GetOrAddSharedService(static _ => new Front());

    public static IAnalysisAdapter? m_AnalysisAdapter => State.Adapter;

    public static void Init(IAnalysisAdapter adapter) => State.Adapter = adapter;

    public static void CustomEvent(string eventID, Dictionary<string, object>? parameters) =>
        m_AnalysisAdapter?.CustomEvent(eventID, parameters);

    private sealed class Front
    {
        public IAnalysisAdapter? Adapter;
    }
}
