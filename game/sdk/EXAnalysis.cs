using KnottyDays.Platform.Diagnostics;
namespace KnottyDays.Game;

/// <summary>The static front for analytics events; without an adapter events are dropped.</summary>
public static class EXAnalysis
{
    private static IAnalysisAdapter? m_AnalysisAdapter;

    public static void Init(IAnalysisAdapter adapter) => m_AnalysisAdapter = adapter;

    public static void CustomEvent(string eventID, Dictionary<string, object>? parameters)
    {
        if (m_AnalysisAdapter is null)
        {
            Log.Info("Analytics event (no adapter): " + eventID);
            return;
        }

        m_AnalysisAdapter.CustomEvent(eventID, parameters);
    }
}
