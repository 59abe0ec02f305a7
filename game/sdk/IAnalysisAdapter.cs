/*
 * Receives the events that EXAnalysis forwards once an adapter is set.
 */
namespace KnottyDays.Game;

public interface IAnalysisAdapter
{
    void CustomEvent(string eventID, Dictionary<string, object>? parameters);
}
